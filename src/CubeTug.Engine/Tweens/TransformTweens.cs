using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// Tweens of a transform's position, scale and rotation. Each targets the transform, so
/// <see cref="Tween.KillTweensOf"/> finds it and destroying the object stops it quietly.
/// Single coordinates leave the other two live (another tween or routine may move them).
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> Move(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static ValueTween<float> MoveX(this Transform t, float x, float duration)
        => Tween.To(() => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, x, duration).SetTarget(t);

    public static ValueTween<float> MoveY(this Transform t, float y, float duration)
        => Tween.To(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, y, duration).SetTarget(t);

    public static ValueTween<float> MoveZ(this Transform t, float z, float duration)
        => Tween.To(() => t.position.Z, v => { var p = t.position; p.Z = v; t.position = p; }, z, duration).SetTarget(t);

    public static ValueTween<Vector3> LocalMove(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static ValueTween<float> LocalMoveX(this Transform t, float x, float duration)
        => Tween.To(() => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, x, duration).SetTarget(t);

    public static ValueTween<float> LocalMoveY(this Transform t, float y, float duration)
        => Tween.To(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, y, duration).SetTarget(t);

    public static ValueTween<float> LocalMoveZ(this Transform t, float z, float duration)
        => Tween.To(() => t.localPosition.Z, v => { var p = t.localPosition; p.Z = v; t.localPosition = p; }, z, duration).SetTarget(t);

    /// <summary>Local scale to the same value on every axis.</summary>
    public static ValueTween<Vector3> Scale(this Transform t, float uniform, float duration)
        => t.Scale(new Vector3(uniform), duration);

    public static ValueTween<Vector3> Scale(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>Local rotation to Euler angles (degrees), each axis the short way round.</summary>
    public static RotationTween LocalRotate(this Transform t, Vector3 endEuler, float duration)
        => Tween.ToEuler(() => t.localRotation, q => t.localRotation = q, endEuler, duration).SetTarget(t);

    /// <summary>Adds Euler angles (degrees) about the local axes: localRotation = start · Euler(change · ease).</summary>
    public static RotationTween LocalRotateAdd(this Transform t, Vector3 change, float duration)
        => Tween.AddEuler(() => t.localRotation, q => t.localRotation = q, change, duration).SetTarget(t);

    /// <summary>Punches the local scale by <paramref name="punch"/> and back to where it started.</summary>
    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);
}
