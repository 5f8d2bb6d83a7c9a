using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Soak;

/// <summary>
/// Reusing an effect changes no match: its particles draw from the shared random source, so one
/// that stepped in another place than a new one would shift every draw after it.
/// </summary>
public sealed class EffectReuseOutcomeTests
{
    public enum Kind { Foam, Confetti, Sparkles }

    [Theory]
    [InlineData(Kind.Foam)]
    [InlineData(Kind.Confetti)]
    [InlineData(Kind.Sparkles)]
    public void Seeded_matches_end_alike_with_each_effect_reused_or_made_new(Kind kind)
    {
        var reused = Play(Seed, kind, reuse: true);
        var made = Play(Seed, kind, reuse: false);
        Assert.True(made.Count >= Matches, $"{made.Count} matches");
        Assert.Equal(made, reused);
    }

    // the first seed found on which a reused splash changed a match (the 23rd)
    const int Seed = 10;
    const int Matches = 24;

    static List<MatchLog.Entry> Play(int seed, Kind kind, bool reuse)
    {
        using var folder = new TestDataFolder();
        using var soak = new SoakSession(GameTestHost.ContentDirectory, folder.Path, seed, checkEveryFrame: false);
        var spawners = new List<SpawnParticlesAnimationTrigger>();
        Action onLoaded = () =>
        {
            var fx = FXManager.Instance!;
            if (kind == Kind.Foam) fx.reuseFoam = reuse;
            if (kind == Kind.Confetti) fx.reuseConfetti = reuse;
            if (kind != Kind.Sparkles) return;
            World.Current.FindAll(spawners, includeInactive: true);
            foreach (var s in spawners) s.reuse = reuse;
            spawners.Clear();
        };
        GameManager.OnLevelLoaded += onLoaded;
        try
        {
            soak.PlayMatches(Matches);
            Assert.Empty(soak.faults);
            return new List<MatchLog.Entry>(MatchLog.matches);
        }
        finally { GameManager.OnLevelLoaded -= onLoaded; }
    }
}
