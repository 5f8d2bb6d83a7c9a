using CubeTug.Engine.Diagnostics;

namespace CubeTug.Game.Services;

/// <summary>
/// The haptics package: one global switch and a play call. The desktop has no vibration, so a
/// request made while the switch is on is recorded in <see cref="Played"/> and logged; while
/// it is off nothing happens.
/// </summary>
public static class Haptics
{
    // Long runs play thousands of haptics; keep only the recent ones.
    const int MaxRecorded = 1024;

    static readonly List<HapticType> s_played = new(64);
    static readonly string[] s_lines =
    {
        "Haptics - selection",
        "Haptics - success",
        "Haptics - failure",
        "Haptics - medium impact",
    };

    /// <summary>The switch; on until the saved vibration setting says otherwise.</summary>
    public static bool isActive { get; private set; } = true;

    /// <summary>The recent requests that were felt, oldest first.</summary>
    public static IReadOnlyList<HapticType> Played => s_played;

    /// <summary>All requests felt since start-up (or the last <see cref="ClearPlayed"/>).</summary>
    public static int playedCount { get; private set; }

    /// <summary>When false, <see cref="Play"/> is not logged (tests, long runs).</summary>
    public static bool logRequests { get; set; } = true;

    public static void SetActive(bool active) => isActive = active;

    public static void Play(HapticType type)
    {
        if (!isActive) return;
        if (s_played.Count >= MaxRecorded) s_played.RemoveRange(0, MaxRecorded / 2);
        s_played.Add(type);
        playedCount++;
        if (logRequests) Log.Trace((uint)type < (uint)s_lines.Length ? s_lines[(int)type] : "Haptics - " + type);
    }

    public static void ClearPlayed()
    {
        s_played.Clear();
        playedCount = 0;
    }
}
