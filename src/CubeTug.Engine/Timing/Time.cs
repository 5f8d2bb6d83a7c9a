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

    /// <summary>
    /// The most fixed steps one frame runs. Game time a frame cannot cover with them is dropped, so
    /// an overloaded game slows down instead of running ever more steps in ever longer frames.
    /// </summary>
    public static int maximumFixedStepsPerFrame
    {
        get => s_maximumFixedSteps;
        set => s_maximumFixedSteps = System.Math.Max(1, value);
    }

    internal const int DefaultMaximumFixedSteps = 8;
    static int s_maximumFixedSteps = DefaultMaximumFixedSteps;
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
        s_maximumFixedSteps = DefaultMaximumFixedSteps;
        frameCount = 0;
        s_timeScale = 1f;
        inFixedTimeStep = false;
    }
}
