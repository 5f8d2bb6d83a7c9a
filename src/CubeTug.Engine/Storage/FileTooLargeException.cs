namespace CubeTug.Engine.Storage;

/// <summary>A file read with a size limit holds more than the limit.</summary>
public sealed class FileTooLargeException(long bytes, long limit) : IOException($"it is larger than the {limit}-byte limit ({bytes} bytes read)")
{
    public long bytes { get; } = bytes;
}
