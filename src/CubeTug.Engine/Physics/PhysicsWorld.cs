using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Physics;

/// <summary>
/// Finds overlapping trigger volumes after each fixed step and raises the entry step on both objects.
/// Entries are raised in the order of the collider list (the order colliders were last enabled in),
/// pair by pair, as testing every pair in that order would: the broad phase only skips the far ones.
/// </summary>
public sealed class PhysicsWorld
{
    // removal leaves a hole, closed up (keeping the order) by the next detection pass;
    // these and the bounds below are sized for a crowded arena up front: growing them at a new
    // peak would allocate in the middle of play
    readonly List<Collider?> m_colliders = new(256);
    int m_holes;
    readonly BroadPhase m_broadPhase = new();
    HashSet<long> m_touching = new(512);
    HashSet<long> m_touchingNext = new(512);
    readonly List<Behaviour> m_receivers = new(8);
    readonly List<(Collider a, Collider b)> m_entered = new(32);
    Vector3[] m_min = new Vector3[256];
    Vector3[] m_max = new Vector3[256];
    int m_nextId = 1;

    public int ColliderCount => m_colliders.Count - m_holes;

    /// <summary>The colliders in the order contacts are tested (for tests and tools).</summary>
    public void CollectColliders(List<Collider> into)
    {
        foreach (var c in m_colliders) if (c is not null) into.Add(c);
    }

    internal void Add(Collider c)
    {
        if (c.m_id == 0) c.m_id = m_nextId++;
        if (c.m_slot >= 0) return;
        c.m_slot = m_colliders.Count;
        m_colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        int slot = c.m_slot;
        if (slot < 0) return;
        m_colliders[slot] = null;
        c.m_slot = -1;
        m_holes++;
    }

    void CloseHoles()
    {
        int w = 0;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (c is null) continue;
            c.m_slot = w;
            m_colliders[w++] = c;
        }
        m_colliders.RemoveRange(w, m_colliders.Count - w);
        m_holes = 0;
    }

    internal void DetectTriggers()
    {
        if (m_holes > 0) CloseHoles();
        int n = m_colliders.Count;
        if (m_min.Length < n) { m_min = new Vector3[n * 2]; m_max = new Vector3[n * 2]; }
        for (int i = 0; i < n; i++) m_colliders[i]!.GetWorldBounds(out m_min[i], out m_max[i]);
        m_touchingNext.Clear();
        m_broadPhase.Find(m_min, m_max, n);
        var pairs = m_broadPhase.Pairs;
        for (int p = 0; p < pairs.Length; p++)
        {
            var a = m_colliders[(int)(pairs[p] >> 32)]!;
            var b = m_colliders[(int)(uint)pairs[p]]!;
            if (!a.isTrigger && !b.isTrigger) continue;
            if (a.gameObject == b.gameObject) continue;
            long key = Key(a.m_id, b.m_id);
            m_touchingNext.Add(key);
            if (!m_touching.Contains(key)) m_entered.Add((a, b));
        }
        (m_touching, m_touchingNext) = (m_touchingNext, m_touching);
        for (int i = 0; i < m_entered.Count; i++)
        {
            var (a, b) = m_entered[i];
            Notify(a, b);
            Notify(b, a);
        }
        m_entered.Clear();
    }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void Notify(Collider self, Collider other)
    {
        if (!self.IsAlive || !other.IsAlive || !self.isActiveAndEnabled || !other.isActiveAndEnabled) return;
        self.gameObject.GetComponents(m_receivers);
        for (int i = 0; i < m_receivers.Count; i++)
        {
            var r = m_receivers[i];
            if (!r.isActiveAndEnabled) continue;
            try { r.OnTriggerEnter(other); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
        m_receivers.Clear();
    }
}
