using CubeTug.Engine.Audio;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.Config;
using CubeTug.Game.Content;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;
using EngineScenes = CubeTug.Engine.Scenes.SceneManager;

namespace CubeTug.Game.App;

/// <summary>The game's start-up: loads the content, registers the two scenes and opens the first.</summary>
public static class GameBoot
{
    /// <summary>
    /// Loads and checks the content (a <see cref="ContentLoadException"/> names the file and the
    /// field that stop it), sets up the data folder and the services, registers "InitScene"
    /// (build index 0) and "MainScene", then loads "InitScene". Call on a fresh world.
    /// </summary>
    public static void RegisterScenes(string contentDirectory, BootOptions options) => RegisterScenes(ContentTables.Load(contentDirectory), options);

    /// <summary>As <see cref="RegisterScenes(string, BootOptions)"/> with the content files already read (on any thread).</summary>
    public static void RegisterScenes(ContentTables tables, BootOptions options)
    {
        var assets = ContentLoader.Build(tables);
        Register(tables.config, assets, options);
        EngineScenes.LoadSceneImmediate(nameof(ASceneManager.Scene.InitScene));
    }

    /// <summary>Everything <see cref="RegisterScenes"/> does but opening a scene, with tables already loaded.</summary>
    internal static void Register(GameConfig config, GameAssets assets, BootOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.dataDirectory)) PersistentStorage.Configure(options.dataDirectory);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        GameServices.Current = new LocalServicesSdk(PersistentStorage.persistentDataPath, options.gameplayVersion);
        ApplicationManager.ResetStatics();
        SaveHealth.Reset();

        var datas = new GameDatas { mixer = assets.audioMixer };
        AudioSource.Mixer = assets.audioMixer;

        EngineScenes.Register(nameof(ASceneManager.Scene.InitScene), () => SceneBuilder.BuildInitScene(config, assets, datas));
        bool debugCard = options.debug;
        EngineScenes.Register(nameof(ASceneManager.Scene.MainScene), () => SceneBuilder.BuildMainScene(debugCard));
    }
}
