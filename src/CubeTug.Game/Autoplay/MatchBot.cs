using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Timing;
using CubeTug.Game.Flow;
using CubeTug.Game.Input;
using CubeTug.Game.Match;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Autoplay;

/// <summary>
/// Plays the match the way a keen person does: presses on the play area as soon as the cannon is
/// ready, drags until the aim point sits on the chosen target and lets go. It prefers a landing
/// that merges with an equal figure, otherwise the column where the opponent pushes hardest, aims
/// bombs at the opponent's strongest front figure and makes a seeded share of careless shots, so
/// it wins most early levels and fewer later ones. In a scene
/// without the menus' UI manager it also starts each loaded level and loads the next one after
/// a match, straight through the game manager; where the menus exist the menu bot taps them.
/// With <see cref="AutoplayInput.Keys"/> it aims with the arrow keys and shoots with Enter, with
/// <see cref="AutoplayInput.Gamepad"/> it aims with the left stick and shoots with the south button,
/// and touches nothing else.
/// </summary>
public sealed class MatchBot : IInputSource
{
    enum Phase { Idle, Dragging }

    const float PressDelayBeforeStart = 0.5f;
    const float PauseAfterMatch = 1.5f;
    const float MaxStepPixels = 40f;
    const float AimTolerance = 0.05f;
    const int MaxDragFrames = 120;
    // the keys move the aim at a fixed pace: a far corner takes a few seconds
    const int MaxKeyAimFrames = 400;
    const float StickGain = 2f;
    const float StickMin = 0.45f;
    const float BadDayChance = 0.25f;

    readonly AutoplayInput m_input;
    readonly Action m_startGame;
    readonly Action m_loadNextLevel;

    Phase m_phase;
    Vector2 m_pointer;
    Vector2 m_goal;
    int m_dragFrames;
    float m_readyAt = -1f;
    float m_flowAt = -1f;
    bool m_flowRequested;
    GameState m_seenState = (GameState)(-1);
    Level? m_seenLevel;
    float m_carelessness;
    float m_hesitation;

    const int UiLookupPeriodFrames = 30;

    /// <summary>When false the bot only aims and shoots, even in a scene without menus.</summary>
    public bool drivesFlow = true;

    World? m_uiWorld;
    bool m_hasMenus;
    int m_uiLookupCooldown;

    /// <summary>Matches the bot has seen end, and how many of them the player won.</summary>
    public int matchesEnded { get; private set; }
    public int matchesWon { get; private set; }
    /// <summary>Shots released while the cannon was ready.</summary>
    public int shotsFired { get; private set; }

    public MatchBot(AutoplayInput input = AutoplayInput.Pointer)
    {
        m_input = input;
        m_startGame = StartGameIfReady;
        m_loadNextLevel = LoadNextLevelIfEnded;
    }

    /// <summary>Creates a bot and lets it play on the host from the next frame on.</summary>
    public static MatchBot Attach(GameHost host, AutoplayInput input = AutoplayInput.Pointer)
    {
        var bot = new MatchBot(input);
        host.AddInputSource(bot);
        return bot;
    }

    public void Drive(InputState input)
    {
        var gm = GameManager.Instance;
        if (gm is null || !gm.IsAlive) { Abort(input); return; }
        float now = Time.unscaledTime;
        TrackState(gm, now);
        if (drivesFlow) DriveFlow(gm, now);
        var level = gm.currentLevel as Level;
        if (gm.gameState != GameState.InGame || level is null || !level.IsAlive || level.endGame) { Abort(input); return; }
        if (level != m_seenLevel)
        {
            m_seenLevel = level;
            // each level gets its own temper: mostly careful and quick, now and then sloppy and slow
            bool badDay = GameRandom.Value < BadDayChance;
            m_carelessness = badDay ? GameRandom.Range(0.5f, 0.9f) : GameRandom.Range(0.05f, 0.3f);
            m_hesitation = badDay ? GameRandom.Range(2.5f, 5f) : GameRandom.Range(0f, 0.3f);
        }
        DrivePlay(level, input, now);
    }

    void TrackState(GameManager gm, float now)
    {
        var state = gm.gameState;
        if (state == m_seenState) return;
        if (state == GameState.EndGame && m_seenState == GameState.InGame)
        {
            matchesEnded++;
            if (gm.currentLevel is Level l && l.gameIsWin) matchesWon++;
        }
        m_seenState = state;
        m_flowRequested = false;
        m_flowAt = now + (state == GameState.EndGame ? PauseAfterMatch : PressDelayBeforeStart);
    }

