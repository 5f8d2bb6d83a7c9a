namespace CubeTug.Engine.Storage;

/// <summary>A save refused because the file on disk could not be read at start and must not be written over.</summary>
public sealed class FileLeftAloneException : IOException
{
    public FileLeftAloneException(string reason) : base(reason) { }
}
