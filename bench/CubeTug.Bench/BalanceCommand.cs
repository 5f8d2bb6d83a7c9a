/*
 * Plays every band, player model and seed one after another and folds the outcomes into a Markdown
 * table. Run calls PlayOne for each match, then reads the shots and clock it left in two static
 * fields, so matches have to run in sequence. PlayOne sets process-wide state (storage folder,
 * random seed, world) before it builds a host, steps that host with RunUntil, and shuts it down
 * whatever happens. SlowRandomPlayer acts only by pressing keys on the input state the host hands
 * it.
 */
using System.Globalization;
using System.Text;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Content;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Bench;

/// <summary>
/// "balance [seeds] [--out FILE --title TEXT]": how often the player wins each band of levels
/// (1–5, 6–10, 11–20, 21–30) against the opponent, for three seeded player models: idle (never
/// shoots), slow random (a random column every 3 s, aimed with the keys) and the built-in match
/// bot. Every match is a fresh headless game at a level of the band, its progress set as if the
/// levels before were done. Prints a table; with --out appends it to FILE under TEXT.
/// </summary>
public static class BalanceCommand
{
    /// <summary>
    /// Both ends are inclusive, and last must not be below first: Run takes a remainder by the
    /// band's length.
    /// </summary>
    public static readonly (int first, int last)[] Bands = { (1, 5), (6, 10), (11, 20), (21, 30) };
    /// <summary>
    /// The position is the model number PlayOne switches on; a name added here without a case there
    /// plays as idle.
    /// </summary>
    public static readonly string[] Models = { "idle", "slow random", "match bot" };
    /// <summary>
    /// 14,400 frames, four minutes at 60 frames a second; a match still going then counts as
    /// unended.
    /// </summary>
    const int MaxMatchFrames = 60 * 60 * 4;