    bool SceneHasMenus()
    {
        var world = World.Current;
        if (m_uiWorld == world && m_hasMenus) return true;
        if (m_uiWorld == world && m_uiLookupCooldown-- > 0) return false;
        m_uiWorld = world;
        m_uiLookupCooldown = UiLookupPeriodFrames;
        m_hasMenus = world.FindFirst<MainSceneUIManager>(includeInactive: true) is not null;
        return m_hasMenus;
    }

    void DriveFlow(GameManager gm, float now)
    {
        if (m_flowRequested || now < m_flowAt) return;
        if (gm.gameState == GameState.InGame || SceneHasMenus()) return;
        if (gm.gameState == GameState.InMenu && gm.currentLevel is { } l && l.IsAlive && !gm.isLoading)
        {
            m_flowRequested = true;
            World.Current.Post(m_startGame);
        }
        else if (gm.gameState == GameState.EndGame && !gm.isLoading)
        {
            m_flowRequested = true;
            World.Current.Post(m_loadNextLevel);
        }
    }

    static void StartGameIfReady()
    {
        var gm = GameManager.Instance;
        if (gm is not null && gm.gameState == GameState.InMenu && gm.currentLevel is { } l && l.IsAlive && !gm.isLoading) gm.StartGame();
    }

    static void LoadNextLevelIfEnded()
    {
        var gm = GameManager.Instance;
        if (gm is not null && gm.gameState == GameState.EndGame && !gm.isLoading) gm.LoadNextLevel();
    }

    /// <summary>What the bot plays with.</summary>
    public AutoplayInput inputMode => m_input;

    void Abort(InputState input)
    {
        if (m_phase == Phase.Dragging)
        {
            if (m_input == AutoplayInput.Pointer) input.PointerUp(m_pointer);
            else HoldAim(input, 0, 0);
        }
        if (m_input != AutoplayInput.Pointer) LetGoOfShot(input);
        m_phase = Phase.Idle;
        m_readyAt = -1f;
    }

    void DrivePlay(Level level, InputState input, float now)
    {
        if (m_input != AutoplayInput.Pointer) { DriveKeyPlay(level, input, now); return; }
        if (m_phase == Phase.Idle)
        {
            if (!level.canShotWithCanon || level.listWaitingPlayerCubeMan.Count == 0) { m_readyAt = -1f; return; }
            if (m_readyAt < 0f) m_readyAt = now + GameRandom.Range(0.05f, 0.2f) + GameRandom.Range(0f, m_hesitation);
            if (now < m_readyAt) return;
            m_goal = ChooseGoal(level);
            m_pointer = PressPoint(level, m_goal);
            input.PointerDown(m_pointer);
            m_phase = Phase.Dragging;
            m_dragFrames = 0;
            return;
        }

        m_dragFrames++;
        // the level turns the press into a drag on its next frame: only then the aim is known
        if (m_dragFrames == 1) return;
        var aim = level.m_targetPos;
        var error = m_goal - aim;
        bool close = MathF.Abs(error.X) <= AimTolerance && MathF.Abs(error.Y) <= AimTolerance;
        bool bomb = level.listWaitingPlayerCubeMan.Count > 0 && level.listWaitingPlayerCubeMan[0] is BombeMan;
        if (bomb) close = MathF.Abs(error.X) <= AimTolerance;
        if (close || m_dragFrames > MaxDragFrames)
        {
            input.PointerUp(m_pointer);
            if (level.canShotWithCanon) shotsFired++;
            m_phase = Phase.Idle;
            m_readyAt = -1f;
            return;
        }
        float unitsPerPixel = UnitsPerPixel(level);
        var step = new Vector2(error.X, bomb ? 0f : -error.Y) * (0.7f / unitsPerPixel);
        step.X = Mathf.Clamp(step.X, -MaxStepPixels, MaxStepPixels);
        step.Y = Mathf.Clamp(step.Y, -MaxStepPixels, MaxStepPixels);
        var next = m_pointer + step;
        next.X = Mathf.Clamp(next.X, 1f, Screen.width - 1f);
        next.Y = Mathf.Clamp(next.Y, 1f, Screen.height - 1f);
        if (next == m_pointer) { m_dragFrames = MaxDragFrames; return; }
        m_pointer = next;
        input.pointerPosition = next;
    }

