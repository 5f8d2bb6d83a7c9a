namespace CubeTug.Engine.Math;

/// <summary>The one seedable source of random draws, so a seeded run is reproducible.</summary>
public static class GameRandom
{
    static System.Random s_random = new();

    public static void Seed(int seed) => s_random = new System.Random(seed);

    /// <summary>Uniform float in [min, max] (both ends included, as the game's rules expect).</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)s_random.NextDouble();

    /// <summary>Uniform integer in [min, max) — the exclusive upper bound of integer draws.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();
}
