/*
 * Tests Tween.Punch, which throws a value out along a vector and swings it back to rest over
 * segments of growing length. Each test starts the punch on m_v and drives the static TweenRunner
 * by hand, so the runner is cleared before every test.
 */
using System.Numerics;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Tests.Tweens;

public class PunchTests
{
    Vector3 m_v;

    public PunchTests() => TweenRunner.Clear();

    /// <summary>
    /// The swings shrink by a fifth each time: 1, −0.8, 0.6, −0.4, 0. Segment numbers in the notes
    /// count from 0.
    /// </summary>
    [Theory]
    // P 1, d 0.5 s, V 10, E 1: five segments of 1/30, 2/30, 3/30, 4/30, 5/30 s
    [InlineData(1f / 30f, 1f, 1f)]
    [InlineData(3f / 30f, 1f, -0.8f)]
    [InlineData(6f / 30f, 1f, 0.6f)]
    [InlineData(10f / 30f, 1f, -0.4f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(2f / 30f, 1f, -0.35f)]      // half of segment 1 eases out-quad: 1 − 1.8 × 0.75
    [InlineData(0.25f, 1f, -0.009375f)]     // 3/8 into segment 3
    [InlineData(3f / 30f, 0.5f, -0.4f)]     // elasticity scales the backswings only
    [InlineData(6f / 30f, 0.5f, 0.6f)]
    [InlineData(3f / 30f, 4f, -0.8f)]       // elasticity is clamped to 1
    public void Punch_swings_through_the_documented_offsets(float time, float elasticity, float expected)
    {
        m_v = new Vector3(2f, 2f, 2f);
        var p = Tween.Punch(() => m_v, v => m_v = v, new Vector3(1f, 0f, 0f), 0.5f, 10, elasticity);
        Assert.Equal(5, p.Segments);
        // One update covers the whole time, so it may have to cross several segments at once.
        TweenRunner.Update(time, time);
        Assert.Equal(2f + expected, m_v.X, 4);
        Assert.Equal(2f, m_v.Y);
    }

    [Fact]
    public void Punch_ends_at_rest_and_has_at_least_two_segments()
    {
        m_v = Vector3.One;
        int completions = 0;
        var p = Tween.Punch(() => m_v, v => m_v = v, new Vector3(0.1f), 0.1f, 10, 0.6f).OnComplete(() => completions++);
        // 10 × 0.1 s would give one segment; the minimum raises it to two.
        Assert.Equal(2, p.Segments);
        for (int i = 0; i < 10; i++) TweenRunner.Update(1f / 60f, 1f / 60f);
        Assert.Equal(Vector3.One, m_v);
        Assert.Equal(1, completions);
    }
}
