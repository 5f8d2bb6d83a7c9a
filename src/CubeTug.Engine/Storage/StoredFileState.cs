namespace CubeTug.Engine.Storage;

/// <summary>What <see cref="StoredFile.Read"/> found at a path.</summary>
public enum StoredFileState
{
    Missing,
    Read,
    /// <summary>A folder (or other non-file) where the file should be.</summary>
    NotAFile,
    TooLarge,
    /// <summary>There, but every attempt to read it failed: not damage, so it must be left alone.</summary>
    Unreadable,
}
