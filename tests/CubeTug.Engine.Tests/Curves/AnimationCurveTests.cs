/*
 * Checks curve evaluation against values worked out from the cubic Hermite formula, mostly on the
 * two-key curve from Sample. A Keyframe takes time, value, incoming slope and outgoing slope.
 * Sample passes its later key first, so the expected values also depend on the curve sorting its
 * keys, and its two inner slopes differ, so mixing them up would change the results.
 */
using CubeTug.Engine.Curves;

namespace CubeTug.Engine.Tests.Curves;

public class AnimationCurveTests
{
    // 0 at t 1 rising with slope 2, 4 at t 3 arriving with slope −1
    static AnimationCurve Sample() => new(new Keyframe(3f, 4f, -1f, 0f), new Keyframe(1f, 0f, 0f, 2f));

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(3f, 4f)]
    // s = 0.5, dt = 2: 0.5·0 + 0.125·2·2 + 0.5·4 − 0.125·2·(−1)
    [InlineData(2f, 2.75f)]
    // s = 0.25: h00 0.84375, h10 0.140625, h01 0.15625, h11 −0.046875
    [InlineData(1.5f, 1.28125f)]
    public void Evaluates_cubic_hermite_between_keys(float t, float expected)
    {
        Assert.Equal(expected, Sample().Evaluate(t), 5);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, -5f, 0f)]
    [InlineData(CurveWrapMode.Clamp, 9f, 4f)]
    [InlineData(CurveWrapMode.Loop, 4f, 2.75f)]     // 1 + repeat(3, 2) = 2
    [InlineData(CurveWrapMode.Loop, -2.5f, 1.28125f)] // 1 + repeat(−3.5, 2) = 1.5
    [InlineData(CurveWrapMode.PingPong, 4f, 2.75f)]  // 1 + 2 − |3 − 2| = 2
    [InlineData(CurveWrapMode.PingPong, 4.5f, 1.28125f)] // 1 + 2 − |3.5 − 2| = 1.5
    [InlineData(CurveWrapMode.PingPong, 5f, 0f)]
    [InlineData(CurveWrapMode.PingPong, -1f, 4f)]   // 1 + 2 − |2 − 2| = 3
    public void Wrap_modes_decide_outside_the_keys(CurveWrapMode mode, float t, float expected)
    {
        var c = Sample();
        // Both sides get the mode because the cases lie on either side of the keys: times below 1
        // use the first setting, times above 3 the second.
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void No_keys_give_zero_and_one_key_a_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        // With one key there is no segment to interpolate, so the value 7 holds on both sides and
        // the slopes of 3 must have no effect.
        var one = new AnimationCurve(new Keyframe(0.5f, 7f, 3f, 3f));
        Assert.Equal(7f, one.Evaluate(-10f));
        Assert.Equal(7f, one.Evaluate(10f));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 6f)]
    public void Linear_curves_are_straight_lines(float t, float expected)
    {
        var c = AnimationCurve.Linear(0f, 2f, 1f, 6f);
        Assert.Equal(expected, c.Evaluate(t), 5);
        // The slope is (6 - 2) / (1 - 0) = 4. A Hermite segment whose two tangents equal its slope
        // is a straight line, so t = 0.25 gives 2 + 4 · 0.25 = 3.
        Assert.Equal(4f, c[0].outTangent);
        Assert.Equal(4f, c[1].inTangent);
        Assert.Equal(5f, AnimationCurve.Constant(0f, 1f, 5f).Evaluate(t), 5);
    }

    [Fact]
    public void Added_keys_stay_in_time_order_and_keys_are_copies()
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // AddKey returns the index the key ends up at, here 1 between the two ends. A second key
        // at the same time is refused with -1 and leaves the value 10 in place.
        Assert.Equal(1, c.AddKey(0.5f, 10f));
        Assert.Equal(-1, c.AddKey(0.5f, 3f));
        Assert.Equal(10f, c.Evaluate(0.5f));
        var keys = c.keys;
        // Writing to the returned array must not reach the curve, which would otherwise change
        // without going through its own methods.
        keys[1].value = -1f;
        Assert.Equal(10f, c[1].value);
        Assert.Equal(3, c.length);
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var c = Sample();
        c.postWrapMode = CurveWrapMode.PingPong;
        float sum = c.Evaluate(0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times from 0 to 9.99 fall before, between and after the keys at 1 and 3, so the wrapping
        // paths are measured along with the plain one.
        for (int i = 0; i < 1000; i++) sum += c.Evaluate(i * 0.01f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
