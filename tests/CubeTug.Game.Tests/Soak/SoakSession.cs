using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Engine.Tweens;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Soak;

/// <summary>
/// The whole game booted headless with both bots, played match after match over every level and
/// gameplay version in turn, its invariants checked after every frame. Public API only: the
/// benchmark project compiles this file too, for the long run.
/// </summary>
public sealed class SoakSession : IDisposable
{
    /// <summary>Frames a single match may take before the run counts as stuck.</summary>
    public const int MaxFramesPerMatch = 60 * 60 * 4;

    const int MaxFaults = 20;
    const int LevelCount = 30;

    readonly List<Character> m_figures = new();
    readonly HashSet<Character> m_shot = new();
    readonly Dictionary<CubeMan, int> m_leavingSince = new();

    /// <summary>Frames a struck figure may stay out of its column before the hit counts as lost.</summary>
    public const int MaxLeavingFrames = 120;
    readonly Action m_onLoaded;
    readonly Action<bool> m_onEnd;
    readonly Action<float> m_onPusher;
    readonly Action<int> m_onFrame;
    readonly HeadlessPlatform m_platform = new();
    readonly int m_errorsAtStart;
    int m_nextPlan;

    public GameHost host { get; }
    public MatchBot bot { get; }
    public List<string> faults { get; } = new();
    public int matchesEnded { get; private set; }
    public int matchesWon { get; private set; }
    public int framesChecked { get; private set; }
    public int levelsLoaded { get; private set; }
    /// <summary>Level index and gameplay version of every match played.</summary>
    public List<(int level, int version)> played { get; } = new();

    /// <summary>
    /// Objects, tweens and routines outside the level, measured as each new level is created. The
    /// objects leave out one-shot effects that remove themselves (a win's confetti may still be
    /// falling), so what is left must be the same number at every level.
    /// </summary>
    public List<(int objects, int tweens, int routines)> betweenLevels { get; } = new();

    /// <summary>Managed heap after a full collection, by the number of matches ended when it was taken.</summary>
    public Dictionary<int, long> heapAfterMatch { get; } = new();

    /// <summary>Matches after which the heap is measured.</summary>
    public HashSet<int> heapCheckpoints { get; } = new();

    public int errorsLogged => Log.ErrorCount - m_errorsAtStart;

    public SoakSession(string contentDirectory, string dataDirectory, int seed, bool checkEveryFrame = true)
    {
        Log.ToConsole = false;
        AtomicFile.FaultInjector = null;
        PersistentStorage.Configure(dataDirectory);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        GameRandom.Seed(seed);
        World.Reset();
        m_platform.Initialize();
        host = new GameHost(m_platform);
        m_errorsAtStart = Log.ErrorCount;
        MatchLog.Clear();
        host.AddInputSource(new MenuBot());
        bot = MatchBot.Attach(host);
        m_nextPlan = seed;

        m_onLoaded = OnLevelLoaded;
        m_onEnd = OnLevelEnd;
        m_onPusher = OnPusher;
        m_onFrame = Check;
        GameManager.OnLevelLoaded += m_onLoaded;
        GameManager.OnLevelEnd += m_onEnd;
        Level.OnPusherMoveAction += m_onPusher;
        if (checkEveryFrame) host.FrameStepped += m_onFrame;

        GameBoot.RegisterScenes(contentDirectory, new BootOptions { dataDirectory = dataDirectory, gameplayVersion = 0 });
    }

    /// <summary>Plays until this many matches have ended, a fault shows or the game stops.</summary>
    public void PlayMatches(int matches)
    {
        int framesLeft = (matches - matchesEnded + 1) * MaxFramesPerMatch;
        int endedAt = matchesEnded, sinceEnd = 0;
        while (matchesEnded < matches && faults.Count == 0 && framesLeft-- > 0)
        {
            if (!host.RunFrame()) { Fault("the game quit"); return; }
            if (matchesEnded != endedAt) { endedAt = matchesEnded; sinceEnd = 0; }
            else if (++sinceEnd > MaxFramesPerMatch) { Fault($"no match ended within {MaxFramesPerMatch} frames after match {matchesEnded}"); return; }
        }
        if (matchesEnded < matches && faults.Count == 0) Fault($"only {matchesEnded} of {matches} matches ended");
    }

    void Fault(string text)
    {
        if (faults.Count < MaxFaults) faults.Add($"frame {host.Frames}, match {matchesEnded}: {text}");
    }

