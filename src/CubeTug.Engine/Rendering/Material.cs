using System.Numerics;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Rendering;

/// <summary>A named bag of shader properties: colours, floats, vectors and matrices by name.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    // read-only stand-ins for tables a material never wrote to; never mutated
    static readonly Dictionary<string, float> s_noFloats = new(0, StringComparer.Ordinal);
    static readonly Dictionary<string, Vector4> s_noVectors = new(0, StringComparer.Ordinal);
    static readonly Dictionary<string, Matrix4x4> s_noMatrices = new(0, StringComparer.Ordinal);

    public string name;
    /// <summary>Shader the platform draws this with ("Lit", "Unlit", "Water", "Line", or an effect's name).</summary>
    public string shaderName;
    // most materials hold their main colour only (every figure has several): it lives in a field, and
    // the tables come with their first other value (the colour table also when it is first read)
    Color m_mainColor;
    bool m_hasMainColor;
    Dictionary<string, Color>? m_colors;
    Dictionary<string, float>? m_floats;
    Dictionary<string, Vector4>? m_vectors;
    Dictionary<string, Matrix4x4>? m_matrices;

    public Material(string name, string shaderName = "Lit", Color? color = null)
    {
        this.name = name;
        this.shaderName = shaderName;
        m_mainColor = color ?? Color.White;
        m_hasMainColor = true;
    }

    public Material(Shader shader) : this(shader.name, shader.name) { }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        name = source.name;
        shaderName = source.shaderName;
        m_mainColor = source.m_mainColor;
        m_hasMainColor = source.m_hasMainColor;
        if (source.m_colors is { } c) m_colors = new Dictionary<string, Color>(c, StringComparer.Ordinal);
        if (source.m_floats is { Count: > 0 } f) m_floats = new Dictionary<string, float>(f, StringComparer.Ordinal);
        if (source.m_vectors is { Count: > 0 } v) m_vectors = new Dictionary<string, Vector4>(v, StringComparer.Ordinal);
        if (source.m_matrices is { Count: > 0 } m) m_matrices = new Dictionary<string, Matrix4x4>(m, StringComparer.Ordinal);
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => (m_hasMainColor && name == ColorProperty) || (m_colors?.ContainsKey(name) ?? false)
        || (m_floats?.ContainsKey(name) ?? false) || (m_vectors?.ContainsKey(name) ?? false) || (m_matrices?.ContainsKey(name) ?? false);

    public void SetColor(string name, Color c)
    {
        if (name == ColorProperty)
        {
            m_mainColor = c;
            m_hasMainColor = true;
            if (m_colors is not null) m_colors[name] = c;
            return;
        }
        ColorTable()[name] = c;
    }

    public void SetColor(int id, Color c) => SetColor(Shader.PropertyName(id), c);
    public Color GetColor(string name)
    {
        if (name == ColorProperty) return m_hasMainColor ? m_mainColor : Color.Clear;
        return m_colors is not null && m_colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    // the main colour comes first in the table, as it was set first
    Dictionary<string, Color> ColorTable()
    {
        if (m_colors is not null) return m_colors;
        m_colors = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (m_hasMainColor) m_colors[ColorProperty] = m_mainColor;
        return m_colors;
    }

    public void SetFloat(string name, float v) => (m_floats ??= new(StringComparer.Ordinal))[name] = v;
    public float GetFloat(string name) => m_floats is not null && m_floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetVector(string name, Vector4 v) => (m_vectors ??= new(StringComparer.Ordinal))[name] = v;
    public Vector4 GetVector(string name) => m_vectors is not null && m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetMatrix(string name, Matrix4x4 m) => (m_matrices ??= new(StringComparer.Ordinal))[name] = m;
    public Matrix4x4 GetMatrix(string name) => m_matrices is not null && m_matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public IReadOnlyDictionary<string, Color> colors => ColorTable();
    public IReadOnlyDictionary<string, float> floats => m_floats ?? s_noFloats;
    public IReadOnlyDictionary<string, Vector4> vectors => m_vectors ?? s_noVectors;
    public IReadOnlyDictionary<string, Matrix4x4> matrices => m_matrices ?? s_noMatrices;

    public override string ToString() => name;
}
