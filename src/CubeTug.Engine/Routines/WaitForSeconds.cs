namespace CubeTug.Engine.Routines;

/// <summary>Yielded from a routine: resume once this many seconds of game time have passed (never while time is stopped).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}
