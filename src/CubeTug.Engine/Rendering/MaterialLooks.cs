namespace CubeTug.Engine.Rendering;

/// <summary>
/// The name, shader and colour of a renderer's materials as they stand, so a reused object can
/// show them again as built.
/// </summary>
public sealed class MaterialLooks
{
    readonly Material[] m_materials;
    readonly string[] m_names;
    readonly string[] m_shaders;
    readonly Math.Color[] m_colors;

    public MaterialLooks(Renderer renderer)
    {
        m_materials = renderer.materials.ToArray();
        int n = m_materials.Length;
        m_names = new string[n];
        m_shaders = new string[n];
        m_colors = new Math.Color[n];
        for (int i = 0; i < n; i++)
        {
            m_names[i] = m_materials[i].name;
            m_shaders[i] = m_materials[i].shaderName;
            m_colors[i] = m_materials[i].color;
        }
    }

    /// <summary>Puts every recorded look back on its material.</summary>
    public void Restore()
    {
        for (int i = 0; i < m_materials.Length; i++)
        {
            m_materials[i].name = m_names[i];
            m_materials[i].shaderName = m_shaders[i];
            m_materials[i].color = m_colors[i];
        }
    }
}
