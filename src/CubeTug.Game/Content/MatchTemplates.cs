using System.Numerics;
using CubeTug.Engine.Animation;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Config;
using CubeTug.Game.Match;

namespace CubeTug.Game.Content;

/// <summary>
/// Builds the level templates from "levels.json", the three figure templates and the target
/// highlight materials. World frame of a level: x across, z along the arena; the player's back
/// line at z = −20, the opponent's at +20, the bar at z = 0; each side's cannon and waiting line
/// stand on a dock beyond the water gap at its end.
/// </summary>
public static class MatchTemplates
{
    public const string LevelsFile = "levels.json";

    /// <summary>Height of a figure's root with its limbs out; shot targets lie at this height.</summary>
    public const float TargetHeight = 1.65f;
    const float ArenaHalfLength = 20.5f;
    const float DockNear = 24.5f;
    internal const float DockFar = 29.5f;
    const float LineZ = 26.5f;
    const float CanonX = 2.5f;
    const float CanonZ = 24.9f;
    const float BarDepth = 4f;
    const float FigureBody = 1.2f;

    static readonly Color s_metal = new(0.22f, 0.24f, 0.28f);
    static readonly Color s_steel = new(0.62f, 0.65f, 0.7f);
    static readonly Color s_lane = new(0f, 0f, 0f, 0.07f);
    static readonly Color s_highlight = new(1f, 0.93f, 0.35f);
    static readonly Color s_bomb = new(0.14f, 0.14f, 0.17f);
    static readonly Color s_spark = new(1f, 0.62f, 0.15f);
    static readonly string[] s_laneNames = { "Lane0", "Lane1", "Lane2", "Lane3", "Lane4", "Lane5", "Lane6", "Lane7" };
    static readonly Color[] s_mergePalette = { Color.White, new(1f, 0.9f, 0.4f), new(1f, 0.75f, 0.3f) };

    /// <summary>Fills the level templates, figure templates and highlight materials; a bad levels file stops with a <see cref="ContentLoadException"/>.</summary>
    public static void Fill(GameAssets assets, string contentDirectory) => Fill(assets, ReadLevels(contentDirectory));

    /// <summary>The authored values of "levels.json", checked; builds nothing.</summary>
    internal static LevelData[] ReadLevels(string contentDirectory)
    {
        string file = ContentLoader.DisplayName(contentDirectory, LevelsFile);
        return ParseLevels(ContentReader.ReadFile(contentDirectory, LevelsFile, file), file);
    }

    /// <summary>As <see cref="Fill(GameAssets, string)"/> with the levels already read.</summary>
    internal static void Fill(GameAssets assets, LevelData[] levels)
    {
        assets.levels = new Template[levels.Length];
        for (int i = 0; i < levels.Length; i++) assets.levels[i] = LevelTemplate(levels[i]);
        assets.cubeManTemplate = CubeManTemplate();
        assets.sphereManTemplate = SphereManTemplate();
        assets.bombeManTemplate = BombeManTemplate();
        assets.shaderTargetCube = new Material("TargetCube", "Unlit", s_highlight);
        assets.shaderTargetSphere = new Material("TargetSphere", "Unlit", new Color(s_highlight.r, s_highlight.g, s_highlight.b, 0.5f));
    }

    /// <summary>The authored values of one level.</summary>
    internal sealed class LevelData
    {
        public string name = "";
        public IaMode iaMode;
        public int bombeHitHighestLuck = 3;
        public float arenaHalfWidth = 6f;
    }

    internal static LevelData[] ParseLevels(string text, string file)
    {
        using var document = ContentReader.Parse(file, text);
        var root = ContentReader.Root(file, document);
        var levels = root.Objects("levels", 1, static l => new LevelData
        {
            name = l.String("name", allowEmpty: false),
            iaMode = l.Enum<IaMode>("m_iaMode"),
            bombeHitHighestLuck = l.Int("m_BombeHitHighestLuck", 0, 1000),
            arenaHalfWidth = l.Float("arenaHalfWidth", 4f, 8f),
        });
        root.Finish();
        return levels;
    }

    // ---- level ----

