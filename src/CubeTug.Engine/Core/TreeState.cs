using System.Numerics;

namespace CubeTug.Engine.Core;

/// <summary>
/// The local placements, active flags and enabled flags of an object tree as it was built, so a
/// reused tree can be put back exactly so. The root's position and rotation are left to the caller.
/// </summary>
public sealed class TreeState
{
    /// <summary>The recorded values without the objects: trees built alike share one, read only.</summary>
    public sealed class Values
    {
        internal readonly Vector3[] positions, scales;
        internal readonly Quaternion[] rotations;
        internal readonly bool[] active, enabled;

        internal Values(int transforms, int behaviours)
        {
            positions = new Vector3[transforms];
            rotations = new Quaternion[transforms];
            scales = new Vector3[transforms];
            active = new bool[transforms];
            enabled = new bool[behaviours];
        }
    }

    readonly Transform[] m_transforms;
    readonly Behaviour[] m_behaviours;
    readonly Values m_values;

    TreeState(Transform root, Values? like)
    {
        // counted first, so that each table is made once at its size: every new figure records one
        int n = 0, b = 0;
        Count(root, ref n, ref b);
        m_transforms = new Transform[n];
        m_behaviours = new Behaviour[b];
        n = 0;
        b = 0;
        Collect(root, ref n, ref b);
        if (like is not null && Matches(like))
        {
            m_values = like;
            return;
        }
        var v = m_values = new Values(n, b);
        for (int i = 0; i < n; i++)
        {
            var t = m_transforms[i];
            v.positions[i] = t.localPosition;
            v.rotations[i] = t.localRotation;
            v.scales[i] = t.localScale;
            v.active[i] = t.gameObject.activeSelf;
        }
        for (int i = 0; i < b; i++) v.enabled[i] = m_behaviours[i].enabled;
    }

    /// <summary>Records the tree as it stands now, sharing <paramref name="like"/> when every value is the same.</summary>
    public static TreeState Capture(GameObject root, Values? like = null) => new(root.transform, like);

    /// <summary>What was recorded, to share with the next tree built alike.</summary>
    public Values values => m_values;

    bool Matches(Values v)
    {
        if (v.positions.Length != m_transforms.Length || v.enabled.Length != m_behaviours.Length) return false;
        for (int i = 0; i < m_transforms.Length; i++)
        {
            var t = m_transforms[i];
            if (t.localScale != v.scales[i]) return false;
            // the root's placement and flag are the caller's, never put back
            if (i > 0 && (t.localPosition != v.positions[i] || t.localRotation != v.rotations[i] || t.gameObject.activeSelf != v.active[i])) return false;
        }
        for (int i = 0; i < m_behaviours.Length; i++)
            if (m_behaviours[i].enabled != v.enabled[i]) return false;
        return true;
    }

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
        var v = m_values;
        for (int i = 0; i < m_transforms.Length; i++)
        {
            var t = m_transforms[i];
            t.localScale = v.scales[i];
            if (i == 0) continue;
            t.localPosition = v.positions[i];
            t.localRotation = v.rotations[i];
            t.gameObject.SetActive(v.active[i]);
        }
        for (int i = 0; i < m_behaviours.Length; i++) m_behaviours[i].enabled = v.enabled[i];
    }
}
