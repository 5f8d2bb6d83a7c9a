namespace CubeTug.Engine.Routines;

/// <summary>Yielded from a routine: resume once this many seconds of game time have passed (never while time is stopped).</summary>
public sealed class WaitForSeconds
{
    const int CacheLimit = 64;
    // full size from the start: a new duration first seen in play then allocates only its wait
    static readonly Dictionary<float, WaitForSeconds> s_shared = new(CacheLimit);

    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }

    /// <summary>
    /// A shared wait of <paramref name="seconds"/>: one object per distinct duration, so a routine
    /// that runs per event does not create one per yield. Waits are immutable, so sharing is safe.
    /// </summary>
    public static WaitForSeconds Of(float seconds)
    {
        if (s_shared.TryGetValue(seconds, out var w)) return w;
        w = new WaitForSeconds(seconds);
        // a stream of computed durations should not grow the table without bound
        if (s_shared.Count < CacheLimit) s_shared[seconds] = w;
        return w;
    }
}
