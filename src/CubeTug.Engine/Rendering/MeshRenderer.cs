namespace CubeTug.Engine.Rendering;

/// <summary>The renderer of a solid primitive.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshRenderer() { }
    public MeshRenderer(MeshKind mesh, Material material) : base(mesh, material) { }
}
