using CubeTug.Engine.Core;

namespace CubeTug.Engine.Rendering;

/// <summary>Draws a primitive mesh at the object's transform with a list of materials (drawn in order, later ones over earlier).</summary>
public class Renderer : Behaviour
{
    public MeshKind mesh = MeshKind.Box;
    public readonly List<Material> materials = new();
    public bool castShadows = true;

    public Renderer() { }
    public Renderer(MeshKind mesh, Material material) { this.mesh = mesh; materials.Add(material); }

    /// <summary>The first material; reading gives this renderer's own instance.</summary>
    public Material material
    {
        get
        {
            if (materials.Count == 0) materials.Add(new Material("Default"));
            return materials[0];
        }
        set
        {
            if (materials.Count == 0) materials.Add(value); else materials[0] = value;
        }
    }

    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }
}
