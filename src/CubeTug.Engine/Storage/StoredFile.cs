namespace CubeTug.Engine.Storage;

/// <summary>
/// Reads a whole stored file with a size limit, telling apart a file that is missing, one that is
/// not a file at all (a folder or a pipe in its place, never opened in a way that could wait), one far too large, and one that cannot be read
/// (permission denied, locked, I/O error; tried a few times over about a second first).
/// </summary>
public static class StoredFile
{
    public const int ReadAttempts = 5;

    /// <summary>Pause between read attempts; tests shorten it.</summary>
    public static TimeSpan RetryDelay { get; set; } = DefaultRetryDelay;

    public static readonly TimeSpan DefaultRetryDelay = TimeSpan.FromMilliseconds(250);

    /// <summary>Test seam: called with the path before each read attempt; throwing from it simulates a read error.</summary>
    public static Action<string>? ReadFaultInjector { get; set; }

    /// <summary>True for a pipe, socket or device at the path: an ordinary open would wait on it for ever, or never end.</summary>
    public static bool IsPipeOrDevice(string path) => UnixFile.Supported && UnixFile.IsStream(path);

    public static StoredFileRead Read(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return new StoredFileRead(StoredFileState.NotAFile, null, "a folder is in its place");
        if (UnixFile.Supported && UnixFile.IsStream(path)) return new StoredFileRead(StoredFileState.NotAFile, null, "a pipe or device is in its place");
        string reason = "";
        for (int attempt = 1; attempt <= ReadAttempts; attempt++)
        {
            if (!Path.Exists(path)) return new StoredFileRead(StoredFileState.Missing, null, "");
            try
            {
                ReadFaultInjector?.Invoke(path);
                return ReadBounded(path, maxBytes);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return new StoredFileRead(StoredFileState.Missing, null, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                if (attempt < ReadAttempts) Thread.Sleep(RetryDelay);
            }
        }
        return new StoredFileRead(StoredFileState.Unreadable, null, reason);
    }

    // The length on disk can lie (special files): never read more than one chunk past the limit, never wait on what is not a file.
    static StoredFileRead ReadBounded(string path, long maxBytes)
    {
        try
        {
            return new StoredFileRead(StoredFileState.Read, RegularFile.ReadAll(path, maxBytes), "");
        }
        catch (FileTooLargeException e)
        {
            return TooLarge(e.bytes);
        }
        catch (NotRegularFileException e)
        {
            return new StoredFileRead(StoredFileState.NotAFile, null, $"{e.what} is in its place");
        }
    }

    static StoredFileRead TooLarge(long length) =>
        new(StoredFileState.TooLarge, null, $"{length} bytes, far larger than any real one");
}
