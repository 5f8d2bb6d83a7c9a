namespace CubeTug.Engine.Timing;

/// <summary>The clocks. Game time is scaled and fixed for a frame (equal to fixed time inside a fixed step).</summary>
public static class Time
{
    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float realtimeSinceStartup { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 1f / 60f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    static float s_timeScale = 1f;

    /// <summary>Scale of game time; negative values are ignored.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set { if (value >= 0f) s_timeScale = value; }
    }

    internal static void Reset()
    {
        time = deltaTime = unscaledTime = unscaledDeltaTime = realtimeSinceStartup = fixedTime = 0f;
        fixedDeltaTime = 1f / 60f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        s_timeScale = 1f;
        inFixedTimeStep = false;
    }
}
