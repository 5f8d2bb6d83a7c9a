namespace CubeTug;

/// <summary>What the command line asked for; null means "not given".</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>The largest window side asked for; a larger one is refused, one larger than the screen is fitted to it.</summary>
    public const int MaxWindowSize = 16384;

    public bool Headless { get; init; }
    /// <summary>Quit through the normal quit path after this many frames.</summary>
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public int? GameplayVersion { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when --width or --height was given: the kept window size then waits for another run.</summary>
    public bool WindowSizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>The debug-keys card on screen.</summary>
    public bool Debug { get; init; }
    /// <summary>How the built-in player plays; giving it turns the built-in player on.</summary>
    public CubeTug.Game.Autoplay.AutoplayInput AutoplayInput { get; init; }
    /// <summary>Record the session's replay to this file.</summary>
    public string? Record { get; init; }
    /// <summary>Play this replay instead of reading any input.</summary>
    public string? Replay { get; init; }
    /// <summary>Write a bug report archive to this file, and do nothing else.</summary>
    public string? BugReport { get; init; }
    /// <summary>Told the host once it exists, before the boot (a replay puts its frames in there).</summary>
    internal Action<CubeTug.Engine.Platform.GameHost>? OnHost { get; init; }
}
