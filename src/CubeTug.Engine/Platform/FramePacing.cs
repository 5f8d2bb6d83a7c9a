namespace CubeTug.Engine.Platform;

/// <summary>
/// The pacer and the governor taking each frame's work together, so that they agree: sixty a second comes first.
/// The governor aims the work at the cap's own interval, drawing the scene smaller to make it, and the pacer holds
/// its slot across each change of scale; only once the scene is at its smallest does the slot widen, so that frames
/// the cap is out of reach for come evenly (a steady 30 a second) rather than scattered. Allocates nothing.
/// </summary>
public sealed class FramePacing
{
    public FramePacer Pacer { get; } = new();
    public RenderScaleGovernor Governor { get; } = new();

    /// <summary>One frame's work (seconds, without any wait); governed when the scale is the governor's to choose.</summary>
    public void Record(double workSeconds, double capInterval, bool governed)
    {
        Pacer.BaseInterval = capInterval;
        Pacer.Widest = governed && Governor.Scale > Governor.Smallest ? 1 : FramePacer.MaxMultiple;
        Pacer.Record(workSeconds);
        if (!governed) return;
        // uncapped, the budget is the display's own interval
        double budget = capInterval > 0 ? capInterval : FallbackBudget;
        if (Governor.Record(workSeconds, budget)) Pacer.Hold();
    }

    /// <summary>The governor's budget when frames are not capped (seconds).</summary>
    public double FallbackBudget { get; set; } = 1.0 / 60.0;
}