    bool m_shotHeld;

    // Keys or gamepad: the first aim key puts the aim down where the last shot left it; the bot steers
    // it onto the goal and shoots as a player would, letting the aim go and pressing the shot button.
    void DriveKeyPlay(Level level, InputState input, float now)
    {
        LetGoOfShot(input);
        if (m_input == AutoplayInput.Gamepad) input.SetGamepadConnected(true);
        if (m_phase == Phase.Idle)
        {
            if (!level.canShotWithCanon || level.listWaitingPlayerCubeMan.Count == 0) { m_readyAt = -1f; return; }
            if (m_readyAt < 0f) m_readyAt = now + GameRandom.Range(0.05f, 0.2f) + GameRandom.Range(0f, m_hesitation);
            if (now < m_readyAt) return;
            m_goal = ChooseGoal(level);
            m_phase = Phase.Dragging;
            m_dragFrames = 0;
        }

        m_dragFrames++;
        bool bomb = level.listWaitingPlayerCubeMan.Count > 0 && level.listWaitingPlayerCubeMan[0] is BombeMan;
        var aiming = InputManager.singleton?.m_slideArea;
        bool down = aiming is not null && aiming.isKeyAiming;
        var error = m_goal - level.m_targetPos;
        // one frame of a held key moves the aim this far: nearer than that is as close as keys get
        float pace = 2f * Time.unscaledDeltaTime * InputManager.sensitivity * level.gameConfig.controllerSensitivity;
        float tolerance = MathF.Max(AimTolerance, pace * 0.6f);
        // the keys move the aim a whole column at a time
        float toleranceX = m_input != AutoplayInput.Keys ? tolerance : MathF.Max(tolerance, level.columnSpacing * 0.5f + 1e-3f);
        bool closeX = MathF.Abs(error.X) <= toleranceX;
        bool closeY = bomb || MathF.Abs(error.Y) <= tolerance;
        if (!down && m_dragFrames > MaxKeyAimFrames)
        {
            HoldAim(input, 0, 0);
            m_phase = Phase.Idle;
            m_readyAt = -1f;
            return;
        }
        if (down && ((closeX && closeY) || m_dragFrames > MaxKeyAimFrames))
        {
            HoldAim(input, 0, 0);
            PressShot(input);
            if (level.canShotWithCanon) shotsFired++;
            m_phase = Phase.Idle;
            m_readyAt = -1f;
            return;
        }
        // the aim must go down before it is steered: a goal already under the aim still needs one press
        int sx = closeX ? (down ? 0 : 1) : MathF.Sign(error.X);
        int sy = closeY ? 0 : MathF.Sign(error.Y);
        if (m_input == AutoplayInput.Keys) { HoldAim(input, sx, sy); return; }
        float x = closeX ? (down ? 0f : 0.5f) : Steer(error.X);
        float y = closeY ? 0f : Steer(error.Y);
        input.leftStick = new Vector2(x, y);
    }

    static float Steer(float error) => MathF.Sign(error) * Mathf.Clamp(MathF.Abs(error) * StickGain, StickMin, 1f);

    void HoldAim(InputState input, int x, int y)
    {
        if (m_input == AutoplayInput.Gamepad)
        {
            input.SetGamepadConnected(true);
            input.leftStick = new Vector2(x, y);
            return;
        }
        Key(input, KeyCode.RightArrow, x > 0);
        Key(input, KeyCode.LeftArrow, x < 0);
        Key(input, KeyCode.UpArrow, y > 0);
        Key(input, KeyCode.DownArrow, y < 0);
    }

    void PressShot(InputState input)
    {
        if (m_input == AutoplayInput.Gamepad) { input.SetGamepadConnected(true); input.GamepadPress(GamepadButton.South); }
        else input.Press(KeyCode.Return);
        m_shotHeld = true;
    }

    void LetGoOfShot(InputState input)
    {
        if (!m_shotHeld) return;
        m_shotHeld = false;
        if (m_input == AutoplayInput.Gamepad) input.GamepadRelease(GamepadButton.South);
        else input.Release(KeyCode.Return);
    }

