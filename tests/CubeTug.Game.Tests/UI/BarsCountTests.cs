/*
 * Checks how the money bar counts coins and gems up or down: text, duration, particles, pulse, and
 * what happens when counts overlap or are cut short. A test starts its own GameTestHost, takes a
 * fresh bar from Bar and changes the amounts through ApplicationManager, to which the bar listens.
 * It then runs a known number of frames at 60 a second and reads the bar. Coins and gems share one
 * duration, so a change to one currency can shorten the count of the other.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.UI;

public sealed class BarsCountTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    /// <summary>
    /// Read when the test object is created, before the French test changes this static value, so
    /// that Dispose can restore it.
    /// </summary>
    readonly string m_language = Application.systemLanguage;

    public void Dispose()
    {
        Application.systemLanguage = m_language;
        m_folder.Dispose();
    }

    // the bar built on a canvas of its own, so the test sees only its counts
    static MoneyTopCanvas Bar(GameTestHost game, ulong coins, ulong gems)
    {
        game.RunToMainScene();
        // Assigned directly and before the bar exists, so the bar starts at these amounts with no
        // count running.
        ApplicationManager.datas.softCurrency = coins;
        ApplicationManager.datas.hardCurrency = gems;
        MoneyTopCanvas bar;
        using (World.Current.Construct())
        {
            var canvas = new GameObject("TestBars").AddComponent<Canvas>();
            bar = TopBarsSetup.BuildMoneyBar(canvas.transform);
        }
        game.Run(1);
        return bar;
    }

    [Fact]
    public void Adding_500_coins_to_1200_counts_from_1_2K_to_1_7K_over_1_75_s_with_particles_and_pulse_then_settles()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 1200, 0);
        Assert.Equal("1.2K", bar.coinText);

        ApplicationManager.AddSoftCurrency(500);
        Assert.Equal("1.2K", bar.coinText); // the first frame shows the old amount
        Assert.True(bar.m_coinParticleSystem!.isPlaying);
        Assert.True(bar.m_IconAutoScaleLoop!.active);
        game.Run(52);
        Assert.Equal("1.44K", bar.coinText); // 52 frames of 105: 1200 + 247.6, truncated, not rounded
        // That makes 102 of 105 frames, still counting; the next five pass the end with a little
        // slack for rounding in the frame times.
        game.Run(50);
        Assert.True(bar.isCoinCounting);
        game.Run(5);
        Assert.False(bar.isCoinCounting);
        Assert.Equal("1.7K", bar.coinText);
        Assert.False(bar.m_coinParticleSystem.isPlaying);
        Assert.False(bar.m_IconAutoScaleLoop.active);
        // No longer active but still running: the pulse eases back to scale 1 before its routine
        // ends, which takes up to 62 more frames.
        Assert.True(bar.m_IconAutoScaleLoop.isRunning);
        game.Run(62);
        Assert.False(bar.m_IconAutoScaleLoop.isRunning);
        Assert.False(bar.m_TextAutoScaleLoop!.isRunning);
        Assert.Equal(System.Numerics.Vector3.One, bar.m_IconAutoScaleLoop.transform.localScale);
    }

    [Fact]
    public void Spending_counts_for_one_second_and_stops_the_particles_at_once()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 5000, 0);
        ApplicationManager.AddSoftCurrency(100);
        game.Run(10);
        // Ten frames into a gain, with its particles still playing. Spending replaces the 1.75 s
        // count with one of 1 s, from 5100 down to 3100.
        ApplicationManager.RemoveSoftCurrency(2000);
        Assert.False(bar.m_coinParticleSystem!.isPlaying);
        Assert.Equal(1f, bar.m_timer);
        // 57 of 60 frames leave the count running; five more take it past the end.
        game.Run(57);
        Assert.True(bar.isCoinCounting);
        game.Run(5);
        Assert.False(bar.isCoinCounting);
        Assert.Equal("3.1K", bar.coinText);
    }

    /// <summary>
    /// A gain of exactly one gem takes 0.5 s, a larger gain 1.75 s, and spending 1 s.
    /// </summary>
    [Theory]
    [InlineData(1UL, false, 0.5f)]
    [InlineData(2UL, false, 1.75f)]
    [InlineData(3UL, true, 1f)]
    public void Gem_counts_last_half_a_second_for_one_gem_otherwise_as_long_as_coins(ulong change, bool spend, float seconds)
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 0, 10);
        Assert.Equal(" 10", bar.hardText); // the instant form: the full number after a space
        if (spend) ApplicationManager.RemoveHardCurrency(change);
        else ApplicationManager.AddHardCurrency(change);
        Assert.Equal(seconds, bar.m_timer);
        Assert.Equal(!spend, bar.m_hardParticleSystem!.isPlaying);
        // This gives 30, 105 or 60 frames. The checks fall three frames before the end and two
        // frames after it.
        int frames = (int)MathF.Round(seconds * 60f);
        game.Run(frames - 3);
        Assert.True(bar.isHardCounting);
        game.Run(5);
        Assert.False(bar.isHardCounting);
        Assert.Equal((spend ? 10 - change : 10 + change).ToString(), bar.hardText); // the counted form: compact, no space
        Assert.False(bar.m_hardParticleSystem.isPlaying);
    }

    [Fact]
    public void A_second_gain_during_a_count_restarts_it_from_its_own_old_amount_in_the_same_routine()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 1000, 0);
        ApplicationManager.AddSoftCurrency(1000);
        game.Run(60);
        // Taken during the first count, so an equal number after the second gain shows that the
        // running routine was reused and no second one writes the same text.
        int routines = World.Current.Routines.Count;
        ApplicationManager.AddSoftCurrency(3000);
        Assert.Equal(routines, World.Current.Routines.Count);
        // The new count starts from the total before the second gain, 2000, not from the 1571 then
        // on screen (1000 + 1000 × 60 / 105). The text keeps 1.57K until the next frame.
        Assert.Equal(2000f, bar.m_startCoin);
        Assert.Equal(3000f, bar.m_incCoin);
        Assert.Equal("1.57K", bar.coinText);
        game.Run(1);
        Assert.Equal("2.02K", bar.coinText); // one frame into 2000 → 5000, not on from 1.57K
        // 101 of the 105 frames since the second gain; counted from the first gain, the time would
        // long have run out.
        game.Run(100);
        Assert.True(bar.isCoinCounting); // 1.75 s from the second event, not from the first
        game.Run(6);
        Assert.False(bar.isCoinCounting);
        Assert.Equal("5K", bar.coinText);
    }

    [Fact]
    public void One_gem_during_a_coin_count_shortens_the_coin_count_to_the_shared_half_second()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 100, 0);
        ApplicationManager.AddSoftCurrency(900);
        game.Run(20);
        // The gem sets the shared duration to 0.5 s, but each count keeps its own elapsed time.
        // After 12 more frames the coins are at 32 of 30 and finish, while the gem is at 12 of 30
        // and goes on.
        ApplicationManager.AddHardCurrency(1);
        game.Run(12);
        Assert.False(bar.isCoinCounting); // about 0.53 s into the coin count: past the shared 0.5 s
        Assert.Equal("1K", bar.coinText);
        Assert.True(bar.isHardCounting);
        game.Run(20);
        Assert.False(bar.isHardCounting);
        Assert.Equal("1", bar.hardText);
    }

    [Fact]
    public void The_amounts_follow_the_application_culture()
    {
        // Set before the host is created, so the game starts up in French.
        Application.systemLanguage = "French";
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 1234, 0);
        Assert.Equal(",", ApplicationManager.currentCulture.NumberFormat.NumberDecimalSeparator);
        bar.InstantUpdateCoinDisplay();
        Assert.Equal("1,23K", bar.coinText);
    }

    [Fact]
    public void A_bar_deactivated_mid_count_shows_the_saved_amount_and_counts_again_later()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 0, 0);
        ApplicationManager.AddSoftCurrency(5000);
        game.Run(10);
        // Deactivating ends the count and jumps to the full total; ten frames in, the running
        // figure would be only about 476.
        bar.gameObject.SetActive(false);
        Assert.False(bar.isCoinCounting);
        Assert.Equal("5K", bar.coinText);
        bar.gameObject.SetActive(true);
        // A count that was cut off must leave nothing behind that keeps a new one from starting.
        ApplicationManager.AddSoftCurrency(5000);
        Assert.True(bar.isCoinCounting);
        game.Run(110);
        Assert.Equal("10K", bar.coinText);
    }

    [Fact]
    public void The_bar_slides_with_Visible_and_stops_listening_when_destroyed()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var bar = Bar(game, 0, 0);
        var rect = bar.gameObject.GetComponent<RectTransform>()!;
        var shown = rect.anchoredPosition;
        // Visible reports the request at once, while the slide takes time, so two seconds are run
        // before the position is measured.
        bar.Visible = false;
        Assert.False(bar.Visible);
        game.Run(120);
        Assert.True(rect.anchoredPosition.Y > shown.Y + 100f);
        bar.Visible = true;
        game.Run(120);
        Assert.Equal(shown, rect.anchoredPosition);

        GameObject.Destroy(bar.gameObject);
        // The frame lets the destruction take effect before the coins change.
        game.Run(1);
        ApplicationManager.AddSoftCurrency(10); // would start a routine on a dead bar
        Assert.False(bar.isCoinCounting);
    }
}
