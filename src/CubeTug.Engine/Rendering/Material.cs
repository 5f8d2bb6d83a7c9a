using System.Numerics;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Rendering;

/// <summary>A named bag of shader properties: colours, floats, vectors and matrices by name.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    public string name;
    /// <summary>Shader the platform draws this with ("Lit", "Unlit", "Water", "Line", or an effect's name).</summary>
    public string shaderName;
    readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4> m_matrices = new(StringComparer.Ordinal);

    public Material(string name, string shaderName = "Lit", Color? color = null)
    {
        this.name = name;
        this.shaderName = shaderName;
        m_colors[ColorProperty] = color ?? Color.White;
    }

    public Material(Shader shader) : this(shader.name, shader.name) { }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        name = source.name;
        shaderName = source.shaderName;
        foreach (var kv in source.m_colors) m_colors[kv.Key] = kv.Value;
        foreach (var kv in source.m_floats) m_floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_vectors) m_vectors[kv.Key] = kv.Value;
        foreach (var kv in source.m_matrices) m_matrices[kv.Key] = kv.Value;
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => m_colors.ContainsKey(name) || m_floats.ContainsKey(name) || m_vectors.ContainsKey(name) || m_matrices.ContainsKey(name);

    public void SetColor(string name, Color c) => m_colors[name] = c;
    public void SetColor(int id, Color c) => SetColor(Shader.PropertyName(id), c);
    public Color GetColor(string name) => m_colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public void SetFloat(string name, float v) => m_floats[name] = v;
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInt(string name, int v) => m_floats[name] = v;
    public void SetVector(string name, Vector4 v) => m_vectors[name] = v;
    public Vector4 GetVector(string name) => m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetMatrix(string name, Matrix4x4 m) => m_matrices[name] = m;
    public Matrix4x4 GetMatrix(string name) => m_matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public IReadOnlyDictionary<string, Color> colors => m_colors;
    public IReadOnlyDictionary<string, float> floats => m_floats;
    public IReadOnlyDictionary<string, Vector4> vectors => m_vectors;
    public IReadOnlyDictionary<string, Matrix4x4> matrices => m_matrices;

    public override string ToString() => name;
}
