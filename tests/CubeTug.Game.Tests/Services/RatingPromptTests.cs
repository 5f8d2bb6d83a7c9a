/*
 * Checks when the rating prompt may ask, passing the current time in as an argument so that no
 * test has to wait.
 */
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.Services;

public sealed class RatingPromptTests
{
    static readonly DateTime Launch = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    static RatingPrompt StartUpPrompt()
    {
        // 1/30 of an hour is 120 seconds, so the theory's 120 lands exactly on the limit, which
        // already counts as ready.
        var prompt = new RatingPrompt { minimumCustomEvents = 0, cooldownAfterPostponeHours = 8f, delayAfterLaunchHours = 1f / 30f };
        prompt.Initialize(Launch);
        return prompt;
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(120, true)]
    public void The_first_question_waits_for_the_delay_after_launch(int secondsAfterLaunch, bool ready)
    {
        Assert.Equal(ready, StartUpPrompt().IsReadyToAsk(Launch.AddSeconds(secondsAfterLaunch)));
    }

    [Fact]
    public void Postponing_waits_for_the_cool_down_and_nothing_is_asked_before_initialisation()
    {
        var prompt = StartUpPrompt();
        // Postponed at hour 1 with 8 hours of cool-down, the prompt is ready again from hour 9 on,
        // that hour included.
        prompt.Postpone(Launch.AddHours(1));

        Assert.False(prompt.IsReadyToAsk(Launch.AddHours(8.9)));
        Assert.True(prompt.IsReadyToAsk(Launch.AddHours(9)));
        Assert.False(new RatingPrompt().IsReadyToAsk(Launch));
    }
}
