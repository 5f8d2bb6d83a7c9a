/*
 * Pins EaseFunctions.Evaluate to known values: one table for default settings, one for overshoot,
 * period and duration, and a check of the end points that runs over the whole Ease enum. Evaluate
 * takes the ease, the time, the overshoot, the period and the duration; with a duration of 1 the
 * time is also the fraction played.
 */
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Tests.Tweens;

public class EaseTests
{
    const float O = EaseFunctions.DefaultOvershoot;

    /// <summary>
    /// The expected values can be worked by hand. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and
    /// InExpo at 0.5 is 2^-5 = 0.03125. In and out forms mirror each other: InBounce at 0.5 is 1 −
    /// 0.765625 = 0.234375, and InOutBounce at 0.25 is half of that. InOutBack is no such half of
    /// InBack, as it swings further: −0.0997 rather than −0.0438.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.5f, 0.9783663f)]
    [InlineData(Ease.InElastic, 0.5f, -0.0528837f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0257967f)]
    [InlineData(Ease.InOutElastic, 0.7f, 0.9484067f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.9845313f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Eases_match_their_formulas(Ease ease, float s, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, s, O, 0f, 1f), 4);
    }

    /// <summary>
    /// For InElastic the amplitude of 0.5 is raised to 1 and the automatic period is 0.3 × 2 = 0.6
    /// s, giving 2^-2.5 × 0.5 = 0.0883883. InBack gives 0.5² × (4 × 0.5 − 3) = −0.25.
    /// </summary>
    [Theory]
    // overshoot as amplitude, given period, duration in the automatic period, amplitude below 1
    [InlineData(Ease.OutElastic, 0.25f, 1.3f, 0f, 1.5f, 0.7844430f)]
    [InlineData(Ease.InElastic, 0.75f, 0.5f, 0f, 2f, 0.0883883f)]
    [InlineData(Ease.InBack, 0.5f, 3f, 0f, 1f, -0.25f)]
    public void Overshoot_period_and_duration_shape_the_ease(Ease ease, float s, float overshoot, float period, float duration, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, s, overshoot, period, duration), 4);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so an ease added later is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_time(Ease ease)
    {
        // A bare exponential gives 2^-10, about 0.001, at time 0, which five decimals would
        // reject; the ends must be exact.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f, O, 0f, 1f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f, O, 0f, 1f), 5);
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -3f, O, 0f, 1f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 7f, O, 0f, 1f), 5);
    }
}
