namespace CubeTug.Game.Config;

/// <summary>Application-wide switches.</summary>
public sealed class ApplicationConfig
{
    public string version = "1.0";
    public int targetFrameRate = 60;
    /// <summary>Only meaningful inside an authoring tool, where fetched values must not overwrite the authored asset.</summary>
    public bool enableRemoteSettings;
    public bool enableAds;
}
