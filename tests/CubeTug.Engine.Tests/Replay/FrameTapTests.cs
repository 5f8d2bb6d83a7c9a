/*
 * Checks the order in which the host and a tap handle a frame, and the rounding of frame steps.
 * The host hands input and signals to BeforeStep, steps the frame with whatever comes back, then
 * calls AfterStep. The rounding tests show that a step turned into whole units and back is the
 * same float.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Tests.Replay;

/// <summary>The host's one input seam: a tap sees every frame, skipped ones too, and what it puts in is what the frame reads.</summary>
public sealed class FrameTapTests
{
    sealed class SwapTap : IFrameTap
    {
        public readonly List<string> seen = new();
        public void BeforeStep(InputState input, ref FrameSignals signals)
        {
            // Noted before anything is changed, so the list holds what the host offered and not
            // what the tap put in.
            seen.Add($"{signals.delta:0.####} {signals.minimised} {input.keysHeld.Contains(KeyCode.A)}");
            // what a replay does: another step, another window size, another key
            signals.delta = 0.05f;
            signals.width = 300;
            input.Press(KeyCode.B);
        }

        public int after;
        public void AfterStep() => after++;
    }

    [Fact]
    public void A_tap_sees_each_frame_before_its_step_and_the_frame_reads_what_the_tap_put_in()
    {
        World.Reset();
        var platform = new HeadlessPlatform();
        var host = new GameHost(platform);
        var tap = new SwapTap();
        host.Tap = tap;
        platform.KeyDown(KeyCode.A);

        host.RunFrame();
        Assert.Equal(0.05f, Time.deltaTime);
        Assert.Equal(300, Screen.width);
        // Inside this namespace Input alone means the CubeTug.Engine.Input namespace, so the class
        // needs both names.
        Assert.True(Input.Input.GetKey(KeyCode.B));
        platform.Minimised = true;
        host.RunFrame();
        platform.Minimised = false;
        host.RunFrame();

        // The step reads 0.0167 each time although the tap set 0.05 the frame before, so the
        // signals are filled anew for each frame. The minimised frame reaches both tap calls but
        // is not counted in Frames, hence 3 and 2.
        Assert.Equal(new[] { "0.0167 False True", "0.0167 True True", "0.0167 False True" }, tap.seen);
        Assert.Equal(3, tap.after);
        Assert.Equal(2, host.Frames);
    }

    [Theory]
    [InlineData(0.016734f, 167L)]
    [InlineData(0.0333f, 333L)]
    [InlineData(0f, 0L)]
    [InlineData(2.5f, 25000L)]
    public void A_window_step_is_kept_to_a_tenth_of_a_millisecond_and_read_back_exactly(float seconds, long units)
    {
        float rounded = FrameDelta.Round(seconds);
        // A unit is 0.0001 s: 0.016734 s is 167.34 units and becomes 167, at most half a unit
        // away.
        Assert.True(FrameDelta.TryUnits(rounded, out long u));
        Assert.Equal(units, u);
        Assert.Equal(rounded, FrameDelta.FromUnits(u));
        Assert.True(MathF.Abs(rounded - seconds) <= 0.00005f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_step_that_is_not_a_sensible_number_is_left_as_it_is(float seconds)
    {
        // xUnit compares floats with Equals, under which NaN equals NaN.
        Assert.Equal(seconds, FrameDelta.Round(seconds));
        Assert.False(FrameDelta.TryUnits(seconds, out _));
    }
}
