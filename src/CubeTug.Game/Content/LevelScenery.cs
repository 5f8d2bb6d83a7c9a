using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Match;

namespace CubeTug.Game.Content;

/// <summary>
/// The parts of one level that only stand there: ground, docks, lane marks, borders, posts, water,
/// the empty markers, the two end cameras and the cannons but their muzzles. They are taken from the
/// world's pool and laid out by the level's build, name, place, mesh, material and camera settings
/// as new ones; the level that leaves returns them for the next. A cannon's blast, which steps and
/// draws, sits on its muzzle, built new with every level.
/// </summary>
public sealed class LevelScenery
{
    static readonly Template s_solid = new FuncTemplate("Solid", static () =>
        new GameObject("Solid").AddComponent(new MeshRenderer(MeshKind.Box, new Material("Solid", "Lit", Color.White))).gameObject);
    static readonly Template s_marker = new FuncTemplate("Marker", static () => new GameObject("Marker"));
    static readonly Template s_camera = new FuncTemplate("Camera", static () =>
    {
        var go = new GameObject("Camera");
        go.AddComponent<VirtualCamera>();
        return go;
    });
    static readonly Template s_playerCanon = new FuncTemplate("CanonPlayer", static () => MatchTemplates.BuildCanonBody("CanonPlayer", null, Vector3.Zero, true).gameObject);
    static readonly Template s_enemyCanon = new FuncTemplate("CanonEnemy", static () => MatchTemplates.BuildCanonBody("CanonEnemy", null, Vector3.Zero, false).gameObject);

    /// <summary>The templates of the parts, to set how many the world's pool keeps (none: every level builds its own).</summary>
    public static readonly IReadOnlyList<Template> templates = new[] { s_solid, s_marker, s_camera, s_playerCanon, s_enemyCanon };

    readonly ObjectPool m_pool;
    readonly GameObject m_level;
    readonly List<GameObject> m_parts = new();
    readonly List<Canon> m_canons = new(2);
    readonly List<Transform> m_added = new();

    public LevelScenery(ObjectPool pool, GameObject level)
    {
        m_pool = pool;
        m_level = level;
    }

    /// <summary>A mesh under the level as a new one: local place and scale, no turn, its own material.</summary>
    public MeshRenderer Solid(string name, Transform parent, Vector3 localPosition, Vector3 scale, Color color, MeshKind mesh, string shader = "Lit", bool castShadows = true)
    {
        var go = Take(s_solid, name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        r.mesh = mesh;
        var material = r.material;
        material.name = name;
        material.shaderName = shader;
        material.SetColor(Material.ColorProperty, color);
        r.castShadows = castShadows;
        return r;
    }

    /// <summary>An empty marker at a world position under a parent (its world place, whatever the parent's scale).</summary>
    public Transform Marker(string name, Transform parent, Vector3 worldPosition)
    {
        var t = Take(s_marker, name, parent).transform;
        t.position = worldPosition;
        return t;
    }

    /// <summary>A view placed at a world position looking at a point, switched on or off as built.</summary>
    public GameObject Camera(string name, Transform parent, Vector3 position, Vector3 lookAt, int priority, float fieldOfView, bool active)
    {
        var go = Take(s_camera, name, parent);
        go.SetActive(active);
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.GetComponent<VirtualCamera>()!;
        cam.priority = priority;
        cam.fieldOfView = fieldOfView;
        return go;
    }

    /// <summary>A side's cannon as built under the parent at a world position; its muzzle and blast are the caller's to add.</summary>
    public Canon Canon(bool isPlayer, Transform parent, Vector3 position)
    {
        var go = m_pool.Take(isPlayer ? s_playerCanon : s_enemyCanon, parent);
        go.transform.position = position;
        m_parts.Add(go);
        var canon = go.GetComponent<Canon>()!;
        m_canons.Add(canon);
        return canon;
    }

    GameObject Take(Template template, string name, Transform parent)
    {
        var go = m_pool.Take(template, parent);
        go.name = name;
        m_parts.Add(go);
        return go;
    }

    /// <summary>
    /// As the level leaves: its parts go back to the pool, less what is not theirs (a cannon's muzzle,
    /// a figure in its seat), which stays to go down with the level.
    /// </summary>
    public void Release()
    {
        for (int i = 0; i < m_canons.Count; i++)
        {
            var canon = m_canons[i];
            if (!canon.IsAlive) continue;
            CollectAdded(canon.transform, canon.posCubeManBarrelExplo);
        }
        for (int i = 0; i < m_added.Count; i++)
            if (m_added[i].IsAlive) m_added[i].SetParent(m_level.transform, true);
        m_added.Clear();
        m_canons.Clear();
        // last first: the pool hands them back in build order, each to the place it had
        for (int i = m_parts.Count - 1; i >= 0; i--)
        {
            var go = m_parts[i];
            // one taken elsewhere is no longer the level's, nor one that has been given children
            if (!go.IsAlive || ObjectPool.IsReturned(go) || go.transform.root != m_level.transform || (go.GetComponent<Canon>() is null && go.transform.childCount > 0)) continue;
            m_pool.Return(go);
        }
        m_parts.Clear();
    }

    // the muzzle, and any tree of its own (a seated figure) hung under the cannon
    void CollectAdded(Transform t, Transform muzzle)
    {
        for (int c = 0; c < t.childCount; c++)
        {
            var child = t.GetChild(c);
            if (child == muzzle || ObjectPool.IsPooled(child.gameObject)) m_added.Add(child);
            else CollectAdded(child, muzzle);
        }
    }
}
