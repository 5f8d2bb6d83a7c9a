/*
 * Plays whole matches of the real game, MatchBot against the built-in opponent, and audits the
 * figures after the frames. Session wires up the host, the bots and the static game events,
 * collects results as matches end and stores the first broken rule in Fault. The tests only choose
 * strategy, version and seed, let PlayMatches run, and then read what the session gathered.
 * Disposing the session takes its handlers off again.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Match;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Autoplay;

public sealed class MatchBotTests
{
    /// <summary>Plays whole matches of the real game with both bots and checks the figures' bookkeeping every frame.</summary>
    sealed class Session : IDisposable
    {
        readonly TestDataFolder m_folder = new();
        /// <summary>
        /// Null leaves each level with the strategy it came with.
        /// </summary>
        readonly IaMode? m_mode;
        readonly Action m_onLoaded;
        readonly Action<bool> m_onEnd;
        /// <summary>
        /// Figures seen flying during the present match. They alone may later be in no list, while
        /// they run, merge or fall.
        /// </summary>
        readonly HashSet<Character> m_shot = new();
        readonly List<Character> m_figures = new();
        public readonly GameTestHost Game;
        public readonly MatchBot Bot;
        public readonly List<bool> Results = new();
        public readonly Dictionary<Level, int> EndsPerLevel = new();
        public string? Fault;
        public int FramesChecked;

        public Session(IaMode? mode, int gameplayVersion, int seed)
        {
            m_mode = mode;
            // Seeded before the host exists, so a failing match can be played again with the same
            // seed.
            GameRandom.Seed(seed);
            Haptics.logRequests = false;
            Game = new GameTestHost(m_folder, gameplayVersion);
            // Added after the host has opened the first scene, so it acts on the scenes loaded
            // from here on. The event is static and Dispose must remove the handler.
            Engine.Scenes.SceneManager.sceneLoaded += AimingRig.EnsureInput;
            m_onLoaded = OnLevelLoaded;
            m_onEnd = OnLevelEnd;
            GameManager.OnLevelLoaded += m_onLoaded;
            GameManager.OnLevelEnd += m_onEnd;
            Game.host.AddInputSource(new MenuBot());
            Bot = MatchBot.Attach(Game.host);
            Game.host.FrameStepped += Check;
        }

        void OnLevelLoaded()
        {
            if (m_mode is IaMode mode && GameManager.Instance?.currentLevel is Level level) level.m_iaMode = mode;
            // The figures of the last level are gone, and keeping them would only hold on to dead
            // objects.
            m_shot.Clear();
        }

        void OnLevelEnd(bool won)
        {
            Results.Add(won);
            // Counted for each level object, since a match that ended twice would look like two
            // matches in Results.
            if (GameManager.Instance?.currentLevel is Level level)
                EndsPerLevel[level] = EndsPerLevel.TryGetValue(level, out int n) ? n + 1 : 1;
        }

        void Check(int frame)
        {
            // Keeps the first fault, which is nearest to the cause; later ones may only follow
            // from it.
            if (Fault is not null) return;
            var gm = GameManager.Instance;
            if (gm is null || gm.gameState != GameState.InGame || gm.currentLevel is not Level level || !level.IsAlive) return;
            FramesChecked++;
            // Both lines must be full again by the time a frame ends, so a figure that leaves has
            // to be replaced within the same frame.
            if (level.listWaitingPlayerCubeMan.Count != 9 || level.listWaitingEnemyCubeMan.Count != 9)
            {
                Fault = $"frame {frame}: waiting lines of {level.listWaitingPlayerCubeMan.Count} and {level.listWaitingEnemyCubeMan.Count}";
                return;
            }
            // Done before the scan below, so a figure that took off in this frame is already known
            // as shot.
            for (int i = 0; i < level.listFlyingCubeMan.Count; i++) m_shot.Add(level.listFlyingCubeMan[i]);
            m_figures.Clear();
            // Walks the object tree instead of the lists, because a figure that has dropped out of
            // all of them can only be found this way.
            level.gameObject.GetComponentsInChildren(true, m_figures);
            foreach (var f in m_figures)
            {
                if (!f.IsAlive) continue;
                int places = Count(level.listWaitingPlayerCubeMan, f) + Count(level.listWaitingEnemyCubeMan, f) + Count(level.listFlyingCubeMan, f);
                // The columns hold CubeMan figures only, so other characters are counted in the
                // lines and in flight.
                if (f is CubeMan cm)
                {
                    foreach (var c in level.listColomnPlayerCubeMan) places += Count(c.listCubeManPusher, cm);
                    foreach (var c in level.listColomnEnemyCubeMan) places += Count(c.listCubeManPusher, cm);
                }
                bool runningOrLeaving = m_shot.Contains(f);   // shot earlier: running, merging or falling
                // A figure in flight that is still in its waiting line counts 2 and is a fault.
                // One that was shot and is now merging counts 0 and passes, but 0 for a figure
                // never shot means it was lost.
                if (places > 1 || (places == 0 && !runningOrLeaving))
                {
                    Fault = $"frame {frame}: {f.name} ({f.cubeManState}) in {places} places{Where(level, f)}";
                    return;
                }
            }
            // The scan above skips destroyed figures, so the lists are searched for them
            // separately.
            if (DeadListed(level) is string where) Fault = $"frame {frame}: a destroyed figure is still listed in {where}";
        }

        /// <summary>
        /// Builds the text of a fault only: every list that holds the figure, its place in a
        /// column, and its value and position.
        /// </summary>
        static string Where(Level level, Character f)
        {
            var where = "";
            if (level.listWaitingPlayerCubeMan.Contains(f)) where += " player line";
            if (level.listWaitingEnemyCubeMan.Contains(f)) where += " opponent line";
            if (level.listFlyingCubeMan.Contains(f)) where += " flying";
            for (int c = 0; c < level.listColomnPlayerCubeMan.Count; c++)
                if (f is CubeMan cm && level.listColomnPlayerCubeMan[c].listCubeManPusher.Contains(cm)) where += $" player column {c} at {level.listColomnPlayerCubeMan[c].listCubeManPusher.IndexOf(cm)}";
            for (int c = 0; c < level.listColomnEnemyCubeMan.Count; c++)
                if (f is CubeMan cm && level.listColomnEnemyCubeMan[c].listCubeManPusher.Contains(cm)) where += $" opponent column {c} at {level.listColomnEnemyCubeMan[c].listCubeManPusher.IndexOf(cm)}";
            return where + $", value {(f as CubeMan)?.cubeManValue}, colomnIndex {f.colomnIndex}, x {f.transform.position.X:F2}";
        }

        /// <summary>
        /// Counts repeats by reference, so a figure listed twice in one list gives 2, which
        /// Contains would not show.
        /// </summary>
        static int Count<T>(List<T> list, T item) where T : class
        {
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) n++;
            return n;
        }

        /// <summary>
        /// Names the first list that holds a destroyed figure, or gives null when there is none.
        /// </summary>
        static string? DeadListed(Level level)
        {
            foreach (var f in level.listWaitingPlayerCubeMan) if (!f.IsAlive) return "player line";
            foreach (var f in level.listWaitingEnemyCubeMan) if (!f.IsAlive) return "opponent line";
            foreach (var f in level.listFlyingCubeMan) if (!f.IsAlive) return "flying";
            for (int c = 0; c < level.listColomnPlayerCubeMan.Count; c++)
                foreach (var f in level.listColomnPlayerCubeMan[c].listCubeManPusher) if (!f.IsAlive) return $"player column {c} ({f.cubeManState}, {f.cubeManValue})";
            for (int c = 0; c < level.listColomnEnemyCubeMan.Count; c++)
                foreach (var f in level.listColomnEnemyCubeMan[c].listCubeManPusher) if (!f.IsAlive) return $"opponent column {c} ({f.cubeManState}, {f.cubeManValue})";
            return null;
        }

        public void PlayMatches(int matches, int maxFrames)
        {
            // Stops early on a fault. Running out of frames is not reported here; the caller
            // notices it because Results is too short.
            Game.RunUntil(() => Results.Count >= matches || Fault is not null, maxFrames);
            // a little longer: a second end of the same match would show here
            Game.Run(120);
        }

        public void Dispose()
        {
            // The handlers come off before the game shuts down, so nothing raised while quitting
            // is recorded. The folder goes after the game, which still saves into it on the way
            // out.
            GameManager.OnLevelLoaded -= m_onLoaded;
            GameManager.OnLevelEnd -= m_onEnd;
            Engine.Scenes.SceneManager.sceneLoaded -= AimingRig.EnsureInput;
            Game.Dispose();
            m_folder.Dispose();
            Haptics.logRequests = true;
        }
    }

    [Theory]
    [InlineData(IaMode.ModeRandom, 0)]
    [InlineData(IaMode.ModeCenterRandom, 0)]
    [InlineData(IaMode.ModeRandomAndAim, 0)]
    [InlineData(IaMode.ModeAim, 0)]
    [InlineData(IaMode.ModeAimCenter, 0)]
    [InlineData(IaMode.ModeRandom, 1)]
    [InlineData(IaMode.ModeCenterRandom, 1)]
    [InlineData(IaMode.ModeRandomAndAim, 1)]
    [InlineData(IaMode.ModeAim, 1)]
    [InlineData(IaMode.ModeAimCenter, 1)]
    public void Whole_matches_against_each_strategy_end_once_and_keep_every_figure_in_one_place(IaMode mode, int gameplayVersion)
    {
        // Each case gets its own repeatable seed: a mode of value 2 with version 1 gives 121.
        using var s = new Session(mode, gameplayVersion, seed: 100 + (int)mode * 10 + gameplayVersion);
        // The limit is 28,800 frames, eight minutes of play at 60 frames a second, for both
        // matches together.
        s.PlayMatches(2, 60 * 60 * 8);

        Assert.Null(s.Fault);
        Assert.Equal(2, s.Results.Count);
        Assert.All(s.EndsPerLevel.Values, n => Assert.Equal(1, n));
        // The level keeps its own count of ends, checked beside the one taken from the event.
        foreach (var level in s.EndsPerLevel.Keys) Assert.Equal(1, level.endCount);
        Assert.True(s.Bot.shotsFired > 0);
        Assert.True(s.FramesChecked > 0);
        Assert.Equal(0, s.Game.errorsLogged);
    }

    [Fact]
    public void Over_a_run_of_levels_the_bot_both_wins_and_loses()
    {
        // No strategy is forced, so each level plays its own. The fixed seed makes the mix of wins
        // and losses repeatable; a change in the random draws or in either player can shift it.
        using var s = new Session(null, 0, seed: 5);
        // Twelve matches share 144,000 frames, forty minutes of play at 60 frames a second.
        s.PlayMatches(12, 60 * 60 * 40);

        Assert.Null(s.Fault);
        Assert.Equal(12, s.Results.Count);
        Assert.Contains(true, s.Results);
        Assert.Contains(false, s.Results);
        Assert.Equal(0, s.Game.errorsLogged);
    }
}
