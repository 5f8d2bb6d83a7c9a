using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Match;

namespace CubeTug.Game.Content;

/// <summary>
/// The parts of a level that only stand there: ground, docks, lane marks, borders, posts, water,
/// the empty markers, the two end cameras and the cannons but their muzzles. Every level has the
/// same ones in the same order, placed by its width, and they carry no steps, colliders or random
/// draws (a cannon's blast, which steps and draws, sits on its muzzle, built new with every level).
/// So the level that leaves parks them and the next level's build lays them out again, name,
/// place, flags, mesh, material and camera settings exactly as new ones, instead of making them.
/// </summary>
public sealed class LevelScenery
{
    static LevelScenery? s_current;

    readonly World m_world;
    readonly Transform m_parked;
    readonly List<Transform> m_free = new();
    readonly List<Transform> m_inUse = new();
    readonly List<KeptCanon> m_canons = new();
    readonly List<Transform> m_foreign = new();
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

    /// <summary>Parks the parts of <paramref name="level"/> when this world keeps any; makes nothing otherwise.</summary>
    public static void ReleaseParts(GameObject level)
    {
        if (s_current is { } s && s.m_world == World.Current && s.m_parked.IsAlive) s.Release(level);
    }

    /// <summary>Off: every level builds its scenery new (for comparing the two).</summary>
    public static bool reuse { get; set; } = true;

    /// <summary>Starts a level's build: its parts are taken from the parked ones in build order.</summary>
    public void Begin(GameObject level)
    {
        // a build not let go of keeps what it took
        if (m_next > 0) m_free.RemoveRange(0, System.Math.Min(m_next, m_free.Count));
        m_owner = level;
        m_inUse.Clear();
        m_next = 0;
        m_differs = false;
    }

    /// <summary>A mesh under the level as a new one: local place and scale, no turn, its own material.</summary>
    public MeshRenderer Solid(string name, Transform parent, Vector3 localPosition, Vector3 scale, Color color, MeshKind mesh, string shader = "Lit", bool castShadows = true)
    {
        MeshRenderer r;
        if (Take<MeshRenderer>(name, parent) is { } t)
        {
            t.localPosition = localPosition;
            t.localScale = scale;
            r = t.gameObject.GetComponent<MeshRenderer>()!;
            r.mesh = mesh;
            var material = r.material;
            material.name = name;
            material.shaderName = shader;
            material.SetColor(Material.ColorProperty, color);
        }
        else
        {
            var go = New(name, parent);
            go.transform.localPosition = localPosition;
            go.transform.localScale = scale;
            r = go.AddComponent(new MeshRenderer(mesh, new Material(name, shader, color)));
        }
        r.castShadows = castShadows;
        return r;
    }

    /// <summary>An empty marker at a world position under a parent (its world place, whatever the parent's scale).</summary>
    public Transform Marker(string name, Transform parent, Vector3 worldPosition)
    {
        var t = Take<Transform>(name, parent) ?? New(name, parent).transform;
        t.position = worldPosition;
        return t;
    }

    /// <summary>A view placed at a world position looking at a point, switched on or off as built.</summary>
    public GameObject Camera(string name, Transform parent, Vector3 position, Vector3 lookAt, int priority, float fieldOfView, bool active)
    {
        VirtualCamera cam;
        if (Take<VirtualCamera>(name, parent, active) is { } t)
        {
            cam = t.gameObject.GetComponent<VirtualCamera>()!;
        }
        else
        {
            t = New(name, parent).transform;
            cam = t.gameObject.AddComponent<VirtualCamera>();
            t.gameObject.SetActive(active);
        }
        t.position = position;
        t.LookAt(lookAt);
        cam.priority = priority;
        cam.fieldOfView = fieldOfView;
        return t.gameObject;
    }

    // a cannon as its build left it, before its muzzle: places and flags of its parts, its materials' looks
    sealed class KeptCanon
    {
        public readonly Canon canon;
        public readonly TreeState built;
        public readonly Material[] materials;
        public readonly string[] names;
        public readonly string[] shaders;
        public readonly Color[] colors;
        public readonly float recoilDuration;
        public readonly float ejectDelay;
        public bool inUse = true;

        public KeptCanon(Canon canon)
        {
            this.canon = canon;
            built = TreeState.Capture(canon.gameObject);
            var found = new List<Material>();
            for (int i = 0; i < built.transformCount; i++)
            {
                var go = built.TransformAt(i).gameObject;
                for (int c = 0; c < go.componentCount; c++)
                    if (go.GetComponentAt(c) is Renderer r) found.AddRange(r.materials);
            }
            materials = found.ToArray();
            names = new string[materials.Length];
            shaders = new string[materials.Length];
            colors = new Color[materials.Length];
            for (int i = 0; i < materials.Length; i++)
            {
                names[i] = materials[i].name;
                shaders[i] = materials[i].shaderName;
                colors[i] = materials[i].color;
            }
            recoilDuration = canon.m_durationAnimBarrel;
            ejectDelay = canon.delayToEjectCubeMan;
        }

