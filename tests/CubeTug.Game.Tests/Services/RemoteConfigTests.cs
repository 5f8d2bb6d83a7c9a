/*
 * Checks the local remote config: where a value comes from and when it arrives. Fetch only queues
 * a completion; Pump, called once per frame, delivers the values and runs it. Make prepares the
 * optional file, the optional override and a default of 0 before a test fetches.
 */
using CubeTug.Game.Services;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    LocalRemoteConfig Make(string? file, int? overrideVersion)
    {
        // A null file writes nothing, which is the case of a missing file and not of an empty one.
        if (file != null) File.WriteAllText(m_folder.File(LocalRemoteConfig.FileName), file);
        var config = new LocalRemoteConfig(m_folder.Path, overrideVersion);
        config.SetDefaults(new Dictionary<string, object> { ["GameplayVersion"] = 0 });
        return config;
    }

    /// <summary>
    /// Values come back as text whether the file holds a string or a number, and text that is no
    /// number passes through unchanged. A missing file or key falls back to the default without a
    /// warning, and an unknown name gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, null, "0")]
    [InlineData("{\"GameplayVersion\":\"2\"}", null, "2")]
    [InlineData("{\"GameplayVersion\":1}", null, "1")]
    [InlineData("{\"GameplayVersion\":\"abc\"}", null, "abc")]
    [InlineData("{\"Other\":5}", null, "0")]
    [InlineData("{\"GameplayVersion\":\"1\"}", 2, "2")]
    [InlineData(null, 2, "2")]
    public void The_fetched_value_comes_from_the_override_then_the_file_then_the_default(string? file, int? overrideVersion, string expected)
    {
        var config = Make(file, overrideVersion);
        config.Fetch(() => { });
        config.Pump();

        Assert.Equal(expected, config.GetValue("GameplayVersion"));
        Assert.Equal("", config.GetValue("Unknown"));
        Assert.Empty(m_folder.Warnings);
    }

    /// <summary>
    /// The first file is cut off; the second is valid JSON but an array, which has no names to look
    /// values up by.
    /// </summary>
    [Theory]
    [InlineData("{\"GameplayVersion\":")]
    [InlineData("[2]")]
    public void A_file_that_does_not_parse_gives_the_defaults_with_a_warning(string file)
    {
        var config = Make(file, null);
        config.Fetch(() => { });
        config.Pump();

        Assert.Equal("0", config.GetValue("GameplayVersion"));
        Assert.Single(m_folder.Warnings);
    }

    [Fact]
    public void A_fetch_completes_once_on_a_later_frame_and_values_arrive_with_it()
    {
        var config = Make("{\"GameplayVersion\":\"2\"}", null);
        int completions = 0;
        config.Fetch(() => completions++);

        Assert.Equal(0, completions);
        // Until the pump runs, the default still answers, so values don't change in the middle of
        // a frame.
        Assert.Equal("0", config.GetValue("GameplayVersion"));

        config.Pump();
        Assert.Equal(1, completions);
        Assert.Equal("2", config.GetValue("GameplayVersion"));

        config.Pump();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_fetch_asked_for_during_a_completion_waits_for_the_next_frame()
    {
        var config = Make(null, null);
        int inner = 0;
        // The inner fetch is queued while the outer completion runs. Were it served in the same
        // pump, a completion that always fetches again would never let the frame end.
        config.Fetch(() => config.Fetch(() => inner++));

        config.Pump();
        Assert.Equal(0, inner);
        config.Pump();
        Assert.Equal(1, inner);
    }

    [Fact]
    public void The_default_services_pump_the_remote_fetch()
    {
        int completions = 0;
        GameServices.Current.remoteConfig.Fetch(() => completions++);
        GameServices.Current.Pump();
        Assert.Equal(1, completions);
    }
}
