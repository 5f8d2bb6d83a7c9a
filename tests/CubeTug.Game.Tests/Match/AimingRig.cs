/*
 * Boots the game in a temporary data folder and hands tests the level and the slide area, with
 * helpers that step frames, act as a finger and place figures. The constructor leaves the game in
 * the main scene with no match running; Start begins one, and figures are placed after that. The
 * pointer helpers call the slide area directly and then run a frame, so their effect can be read
 * at once. Random seed, scene hook and haptics logging are static state, which is why Dispose must
 * run before the next rig is made.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Input;
using CubeTug.Game.Match;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Match;

/// <summary>The real game booted headless up to its first level, with the play area's input, for driving one match by hand.</summary>
sealed class AimingRig : IDisposable
{
    readonly TestDataFolder m_folder = new();
    public readonly GameTestHost Game;
    public readonly Level Level;
    public readonly SlideArea Area;

    public AimingRig(int seed = 7, int? gameplayVersion = null)
    {
        // Seeded before the boot, so that draws made while the game loads are repeatable as well.
        GameRandom.Seed(seed);
        Game = new GameTestHost(m_folder, gameplayVersion);
        // Must be hooked up before the main scene loads, or the input would come too late for the
        // first level.
        Engine.Scenes.SceneManager.sceneLoaded += EnsureInput;
        Game.RunToMainScene();
        // The input manager and the level can be read only now, after the main scene has been
        // reached.
        Area = InputManager.singleton!.m_slideArea!;
        Level = (Level)GameManager.Instance!.currentLevel!;
        Haptics.logRequests = false;
    }

    /// <summary>The main scene's play-area input, made before its first level so that a drag counts in its own frame.</summary>
    public static void EnsureInput(Engine.Scenes.Scene scene)
    {
        if (scene.name == "MainScene" && InputManager.singleton is null) InputManager.Create();
    }

    public GameManager Manager => GameManager.Instance!;

    public void Start()
    {
        Manager.StartGame();
        Frame();
    }

    public void Frame() => Game.host.RunFrame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Frames last 1 / 60 second, so 0.3 seconds are 18 frames. Rounding keeps a product just under
    /// a whole number from losing a frame.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public bool RunUntil(Func<bool> condition, int maxFrames = 1200) => Game.RunUntil(condition, maxFrames);

    // The slide area's events, straight from the UI's point of view.
    readonly PointerEventData m_pointer = new();

    public void Press()
    {
        Area.OnPointerDown(m_pointer);
        Frame();
    }

    /// <summary>Drags by a movement already in world units (the slide area's own units).</summary>
    public void Drag(float dx, float dy)
    {
        // Undoes the slide area's own scaling, in which a full screen height is worth two
        // orthographic sizes. The Y is negated because pointer y grows downward.
        float toPixels = Engine.Platform.Screen.height / (2f * Area.orthographicSize);
        m_pointer.delta = new Vector2(dx * toPixels, -dy * toPixels);
        Area.OnDrag(m_pointer);
        Frame();
    }

    public void Release()
    {
        Area.OnPointerUp(m_pointer);
        Frame();
    }

    public T Spawn<T>(Engine.Core.Template template, bool isPlayer, int powerIndex, Vector3 position) where T : Character
    {
        var go = GameObject.Instantiate(template, position, Quaternion.Identity, Level.transform);
        var figure = go.GetComponent<T>()!;
        figure.InitCharacter(isPlayer, powerIndex);
        figure.startPosWithMember = position;
        // The opponent's figures are turned to face the player's side.
        if (!isPlayer) figure.body.eulerAngles = new Vector3(0f, -180f, 0f);
        return figure;
    }

    public CubeMan CubeMan(bool isPlayer, int powerIndex, Vector3 position) => Spawn<CubeMan>(ApplicationManager.assets.cubeManTemplate, isPlayer, powerIndex, position);

    public BombeMan Bombe(bool isPlayer, Vector3 position) => Spawn<BombeMan>(ApplicationManager.assets.bombeManTemplate, isPlayer, 1, position);

    /// <summary>A cube man standing in a column, in the slot the column would give it.</summary>
    public CubeMan InColumn(bool isPlayer, int column, int powerIndex)
    {
        var members = isPlayer ? Level.listColomnPlayerCubeMan[column].listCubeManPusher : Level.listColomnEnemyCubeMan[column].listCubeManPusher;
        float bar = Level.pusherMeshRenderer.transform.position.Z;
        // The first figure stands one offset from the bar and a third one three offsets. The slot
        // comes from the present count, so a column has to be filled from the front to the back.
        float slot = Level.gameConfig.offsetBetweenCubeMan * (members.Count + 1);
        var p = new Vector3(Level.m_listPosXColomn[column], 0f, isPlayer ? bar - slot : bar + slot);
        var cm = CubeMan(isPlayer, powerIndex, p);
        // Sets X and Z again but keeps the height that the figure has after spawning.
        cm.transform.position = new Vector3(p.X, cm.transform.position.Y, p.Z);
        cm.colomnIndex = column;
        // This is what enters the figure in the column; the lane index has to be set before it.
        cm.SetCubeManToPusherSystem(false, 0);
        return cm;
    }

    /// <summary>
    /// Index 0 gives 2, index 1 gives 4 and index 2 gives 8.
    /// </summary>
    public static int ValueOf(int powerIndex) => 2 << powerIndex;

    public void Dispose()
    {
        // The hook is static and would otherwise outlive this rig. The level's tweens are stopped
        // while the game still exists, and the data folder goes only after the game that uses it.
        Engine.Scenes.SceneManager.sceneLoaded -= EnsureInput;
        Tween.KillTweensOf(Level);
        Game.Dispose();
        m_folder.Dispose();
        Haptics.logRequests = true;
    }
}
