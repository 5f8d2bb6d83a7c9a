using System.Numerics;

namespace CubeTug.Engine.Math;

/// <summary>Euler and look rotations in the left-handed frame (x right, y up, z forward).</summary>
public static class Rotation
{
    /// <summary>Euler degrees (z about Z, then x about X, then y about Y).</summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>
    /// Euler degrees read back, each wrapped into [0, 360). Looking straight down or up, yaw and
    /// roll turn about the same axis: the whole heading is read into y and roll is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        if (f.X * f.X + f.Z * f.Z < GimbalLock * GimbalLock)
        {
            // right stays level there: its heading is the yaw
            float heading = MathF.Atan2(-r.Z, r.X);
            return new Vector3(f.Y < 0f ? 90f : 270f, Mathf.WrapAngle(heading * Mathf.Rad2Deg), 0f);
        }
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        float x = MathF.Asin(System.Math.Clamp(-f.Y, -1f, 1f));
        float y = MathF.Atan2(f.X, f.Z);
        float z = MathF.Atan2(r.Y, u.Y);
        return new Vector3(Mathf.WrapAngle(x * Mathf.Rad2Deg), Mathf.WrapAngle(y * Mathf.Rad2Deg), Mathf.WrapAngle(z * Mathf.Rad2Deg));
    }

    // forward this close to vertical (about 0.006 degrees) carries no usable heading of its own
    const float GimbalLock = 1e-4f;

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        Vector3 xv = Vector3.Cross(up, z);
        if (xv.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: fall back to yaw/pitch, which is defined everywhere
            float yaw = MathF.Atan2(z.X, z.Z);
            float pitch = MathF.Atan2(-z.Y, MathF.Sqrt(z.X * z.X + z.Z * z.Z));
            return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        }
        Vector3 x = Vector3.Normalize(xv);
        Vector3 y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Yaw in degrees of a direction: atan2(x, z).</summary>
    public static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
}
