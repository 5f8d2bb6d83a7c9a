using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug;

/// <summary>
/// The last few sessions' replays in the data folder's <c>replays</c> folder: <c>last-1.ctreplay</c> is the
/// newest. A start moves each one place on and the oldest goes; each is held to <see cref="MaxBodyBytes"/>.
/// </summary>
public static class ReplayRing
{
    public const string FolderName = "replays";
    public const string Extension = ".ctreplay";
    public const int Slots = 3;
    /// <summary>About two hours of play a slot; past it a recording stops, and what it has still replays.</summary>
    public const int MaxBodyBytes = 1024 * 1024;
    /// <summary>The preference that turns the ring off (0) or on (1, the default).</summary>
    public const string PreferenceKey = CubeTug.Game.UI.Screens.ReplaysToggle.PreferenceKey;

    public static string Folder(string dataPath) => Path.Combine(dataPath, FolderName);
    public static string Slot(string dataPath, int slot) => Path.Combine(Folder(dataPath), $"last-{slot}{Extension}");

    /// <summary>The newest replay's path, or null when there is none.</summary>
    public static string? Newest(string dataPath)
    {
        string path = Slot(dataPath, 1);
        return File.Exists(path) && !IsLink(path) ? path : null;
    }

    /// <summary>Makes room for a new session's replay in slot 1; false (with a log line) when the folder cannot be used.</summary>
    public static bool Rotate(string dataPath)
    {
        string folder = Folder(dataPath);
        try
        {
            if (IsLink(folder) || File.Exists(folder))
            {
                Log.Warning($"Replays are not kept: {folder} is not a folder of the game's own.");
                return false;
            }
            Directory.CreateDirectory(folder);
            // renames move the entries themselves: a link in a slot is moved on, never followed
            for (int slot = Slots - 1; slot >= 1; slot--)
            {
                string from = Slot(dataPath, slot);
                if (File.Exists(from) || IsLink(from)) File.Move(from, Slot(dataPath, slot + 1), overwrite: true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays are not kept: {folder}: {e.Message}");
            return false;
        }
    }

    public static void Write(string dataPath, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(Slot(dataPath, 1), bytes);

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (IOException) { return false; }
    }
}
