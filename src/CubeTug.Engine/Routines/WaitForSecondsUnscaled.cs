namespace CubeTug.Engine.Routines;

/// <summary>Yielded from a routine: resume once this many seconds of unscaled time have passed.</summary>
public sealed class WaitForSecondsUnscaled
{
    public readonly float seconds;
    public WaitForSecondsUnscaled(float seconds) { this.seconds = seconds; }
}