    // ---- level rotation ----

    void OnLevelEnd(bool won)
    {
        matchesEnded++;
        if (won) matchesWon++;
        // choose what comes next: every level in turn, the gameplay version changing with each
        // pass, so that both vary independently over a long run
        int plan = m_nextPlan++;
        var datas = ApplicationManager.datas;
        datas.levelProgression = ((plan % LevelCount) + LevelCount) % LevelCount;
        ApplicationManager.config.game.cohortGameplayVersion = (plan / LevelCount + plan) % 3;
        if (heapCheckpoints.Contains(matchesEnded)) heapAfterMatch[matchesEnded] = HeapAfterFullCollection();
    }

    public static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    void OnLevelLoaded()
    {
        levelsLoaded++;
        m_shot.Clear();
        m_leavingSince.Clear();
        var gm = GameManager.Instance;
        if (gm?.currentLevel is not Level level) { Fault("a level object without a level"); return; }
        played.Add((gm.currentLevelIndex, ApplicationManager.config.game.cohortGameplayVersion));
        var roots = World.Current.roots;
        // the world pool's parked figures and effects: bounded by the most in play at once
        var parked = World.Current.Pool.holder?.gameObject;
        int outside = 0;
        for (int i = 0; i < roots.Count; i++) outside += CountLasting(roots[i].transform, level.gameObject, parked);
        betweenLevels.Add((outside, TweenRunner.ActiveCount, World.Current.Routines.Count));
    }

    static int CountLasting(Transform t, GameObject? level, GameObject? parked)
    {
        var go = t.gameObject;
        if (go == level || go == parked || go.GetComponent<CubeTug.Game.Presentation.ParticleAutoDestroy>() is not null) return 0;
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountLasting(t.GetChild(i), level, parked);
        return n;
    }

    void OnPusher(float position)
    {
        if (!(position >= 0f && position <= 1f)) Fault($"bar position {position} outside 0..1");
    }

    // ---- per-frame invariants ----

    void Check(int frame)
    {
        if (errorsLogged > 0 && faults.Count == 0) Fault($"{errorsLogged} error(s) logged");
        var gm = GameManager.Instance;
        if (gm is null || gm.gameState != GameState.InGame || gm.currentLevel is not Level level || !level.IsAlive) return;
        framesChecked++;
        bool playing = !level.endGame;
        if (playing && (level.listWaitingPlayerCubeMan.Count != 9 || level.listWaitingEnemyCubeMan.Count != 9))
            Fault($"waiting lines of {level.listWaitingPlayerCubeMan.Count} and {level.listWaitingEnemyCubeMan.Count} figures");

        var flying = level.listFlyingCubeMan;
        for (int i = 0; i < flying.Count; i++) m_shot.Add(flying[i]);
        m_figures.Clear();
        level.gameObject.GetComponentsInChildren(true, m_figures);
        bool playerMerging = false, enemyMerging = false;
        int playerLeaving = 0, enemyLeaving = 0;
        for (int i = 0; i < m_figures.Count; i++)
        {
            var f = m_figures[i];
            if (!f.isInPlay) continue;
            if (f.cubeManState == CubeManState.Merging)
            {
                if (f.isPlayerCharacter) playerMerging = true; else enemyMerging = true;
            }
            int places = Count(level.listWaitingPlayerCubeMan, f) + Count(level.listWaitingEnemyCubeMan, f) + Count(flying, f);
            if (f is CubeMan cm)
            {
                places += CountInColumns(level, true, cm) + CountInColumns(level, false, cm);
                // a bomb's victim leaves its column at the hit and still counts until the bomb reaches it
                // a figure back from the pool starts its count afresh
                if (places > 0) m_leavingSince.Remove(cm);
                if (places == 0 && cm.cubeManState == CubeManState.Pushing)
                {
                    if (!m_leavingSince.TryGetValue(cm, out int since)) m_leavingSince[cm] = since = frame;
                    else if (frame - since == MaxLeavingFrames)
                        Fault($"{cm.name} (value {cm.cubeManValue}, z {cm.transform.position.Z:F1}) left its column {MaxLeavingFrames} frames ago and is still on the arena");
                    if (cm.isPlayerCharacter) playerLeaving += Level.TeamValueOf(cm.cubeManValue);
                    else enemyLeaving += Level.TeamValueOf(cm.cubeManValue);
                }
            }
            // in no list: running, merging or falling, all of which only a shot figure does
            bool betweenLists = f.cubeManState is CubeManState.Running or CubeManState.Merging or CubeManState.Dying || m_shot.Contains(f);
            if (places > 1 || (places == 0 && !betweenLists))
                Fault($"{f.name} ({f.cubeManState}) listed in {places} places");
        }
        if (ListsDead(level)) Fault("a destroyed figure is still listed");
        // a merge recounts its side when it ends; between its start and its end the stored value lags on purpose
        // any recount of the side (a join, another merge's end) drops it sooner
        if (playing && !playerMerging) CheckTeamValue("player", level.player2048Value, Recount(level, true), playerLeaving);
        if (playing && !enemyMerging) CheckTeamValue("opponent", level.enemy2048Value, Recount(level, false), enemyLeaving);
    }

