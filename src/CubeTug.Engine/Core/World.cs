using System.Reflection;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Scenes;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>
/// The running world: every scene object, the step lists and the frame order.
/// Frame: first-frame steps → fixed steps from the accumulator (triggers after each) → per-frame
/// steps → routines → tweens → late steps → end-of-frame destruction and scene loads.
/// Within a phase, components run in creation order.
/// </summary>
public sealed class World
{
    public static World Current { get; private set; } = new();

    readonly List<GameObject> m_roots = new();
    readonly List<Behaviour?> m_updates = new();
    readonly List<Behaviour?> m_fixedUpdates = new();
    readonly List<Behaviour?> m_lateUpdates = new();
    readonly List<Behaviour> m_pendingStarts = new();
    readonly List<Component> m_pendingAwake = new();
    readonly List<GameObject> m_destroyQueue = new();
    readonly List<Component> m_componentDestroyQueue = new();
    readonly List<(GameObject go, double at)> m_delayedDestroys = new();
    readonly List<Action> m_posted = new();
    readonly List<Action> m_postedRunning = new();
    readonly List<Behaviour> m_scratchBehaviours = new();
    int m_constructionDepth;
    bool m_listsDirty;
    double m_fixedAccumulator;

    public RoutineRunner Routines { get; } = new();
    public PhysicsWorld Physics { get; } = new();
    public int ObjectCount { get; private set; }
    /// <summary>Objects created in this world so far: with <see cref="ObjectCount"/>, tells a frame that created and destroyed as many apart from a quiet one.</summary>
    public long CreatedCount { get; private set; }
    public bool QuitRequested { get; internal set; }

    /// <summary>Replaces the world with an empty one (start-up, tests).</summary>
    public static World Reset()
    {
        Current = new World();
        Time.Reset();
        TweenRunner.Clear();
        SceneManager.ResetState();
        return Current;
    }

    public IReadOnlyList<GameObject> roots => m_roots;

    // ---- construction ----

    internal void BeginConstruction() => m_constructionDepth++;

    internal void EndConstruction()
    {
        if (--m_constructionDepth > 0) return;
        // awaken in creation order; awakening may create more objects, which join the end of the list
        for (int i = 0; i < m_pendingAwake.Count; i++)
        {
            var c = m_pendingAwake[i];
            if (!c.m_awakened && !c.m_destroyed && c.gameObject.activeInHierarchy) Awaken(c);
        }
        m_pendingAwake.Clear();
    }

    /// <summary>Holds lifecycle steps back until the returned scope ends, so a tree can be configured first.</summary>
    public ConstructionScope Construct() { BeginConstruction(); return new ConstructionScope(this); }

    public readonly struct ConstructionScope : IDisposable
    {
        readonly World m_world;
        internal ConstructionScope(World w) { m_world = w; }
        public void Dispose() => m_world.EndConstruction();
    }

    internal void OnObjectCreated(GameObject go)
    {
        m_roots.Add(go);
        go.scene = SceneManager.activeScene;
        ObjectCount++;
        CreatedCount++;
    }

