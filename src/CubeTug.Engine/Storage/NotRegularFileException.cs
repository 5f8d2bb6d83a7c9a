namespace CubeTug.Engine.Storage;

/// <summary>Something that is not a regular file (a folder, a pipe, a device) is where a file was to be read.</summary>
public sealed class NotRegularFileException(string path, string what) : IOException($"{path} is {what}, not a regular file")
{
    public string what { get; } = what;
}
