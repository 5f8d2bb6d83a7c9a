using CubeTug.Engine.Storage;

namespace CubeTug.Game.Services;

/// <summary>The one access point to the services SDK; the application object installs it, tests replace it.</summary>
public static class GameServices
{
    static IServicesSdk? s_current;

    /// <summary>The SDK in use; the local desktop one over the persistent folder unless set.</summary>
    public static IServicesSdk Current
    {
        get => s_current ??= new LocalServicesSdk(PersistentStorage.persistentDataPath, gameplayVersionOverride: null);
        set => s_current = value;
    }

    /// <summary>Drops the SDK in use so the next access builds the default one again.</summary>
    public static void Reset() => s_current = null;
}
