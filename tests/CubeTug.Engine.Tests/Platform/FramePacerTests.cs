using CubeTug.Engine.Platform;
using Xunit;

namespace CubeTug.Engine.Tests.Platform;

public class FramePacerTests
{
    const double Sixty = 1.0 / 60.0;

    [Theory]
    [InlineData(0.010, 1)]
    [InlineData(0.020, 2)]
    [InlineData(0.040, 3)]
    [InlineData(0.500, FramePacer.MaxMultiple)]
    public void Steady_work_gets_the_smallest_multiple_of_the_cap_it_fits(double work, int multiple)
    {
        var pacer = new FramePacer { BaseInterval = Sixty };
        for (int i = 0; i < FramePacer.Window; i++) pacer.Record(work);
        Assert.Equal(multiple, pacer.Multiple);
    }

    [Fact]
    public void A_few_slow_frames_do_not_halve_the_rate_but_a_slow_spell_does_and_it_comes_back()
    {
        var pacer = new FramePacer { BaseInterval = Sixty };
        for (int i = 0; i < 200; i++) pacer.Record(i % 20 == 0 ? 0.030 : 0.010);
        Assert.Equal(1, pacer.Multiple);

        for (int i = 0; i < 10; i++) pacer.Record(0.025);
        Assert.Equal(2, pacer.Multiple);

        // not back at once: the slow frames are still in the window
        for (int i = 0; i < 20; i++) pacer.Record(0.010);
        Assert.Equal(2, pacer.Multiple);
        for (int i = 0; i < FramePacer.Window; i++) pacer.Record(0.010);
        Assert.Equal(1, pacer.Multiple);
    }

    [Fact]
    public void Without_a_cap_there_is_no_interval()
    {
        var pacer = new FramePacer { BaseInterval = 0 };
        for (int i = 0; i < FramePacer.Window; i++) pacer.Record(0.050);
        Assert.Equal(0, pacer.Interval);
    }
}
