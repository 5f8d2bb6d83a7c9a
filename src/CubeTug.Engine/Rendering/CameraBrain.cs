/*
 * Each late step picks one virtual camera from a static list and eases this object's position,
 * rotation and field of view towards it. A change of choice stores the view as it stands and
 * blends from there, so switching mid-blend does not jump. With no enabled camera the view is left
 * alone.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Rendering;

/// <summary>On the main camera: follows the live virtual camera of highest priority (the newest on a tie), blending on a change.</summary>
public sealed class CameraBrain : Behaviour
{
    static readonly List<VirtualCamera> s_cameras = new();

    public float blendTime = 1.2f;
    VirtualCamera? m_current;
    Vector3 m_fromPos;
    Quaternion m_fromRot;
    float m_fromFov;
    float m_blend = 1f;
    bool m_cut;
    Camera? m_camera;

    public VirtualCamera? activeCamera => m_current;
    public bool isBlending => m_blend < 1f;

    /// <summary>At the next late step the view jumps to the live camera: a blend running or starting then ends at once.</summary>
    public void Cut() => m_cut = true;

    internal static void Register(VirtualCamera c) { if (!s_cameras.Contains(c)) s_cameras.Add(c); }
    internal static void Unregister(VirtualCamera c) => s_cameras.Remove(c);

    protected internal override void Awake() => m_camera = GetComponent<Camera>();

    VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < s_cameras.Count; i++)
        {
            var c = s_cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.m_activationOrder > best.m_activationOrder)) best = c;
        }
        return best;
    }

    protected internal override void LateUpdate()
    {
        var best = Best();
        if (best != m_current)
        {
            bool first = m_current is null;
            m_current = best;
            m_fromPos = transform.position;
            m_fromRot = transform.rotation;
            m_fromFov = m_camera?.fieldOfView ?? 60f;
            // The first camera, or one found after a spell with none, is taken at once without a
            // blend.
            m_blend = first ? 1f : 0f;
        }
        if (m_current is null) return;
        // Checked after the change above, so a blend begun in this step is cut too; with no live
        // camera the request stays pending.
        if (m_cut) { m_blend = 1f; m_cut = false; }
        // A blendTime of zero or less finishes at once, which also avoids dividing by zero.
        if (m_blend < 1f) m_blend = blendTime <= 0f ? 1f : MathF.Min(1f, m_blend + Time.deltaTime / blendTime);
        float s = m_blend;
        // Two parabolas meeting at 0.5 ease in and out: s = 0.25 gives 0.125, s = 0.75 gives
        // 0.875.
        float e = s < 0.5f ? 2f * s * s : 1f - MathF.Pow(-2f * s + 2f, 2f) / 2f;
        var target = m_current.transform;
        // The target is read afresh each step, so a moving camera is followed even after the blend
        // ends.
        transform.position = Vector3.Lerp(m_fromPos, target.position, e);
        transform.rotation = Quaternion.Slerp(m_fromRot, target.rotation, e);
        if (m_camera is not null) m_camera.fieldOfView = Mathf.LerpUnclamped(m_fromFov, m_current.fieldOfView, e);
    }
}