    void CheckTeamValue(string side, int stored, int recount, int leaving)
    {
        if (stored < recount || stored > recount + leaving)
            Fault($"{side} team value {stored}, columns count {recount}" + (leaving > 0 ? $" (+{leaving} struck on the way out)" : ""));
    }

    static int Recount(Level level, bool isPlayer)
    {
        int sum = 0;
        for (int c = 0; c < level.ColumnCount(isPlayer); c++)
        {
            var column = level.ColumnOf(isPlayer, c);
            for (int k = 0; k < column.Count; k++) sum += Level.TeamValueOf(column[k].cubeManValue);
        }
        return sum;
    }

    static int CountInColumns(Level level, bool isPlayer, CubeMan figure)
    {
        int n = 0;
        for (int c = 0; c < level.ColumnCount(isPlayer); c++) n += Count(level.ColumnOf(isPlayer, c), figure);
        return n;
    }

    static int Count<T>(List<T> list, Character item) where T : Character
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) n++;
        return n;
    }

    static bool ListsDead(Level level)
    {
        if (AnyDead(level.listWaitingPlayerCubeMan) || AnyDead(level.listWaitingEnemyCubeMan)) return true;
        for (int side = 0; side < 2; side++)
            for (int c = 0; c < level.ColumnCount(side == 0); c++)
                if (AnyDead(level.ColumnOf(side == 0, c))) return true;
        return false;
    }

    static bool AnyDead<T>(List<T> list) where T : Character
    {
        for (int i = 0; i < list.Count; i++) if (!list[i].isInPlay) return true;
        return false;
    }

    /// <summary>
    /// Growth of the between-levels counts, as text; empty when none. The lasting objects must be
    /// back to the first level's number at every level. Tweens and routines vary a little with the
    /// play (a rating question, a fade still running), so the quietest of the last third of the
    /// levels is held against the quietest of the first ten after the first.
    /// </summary>
    public string LeaksBetweenLevels()
    {
        int n = betweenLevels.Count;
        if (n < 2) return "too few levels";
        for (int i = 1; i < n; i++)
            if (betweenLevels[i].objects != betweenLevels[0].objects)
                return $"{betweenLevels[i].objects} lasting objects outside the level at level {i + 1}, {betweenLevels[0].objects} at the first";
        if (n < 12) return "";
        var early = MinOver(1, System.Math.Min(11, n));
        var late = MinOver(n - n / 3, n);
        if (late.tweens <= early.tweens && late.routines <= early.routines) return "";
        return $"quietest (objects, tweens, routines) between levels 1-10 {early}, between the last {n / 3} levels {late}";
    }

    (int objects, int tweens, int routines) MinOver(int from, int to)
    {
        var m = (objects: int.MaxValue, tweens: int.MaxValue, routines: int.MaxValue);
        for (int i = from; i < to; i++)
        {
            var x = betweenLevels[i];
            m = (System.Math.Min(m.objects, x.objects), System.Math.Min(m.tweens, x.tweens), System.Math.Min(m.routines, x.routines));
        }
        return m;
    }

    public void Dispose()
    {
        GameManager.OnLevelLoaded -= m_onLoaded;
        GameManager.OnLevelEnd -= m_onEnd;
        Level.OnPusherMoveAction -= m_onPusher;
        host.FrameStepped -= m_onFrame;
        host.Shutdown();
#if !BENCH
        CubeTug.Game.Presentation.FXManager.ClearCallbacks();
#endif
        Engine.Timing.Time.timeScale = 1f;
    }
}
