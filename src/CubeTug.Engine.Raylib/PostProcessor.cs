using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Draws the scene into a texture (colour plus a depth texture) and then through the image effects
/// of the main camera, in component order, then each enabled post effect, then the edge smoothing when asked
/// for; the last pass lands on the screen. The scene's texture may be smaller than the screen
/// (<see cref="renderScale"/>): the passes run at its size and the last one stretches it over the screen.
/// </summary>
internal sealed class PostProcessor
{
    public const string OutlineShader = "Hidden/OutlineDepth";
    public const string ContrastShader = "Hidden/ContrastDebugger";
    public const string GrayscaleShader = "Hidden/GrayscaleDebugger";

    public readonly List<PostEffect> effects = new();
    readonly PostEffect m_edges = new("EdgeSmoothing", ShaderSources.EdgeSmoothingFragment);

    /// <summary>The scene's size against the screen's, this frame (1 draws it at the screen's size).</summary>
    public float renderScale = 1f;

    /// <summary>Whether the scene's edges are smoothed this frame.</summary>
    public bool smoothEdges;
    readonly Dictionary<string, PostEffect> m_imagePasses = new(StringComparer.Ordinal);
    readonly List<ImageEffect> m_cameraEffects = new();
    readonly List<Pass> m_passes = new();
    Rl.RenderTexture2D m_scene, m_ping, m_pong;
    uint m_sceneDepth;
    int m_width, m_height;
    bool m_hasTargets;

    /// <summary>Set for a frame that is being written down.</summary>
    internal DrawRecorder? recorder;

    /// <summary>
    /// Pairs a shader with the values for one use of it, since a shared PostEffect can appear twice
    /// in a frame with different materials.
    /// </summary>
    readonly struct Pass
    {
        public readonly PostEffect effect;
        public readonly Material values;
        public Pass(PostEffect effect, Material values) { this.effect = effect; this.values = values; }
    }

    public PostProcessor()
    {
        AddImagePass(OutlineShader, ShaderSources.OutlineDepthFragment);
        AddImagePass(ContrastShader, ShaderSources.ContrastDebugFragment);
        AddImagePass(GrayscaleShader, ShaderSources.GrayscaleDebugFragment);
    }

    // registered by name, so a camera effect built afterwards finds its shader
    void AddImagePass(string shaderName, string fragment)
    {
        Rendering.Shader.Register(shaderName);
        m_imagePasses[shaderName] = new PostEffect(shaderName, fragment);
    }

