using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Scenes;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>
/// The running world: its objects (<see cref="ObjectRegistry"/>), their lifecycle steps as they
/// happen (<see cref="Lifecycle"/>) and as they wait (<see cref="LifecycleQueue"/>), and the frame
/// order (<see cref="FrameLoop"/>).
/// </summary>
public sealed class World
{
    public static World Current { get; private set; } = new();

    readonly ObjectRegistry m_registry = new();
    readonly LifecycleQueue m_queue = new();
    readonly Lifecycle m_lifecycle;
    readonly FrameLoop m_frame;
    readonly List<Behaviour> m_scratchBehaviours = new();

    public RoutineRunner Routines { get; } = new();
    /// <summary>The built trees this world keeps for reuse.</summary>
    public ObjectPool Pool { get; }
    public PhysicsWorld Physics { get; } = new();
    public int ObjectCount => m_registry.ObjectCount;
    /// <summary>Objects created in this world so far: with <see cref="ObjectCount"/>, tells a frame that created and destroyed as many apart from a quiet one.</summary>
    public long CreatedCount => m_registry.CreatedCount;
    public bool QuitRequested { get; internal set; }

    public World()
    {
        m_lifecycle = new Lifecycle(m_registry, m_queue, Routines);
        Pool = new ObjectPool(this);
        m_frame = new FrameLoop(m_lifecycle, m_queue, m_registry, Routines, Physics, Pool);
    }

    /// <summary>Replaces the world with an empty one (start-up, tests).</summary>
    public static World Reset()
    {
        Current = new World();
        Time.Reset();
        TweenRunner.Clear();
        SceneManager.ResetState();
        return Current;
    }

    /// <summary>The root objects, in the order they became roots.</summary>
    public IReadOnlyList<GameObject> roots => m_registry.Compacted();

    /// <summary>Runs one frame of the given real length (seconds).</summary>
    public void Step(float realDelta) => m_frame.Step(realDelta);

    /// <summary>Posts work to the start of the next frame's per-frame phase.</summary>
    public void Post(Action action) => m_frame.Post(action);

    // ---- construction ----

    internal void BeginConstruction() => m_queue.constructionDepth++;
    internal void EndConstruction() => m_lifecycle.EndConstruction();

    /// <summary>Holds lifecycle steps back until the returned scope ends, so a tree can be configured first.</summary>
    public ConstructionScope Construct() { BeginConstruction(); return new ConstructionScope(this); }

    public readonly struct ConstructionScope : IDisposable
    {
        readonly World m_world;
        internal ConstructionScope(World w) { m_world = w; }
        public void Dispose() => m_world.EndConstruction();
    }

    // ---- what objects and components report ----

    internal void OnObjectCreated(GameObject go)
    {
        m_registry.AddRoot(go);
        go.scene = SceneManager.activeScene;
        m_registry.ObjectCount++;
        m_registry.CreatedCount++;
    }

    internal void OnParentChanged(Transform t, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null) m_registry.RemoveRoot(t.gameObject);
        if (newParent is null && !t.gameObject.m_destroyed) m_registry.AddRoot(t.gameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        c.m_addedOrder = ++m_registry.AddedComponentCount;
        m_lifecycle.OnComponentAdded(c);
    }
    internal void OnBehaviourEnabledChanged(Behaviour b) => m_lifecycle.OnBehaviourEnabledChanged(b);
    internal void OnHierarchyActiveChanged(GameObject go, bool active) => m_lifecycle.OnHierarchyActiveChanged(go, active);

    /// <summary>
    /// Readies an inactive tree for reuse: when next enabled, its behaviours take new places at the
    /// end of the step lists and the collider list and their first-frame steps run again, as a
    /// tree just built would. Throws for an active tree.
    /// </summary>
    public void Renew(GameObject root) => m_lifecycle.Renew(root);

    /// <summary>The behaviours in each step list, in the order they step this frame (for tests and tools).</summary>
    public void CollectStepOrder(List<Behaviour> updates, List<Behaviour> fixedSteps, List<Behaviour> lateSteps)
    {
        Collect(m_lifecycle.updates, updates);
        Collect(m_lifecycle.fixedUpdates, fixedSteps);
        Collect(m_lifecycle.lateUpdates, lateSteps);
    }

    static void Collect(StepList list, List<Behaviour> into)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] is { } b) into.Add(b);
    }

    /// <summary>
    /// Activates an inactive, renewed tree the way a build wakes: component by component in the
    /// order they were added, not in tree order, so its behaviours join the lists as a new tree's do.
    /// </summary>
    public void ActivateAsBuilt(GameObject root) => m_lifecycle.ActivateAsBuilt(root);

    // ---- destruction ----

    internal void MarkForDestroy(GameObject go, float delay) => m_queue.QueueDestroy(go, delay);
    internal void MarkForDestroy(Component c) => m_queue.componentDestroys.Add(c);

    /// <summary>Destroys at once: disabling steps, then destruction steps, children first in the tree walk.</summary>
    public void DestroyImmediate(GameObject go) => m_lifecycle.DestroyImmediate(go);

    /// <summary>Destroys every root object not kept across scene loads (used by scene loading).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = m_registry.Count - 1; i >= 0; i--)
        {
            if (i >= m_registry.Count) continue;
            var go = m_registry[i];
            if (go is not null && !go.m_dontDestroyOnLoad) DestroyImmediate(go);
        }
    }

    // ---- application events ----

    /// <summary>Sends pause (true) or resume (false) to every enabled behaviour.</summary>
    public void SendApplicationPause(bool paused)
    {
        CollectEnabled(m_scratchBehaviours);
        for (int i = 0; i < m_scratchBehaviours.Count; i++)
        {
            try { m_scratchBehaviours[i].OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e); }
        }
        m_scratchBehaviours.Clear();
    }

    /// <summary>Quit: the quit step on every enabled behaviour, then every object is destroyed.</summary>
    public void Shutdown()
    {
        CollectEnabled(m_scratchBehaviours);
        for (int i = 0; i < m_scratchBehaviours.Count; i++)
        {
            try { m_scratchBehaviours[i].OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e); }
        }
        m_scratchBehaviours.Clear();
        for (int i = m_registry.Count - 1; i >= 0; i--)
        {
            if (i >= m_registry.Count) continue;
            var go = m_registry[i];
            if (go is not null) DestroyImmediate(go);
        }
        Routines.Clear();
    }

    void CollectEnabled(List<Behaviour> into)
    {
        for (int r = 0; r < m_registry.Count; r++)
        {
            var go = m_registry[r];
            if (go is not null) Collect(go, into);
        }
    }

    static void Collect(GameObject go, List<Behaviour> into)
    {
        if (!go.activeSelf || go.m_destroyed) return;
        for (int i = 0; i < go.componentCount; i++)
            if (go.ComponentAt(i) is Behaviour b && b.m_enabledRegistered) into.Add(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, into);
    }

    // ---- finding ----

    internal GameObject? FindByName(string name)
    {
        for (int i = 0; i < m_registry.Count; i++)
        {
            var root = m_registry[i];
            if (root is null) continue;
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeSelf || go.m_destroyed) return null;
        if (go.name == name) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindIn(t.GetChild(i).gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Finds every live component of a kind, in hierarchy order, including inactive objects when asked.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < m_registry.Count; i++) m_registry[i]?.GetComponentsInChildren(includeInactive, results);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < m_registry.Count; i++)
        {
            var c = m_registry[i]?.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }
}
