/*
 * Calls the launch and resume checks directly with a save and a chosen time, without a host or
 * frames. The checks write partly to the save and partly to static members of ApplicationManager,
 * so both are asserted and the statics are reset around each test. Streaks and new days go by
 * calendar days, not by spans of 24 hours.
 */
using System.Globalization;
using CubeTug.Game.App;
using CubeTug.Game.Persistence;

namespace CubeTug.Game.Tests.App;

public sealed class LaunchCheckTests : IDisposable
{
    /// <summary>
    /// Reset on both sides: tests that booted the game earlier in the process leave values behind,
    /// and later ones must not find these.
    /// </summary>
    public LaunchCheckTests() => ApplicationManager.ResetStatics();
    public void Dispose() => ApplicationManager.ResetStatics();

    /// <summary>
    /// Gives Unix seconds, or 0 for a time that was never recorded. The texts carry no offset, so
    /// they are read as UTC; read as local time, the rows near midnight would depend on the
    /// machine's time zone.
    /// </summary>
    static uint At(string utc) => utc.Length == 0 ? 0u
        : (uint)DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal).ToUnixTimeSeconds();

    /// <summary>
    /// The first row is only twelve hours apart but crosses midnight, so 3 becomes 4; the second is
    /// 22 hours apart within one day and stays at 3.
    /// </summary>
    [Theory]
    // last launch,          now,                  streak before, after
    [InlineData("2024-04-09T20:00", "2024-04-10T08:00", 3u, 4u)] // next calendar day
    [InlineData("2024-04-10T01:00", "2024-04-10T23:00", 3u, 3u)] // same day
    [InlineData("2024-04-09T23:59", "2024-04-12T00:01", 3u, 1u)] // a day missed
    [InlineData("2023-12-31T22:00", "2024-01-01T07:00", 3u, 4u)] // across the year
    [InlineData("2024-12-31T22:00", "2025-01-02T07:00", 3u, 1u)] // across the year, a day missed
    [InlineData("2024-02-28T12:00", "2024-02-29T12:00", 5u, 6u)] // leap day
    [InlineData("", "2024-01-01T00:00", 0u, 1u)]                // first launch
    [InlineData("", "2024-06-15T10:00", 0u, 1u)]                // first launch, any day
    [InlineData("2024-04-10T01:00", "2024-04-10T09:00", 0u, 1u)] // a launch today is a one-day streak
    [InlineData("2024-04-11T01:00", "2024-04-10T09:00", 3u, 3u)] // clock set back
    public void Launch_check_counts_consecutive_calendar_days(string lastLaunch, string now, uint before, uint after)
    {
        var d = new GameDatas();
        d.savedDatas.lastApplicationLaunchTime = At(lastLaunch);
        d.savedDatas.consecutiveDaysLaunches = before;
        // Subscribed before the call, because the event is raised inside it; it has to come
        // exactly once.
        int updates = 0;
        ApplicationManager.onUTCTimeUpdated += () => updates++;

        ApplicationManager.CheckAppLaunchTimes(d, At(now));

        Assert.Equal(after, d.consecutiveDaysLaunches);
        // Holds for the clock set back as well: the streak is kept, but the recorded launch moves
        // back to the earlier time.
        Assert.Equal(At(now), d.lastApplicationLaunchTime);
        Assert.Equal(At(now), ApplicationManager.utcLaunchTime);
        Assert.True(ApplicationManager.utcInitialized);
        Assert.True(d.dirty);
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// Two minutes across midnight make a new day with 120 seconds away, while 00:01 to 23:59 is 23
    /// hours 58 minutes, or 86280 seconds, and no new day.
    /// </summary>
    [Theory]
    // last quit,            now,                  new day, seconds since quit (null: not measured)
    [InlineData("2024-04-10T23:59", "2024-04-11T00:01", true, 120)]
    [InlineData("2024-04-10T00:01", "2024-04-10T23:59", false, 86280)]
    [InlineData("2023-12-31T23:00", "2024-01-01T01:00", true, 7200)]
    [InlineData("", "2024-04-10T12:00", true, null)]
    public void Launch_check_marks_a_new_day_and_measures_the_time_since_quitting(string lastQuit, string now, bool newDay, int? sinceQuit)
    {
        var d = new GameDatas();
        d.savedDatas.lastApplicationQuitTime = At(lastQuit);
        // A known first launch keeps the check from recording the present time as the first, and
        // gives the last assertion a fixed start to measure from.
        d.savedDatas.firstApplicationLaunchTime = At("2024-01-01T00:00");

        ApplicationManager.CheckAppLaunchTimes(d, At(now));

        Assert.Equal(newDay, ApplicationManager.newDay);
        // With no recorded quit the time away stays at zero, although the day still counts as new.
        Assert.Equal(TimeSpan.FromSeconds(sinceQuit ?? 0), ApplicationManager.timeSinceLastAppQuit);
        Assert.Equal(TimeSpan.FromSeconds(At(now) - At("2024-01-01T00:00")), ApplicationManager.timeSinceFirstLaunch);
    }

    [Fact]
    public void The_first_launch_records_its_time()
    {
        // A fresh save has no first launch, so the check stores the present time and the time
        // since then is zero.
        var d = new GameDatas();
        ApplicationManager.CheckAppLaunchTimes(d, At("2024-05-01T10:00"));
        Assert.Equal(At("2024-05-01T10:00"), d.firstApplicationLaunchTime);
        Assert.Equal(TimeSpan.Zero, ApplicationManager.timeSinceFirstLaunch);
    }

    [Theory]
    [InlineData("2024-04-10T23:59", "2024-04-11T00:01", true, 120)]
    [InlineData("2024-04-10T08:00", "2024-04-10T09:00", false, 3600)]
    [InlineData("2024-12-31T23:59", "2025-01-01T00:00", true, 60)]
    public void Resume_check_records_the_return_and_the_time_away(string lastQuit, string now, bool newDay, int sinceQuit)
    {
        var d = new GameDatas();
        d.savedDatas.lastApplicationQuitTime = At(lastQuit);
        // A streak of 2 shows that resuming leaves it alone: the first row crosses midnight and
        // still ends with 2, where a launch would have made it 3.
        d.savedDatas.consecutiveDaysLaunches = 2;
        int updates = 0;
        ApplicationManager.onUTCTimeUpdated += () => updates++;

        ApplicationManager.CheckAppFocusTimes(d, At(now));

        Assert.Equal(At(now), d.lastApplicationLaunchTime);
        Assert.Equal(newDay, ApplicationManager.newDay);
        Assert.Equal(TimeSpan.FromSeconds(sinceQuit), ApplicationManager.timeSinceLastAppQuit);
        Assert.Equal(2u, d.consecutiveDaysLaunches);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void New_day_is_never_reset_during_a_run()
    {
        var d = new GameDatas();
        d.savedDatas.lastApplicationQuitTime = At("2024-04-09T12:00");
        ApplicationManager.CheckAppLaunchTimes(d, At("2024-04-10T12:00"));
        // Half an hour away on the same day would give no new day by itself, so the flag still
        // being true comes from the launch check above.
        d.lastApplicationQuitTime = At("2024-04-10T12:30");
        ApplicationManager.CheckAppFocusTimes(d, At("2024-04-10T13:00"));
        Assert.True(ApplicationManager.newDay);
    }
}
