namespace CubeTug.Engine.Routines;

/// <summary>
/// A handle on a running routine: a value, so starting a routine creates nothing. The routine's
/// state is recycled once it ends; a handle kept after that reads as not running and stopping it
/// does nothing to the routine that reuses the state. The default handle is of no routine.
/// </summary>
public readonly struct Coroutine
{
    internal readonly RoutineState? state;
    internal readonly int generation;

    internal Coroutine(RoutineState state)
    {
        this.state = state;
        generation = state.generation;
    }

    public bool isRunning => state is not null && state.generation == generation && state.isRunning;

    internal bool IsCurrent => state is not null && state.generation == generation;
}
