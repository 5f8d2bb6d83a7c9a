using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CubeTug.Engine.Storage;

/// <summary>
/// Whole-file writes that either replace the target completely or leave it as it was:
/// the bytes go to a new temporary file in the same folder, are flushed to disk, and the
/// temporary file is renamed over the target; then the folder itself is flushed.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Test seam: called with the target path after the temporary file holds the new bytes and
    /// before it is flushed and renamed. Throwing from it simulates a failed write (I/O error,
    /// full disk, crash) at the worst moment.
    /// </summary>
    public static Action<string>? FaultInjector { get; set; }

    /// <summary>Test seam: the temporary file's path for a target; unset, a fresh random name beside it.</summary>
    public static Func<string, string>? TempPathForTests { get; set; }

    /// <summary>Test seam: told the folder's path each time a rename into it has been flushed to disk.</summary>
    public static Action<string>? FolderFlushed { get; set; }

    /// <summary>Test seam: flushes a newly written file to disk (a temporary file before its rename, a copy kept aside); a test wraps it to watch.</summary>
    public static Action<SafeFileHandle> FlushToDisk { get; set; } = RandomAccess.FlushToDisk;

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Suffix of every temporary file beside a target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of the last good copy kept by <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, bool)"/>.</summary>
    public const string BackupSuffix = ".bak";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, s_utf8.GetBytes(text));

    /// <summary>Replaces the file at <paramref name="path"/>; on failure the old file is untouched and the error reaches the caller.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, keepBackup: false);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>; with <paramref name="keepBackup"/> the file being
    /// replaced stays as <c>path.bak</c> (the target is never absent meanwhile). A backup that cannot be made does
    /// not stop the write.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup) =>
        WriteAllBytes(new AtomicFileTarget(path), bytes, keepBackup);

    /// <summary>As <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, bool)"/>, for a target whose paths are already worked out.</summary>
    public static void WriteAllBytes(AtomicFileTarget target, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        string full = target.path;
        string temp = TempPathForTests?.Invoke(full) ?? NewTempPath(full);
        // CreateNew is exclusive creation: it never opens or follows anything already at that name
        var handle = CreateTemp(temp, target.folder);
        try
        {
            using (handle)
            {
                RandomAccess.Write(handle, bytes, 0);
                FaultInjector?.Invoke(full);
                FlushToDisk(handle);
            }
            if (!keepBackup || !TryReplaceKeepingBackup(temp, target)) File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        if (FolderSync.Flush(target.folder)) FolderFlushed?.Invoke(target.folder);
    }

    // the folder is made only when it is missing, not looked up at every write
    static SafeFileHandle CreateTemp(string temp, string folder)
    {
        try
        {
            return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(folder);
            return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    // The old file is hard-linked (or copied) to the backup before the rename, so the target never goes missing.
    static bool TryReplaceKeepingBackup(string temp, AtomicFileTarget target)
    {
        if (!File.Exists(target.path)) return false;
        try
        {
            File.Replace(temp, target.path, target.backupPath, ignoreMetadataErrors: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // e.g. something that is not a file in the backup's place: the save matters more than its copy
            return !File.Exists(temp);
        }
    }

    /// <summary>The target's path, a dot, 16 random lower-case hex digits and <see cref="TempSuffix"/>: a fresh name each time.</summary>
    static string NewTempPath(string full) =>
        string.Create(full.Length + 1 + 16 + TempSuffix.Length, full, static (span, target) =>
        {
            target.AsSpan().CopyTo(span);
            span[target.Length] = '.';
            Span<byte> random = stackalloc byte[8];
            RandomNumberGenerator.Fill(random);
            Convert.TryToHexStringLower(random, span.Slice(target.Length + 1, 16), out _);
            TempSuffix.AsSpan().CopyTo(span[(target.Length + 17)..]);
        });

    /// <summary>True for a temporary file this class leaves beside <paramref name="target"/> when a process dies mid-write.</summary>
    public static bool IsTemporaryOf(string candidate, string target)
    {
        string name = Path.GetFileName(candidate);
        string prefix = Path.GetFileName(target) + ".";
        if (name.Length != prefix.Length + 16 + TempSuffix.Length
            || !name.StartsWith(prefix, StringComparison.Ordinal)
            || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        for (int i = prefix.Length; i < prefix.Length + 16; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }

    /// <summary>Deletes temporary files a killed process left beside <paramref name="target"/>; links are removed, never followed.</summary>
    public static void DeleteLeftovers(string target)
    {
        string full = Path.GetFullPath(target);
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return;
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*" + TempSuffix))
                if (IsTemporaryOf(candidate, full)) TryDelete(candidate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