    internal static Template LevelTemplate(LevelData data) => new FuncTemplate(data.name, () => BuildLevel(data));

    static GameObject BuildLevel(LevelData data)
    {
        float w = data.arenaHalfWidth;
        var go = new GameObject(data.name);
        var level = go.AddComponent<Level>();
        level.m_iaMode = data.iaMode;
        level.m_BombeHitHighestLuck = data.bombeHitHighestLuck;
        var root = go.transform;
        // the level's parts and its waiting lines: room for them at once rather than doubling up to it
        root.EnsureChildCapacity(64);

        // the plain meshes come back from the last level when it has left
        var scenery = level.m_scenery = new LevelScenery(World.Current.Pool, go);

        // ground: two halves meeting under the bar, and the two docks; all take the theme's ground colour
        float dockDepth = DockFar - DockNear;
        float dockZ = (DockNear + DockFar) / 2f;
        level.m_groundsMeshRenderer = new[]
        {
            scenery.Solid("GroundPlayer", root, new Vector3(0f, -0.75f, -ArenaHalfLength / 2f), new Vector3(2f * w + 3.2f, 1.5f, ArenaHalfLength), Color.White, MeshKind.Box),
            scenery.Solid("GroundEnemy", root, new Vector3(0f, -0.75f, ArenaHalfLength / 2f), new Vector3(2f * w + 3.2f, 1.5f, ArenaHalfLength), Color.White, MeshKind.Box),
            scenery.Solid("DockPlayer", root, new Vector3(3f, -0.75f, -dockZ), new Vector3(22f, 1.5f, dockDepth), Color.White, MeshKind.Box),
            scenery.Solid("DockEnemy", root, new Vector3(-3f, -0.75f, dockZ), new Vector3(22f, 1.5f, dockDepth), Color.White, MeshKind.Box),
        };

        // lane marks under the columns, a faint shade over the ground
        for (int k = 0; k < s_laneNames.Length; k++)
        {
            float x = -w + k * (2f * w / 7f);
            scenery.Solid(s_laneNames[k], root, new Vector3(x, 0.01f, 0f), new Vector3(1.1f, 1f, 2f * ArenaHalfLength - 0.4f), s_lane, MeshKind.Plane);
        }

        var borders = new MeshRenderer[8];
        borders[0] = scenery.Solid("BorderLeft", root, new Vector3(-w - 1.3f, 0.35f, 0f), new Vector3(0.6f, 0.7f, 2f * ArenaHalfLength), Color.White, MeshKind.Box);
        borders[1] = scenery.Solid("BorderRight", root, new Vector3(w + 1.3f, 0.35f, 0f), new Vector3(0.6f, 0.7f, 2f * ArenaHalfLength), Color.White, MeshKind.Box);
        borders[2] = scenery.Solid("DockEdgePlayer", root, new Vector3(3f, 0.15f, -DockNear - 0.2f), new Vector3(22f, 0.3f, 0.4f), Color.White, MeshKind.Box);
        borders[3] = scenery.Solid("DockEdgeEnemy", root, new Vector3(-3f, 0.15f, DockNear + 0.2f), new Vector3(22f, 0.3f, 0.4f), Color.White, MeshKind.Box);
        int b = 4;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                borders[b++] = scenery.Solid("Post", root, new Vector3(sx * (w + 1.3f), 0.55f, sz * (ArenaHalfLength - 0.3f)), new Vector3(0.9f, 1.1f, 0.9f), Color.White, MeshKind.Box);
        level.m_bordersMeshRenderer = borders;

        // no water of the level's own: the water pool's tiles lie under every level, and a second sea in their
        // plane was shaded where it never showed (a sixth of the frame at 1280x720 on a software rasteriser)

        // the pusher bar: what moves; joined figures and the two front markers ride on it
        var bar = Solid("Pusher", root, new Vector3(0f, 0.5f, 0f), new Vector3(2f * w + 2.2f, 1f, BarDepth), Color.White);
        bar.gameObject.tag = CubeMan.TagPusher;
        bar.gameObject.AddComponent<BoxCollider>();
        level.pusherMeshRenderer = bar;
        level.m_limitPlayerTopLeft = scenery.Marker("LimitPlayerTopLeft", bar.transform, new Vector3(-w, TargetHeight, 0f));
        level.m_limitEnemyBotRight = scenery.Marker("LimitEnemyBotRight", bar.transform, new Vector3(w, TargetHeight, 0f));
        level.m_limitPlayerBotRight = scenery.Marker("LimitPlayerBotRight", root, new Vector3(w, TargetHeight, -Level.ArenaHalfLength));
        level.m_limitEnemyTopLeft = scenery.Marker("LimitEnemyTopLeft", root, new Vector3(-w, TargetHeight, Level.ArenaHalfLength));

        level.m_initialPosPlayerSpawn = scenery.Marker("InitialPosPlayerSpawn", root, new Vector3(-CanonX + 1.5f, TargetHeight, -LineZ));
        level.m_posPlayerSpawn = scenery.Marker("PosPlayerSpawn", root, new Vector3(-CanonX + 1.5f + 9f * level.m_offsetPosToInstantiate, TargetHeight, -LineZ));
        level.m_initialPosEnemySpawn = scenery.Marker("InitialPosEnemySpawn", root, new Vector3(CanonX - 1.5f, TargetHeight, LineZ));
        level.m_posEnemySpawn = scenery.Marker("PosEnemySpawn", root, new Vector3(CanonX - 1.5f - 9f * level.m_offsetPosToInstantiate, TargetHeight, LineZ));

        level.m_playerCanon = BuildCanon("CanonPlayer", root, new Vector3(-CanonX, 0f, -CanonZ), true, scenery);
        level.m_enemyCanon = BuildCanon("CanonEnemy", root, new Vector3(CanonX, 0f, CanonZ), false, scenery);

        // the play view is the scene's; these two look over the losing side's end
        level.m_cineCamWin = scenery.Camera("CM Win", root, new Vector3(-10f, 12f, 7f), new Vector3(0f, 1f, 20f), 100, 60f, active: false);
        level.m_cineCamLose = scenery.Camera("CM Lose", root, new Vector3(10f, 12f, -7f), new Vector3(0f, 1f, -20f), 100, 60f, active: false);

        var lineObject = new GameObject("AimLine", root);
        lineObject.transform.position = new Vector3(-CanonX, 1.6f, -CanonZ + 1.5f);
        var line = lineObject.AddComponent<LineRenderer>();
        // the line's own material, named for the aim: one made new in its place would read the same
        line.material.name = "AimLine";
        line.material.SetColor("_Color0", Color.White);
        line.startWidth = 0.45f;
        line.endWidth = 0.25f;
        line.positionCount = 0;
        level.m_lineRenderer = line;

        var markerObject = new GameObject("AimTarget", root);
        markerObject.transform.position = new Vector3(0f, 0.15f, -10f);
        var marker = ParticleTemplates.Emitter(markerObject, size: 0.22f, speed: 1.2f, lifetime: 0.45f, gravity: 0f, radius: 0.7f, spread: 0.15f, jitter: 0.2f);
        marker.looping = true;
        marker.playOnAwake = true;
        marker.rateOverTime = 40f;
        marker.shape = MeshKind.Sphere;
        level.m_TargetLineRenderer = marker;
        return go;
    }

