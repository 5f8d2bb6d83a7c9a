using System.Globalization;
using CubeTug.Engine.Diagnostics;
using CubeTug.Game.Services;

namespace CubeTug.Game.Config;

/// <summary>
/// The tuning tables plus the one remote override, the gameplay version. Waiting for the
/// remote values until the fetch completes, then initialised for good.
/// </summary>
public sealed class GameConfig
{
    public const string GameplayVersionKey = "GameplayVersion";

    public ApplicationConfig application = new();
    public AdsSettings ads = new();
    public GameSettings game = new();

    public bool isInitialized { get; private set; }

    /// <summary>One-shot: runs once when the remote values arrive. Test <see cref="isInitialized"/> first: a callback added afterwards never runs.</summary>
    public event Action? onInitialized;

    /// <summary>Registers the remote default and starts the fetch.</summary>
    public void Inititialize()
    {
        isInitialized = false;
        var remote = GameServices.Current.remoteConfig;
        remote.SetDefaults(new Dictionary<string, object> { [GameplayVersionKey] = 0 });
        remote.Fetch(OnRemoteSettingsUpdate);
    }

    /// <summary>Completion of the remote fetch.</summary>
    public void OnRemoteSettingsUpdate()
    {
        isInitialized = true;
        string text = GameServices.Current.remoteConfig.GetValue(GameplayVersionKey);
        game.cohortGameplayVersion = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int version) ? version : 0;
        Log.Trace("GameConfig - OnRemoteSettingsUpdate()");

        // emptied before running, so a callback that adds another keeps it for a later run
        var callbacks = onInitialized;
        onInitialized = null;
        if (callbacks is null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
