namespace CubeTug;

/// <summary>A content file that does not load at start-up; the message names the file and the field.</summary>
public sealed class StartupContentException : Exception
{
    public string File { get; }
    public string Field { get; }

    public StartupContentException(string file, string field, string message)
        : base($"{file}: {field}: {message}")
    {
        File = file;
        Field = field;
    }
}
