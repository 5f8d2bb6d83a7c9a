using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.RaylibBackend;

/// <summary>Draws the scene into a texture and then through each enabled effect, the last one onto the screen.</summary>
internal sealed class PostProcessor
{
    public readonly List<PostEffect> effects = new();
    Rl.RenderTexture2D m_scene, m_ping, m_pong;
    int m_width, m_height;
    bool m_hasTargets;

    public PostEffect? Find(string name)
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].name == name) return effects[i];
        return null;
    }

    public bool AnyEnabled()
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].enabled && effects[i].Prepare()) return true;
        return false;
    }

    void EnsureTargets(int w, int h)
    {
        if (m_hasTargets && w == m_width && h == m_height) return;
        UnloadTargets();
        m_scene = LoadRenderTexture(w, h);
        m_ping = LoadRenderTexture(w, h);
        m_pong = LoadRenderTexture(w, h);
        m_width = w; m_height = h;
        m_hasTargets = true;
    }

    public void BeginScene(int w, int h)
    {
        EnsureTargets(w, h);
        BeginTextureMode(m_scene);
    }

    public void EndScene(int w, int h, float time)
    {
        EndTextureMode();
        int last = -1;
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].enabled && effects[i].isValid) last = i;
        var source = m_scene;
        bool usePing = true;
        // a render texture is stored bottom-up: a negative source height draws it the right way up
        var rect = new Rl.Rectangle(0, 0, w, -h);
        for (int i = 0; i <= last; i++)
        {
            var e = effects[i];
            if (!e.enabled || !e.isValid) continue;
            e.Upload(w, h, time);
            if (i == last)
            {
                BeginShaderMode(e.Shader);
                DrawTextureRec(source.Texture, rect, Vector2.Zero, Rl.Color.White);
                EndShaderMode();
                break;
            }
            var target = usePing ? m_ping : m_pong;
            usePing = !usePing;
            BeginTextureMode(target);
            ClearBackground(Rl.Color.Blank);
            BeginShaderMode(e.Shader);
            DrawTextureRec(source.Texture, rect, Vector2.Zero, Rl.Color.White);
            EndShaderMode();
            EndTextureMode();
            source = target;
        }
    }

    void UnloadTargets()
    {
        if (!m_hasTargets) return;
        UnloadRenderTexture(m_scene);
        UnloadRenderTexture(m_ping);
        UnloadRenderTexture(m_pong);
        m_hasTargets = false;
    }

    public void Unload()
    {
        UnloadTargets();
        for (int i = 0; i < effects.Count; i++) effects[i].Unload();
    }
}
