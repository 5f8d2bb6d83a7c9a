using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Storage;

/// <summary>
/// Loads one stored file so that nothing in it is ever lost. Only bytes that do not decode are
/// damage: that file is copied aside (moved, when there is no good copy to load instead; a folder in
/// its place, or a file far too large, is always moved) and the last good copy (<c>.bak</c>) is used
/// when there is one, also when the file itself is missing. Entries that do not decode on their own
/// keep their defaults and the original is copied aside. A file that is there but cannot be read,
/// or cannot be moved or copied aside, is left exactly as it is and must not be written over.
/// </summary>
public static class StoredFileLoader
{
    /// <summary>Decodes the bytes; throws <see cref="InvalidDataException"/> when damaged, adds what it dropped to the list.</summary>
    public delegate T Decoder<T>(byte[] bytes, List<string> dropped);

    /// <summary>
    /// Loads <paramref name="path"/>; every outcome but a whole file, or a missing one with no copy, logs one warning prefixed
    /// with <paramref name="owner"/>. With <see cref="StoredFileSource.Backup"/> the file on disk may still hold the damaged
    /// bytes: the caller writes the loaded record over it without rotating the backup.
    /// </summary>
    public static StoredFileLoad<T> Load<T>(string path, long maxBytes, Decoder<T> decode, string owner) where T : class
    {
        string name = Path.GetFileName(path);
        var read = StoredFile.Read(path, maxBytes);
        string? leftAlone = null;
        string what;
        switch (read.state)
        {
            case StoredFileState.Missing:
                // a file missing beside a good copy was lost (a kill while it was being put back, a person's slip): the copy is the progress
                what = "is missing";
                break;
            case StoredFileState.Read:
                var dropped = new List<string>();
                string problem;
                try
                {
                    T value = decode(read.bytes!, dropped);
                    if (dropped.Count == 0) return new StoredFileLoad<T>(value, StoredFileSource.File, null);
                    string list = string.Join(", ", dropped);
                    try
                    {
                        string copy = DamagedFile.CopyAside(path, read.bytes!);
                        Log.Warning($"{owner} - {path} had unusable entries ({list}), which keep their defaults; the original is copied to {copy}");
                        return new StoredFileLoad<T>(value, StoredFileSource.Repaired, null);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Warning($"{owner} - {path} had unusable entries ({list}), which keep their defaults; the original could not be copied aside ({e.Message}), so it is left as it is and not written over in this session");
                        return new StoredFileLoad<T>(value, StoredFileSource.Repaired, $"{name} can't be copied aside");
                    }
                }
                catch (InvalidDataException e)
                {
                    problem = e.Message;
                }
                return LoadInstead(path, read.bytes!, $"is damaged ({problem})", maxBytes, decode, owner);
            case StoredFileState.Unreadable:
                leftAlone = $"{name} can't be read";
                what = $"could not be read ({read.reason}); it is left as it is and not written over in this session";
                break;
            default:
                what = MoveAside(path, $"is not a usable file ({read.reason})", ref leftAlone);
                break;
        }

        string backupPath = path + AtomicFile.BackupSuffix;
        var backup = LoadBackup(backupPath, maxBytes, decode, out string backupNote);
        if (backup is not null)
        {
            Log.Warning($"{owner} - {path} {what}; loaded the last good copy {backupPath}");
            return new StoredFileLoad<T>(backup, StoredFileSource.Backup, leftAlone);
        }
        if (read.state == StoredFileState.Missing && backupNote.Length == 0) return new StoredFileLoad<T>(null, StoredFileSource.None, null);
        Log.Warning($"{owner} - {path} {what}; {backupNote}starting from defaults");
        return new StoredFileLoad<T>(null, StoredFileSource.None, leftAlone);
    }

    // Damaged bytes beside a good copy are copied aside and stay in place until the caller writes the copy's
    // record over them, so at every moment one of the two names holds the good record. Without a good copy
    // there is nothing to keep safe and the file is moved aside.
    static StoredFileLoad<T> LoadInstead<T>(string path, byte[] bytes, string problem, long maxBytes, Decoder<T> decode, string owner) where T : class
    {
        string backupPath = path + AtomicFile.BackupSuffix;
        var backup = LoadBackup(backupPath, maxBytes, decode, out string backupNote);
        string? leftAlone = null;
        if (backup is not null)
        {
            try
            {
                string copy = DamagedFile.CopyAside(path, bytes);
                Log.Warning($"{owner} - {path} {problem}, copied to {copy}; loaded the last good copy {backupPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                leftAlone = $"{Path.GetFileName(path)} can't be copied aside";
                Log.Warning($"{owner} - {path} {problem} and could not be copied aside ({e.Message}); it is left as it is and not written over in this session; loaded the last good copy {backupPath}");
            }
            return new StoredFileLoad<T>(backup, StoredFileSource.Backup, leftAlone);
        }
        string what = MoveAside(path, problem, ref leftAlone);
        Log.Warning($"{owner} - {path} {what}; {backupNote}starting from defaults");
        return new StoredFileLoad<T>(null, StoredFileSource.None, leftAlone);
    }

    static T? LoadBackup<T>(string backup, long maxBytes, Decoder<T> decode, out string note) where T : class
    {
        note = "";
        var read = StoredFile.Read(backup, maxBytes);
        if (read.state == StoredFileState.Missing) return null;
        string? ignored = null;
        if (read.state == StoredFileState.Read)
        {
            try { return decode(read.bytes!, new List<string>()); }
            catch (InvalidDataException e) { note = $"the copy {backup} {MoveAside(backup, $"is damaged too ({e.Message})", ref ignored)}; "; }
        }
        else if (read.state == StoredFileState.Unreadable) note = $"the copy {backup} could not be read either ({read.reason}); ";
        else note = $"the copy {backup} {MoveAside(backup, $"is not usable either ({read.reason})", ref ignored)}; ";
        return null;
    }

    // Says what happened for the warning; sets why the file must be left alone when it could not be moved.
    static string MoveAside(string path, string problem, ref string? leftAlone)
    {
        try
        {
            return $"{problem}, moved to {DamagedFile.MoveAside(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leftAlone = $"{Path.GetFileName(path)} can't be moved aside";
            return $"{problem} and could not be moved aside ({e.Message}); it is left as it is and not written over in this session";
        }
    }
}
