using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug.Game.Persistence;

/// <summary>
/// The progress record, kept in <see cref="FILENAME"/> in the persistent folder. The member
/// order is the order of the saved JSON object.
/// </summary>
public sealed class SavedDatas
{
    public const string FILENAME = "product.sav";

    // A real save is a few hundred bytes; anything far larger is not ours.
    internal const long MaxFileBytes = 16L * 1024 * 1024;

    public uint lastApplicationLaunchTime;
    public uint consecutiveDaysLaunches;
    public uint lastApplicationQuitTime;
    public uint firstApplicationLaunchTime;
    public uint sessionCount;
    public uint lifetimeCollect;
    public int rateboxShown;
    public ulong softCurrency;
    public ulong hardCurrency;
    public ulong xp;
    public int level;
    public int levelProgression;
    public int postGameLevelDoneCount;
    public int totalLevelDoneCount;
    public bool haveCompleteTutorial;

    /// <summary>Where the save file lives: the persistent folder followed by <see cref="FILENAME"/>.</summary>
    public static string filePath => Path.Combine(PersistentStorage.persistentDataPath, FILENAME);

    public SavedDatas Clone() => (SavedDatas)MemberwiseClone();

    /// <summary>
    /// Reads the record from the file. No file gives the defaults and writes nothing. A file that
    /// does not decode is moved aside (never deleted) and the defaults are returned. A good file
    /// is written back at once. No error escapes.
    /// </summary>
    public static SavedDatas LoadDatas()
    {
        string path = filePath;
        if (!File.Exists(path)) return new SavedDatas();

        SavedDatas record;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException("the file is too large to be a save file");
            record = SaveFileCodec.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
            return new SavedDatas();
        }

        try
        {
            SaveDatas(record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is still whole (atomic write), so nothing is lost by carrying on.
            Log.Warning($"SavedDatas - could not rewrite {path}: {e.Message}");
        }
        return record;
    }

    /// <summary>Writes the record to the file atomically; errors reach the caller and leave the old file whole.</summary>
    public static void SaveDatas(SavedDatas record) => AtomicFile.WriteAllBytes(filePath, SaveFileCodec.Encode(record));

    /// <summary>Cloud hook without a back end: answers at once with no record.</summary>
    public static void LoadCloudDatas(Action<SavedDatas?> callback) => callback(null);

    /// <summary>Cloud hook without a back end: does nothing.</summary>
    public static void SaveCloudDatas(SavedDatas record) { }

    static void MoveAside(string path, string reason)
    {
        try
        {
            string aside = DamagedFile.MoveAside(path);
            Log.Warning($"SavedDatas - damaged save file ({reason}) moved to {aside}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SavedDatas - damaged save file {path} ({reason}) could not be moved aside ({e.Message}); starting from defaults");
        }
    }
}
