using CubeTug.Game.App;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// The saved quit time, which the offline-coins offer is measured from: it never wraps with a clock outside what
/// it can hold, a clock out of range is never paid for, and a quit while the offer is on screen keeps the offer.
/// </summary>
public sealed class QuitTimeTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose()
    {
        ApplicationManager.utcNow = static () => DateTimeOffset.UtcNow;
        m_folder.Dispose();
    }

    static readonly DateTimeOffset s_now = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

    void WriteSave(uint quit) => File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.Encode(new SavedDatas
    {
        lastApplicationQuitTime = quit, lastApplicationLaunchTime = quit, firstApplicationLaunchTime = quit, sessionCount = 3,
        levelProgression = 10, totalLevelDoneCount = 10, haveCompleteTutorial = true,
    }));

    /// <summary>Boots to the menu with the clock at <paramref name="clock"/>, plays <paramref name="frames"/> frames, quits; the coins offered, 0 for none.</summary>
    ulong Session(DateTimeOffset clock, int frames = 120)
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        ApplicationManager.utcNow = () => clock;
        game.RunToMainScene();
        game.Run(frames);
        var ui = ApplicationManager.currentSceneManager!.UIManager!;
        var popup = ui.GetPopup<OfflineEarningPopup>()!;
        ulong offered = popup.gameObject.activeSelf ? popup.coinGain : 0;
        game.host.Shutdown();   // the window's close button
        return offered;
    }

    uint SavedQuitTime() => SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).lastApplicationQuitTime;

    public static TheoryData<string, long, uint> ClockCases => new()
    {
        // the clock of a session, then the quit time it saves
        { "2107", new DateTimeOffset(2107, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), uint.MaxValue },
        { "a few seconds before the end of 2106's range", uint.MaxValue - 3L, uint.MaxValue },
        { "1969", new DateTimeOffset(1969, 6, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), 0u },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void A_clock_outside_the_saved_range_saturates_the_quit_time_and_no_absence_is_ever_paid_for_it(string clock, long seconds, uint savedQuit)
    {
        _ = clock;
        // a quit two hours before the session's clock, or (a clock that cannot be ahead of it) before now
        uint earlier = seconds > 0 && seconds < uint.MaxValue ? (uint)(seconds - 10) : (uint)s_now.AddHours(-2).ToUnixTimeSeconds();
        WriteSave(earlier);

        // 30 s of play: the clock runs on from the launch check
        ulong offeredOutOfRange = Session(DateTimeOffset.FromUnixTimeSeconds(seconds), frames: 1800);
        uint quit = SavedQuitTime();
        ulong offeredAfter = Session(s_now);

        Assert.Equal(savedQuit, quit);
        if (seconds <= 0 || seconds >= uint.MaxValue) Assert.Equal(0ul, offeredOutOfRange);
        Assert.Equal(0ul, offeredAfter);
    }

    [Fact]
    public void A_close_while_the_offer_is_on_screen_keeps_its_quit_time_so_the_next_start_offers_at_least_as_much()
    {
        uint twoHoursAgo = (uint)s_now.AddHours(-2).ToUnixTimeSeconds();
        WriteSave(twoHoursAgo);

        ulong shown = Session(s_now);
        Assert.True(shown > 0, "no offer was shown");
        Assert.Equal(twoHoursAgo, SavedQuitTime());

        ulong next = Session(s_now.AddSeconds(20));
        Assert.True(next >= shown, $"{next} offered after {shown} was on screen");
    }
}