    public static int Run(string[] args)
    {
        // args[0] is the verb. A missing, non-numeric or non-positive count falls back to 40, so
        // "balance --out FILE" plays 40 seeds.
        int seeds = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 40;
        string? outFile = Flag(args, "--out");
        string title = Flag(args, "--title") ?? "Balance";
        Log.ToConsole = false;
        var tables = ContentTables.Load(Program.ContentDirectory);
        var rows = new StringBuilder();
        rows.AppendLine($"| levels | {string.Join(" | ", Models.Select(m => m + ": player wins"))} |");
        rows.AppendLine("| --- |" + string.Concat(Enumerable.Repeat(" ---: |", Models.Length)));
        foreach (var (first, last) in Bands)
        {
            var cells = new List<string>();
            for (int model = 0; model < Models.Length; model++)
            {
                int won = 0, played = 0, unfinished = 0, shots = 0;
                float seconds = 0f;
                for (int seed = 1; seed <= seeds; seed++)
                {
                    // Seeds walk through the band's levels and wrap round: in band 6–10, seed 5
                    // plays level 10 and seed 6 plays level 6 again.
                    int level = first + (seed - 1) % (last - first + 1);
                    bool? result = PlayOne(tables, level, model, seed);
                    // An unended match stays out of the win rate, and is skipped before the static
                    // fields are read, since they may still hold an earlier match's figures.
                    if (result is null) { unfinished++; continue; }
                    played++;
                    shots += lastShots;
                    seconds += lastSeconds;
                    if (result.Value) won++;
                }
                string cell = played == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * won / played:0} % ({won}/{played})");
                if (unfinished > 0) cell += $", {unfinished} unended";
                // Shots and seconds are pooled over the cell's ended matches, not averaged per
                // match: 90 shots in 300 s give 18 shots/min.
                if (played > 0 && seconds > 0f) cell += string.Create(CultureInfo.InvariantCulture, $", {60f * shots / seconds:0} shots/min");
                cells.Add(cell);
            }
            string row = $"| {first}–{last} | {string.Join(" | ", cells)} |";
            rows.AppendLine(row);
            Console.WriteLine(row);
        }
        string text = $"### {title}\n\n{rows}\n";
        Console.WriteLine();
        Console.Write(text);
        // Appended once after the last match, so a run stopped early leaves the file as it was.
        if (outFile is not null) File.AppendAllText(outFile, text);
        return 0;
    }

    static string? Flag(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        // Null when the flag is absent or is the last word.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The player's shots and the game time at the end of the last match played.</summary>
    public static int lastShots;
    /// <summary>
    /// Written only once a match has been played through or timed out; a failed load leaves both
    /// fields unchanged.
    /// </summary>
    public static float lastSeconds;

    /// <summary>One match of a fresh game at <paramref name="level"/> (1-based): true when the player won, null when it did not end.</summary>
    public static bool? PlayOne(ContentTables tables, int level, int model, int seed)
    {
        string data = Program.ScratchFolder("balance");
        PersistentStorage.Configure(data);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        // Gives each match of the table its own repeatable seed: level * 31 + model is at most
        // 932, below the 7919 between seeds. Seed 2, level 7, model 1 gives 16056.
        GameRandom.Seed(seed * 7919 + level * 31 + model);
        World.Reset();
        var platform = new HeadlessPlatform();
        platform.Initialize();
        var host = new GameHost(platform);
        try
        {
            GameBoot.RegisterScenes(tables, new BootOptions { dataDirectory = data, gameplayVersion = 0 });
            Engine.Scenes.SceneManager.LoadSceneImmediate("InitScene");
            if (!RunUntil(host, () => ApplicationManager.currentScene == "MainScene" && GameManager.Instance is { isLoading: false, levelObject: not null }, 1200)) return null;
            var gm = GameManager.Instance!;
            var datas = ApplicationManager.datas;
            // Progress counts finished levels while level is 1-based, so level 6 needs 5 done. It
            // must be set before LoadNextLevel.
            datas.levelProgression = level - 1;
            datas.totalLevelDoneCount = level - 1;
            gm.LoadNextLevel();
            // RunUntil tests before it steps, so without this frame the level that was already up
            // could pass for the new one.
            host.RunFrame();
            if (!RunUntil(host, () => !gm.isLoading && gm.currentLevel is not null && gm.currentLevel.IsAlive, 600)) return null;
            var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
            ui.OpenPanel<GamePanel>(true, false);
            gm.StartGame();
            IInputSource? player = model switch
            {
                1 => new SlowRandomPlayer(),
                2 => new MatchBot { drivesFlow = false },
                _ => null,
            };
            if (player is not null) host.AddInputSource(player);
            bool? won = null;
            Action<bool> onEnd = w => won = w;
            GameManager.OnLevelEnd += onEnd;
            // The result of RunUntil is not needed: won stays null on a timeout. The event is
            // static, so the handler must come off even when a frame throws.
            try { RunUntil(host, () => won.HasValue, MaxMatchFrames); }
            finally { GameManager.OnLevelEnd -= onEnd; }
            lastShots = gm.currentLevel is { } lv && lv.IsAlive ? lv.playerShots : 0;
            lastSeconds = Engine.Timing.Time.time;
            return won;
        }
        finally
        {
            host.Shutdown();
            // Comes after the shutdown; a folder that cannot be deleted is left behind rather than
            // ending the run.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Tests before each frame and once more after the last, so a condition met by the final frame
    /// still counts.
    /// </summary>
    static bool RunUntil(GameHost host, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.RunFrame();
        }
        return condition();
    }

    /// <summary>Every 3 s of game time: picks a column at random, steps the aim there with the keys, shoots with Enter.</summary>
    sealed class SlowRandomPlayer : IInputSource
    {
        const float Period = 3f;
        /// <summary>
        /// Negative until the first call in play, so the first wait starts with the match and not
        /// with the boot.
        /// </summary>
        float m_nextAt = -1f;
        int m_target = -1;
        KeyCode m_held;
        bool m_shot;

        public void Drive(InputState input)
        {
            // Releases come before the play checks, so a key pressed just before the match ends is
            // still let go. Each press therefore takes two calls.
            if (m_held != KeyCode.None) { input.Release(m_held); m_held = KeyCode.None; return; }
            if (m_shot) { input.Release(KeyCode.Return); m_shot = false; return; }
            var level = GameManager.Instance?.currentLevel;
            if (level is null || !level.IsAlive || GameManager.Instance!.gameState != GameState.InGame || level.endGame) return;
            float now = Engine.Timing.Time.time;
            if (m_nextAt < 0f) m_nextAt = now + Period;
            if (m_target < 0)
            {
                if (now < m_nextAt) return;
                m_target = GameRandom.Range(0, level.m_listPosXColomn.Count);
            }
            // The aim is read afresh on each call rather than counted in presses, so a step that
            // did not move it is simply tried again.
            int at = Level.NearestColumn(level.m_listPosXColomn, level.m_targetPos.X);
            var area = Game.Input.InputManager.singleton?.m_slideArea;
            bool aiming = area is not null && area.isKeyAiming;
            if (!aiming || at != m_target)
            {
                // With no key aiming yet, Right is pressed whatever the target. After that, aim at
                // column 1 and target 3 means Right, aim at 4 means Left.
                m_held = !aiming || at < m_target ? KeyCode.RightArrow : KeyCode.LeftArrow;
                if (aiming && at == m_target) return;
                input.Press(m_held);
                return;
            }
            input.Press(KeyCode.Return);
            m_shot = true;
            m_target = -1;
            // Counted from the shot, so the time spent stepping the aim comes on top of the 3 s.
            m_nextAt = now + Period;
        }
    }
}
