namespace CubeTug.Game.Persistence;

/// <summary>One more of a saved count, staying at the type's largest value instead of wrapping to a small or negative one.</summary>
public static class SaturatingCounter
{
    public static int Next(int count) => count == int.MaxValue ? int.MaxValue : count + 1;

    public static uint Next(uint count) => count == uint.MaxValue ? uint.MaxValue : count + 1;
}
