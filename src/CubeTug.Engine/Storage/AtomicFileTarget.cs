namespace CubeTug.Engine.Storage;

/// <summary>
/// A file that <see cref="AtomicFile"/> replaces whole, with its full path, folder and backup path
/// worked out once: a file saved over and over does not rebuild them at every write.
/// </summary>
public sealed class AtomicFileTarget
{
    /// <summary>The target's full path.</summary>
    public string path { get; }

    /// <summary>The folder the temporary file, the rename and the folder flush happen in.</summary>
    public string folder { get; }

    /// <summary>Where the replaced file is kept when a write keeps a backup.</summary>
    public string backupPath { get; }

    public AtomicFileTarget(string path)
    {
        this.path = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(this.path) ?? ".";
        backupPath = this.path + AtomicFile.BackupSuffix;
    }
}
