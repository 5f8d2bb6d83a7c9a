using System.Numerics;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// The per-instance record of the instanced shaders: the model matrix as raylib takes it (transposed), with the
/// instance's colour in the row a model matrix always has as 0, 0, 0, 1; the vertex stage reads the colour from
/// there and puts the row back. So one instanced draw can show instances of any colour.
/// </summary>
internal static class InstanceData
{
    /// <summary>An affine model matrix (OpenGL frame, System.Numerics layout) and an RGBA colour in 0..1.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 glModel, Vector4 color)
    {
        var m = glModel;
        m.M14 = color.X; m.M24 = color.Y; m.M34 = color.Z; m.M44 = color.W;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>What the vertex stage does with a packed record: the colour, and the model matrix as raylib takes it.</summary>
    public static Matrix4x4 Unpack(in Matrix4x4 packed, out Vector4 color)
    {
        var m = packed;
        color = new Vector4(m.M41, m.M42, m.M43, m.M44);
        m.M41 = 0f; m.M42 = 0f; m.M43 = 0f; m.M44 = 1f;
        return m;
    }

    /// <summary>A quad in the mesh's x–z plane facing the viewer: x along right, its normal toward the viewer, −z along up; turned by spin (radians) about the view axis.</summary>
    public static Matrix4x4 Billboard(Vector3 centre, Vector3 right, Vector3 up, Vector3 towardViewer, float size, float spin)
    {
        float c = MathF.Cos(spin), s = MathF.Sin(spin);
        var x = (right * c + up * s) * size;
        var y = towardViewer * size;
        var z = -(up * c - right * s) * size;
        return new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, centre.X, centre.Y, centre.Z, 1f);
    }
}
