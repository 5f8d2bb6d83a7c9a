namespace CubeTug.Engine.Math;

/// <summary>The one seedable source of random draws, so a seeded run is reproducible.</summary>
public static class GameRandom
{
    static System.Random s_random = new();
    static long s_draws;

    public static void Seed(int seed)
    {
        s_random = new System.Random(seed);
        s_draws = 0;
    }

    /// <summary>Draws taken from the generator since it was seeded: with the seed, the whole of its state.</summary>
    public static long Draws => s_draws;

    /// <summary>Takes <paramref name="count"/> draws and drops them, as the code that once took them did.</summary>
    public static void Skip(long count)
    {
        for (long i = 0; i < count; i++) s_random.NextDouble();
        if (count > 0) s_draws += count;
    }

    /// <summary>Uniform float in [min, max] (both ends included, as the game's rules expect).</summary>
    public static float Range(float min, float max)
    {
        s_draws++;
        return min + (max - min) * (float)s_random.NextDouble();
    }

    /// <summary>Uniform integer in [min, max) — the exclusive upper bound of integer draws.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // a seeded generator takes two samples for a span wider than int.MaxValue
        s_draws += (long)max - min > int.MaxValue ? 2 : 1;
        return s_random.Next(min, max);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value
    {
        get
        {
            s_draws++;
            return (float)s_random.NextDouble();
        }
    }
}
