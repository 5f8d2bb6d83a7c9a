/*
 * Checks when GameConfig raises onInitialized. The local services hold the fetched result back
 * until Pump is called, which lets the test look at the config before, at and after that moment.
 */
using CubeTug.Game.Config;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Config;

public sealed class GameConfigTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void On_initialized_runs_once_in_order_after_the_fetch_and_never_for_late_callbacks()
    {
        var sdk = new LocalServicesSdk(m_folder.Path, gameplayVersionOverride: null);
        // The services must be in place before Inititialize, which is given none and has to find
        // them here.
        GameServices.Current = sdk;
        var config = new GameConfig();
        var calls = new List<string>();
        config.Inititialize();
        // Adding handlers after Inititialize is still in time, because nothing is raised before
        // the first Pump.
        config.onInitialized += () => calls.Add("a");
        config.onInitialized += () => calls.Add("b");

        Assert.False(config.isInitialized);
        Assert.Equal("0", sdk.remoteConfig.GetValue("GameplayVersion"));
        sdk.Pump();
        Assert.True(config.isInitialized);
        Assert.Equal(new[] { "a", "b" }, calls);

        // A handler added after the event is never called, even by later pumps, so late code has
        // to read isInitialized instead.
        config.onInitialized += () => calls.Add("late");
        sdk.Pump();
        sdk.Pump();
        Assert.Equal(new[] { "a", "b" }, calls);
    }
}
