using CubeTug.Engine.Timing;

namespace CubeTug.Game.Services;

/// <summary>
/// The rating prompt: decides when the player may be asked to rate the game. The start-up
/// routine sets the three settings and calls <see cref="Initialize"/>; the popup that asks uses
/// <see cref="IsReadyToAsk"/>, <see cref="Postpone"/> and <see cref="LogCustomEvent"/>.
/// </summary>
public sealed class RatingPrompt
{
    /// <summary>Custom events that must be logged before asking.</summary>
    public int minimumCustomEvents { get; set; }

    /// <summary>Hours to wait after the player postpones.</summary>
    public float cooldownAfterPostponeHours { get; set; }

    /// <summary>Hours to wait after launch before the first question.</summary>
    public float delayAfterLaunchHours { get; set; }

    public bool isInitialized { get; private set; }
    public int customEventCount { get; private set; }

    DateTime m_launchUtc;
    DateTime? m_postponedUtc;

    /// <summary>Starts counting from now; the settings are read when asking, so they may change later.</summary>
    public void Initialize() => Initialize(WallClock.UtcNow.UtcDateTime);

    public void Initialize(DateTime nowUtc)
    {
        m_launchUtc = nowUtc;
        isInitialized = true;
    }

    public void LogCustomEvent() => customEventCount++;

    public void Postpone(DateTime nowUtc) => m_postponedUtc = nowUtc;

    /// <summary>True when the prompt is initialised and every wait and count has been met at <paramref name="nowUtc"/>.</summary>
    public bool IsReadyToAsk(DateTime nowUtc)
    {
        if (!isInitialized || customEventCount < minimumCustomEvents) return false;
        if ((nowUtc - m_launchUtc).TotalSeconds < Seconds(delayAfterLaunchHours)) return false;
        return m_postponedUtc is not DateTime postponed || (nowUtc - postponed).TotalSeconds >= Seconds(cooldownAfterPostponeHours);
    }

    // Settings that are negative or not numbers mean no wait; rounding to the millisecond keeps
    // a float setting such as 1/30 h at exactly two minutes.
    static double Seconds(float hours) => float.IsNaN(hours) || hours < 0f ? 0 : Math.Round(hours * 3600.0, 3);
}
