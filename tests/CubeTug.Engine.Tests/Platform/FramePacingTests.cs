using CubeTug.Engine.Platform;
using Xunit;

namespace CubeTug.Engine.Tests.Platform;

public class FramePacingTests
{
    const double Sixty = 1.0 / 60.0;

    static readonly float[] s_scales = { 1f, 1f, 0.85f, 0.7f, 0.6f, 0.5f };

    // a machine whose frame costs this much at each of the governor's steps (smoothed, full, 0.85 … 0.5), with a
    // repeating spread of up to +18 % on top, and two and a half times as much over its first loaded frames
    static double Cost(double[] costs, RenderScaleGovernor g, int frame, int loadedFrames)
    {
        int step = g.SmoothEdges ? 0 : System.Array.IndexOf(s_scales, g.Scale);
        return costs[step] * (1 + 0.02 * (frame * 7 % 10)) * (frame < loadedFrames ? 2.5 : 1);
    }

    [Theory]
    [InlineData(new[] { 0.040, 0.030, 0.022, 0.018, 0.015, 0.012 }, 0, 1, 0.5f)]    // 60 a second, the scene at its smallest
    [InlineData(new[] { 0.009, 0.006, 0.005, 0.004, 0.003, 0.003 }, 0, 1, 1f)]      // the cap, smoothed
    [InlineData(new[] { 0.060, 0.045, 0.036, 0.030, 0.026, 0.022 }, 0, 2, 0.5f)]    // the cap out of reach: a steady 30
    [InlineData(new[] { 0.120, 0.090, 0.075, 0.062, 0.055, 0.048 }, 0, 4, 0.5f)]    // smallest, and as slow as it gets
    [InlineData(new[] { 0.020, 0.011, 0.009, 0.007, 0.006, 0.005 }, 600, 1, 0.7f)]  // a loaded spell, then back to 60 a little smaller
    public void Pacer_and_governor_settle_on_one_slot_and_stay_there(double[] costs, int loadedFrames, int slot, float scale)
    {
        var pacing = new FramePacing();
        int changesAfterSettling = 0, last = 0;
        for (int frame = 0; frame < 6000; frame++)
        {
            pacing.Record(Cost(costs, pacing.Governor, frame, loadedFrames), Sixty, governed: true);
            if (frame > 2000 && pacing.Pacer.Multiple != last) changesAfterSettling++;
            last = pacing.Pacer.Multiple;
        }
        Assert.Equal(slot, pacing.Pacer.Multiple);
        Assert.Equal(scale, pacing.Governor.Scale);
        Assert.Equal(0, changesAfterSettling);
    }

    [Fact]
    public void While_the_scene_can_be_drawn_smaller_the_slot_does_not_widen()
    {
        var pacing = new FramePacing();
        for (int frame = 0; frame < RenderScaleGovernor.Window - 1; frame++) pacing.Record(0.060, Sixty, governed: true);
        Assert.Equal(1, pacing.Pacer.Multiple);
        for (int frame = 0; frame < 10; frame++) pacing.Record(0.060, Sixty, governed: false);
        Assert.Equal(4, pacing.Pacer.Multiple);
    }

    [Fact]
    public void A_change_of_scale_starts_the_wait_to_narrow_again()
    {
        var pacing = new FramePacing();
        for (int i = 0; i < FramePacer.Window; i++) pacing.Record(0.025, Sixty, governed: false);
        Assert.Equal(2, pacing.Pacer.Multiple);
        for (int i = 0; i < RenderScaleGovernor.Window; i++) pacing.Record(0.020, Sixty, governed: true);
        Assert.False(pacing.Governor.SmoothEdges);

        // cheap frames: the governor draws finer after one judgement, and the pacer waits for a second of frames
        // drawn so, then two seconds of margin at 30 a second
        int afterChange = FramePacer.Window / 2 + FramePacer.Sustain / 2;
        for (int i = 0; i < RenderScaleGovernor.Window + afterChange - 1; i++) pacing.Record(0.006, Sixty, governed: true);
        Assert.True(pacing.Governor.SmoothEdges);
        Assert.Equal(2, pacing.Pacer.Multiple);
        pacing.Record(0.006, Sixty, governed: true);
        Assert.Equal(1, pacing.Pacer.Multiple);
    }
}
