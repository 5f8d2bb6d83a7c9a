using System.Numerics;
using System.Runtime.CompilerServices;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// What a transform tween drives. Transform tweens read and write through this instead of a
/// getter and setter pair, so starting one creates the tween object only: no closure, no delegates.
/// </summary>
internal enum TransformChannel : byte
{
    None,
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScale,
}

internal static class TransformChannels
{
    /// <summary>True when <paramref name="c"/> carries one coordinate (a float tween), false for a Vector3.</summary>
    internal static bool IsScalar(TransformChannel c) => c is TransformChannel.PositionX or TransformChannel.PositionY or TransformChannel.PositionZ
        or TransformChannel.LocalPositionX or TransformChannel.LocalPositionY or TransformChannel.LocalPositionZ;

    // T is float for the scalar channels and Vector3 for the others; the factories guarantee it
    internal static T Read<T>(Transform t, TransformChannel c) where T : struct
    {
        if (IsScalar(c))
        {
            float f = c switch
            {
                TransformChannel.PositionX => t.position.X,
                TransformChannel.PositionY => t.position.Y,
                TransformChannel.PositionZ => t.position.Z,
                TransformChannel.LocalPositionX => t.localPosition.X,
                TransformChannel.LocalPositionY => t.localPosition.Y,
                _ => t.localPosition.Z,
            };
            return Unsafe.As<float, T>(ref f);
        }
        Vector3 v = c switch
        {
            TransformChannel.Position => t.position,
            TransformChannel.LocalPosition => t.localPosition,
            _ => t.localScale,
        };
        return Unsafe.As<Vector3, T>(ref v);
    }

    internal static void Write<T>(Transform t, TransformChannel c, T value) where T : struct
    {
        if (IsScalar(c))
        {
            float f = Unsafe.As<T, float>(ref value);
            Vector3 p;
            switch (c)
            {
                case TransformChannel.PositionX: p = t.position; p.X = f; t.position = p; break;
                case TransformChannel.PositionY: p = t.position; p.Y = f; t.position = p; break;
                case TransformChannel.PositionZ: p = t.position; p.Z = f; t.position = p; break;
                case TransformChannel.LocalPositionX: p = t.localPosition; p.X = f; t.localPosition = p; break;
                case TransformChannel.LocalPositionY: p = t.localPosition; p.Y = f; t.localPosition = p; break;
                default: p = t.localPosition; p.Z = f; t.localPosition = p; break;
            }
            return;
        }
        var v = Unsafe.As<T, Vector3>(ref value);
        switch (c)
        {
            case TransformChannel.Position: t.position = v; break;
            case TransformChannel.LocalPosition: t.localPosition = v; break;
            default: t.localScale = v; break;
        }
    }
}
