using System.Globalization;
using System.Numerics;
using System.Text;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Writes down every draw the window issues during one frame, one line a draw, in the order issued:
/// the clear, the camera, each shader value sent, each mesh (primitive, shader, colour and the matrix as
/// handed to raylib), culling changes, line triangles, texts (face, size, spacing, position), UI
/// rectangles and textures, and the full-screen passes. A program that replays the lines with raylib
/// issues exactly the same draws (see <see cref="RaylibPlatform.RecordNextFrame"/>). Recording allocates;
/// frames without a recorder do not.
/// </summary>
public sealed class DrawRecorder
{
    readonly StringBuilder m_text = new();
    bool m_lineOpen;

    /// <summary>Lines written so far, the header included.</summary>
    public int LineCount { get; private set; }

    /// <summary>True once a whole frame has been recorded.</summary>
    public bool Complete { get; internal set; }

    public override string ToString() => m_text.ToString();

    public void Save(string path) => File.WriteAllText(path, m_text.ToString());

    internal DrawRecorder Begin(string kind)
    {
        if (m_lineOpen) m_text.Append('\n');
        m_text.Append(kind);
        m_lineOpen = true;
        LineCount++;
        return this;
    }

    internal DrawRecorder Int(int v) { m_text.Append(' ').Append(v.ToString(CultureInfo.InvariantCulture)); return this; }

    internal DrawRecorder Num(float v) { m_text.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture)); return this; }

    internal DrawRecorder Word(string w) { m_text.Append(' ').Append(w); return this; }

    internal DrawRecorder Vec(Vector3 v) => Num(v.X).Num(v.Y).Num(v.Z);

    internal DrawRecorder Vec(Vector4 v) => Num(v.X).Num(v.Y).Num(v.Z).Num(v.W);

    internal DrawRecorder Rgba(Rl.Color c) => Int(c.R).Int(c.G).Int(c.B).Int(c.A);

    internal DrawRecorder Matrix(in Matrix4x4 m) =>
        Num(m.M11).Num(m.M12).Num(m.M13).Num(m.M14).Num(m.M21).Num(m.M22).Num(m.M23).Num(m.M24)
        .Num(m.M31).Num(m.M32).Num(m.M33).Num(m.M34).Num(m.M41).Num(m.M42).Num(m.M43).Num(m.M44);

    /// <summary>The rest of the line, as text with its line breaks and backslashes escaped.</summary>
    internal DrawRecorder Rest(string text)
    {
        m_text.Append(' ');
        foreach (char c in text)
        {
            if (c == '\\') m_text.Append("\\\\");
            else if (c == '\n') m_text.Append("\\n");
            else m_text.Append(c);
        }
        return this;
    }

    internal void Finish()
    {
        if (m_lineOpen) m_text.Append('\n');
        m_lineOpen = false;
        Complete = true;
    }
}
