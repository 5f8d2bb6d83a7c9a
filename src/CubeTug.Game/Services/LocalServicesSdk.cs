namespace CubeTug.Game.Services;

/// <summary>The services SDK of the desktop: files in the data folder instead of network services.</summary>
public sealed class LocalServicesSdk : IServicesSdk
{
    readonly LocalRemoteConfig m_remoteConfig;
    readonly LocalAnalytics m_analytics;
    readonly LocalAdvertising m_ads = new();

    /// <param name="dataFolder">where remote-config.json is read and analytics.jsonl written</param>
    /// <param name="gameplayVersionOverride">when set, the remote "GameplayVersion" answers it</param>
    public LocalServicesSdk(string dataFolder, int? gameplayVersionOverride)
    {
        m_remoteConfig = new LocalRemoteConfig(dataFolder, gameplayVersionOverride);
        m_analytics = new LocalAnalytics(dataFolder);
    }

    public IRemoteConfig remoteConfig => m_remoteConfig;
    public IAnalytics analytics => m_analytics;
    public IAdvertising ads => m_ads;

    public void Pump() => m_remoteConfig.Pump();
}
