using System.Text;

namespace CubeTug.Engine.Storage;

/// <summary>
/// Whole-file writes that either replace the target completely or leave it as it was:
/// the bytes go to a temporary file in the same folder, are flushed to disk, and the
/// temporary file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Test seam: called with the target path after the temporary file holds the new bytes and
    /// before it is flushed and renamed. Throwing from it simulates a failed write (I/O error,
    /// full disk, crash) at the worst moment.
    /// </summary>
    public static Action<string>? FaultInjector { get; set; }

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Suffix of the temporary file beside the target.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, s_utf8.GetBytes(text));

    /// <summary>Replaces the file at <paramref name="path"/>; on failure the old file is untouched and the error reaches the caller.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = full + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                FaultInjector?.Invoke(full);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