    public PostEffect? Find(string name)
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].name == name) return effects[i];
        return null;
    }

    /// <summary>True when this frame needs the scene in a texture: an enabled post effect, or an image effect on the camera.</summary>
    public bool AnyEnabled(Camera? camera)
    {
        m_cameraEffects.Clear();
        if (camera is not null) ImageEffect.Collect(camera, m_cameraEffects);
        if (m_cameraEffects.Count > 0 || renderScale != 1f || smoothEdges && m_edges.Prepare()) return true;
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].enabled && effects[i].Prepare()) return true;
        return false;
    }

    public bool AnyEnabled() => AnyEnabled(Camera.main);

    void EnsureTargets(int w, int h)
    {
        if (m_hasTargets && w == m_width && h == m_height) return;
        UnloadTargets();
        m_scene = LoadTargetWithDepthTexture(w, h, out m_sceneDepth);
        // stretched over the screen when drawn smaller
        SetTextureFilter(m_scene.Texture, Rl.TextureFilter.Bilinear);
        m_width = w; m_height = h;
        m_hasTargets = true;
    }

    // the in-between targets only for a chain of two passes or more: a frame of the scene each is a lot of memory
    void EnsurePingPong()
    {
        if (m_hasPingPong) return;
        m_ping = LoadRenderTexture(m_width, m_height);
        m_pong = LoadRenderTexture(m_width, m_height);
        SetTextureFilter(m_ping.Texture, Rl.TextureFilter.Bilinear);
        SetTextureFilter(m_pong.Texture, Rl.TextureFilter.Bilinear);
        m_hasPingPong = true;
    }

    bool m_hasPingPong;

    // as raylib's own render texture, but with the depth in a texture the passes can sample
    static Rl.RenderTexture2D LoadTargetWithDepthTexture(int w, int h, out uint depthId)
    {
        var target = new Rl.RenderTexture2D { Id = Rl.Rlgl.LoadFramebuffer() };
        depthId = 0u;
        // With no framebuffer the ordinary render texture stands in and depthId stays 0, so the
        // passes still run, without depth.
        if (target.Id == 0) return LoadRenderTexture(w, h);
        Rl.Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            // Null pixels reserve the storage only; the scene fills it.
            target.Texture = new Rl.Texture2D
            {
                Id = Rl.Rlgl.LoadTexture(null, w, h, Rl.PixelFormat.UncompressedR8G8B8A8, 1),
                Width = w, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
        }
        // False asks for a texture instead of a renderbuffer, which a shader could not sample.
        depthId = Rl.Rlgl.LoadTextureDepth(w, h, false);
        target.Depth = new Rl.Texture2D { Id = depthId, Width = w, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR32 };
        Rl.Rlgl.FramebufferAttach(target.Id, target.Texture.Id, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
        Rl.Rlgl.FramebufferAttach(target.Id, depthId, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rl.Rlgl.FramebufferComplete(target.Id);
        Rl.Rlgl.DisableFramebuffer();
        if (complete) return target;
        Log.Warning("The scene target with a depth texture is not supported here; outlines see no depth.");
        // The incomplete target is released before the fallback is made, and the id is zeroed so
        // nothing binds the freed depth texture.
        UnloadRenderTexture(target);
        depthId = 0u;
        return LoadRenderTexture(w, h);
    }

    /// <summary>The scene texture's size for a screen of w by h at the scale asked for.</summary>
    public (int w, int h) SceneSize(int w, int h) =>
        renderScale == 1f ? (w, h) : (System.Math.Max(1, (int)(w * renderScale + 0.5f)), System.Math.Max(1, (int)(h * renderScale + 0.5f)));

    public void BeginScene(int screenW, int screenH)
    {
        var (w, h) = SceneSize(screenW, screenH);
        EnsureTargets(w, h);
        BeginTextureMode(m_scene);
        recorder?.Begin("post-begin").Int(w).Int(h);
    }

    public void EndScene(int screenW, int screenH, float time)
    {
        EndTextureMode();
        int w = m_width, h = m_height;
        m_passes.Clear();
        for (int i = 0; i < m_cameraEffects.Count; i++)
        {
            var effect = m_cameraEffects[i];
            Material? values;
            try { values = effect.OnRenderImage(); }
            catch (Exception e)
            {
                // one failure is reported; the effect is switched off so it does not repeat every frame
                Log.Exception(e);
                effect.enabled = false;
                continue;
            }
            if (values is null || !m_imagePasses.TryGetValue(values.shaderName, out var pass) || !pass.Prepare()) continue;
            m_passes.Add(new Pass(pass, values));
        }
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].enabled && effects[i].isValid) m_passes.Add(new Pass(effects[i], effects[i].parameters));
        if (smoothEdges && m_edges.Prepare()) m_passes.Add(new Pass(m_edges, m_edges.parameters));

        // a render texture is stored bottom-up: a negative source height draws it the right way up
        var rect = new Rl.Rectangle(0, 0, w, -h);
        var screen = new Rl.Rectangle(0, 0, screenW, screenH);
        if (m_passes.Count == 0)
        {
            DrawTexturePro(m_scene.Texture, rect, screen, Vector2.Zero, 0f, Rl.Color.White);
            recorder?.Begin("post-copy");
            return;
        }
        var source = m_scene;
        bool usePing = true;
        if (m_passes.Count > 1) EnsurePingPong();
        for (int i = 0; i < m_passes.Count; i++)
        {
            var p = m_passes[i];
            p.effect.Upload(p.values, w, h, time);
            recorder?.Begin("post-pass").Int(i == m_passes.Count - 1 ? 1 : 0).Rest(p.effect.name);
            if (i == m_passes.Count - 1)
            {
                BeginShaderMode(p.effect.Shader);
                p.effect.BindDepth(m_sceneDepth, w, h);
                DrawTexturePro(source.Texture, rect, screen, Vector2.Zero, 0f, Rl.Color.White);
                EndShaderMode();
                break;
            }
            var target = usePing ? m_ping : m_pong;
            usePing = !usePing;
            BeginTextureMode(target);
            ClearBackground(Rl.Color.Blank);
            BeginShaderMode(p.effect.Shader);
            p.effect.BindDepth(m_sceneDepth, w, h);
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
        if (m_hasPingPong)
        {
            UnloadRenderTexture(m_ping);
            UnloadRenderTexture(m_pong);
            m_hasPingPong = false;
        }
        m_sceneDepth = 0u;
        m_hasTargets = false;
    }

    public void Unload()
    {
        UnloadTargets();
        for (int i = 0; i < effects.Count; i++) effects[i].Unload();
        m_edges.Unload();
        foreach (var pass in m_imagePasses.Values) pass.Unload();
    }
}