    static void Key(InputState input, KeyCode k, bool held)
    {
        if (held) input.Press(k);
        else input.Release(k);
    }

    static float UnitsPerPixel(Level level)
    {
        float h = Screen.height > 0 ? Screen.height : 960f;
        var area = InputManager.singleton?.m_slideArea;
        float size = area?.orthographicSize ?? SlideArea.DefaultOrthographicSize;
        float k = 2f * size / h * InputManager.sensitivity * level.gameConfig.controllerSensitivity;
        return k > 1e-6f ? k : 1e-6f;
    }

    // Presses where the drag to the goal fits on the screen.
    static Vector2 PressPoint(Level level, Vector2 goal)
    {
        float upp = UnitsPerPixel(level);
        var loaded = level.listWaitingPlayerCubeMan[0];
        float startZ = loaded is CubeMan
            ? (level.m_limitPlayerBotRight.position.Z + level.m_limitPlayerTopLeft.position.Z) / 2f
            : goal.Y;
        float dx = (goal.X - level.m_targetPos.X) / upp;
        float dy = -(goal.Y - startZ) / upp;
        float w = Screen.width > 0 ? Screen.width : 540f, h = Screen.height > 0 ? Screen.height : 960f;
        // keep the press off the panels along the top and bottom edges
        float x = Mathf.Clamp(w / 2f - dx / 2f, 0.1f * w, 0.9f * w);
        float y = Mathf.Clamp(h * 0.6f - dy / 2f, 0.3f * h, 0.85f * h);
        return new Vector2(x, y);
    }

    Vector2 ChooseGoal(Level level)
    {
        var loaded = level.listWaitingPlayerCubeMan[0];
        float left = level.m_limitPlayerTopLeft.position.X, right = level.m_limitPlayerBotRight.position.X;
        float front = level.m_limitPlayerTopLeft.position.Z, back = level.m_limitPlayerBotRight.position.Z;
        if (GameRandom.Value < m_carelessness)
            return new Vector2(GameRandom.Range(left, right), GameRandom.Range(back, front));

        if (loaded is BombeMan)
        {
            CubeMan? best = null;
            var columns = level.listColomnEnemyCubeMan;
            for (int c = 0; c < columns.Count; c++)
            {
                var members = columns[c].listCubeManPusher;
                if (members.Count == 0) continue;
                if (best is null || members[0].cubeManValue > best.cubeManValue) best = members[0];
            }
            float x = best is not null ? best.transform.position.X : GameRandom.Range(left, right);
            return new Vector2(Mathf.Clamp(x, left, right), level.m_limitEnemyBotRight.position.Z);
        }

        if (loaded is CubeMan cubeMan)
        {
            var columns = level.listColomnPlayerCubeMan;
            CubeMan? equal = null;
            for (int c = 0; c < columns.Count && equal is null; c++)
            {
                var members = columns[c].listCubeManPusher;
                for (int i = 0; i < members.Count; i++)
                {
                    var m = members[i];
                    if (m.cubeManValue == cubeMan.cubeManValue && m.cubeManState == CubeManState.Pushing) { equal = m; break; }
                }
            }
            if (equal is not null)
            {
                var p = equal.transform.position;
                return new Vector2(Mathf.Clamp(p.X, left, right), Mathf.Clamp(p.Z, back, front));
            }
            // otherwise run in behind the column where the opponent out-pushes the player most
            int pick = 0, ties = 0;
            int worst = int.MinValue;
            var enemy = level.listColomnEnemyCubeMan;
            for (int c = 0; c < columns.Count; c++)
            {
                int margin = (c < enemy.Count ? ColumnStrength(enemy[c].listCubeManPusher) : 0) - ColumnStrength(columns[c].listCubeManPusher);
                if (margin > worst) { worst = margin; pick = c; ties = 1; }
                else if (margin == worst && GameRandom.Range(0, ++ties) == 0) pick = c;
            }
            float laneX = level.m_listPosXColomn.Count > pick ? level.m_listPosXColomn[pick] : (left + right) / 2f;
            return new Vector2(Mathf.Clamp(laneX, left, right), back);
        }
        return new Vector2((left + right) / 2f, back);
    }

    static int ColumnStrength(List<CubeMan> members)
    {
        int sum = 0;
        for (int i = 0; i < members.Count; i++) sum += members[i].cubeManValue;
        return sum;
    }
}
