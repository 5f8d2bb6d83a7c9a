using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CubeTug.Engine.Storage;

/// <summary>The few file calls of Linux and macOS that .NET does not offer: folder handles and non-blocking opens.</summary>
internal static class UnixFile
{
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // O_RDONLY | O_DIRECTORY | O_CLOEXEC, and O_RDONLY | O_NONBLOCK | O_CLOEXEC
    static int DirectoryFlags => OperatingSystem.IsLinux() ? 0x10000 | 0x80000 : 0x100000 | 0x1000000;
    static int NonBlockingFlags => OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    /// <summary>fsync on the folder itself; false when it cannot be opened or flushed.</summary>
    public static bool FlushFolder(string folder)
    {
        try
        {
            int fd = open(folder, DirectoryFlags);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// True for a pipe, socket or terminal at <paramref name="path"/>: something an ordinary open would wait on
    /// for ever, or that never ends. Opened without blocking and asked whether it can seek.
    /// </summary>
    public static bool IsStream(string path)
    {
        try
        {
            int fd = open(path, NonBlockingFlags);
            if (fd < 0) return false;
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
            return !stream.CanSeek;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Opens for reading without waiting (a pipe with no writer); the usual exceptions for a missing or forbidden file.</summary>
    public static SafeFileHandle OpenNonBlocking(string path)
    {
        int fd = open(path, NonBlockingFlags);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{Marshal.GetPInvokeErrorMessage(errno)}: '{path}'";
        throw errno switch
        {
            2 => new FileNotFoundException(message, path),
            13 or 1 => new UnauthorizedAccessException(message),
            // ENXIO: a socket, or a device with nothing behind it
            6 => new NotRegularFileException(path, "a socket or device"),
            _ => new IOException(message, errno),
        };
    }

    /// <summary>Whether the open file is a regular one; null when this system's layout of the answer is not known here.</summary>
    public static bool? IsRegular(SafeFileHandle handle)
    {
        int modeOffset = OperatingSystem.IsMacOS() ? 4
            : RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24
            : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 16 : -1;
        if (modeOffset < 0) return null;
        var buffer = new byte[256];
        try
        {
            if (fstat((int)handle.DangerousGetHandle(), buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        uint mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, modeOffset) : BitConverter.ToUInt32(buffer, modeOffset);
        const uint TypeMask = 0xF000, Regular = 0x8000;
        return (mode & TypeMask) == Regular;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int fstat(int fd, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}
