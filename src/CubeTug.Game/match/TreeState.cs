using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Game.Match;

/// <summary>
/// The local placements, active flags and enabled flags of an object tree as it was built, so a
/// reused tree can be put back exactly so. The root's position and rotation are left to the caller.
/// </summary>
public sealed class TreeState
{
    readonly Transform[] m_transforms;
    readonly Vector3[] m_positions;
    readonly Quaternion[] m_rotations;
    readonly Vector3[] m_scales;
    readonly bool[] m_active;
    readonly Behaviour[] m_behaviours;
    readonly bool[] m_enabled;

    TreeState(Transform root)
    {
        // counted first, so that each table is made once at its size: every new figure records one
        int n = 0, b = 0;
        Count(root, ref n, ref b);
        m_transforms = new Transform[n];
        m_behaviours = new Behaviour[b];
        n = 0;
        b = 0;
        Collect(root, ref n, ref b);
        m_positions = new Vector3[n];
        m_rotations = new Quaternion[n];
        m_scales = new Vector3[n];
        m_active = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var t = m_transforms[i];
            m_positions[i] = t.localPosition;
            m_rotations[i] = t.localRotation;
            m_scales[i] = t.localScale;
            m_active[i] = t.gameObject.activeSelf;
        }
        m_enabled = new bool[b];
        for (int i = 0; i < b; i++) m_enabled[i] = m_behaviours[i].enabled;
    }

    /// <summary>Records the tree as it stands now.</summary>
    public static TreeState Capture(GameObject root) => new(root.transform);

    static void Count(Transform t, ref int transforms, ref int behaviours)
    {
        transforms++;
        var go = t.gameObject;
        for (int i = 0; i < go.componentCount; i++)
            if (go.GetComponentAt(i) is Behaviour) behaviours++;
        for (int i = 0; i < t.childCount; i++) Count(t.GetChild(i), ref transforms, ref behaviours);
    }

    // the same walk as the count, in the same order: parents before their children
    void Collect(Transform t, ref int transforms, ref int behaviours)
    {
        m_transforms[transforms++] = t;
        var go = t.gameObject;
        for (int i = 0; i < go.componentCount; i++)
            if (go.GetComponentAt(i) is Behaviour behaviour) m_behaviours[behaviours++] = behaviour;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), ref transforms, ref behaviours);
    }

    /// <summary>Number of transforms recorded, the root first.</summary>
    public int transformCount => m_transforms.Length;

    /// <summary>A recorded transform by its index.</summary>
    public Transform TransformAt(int index) => m_transforms[index];

    /// <summary>Puts every recorded value back; the root keeps its position, rotation and active flag.</summary>
    public void Restore()
    {
        for (int i = 0; i < m_transforms.Length; i++)
        {
            var t = m_transforms[i];
            t.localScale = m_scales[i];
            if (i == 0) continue;
            t.localPosition = m_positions[i];
            t.localRotation = m_rotations[i];
            t.gameObject.SetActive(m_active[i]);
        }
        for (int i = 0; i < m_behaviours.Length; i++) m_behaviours[i].enabled = m_enabled[i];
    }
}
