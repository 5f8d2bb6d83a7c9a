/*
 * Creates the scene's objects in code and wires them by setting component fields directly. Build
 * runs the parts in turn: camera effects, water, sound, boats and buoys, win sparkles and, on
 * request, the debug card. Most builders work inside a World.Construct scope, adding a component
 * first and filling its fields afterwards; those fields have to be in place before callbacks such
 * as OnEnable or Start read them. After building, the components run by themselves: a won level
 * goes from LevelEndEvents through AnimationEvent to the particle spawner, and a button press goes
 * through HideUI to the card.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Content;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Builds the main scene's presentation: the screen effects and their debug keys on the camera, the
/// water (manager, pool of tiles, tint), the sound, drifting boats and buoys, the win sparkles and a
/// small debug-keys card behind a corner button (for developers: only when asked for).
/// </summary>
public static class PresentationSetup
{
    /// <summary>
    /// The tile centres sit at z = 0, 200 and 400 under the pool, so the row is about 600 units
    /// long. Changing the count or the length changes how far the sea reaches.
    /// </summary>
    public const int TileCount = 3;
    public const float TileLength = 200f;
    /// <summary>
    /// Across the arena the tiles reach past the far clip on either side: a wide window sees far more sideways
    /// than the portrait one, and a narrower sea showed its edges in the top corners.
    /// </summary>
    public const float TileWidth = 1000f;
    /// <summary>The height of the level templates' own water, so both lie in one plane and draw as one surface.</summary>
    public const float WaterLevel = -1.2f;
    public const string WaterShader = "Water";

    const int DebugCanvasSortingOrder = 900;

    /// <summary>Everything at once; <paramref name="camera"/> is the main camera's object.</summary>
    public static void Build(GameObject camera, bool debugCard = false)
    {
        // Call this once per scene: the builders create new objects without looking for ones made
        // earlier.
        BuildScreenEffects(camera);
        BuildWater();
        // This needs no construct scope because no field is set from here; GameAudio adds and
        // configures its own music source in Awake.
        new GameObject(nameof(GameAudio)).AddComponent<GameAudio>();
        BuildDecoration();
        BuildCelebration();
        if (debugCard) BuildDebugCard();
    }

    /// <summary>The three effects, switched off, and the keys that switch them.</summary>
    public static void BuildScreenEffects(GameObject camera)
    {
        using (World.Current.Construct())
        {
            var outline = camera.AddComponent<OutlineEffect>();
            // OutlineEffect asks this camera for depth and normals in OnEnable and inverts its
            // projection in SetParameters. It skips both steps silently when the field is null, so
            // assign it before the effect is first enabled.
            outline.m_camera = camera.GetComponent<Camera>();
            outline.enabled = false;
            camera.AddComponent<Camera_ContrastDebug>().enabled = false;
            camera.AddComponent<Camera_GrayscaleDebug>().enabled = false;
            camera.AddComponent<ScreenEffectsDebugKeys>();
        }
    }

    /// <summary>
    /// Builds a root at the water level holding the manager, with a child pool that owns the row of
    /// tiles. Tile positions are local to the pool, so moving the root moves the whole sea.
    /// </summary>
    public static WaterManager BuildWater()
    {
        var waterColor = ThemeWaterColor();
        using (World.Current.Construct())
        {
            var root = new GameObject("Water");
            root.transform.position = new Vector3(0f, WaterLevel, 0f);
            var manager = root.AddComponent<WaterManager>();
            // clear: the water shows its material's colour, which follows the theme
            manager.m_mainColor = Color.Clear;
            // Derived from the colour the tiles start with, so the two stay related when the theme
            // changes. The fallback (0.24, 0.71, 0.85) gives about (0.17, 0.51, 0.61).
            manager.m_secondaryColor = Shade(waterColor, 0.72f);
            manager.m_bossWaterColor = new Color(0.46f, 0.2f, 0.36f);

            var poolObject = new GameObject("WaterPool", root.transform);
            var pool = poolObject.AddComponent<WaterPool>();
            // This is the spacing between tile centres, not the scaled length, which is one unit
            // more for the overlap. Keep it equal to the step used for localPosition in the loop.
            pool.m_elementsLength = TileLength;
            var tiles = new GameObject[TileCount];
            var renderers = new Renderer[TileCount];
            for (int i = 0; i < TileCount; i++)
            {
                var tile = new GameObject("WaterTile" + i, poolObject.transform);
                tile.transform.localPosition = new Vector3(0f, 0f, TileLength * i);
                // a little overlap: separate model matrices leave hairline cracks between touching tiles
                tile.transform.localScale = new Vector3(TileWidth, 1f, TileLength + 1f);
                // Every tile gets its own material instance, so a tint has to be applied to all
                // the renderers; that is why they are collected for WaterColor below.
                renderers[i] = tile.AddComponent(new MeshRenderer(MeshKind.Plane, new Material("Water", WaterShader, waterColor)));
                tiles[i] = tile;
            }
            pool.m_waterElements = tiles;
            poolObject.AddComponent<WaterColor>().m_meshsRenderers = renderers;
            return manager;
        }
    }

    /// <summary>
    /// Takes the first theme's water colour. The initialised check comes first so that assets are
    /// not touched too early, and the pattern also rejects a null or empty theme list; each of
    /// these cases ends in the fixed fallback colour.
    /// </summary>
    static Color ThemeWaterColor()
    {
        if (ApplicationManager.isInitialized && ApplicationManager.assets.arenaColorsThemes is { Length: > 0 } themes)
            return themes[0].waterColor;
        return new Color(0.24f, 0.71f, 0.85f);
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a darker shade is just as opaque as its
    /// source.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    // boats drifting across the far water, and buoys whose signs keep facing the camera
    static void BuildDecoration()
    {
        using (World.Current.Construct())
        {
            var root = new GameObject("Decoration");
            // The two boats cross in opposite directions at nearly the same pace: 68 units in 36 s
            // and 56 units in 30 s, both about 1.9 units per second. The near one also waits 2 s
            // before every pass.
            Boat(root.transform, "BoatFar", new Vector3(-34f, WaterLevel, 52f), new Vector3(34f, WaterLevel, 52f), 36f, 0f, new Color(0.95f, 0.42f, 0.32f));
            Boat(root.transform, "BoatNear", new Vector3(28f, WaterLevel, 34f), new Vector3(-28f, WaterLevel, 34f), 30f, 2f, new Color(0.98f, 0.83f, 0.3f));
            Buoy(root.transform, "BuoyLeft", new Vector3(-13f, WaterLevel, 6f));
            Buoy(root.transform, "BuoyRight", new Vector3(13f, WaterLevel, -6f));
        }
    }

    /// <summary>
    /// The mover sits on the holder and moves the "Hull" child, which carries body, mast and sail
    /// together. Scales are set on those parts and not on "Hull", so none of them distorts another.
    /// </summary>
    static void Boat(Transform parent, string name, Vector3 from, Vector3 to, float seconds, float delay, Color sail)
    {
        var holder = new GameObject(name, parent);
        var boat = new GameObject("Hull", holder.transform);
        var hull = new GameObject("Body", boat.transform);
        hull.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        hull.transform.localScale = new Vector3(3.6f, 0.9f, 1.4f);
        hull.AddComponent(new MeshRenderer(MeshKind.Box, new Material("Hull", "Lit", new Color(0.95f, 0.95f, 0.97f))));
        var mast = new GameObject("Mast", boat.transform);
        mast.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        mast.transform.localScale = new Vector3(0.12f, 3.2f, 0.12f);
        mast.AddComponent(new MeshRenderer(MeshKind.Cylinder, new Material("Mast", "Lit", new Color(0.45f, 0.33f, 0.25f))));
        var sheet = new GameObject("Sail", boat.transform);
        sheet.transform.localPosition = new Vector3(0.7f, 2.3f, 0f);
        sheet.transform.localScale = new Vector3(1.3f, 2.6f, 0.08f);
        sheet.AddComponent(new MeshRenderer(MeshKind.Box, new Material("Sail", "Lit", sail)));

        var move = holder.AddComponent<AutoMoveObject>();
        move.m_target = boat.transform;
        // AutoMoveObject treats these as local positions. They work as world positions only
        // because the holder and the decoration root keep their default transforms. With reduced
        // motion each boat rests at the midpoint, x = 0, the far one at z = 52 and the near one at
        // z = 34.
        move.m_localPoses = new[] { from, to };
        move.m_duration = seconds;
        move.m_delay = delay;
        move.m_ease = Ease.Linear;
    }

    static void Buoy(Transform parent, string name, Vector3 at)
    {
        var buoy = new GameObject(name, parent);
        buoy.transform.position = at;
        var body = new GameObject("Float", buoy.transform);
        body.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        body.transform.localScale = new Vector3(1.2f, 1f, 1.2f);
        body.AddComponent(new MeshRenderer(MeshKind.Sphere, new Material("BuoyFloat", "Lit", new Color(0.93f, 0.32f, 0.34f))));
        var sign = new GameObject("Sign", buoy.transform);
        sign.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        // The look-at is on the sign's parent object, so disc and ring turn as one and keep their
        // own 90 degree tilt; on the disc itself it would overwrite that tilt every frame.
        sign.AddComponent<LookAt>();
        // the disc's flat side lies along its forward axis, which the look-at turns to the camera
        var disc = new GameObject("Disc", sign.transform);
        disc.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        disc.transform.localScale = new Vector3(1.1f, 0.08f, 1.1f);
        disc.AddComponent(new MeshRenderer(MeshKind.Cylinder, new Material("BuoySign", "Lit", new Color(0.98f, 0.98f, 1f))));
        var ring = new GameObject("Ring", sign.transform);
        // Forward points at the camera, so this offset brings the ring out in front of the disc's
        // face. Without it the smaller, thinner ring would be buried inside the disc.
        ring.transform.localPosition = new Vector3(0f, 0f, 0.06f);
        ring.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        ring.transform.localScale = new Vector3(0.6f, 0.06f, 0.6f);
        ring.AddComponent(new MeshRenderer(MeshKind.Cylinder, new Material("BuoyMark", "Lit", new Color(0.93f, 0.32f, 0.34f))));
    }

    static readonly Color[] s_sparklePalette =
    {
        new(1f, 0.86f, 0.3f), new(1f, 1f, 0.85f), new(0.55f, 0.9f, 1f), new(1f, 0.6f, 0.8f),
    };

    /// <summary>Sparkles over the player's side when a level is won, spawned through the event relay.</summary>
    static void BuildCelebration()
    {
        using (World.Current.Construct())
        {
            var root = new GameObject("Celebration");
            var point = new GameObject("SparklesPoint", root.transform);
            point.transform.position = new Vector3(0f, 1.5f, -8f);
            var spawner = root.AddComponent<SpawnParticlesAnimationTrigger>();
            // The position in this array is the index given to PlayParticles below, so the
            // sparkles must stay at entry 0.
            spawner.m_particles = new[]
            {
                new SpawnParticlesAnimationTrigger.ParticleSystemInfo { particlesTemplate = Sparkles(), positionTransform = point.transform },
            };
            var relay = root.AddComponent<AnimationEvent>();
            // Slots follow LevelEndEvents: 0 for a win, 1 for a loss. The null entry keeps index 1
            // in range, so a loss plays nothing and logs no warning.
            relay.SceneEvents = new Action?[] { () => spawner.PlayParticles(0), null };
            // Its Awake looks up the AnimationEvent on the same object and keeps the result, so
            // the relay has to be there by then.
            root.AddComponent<LevelEndEvents>();
        }
    }

    /// <summary>
    /// Describes one self-contained burst effect: each object made by the factory carries its own
    /// emitter settings and its own clean-up.
    /// </summary>
    public static Template Sparkles() => new FuncTemplate("SparklesFx", static () =>
    {
        var go = new GameObject("SparklesFx");
        var ps = ParticleTemplates.Emitter(go, size: 0.22f, speed: 7f, lifetime: 1.6f, gravity: 3f, radius: 5f, spread: 0.5f, duration: 1.2f);
        ps.palette = s_sparklePalette;
        ps.shape = MeshKind.Sphere;
        ps.playOnAwake = true;
        // Three waves of 50, 40 and 30 make 120 particles; the last starts at 0.8 s, inside the
        // emitter's 1.2 s duration.
        ps.SetBursts(new[] { new ParticleBurst(0f, 50), new ParticleBurst(0.4f, 40), new ParticleBurst(0.8f, 30) });
        // With no onFinished set, it destroys the object once the particles are gone. It waits
        // until it has seen the effect alive, so a copy is not removed before its first burst.
        go.AddComponent<ParticleAutoDestroy>();
        return go;
    });

    /// <summary>A small corner button that shows a card listing the debug keys, with a glowing rim and a drifting stripe.</summary>
    static void BuildDebugCard()
    {
        using (World.Current.Construct())
        {
            var root = new GameObject("DebugKeysCanvas");
            root.AddComponent<Canvas>().sortingOrder = DebugCanvasSortingOrder;

            var buttonObject = new GameObject("DebugKeysButton", root.transform);
            var hit = buttonObject.AddComponent<Image>();
            hit.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(40f, 40f));
            // Half of the 40 unit side, which makes the square button a circle.
            hit.cornerRadius = 20f;
            // Only a starting value: AutoAnimateColor writes this image's colour in every Update.
            hit.color = new Color(1f, 1f, 1f, 0.5f);
            var button = buttonObject.AddComponent<ButtonControl>();
            var glow = buttonObject.AddComponent<AutoAnimateColor>();
            glow.img = hit;
            glow.colors = new[] { new Color(1f, 1f, 1f, 0.3f), new Color(1f, 0.85f, 0.4f, 0.8f) };
            // The curve rises from 0 to 1 with flat ends and then runs back. At speed 0.8 one way
            // takes 1 / 0.8 = 1.25 s, so a full glow cycle lasts 2.5 s. With reduced motion the
            // rim holds the second, brighter colour.
            glow.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)) { postWrapMode = CurveWrapMode.PingPong };
            glow.speed = 0.8f;
            var mark = new GameObject("Mark", buttonObject.transform).AddComponent<Text>();
            mark.rectTransform.Stretch();
            mark.text = "?";
            mark.fontSize = 26;
            mark.color = new Color(0.13f, 0.16f, 0.26f);
            mark.bold = true;
            mark.alignment = TextAlignment.MiddleCenter;

            var card = new GameObject("DebugKeysCard", root.transform);
            var face = card.AddComponent<Image>();
            // The button ends at 10 + 40 = 50, so starting at 58 leaves a gap of 8 between it and
            // the card.
            face.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10f, 58f), new Vector2(250f, 150f));
            face.cornerRadius = 14f;
            face.color = new Color(0.05f, 0.08f, 0.16f, 0.8f);
            face.raycastTarget = false;
            var stripe = new GameObject("Stripe", card.transform).AddComponent<RawImage>();
            // An inset of 142 in the 150 high card leaves a strip 8 units high; change the two
            // together.
            stripe.rectTransform.Stretch(0f, 142f, 0f, 0f);
            stripe.color = new Color(1f, 0.8f, 0.2f, 0.9f);
            stripe.texture = "stripes";
            // Four repeats over 250 units make each 62.5 wide, and an eighth of the texture over 8
            // units matches a full height of 64, so the pattern is hardly stretched.
            stripe.uvRect = new Rect(0f, 0f, 4f, 0.125f);
            stripe.raycastTarget = false;
            var scroll = card.AddComponent<RawImgScroll>();
            scroll._img = stripe;
            scroll.scroolSpeedX = 0.25f;
            scroll.scroolSpeedY = 0f;
            var keys = new GameObject("Keys", card.transform).AddComponent<Text>();
            keys.rectTransform.Stretch(14f, 10f, 10f, 14f);
            keys.text = "F5  outline\nF6  contrast view\nF7  grey-scale view\nF8  grey-scale split\nSpace  swap water colours";
            keys.fontSize = 17;
            keys.color = Color.White;
            keys.bold = false;
            keys.alignment = TextAlignment.MiddleLeft;
            // Must agree with HideUI's flag, which starts false: the first press flips it to true
            // and passes that to SetActive. If the card started visible, the first press would
            // change nothing.
            card.SetActive(false);

            // Placed on the canvas root and not on the card, so the toggle stays active and keeps
            // listening while the card is hidden.
            var toggle = root.AddComponent<HideUI>();
            toggle.m_button = button;
            toggle.m_ui = card;
        }
    }
}
