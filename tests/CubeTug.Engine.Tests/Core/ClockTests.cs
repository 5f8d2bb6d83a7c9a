/*
 * Feeds the world a single frame a full second long and checks which clocks follow it. Game time
 * is cut to a third of a second, while the unscaled clock, and a coroutine waiting on it, see the
 * whole second.
 */
using System.Collections;
using CubeTug.Engine.Core;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Tests.Core;

public class ClockTests
{
    public ClockTests() => World.Reset();

    [Fact]
    public void After_a_stall_only_game_time_is_capped_and_the_unscaled_clock_keeps_the_whole_second()
    {
        // room for the third of a second's 20 fixed steps: the frame's cap on game time is what shows
        Time.maximumFixedStepsPerFrame = 20;
        World.Current.Step(1f);

        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(1f / 3f, Time.time, 5);
        Assert.Equal(1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1f, Time.unscaledTime, 5);
        Assert.Equal(1f, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void An_unscaled_wait_ends_on_the_frame_after_a_stall_that_covers_it()
    {
        // Stays -1 if the coroutine never resumes. Game time moves at most a third of a second in
        // this frame, so a 0.9 s wait measured on it would not end here.
        int resumedAt = -1;
        IEnumerator Wait()
        {
            yield return new WaitForSecondsUnscaled(0.9f);
            resumedAt = Time.frameCount;
        }
        new GameObject("owner").AddComponent(new Probe()).StartCoroutine(Wait());

        World.Current.Step(1f);

        Assert.Equal(1, resumedAt);
    }
}
