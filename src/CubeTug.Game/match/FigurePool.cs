using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Game.Match;

/// <summary>
/// The figures that have left play, kept by template for the next shot or the next level instead
/// of being destroyed and built again. A figure leaves at the end of the frame it was released in,
/// as a destroyed one would: it is switched off, parked under an inactive holder and leaves the
/// world's step and collider lists. A taken figure is put back exactly as its template built it,
/// then placed like a new one: it joins those lists at their end and takes its first frame again.
/// </summary>
public sealed class FigurePool : Behaviour
{
    static FigurePool? s_current;

    readonly Dictionary<Template, List<Character>> m_free = new();
    // every figure of a template is built alike: its recorded values are shared, not copied for each
    readonly Dictionary<Template, TreeState.Values> m_builtValues = new();
    // a match's end sends a crowd into the water in one frame: room for them up front, not grown in play
    readonly List<Character> m_leaving = new(64);
    Transform m_parked = null!;
    World? m_world;

    /// <summary>The pool of the running world, made on first use.</summary>
    public static FigurePool current
    {
        get
        {
            if (s_current is not null && s_current.IsAlive && s_current.m_world == World.Current) return s_current;
            var go = new GameObject("FigurePool");
            var parked = new GameObject("Parked", go.transform);
            parked.SetActive(false);
            var pool = go.AddComponent<FigurePool>();
            pool.m_parked = parked.transform;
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
    public const int MaxParkedPerTemplate = 36;

    /// <summary>Off: every figure is built new and destroyed on leaving, as before the pool (for comparing the two).</summary>
    public bool reuse { get; set; } = true;

    /// <summary>Figures parked and ready for reuse, all templates.</summary>
    public int parkedCount
    {
        get
        {
            int n = 0;
            foreach (var list in m_free.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>A figure of the template at the position under the parent: a parked one put back as built, else a new one.</summary>
    public Character Take(Template template, Vector3 position, Transform parent)
    {
        if (reuse && m_free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var figure = free[^1];
                free.RemoveAt(free.Count - 1);
                // a holder destroyed with its scene takes its figures with it
                if (!figure.IsAlive) continue;
                // a new figure's creation first wakes whatever its creator's scope still held back
                // (the rest of a level being built): a reused one keeps that order of steps
                using (World.Current.Construct()) { }
                var t = figure.transform;
                t.SetParent(parent, false);
                t.position = position;
                t.rotation = Quaternion.Identity;
                figure.ResetToBuilt();
                World.Current.ActivateAsBuilt(figure.gameObject);
                return figure;
            }
        }
        var made = GameObject.Instantiate(template, position, Quaternion.Identity, parent).GetComponent<Character>()!;
        m_builtValues.TryGetValue(template, out var like);
        made.RecordBuilt(this, template, like);
        if (like is null) m_builtValues[template] = made.m_built!.values;
        return made;
    }

    /// <summary>Takes the figure out of play at the end of this frame; a second release before then does nothing.</summary>
    public void Release(Character figure)
    {
        if (figure.m_leaving || figure.m_parked) return;
        figure.m_leaving = true;
        m_leaving.Add(figure);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < m_leaving.Count; i++) Park(m_leaving[i]);
        m_leaving.Clear();
    }

    void Park(Character figure)
    {
        if (!figure.IsAlive || figure.m_template is null) return;
        m_free.TryGetValue(figure.m_template, out var free);
        if (!reuse || free?.Count >= MaxParkedPerTemplate)
        {
            GameObject.Destroy(figure.gameObject);
            return;
        }
        figure.StopForPark();
        figure.gameObject.SetActive(false);
        figure.transform.SetParent(m_parked, false);
        // taken again, it steps, starts and meets triggers in the places a new figure would take
        World.Current.Renew(figure.gameObject);
        figure.m_leaving = false;
        figure.m_parked = true;
        if (free is null) m_free[figure.m_template] = free = new List<Character>(MaxParkedPerTemplate);
        free.Add(figure);
    }
}
