namespace CubeTug.Engine.Storage;

/// <summary>
/// Clears the way for a file the game writes in place (a lock, an append-only log, a cache): whatever is at
/// its name that is not a regular file (a link, even one to a file; a folder; a pipe; a device) would be
/// written through, waited on or refused, so it is moved aside as <c>.damaged</c>, never followed or deleted.
/// </summary>
public static class FileObstacle
{
    /// <summary>Moves aside what is at <paramref name="path"/> unless that is nothing or a regular file; returns where it went, or null.</summary>
    public static string? MoveAside(string path)
    {
        var info = new FileInfo(path);
        bool folder = Directory.Exists(path);
        if (info.LinkTarget is null && !folder && (!info.Exists || IsRegularOrUnknown(path))) return null;
        return DamagedFile.MoveAside(path);
    }

    static bool IsRegularOrUnknown(string path)
    {
        if (!UnixFile.Supported) return true;
        try
        {
            using var handle = UnixFile.OpenNonBlocking(path);
            return UnixFile.IsRegular(handle) != false;
        }
        catch (NotRegularFileException) { return false; }
        // not readable by us, or gone: not ours to judge; the caller's own open reports it
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }
}
