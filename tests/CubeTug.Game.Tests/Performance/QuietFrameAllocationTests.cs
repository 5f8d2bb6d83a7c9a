using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.Tests.Soak;

namespace CubeTug.Game.Tests.Performance;

/// <summary>
/// Headless matches under the bots: a frame that creates and ends nothing (no object, tween or
/// routine) allocates nothing, and play as a whole stays within its allocation budget.
/// </summary>
public sealed class QuietFrameAllocationTests
{
    [Fact]
    public void Quiet_match_frames_allocate_nothing_and_play_stays_within_its_budget()
    {
        using var folder = new TestDataFolder();
        using var soak = new SoakSession(GameTestHost.ContentDirectory, folder.Path, seed: 1, checkEveryFrame: false);
        var host = soak.host;
        for (int i = 0; i < 600; i++) host.RunFrame();

        int quietFrames = 0, playFrames = 0;
        long playBytes = 0;
        var offenders = new List<string>();
        for (int i = 0; i < 30_000; i++)
        {
            var world = World.Current;
            int objects = world.ObjectCount, tweens = TweenRunner.ActiveCount, routines = world.Routines.Count;
            long created = world.CreatedCount, tweensCreated = TweenRunner.CreatedCount, started = world.Routines.StartedCount;
            bool inGame = GameManager.Instance?.gameState == GameState.InGame;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (inGame) { playFrames++; playBytes += bytes; }
            bool quiet = World.Current == world && world.ObjectCount == objects && world.CreatedCount == created
                && TweenRunner.ActiveCount == tweens && TweenRunner.CreatedCount == tweensCreated
                && world.Routines.Count == routines && world.Routines.StartedCount == started;
            if (!quiet || !inGame) continue;
            quietFrames++;
            if (bytes > 0 && offenders.Count < 10) offenders.Add($"frame {i}: {bytes} B");
        }

        Assert.Equal(0, soak.errorsLogged);
        Assert.True(soak.matchesEnded >= 2, $"only {soak.matchesEnded} matches ended");
        Assert.True(quietFrames > playFrames / 2, $"{quietFrames} quiet frames of {playFrames} in play");
        Assert.True(offenders.Count == 0, "quiet frames that allocated: " + string.Join(", ", offenders));
        // nearly all of it is the figures created per shot
        double perFrame = (double)playBytes / playFrames;
        Assert.True(perFrame <= 100.0, $"{perFrame:F1} B allocated per frame in play");
    }
}
