using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>Position, rotation and scale in a parent chain; the world matrix is cached until something above changes.</summary>
public sealed class Transform : ITweenLifetime
{
    public GameObject gameObject { get; }
    Transform? m_parent;
    // most transforms are leaves: they share this empty list (never added to) until their first child
    static readonly List<Transform> s_noChildren = new(0);
    List<Transform> m_children = s_noChildren;
    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.Identity;
    Vector3 m_localScale = Vector3.One;
    Matrix4x4 m_localToWorld = Matrix4x4.Identity;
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

    public int childCount => m_children.Count;

    /// <summary>Makes room for <paramref name="capacity"/> children, so parenting that many later allocates nothing.</summary>
    public void EnsureChildCapacity(int capacity)
    {
        if (capacity <= m_children.Capacity) return;
        if (ReferenceEquals(m_children, s_noChildren)) m_children = new List<Transform>(capacity);
        else m_children.EnsureCapacity(capacity);
    }
    public Transform GetChild(int index) => m_children[index];
    public int GetSiblingIndex() => m_parent is null ? 0 : m_parent.m_children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (m_parent is null) return;
        m_parent.m_children.Remove(this);
        m_parent.m_children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (m_parent is null) return;
        m_parent.m_children.Remove(this);
        m_parent.m_children.Insert(0, this);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == m_parent) return;
        for (var t = newParent; t is not null; t = t.m_parent)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own descendant.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = position; rot = rotation; scale = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var old = m_parent;
        // the newest children are the ones most often taken away: look from the end
        if (old is not null) old.m_children.RemoveAt(old.m_children.LastIndexOf(this));
        m_parent = newParent;
        if (newParent is not null)
        {
            if (ReferenceEquals(newParent.m_children, s_noChildren)) newParent.m_children = new List<Transform>(4);
            newParent.m_children.Add(this);
        }
        World.Current.OnParentChanged(this, old, newParent);
        MarkDirty();

        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            if (newParent is null) localScale = scale;
            else
            {
                var ps = newParent.lossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }

        bool nowActive = gameObject.activeInHierarchy;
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
                m_localToWorld = m_parent is null ? local : local * m_parent.localToWorldMatrix;
                m_dirty = false;
            }
            return m_localToWorld;
        }
    }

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
            for (var p = m_parent; p is not null; p = p.m_parent) s *= p.m_localScale;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>Moves by a world offset.</summary>
    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Turns so that forward points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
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
            for (int i = 0; i < t.m_children.Count; i++)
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
        for (int i = 0; i < m_children.Count; i++)
        {
            var c = m_children[i];
            if (!c.m_dirty) { c.m_dirty = true; c.DirtyChildren(); }
        }
    }

    public override string ToString() => name;
}
