namespace CubeTug.Engine.Storage;

/// <summary>
/// An exclusive hold on a data folder for as long as it is kept, through a lock file in the folder: a second
/// process on the same folder cannot take it. The file stays when the hold ends; removing it would let a
/// starting process lock a new file while another still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cubetug.lock";

    // the sharing violation as each system reports it: EWOULDBLOCK on Linux and macOS, ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows
    const int LinuxWouldBlock = 11, MacWouldBlock = 35, WindowsSharingViolation = unchecked((int)0x80070020), WindowsLockViolation = unchecked((int)0x80070021);

    readonly FileStream m_file;

    DataFolderLock(FileStream file) => m_file = file;

    /// <summary>
    /// Takes the hold on <paramref name="folder"/>, or null when another process has it. Anything but a file at the lock's name
    /// is moved aside first. A folder that cannot hold the file throws.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        // a link would be followed (a dangling one creates its target elsewhere), a folder can never be opened
        if (FileObstacle.MoveAside(path) is string aside)
            Diagnostics.Log.Warning($"DataFolderLock - {path} was not a file the game can lock; it is moved to {aside}");
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && IsHeldElsewhere(e.HResult))
        {
            return null;
        }
    }

    static bool IsHeldElsewhere(int result) =>
        OperatingSystem.IsWindows() ? result is WindowsSharingViolation or WindowsLockViolation
        : OperatingSystem.IsMacOS() ? result == MacWouldBlock
        : result == LinuxWouldBlock;

    public void Dispose() => m_file.Dispose();
}
