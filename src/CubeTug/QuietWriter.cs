using System.Text;

namespace CubeTug;

/// <summary>
/// A console writer that never throws: a closed, full or vanished console (a closed descriptor arrives as
/// <see cref="UnauthorizedAccessException"/>, a broken pipe as <see cref="IOException"/>) drops the text.
/// </summary>
internal sealed class QuietWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Quietly(() => inner.Write(value));
    public override void Write(string? value) => Quietly(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Quietly(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Quietly(() => inner.WriteLine(value));
    public override void WriteLine() => Quietly(inner.WriteLine);
    public override void Flush() => Quietly(inner.Flush);

    static void Quietly(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }
}
