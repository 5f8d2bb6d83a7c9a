using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Routines;

namespace CubeTug.Engine.Core;

/// <summary>
/// The lifecycle steps as they happen: creation, enabling and disabling, activation, destruction.
/// Every step is constant time per component (lists are left through the places their members
/// keep), so a tree is built, switched or destroyed in time linear in its size; a tree taken back
/// for reuse is woken in build order, a sort of its components that are nearly in order already.
/// </summary>
internal sealed class Lifecycle
{
    readonly ObjectRegistry m_registry;
    readonly LifecycleQueue m_queue;
    readonly RoutineRunner m_routines;
    internal readonly StepList updates = new(StepPhase.Update);
    internal readonly StepList fixedUpdates = new(StepPhase.Fixed);
    internal readonly StepList lateUpdates = new(StepPhase.Late);

    internal Lifecycle(ObjectRegistry registry, LifecycleQueue queue, RoutineRunner routines)
    {
        m_registry = registry;
        m_queue = queue;
        m_routines = routines;
    }

    // ---- creation and enabling ----

    internal void EndConstruction()
    {
        if (--m_queue.constructionDepth > 0) return;
        // awaken in creation order; awakening may create more objects, which join the end of the list
        var pending = m_queue.pendingAwake;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.m_awakened && !c.m_destroyed && c.gameObject.activeInHierarchy) Awaken(c);
        }
        pending.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (m_queue.constructionDepth > 0) { m_queue.pendingAwake.Add(c); return; }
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
        // a behaviour joins its phases once, when first enabled, and keeps that place while
        // switched off and on again, so the order within a phase stays creation order
        if (!b.m_listed)
        {
            b.m_listed = true;
            var steps = StepPhases.Of(b.GetType());
            if ((steps & StepPhase.Update) != 0) updates.Add(b);
            if ((steps & StepPhase.Fixed) != 0) fixedUpdates.Add(b);
            if ((steps & StepPhase.Late) != 0) lateUpdates.Add(b);
        }
        m_queue.QueueStart(b);
        try { b.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Disable(Behaviour b)
    {
        if (!b.m_enabledRegistered) return;
        b.m_enabledRegistered = false;
        try { b.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Unlist(Behaviour b)
    {
        b.m_listed = false;
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.m_awakened || b.m_destroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) Enable(b); else Disable(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (m_queue.constructionDepth > 0 && active) { CollectPending(go); return; }
        if (!active) m_routines.StopAllOn(go);
        for (int i = 0; i < go.componentCount; i++)
        {
            var c = go.ComponentAt(i);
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
        for (int i = 0; i < go.componentCount; i++)
            if (!go.ComponentAt(i).m_awakened) m_queue.pendingAwake.Add(go.ComponentAt(i));
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) CollectPending(t.GetChild(i).gameObject);
    }

    // ---- reuse ----

    /// <summary>
    /// An inactive tree's behaviours leave their step lists and their first-frame step, and its
    /// colliders their identity, so that when it is next enabled it joins every list at the end and
    /// starts again as a tree just built does. Creation steps are the reuser's to run again.
    /// </summary>
    internal void Renew(GameObject go)
    {
        if (go.m_destroyed) return;
        if (go.activeInHierarchy) throw new InvalidOperationException($"'{go.name}' is active: only a tree out of play can be renewed");
        RenewTree(go);
    }

    readonly List<Component> m_waking = new();

    internal void ActivateAsBuilt(GameObject go)
    {
        if (go.m_destroyed || go.activeSelf) return;
        go.SetActiveFlag(true);
        if (!go.activeInHierarchy) return;
        var waking = m_waking;
        int from = waking.Count;
        CollectActive(go, waking);
        // by the order they were added: few, and nearly in that order already
        for (int i = from + 1; i < waking.Count; i++)
        {
            var c = waking[i];
            int j = i - 1;
            while (j >= from && waking[j].m_addedOrder > c.m_addedOrder) { waking[j + 1] = waking[j]; j--; }
            waking[j + 1] = c;
        }
        for (int i = from; i < waking.Count; i++)
        {
            var c = waking[i];
            // an earlier component's step may have switched this one's object off or destroyed it
            if (c.m_destroyed || !c.gameObject.activeInHierarchy) continue;
            // inside a build, creation waits for the build as usual; the rest is enabled at once
            if (!c.m_awakened) { if (m_queue.constructionDepth > 0) m_queue.pendingAwake.Add(c); else Awaken(c); }
            else if (c is Behaviour b && b.enabled) Enable(b);
        }
        waking.RemoveRange(from, waking.Count - from);
    }

    static void CollectActive(GameObject go, List<Component> into)
    {
        for (int i = 0; i < go.componentCount; i++)
            if (!go.ComponentAt(i).m_destroyed) into.Add(go.ComponentAt(i));
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) CollectActive(t.GetChild(i).gameObject, into);
    }

    void RenewTree(GameObject go)
    {
        for (int i = 0; i < go.componentCount; i++)
        {
            if (go.ComponentAt(i) is not Behaviour b || b.m_destroyed) continue;
            Unlist(b);
            b.m_started = false;
            LifecycleQueue.DropStart(b);
            // contacts are kept by identity: a new one meets what it touches afresh
            if (b is Collider c) c.m_id = 0;
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) RenewTree(t.GetChild(i).gameObject);
    }

    // ---- destruction ----

    /// <summary>Destroys at once: disabling steps, then destruction steps, children first in the tree walk.</summary>
    internal void DestroyImmediate(GameObject go)
    {
        if (go.m_destroyed) return;
        // Routines on an inactive object were stopped when it went out, and none can start on one;
        // so after disabling, every routine in the tree is stopped, and the destruction walk need not
        // visit them again (a tree that has left the caches pays for each visit) while no step has
        // started a routine since.
        long started = m_routines.StartedCount;
        if (go.activeInHierarchy) DisableTree(go);
        DestroyTree(go, started);
        if (go.transform.parent is not null) go.transform.SetParent(null, false);
        m_registry.RemoveRoot(go);
    }

    void DisableTree(GameObject go)
    {
        m_routines.StopAllOn(go);
        for (int i = 0; i < go.componentCount; i++)
            if (go.ComponentAt(i) is Behaviour b && b.m_enabledRegistered) Disable(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) DisableTree(t.GetChild(i).gameObject);
    }

    void DestroyTree(GameObject go, long routinesStarted)
    {
        // a step may have parented an object already destroyed back into the tree: count it once
        if (!go.m_destroyed)
        {
            go.m_destroyed = true;
            m_registry.ObjectCount--;
        }
        if (m_routines.StartedCount != routinesStarted) m_routines.StopAllOn(go);
        for (int i = 0; i < go.componentCount; i++)
        {
            var c = go.ComponentAt(i);
            if (c.m_destroyed) continue;
            if (c.m_awakened)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
            c.m_destroyed = true;
            if (c is Behaviour b) { Unlist(b); LifecycleQueue.DropStart(b); }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DestroyTree(t.GetChild(i).gameObject, routinesStarted);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.m_destroyed) return;
        if (c is Behaviour b)
        {
            if (b.m_enabledRegistered) Disable(b);
            m_routines.StopAll(b);
            LifecycleQueue.DropStart(b);
        }
        if (c.m_awakened)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
        c.m_destroyed = true;
        if (c is Behaviour left) Unlist(left);
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>The end-of-frame destruction: due delayed ones, components, then objects (and any their destruction steps destroy).</summary>
    internal void ProcessDestroys()
    {
        m_queue.ReleaseDueDestroys();
        var components = m_queue.componentDestroys;
        for (int i = 0; i < components.Count; i++) DestroyComponent(components[i]);
        components.Clear();
        var objects = m_queue.destroys;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.m_destroyed) DestroyImmediate(go);
        }
        objects.Clear();
    }
}
