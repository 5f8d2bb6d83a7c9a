namespace CubeTug.Engine.Timing;

/// <summary>The clocks. Game time is scaled and fixed for a frame (equal to fixed time inside a fixed step).</summary>
public static class Time
{
    // clocks accumulate in double so that sixty 1/60 s frames make exactly one second
    internal static double s_time, s_unscaledTime, s_realtime, s_fixedTime;

    public static float time => (float)s_time;
    public static float deltaTime { get; internal set; }
    public static float unscaledTime => (float)s_unscaledTime;
    public static float unscaledDeltaTime { get; internal set; }
    public static float realtimeSinceStartup => (float)s_realtime;
    public static float fixedTime => (float)s_fixedTime;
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
        s_time = s_unscaledTime = s_realtime = s_fixedTime = 0;
        deltaTime = unscaledDeltaTime = 0f;
        fixedDeltaTime = 1f / 60f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        s_timeScale = 1f;
        inFixedTimeStep = false;
    }
}
