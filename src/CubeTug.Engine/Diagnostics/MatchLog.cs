namespace CubeTug.Engine.Diagnostics;

/// <summary>The matches played this run, for the run report; game code records each finished match.</summary>
public static class MatchLog
{
    /// <summary>One finished match.</summary>
    public readonly record struct Entry(int levelIndex, bool won, float seconds);

    static readonly List<Entry> s_entries = new();

    public static IReadOnlyList<Entry> matches => s_entries;

    public static void RecordMatch(int levelIndex, bool won, float seconds) => s_entries.Add(new Entry(levelIndex, won, seconds));

    public static void Clear() => s_entries.Clear();
}
