namespace CubeTug.Engine.Storage;

/// <summary>Where the value of a <see cref="StoredFileLoad{T}"/> came from.</summary>
public enum StoredFileSource
{
    /// <summary>Nothing usable: the caller starts from its defaults.</summary>
    None,
    /// <summary>The file, whole.</summary>
    File,
    /// <summary>The file with some entries left at their defaults; the original was copied aside.</summary>
    Repaired,
    /// <summary>The last good copy, because the file itself could not be used.</summary>
    Backup,
}
