using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Content;

/// <summary>
/// The plain meshes of a level (ground, docks, lane marks, borders, posts, water): every level has
/// the same ones in the same order, placed by its width. They carry no steps, colliders or random
/// draws, so the ones of a level that leaves are parked and the next level's build lays them out
/// again (name, place, mesh, material and flags exactly as a new one's) instead of making new ones.
/// </summary>
internal sealed class LevelScenery
{
    static LevelScenery? s_current;

    readonly World m_world;
    readonly Transform m_parked;
    readonly List<MeshRenderer> m_free = new();
    readonly List<MeshRenderer> m_inUse = new();
    GameObject? m_owner;
    int m_next;
    bool m_differs;

    LevelScenery(World world)
    {
        m_world = world;
        var holder = new GameObject("ParkedScenery");
        holder.SetActive(false);
        m_parked = holder.transform;
    }

    /// <summary>The scenery of the running world, made on first use.</summary>
    public static LevelScenery current
    {
        get
        {
            if (s_current is { } s && s.m_world == World.Current && s.m_parked.IsAlive) return s;
            return s_current = new LevelScenery(World.Current);
        }
    }

    /// <summary>Off: every level builds its scenery new (for comparing the two).</summary>
    public static bool reuse { get; set; } = true;

    /// <summary>Pieces parked for the next level.</summary>
    public int parkedCount => m_free.Count;

    /// <summary>Starts a level's build: its pieces are taken from the parked ones in build order.</summary>
    public void Begin(GameObject level)
    {
        m_owner = level;
        m_inUse.Clear();
        m_next = 0;
        m_differs = false;
    }

    /// <summary>A piece under the level as <see cref="Begin"/>'s build would make it new.</summary>
    public MeshRenderer Solid(string name, Transform parent, Vector3 localPosition, Vector3 scale, Color color, MeshKind mesh, string shader = "Lit", bool castShadows = true)
    {
        MeshRenderer? r = null;
        if (reuse && !m_differs && m_next < m_free.Count)
        {
            var candidate = m_free[m_next];
            // a piece lost with its holder, or a build that differs, gets new ones from here on
            if (candidate.IsAlive && candidate.gameObject.name == name) r = candidate;
            else m_differs = true;
        }
        if (r is not null)
        {
            m_next++;
            var t = r.transform;
            t.SetParent(parent, false);
            t.localPosition = localPosition;
            t.localRotation = Quaternion.Identity;
            t.localScale = scale;
            r.gameObject.SetActive(true);
            r.enabled = true;
            r.mesh = mesh;
            var material = r.material;
            material.name = name;
            material.shaderName = shader;
            material.SetColor(Material.ColorProperty, color);
        }
        else
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = localPosition;
            go.transform.localScale = scale;
            r = go.AddComponent(new MeshRenderer(mesh, new Material(name, shader, color)));
        }
        r.castShadows = castShadows;
        m_inUse.Add(r);
        return r;
    }

    /// <summary>Parks the pieces of <paramref name="level"/> (the last one built) for the next build; other objects are left alone.</summary>
    public void Release(GameObject? level)
    {
        if (level is null || level != m_owner) return;
        m_owner = null;
        // what the build did not take is of no use to the next one
        for (int i = m_next; i < m_free.Count; i++)
            if (m_free[i].IsAlive) GameObject.Destroy(m_free[i].gameObject);
        m_free.Clear();
        if (reuse && m_parked.IsAlive)
        {
            for (int i = 0; i < m_inUse.Count; i++)
            {
                var r = m_inUse[i];
                // one taken elsewhere is no longer the level's
                if (!r.IsAlive || r.transform.root != level.transform) continue;
                r.transform.SetParent(m_parked, false);
                m_free.Add(r);
            }
        }
        m_inUse.Clear();
    }
}
