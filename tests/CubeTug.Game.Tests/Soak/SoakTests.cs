/*
 * Plays a set number of matches in one SoakSession per seed, then judges what the session
 * recorded: faults, logged errors, frames checked, leaks between levels and heap size. The four
 * runs of 15 matches skip the coverage and heap checks. The run of 100 must also meet 30 distinct
 * levels and 3 versions, and its heap may grow by at most 5 percent from match 30 to match 100.
 */
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Soak;

/// <summary>The CI share of the soak; the long run is the benchmark project's "soak" command.</summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(3, 100, 30)]
    [InlineData(8, 15, 0)]
    [InlineData(11, 15, 0)]
    [InlineData(21, 15, 0)]
    [InlineData(40, 15, 0)]
    public void Matches_over_every_level_and_gameplay_version_keep_the_invariants_and_leak_nothing(int seed, int matches, int heapFrom)
    {
        using var folder = new TestDataFolder();
        using var soak = new SoakSession(GameTestHost.ContentDirectory, folder.Path, seed);
        if (heapFrom > 0)
        {
            // Set before PlayMatches, because heapAfterMatch is read below under these same two
            // match numbers.
            soak.heapCheckpoints.Add(heapFrom);
            soak.heapCheckpoints.Add(matches);
        }

        soak.PlayMatches(matches);

        Assert.True(soak.faults.Count == 0, string.Join("\n", soak.faults));
        Assert.Equal(0, soak.errorsLogged);
        Assert.True(soak.matchesEnded >= matches);
        Assert.True(soak.framesChecked > matches * 600, $"only {soak.framesChecked} frames of play checked");
        { var leaks = soak.LeaksBetweenLevels(); Assert.True(leaks == "", leaks); }
        if (matches >= 30)
        {
            var levels = new HashSet<int>();
            var versions = new HashSet<int>();
            foreach (var (level, version) in soak.played) { levels.Add(level); versions.Add(version); }
            Assert.Equal(30, levels.Count);
            Assert.Equal(3, versions.Count);
        }
        if (heapFrom > 0)
        {
            double growth = (double)soak.heapAfterMatch[matches] / soak.heapAfterMatch[heapFrom];
            Assert.True(growth <= 1.05, $"heap {soak.heapAfterMatch[heapFrom]} bytes after match {heapFrom}, {soak.heapAfterMatch[matches]} after match {matches}");
        }
    }
}
