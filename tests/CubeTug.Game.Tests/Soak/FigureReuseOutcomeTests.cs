/*
 * Plays the same seed twice through SoakSession, once with the pool keeping figures and once with
 * it keeping none, then compares the two match logs entry by entry.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Soak;

/// <summary>Reusing figures changes no match: seeded runs end every match alike, in the same time, with figures reused or built new.</summary>
public sealed class FigureReuseOutcomeTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Seeded_matches_end_alike_with_figures_reused_or_built_new(int seed)
    {
        var reused = Play(seed, reuse: true);
        var built = Play(seed, reuse: false);
        // Guards the comparison, since two empty or short logs would also be equal.
        Assert.True(built.Count >= 12, $"{built.Count} matches");
        Assert.Equal(built, reused);
    }

    static List<MatchLog.Entry> Play(int seed, bool reuse)
    {
        using var folder = new TestDataFolder();
        using var soak = new SoakSession(GameTestHost.ContentDirectory, folder.Path, seed, checkEveryFrame: false);
        Action onLoaded = () =>
        {
            var a = ApplicationManager.assets;
            // A limit of 0 keeps no figure, so each one is built new. It is set again at every
            // level load.
            foreach (var t in new[] { a.cubeManTemplate, a.sphereManTemplate, a.bombeManTemplate })
                World.Current.Pool.Keep(t, reuse ? ObjectPool.DefaultLimit : 0);
        };
        GameManager.OnLevelLoaded += onLoaded;
        try
        {
            soak.PlayMatches(12);
            Assert.Empty(soak.faults);
            // Copied because the log is static and the next session's constructor clears it.
            return new List<MatchLog.Entry>(MatchLog.matches);
        }
        finally { GameManager.OnLevelLoaded -= onLoaded; }
    }
}
