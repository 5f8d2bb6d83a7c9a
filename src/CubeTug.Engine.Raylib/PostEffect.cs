using System.Numerics;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// One full-screen pass over the drawn 3D scene. The fragment shader (GLSL 330) reads the
/// previous image as <c>texture0</c> at <c>fragTexCoord</c> (origin at the bottom left) and writes <c>finalColor</c>; it
/// also gets <c>resolution</c> (vec2, pixels), <c>time</c> (float, seconds) and the scene's depth as <c>_CameraDepthTexture</c>. Every colour,
/// float, vector and matrix of <see cref="parameters"/> is sent as the uniform of the same name each frame.
/// Add effects to <see cref="RaylibPlatform.PostEffects"/>; the UI is drawn after them, untouched.
/// Example: <c>new PostEffect("Grayscale", src)</c> with <c>parameters.SetFloat("amount", 1f)</c>.
/// </summary>
public sealed class PostEffect
{
    public readonly string name;
    public readonly string fragmentShader;
    public bool enabled = true;
    /// <summary>Uniform values by name ("_Color" and friends are sent like any other).</summary>
    public readonly Material parameters;

    /// <summary>The sampler that receives the scene's depth (raw depth-buffer values, 0 near to 1 far).</summary>
    public const string DepthTextureUniform = "_CameraDepthTexture";

    Rl.Shader m_shader;
    bool m_loaded;
    bool m_failed;
    int m_resolutionLoc = -1, m_timeLoc = -1, m_depthLoc = -1;
    readonly Dictionary<string, int> m_locations = new(StringComparer.Ordinal);

    public PostEffect(string name, string fragmentShader)
    {
        this.name = name;
        this.fragmentShader = fragmentShader;
        parameters = new Material(name, name);
    }

    /// <summary>True once the shader compiled; a shader that fails is logged once and skipped.</summary>
    public bool isValid => m_loaded && !m_failed;

    internal bool Prepare()
    {
        if (m_failed) return false;
        if (!m_loaded)
        {
            m_loaded = true;
            m_shader = LoadShaderFromMemory(ShaderSources.PostVertex, fragmentShader);
            if (!IsShaderValid(m_shader))
            {
                m_failed = true;
                Log.Warning($"Post effect '{name}' did not compile; it is skipped.");
                return false;
            }
            m_resolutionLoc = GetShaderLocation(m_shader, "resolution");
            m_timeLoc = GetShaderLocation(m_shader, "time");
            m_depthLoc = GetShaderLocation(m_shader, DepthTextureUniform);
        }
        return true;
    }

    internal Rl.Shader Shader => m_shader;

    internal void Upload(int width, int height, float time) => Upload(parameters, width, height, time);

    /// <summary>
    /// Binds the scene's depth texture to the depth sampler. Call between BeginShaderMode and the draw:
    /// raylib forgets extra samplers at every batch flush, and switching shaders flushes.
    /// </summary>
    internal void BindDepth(uint depthTexture, int width, int height)
    {
        if (m_depthLoc < 0 || depthTexture == 0u) return;
        var depth = new Rl.Texture2D { Id = depthTexture, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR32 };
        SetShaderValueTexture(m_shader, m_depthLoc, depth);
    }

    /// <summary>Sends the frame's uniforms and every property of <paramref name="values"/>.</summary>
    internal void Upload(Material values, int width, int height, float time)
    {
        if (m_resolutionLoc >= 0) SetShaderValue(m_shader, m_resolutionLoc, new Vector2(width, height), Rl.ShaderUniformDataType.Vec2);
        if (m_timeLoc >= 0) SetShaderValue(m_shader, m_timeLoc, time, Rl.ShaderUniformDataType.Float);
        // the concrete dictionaries enumerate without allocating
        if (values.floats is Dictionary<string, float> floats)
            foreach (var kv in floats)
            {
                int loc = Location(kv.Key);
                if (loc >= 0) SetShaderValue(m_shader, loc, kv.Value, Rl.ShaderUniformDataType.Float);
            }
        if (values.vectors is Dictionary<string, Vector4> vectors)
            foreach (var kv in vectors)
            {
                int loc = Location(kv.Key);
                if (loc >= 0) SetShaderValue(m_shader, loc, kv.Value, Rl.ShaderUniformDataType.Vec4);
            }
        if (values.colors is Dictionary<string, Math.Color> colors)
            foreach (var kv in colors)
            {
                int loc = Location(kv.Key);
                var c = kv.Value;
                if (loc >= 0) SetShaderValue(m_shader, loc, new Vector4(c.r, c.g, c.b, c.a), Rl.ShaderUniformDataType.Vec4);
            }
        // sent as stored: a shader that multiplies a row vector by it (v * M) applies it as the engine does
        if (values.matrices is Dictionary<string, Matrix4x4> matrices)
            foreach (var kv in matrices)
            {
                int loc = Location(kv.Key);
                if (loc >= 0) SetShaderValueMatrix(m_shader, loc, kv.Value);
            }
    }

    int Location(string uniform)
    {
        if (!m_locations.TryGetValue(uniform, out int loc))
        {
            loc = GetShaderLocation(m_shader, uniform);
            m_locations[uniform] = loc;
        }
        return loc;
    }

    internal void Unload()
    {
        if (m_loaded && !m_failed) UnloadShader(m_shader);
        m_loaded = false;
        m_failed = false;
        m_locations.Clear();
    }
}
