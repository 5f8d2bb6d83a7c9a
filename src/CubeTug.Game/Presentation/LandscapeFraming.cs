using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>
/// On the menu's and match's view: in a landscape window it turns down and narrows so the arena, from the
/// near dock's front to the far dock's figures, fills most of the window's height. A portrait window keeps
/// the view as placed; between square and <see cref="FullAspect"/> the two blend, so a resize never jumps.
/// </summary>
public sealed class LandscapeFraming : Behaviour
{
    /// <summary>The share of the window's height the arena's span takes once the window is wide enough.</summary>
    public const float HeightShare = 0.88f;
    /// <summary>The width-to-height ratio from which the arena is framed to the height alone.</summary>
    public const float FullAspect = 1.5f;

    public Vector3 nearLow;
    public Vector3 farHigh;

    VirtualCamera m_camera = null!;
    Vector3 m_portraitTarget;
    float m_portraitFov;
    int m_width = -1, m_height = -1;

    /// <summary>Puts the framing on a placed view; <paramref name="target"/> is the point the portrait view looks at.</summary>
    public static LandscapeFraming Add(VirtualCamera camera, Vector3 target, Vector3 nearLow, Vector3 farHigh)
    {
        var framing = camera.gameObject.AddComponent<LandscapeFraming>();
        framing.m_camera = camera;
        framing.m_portraitTarget = target;
        framing.m_portraitFov = camera.fieldOfView;
        framing.nearLow = nearLow;
        framing.farHigh = farHigh;
        framing.Apply();
        return framing;
    }

    // before the camera brain's late step reads the view
    protected override void Update() => Apply();

    void Apply()
    {
        if (Screen.width == m_width && Screen.height == m_height) return;
        m_width = Screen.width; m_height = Screen.height;
        float aspect = m_height <= 0 ? 1f : m_width / (float)m_height;
        float t = Mathf.Clamp01((aspect - 1f) / (FullAspect - 1f));
        var position = transform.position;
        if (t <= 0f)
        {
            transform.LookAt(m_portraitTarget);
            m_camera.fieldOfView = m_portraitFov;
            return;
        }
        // the pitch halfway between the two edges puts them symmetric about the centre, so the share is exact
        float portraitPitch = PitchTo(position, m_portraitTarget);
        float nearPitch = PitchTo(position, nearLow), farPitch = PitchTo(position, farHigh);
        float framedPitch = (nearPitch + farPitch) * 0.5f;
        float half = MathF.Abs(nearPitch - farPitch) * 0.5f;
        float framedFov = 2f * MathF.Atan(MathF.Tan(half) / HeightShare) * Mathf.Rad2Deg;
        float pitch = Mathf.LerpUnclamped(portraitPitch, framedPitch, t);
        var flat = new Vector3(m_portraitTarget.X - position.X, 0f, m_portraitTarget.Z - position.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        transform.LookAt(position + flat * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch));
        m_camera.fieldOfView = Mathf.LerpUnclamped(m_portraitFov, framedFov, t);
    }

    // the angle below the horizontal at which a point is seen from a place
    static float PitchTo(Vector3 from, Vector3 point)
    {
        var d = point - from;
        return MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
    }
}
