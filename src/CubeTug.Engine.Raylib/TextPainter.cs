using System.Numerics;
using System.Text;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.RaylibBackend;

/// <summary>Draws text with system TTF fonts (raylib's own font when none is found); loads only after the window exists.</summary>
internal sealed unsafe class TextPainter
{
    const int AtlasSize = 64;
    const int CacheLimit = 1024;

    static readonly string[] s_boldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    static readonly string[] s_regularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    Rl.Font m_bold, m_regular;
    bool m_ownBold, m_ownRegular;
    // UTF-8 copies of the strings drawn, so a frame of unchanged labels allocates nothing
    readonly Dictionary<string, byte[]> m_utf8 = new(StringComparer.Ordinal);

    public string FontName { get; private set; } = "raylib default";

    public void Load()
    {
        var codepoints = Codepoints();
        m_ownBold = TryLoad(s_boldCandidates, codepoints, out m_bold, out var boldName);
        m_ownRegular = TryLoad(s_regularCandidates, codepoints, out m_regular, out _);
        if (!m_ownBold && m_ownRegular) m_bold = m_regular;
        if (!m_ownRegular && m_ownBold) m_regular = m_bold;
        if (!m_ownBold && !m_ownRegular)
        {
            Log.Warning("No TTF font found; text uses raylib's built-in font.");
            m_bold = m_regular = GetFontDefault();
        }
        else FontName = boldName ?? "";
    }

    static bool TryLoad(string[] candidates, int[] codepoints, out Rl.Font font, out string? name)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
            name = path;
            return true;
        }
        font = default;
        name = null;
        return false;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 })
            list.Add(c);
        return list.ToArray();
    }

    byte[] Utf8(string text)
    {
        if (m_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (m_utf8.Count >= CacheLimit) m_utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        m_utf8[text] = bytes;
        return bytes;
    }

    static float Spacing(float size) => size * 0.02f;
    Rl.Font FontOf(bool bold) => bold ? m_bold : m_regular;

    /// <summary>Width and height of a text at a size (any unit: the result is in the same one).</summary>
    public Vector2 Measure(string text, float size, bool bold = true)
    {
        if (text.Length == 0) return Vector2.Zero;
        fixed (byte* p = Utf8(text)) return MeasureTextEx(FontOf(bold), (sbyte*)p, size, Spacing(size));
    }

    /// <summary>The UI's text measure: its labels are bold unless told otherwise, so measure the wider face.</summary>
    public Vector2 MeasureForLayout(string text, float size) => Measure(text, size, bold: true);

    /// <summary>Text centred on a point, with a thin outline when its colour is visible.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Rl.Color color, Rl.Color outline)
    {
        if (text.Length == 0) return;
        var extent = Measure(text, size);
        var box = new UI.Rect(centre.X - extent.X * 0.5f, centre.Y - extent.Y * 0.5f, extent.X, extent.Y);
        if (outline.A > 0)
        {
            float o = MathF.Max(1f, size * 0.06f);
            DrawAligned(text, Offset(box, -o, 0), size, TextAlignment.MiddleCenter, true, outline);
            DrawAligned(text, Offset(box, o, 0), size, TextAlignment.MiddleCenter, true, outline);
            DrawAligned(text, Offset(box, 0, -o), size, TextAlignment.MiddleCenter, true, outline);
            DrawAligned(text, Offset(box, 0, o), size, TextAlignment.MiddleCenter, true, outline);
        }
        DrawAligned(text, box, size, TextAlignment.MiddleCenter, true, color);
    }

    static UI.Rect Offset(UI.Rect r, float dx, float dy) => new(r.x + dx, r.y + dy, r.width, r.height);

    /// <summary>Text laid out inside a screen rectangle, each line aligned on its own.</summary>
    public void DrawAligned(string text, UI.Rect rect, float size, TextAlignment alignment, bool bold, Rl.Color color)
    {
        if (text.Length == 0 || size <= 0f) return;
        var font = FontOf(bold);
        float spacing = Spacing(size);
        var bytes = Utf8(text);
        int length = bytes.Length - 1;
        int lines = 1;
        for (int i = 0; i < length; i++) if (bytes[i] == (byte)'\n') lines++;
        float lineHeight = size * 1.15f;
        float total = size + (lines - 1) * lineHeight;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - total) * 0.5f,
            _ => rect.y + rect.height - total,
        };
        fixed (byte* p = bytes)
        {
            int start = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && p[i] != (byte)'\n') continue;
                // draw one line in place: end it with a zero for a moment
                byte saved = p[i];
                p[i] = 0;
                var line = (sbyte*)(p + start);
                float w = MeasureTextEx(font, line, size, spacing).X;
                float x = column switch
                {
                    0 => rect.x,
                    1 => rect.x + (rect.width - w) * 0.5f,
                    _ => rect.x + rect.width - w,
                };
                DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
                p[i] = saved;
                y += lineHeight;
                start = i + 1;
            }
        }
    }

    public void Unload()
    {
        if (m_ownBold) UnloadFont(m_bold);
        if (m_ownRegular) UnloadFont(m_regular);
        m_ownBold = m_ownRegular = false;
        m_utf8.Clear();
    }
}
