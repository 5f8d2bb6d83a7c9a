using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using CubeTug.Engine.Scenes;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : ITweenLifetime
{
    // Declared in this order so that the fields a walk of the tree reads (the transform, the first
    // component, the count and the flags) come last, next to the transform's own, which is made
    // right after the object: the runtime lays references out first, in the order declared.
    public string name;
    public string tag = "Untagged";
    public Scene? scene { get; internal set; }

    // in the order they were added: most objects carry one or two, which sit in the object itself
    // (a walk of a large tree then reads no list and no array for them); a third starts the array
    Component? m_component1;
    Component?[]? m_moreComponents;
    public Transform transform { get; }
    Component? m_component0;
    int m_componentCount;
    bool m_activeSelf = true;
    internal bool m_destroyed;
    internal bool m_destroyPending;
    internal bool m_dontDestroyOnLoad;
    // place in the world's root list, -1 when parented
    internal int m_rootSlot = -1;
    // set on a tree a pool gave out
    internal ObjectPool.Record? m_pooled;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        World.Current.OnObjectCreated(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null) transform.SetParent(parent, false);
    }

    public bool IsAlive => !m_destroyed;
    public bool activeSelf => m_activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.m_activeSelf) return false;
            return true;
        }
    }

    /// <summary>Components in the order they were added; index it, do not enumerate through the interface in frame code.</summary>
    public IReadOnlyList<Component> components => new ComponentSlots(this);
    public int componentCount => m_componentCount;
    public Component GetComponentAt(int i) => ComponentAt(i);

    // every walk of the tree reads through this: kept small enough to be inlined
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Component ComponentAt(int i)
    {
        if ((uint)i >= (uint)m_componentCount) ThrowNoComponent(i);
        return i == 0 ? m_component0! : i == 1 ? m_component1! : m_moreComponents![i - 2]!;
    }

    [DoesNotReturn]
    static void ThrowNoComponent(int i) => throw new ArgumentOutOfRangeException(nameof(i), i, "no component at this index");

    void SetComponentAt(int i, Component? c)
    {
        if (i == 0) m_component0 = c;
        else if (i == 1) m_component1 = c;
        else m_moreComponents![i - 2] = c;
    }

    void AppendComponent(Component c)
    {
        int n = m_componentCount;
        if (n >= 2)
        {
            if (m_moreComponents is null) m_moreComponents = new Component?[2];
            else if (n - 2 == m_moreComponents.Length) Array.Resize(ref m_moreComponents, m_moreComponents.Length * 2);
        }
        SetComponentAt(n, c);
        m_componentCount = n + 1;
    }

    /// <summary>Takes a component out, keeping the others in order.</summary>
    internal void RemoveComponent(Component c)
    {
        int n = m_componentCount;
        int at = 0;
        while (at < n && !ReferenceEquals(ComponentAt(at), c)) at++;
        if (at == n) return;
        for (int i = at; i < n - 1; i++) SetComponentAt(i, ComponentAt(i + 1));
        SetComponentAt(n - 1, null);
        m_componentCount = n - 1;
    }

    /// <summary>Sets the flag alone, for a caller that runs the activation steps itself.</summary>
    internal void SetActiveFlag(bool value) => m_activeSelf = value;

    public void SetActive(bool value)
    {
        if (m_activeSelf == value || m_destroyed) return;
        if (value && m_pooled is { returned: true }) throw new InvalidOperationException($"'{name}' was returned to its pool: take it again instead");
        bool was = activeInHierarchy;
        m_activeSelf = value;
        bool now = activeInHierarchy;
        if (was != now) World.Current.OnHierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.gameObject = this;
        AppendComponent(component);
        World.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_componentCount; i++)
        {
            var c = ComponentAt(i);
            if (c is T t && !c.m_destroyed) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_componentCount; i++)
        {
            var c = ComponentAt(i);
            if (c is T t && !c.m_destroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var c = go.GetComponent<T>();
        if (c is not null) return c;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!includeInactive && !child.m_activeSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of a kind on this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // like the single lookup: under an inactive parent nothing counts as active
        if (!includeInactive && !activeInHierarchy) return;
        CollectInChildren(this, includeInactive, results);
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        go.GetComponents(results);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (includeInactive || child.m_activeSelf) CollectInChildren(child, includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Marks the object for destruction at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || go.m_destroyed) return;
        World.Current.MarkForDestroy(go, delay);
    }

    public static void Destroy(Component? c)
    {
        if (c is null || c.m_destroyed) return;
        World.Current.MarkForDestroy(c);
    }

    public static void DontDestroyOnLoad(GameObject go)
    {
        if (go.transform.parent is not null) go.transform.SetParent(null, true);
        go.m_dontDestroyOnLoad = true;
    }

    /// <summary>Builds a template at a place; creation and enabling run as it returns, the first-frame step before its first frame.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = World.Current;
        world.BeginConstruction();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
        }
        finally { world.EndConstruction(); }
        return go;
    }

    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        var world = World.Current;
        world.BeginConstruction();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent is not null) go.transform.SetParent(parent, false);
        }
        finally { world.EndConstruction(); }
        return go;
    }

    /// <summary>The first live active object with this name, searching from the roots.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static bool operator true(GameObject? g) => g is not null && !g.m_destroyed;
    public static bool operator false(GameObject? g) => g is null || g.m_destroyed;

    public override string ToString() => name;
}
