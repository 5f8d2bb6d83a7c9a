using CubeTug.Engine.Diagnostics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Textures by name for images and raw images: registered ones first, else a PNG of that name
/// under the content folder ("content/textures/NAME.png" or "content/sprites/NAME.png" beside the
/// executable); the star shape is made here. A name with no texture draws as a plain colour, and is reported once.
/// </summary>
internal sealed class TextureLibrary
{
    readonly Dictionary<string, Rl.Texture2D?> m_textures = new(StringComparer.Ordinal);
    readonly List<Rl.Texture2D> m_owned = new();

    public void Register(string name, Rl.Texture2D texture)
    {
        m_textures[name] = texture;
        m_owned.Add(texture);
    }

    public bool TryGet(string name, out Rl.Texture2D texture)
    {
        if (!m_textures.TryGetValue(name, out var found))
        {
            found = LoadFromContent(name);
            m_textures[name] = found;
        }
        texture = found ?? default;
        return found is not null;
    }

    Rl.Texture2D? LoadFromContent(string name)
    {
        if (name == StarTexture.Name)
        {
            var star = StarTexture.Load();
            m_owned.Add(star);
            return star;
        }
        string baseDir = AppContext.BaseDirectory;
        foreach (var folder in new[] { "textures", "sprites" })
        {
            string path = Path.Combine(baseDir, "content", folder, name + ".png");
            if (!File.Exists(path)) continue;
            var t = LoadTexture(path);
            if (t.Id == 0) continue;
            GenTextureMipmaps(ref t);
            SetTextureFilter(t, Rl.TextureFilter.Bilinear);
            SetTextureWrap(t, Rl.TextureWrap.Repeat);
            m_owned.Add(t);
            return t;
        }
        Log.Info($"No texture named '{name}': it draws as a plain colour.");
        return null;
    }

    public void Unload()
    {
        foreach (var t in m_owned) UnloadTexture(t);
        m_owned.Clear();
        m_textures.Clear();
    }
}
