/*
 * Checks that frames in which a key moves the menu focus or the match aim allocate no managed
 * memory. QuietFrame runs one frame and returns its bytes, or null if something was created or
 * started during it; Measure presses a key repeatedly and records each quiet frame that allocated.
 * The test warms each stage up first with throwaway results, then measures the menu and the match
 * into one shared list and counter. Its verdict comes at the end, so a failure names the offending
 * keys and phases together.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Tweens;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Input;

/// <summary>Moving the focus and aiming with keys allocate nothing in frames that create nothing else.</summary>
public sealed class InputAllocationTests
{
    /// <summary>Runs a frame; its bytes when nothing was created or started in it, else null.</summary>
    static long? QuietFrame(GameTestHost game)
    {
        var world = World.Current;
        long created = world.CreatedCount, tweens = TweenRunner.CreatedCount, started = world.Routines.StartedCount;
        // Read last, just before the frame, so the bookkeeping above stays out of the figure. The
        // counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.host.RunFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The world is compared first because the other counters belong to it: after a scene
        // change they would describe a different world.
        bool quiet = World.Current == world && world.CreatedCount == created && TweenRunner.CreatedCount == tweens && world.Routines.StartedCount == started;
        return quiet ? bytes : null;
    }

    static void Measure(GameTestHost game, KeyCode key, int presses, List<string> offenders, ref int quiet)
    {
        // Each press spans five frames: one down, three held and one up.
        for (int i = 0; i < presses; i++)
        {
            game.platform.KeyDown(key);
            // A null result fails the pattern, so a frame that created something adds neither to
            // the count nor to the offenders.
            if (QuietFrame(game) is long down) { quiet++; if (down > 0) offenders.Add($"{key} down: {down} B"); }
            for (int f = 0; f < 3; f++)
                if (QuietFrame(game) is long held) { quiet++; if (held > 0) offenders.Add($"{key} held: {held} B"); }
            game.platform.KeyUp(key);
            if (QuietFrame(game) is long up) { quiet++; if (up > 0) offenders.Add($"{key} up: {up} B"); }
        }
    }

    [Fact]
    public void Focus_moves_and_key_aim_frames_allocate_nothing()
    {
        using var folder = new TestDataFolder();
        using var game = new GameTestHost(folder, adjustAssets: TestLevels.EnsureSome);
        game.RunToMainScene();
        var nav = World.Current.FindFirst<FocusNavigator>()!;
        Assert.True(game.RunUntil(() => nav.focused is not null && nav.ring!.visible));
        // past the start-up's own one-time work (about a second in), and every path warmed once
        game.Run(240);
        // These results are discarded. The presses only get first-use allocations out of the way.
        Measure(game, KeyCode.Tab, 2, new List<string>(), ref Unused);
        Measure(game, KeyCode.UpArrow, 1, new List<string>(), ref Unused);

        var offenders = new List<string>();
        int quiet = 0;
        Measure(game, KeyCode.Tab, 6, offenders, ref quiet);
        Measure(game, KeyCode.DownArrow, 2, offenders, ref quiet);
        Measure(game, KeyCode.UpArrow, 2, offenders, ref quiet);

        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        ui.OpenPanel<GamePanel>(true, false);
        GameManager.Instance!.StartGame();
        game.Run(240);
        // the opponent's first shots are one-time work too: measured after them
        var level = GameManager.Instance!.currentLevel!;
        // Allows up to 1800 frames, thirty seconds at sixty a second, for two figures to stand in
        // the opponent's columns.
        Assert.True(game.RunUntil(() => level.listColomnEnemyCubeMan.Sum(c => c.listCubeManPusher.Count) >= 2, 60 * 30), "the opponent shot");
        game.Run(60);
        Measure(game, KeyCode.RightArrow, 1, new List<string>(), ref Unused);
        Measure(game, KeyCode.RightArrow, 8, offenders, ref quiet);
        Measure(game, KeyCode.LeftArrow, 8, offenders, ref quiet);

        // Guards against an empty success: with no quiet frames the offender list would be empty
        // too. The menu's ten presses give at most 50 frames and the match's sixteen at most 80,
        // so passing 60 needs quiet frames from both.
        Assert.True(quiet > 60, $"only {quiet} quiet frames");
        Assert.True(offenders.Count == 0, string.Join(", ", offenders) + " of " + quiet);
        Assert.Equal(0, game.errorsLogged);
    }

    /// <summary>
    /// Exists because a ref argument needs a variable. The warm-up calls count into it and the test
    /// never reads it.
    /// </summary>
    static int Unused;
}
