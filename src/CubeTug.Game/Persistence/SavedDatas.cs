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
    public static string filePath => target.path;

    sealed class Target(string folder, string path)
    {
        public readonly string folder = folder;
        public readonly string path = path;
        public readonly AtomicFileTarget file = new(path);
    }

    // worked out again only when the persistent folder changes
    static Target? s_target;

    static Target target
    {
        get
        {
            string folder = PersistentStorage.persistentDataPath;
            var t = s_target;
            if (t is null || !ReferenceEquals(t.folder, folder)) s_target = t = new Target(folder, Path.Combine(folder, FILENAME));
            return t;
        }
    }

    public SavedDatas Clone() => (SavedDatas)MemberwiseClone();

    // Set when the file on disk could not be read (or moved aside) at start: it is never written over in this session.
    static string? s_leftAloneReason;
    static string? s_leftAlonePath;

    /// <summary>Why saves to <see cref="filePath"/> are refused in this session, or null when they are not.</summary>
    public static string? leftAloneReason => s_leftAlonePath == filePath ? s_leftAloneReason : null;

    /// <summary>
    /// Reads the record from the file. No file and no good copy gives the defaults and writes nothing. A
    /// missing file, or one that does not decode (or a folder in its place), gives the last good copy
    /// (<c>product.sav.bak</c>) or else the defaults; damaged bytes are kept aside, never deleted; members that do not decode keep
    /// their defaults and the original is copied aside. A file that cannot be read is left alone and
    /// never written over in this session. A usable record is written back at once. No error escapes.
    /// </summary>
    public static SavedDatas LoadDatas()
    {
        string path = filePath;
        AtomicFile.DeleteLeftovers(path);
        var load = StoredFileLoader.Load(path, MaxFileBytes, Decode, nameof(SavedDatas));
        s_leftAlonePath = path;
        s_leftAloneReason = load.leftAloneReason;
        // after a load from the backup the file on disk may hold damaged bytes: never rotate them over the backup
        s_fileIsGood = load.source != StoredFileSource.Backup;
        if (s_leftAloneReason is not null) SaveHealth.LeftAlone(s_leftAloneReason, settings: false);
        if (load.value is null) return new SavedDatas();
        if (s_leftAloneReason is not null) return load.value;

        try
        {
            // the same record again (or a repaired one): the last good copy stays as it is
            Write(load.value, keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is still whole (atomic write), so nothing is lost by carrying on.
            Log.Warning($"SavedDatas - could not rewrite {path}: {e.Message}");
        }
        return load.value;
    }

    static SavedDatas Decode(byte[] bytes, List<string> dropped) => SaveFileCodec.Decode(bytes, dropped);

    /// <summary>
    /// Writes the record to the file atomically, keeping the previous file as <c>product.sav.bak</c>; errors
    /// reach the caller and leave the old file whole. A file left alone at start refuses with <see cref="FileLeftAloneException"/>.
    /// </summary>
    public static void SaveDatas(SavedDatas record) => Write(record, keepBackup: true);

    // false while the file on disk may not hold a good record, so it is not kept as the last good copy
    static bool s_fileIsGood = true;

    static void Write(SavedDatas record, bool keepBackup)
    {
        if (leftAloneReason is string reason) throw new FileLeftAloneException(reason);
        AtomicFile.WriteAllBytes(target.file, SaveFileCodec.EncodeReusing(record), keepBackup && s_fileIsGood);
        s_fileIsGood = true;
    }

    /// <summary>Cloud hook without a back end: answers at once with no record.</summary>
    public static void LoadCloudDatas(Action<SavedDatas?> callback) => callback(null);

    /// <summary>Cloud hook without a back end: does nothing.</summary>
    public static void SaveCloudDatas(SavedDatas record) { }
}
