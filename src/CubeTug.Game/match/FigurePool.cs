using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Game.Match;

/// <summary>
/// Figures leave play at the end of the frame they were released in, as destroyed ones would, and
/// go back to the world's pool for the next shot or the next level instead of being destroyed and
/// built again; a taken one is put back as its template built it and placed like a new one.
/// </summary>
public sealed class FigurePool : Behaviour
{
    static FigurePool? s_current;

    // a match's end sends a crowd into the water in one frame: room for them up front, not grown in play
    readonly List<Character> m_leaving = new(64);
    World? m_world;

    /// <summary>The figures' leaving point of the running world, made on first use.</summary>
    public static FigurePool current
    {
        get
        {
            if (s_current is not null && s_current.IsAlive && s_current.m_world == World.Current) return s_current;
            var go = new GameObject("FigurePool");
            var pool = go.AddComponent<FigurePool>();
            pool.m_world = World.Current;
            s_current = pool;
            return pool;
        }
    }

    /// <summary>
    /// Figures of one template kept parked at most; one returned past it is destroyed, as before the
    /// pool. Over a 1,000-match soak a match had more than 36 of one kind in play at once about once
    /// in 60 matches (49 at most): the pool is full early in a run and the heap stops growing.
    /// </summary>
    public const int MaxParkedPerTemplate = ObjectPool.DefaultLimit;

    /// <summary>Off: every figure is built new and destroyed on leaving, as before the pool (for comparing the two).</summary>
    public bool reuse { get; set; } = true;

    /// <summary>A figure of the template at the position under the parent: a parked one put back as built, else a new one.</summary>
    public Character Take(Template template, Vector3 position, Transform parent)
    {
        var pool = World.Current.Pool;
        pool.Keep(template, reuse ? MaxParkedPerTemplate : 0);
        var figure = pool.Take(template, position, Quaternion.Identity, parent).GetComponent<Character>()!;
        if (figure.m_pool is null) figure.RecordBuilt(this);
        return figure;
    }

    /// <summary>Takes the figure out of play at the end of this frame; a second release before then does nothing.</summary>
    public void Release(Character figure)
    {
        if (figure.m_leaving || !figure.isInPlay) return;
        figure.m_leaving = true;
        m_leaving.Add(figure);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < m_leaving.Count; i++) Park(m_leaving[i]);
        m_leaving.Clear();
    }

    // taken again, it steps, starts and meets triggers in the places a new figure would take
    static void Park(Character figure)
    {
        if (!figure.IsAlive) return;
        World.Current.Pool.Return(figure.gameObject);
        figure.m_leaving = false;
    }
}
