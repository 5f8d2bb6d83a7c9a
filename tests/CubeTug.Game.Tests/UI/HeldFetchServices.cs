/*
 * Returns itself as the remote configuration, so defaults and values still go to the wrapped
 * services while Fetch only queues its callback and does not reach the inner fetch.
 */
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.UI;

/// <summary>The game's own services, except that remote-configuration fetches complete only when the test releases them.</summary>
sealed class HeldFetchServices : IServicesSdk, IRemoteConfig
{
    readonly IServicesSdk m_inner;
    readonly List<Action> m_held = new();

    public HeldFetchServices(IServicesSdk inner) { m_inner = inner; }

    public IRemoteConfig remoteConfig => this;
    public IAnalytics analytics => m_inner.analytics;
    public IAdvertising ads => m_inner.ads;
    public void Pump() => m_inner.Pump();

    public int heldCount => m_held.Count;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => m_inner.remoteConfig.SetDefaults(defaults);
    public void Fetch(Action onComplete) => m_held.Add(onComplete);
    public string GetValue(string key) => m_inner.remoteConfig.GetValue(key);

    public void Release()
    {
        // The list is copied and emptied before the calls, so a callback that fetches again is
        // queued for the next Release instead of changing the list during the loop.
        var held = m_held.ToArray();
        m_held.Clear();
        foreach (var complete in held) complete();
    }
}