    internal static Canon BuildCanon(string name, Transform parent, Vector3 position, bool isPlayer, LevelScenery? scenery = null)
    {
        // the body may be the last level's; the muzzle and its blast are always new
        var canon = scenery?.Canon(isPlayer, parent, position) ?? BuildCanonBody(name, parent, position, isPlayer);

        var muzzle = Marker("PosCubeManBarrelExplo", canon.canonToRotate, Vector3.Zero);
        muzzle.localPosition = new Vector3(0f, 0.75f, -2.3f);
        canon.posCubeManBarrelExplo = muzzle;

        var blast = ParticleTemplates.Emitter(muzzle.gameObject, size: 0.35f, speed: 3f, lifetime: 0.4f, gravity: -1f, radius: 0.3f, spread: 0.5f, duration: 0.3f);
        blast.startColor = new Color(1f, 0.85f, 0.55f);
        blast.shape = MeshKind.Sphere;
        blast.SetBursts(s_blastBurst);
        canon.m_canonShotParticle = blast;
        // a kept cannon has had its creation step, which reserves its blast's buffer: so here, for both
        blast.Reserve();
        return canon;
    }

    // built once for every cannon: a cannon only reads them
    static readonly ParticleBurst[] s_blastBurst = { new ParticleBurst(0f, 16) };
    static readonly AnimationCurve s_barrelRecoil = new(new Keyframe(0f, 0f, 0f, 12f), new Keyframe(0.12f, 1f), new Keyframe(1f, 0f));

