using CubeTug.Engine.Platform;

namespace CubeTug.Engine.Tests.Platform;

public class RenderScaleGovernorTests
{
    const double Budget = 1.0 / 60.0;

    static void Feed(RenderScaleGovernor g, double work, int frames)
    {
        for (int i = 0; i < frames; i++) g.Record(work, Budget);
    }

    [Fact]
    public void Slow_frames_lower_the_scale_one_step_a_window_down_to_the_smallest()
    {
        var g = new RenderScaleGovernor();
        Feed(g, 0.030, RenderScaleGovernor.Window - 1);
        Assert.True(g.SmoothEdges);
        Feed(g, 0.030, 1);
        // the smoothing goes first, the scale next
        Assert.False(g.SmoothEdges);
        Assert.Equal(1f, g.Scale);
        Feed(g, 0.030, RenderScaleGovernor.Window);
        Assert.True(g.Scale < 1f);
        Feed(g, 0.030, RenderScaleGovernor.Window * 20);
        Assert.Equal(g.Smallest, g.Scale);
    }

    [Theory]
    [InlineData(0.010)]   // inside the budget but not by much: stays where it is
    [InlineData(0.004)]   // well inside: climbs back to full
    public void Fast_frames_keep_or_raise_the_scale(double work)
    {
        var g = new RenderScaleGovernor();
        Feed(g, 0.030, RenderScaleGovernor.Window * 2);
        float lowered = g.Scale;
        Feed(g, work, RenderScaleGovernor.Window * 10);
        if (work > Budget * 0.45) Assert.Equal(lowered, g.Scale);
        else { Assert.Equal(1f, g.Scale); Assert.True(g.SmoothEdges); }
    }

    [Fact]
    public void A_few_slow_frames_in_a_window_do_not_lower_it()
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < RenderScaleGovernor.Window * 10; i++) g.Record(i % 15 == 0 ? 0.040 : 0.008, Budget);
        Assert.True(g.SmoothEdges);
    }

    [Theory]
    [InlineData(1, false)]   // 20 ms does not fit one interval: cheaper
    [InlineData(2, true)]    // it fits two: the scene stays as it is
    public void The_budget_is_the_slot_frames_are_paced_to(int intervals, bool kept)
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < RenderScaleGovernor.Window * 4; i++) g.Record(0.020, Budget * intervals);
        Assert.Equal(kept, g.SmoothEdges);
    }

    [Fact]
    public void Frames_judged_under_another_budget_do_not_count_and_a_change_is_reported_once()
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < RenderScaleGovernor.Window - 1; i++) Assert.False(g.Record(0.015, Budget * 4));
        // 15 ms is too much for one interval, but one frame under it is not enough to judge by
        Assert.False(g.Record(0.015, Budget));
        Assert.True(g.SmoothEdges);
        int changes = 0;
        for (int i = 0; i < RenderScaleGovernor.Window; i++) if (g.Record(0.030, Budget * 2)) changes++;
        Assert.Equal(1, changes);
        Assert.False(g.SmoothEdges);
    }
}
