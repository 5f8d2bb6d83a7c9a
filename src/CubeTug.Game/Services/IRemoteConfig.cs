namespace CubeTug.Game.Services;

/// <summary>Remote configuration: registered defaults, a fetch, and values read as text.</summary>
public interface IRemoteConfig
{
    /// <summary>Registers the value each key answers until (and unless) a fetch brings another.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Starts a fetch; <paramref name="onComplete"/> runs once on the main thread when it has finished, also when it failed.</summary>
    void Fetch(Action onComplete);

    /// <summary>The text form of the value of <paramref name="key"/>; "" when the key is unknown.</summary>
    string GetValue(string key);
}
