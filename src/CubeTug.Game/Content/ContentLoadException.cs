namespace CubeTug.Game.Content;

/// <summary>A content file that cannot be used: which file, which field, and why, as one line.</summary>
public sealed class ContentLoadException : Exception
{
    public string file { get; }
    public string field { get; }
    public string reason { get; }

    public ContentLoadException(string file, string field, string message, Exception? inner = null)
        : base($"{file}: {field}: {message}", inner)
    {
        this.file = file;
        this.field = field;
        reason = message;
    }
}
