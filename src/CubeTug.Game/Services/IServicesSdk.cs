namespace CubeTug.Game.Services;

/// <summary>The services SDK as the game sees it.</summary>
public interface IServicesSdk
{
    IRemoteConfig remoteConfig { get; }
    IAnalytics analytics { get; }
    IAdvertising ads { get; }

    /// <summary>Called once at the start of every frame: delivers callbacks that have come due.</summary>
    void Pump();
}
