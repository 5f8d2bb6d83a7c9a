namespace CubeTug.Engine.Platform;

/// <summary>A frame's time step in whole tenths of a millisecond, the unit a recording stores it in.</summary>
public static class FrameDelta
{
    public const double UnitsPerSecond = 10000.0;

    /// <summary>The step rounded to a whole unit; one that is not a finite, sensible number is left as it is.</summary>
    public static float Round(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f || seconds > 100_000f) return seconds;
        return FromUnits((long)System.Math.Round(seconds * UnitsPerSecond));
    }

    public static float FromUnits(long units) => (float)(units / UnitsPerSecond);

    /// <summary>The step in whole units when it is exactly one (as <see cref="Round"/> makes it).</summary>
    public static bool TryUnits(float seconds, out long units)
    {
        units = 0;
        if (!float.IsFinite(seconds) || seconds < 0f || seconds > 100_000f) return false;
        units = (long)System.Math.Round(seconds * UnitsPerSecond);
        return FromUnits(units) == seconds;
    }
}
