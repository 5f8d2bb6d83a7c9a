using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>
/// Something attached to a scene object. Lifecycle, in order: <see cref="Awake"/> once, when the
/// object is first active in the hierarchy (at once, or after a template/scene finishes building);
/// then, for behaviours, enabling, a first-frame step, per-frame steps; <see cref="OnDestroy"/> at
/// the end of the frame the object was destroyed in.
/// </summary>
public abstract class Component : ITweenLifetime
{
    [field: KeptOnReuse] public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;
    public bool CompareTag(string t) => gameObject.tag == t;

    [KeptOnReuse] internal bool m_awakened;
    internal bool m_destroyed;
    // when it was added, counted over the world: the order a build wakes its components in
    [KeptOnReuse] internal long m_addedOrder;

    public bool IsAlive => !m_destroyed && !gameObject.m_destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public static bool operator true(Component? c) => c is not null && c.IsAlive;
    public static bool operator false(Component? c) => c is null || !c.IsAlive;
}
