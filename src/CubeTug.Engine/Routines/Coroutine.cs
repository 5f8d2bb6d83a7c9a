namespace CubeTug.Engine.Routines;

/// <summary>
/// A handle on a running routine. The routine's own state is recycled once it ends; a handle
/// kept after that reads as not running and stopping it does nothing.
/// </summary>
public sealed class Coroutine
{
    internal readonly RoutineState state;
    internal readonly int generation;

    internal Coroutine(RoutineState state)
    {
        this.state = state;
        generation = state.generation;
    }

    public bool isRunning => state.generation == generation && state.isRunning;

    internal bool IsCurrent => state.generation == generation;
}
