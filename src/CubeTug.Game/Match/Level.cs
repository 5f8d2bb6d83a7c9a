using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Game.App;
using CubeTug.Game.Config;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Match;

/// <summary>
/// One match: the arena the game manager creates from a level template. Owns the waiting lines,
/// the columns on both sides of the pusher bar, the bar, the cannons and the aim and AI state.
/// Laid out on creation; plays while the game state is in game; ends once, through the area
/// test or a pushing figure at the end of the arena, then runs the finisher.
/// </summary>
public sealed partial class Level : Behaviour
{
    public const string PropertyColor = "_Color";
    /// <summary>The bar's z at which the normalised position is 0; the far end is its negative.</summary>
    public const float ArenaHalfLength = 20f;
    /// <summary>Where the finisher slides the losing figures to, beyond either end.</summary>
    public const float WaterEdge = 23f;
    /// <summary>The height of the water around the arena.</summary>
    public const float WaterSurfaceY = -1.2f;

    /// <summary>The bar's position, 0 at z = −20 and 1 at z = +20, every fixed step of play.</summary>
    public static event Action<float>? OnPusherMoveAction;

    internal IaMode m_iaMode;
    internal int m_BombeHitHighestLuck = 3;
    internal float m_enemySpawnCooldownMin = 5f;
    internal float m_enemySpawnCooldownMax = 5f;
    internal float m_delayCooldownEnemyShoot;
    internal Vector2 m_randomPosShoot;
    internal bool m_isRightChoiceIA;
    internal bool m_waitRotateCanon;
    internal float m_limitPosXRight;
    internal float m_limitPosXLeft;
    internal bool m_waitTweening;
    public bool randomMode = true;
    internal Transform m_limitPlayerTopLeft = null!;
    internal Transform m_limitPlayerBotRight = null!;
    internal Transform m_limitEnemyTopLeft = null!;
    internal Transform m_limitEnemyBotRight = null!;
    public MeshRenderer pusherMeshRenderer = null!;
    internal MeshRenderer[] m_bordersMeshRenderer = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] m_groundsMeshRenderer = Array.Empty<MeshRenderer>();
    internal Transform m_initialPosPlayerSpawn = null!;
    internal Transform m_initialPosEnemySpawn = null!;
    internal Transform m_posPlayerSpawn = null!;
    internal Transform m_posEnemySpawn = null!;
    internal Canon m_playerCanon = null!;
    internal Canon m_enemyCanon = null!;
    internal GameObject m_cineCamWin = null!;
    internal GameObject m_cineCamLose = null!;
    public int player2048Value;
    public int enemy2048Value;
    internal float m_forcePush;
    public bool endGame;
    public bool gameIsWin;
    internal float m_signPusherForce;
    internal LineRenderer m_lineRenderer = null!;
    internal ParticleEffect m_TargetLineRenderer = null!;
    internal float m_additionalDistAttackLineRend = 1.5f;
    internal int m_counterPosLineRenderer = 50;
    internal bool m_isLaunched;
    internal bool m_colorLineRendChanged;
    internal CubeMan? m_targetPusherCubeMan;
    internal Vector2 m_targetPos;
    public readonly List<Character> listWaitingPlayerCubeMan = new();
    public readonly List<Character> listWaitingEnemyCubeMan = new();
    public readonly List<PlayerCubeManPusher> listColomnPlayerCubeMan = new();
    public readonly List<EnemyCubeManPusher> listColomnEnemyCubeMan = new();
    internal readonly List<float> m_listPosXColomn = new();
    public float colomnNumber = 7f;
    internal float m_offsetPosToInstantiate = 1.5f;
    internal float m_currentoffsetPosToInstantiate = 1f;
    public bool canShotWithCanon;
    internal int m_playerMaxIndex = 4;
    internal int m_enemyMaxIndex = 4;
    internal int m_randomPlayerBombeCount;
    internal int m_randomEnemyBombeCount;

    readonly Action m_startGame;
    int m_endCount;

    public Level() { m_startGame = startGame; }

    /// <summary>The game settings record.</summary>
    public GameSettings gameConfig => ApplicationManager.config.game;

    /// <summary>How many times the match has ended; one once it has.</summary>
    internal int endCount => m_endCount;

    /// <summary>The theme in use: entry <c>colorThemeIndex</c> of the asset table, kept inside the table.</summary>
    internal static ArenaColorTheme CurrentTheme
    {
        get
        {
            var themes = ApplicationManager.assets.arenaColorsThemes;
            int i = GameManager.Instance?.colorThemeIndex ?? 0;
            return themes[i >= 0 && i < themes.Length ? i : 0];
        }
    }

    static bool InGame => GameManager.Instance is { } gm && gm.gameState == GameState.InGame;

    // ---- creation ----

    protected override void Awake()
    {
        ShotIntervalBounds(ApplicationManager.datas.totalLevelDoneCount, gameConfig, out m_enemySpawnCooldownMin, out m_enemySpawnCooldownMax);
        GameManager.OnLevelStart += m_startGame;
        InitLevel();
        InitListColomnPos();
        // the aim, the joins and the AI run in frames that create nothing: what they fill is sized now
        m_TargetLineRenderer.Reserve();
        int points = m_lineRenderer.positionCount;
        m_lineRenderer.positionCount = m_counterPosLineRenderer;
        m_lineRenderer.positionCount = points;
        pusherMeshRenderer.transform.EnsureChildCapacity(64);
        m_TargetLineRenderer.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => GameManager.OnLevelStart -= m_startGame;

    /// <summary>The opponent's shot interval: from the level-1 bounds toward the level-20 ones by levels done, those from 20 on.</summary>
    public static void ShotIntervalBounds(int levelsDone, GameSettings g, out float min, out float max)
    {
        if (levelsDone >= 20)
        {
            min = g.enemySpawnCoolownMinLvl20;
            max = g.EnemySpawnCooldownMaxLvl20;
            return;
        }
        float d = levelsDone;
        min = g.enemySpawnCoolownMinLvl1 + (g.enemySpawnCoolownMinLvl20 - g.enemySpawnCoolownMinLvl1) / 20f * d;
        max = g.EnemySpawnCooldownMaxLvl1 + (g.EnemySpawnCooldownMaxLvl20 - g.EnemySpawnCooldownMaxLvl1) / 20f * d;
    }

    /// <summary>Column x positions across the player's area, with an empty column record per side for each.</summary>
    public void InitListColomnPos()
    {
        float x0 = m_limitPlayerTopLeft.position.X;
        float x1 = m_limitPlayerBotRight.position.X;
        // no gaps means one column at the left edge, not a division by zero
        float step = colomnNumber > 0f ? System.Math.Abs(x1 - x0) / colomnNumber : 0f;
        float x = x0;
        for (int k = 0; k <= colomnNumber; k++)
        {
            m_listPosXColomn.Add(x);
            listColomnPlayerCubeMan.Add(new PlayerCubeManPusher());
            listColomnEnemyCubeMan.Add(new EnemyCubeManPusher());
            x += step;
        }
    }

    /// <summary>On the match start: each side's first figure hops into its cannon and the opponent's first countdown runs.</summary>
    public void startGame()
    {
        MoveAllCubeMan(true);
        MoveAllCubeMan(false);
        m_delayCooldownEnemyShoot = GameRandom.Range(m_enemySpawnCooldownMin, m_enemySpawnCooldownMax) + 1f;
    }

    // ---- steps ----

    protected override void Update()
    {
        if (!InGame || endGame) return;
        switch (m_iaMode)
        {
            case IaMode.ModeRandom:
                IaShootRandom(false, false);
                break;
            case IaMode.ModeCenterRandom:
                IaShootRandom(true, false);
                break;
            case IaMode.ModeRandomAndAim:
                IaShootRandom(false, randomMode);
                IaShootAim(false, !randomMode);
                break;
            case IaMode.ModeAim:
                IaShootAim(false, false);
                break;
            case IaMode.ModeAimCenter:
                IaShootAim(true, false);
                break;
        }
        ReplaceCubeManColomn();
        ShootCubeManWithCanon();
    }

    protected override void FixedUpdate()
    {
        if (!InGame) return;
        PusherMovement();
        OnPusherMoveAction?.Invoke(NormalizedPusherPosition(pusherMeshRenderer.transform.position.Z));
    }

    /// <summary>The bar's position along the arena, 0 at z = −20, 1 at z = +20, clamped.</summary>
    public static float NormalizedPusherPosition(float z) => Mathf.Clamp01((z + ArenaHalfLength) / (2f * ArenaHalfLength));

    /// <summary>The bar's displacement in one fixed step: positive toward the opponent.</summary>
    public static float PusherStep(float pushSpeed, int player2048Value, int enemy2048Value, float fixedStep) =>
        pushSpeed * (float)(player2048Value - enemy2048Value) * fixedStep;

    /// <summary>The bar's colour for a step: the side the push favours, the player's when it is 0.</summary>
    public static Color PusherColor(float forcePush, ArenaColorTheme theme) =>
        ArenaPalette.SideColor(theme, forcePush >= 0f);

    /// <summary>The bar's fixed step: the end test, the move by the difference of the team values, the colour.</summary>
    public void PusherMovement()
    {
        if ((player2048Value == 0 && enemy2048Value == 0) || endGame) return;

        if (m_limitPlayerBotRight.position.Z >= m_limitPlayerTopLeft.position.Z)
        {
            endGame = true;
            DetachAllCubeManFromPusher(false);
        }
        else if (m_limitEnemyBotRight.position.Z >= m_limitEnemyTopLeft.position.Z)
        {
            endGame = true;
            DetachAllCubeManFromPusher(true);
        }

        m_forcePush = PusherStep(gameConfig.pushSpeed, player2048Value, enemy2048Value, Time.fixedDeltaTime);
        var bar = pusherMeshRenderer.transform;
        bar.position += new Vector3(0f, 0f, m_forcePush);

        if (m_forcePush != m_signPusherForce)
        {
            pusherMeshRenderer.material.SetColor(PropertyColor, PusherColor(m_forcePush, CurrentTheme));
            m_signPusherForce = m_forcePush;
        }
    }

    // ---- end of the match ----

    /// <summary>Ends the match: the columns leave the bar, the winners dance, the finisher starts. Call right after setting <see cref="endGame"/>.</summary>
    public void DetachAllCubeManFromPusher(bool isWin)
    {
        m_endCount++;
        gameIsWin = isWin;
        LiftAim();
        for (int c = 0; c < listColomnEnemyCubeMan.Count; c++)
        {
            var column = listColomnEnemyCubeMan[c].listCubeManPusher;
            for (int k = 0; k < column.Count; k++)
            {
                var figure = column[k];
                if (!figure.isInPlay) continue;
                figure.transform.SetParent(transform, true);
                if (!isWin) figure.DanceAnim();
            }
        }
        for (int c = 0; c < listColomnPlayerCubeMan.Count; c++)
        {
            var column = listColomnPlayerCubeMan[c].listCubeManPusher;
            for (int k = 0; k < column.Count; k++)
            {
                var figure = column[k];
                if (!figure.isInPlay) continue;
                figure.transform.SetParent(transform, true);
                if (isWin) figure.DanceAnim();
            }
        }
        StartCoroutine(Finisher(isWin));
    }

    /// <summary>The end camera, the bar to the loser's end, the losers slide and fall into the water, then the result.</summary>
    public IEnumerator Finisher(bool isWin)
    {
        (isWin ? m_cineCamWin : m_cineCamLose).SetActive(true);
        yield return WaitForSeconds.Of(2f);

        pusherMeshRenderer.transform.MoveZ(isWin ? ArenaHalfLength : -ArenaHalfLength, 1f).ToHandle();
        float end = isWin ? WaterEdge : -WaterEdge;
        if (isWin)
            for (int c = 0; c < listColomnEnemyCubeMan.Count; c++) DropInWater(listColomnEnemyCubeMan[c].listCubeManPusher, end);
        else
            for (int c = 0; c < listColomnPlayerCubeMan.Count; c++) DropInWater(listColomnPlayerCubeMan[c].listCubeManPusher, end);
        yield return WaitForSeconds.Of(2f);

        var gm = GameManager.Instance;
        if (gm is null) yield break;
        if (isWin) gm.LevelWon(); else gm.LevelFailed();
    }

    void DropInWater(List<CubeMan> column, float end)
    {
        for (int k = 0; k < column.Count; k++)
        {
            var figure = column[k];
            if (!figure.isInPlay) continue;
            figure.cubeManState = CubeManState.Dying;
            float duration = System.Math.Abs(end - figure.transform.position.Z) / gameConfig.speedMoveCubeManToWater;
            var e = figure.body.localEulerAngles;
            figure.body.LocalRotate(new Vector3(-90f, e.Y, e.Z), 0.5f).ToHandle();
            // the slide to the edge rides on the fall routine (every losing figure has one) rather than a tween each
            StartCoroutine(AnimCubeManFallInWater(figure, duration, end));
        }
    }

    /// <summary>
    /// Drops a figure along the finisher curve while it slides (eased) to <paramref name="endZ"/>,
    /// then splashes foam where it went in. The routine body is the figure's own, reused.
    /// </summary>
    public IEnumerator AnimCubeManFallInWater(Character cubeMan, float duration, float endZ) =>
        cubeMan.FallBody().Begin(duration, endZ, gameConfig.animCuvreFinnisher);

    // ---- colours ----

    /// <summary>Colours the borders, grounds and bar from the current theme; the bar keeps the border colour until the push first changes.</summary>
    public void SetLevelColor()
    {
        var theme = CurrentTheme;
        for (int i = 0; i < m_bordersMeshRenderer.Length; i++) m_bordersMeshRenderer[i].material.SetColor(PropertyColor, theme.borderColor);
        for (int i = 0; i < m_groundsMeshRenderer.Length; i++) m_groundsMeshRenderer[i].material.SetColor(PropertyColor, theme.groundColor);
        pusherMeshRenderer.material.SetColor(PropertyColor, theme.borderColor);
    }
}
