using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CubeTug.Engine.Storage;

/// <summary>
/// Reads files the game did not write (content, remote configuration, stored data) without ever waiting on
/// or draining something that is not a file: a pipe, a socket, a terminal or a device in the file's place is
/// refused (opened without blocking, then asked what it is), and the size limit is counted on the bytes
/// read, since a device reports a length of 0.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The whole file; <see cref="NotRegularFileException"/> for anything that is not a regular file,
    /// <see cref="FileTooLargeException"/> once more than <paramref name="maxBytes"/> have been read; other
    /// failures are the usual <see cref="IOException"/>s and <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        long length = stream.CanSeek ? stream.Length : 0;
        if (length > maxBytes) throw new FileTooLargeException(length, maxBytes);
        var buffer = new MemoryStream(length > 0 ? (int)length : 4096);
        var chunk = new byte[16 * 1024];
        int n;
        // never more than one chunk past the limit
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new FileTooLargeException(buffer.Length + n, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Opens <paramref name="path"/> for reading when it is a regular file (a link to one is followed).</summary>
    public static FileStream OpenRead(string path)
    {
        if (!UnixFile.Supported) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (Directory.Exists(path)) throw new NotRegularFileException(path, "a folder");
        var handle = UnixFile.OpenNonBlocking(path);
        try
        {
            if (UnixFile.IsRegular(handle) == false) throw new NotRegularFileException(path, "a pipe, socket or device");
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
            // a pipe slipping past the check still never waits: a non-blocking read with no data fails at once
            if (!stream.CanSeek) { stream.Dispose(); throw new NotRegularFileException(path, "a pipe, socket or terminal"); }
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
