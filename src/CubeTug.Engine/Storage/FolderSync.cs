using System.Runtime.InteropServices;

namespace CubeTug.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a rename into it survives a power cut. Linux and macOS
/// open the folder and fsync it; elsewhere .NET offers no folder handle and this does nothing.
/// </summary>
public static class FolderSync
{
    /// <summary>True when the folder was flushed; false where the platform or file system does not allow it.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        int flags = OperatingSystem.IsLinux() ? LinuxReadOnlyDirectory : MacReadOnlyDirectory;
        try
        {
            int fd = open(folder, flags);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // O_RDONLY | O_DIRECTORY | O_CLOEXEC
    const int LinuxReadOnlyDirectory = 0x10000 | 0x80000;
    const int MacReadOnlyDirectory = 0x100000 | 0x1000000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}
