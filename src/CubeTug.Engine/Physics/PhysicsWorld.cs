using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Physics;

/// <summary>Finds overlapping trigger volumes after each fixed step and raises the entry step on both objects.</summary>
public sealed class PhysicsWorld
{
    readonly List<Collider> m_colliders = new();
    // sized for a crowded arena up front: growing them would allocate in the middle of play
    HashSet<long> m_touching = new(512);
    HashSet<long> m_touchingNext = new(512);
    readonly List<Behaviour> m_receivers = new(8);
    readonly List<(Collider a, Collider b)> m_entered = new(32);
    Vector3[] m_min = new Vector3[64];
    Vector3[] m_max = new Vector3[64];
    int m_nextId = 1;

    public int ColliderCount => m_colliders.Count;

    internal void Add(Collider c)
    {
        if (c.m_id == 0) c.m_id = m_nextId++;
        m_colliders.Add(c);
    }

    internal void Remove(Collider c) => m_colliders.Remove(c);

    internal void DetectTriggers()
    {
        int n = m_colliders.Count;
        if (m_min.Length < n) { m_min = new Vector3[n * 2]; m_max = new Vector3[n * 2]; }
        for (int i = 0; i < n; i++) m_colliders[i].GetWorldBounds(out m_min[i], out m_max[i]);
        m_touchingNext.Clear();
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                var a = m_colliders[i];
                var b = m_colliders[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (a.gameObject == b.gameObject) continue;
                if (!Overlap(i, j)) continue;
                long key = Key(a.m_id, b.m_id);
                m_touchingNext.Add(key);
                if (!m_touching.Contains(key)) m_entered.Add((a, b));
            }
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

    bool Overlap(int i, int j)
        => m_min[i].X <= m_max[j].X && m_max[i].X >= m_min[j].X
        && m_min[i].Y <= m_max[j].Y && m_max[i].Y >= m_min[j].Y
        && m_min[i].Z <= m_max[j].Z && m_max[i].Z >= m_min[j].Z;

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
