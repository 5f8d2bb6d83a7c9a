namespace CubeTug.Engine.Platform;

/// <summary>
/// The pacer and the governor taking each frame's work together, so that they agree: the governor aims the work
/// inside the slot the pacer keeps, the pacer holds its slot across the governor's change, and while the scene can
/// still be drawn smaller the slot widens no further than two intervals. Allocates nothing.
/// </summary>
public sealed class FramePacing
{
    public FramePacer Pacer { get; } = new();
    public RenderScaleGovernor Governor { get; } = new();

    /// <summary>One frame's work (seconds, without any wait); governed when the scale is the governor's to choose.</summary>
    public void Record(double workSeconds, double capInterval, bool governed)
    {
        Pacer.BaseInterval = capInterval;
        Pacer.Widest = governed && Governor.Scale > Governor.Smallest ? 2 : FramePacer.MaxMultiple;
        Pacer.Record(workSeconds);
        if (!governed) return;
        // uncapped, the budget is the display's own interval
        double budget = Pacer.Interval > 0 ? Pacer.Interval : FallbackBudget;
        if (Governor.Record(workSeconds, budget)) Pacer.Hold();
    }

    /// <summary>The governor's budget when frames are not capped (seconds).</summary>
    public double FallbackBudget { get; set; } = 1.0 / 60.0;
}
