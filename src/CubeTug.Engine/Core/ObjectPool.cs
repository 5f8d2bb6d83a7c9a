using System.Numerics;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>
/// The world's reuse of built trees, by template: <see cref="Take(Template, Transform?)"/> gives a
/// parked tree put back as its template built it, or builds a new one; <see cref="Return"/> takes
/// a tree out of play. A taken tree is indistinguishable from a new one: it joins the step and
/// collider lists at their end, takes its first-frame step again, and every <see cref="IReusable"/>
/// component of it has prepared itself. Returning a tree twice, or switching a returned tree on, is
/// an error.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Trees kept parked per template unless <see cref="Keep"/> says otherwise.</summary>
    public const int DefaultLimit = 36;

    internal sealed class Record
    {
        internal readonly Template template;
        internal readonly TreeState built;
        internal readonly Vector3 localPosition;
        internal readonly Quaternion localRotation;
        internal bool returned;
        internal bool leaving;

        internal Record(Template template, TreeState built, Vector3 localPosition, Quaternion localRotation)
        {
            this.template = template;
            this.built = built;
            this.localPosition = localPosition;
            this.localRotation = localRotation;
        }
    }

    readonly World m_world;
    readonly Dictionary<Template, Stack<GameObject>> m_parked = new();
    readonly Dictionary<Template, int> m_limits = new();
    // trees of one template are built alike: their recorded values are shared
    readonly Dictionary<Template, TreeState.Values> m_builtValues = new();
    readonly List<IReusable> m_scratch = new();
    // a match's end sends a crowd out of play in one frame: room for them up front, not grown in play
    readonly List<GameObject> m_leaving = new(64);
    Transform? m_holder;

    internal ObjectPool(World world) { m_world = world; }

    /// <summary>Off: every tree is built new and destroyed when returned (for comparing the two).</summary>
    public bool reuse { get; set; } = true;

    /// <summary>At most <paramref name="atMost"/> trees of the template wait parked; one returned past it is destroyed (0: no reuse).</summary>
    public void Keep(Template template, int atMost) => m_limits[template] = System.Math.Max(0, atMost);

    public int LimitOf(Template template) => m_limits.TryGetValue(template, out int n) ? n : DefaultLimit;

    /// <summary>Trees of the template parked now (some may have been destroyed with their holder since).</summary>
    public int ParkedCount(Template template) => m_parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Parked trees of every template.</summary>
    public int parkedCount
    {
        get
        {
            int n = 0;
            foreach (var s in m_parked.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>
    /// Takes the tree out of play at the end of this frame, as destroying it would (just before the
    /// frame's destruction); a second call before then does nothing. Throws as <see cref="Return"/> does.
    /// </summary>
    public void ReturnAtEndOfFrame(GameObject go)
    {
        var record = go.m_pooled ?? throw new InvalidOperationException($"'{go.name}' was not taken from a pool");
        if (record.returned) throw new InvalidOperationException($"'{go.name}' was returned to its pool already");
        if (record.leaving) return;
        record.leaving = true;
        m_leaving.Add(go);
    }

    /// <summary>True from <see cref="ReturnAtEndOfFrame"/> until the frame ends.</summary>
    public static bool IsLeaving(GameObject go) => go.m_pooled is { leaving: true };

    internal void ReturnLeaving()
    {
        for (int i = 0; i < m_leaving.Count; i++)
        {
            var go = m_leaving[i];
            go.m_pooled!.leaving = false;
            if (go.IsAlive) Return(go);
        }
        m_leaving.Clear();
    }

    /// <summary>True for a tree a pool gave out.</summary>
    public static bool IsPooled(GameObject go) => go.m_pooled is not null;

    /// <summary>True while the tree waits in a pool: out of play.</summary>
    public static bool IsReturned(GameObject go) => go.m_pooled is { returned: true };

    /// <summary>A tree of the template under the parent, at the template's own local placement.</summary>
    public GameObject Take(Template template, Transform? parent)
    {
        var go = TakeParkedAfterPending(template);
        if (go is null) return Remember(template, GameObject.Instantiate(template, parent));
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = go.m_pooled!.localPosition;
        t.localRotation = go.m_pooled.localRotation;
        return Wake(go);
    }

    /// <summary>A tree of the template under the parent at a world position and rotation.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = TakeParkedAfterPending(template);
        if (go is null) return Remember(template, GameObject.Instantiate(template, position, rotation, parent));
        var t = go.transform;
        t.SetParent(parent, false);
        t.position = position;
        t.rotation = rotation;
        return Wake(go);
    }

    GameObject Remember(Template template, GameObject made)
    {
        m_builtValues.TryGetValue(template, out var like);
        var built = TreeState.Capture(made, like);
        if (like is null) m_builtValues[template] = built.values;
        made.m_pooled = new Record(template, built, made.transform.localPosition, made.transform.localRotation);
        // its place in the pool is made now: it is returned in a frame that may create nothing
        if (!m_parked.ContainsKey(template)) m_parked[template] = new Stack<GameObject>(LimitOf(template));
        return made;
    }

    GameObject? TakeParked(Template template)
    {
        if (!m_parked.TryGetValue(template, out var parked)) return null;
        while (parked.Count > 0)
        {
            var go = parked.Pop();
            // a holder destroyed with its scene takes its trees with it
            if (go.IsAlive) return go;
        }
        return null;
    }

    GameObject Wake(GameObject go)
    {
        var record = go.m_pooled!;
        record.returned = false;
        record.built.Restore();
        go.GetComponentsInChildren(true, m_scratch);
        for (int i = 0; i < m_scratch.Count; i++) m_scratch[i].PrepareForUse();
        m_scratch.Clear();
        m_world.ActivateAsBuilt(go);
        return go;
    }

    GameObject? TakeParkedAfterPending(Template template)
    {
        var go = TakeParked(template);
        if (go is null) return null;
        // a new tree's build first wakes whatever its creator's build still held back: so does this
        m_world.BeginConstruction();
        m_world.EndConstruction();
        return go;
    }

    /// <summary>
    /// Takes the tree out of play now: its reusable components free themselves, tweens on it end,
    /// it is switched off and parked, or destroyed past its template's limit. Throws for a tree this
    /// pool did not give out, or one already returned.
    /// </summary>
    public void Return(GameObject go)
    {
        var record = go.m_pooled ?? throw new InvalidOperationException($"'{go.name}' was not taken from a pool");
        if (record.returned) throw new InvalidOperationException($"'{go.name}' was returned to its pool already");
        record.returned = true;
        if (!go.IsAlive) return;
        m_parked.TryGetValue(record.template, out var parked);
        if (!reuse || parked!.Count >= LimitOf(record.template))
        {
            GameObject.Destroy(go);
            return;
        }
        go.GetComponentsInChildren(true, m_scratch);
        for (int i = 0; i < m_scratch.Count; i++) m_scratch[i].FreeAfterUse();
        m_scratch.Clear();
        for (int i = 0; i < record.built.transformCount; i++) Tween.KillTweensOf(record.built.TransformAt(i));
        go.SetActive(false);
        go.transform.SetParent(Holder(), false);
        m_world.Renew(go);
        parked!.Push(go);
    }

    /// <summary>Where parked trees wait, switched off; null until the first is parked. A scene load removes it with them.</summary>
    public Transform? holder => m_holder is not null && m_holder.gameObject.IsAlive ? m_holder : null;

    Transform Holder()
    {
        if (holder is { } h) return h;
        var go = new GameObject("Pool");
        go.SetActive(false);
        // room for a full pool up front: a child list that grows in play allocates
        go.transform.EnsureChildCapacity(256);
        return m_holder = go.transform;
    }
}
