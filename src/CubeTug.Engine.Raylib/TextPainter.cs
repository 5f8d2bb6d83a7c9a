using System.Numerics;
using System.Text;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Draws text with system TTF fonts (raylib's own font when none is found); loads only after the window exists.
/// The atlases start with Latin-1 and a few signs, which keeps them a quarter of the size the wider Latin set
/// needed; a text with a character they lack rebuilds both with it, once (see <see cref="Grow"/>).
/// </summary>
internal sealed unsafe class TextPainter
{
    const int AtlasSize = 64;
    const int CacheLimit = 1024;
    const int GlyphPadding = 4;
    const float OutlineShare = 0.06f;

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
    Rl.Shader m_outlined;
    bool m_hasOutlined;
    int m_outlineColorLoc;
    Rl.Color m_outlineNow;
    // UTF-8 copies of the strings drawn, so a frame of unchanged labels allocates nothing
    readonly Dictionary<string, byte[]> m_utf8 = new(StringComparer.Ordinal);

    public string FontName { get; private set; } = "raylib default";

    /// <summary>Set for a frame that is being written down.</summary>
    internal DrawRecorder? recorder;

    string? m_boldPath, m_regularPath;
    int[] m_codepoints = Array.Empty<int>();

    /// <summary>The fonts and glyph set, for the start of a recording.</summary>
    internal void Describe(DrawRecorder rec)
    {
        rec.Begin("font").Int(1).Rest(m_boldPath ?? "");
        rec.Begin("font").Int(0).Rest(m_regularPath ?? "");
        rec.Begin("codepoints");
        foreach (int c in m_codepoints) rec.Int(c);
    }

    // glyphs rasterised and packed off the main thread; only the texture upload needs the window
    readonly struct Atlas
    {
        public readonly string? path;
        public readonly IntPtr glyphs, recs;
        public readonly Rl.Image image;
        public readonly int count;
        public Atlas(string path, IntPtr glyphs, IntPtr recs, Rl.Image image, int count) { this.path = path; this.glyphs = glyphs; this.recs = recs; this.image = image; this.count = count; }
    }

    Task<Atlas>? m_boldAtlas, m_regularAtlas;
    Rl.Image m_boldImage, m_regularImage;
    bool m_adopted;

    /// <summary>
    /// Starts rasterising the fonts on worker threads (no window needed), or rasterises them here and now;
    /// <see cref="Adopt"/> and <see cref="Load"/> wait for them.
    /// </summary>
    public void BeginLoad(bool onWorkers = true)
    {
        if (m_boldAtlas is not null || m_adopted) return;
        var codepoints = m_codepoints = Codepoints();
        m_boldAtlas = onWorkers ? Task.Run(() => Rasterise(s_boldCandidates, codepoints)) : Task.FromResult(Rasterise(s_boldCandidates, codepoints));
        m_regularAtlas = onWorkers ? Task.Run(() => Rasterise(s_regularCandidates, codepoints)) : Task.FromResult(Rasterise(s_regularCandidates, codepoints));
    }

    /// <summary>
    /// Waits for the rasterised fonts and takes their glyph metrics, so that text can be measured before the
    /// window is open (no texture yet); false when no TTF font was found, which only the window's own font serves.
    /// </summary>
    public bool Adopt()
    {
        if (m_adopted) return m_ownBold || m_ownRegular;
        BeginLoad();
        m_adopted = true;
        m_boldImage = Adopt(m_boldAtlas!.Result, out m_bold, out m_boldPath);
        m_regularImage = Adopt(m_regularAtlas!.Result, out m_regular, out m_regularPath);
        m_boldAtlas = m_regularAtlas = null;
        m_ownBold = m_boldPath is not null;
        m_ownRegular = m_regularPath is not null;
        return m_ownBold || m_ownRegular;
    }

    public void Load()
    {
        Adopt();
        m_ownBold = m_ownBold && Upload(ref m_bold, m_boldImage);
        m_ownRegular = m_ownRegular && Upload(ref m_regular, m_regularImage);
        string? boldName = m_ownBold ? m_boldPath : null, regularName = m_ownRegular ? m_regularPath : null;
        m_boldPath = m_ownBold ? boldName : regularName;
        m_regularPath = m_ownRegular ? regularName : boldName;
        if (!m_ownBold && m_ownRegular) m_bold = m_regular;
        if (!m_ownRegular && m_ownBold) m_regular = m_bold;
        if (!m_ownBold && !m_ownRegular)
        {
            Log.Warning("No TTF font found; text uses raylib's built-in font.");
            m_bold = m_regular = GetFontDefault();
        }
        else FontName = boldName ?? "";
        LoadOutlined();
        m_tried.Clear();
        foreach (int c in m_codepoints) m_tried.Add(c);
        m_loaded = true;
    }

    void LoadOutlined()
    {
        m_outlined = LoadShaderFromMemory(ShaderSources.PostVertex, InstancedShaderSources.OutlineTextFragment);
        m_hasOutlined = IsShaderValid(m_outlined);
        if (!m_hasOutlined) { Log.Warning("The outlined text shader did not compile; labels draw their outline as copies."); return; }
        m_outlineColorLoc = GetShaderLocation(m_outlined, "outlineColor");
        // the outline is 6 % of the text's size, and the atlas holds the text at AtlasSize pixels
        SetShaderValue(m_outlined, GetShaderLocation(m_outlined, "outlineTexels"), AtlasSize * OutlineShare, Rl.ShaderUniformDataType.Float);
    }

    // as raylib's own TTF loading, split so that the CPU part can run anywhere
    static Atlas Rasterise(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            byte[] data;
            try
            {
                if (!File.Exists(path)) continue;
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            Rl.GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cp = codepoints)
                glyphs = LoadFontData(d, data.Length, AtlasSize, cp, codepoints.Length, Rl.FontType.Default);
            if (glyphs == null) continue;
            Rl.Rectangle* recs;
            var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            if (image.Data == null) { UnloadFontData(glyphs, codepoints.Length); continue; }
            FontMipmaps.Add(ref image);
            return new Atlas(path, (IntPtr)glyphs, (IntPtr)recs, image, codepoints.Length);
        }
        return default;
    }

    // raylib measures only a font that has a texture, though it reads nothing but the glyph metrics: until the
    // upload the font carries this id, which is never drawn with
    const uint NotUploaded = uint.MaxValue;

    static Rl.Image Adopt(Atlas atlas, out Rl.Font font, out string? name)
    {
        font = default;
        name = atlas.path;
        if (atlas.path is null) return default;
        font = new Rl.Font
        {
            BaseSize = AtlasSize, GlyphCount = atlas.count, GlyphPadding = GlyphPadding, Texture = new Rl.Texture2D { Id = NotUploaded },
            Recs = (Rl.Rectangle*)atlas.recs, Glyphs = (Rl.GlyphInfo*)atlas.glyphs,
        };
        return atlas.image;
    }

    static bool Upload(ref Rl.Font font, Rl.Image image)
    {
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        if (texture.Id == 0)
        {
            UnloadFontData(font.Glyphs, font.GlyphCount);
            MemFree(font.Recs);
            font = default;
            return false;
        }
        if (image.Mipmaps <= 1) GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
        font.Texture = texture;
        return true;
    }

    // the atlases start small and grow with the texts met (see Grow); what may be printed at all is FontCoverage's
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 })
            list.Add(c);
        return list.ToArray();
    }

    byte[] Utf8(string text)
    {
        if (m_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (m_utf8.Count >= CacheLimit) m_utf8.Clear();
        Grow(text);
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        m_utf8[text] = bytes;
        return bytes;
    }

    // A text first met with characters the atlases lack: both are rasterised again with them, on this thread
    // (tens of milliseconds, once per new set of characters). Before the window is open the text measures as
    // raylib measures a missing glyph; characters no font file has are tried once.
    void Grow(string text)
    {
        if (!m_loaded || !(m_ownBold || m_ownRegular)) return;
        int added = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32 || m_tried.Contains(c)) continue;
            m_tried.Add(c);
            added++;
        }
        if (added == 0) return;
        var codepoints = new int[m_tried.Count];
        m_tried.CopyTo(codepoints);
        Array.Sort(codepoints);
        var bold = m_ownBold ? RasteriseFile(m_boldPath!, codepoints) : default;
        var regular = m_ownRegular ? RasteriseFile(m_regularPath!, codepoints) : default;
        if (m_ownBold && bold.path is null || m_ownRegular && regular.path is null) { FreeAtlas(bold); FreeAtlas(regular); return; }
        // the texts queued so far were laid out with the old atlases
        Rl.Rlgl.DrawRenderBatchActive();
        Swap(ref m_bold, bold, m_ownBold);
        Swap(ref m_regular, regular, m_ownRegular);
        if (!m_ownBold) m_bold = m_regular;
        if (!m_ownRegular) m_regular = m_bold;
        m_codepoints = codepoints;
        Log.Info($"Text needed {added} more characters; the font atlases now hold {codepoints.Length}.");
    }

    void Swap(ref Rl.Font font, Atlas atlas, bool own)
    {
        if (!own) { FreeAtlas(atlas); return; }
        var image = Adopt(atlas, out var grown, out _);
        if (!Upload(ref grown, image)) return;
        UnloadFont(font);
        font = grown;
    }

    static void FreeAtlas(Atlas atlas)
    {
        if (atlas.path is null) return;
        UnloadFontData((Rl.GlyphInfo*)atlas.glyphs, atlas.count);
        MemFree((void*)atlas.recs);
        UnloadImage(atlas.image);
    }

    static Atlas RasteriseFile(string path, int[] codepoints) => Rasterise(new[] { path }, codepoints);

    readonly HashSet<int> m_tried = new();
    bool m_loaded;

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
            float o = MathF.Max(1f, size * OutlineShare);
            DrawAligned(text, Offset(box, -o, 0), size, TextAlignment.MiddleCenter, true, outline);
            DrawAligned(text, Offset(box, o, 0), size, TextAlignment.MiddleCenter, true, outline);
            DrawAligned(text, Offset(box, 0, -o), size, TextAlignment.MiddleCenter, true, outline);
            DrawAligned(text, Offset(box, 0, o), size, TextAlignment.MiddleCenter, true, outline);
        }
        DrawAligned(text, box, size, TextAlignment.MiddleCenter, true, color);
    }

    /// <summary>Starts a run of <see cref="DrawOutlined"/> texts; end it with <see cref="EndOutlined"/>.</summary>
    public void BeginOutlined()
    {
        if (!m_hasOutlined) return;
        BeginShaderMode(m_outlined);
        recorder?.Begin("textshader").Int(1);
        m_outlineNow = default;
        SetOutline(default);
    }

    public void EndOutlined()
    {
        if (!m_hasOutlined) return;
        EndShaderMode();
        recorder?.Begin("textshader").Int(0);
    }

    /// <summary>
    /// Text centred on a point with its outline drawn in the same pass (between <see cref="BeginOutlined"/> and
    /// <see cref="EndOutlined"/>); texts in a row with one outline colour go to the GPU together, texts wholly off
    /// the screen not at all.
    /// </summary>
    public void DrawOutlined(string text, Vector2 centre, float size, Rl.Color color, Rl.Color outline)
    {
        if (!m_hasOutlined) { DrawCentred(text, centre, size, color, outline); return; }
        if (text.Length == 0) return;
        var extent = Measure(text, size);
        // wholly off the screen, outline included: nothing to draw
        float margin = MathF.Max(1f, size * OutlineShare);
        float halfWidth = extent.X * 0.5f + margin, halfHeight = extent.Y * 0.5f + margin;
        if (centre.X + halfWidth < 0f || centre.X - halfWidth > GetScreenWidth() || centre.Y + halfHeight < 0f || centre.Y - halfHeight > GetScreenHeight()) return;
        if (outline.A == 0) outline = default;
        if (!Same(outline, m_outlineNow)) SetOutline(outline);
        DrawAligned(text, new UI.Rect(centre.X - extent.X * 0.5f, centre.Y - extent.Y * 0.5f, extent.X, extent.Y), size, TextAlignment.MiddleCenter, true, color);
    }

    static bool Same(Rl.Color a, Rl.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    void SetOutline(Rl.Color outline)
    {
        // the texts queued so far were meant for the outline colour before
        Rl.Rlgl.DrawRenderBatchActive();
        m_outlineNow = outline;
        var v = new Vector4(outline.R / 255f, outline.G / 255f, outline.B / 255f, outline.A / 255f);
        SetShaderValue(m_outlined, m_outlineColorLoc, v, Rl.ShaderUniformDataType.Vec4);
        recorder?.Begin("uniform").Word("text").Word("outlineColor").Word("v4").Vec(v);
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
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawTextEx(font, line, at, size, spacing, color);
                recorder?.Begin("text").Int(bold ? 1 : 0).Num(size).Num(spacing).Num(at.X).Num(at.Y).Rgba(color)
                    .Rest(Encoding.UTF8.GetString(p + start, i - start));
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
        if (m_hasOutlined) UnloadShader(m_outlined);
        m_ownBold = m_ownRegular = m_hasOutlined = m_loaded = false;
        m_utf8.Clear();
    }
}
