/*
 * Places an object in a tree of transforms and converts between its local values and world space.
 * Only local position, rotation and scale are stored as truth: world setters convert through the
 * parent and write the local ones, and each local write marks the node and its subtree dirty. The
 * matrix is rebuilt on the next read, recursing up through dirty parents, while world rotation and
 * lossy scale are worked out from the chain at every read. SetParent relinks the two child arrays,
 * then tells World.Current, which keeps the root list and runs the enabling or disabling steps.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>Position, rotation and scale in a parent chain; the world matrix is cached until something above changes.</summary>
public sealed class Transform : ITweenLifetime
{
    public GameObject gameObject { get; }
    Transform? m_parent;
    // in sibling order; most transforms are leaves, which share this empty array until their first child
    static readonly Transform[] s_noChildren = Array.Empty<Transform>();
    Transform[] m_children = s_noChildren;
    /// <summary>
    /// Children fill the slots below this count; the array may be longer, with null in the free
    /// slots, so searches are bounded by the count and not the length.
    /// </summary>
    int m_childCount;
    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.Identity;
    Vector3 m_localScale = Vector3.One;
    Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// A dirty node has only dirty descendants, since reading a matrix cleans the whole chain above
    /// it. DirtyChildren relies on this to stop early.
    /// </summary>
    bool m_dirty = true;

    internal Transform(GameObject go) { gameObject = go; }

    public bool IsAlive => !gameObject.m_destroyed;
    public string name => gameObject.name;

    public Transform? parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    public int childCount => m_childCount;

    /// <summary>Makes room for <paramref name="capacity"/> children, so parenting that many later allocates nothing.</summary>
    public void EnsureChildCapacity(int capacity)
    {
        // Only ever grows the array; a capacity at or below the present length does nothing.
        if (capacity > m_children.Length) Array.Resize(ref m_children, capacity);
    }

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)m_childCount) ThrowNoChild(index);
        return m_children[index];
    }

    [DoesNotReturn]
    static void ThrowNoChild(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "no child at this index");

    public int GetSiblingIndex() => m_parent is null ? 0 : Array.IndexOf(m_parent.m_children, this, 0, m_parent.m_childCount);

    public void SetAsLastSibling()
    {
        if (m_parent is null) return;
        var p = m_parent;
        int at = Array.IndexOf(p.m_children, this, 0, p.m_childCount);
        // Closes the gap, then the freed last slot takes this one: moving B in A B C D copies two
        // items, giving A C D D, then A C D B.
        Array.Copy(p.m_children, at + 1, p.m_children, at, p.m_childCount - at - 1);
        p.m_children[p.m_childCount - 1] = this;
    }

    public void SetAsFirstSibling()
    {
        if (m_parent is null) return;
        var p = m_parent;
        int at = Array.IndexOf(p.m_children, this, 0, p.m_childCount);
        Array.Copy(p.m_children, 0, p.m_children, 1, at);
        p.m_children[0] = this;
    }

    void AddChild(Transform child)
    {
        // room for four first, then doubling
        if (m_childCount == m_children.Length) Array.Resize(ref m_children, m_childCount == 0 ? 4 : m_childCount * 2);
        m_children[m_childCount++] = child;
    }

    void RemoveChild(Transform child)
    {
        // the newest children are the ones most often taken away: look from the end
        int at = Array.LastIndexOf(m_children, child, m_childCount - 1, m_childCount);
        m_childCount--;
        // The count is already lowered, so it gives the number of items after the gap: removing
        // index 1 of 4 copies 3 - 1 = 2.
        Array.Copy(m_children, at + 1, m_children, at, m_childCount - at);
        m_children[m_childCount] = null!;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, sibling order included.
        if (newParent == m_parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too, and it
        // throws before any link has changed.
        for (var t = newParent; t is not null; t = t.m_parent)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own descendant.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // World values depend on the parent chain, so they must be read before the links change.
        if (worldPositionStays) { pos = position; rot = rotation; scale = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var old = m_parent;
        old?.RemoveChild(this);
        m_parent = newParent;
        newParent?.AddChild(this);
        World.Current.OnParentChanged(this, old, newParent);
        // The cached matrices of this subtree still include the old parent, and with
        // worldPositionStays false no setter below would mark them.
        MarkDirty();

        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            if (newParent is null) localScale = scale;
            else
            {
                var ps = newParent.lossyScale;
                // Per axis, a world scale of 2 under a parent scale of 4 becomes a local 0.5.
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }

        bool nowActive = gameObject.activeInHierarchy;
        // DestroyImmediate detaches its object after marking it destroyed, and that must not run
        // enabling or disabling steps again.
        if (wasActive != nowActive && gameObject.activeSelf && !gameObject.m_destroyed) World.Current.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public Vector3 localPosition
    {
        get => m_localPosition;
        set { m_localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => m_localRotation;
        set { m_localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => m_localScale;
        set { m_localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(m_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (m_dirty)
            {
                var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
                // Row-vector order: the local transform applies first, then the parent's.
                m_localToWorld = m_parent is null ? local : local * m_parent.localToWorldMatrix;
                m_dirty = false;
            }
            return m_localToWorld;
        }
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; identity is returned then.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (m_parent is null) localPosition = value;
            else localPosition = Vector3.Transform(value, m_parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        // Composed from rotations alone, so scale never enters; normalizing keeps rounding from
        // building up along the chain.
        get => m_parent is null ? m_localRotation : Quaternion.Normalize(m_parent.rotation * m_localRotation);
        set => localRotation = m_parent is null ? value : Quaternion.Inverse(m_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = m_localScale;
            // A plain product of local scales that ignores rotation, so it can differ from the
            // matrix's scale under a rotated, unevenly scaled parent.
            for (var p = m_parent; p is not null; p = p.m_parent) s *= p.m_localScale;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so unlike TransformPoint neither position nor scale affects the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>Moves by a world offset.</summary>
    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Turns so that forward points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // kept.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first sibling of that name without backtracking: for "a/b", if the first
            // "a" has no "b", the result is null even when a second "a" has one.
            for (int i = 0; i < t.m_childCount; i++)
                if (t.m_children[i].name == part) { next = t.m_children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    void MarkDirty()
    {
        if (m_dirty) { DirtyChildren(); return; }
        m_dirty = true;
        DirtyChildren();
    }

    void DirtyChildren()
    {
        for (int i = 0; i < m_childCount; i++)
        {
            var c = m_children[i];
            if (!c.m_dirty) { c.m_dirty = true; c.DirtyChildren(); }
        }
    }

    public override string ToString() => name;
}