    internal void OnParentChanged(Transform t, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null) m_roots.Remove(t.gameObject);
        if (newParent is null && !t.gameObject.m_destroyed) m_roots.Add(t.gameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        if (m_constructionDepth > 0) { m_pendingAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Awaken(c);
    }

    void Awaken(Component c)
    {
        c.m_awakened = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e); }
        if (c is Behaviour b && b.enabled && !c.m_destroyed && c.gameObject.activeInHierarchy) Enable(b);
    }

    void Enable(Behaviour b)
    {
        if (b.m_enabledRegistered) return;
        b.m_enabledRegistered = true;
        var steps = StepsOf(b.GetType());
        if ((steps & Steps.Update) != 0) m_updates.Add(b);
        if ((steps & Steps.Fixed) != 0) m_fixedUpdates.Add(b);
        if ((steps & Steps.Late) != 0) m_lateUpdates.Add(b);
        if (!b.m_started && !b.m_startPending) { b.m_startPending = true; m_pendingStarts.Add(b); }
        try { b.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Disable(Behaviour b)
    {
        if (!b.m_enabledRegistered) return;
        b.m_enabledRegistered = false;
        Unlist(m_updates, b);
        Unlist(m_fixedUpdates, b);
        Unlist(m_lateUpdates, b);
        try { b.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Unlist(List<Behaviour?> list, Behaviour b)
    {
        int i = list.IndexOf(b);
        if (i >= 0) { list[i] = null; m_listsDirty = true; }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.m_awakened || b.m_destroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) Enable(b); else Disable(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (m_constructionDepth > 0 && active) { CollectPending(go); return; }
        if (!active) Routines.StopAllOn(go);
        for (int i = 0; i < go.m_components.Count; i++)
        {
            var c = go.m_components[i];
            if (c.m_destroyed) continue;
            if (active)
            {
                if (!c.m_awakened) Awaken(c);
                else if (c is Behaviour b && b.enabled) Enable(b);
            }
            else if (c is Behaviour b && b.m_enabledRegistered) Disable(b);
            if (go.m_destroyed) return;
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) OnHierarchyActiveChanged(child, active);
        }
    }

    void CollectPending(GameObject go)
    {
        for (int i = 0; i < go.m_components.Count; i++)
            if (!go.m_components[i].m_awakened) m_pendingAwake.Add(go.m_components[i]);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) CollectPending(t.GetChild(i).gameObject);
    }

    // ---- destruction ----

    internal void MarkForDestroy(GameObject go, float delay)
    {
        if (delay > 0f) { m_delayedDestroys.Add((go, Time.s_time + delay)); return; }
        if (go.m_destroyPending) return;
        go.m_destroyPending = true;
        m_destroyQueue.Add(go);
    }

    internal void MarkForDestroy(Component c) => m_componentDestroyQueue.Add(c);

    /// <summary>Destroys at once: disabling steps, then destruction steps, children first in the tree walk.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.m_destroyed) return;
        if (go.activeInHierarchy) DisableTree(go);
        DestroyTree(go);
        if (go.transform.parent is not null)
        {
            go.transform.SetParent(null, false);
        }
        m_roots.Remove(go);
    }

    void DisableTree(GameObject go)
    {
        Routines.StopAllOn(go);
        for (int i = 0; i < go.m_components.Count; i++)
            if (go.m_components[i] is Behaviour b && b.m_enabledRegistered) Disable(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) DisableTree(t.GetChild(i).gameObject);
    }

    void DestroyTree(GameObject go)
    {
        go.m_destroyed = true;
        ObjectCount--;
        Routines.StopAllOn(go);
        for (int i = 0; i < go.m_components.Count; i++)
        {
            var c = go.m_components[i];
            if (c.m_destroyed) continue;
            if (c.m_awakened)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
            c.m_destroyed = true;
            if (c is Behaviour b) RemovePendingStart(b);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DestroyTree(t.GetChild(i).gameObject);
    }

    void RemovePendingStart(Behaviour b)
    {
        if (!b.m_startPending) return;
        b.m_startPending = false;
        m_pendingStarts.Remove(b);
    }

    void DestroyComponent(Component c)
    {
        if (c.m_destroyed) return;
        if (c is Behaviour b)
        {
            if (b.m_enabledRegistered) Disable(b);
            Routines.StopAll(b);
            RemovePendingStart(b);
        }
        if (c.m_awakened)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
        c.m_destroyed = true;
        c.gameObject.m_components.Remove(c);
    }

    void ProcessDestroys()
    {
        for (int i = 0; i < m_delayedDestroys.Count; i++)
        {
            var (go, at) = m_delayedDestroys[i];
            if (go.m_destroyed) { m_delayedDestroys.RemoveAt(i--); continue; }
            if (Time.s_time >= at - 1e-6) { MarkForDestroy(go, 0f); m_delayedDestroys.RemoveAt(i--); }
        }
        for (int i = 0; i < m_componentDestroyQueue.Count; i++) DestroyComponent(m_componentDestroyQueue[i]);
        m_componentDestroyQueue.Clear();
        // destruction steps may destroy more; those go in the same pass
        for (int i = 0; i < m_destroyQueue.Count; i++)
        {
            var go = m_destroyQueue[i];
            if (!go.m_destroyed) DestroyImmediate(go);
        }
        m_destroyQueue.Clear();
    }

    // ---- frame ----

    /// <summary>Posts work to the start of the next frame's per-frame phase.</summary>
    public void Post(Action action) => m_posted.Add(action);

    /// <summary>Runs one frame of the given real length (seconds).</summary>
    public void Step(float realDelta)
    {
        Time.frameCount++;
        float unscaled = MathF.Min(MathF.Max(realDelta, 0f), Time.maximumDeltaTime);
        Time.s_realtime += MathF.Max(realDelta, 0f);
        Time.unscaledDeltaTime = unscaled;
        Time.s_unscaledTime += unscaled;
        float scaled = unscaled * Time.timeScale;
        Time.deltaTime = scaled;
        double frameTime = Time.s_time + scaled;

        RunPendingStarts();

        // fixed steps: time reads as fixed time inside them
        m_fixedAccumulator += scaled;
        double fixedDelta = Time.fixedDeltaTime;
        while (fixedDelta > 0 && m_fixedAccumulator >= fixedDelta - 1e-6)
        {
            Time.inFixedTimeStep = true;
            Time.s_fixedTime += fixedDelta;
            Time.s_time = Time.s_fixedTime;
            Time.deltaTime = (float)fixedDelta;
            RunList(m_fixedUpdates, Steps.Fixed);
            Physics.DetectTriggers();
            m_fixedAccumulator -= fixedDelta;
        }
        Time.inFixedTimeStep = false;
        Time.s_time = frameTime;
        Time.deltaTime = scaled;

        if (m_posted.Count > 0)
        {
            m_postedRunning.AddRange(m_posted);
            m_posted.Clear();
            for (int i = 0; i < m_postedRunning.Count; i++)
            {
                try { m_postedRunning[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
            m_postedRunning.Clear();
        }

        RunList(m_updates, Steps.Update);
        Routines.ResumeAll();
        TweenRunner.Update(scaled, unscaled);
        RunList(m_lateUpdates, Steps.Late);
        ProcessDestroys();
        SceneManager.ProcessPendingLoad();
        if (m_listsDirty) CompactLists();
    }

    void RunPendingStarts()
    {
        // starts may create objects whose starts then run in the same pass
        for (int i = 0; i < m_pendingStarts.Count; i++)
        {
            var b = m_pendingStarts[i];
            b.m_startPending = false;
            if (b.m_started || b.m_destroyed || !b.m_enabledRegistered) continue;
            RunStart(b);
        }
        m_pendingStarts.Clear();
    }

    static void RunStart(Behaviour b)
    {
        b.m_started = true;
        try { b.Start(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void RunList(List<Behaviour?> list, Steps step)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.m_enabledRegistered) continue;
            if (!b.m_started)
            {
                b.m_startPending = false;
                RunStart(b);
                if (!b.m_enabledRegistered) continue;
            }
            try
            {
                switch (step)
                {
                    case Steps.Update: b.Update(); break;
                    case Steps.Fixed: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void CompactLists()
    {
        m_updates.RemoveAll(static b => b is null);
        m_fixedUpdates.RemoveAll(static b => b is null);
        m_lateUpdates.RemoveAll(static b => b is null);
        m_listsDirty = false;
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
        for (int i = m_roots.Count - 1; i >= 0; i--)
        {
            if (i < m_roots.Count) DestroyImmediate(m_roots[i]);
        }
        Routines.Clear();
    }

    void CollectEnabled(List<Behaviour> into)
    {
        for (int r = 0; r < m_roots.Count; r++) Collect(m_roots[r], into);
    }

    static void Collect(GameObject go, List<Behaviour> into)
    {
        if (!go.activeSelf || go.m_destroyed) return;
        for (int i = 0; i < go.m_components.Count; i++)
            if (go.m_components[i] is Behaviour b && b.m_enabledRegistered) into.Add(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, into);
    }

    /// <summary>Destroys every root object not kept across scene loads (used by scene loading).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = m_roots.Count - 1; i >= 0; i--)
        {
            if (i >= m_roots.Count) continue;
            var go = m_roots[i];
            if (!go.m_dontDestroyOnLoad) DestroyImmediate(go);
        }
    }

    internal GameObject? FindByName(string name)
    {
        for (int i = 0; i < m_roots.Count; i++)
        {
            var found = FindIn(m_roots[i], name);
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
        for (int i = 0; i < m_roots.Count; i++) m_roots[i].GetComponentsInChildren(includeInactive, results);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < m_roots.Count; i++)
        {
            var c = m_roots[i].GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    // ---- which steps a type has ----

    [Flags]
    enum Steps { None = 0, Update = 1, Fixed = 2, Late = 4 }

    static readonly Dictionary<Type, Steps> s_steps = new();

    static Steps StepsOf(Type t)
    {
        lock (s_steps)
        {
            if (s_steps.TryGetValue(t, out var s)) return s;
            s = Steps.None;
            if (Overrides(t, nameof(Behaviour.Update))) s |= Steps.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) s |= Steps.Fixed;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) s |= Steps.Late;
            s_steps[t] = s;
            return s;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
