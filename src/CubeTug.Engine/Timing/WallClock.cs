namespace CubeTug.Engine.Timing;

/// <summary>
/// The date and time of day, for the rules that need it (offline earnings, prompts that wait a while).
/// Every read goes through here, so a recording can keep what it said and a replay can say it again.
/// </summary>
public static class WallClock
{
    static readonly Func<DateTimeOffset> s_system = static () => DateTimeOffset.UtcNow;

    /// <summary>Where the time comes from; the system clock unless a recording or a replay took it over.</summary>
    public static Func<DateTimeOffset> Source { get; set; } = s_system;

    public static DateTimeOffset UtcNow => Source();

    /// <summary>Back to the system clock.</summary>
    public static void Reset() => Source = s_system;
}
