using System.Numerics;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// The world is left-handed (x right, y up, z forward); OpenGL is right-handed. Negating x maps
/// one onto the other: points p → S·p and directions alike, model matrices M → S·M·S with
/// S = diag(−1, 1, 1). S·M·S keeps M's determinant, so triangle winding, back-face culling and
/// normals stay right; the primitive meshes are symmetric in x, so the mirrored mesh is the same
/// mesh. The camera's position, target and up are mirrored too, so the player sees +x on the right.
/// </summary>
internal static class GlFrame
{
    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>S·M·S in System.Numerics' row-vector layout: negate the entries that mix x with y, z or w.</summary>
    public static Matrix4x4 Model(in Matrix4x4 m)
    {
        var r = m;
        r.M12 = -r.M12; r.M13 = -r.M13; r.M14 = -r.M14;
        r.M21 = -r.M21; r.M31 = -r.M31; r.M41 = -r.M41;
        return r;
    }

    /// <summary>raylib reads matrices column-major: hand it the transpose.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 glModel) => Matrix4x4.Transpose(glModel);
}
