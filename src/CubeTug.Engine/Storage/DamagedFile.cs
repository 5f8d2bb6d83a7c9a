namespace CubeTug.Engine.Storage;

/// <summary>Moves or copies a file that cannot be used out of the way without ever destroying it.</summary>
public static class DamagedFile
{
    public const string Suffix = ".damaged";

    /// <summary>Test seam: called with the path before it is moved or copied aside; throwing from it simulates a failure to do so.</summary>
    public static Action<string>? FaultInjector { get; set; }

    /// <summary>
    /// Renames <paramref name="path"/> (a file, or a folder or anything else in a file's place) to
    /// <c>path.damaged</c>, or <c>path.damaged.2</c>, <c>.3</c>… when earlier ones are still there;
    /// returns the new path. I/O errors reach the caller.
    /// </summary>
    public static string MoveAside(string path)
    {
        FaultInjector?.Invoke(path);
        string aside = FreeName(path);
        var info = new FileInfo(path);
        if (info.Attributes.HasFlag(FileAttributes.Directory) && info.LinkTarget is null) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> (the file as it was read) to the next free <c>.damaged</c> name,
    /// leaving <paramref name="path"/> in place; returns the new path. I/O errors reach the caller.
    /// </summary>
    public static string CopyAside(string path, byte[] bytes)
    {
        FaultInjector?.Invoke(path);
        for (int attempt = 0; ; attempt++)
        {
            string aside = FreeName(path);
            try
            {
                using var handle = File.OpenHandle(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                RandomAccess.Write(handle, bytes, 0);
                // it may be the only whole copy there is
                AtomicFile.FlushToDisk(handle);
                return aside;
            }
            catch (IOException) when (attempt < 3 && Path.Exists(aside))
            {
                // taken between the check and the creation: try the next name
            }
        }
    }

    static string FreeName(string path)
    {
        string aside = path + Suffix;
        for (int n = 2; Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = path + Suffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return aside;
    }
}
