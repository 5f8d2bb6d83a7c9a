using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// Tweens of a transform's position, scale and rotation. Each targets the transform, so
/// <see cref="Tween.KillTweensOf"/> finds it and destroying the object stops it quietly.
/// Single coordinates leave the other two live (another tween or routine may move them).
/// They drive the transform directly, so starting one creates the tween alone (none with a handle: see <see cref="Tween.ToHandle"/>).
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> Move(this Transform t, Vector3 end, float duration)
        => Tween.ToChannel(t, TransformChannel.Position, end, duration).SetTarget(t);

    public static ValueTween<float> MoveX(this Transform t, float x, float duration)
        => Tween.ToChannel(t, TransformChannel.PositionX, x, duration).SetTarget(t);

    public static ValueTween<float> MoveY(this Transform t, float y, float duration)
        => Tween.ToChannel(t, TransformChannel.PositionY, y, duration).SetTarget(t);

    public static ValueTween<float> MoveZ(this Transform t, float z, float duration)
        => Tween.ToChannel(t, TransformChannel.PositionZ, z, duration).SetTarget(t);

    public static ValueTween<Vector3> LocalMove(this Transform t, Vector3 end, float duration)
        => Tween.ToChannel(t, TransformChannel.LocalPosition, end, duration).SetTarget(t);

    public static ValueTween<float> LocalMoveX(this Transform t, float x, float duration)
        => Tween.ToChannel(t, TransformChannel.LocalPositionX, x, duration).SetTarget(t);

    public static ValueTween<float> LocalMoveY(this Transform t, float y, float duration)
        => Tween.ToChannel(t, TransformChannel.LocalPositionY, y, duration).SetTarget(t);

    public static ValueTween<float> LocalMoveZ(this Transform t, float z, float duration)
        => Tween.ToChannel(t, TransformChannel.LocalPositionZ, z, duration).SetTarget(t);

    /// <summary>Local scale to the same value on every axis.</summary>
    public static ValueTween<Vector3> Scale(this Transform t, float uniform, float duration)
        => t.Scale(new Vector3(uniform), duration);

    public static ValueTween<Vector3> Scale(this Transform t, Vector3 end, float duration)
        => Tween.ToChannel(t, TransformChannel.LocalScale, end, duration).SetTarget(t);

    /// <summary>Local rotation to Euler angles (degrees), each axis the short way round.</summary>
    public static RotationTween LocalRotate(this Transform t, Vector3 endEuler, float duration)
        => RotationTween.Create(null, null, t, endEuler, duration, additive: false).SetTarget(t);

    /// <summary>Adds Euler angles (degrees) about the local axes: localRotation = start · Euler(change · ease).</summary>
    public static RotationTween LocalRotateAdd(this Transform t, Vector3 change, float duration)
        => RotationTween.Create(null, null, t, change, duration, additive: true).SetTarget(t);

    /// <summary>Punches the local scale by <paramref name="punch"/> and back to where it started.</summary>
    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => PunchTween.Create(null, null, t, punch, duration, vibrato, elasticity).SetTarget(t);
}
