using System.Numerics;
using CubeTug.Engine.Rendering;

namespace CubeTug.Engine.Raylib;

/// <summary>Bounding spheres of the primitive meshes as drawn (centred on the object), for culling.</summary>
internal static class MeshBounds
{
    /// <summary>The radius around the object's origin that holds the whole unscaled mesh.</summary>
    public static float Radius(MeshKind mesh) => mesh switch
    {
        MeshKind.Box => 0.8661f,          // half the diagonal of the unit cube
        MeshKind.Sphere => 0.5f,
        MeshKind.Capsule => 0.5f,
        MeshKind.Torus => 0.7f,           // outer radius 0.625
        _ => 0.7072f,                     // cylinder, cone, plane: half height or half side and radius 0.5
    };

    /// <summary>
    /// A bound on how far a model matrix stretches any direction: the root of its axes' squared lengths, which
    /// also holds under the shear a rotated child of an unevenly scaled parent gets (the longest axis alone does not).
    /// </summary>
    public static float Scale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(x + y + z);
    }
}