    // everything of a cannon but its muzzle
    internal static Canon BuildCanonBody(string name, Transform? parent, Vector3 position, bool isPlayer)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        var canon = go.AddComponent<Canon>();
        canon.m_isCanonPlayer = isPlayer;
        Solid("Base", go.transform, new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.4f, 2.4f), s_metal, MeshKind.Cylinder);

        var turn = new GameObject("CanonToRotate", go.transform);
        turn.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        // the barrel points along the part's backward axis; the player's cannon faces the arena (+z)
        turn.transform.localEulerAngles = new Vector3(0f, isPlayer ? 180f : 0f, 0f);
        canon.canonToRotate = turn.transform;

        var box = Solid("Housing", turn.transform, new Vector3(0f, 0.35f, 0f), new Vector3(1.9f, 0.7f, 1.9f), s_steel);
        box.materials.Add(new Material("HousingTrim", "Lit", s_metal));
        box.materials.Add(new Material("HousingSide", "Lit", Color.White));
        canon.m_canonBox = box;

        var rest = Marker("BarrelRest", turn.transform, Vector3.Zero);
        rest.localPosition = new Vector3(0f, 0.75f, -1.1f);
        var recoil = Marker("BarrelRecoil", turn.transform, Vector3.Zero);
        recoil.localPosition = new Vector3(0f, 0.75f, -0.6f);
        canon.m_startPosBarrel = rest;
        canon.m_wantedPosAnimationBarrel = recoil;

        var barrel = new GameObject("Barrel", turn.transform);
        barrel.transform.localPosition = rest.localPosition;
        barrel.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        barrel.transform.localScale = new Vector3(0.9f, 2.2f, 0.9f);
        var barrelRenderer = barrel.AddComponent(new MeshRenderer(MeshKind.Cylinder, new Material("Barrel", "Lit", s_metal)));
        barrelRenderer.materials.Add(new Material("BarrelSide", "Lit", Color.White));
        canon.m_canonBarrel = barrelRenderer;

        var seat = Marker("PosCubeManCanon", turn.transform, Vector3.Zero);
        seat.localPosition = new Vector3(0f, 2f, 0f);
        canon.posCubeManCanon = seat;
        canon.m_animCurveBarrelMove = s_barrelRecoil;
        return canon;
    }

    // ---- figures ----

    internal static Template CubeManTemplate() => new FuncTemplate("CubeMan", static () =>
    {
        var go = new GameObject("CubeMan") { tag = "CubeMan" };
        var figure = go.AddComponent<CubeMan>();
        var parts = BuildFigureParts(go, figure, out var bodyRenderer);
        var skins = new MeshRenderer[parts.Length + 1];
        Array.Copy(parts, skins, parts.Length);
        // a small side-coloured hat: the value colour stays the body's, seen from above too
        skins[parts.Length] = Solid("Cap", figure.m_cubeBody, new Vector3(0f, 0.6f, 0f), new Vector3(0.62f, 0.14f, 0.62f), Color.White);
        figure.m_skinnedMeshRenderers = skins;
        figure.m_CubeManLabels = new[] { Label(figure.m_cubeBody, new Vector3(0f, 0.1f, 0f)) };
        AddTrigger(go, new Vector3(0f, -0.5f, 0f), new Vector3(FigureBody, 2.4f, FigureBody));
        _ = bodyRenderer;
        return go;
    });

    internal static Template BombeManTemplate() => new FuncTemplate("BombeMan", static () =>
    {
        var go = new GameObject("BombeMan") { tag = "BombeMan" };
        var figure = go.AddComponent<BombeMan>();
        var limbs = BuildFigureParts(go, figure, out var bodyRenderer);
        bodyRenderer.mesh = MeshKind.Sphere;
        bodyRenderer.transform.localScale = new Vector3(FigureBody + 0.05f);
        bodyRenderer.material.SetColor(Level.PropertyColor, s_bomb);
        for (int i = 0; i < limbs.Length; i++) limbs[i].material.SetColor(Level.PropertyColor, s_metal);
        Solid("Fuse", figure.m_cubeBody, new Vector3(0f, 0.72f, 0f), new Vector3(0.16f, 0.4f, 0.16f), new Color(0.55f, 0.45f, 0.3f), MeshKind.Cylinder);
        Solid("Spark", figure.m_cubeBody, new Vector3(0f, 0.98f, 0f), new Vector3(0.26f), s_spark, MeshKind.Sphere).material.shaderName = "Unlit";
        return go;
    });

    internal static Template SphereManTemplate() => new FuncTemplate("SphereMan", static () =>
    {
        var go = new GameObject("SphereMan") { tag = "CubeMan" };
        var figure = go.AddComponent<SphereMan>();
        var t = go.transform;
        // the ball rests on the ground when the root stands at the shot height
        var body = new GameObject("Body", t).transform;
        body.localPosition = new Vector3(0f, -(TargetHeight - 0.65f), 0f);
        figure.body = body;
        figure.m_cubeBody = body;
        var ball = Solid("Mesh", body, Vector3.Zero, new Vector3(1.3f), Color.White, MeshKind.Sphere);
        ball.materials.Add(new Material("Gloss", "Lit", new Color(1f, 1f, 1f, 0.18f)));
        figure.m_meshRenderer = ball;
        var band = Solid("Band", body, Vector3.Zero, new Vector3(1.34f, 0.5f, 1.34f), Color.White, MeshKind.Torus);
        figure.m_skinnedMeshRenderers = new[] { band };
        figure.m_CubeManLabels = new[] { Label(body, Vector3.Zero) };

        var zone = new GameObject("JoinZone", t) { tag = CubeMan.TagZoneDetection };
        zone.transform.localPosition = body.localPosition;
        zone.AddComponent<BoxCollider>().size = new Vector3(1f, 1.6f, 4.2f);
        figure.m_detectionZoneWhenPush = zone.transform;

        AddFootprint(figure, t, body.localPosition.Y);
        figure.m_mergeParticle = MergeParticle(t, body.localPosition);
        var animator = go.AddComponent<Animator>();
        FigureAnimation.Configure(animator);
        figure.m_animatorList.Add(animator);
        AddTrigger(go, body.localPosition, new Vector3(1.3f));
        figure.startPosWithMember = new Vector3(0f, TargetHeight, 0f);
        return go;
    });

    // built once for every figure: a figure only reads them
    static readonly (string name, string meshName, Vector3 pivot, Vector3 size)[] s_limbShapes =
    {
        ("ArmL", "ArmLMesh", new Vector3(-0.72f, 0.3f, 0f), new Vector3(0.26f, 0.8f, 0.26f)),
        ("ArmR", "ArmRMesh", new Vector3(0.72f, 0.3f, 0f), new Vector3(0.26f, 0.8f, 0.26f)),
        ("LegL", "LegLMesh", new Vector3(-0.3f, -0.65f, 0f), new Vector3(0.34f, 1f, 0.34f)),
        ("LegR", "LegRMesh", new Vector3(0.3f, -0.65f, 0f), new Vector3(0.34f, 1f, 0.34f)),
    };
    static readonly AnimationCurve s_memberEmergence = new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.7f, 1.12f), new Keyframe(1f, 1f));
    static readonly ParticleBurst[] s_mergeBurst = { new ParticleBurst(0f, 24) };

    /// <summary>Body, limbs, join zone, footprint, merge burst and controller shared by the cube man and the bomb; returns the limb renderers.</summary>
    static MeshRenderer[] BuildFigureParts(GameObject go, Character figure, out MeshRenderer bodyRenderer)
    {
        var t = go.transform;
        var body = new GameObject("Body", t).transform;
        figure.body = body;
        var cubeBody = new GameObject("CubeBody", body).transform;
        figure.m_cubeBody = cubeBody;
        // the body's bottom rests on the ground while the root stands at the low height
        bodyRenderer = Solid("Mesh", cubeBody, new Vector3(0f, -0.05f, 0f), new Vector3(FigureBody), Color.White);
        figure.m_meshRenderer = bodyRenderer;

        var limbs = new MeshRenderer[4];
        var pivots = new Transform[4];
        var shapes = s_limbShapes;
        for (int i = 0; i < 4; i++)
        {
            var pivot = new GameObject(shapes[i].name, cubeBody).transform;
            pivot.localPosition = shapes[i].pivot;
            pivots[i] = pivot;
            limbs[i] = Solid(shapes[i].meshName, pivot, new Vector3(0f, -shapes[i].size.Y / 2f, 0f), shapes[i].size, Color.White);
        }
        figure.m_armsAndLegs = pivots;

        // behind the figure (toward its own side): a runner touching it joins the column's back
        var zone = new GameObject("JoinZone", body) { tag = CubeMan.TagZoneDetection };
        zone.transform.localPosition = new Vector3(0f, -0.5f, -1.5f);
        zone.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1.4f);
        figure.m_detectionZoneWhenPush = zone.transform;

        AddFootprint(figure, t, -0.65f);
        figure.m_mergeParticle = MergeParticle(t, Vector3.Zero);

        var animator = go.AddComponent<Animator>();
        FigureAnimation.Configure(animator);
        figure.m_animatorList.Add(animator);
        var poses = go.AddComponent<FigureAnimation>();
        poses.m_animator = animator;
        poses.m_leftArm = pivots[0];
        poses.m_rightArm = pivots[1];
        poses.m_leftLeg = pivots[2];
        poses.m_rightLeg = pivots[3];

        figure.m_animCurveMemberEmergence = s_memberEmergence;
        // the template's height with limbs out, one limb length below the low height
        figure.startPosWithMember = new Vector3(0f, 0.65f - 1f, 0f);
        return limbs;
    }

    static void AddFootprint(Character figure, Transform t, float y)
    {
        // unturned with the body, so the corners keep their world meaning on both sides
        figure.delimitationRightBack = Marker("DelimitationRightBack", t, Vector3.Zero);
        figure.delimitationRightBack.localPosition = new Vector3(0.8f, y, -1.45f);
        figure.delimitationLeftForward = Marker("DelimitationLeftForward", t, Vector3.Zero);
        figure.delimitationLeftForward.localPosition = new Vector3(-0.8f, y, 1.45f);
    }

    static ParticleEffect MergeParticle(Transform parent, Vector3 local)
    {
        var go = new GameObject("MergeFx", parent);
        go.transform.localPosition = local;
        var ps = ParticleTemplates.Emitter(go, size: 0.2f, speed: 5f, lifetime: 0.6f, gravity: 6f, radius: 0.5f, spread: 0.9f, duration: 0.4f);
        ps.palette = s_mergePalette;
        ps.SetBursts(s_mergeBurst);
        return ps;
    }

    static TextMesh Label(Transform parent, Vector3 local)
    {
        var go = new GameObject("Label", parent);
        go.transform.localPosition = local;
        var text = go.AddComponent<TextMesh>();
        text.characterSize = Presentation.ArenaPalette.ValueLabelSize;
        text.color = Color.White;
        text.outlineColor = new Color(0f, 0f, 0f, 0.7f);
        return text;
    }

    static void AddTrigger(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
    }

    // ---- primitives ----

    static MeshRenderer Solid(string name, Transform parent, Vector3 localPosition, Vector3 scale, Color color, MeshKind mesh = MeshKind.Box)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localScale = scale;
        return go.AddComponent(new MeshRenderer(mesh, new Material(name, "Lit", color)));
    }

    /// <summary>An empty marker at a world position under a parent (its world place, whatever the parent's scale).</summary>
    static Transform Marker(string name, Transform parent, Vector3 worldPosition)
    {
        var go = new GameObject(name, parent);
        go.transform.position = worldPosition;
        return go.transform;
    }
}
