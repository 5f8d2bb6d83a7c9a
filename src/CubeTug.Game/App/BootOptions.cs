namespace CubeTug.Game.App;

/// <summary>What the command line passes to the start-up.</summary>
public sealed class BootOptions
{
    /// <summary>When set, the remote "GameplayVersion" answers it.</summary>
    public int? gameplayVersion { get; init; }

    /// <summary>Where save, preferences, logs and events live; the platform's folders when empty.</summary>
    public string? dataDirectory { get; init; }

    /// <summary>Shows the debug-keys card (the keys work either way).</summary>
    public bool debug { get; init; }
}