        public void Restore()
        {
            built.Restore();
            for (int i = 0; i < materials.Length; i++)
            {
                materials[i].name = names[i];
                materials[i].shaderName = shaders[i];
                materials[i].color = colors[i];
            }
            canon.m_durationAnimBarrel = recoilDuration;
            canon.delayToEjectCubeMan = ejectDelay;
        }

        public bool Owns(Transform t)
        {
            for (int i = 0; i < built.transformCount; i++)
                if (built.TransformAt(i) == t) return true;
            return false;
        }
    }

    /// <summary>Keeps a cannon just built (muzzle not yet added) for the levels after this one.</summary>
    public void KeepCanon(Canon canon)
    {
        if (!reuse) return;
        m_canons.Add(new KeptCanon(canon));
    }

    /// <summary>
    /// The parked cannon of that name put back as built under the parent (its position left to the
    /// caller), its creation step done again as it would wake: side colours by the theme in use. Null
    /// when none is parked. The muzzle and blast are the caller's to add, as for a new one.
    /// </summary>
    public Canon? TakeCanon(string name, Transform parent)
    {
        if (!reuse) return null;
        for (int i = 0; i < m_canons.Count; i++)
        {
            var kept = m_canons[i];
            if (kept.inUse || !kept.canon.IsAlive || kept.canon.gameObject.name != name) continue;
            kept.inUse = true;
            var t = kept.canon.transform;
            kept.Restore();
            kept.canon.gameObject.SetActive(true);
            t.SetParent(parent, false);
            t.localRotation = Quaternion.Identity;
            kept.canon.ShowSideColor();
            return kept.canon;
        }
        return null;
    }

    // a level's cannons go to the holder, less what is not theirs (the muzzle, a figure in the seat),
    // which stays to go down with the level
    void ParkCanons(GameObject level)
    {
        for (int i = m_canons.Count - 1; i >= 0; i--)
        {
            var kept = m_canons[i];
            if (!kept.inUse || !kept.canon.IsAlive || kept.canon.transform.root != level.transform)
            {
                if (!kept.canon.IsAlive) m_canons.RemoveAt(i);
                continue;
            }
            for (int k = 0; k < kept.built.transformCount; k++)
            {
                var part = kept.built.TransformAt(k);
                for (int c = 0; c < part.childCount; c++)
                    if (!kept.Owns(part.GetChild(c))) m_foreign.Add(part.GetChild(c));
                Tween.KillTweensOf(part);
            }
            for (int f = 0; f < m_foreign.Count; f++) m_foreign[f].SetParent(level.transform, true);
            m_foreign.Clear();
            kept.canon.transform.SetParent(m_parked, false);
            kept.inUse = false;
        }
    }

    GameObject New(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        m_inUse.Add(go.transform);
        return go;
    }

    // the next parked part when it is the one this build asks for, put back under the parent as new
    // (no turn, unit scale, switched on or off as asked); null once a part is missing or the build differs
    Transform? Take<T>(string name, Transform parent, bool active = true) where T : class
    {
        if (!reuse || m_differs || m_next >= m_free.Count) return null;
        var t = m_free[m_next];
        var go = t.gameObject;
        // a part lost with its holder, or a build that differs, gets new ones from here on
        if (!t.IsAlive || go.name != name || go.componentCount != (typeof(T) == typeof(Transform) ? 0 : 1) || (typeof(T) != typeof(Transform) && go.GetComponent<T>() is null))
        {
            m_differs = true;
            return null;
        }
        m_next++;
        // flags first, while parked: a part built switched off must not be switched on on the way
        go.SetActive(active);
        if (go.componentCount > 0 && go.GetComponentAt(0) is Behaviour b) b.enabled = true;
        t.SetParent(parent, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        m_inUse.Add(t);
        return t;
    }

    // the parts of the last level built, when it is the one leaving; other objects are left alone
    void Release(GameObject level)
    {
        if (level != m_owner) return;
        m_owner = null;
        // what the build did not take is of no use to the next one
        for (int i = m_next; i < m_free.Count; i++)
            if (m_free[i].IsAlive) GameObject.Destroy(m_free[i].gameObject);
        m_free.Clear();
        m_next = 0;
        if (reuse && m_parked.IsAlive)
        {
            ParkCanons(level);
            for (int i = 0; i < m_inUse.Count; i++)
            {
                var t = m_inUse[i];
                // one taken elsewhere is no longer the level's, nor one that has been given children
                if (!t.IsAlive || t.root != level.transform || t.childCount > 0) continue;
                t.SetParent(m_parked, false);
                m_free.Add(t);
            }
        }
        m_inUse.Clear();
    }
}
