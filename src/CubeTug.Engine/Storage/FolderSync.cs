namespace CubeTug.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a rename into it survives a power cut. Linux and macOS
/// open the folder and fsync it; elsewhere .NET offers no folder handle and this does nothing.
/// </summary>
public static class FolderSync
{
    /// <summary>True when the folder was flushed; false where the platform or file system does not allow it.</summary>
    public static bool Flush(string folder) => UnixFile.Supported && UnixFile.FlushFolder(folder);
}
