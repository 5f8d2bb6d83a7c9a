/*
 * Checks that the haptics switch drops requests made while it is off and that the record of played
 * requests stays bounded. Record and count are static, so the exact numbers need both empty when a
 * test starts.
 */
using CubeTug.Game.Services;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Services;

public sealed class HapticsTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Requests_are_recorded_in_order_only_while_the_switch_is_on()
    {
        Haptics.Play(HapticType.Success);
        Haptics.SetActive(false);
        Haptics.Play(HapticType.Failure);
        Haptics.Play(HapticType.Selection);
        Haptics.SetActive(true);
        Haptics.Play(HapticType.MediumImpact);

        Assert.Equal(new[] { HapticType.Success, HapticType.MediumImpact }, Haptics.Played);
        Assert.Equal(2, Haptics.playedCount);
    }

    [Fact]
    public void A_long_run_keeps_only_recent_requests_but_counts_all()
    {
        for (int i = 0; i < 5000; i++) Haptics.Play(HapticType.Selection);
        Assert.Equal(5000, Haptics.playedCount);
        // Any way of trimming passes, as long as something recent is left and the list stays
        // within 1024.
        Assert.InRange(Haptics.Played.Count, 1, 1024);
    }
}
