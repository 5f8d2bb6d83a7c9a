using System.Runtime.InteropServices;

namespace CubeTug;

/// <summary>
/// The process's standard streams, made safe to use however the game was started: a stream that was closed
/// (<c>2&gt;&amp;-</c>, <c>&gt;&amp;-</c>) is reopened on the null device before anything else opens a file,
/// so that no file the game writes can take its number and receive console lines; and the console writers
/// swallow every failure, so no console fault can stop the game.
/// </summary>
internal static class StandardStreams
{
    /// <summary>Fills closed standard descriptors with the null device and puts quiet writers on the console.</summary>
    public static void Secure()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) FillClosedDescriptors();
        try
        {
            Console.SetOut(new QuietWriter(Console.Out));
            Console.SetError(new QuietWriter(Console.Error));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
        }
    }

    static void FillClosedDescriptors()
    {
        try
        {
            for (int fd = 0; fd <= 2; fd++)
            {
                if (fcntl(fd, GetDescriptorFlags) != -1) continue;
                // open takes the lowest free number: this one
                int opened = open("/dev/null", fd == 0 ? ReadOnly : WriteOnly);
                if (opened >= 0 && opened != fd) close(opened);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    const int GetDescriptorFlags = 1, ReadOnly = 0, WriteOnly = 1;

    [DllImport("libc", SetLastError = true)]
    static extern int fcntl(int fd, int command);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    static extern int close(int fd);
}
