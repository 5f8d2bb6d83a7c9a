using CubeTug.Engine.Platform;
using Xunit;

namespace CubeTug.Engine.Tests.Platform;

public class FramePacerTests
{
    const double Sixty = 1.0 / 60.0;

    static void Feed(FramePacer pacer, double work, int frames)
    {
        for (int i = 0; i < frames; i++) pacer.Record(work);
    }

    static FramePacer AtTwo()
    {
        var pacer = new FramePacer { BaseInterval = Sixty };
        Feed(pacer, 0.025, FramePacer.Window);
        Assert.Equal(2, pacer.Multiple);
        return pacer;
    }

    [Theory]
    [InlineData(0.010, 1)]
    [InlineData(0.020, 2)]
    [InlineData(0.040, 3)]
    [InlineData(0.500, FramePacer.MaxMultiple)]
    public void Steady_work_gets_the_smallest_multiple_of_the_cap_it_fits(double work, int multiple)
    {
        var pacer = new FramePacer { BaseInterval = Sixty };
        Feed(pacer, work, FramePacer.Window);
        Assert.Equal(multiple, pacer.Multiple);
    }

    [Fact]
    public void Two_slow_frames_in_a_window_keep_the_rate_and_a_third_widens_the_slot_at_once()
    {
        var pacer = new FramePacer { BaseInterval = Sixty };
        for (int i = 0; i < 300; i++) pacer.Record(i % 30 == 0 ? 0.030 : 0.010);
        Assert.Equal(1, pacer.Multiple);

        Feed(pacer, 0.010, FramePacer.Window);
        Feed(pacer, 0.030, 2);
        Assert.Equal(1, pacer.Multiple);
        Feed(pacer, 0.030, 1);
        Assert.Equal(2, pacer.Multiple);
    }

    [Theory]
    [InlineData(0.010, 1)]   // room to spare in one interval: narrows, but only after a sustained spell
    [InlineData(0.015, 2)]   // fits one interval but without the room: the slot stays
    public void The_slot_narrows_only_after_a_sustained_margin(double work, int settled)
    {
        var pacer = AtTwo();
        // a second at 30 a second: the slow frames have left the judged ones, the margin is not yet sustained
        Feed(pacer, work, FramePacer.Sustain / 2);
        Assert.Equal(2, pacer.Multiple);
        Feed(pacer, work, FramePacer.Window * 10);
        Assert.Equal(settled, pacer.Multiple);
    }

    [Fact]
    public void After_a_short_hitch_the_slot_goes_straight_back_within_seconds_not_a_slot_at_a_time()
    {
        var pacer = new FramePacer { BaseInterval = Sixty };
        Feed(pacer, 0.010, FramePacer.Window);
        Feed(pacer, 0.070, 3);
        Assert.Equal(FramePacer.MaxMultiple, pacer.Multiple);
        var seen = new HashSet<int>();
        // at 15 a second: a second of frames, the last of them the first judged without the hitch, then two seconds
        // of margin counted from that one
        int frames = (FramePacer.Window + FramePacer.Sustain) / FramePacer.MaxMultiple - 1;
        for (int i = 0; i < frames - 1; i++) { pacer.Record(0.010); seen.Add(pacer.Multiple); }
        Assert.Equal(new[] { FramePacer.MaxMultiple }, seen);
        pacer.Record(0.010);
        Assert.Equal(1, pacer.Multiple);
    }

    [Fact]
    public void Work_on_the_edge_of_a_slot_does_not_flip_it()
    {
        var pacer = new FramePacer { BaseInterval = Sixty };
        int changes = 0, last = pacer.Multiple;
        for (int i = 0; i < 3000; i++)
        {
            // spells just under and just over one interval
            pacer.Record(i / 90 % 2 == 0 ? 0.015 : 0.017);
            if (pacer.Multiple != last) { changes++; last = pacer.Multiple; }
        }
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_hold_keeps_the_slot_until_frames_after_it_show_the_margin()
    {
        var pacer = AtTwo();
        // half the way to narrowing (at 30 a second, a second is half the window and two seconds half the sustain)
        Feed(pacer, 0.010, FramePacer.Window / 2 + FramePacer.Sustain / 4);
        Assert.Equal(2, pacer.Multiple);
        pacer.Hold();
        Feed(pacer, 0.010, FramePacer.Window / 2 + FramePacer.Sustain / 2 - 1);
        Assert.Equal(2, pacer.Multiple);
        Feed(pacer, 0.010, 1);
        Assert.Equal(1, pacer.Multiple);
    }

    [Fact]
    public void Without_a_cap_there_is_no_interval()
    {
        var pacer = new FramePacer { BaseInterval = 0 };
        Feed(pacer, 0.050, FramePacer.Window);
        Assert.Equal(0, pacer.Interval);
    }
}
