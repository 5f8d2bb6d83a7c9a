using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.Tests.Soak;

namespace CubeTug.Game.Tests.Performance;

/// <summary>
/// Headless matches under the bots, with the menus, level loads and result screens between them:
/// a frame that creates and ends nothing (no object, tween or routine) allocates nothing, in any
/// state, and play as a whole stays within its allocation budget.
/// </summary>
public sealed class QuietFrameAllocationTests
{
    [Fact]
    public void Quiet_frames_allocate_nothing_over_a_run_with_menus_and_play_stays_within_its_budget()
    {
        // the same run once unmeasured first: what a process allocates the first time it meets a path (static
        // caches, type set-up) then falls before the measure whichever tests ran earlier in this process
        using (var warmFolder = new TestDataFolder())
        using (var warm = new SoakSession(GameTestHost.ContentDirectory, warmFolder.Path, seed: 1, checkEveryFrame: false))
            for (int i = 0; i < 30_600; i++) warm.host.RunFrame();

        using var folder = new TestDataFolder();
        using var soak = new SoakSession(GameTestHost.ContentDirectory, folder.Path, seed: 1, checkEveryFrame: false);
        var host = soak.host;
        for (int i = 0; i < 600; i++) host.RunFrame();

        int quietFrames = 0, quietOutsidePlay = 0, playFrames = 0;
        long playBytes = 0, allBytes = 0;
        var offenders = new List<string>();
        for (int i = 0; i < 30_000; i++)
        {
            var world = World.Current;
            int objects = world.ObjectCount, tweens = TweenRunner.ActiveCount, routines = world.Routines.Count;
            long created = world.CreatedCount, tweensCreated = TweenRunner.CreatedCount, started = world.Routines.StartedCount;
            var state = GameManager.Instance?.gameState ?? GameState.InMenu;
            bool inGame = state == GameState.InGame;
            var savedAt = File.GetLastWriteTimeUtc(folder.SavePath);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // writing the save (a second after a win) is work done, not a quiet frame
            bool saved = File.GetLastWriteTimeUtc(folder.SavePath) != savedAt;
            allBytes += bytes;
            if (inGame) { playFrames++; playBytes += bytes; }
            bool quiet = World.Current == world && world.ObjectCount == objects && world.CreatedCount == created
                && TweenRunner.ActiveCount == tweens && TweenRunner.CreatedCount == tweensCreated
                && world.Routines.Count == routines && world.Routines.StartedCount == started && !saved;
            if (!quiet) continue;
            if (inGame) quietFrames++;
            else quietOutsidePlay++;
            if (bytes > 0 && offenders.Count < 10) offenders.Add($"frame {i} ({state}): {bytes} B");
        }

        Assert.Equal(0, soak.errorsLogged);
        Assert.True(soak.matchesEnded >= 2, $"only {soak.matchesEnded} matches ended");
        Assert.True(quietFrames > playFrames / 2, $"{quietFrames} quiet frames of {playFrames} in play");
        // the menus and result screens between the matches are walked through too
        Assert.True(quietOutsidePlay > 100, $"{quietOutsidePlay} quiet frames outside play");
        Assert.True(offenders.Count == 0, "quiet frames that allocated: " + string.Join(", ", offenders));
        // figures, routine handles, the match's tweens, splashes and particle buffers are reused: what is left is
        // the pools growing early in the run, the end of a match, and the plain routines of the shot, the hops and
        // the merges (Debug build, after the warm run: 25.8 B in play measured, about 14 B of it the hops and merges)
        double perFrame = (double)playBytes / playFrames;
        Assert.True(perFrame <= 30.0, $"{perFrame:F1} B allocated per frame in play");
        // with the menus, level loads and result screens (Debug build: 65 B over the run measured)
        double perRunFrame = (double)allBytes / 30_000;
        Assert.True(perRunFrame <= 90.0, $"{perRunFrame:F1} B allocated per frame over the run");
    }
}
