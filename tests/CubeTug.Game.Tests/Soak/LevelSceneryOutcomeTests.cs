using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Game.Flow;
using CubeTug.Game.Content;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Soak;

/// <summary>Keeping a level's parts for the next changes no match: a seeded run ends every match alike, in the same time, with them kept or built new.</summary>
public sealed class LevelSceneryOutcomeTests
{
    [Fact]
    public void Seeded_matches_end_alike_with_the_level_parts_kept_or_built_new()
    {
        var kept = Play(5, keep: true);
        var built = Play(5, keep: false);
        Assert.True(built.Count >= 12, $"{built.Count} matches");
        Assert.Equal(built, kept);
    }

    static List<MatchLog.Entry> Play(int seed, bool keep)
    {
        using var folder = new TestDataFolder();
        using var soak = new SoakSession(GameTestHost.ContentDirectory, folder.Path, seed, checkEveryFrame: false);
        Action onLoaded = () =>
        {
            foreach (var t in LevelScenery.templates) World.Current.Pool.Keep(t, keep ? ObjectPool.DefaultLimit : 0);
        };
        GameManager.OnLevelLoaded += onLoaded;
        try
        {
            soak.PlayMatches(12);
            Assert.Empty(soak.faults);
            return new List<MatchLog.Entry>(MatchLog.matches);
        }
        finally { GameManager.OnLevelLoaded -= onLoaded; }
    }
}
