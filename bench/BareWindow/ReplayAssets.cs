using System.Globalization;
using Raylib_cs;
using CubeTug.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// What every replayed frame draws with, loaded once after the window opens: the game's shaders (lit, water,
/// instanced lit, particle quads, outlined text, full-screen passes) and primitive meshes, compiled from the
/// same sources, and the fonts a recording names, rasterised and mipmapped as the game does it.
/// </summary>
public sealed unsafe class ReplayAssets
{
    public const int Lit = 0, Water = 1, Instanced = 2, Board = 3, Text = 4;
    const int AtlasSize = 64, GlyphPadding = 4;

    public readonly Shader[] shaders = new Shader[5];
    public readonly Material[] materials = new Material[4];
    public readonly Mesh[] meshes;
    public readonly Font[] fonts = new Font[2];
    readonly Dictionary<string, Shader> m_passShaders = new();

    /// <summary>The assets for the fonts and glyphs named at the top of a recording.</summary>
    public ReplayAssets(string[] lines)
    {
        shaders[Lit] = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        shaders[Water] = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.WaterFragment);
        shaders[Instanced] = LoadShaderFromMemory(InstancedShaderSources.LitVertex, InstancedShaderSources.LitFragment);
        shaders[Board] = LoadShaderFromMemory(InstancedShaderSources.BillboardVertex, InstancedShaderSources.BillboardFragment);
        shaders[Text] = LoadShaderFromMemory(ShaderSources.PostVertex, InstancedShaderSources.OutlineTextFragment);
        for (int i = Instanced; i <= Board; i++)
            shaders[i].Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shaders[i], "instanceTransform");
        // the game's text painter sends this once, when it loads
        SetShaderValue(shaders[Text], GetShaderLocation(shaders[Text], "outlineTexels"), AtlasSize * 0.06f, ShaderUniformDataType.Float);
        for (int i = 0; i < materials.Length; i++) { materials[i] = LoadMaterialDefault(); materials[i].Shader = shaders[i]; }
        meshes = PrimitiveMeshes.Generate();

        string[] fontPaths = { "", "" };
        int[] codepoints = Array.Empty<int>();
        foreach (var line in lines)
        {
            if (line.StartsWith("font ", StringComparison.Ordinal)) fontPaths[line[5] - '0'] = line[7..];
            else if (line.StartsWith("codepoints ", StringComparison.Ordinal))
                codepoints = Array.ConvertAll(line[11..].Split(' '), s => int.Parse(s, CultureInfo.InvariantCulture));
        }
        for (int i = 0; i < 2; i++)
        {
            if (fontPaths[i].Length == 0) { fonts[i] = GetFontDefault(); continue; }
            fonts[i] = LoadLikeTheGame(fontPaths[i], codepoints);
        }
    }

    // raylib's own TTF loading, with the game's mipmaps: the same atlas texel for texel
    static Font LoadLikeTheGame(string path, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = LoadFontData(d, data.Length, AtlasSize, cp, codepoints.Length, FontType.Default);
        Rectangle* recs;
        var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        FontMipmaps.Add(ref image);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>A full-screen pass's shader by the name the game gives it.</summary>
    public Shader Pass(string name)
    {
        if (m_passShaders.TryGetValue(name, out var s)) return s;
        s = LoadShaderFromMemory(ShaderSources.PostVertex, name switch
        {
            "Hidden/OutlineDepth" => ShaderSources.OutlineDepthFragment,
            "Hidden/ContrastDebugger" => ShaderSources.ContrastDebugFragment,
            _ => ShaderSources.GrayscaleDebugFragment,
        });
        m_passShaders[name] = s;
        return s;
    }

    public void Unload()
    {
        foreach (var m in meshes) UnloadMesh(m);
        foreach (var s in shaders) UnloadShader(s);
        foreach (var s in m_passShaders.Values) UnloadShader(s);
        for (int i = 0; i < 2; i++) if (fonts[i].Texture.Id != GetFontDefault().Texture.Id) UnloadFont(fonts[i]);
    }
}
