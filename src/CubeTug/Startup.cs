using CubeTug.Game.App;

namespace CubeTug;

/// <summary>Start-up of the game world: registers the scenes in build order and loads the first.</summary>
public static class Startup
{
    /// <summary>The content folder, copied beside the executable by the build.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Start(GameOptions options)
    {
        GameBoot.RegisterScenes(ContentDirectory, new BootOptions { dataDirectory = options.DataDir, gameplayVersion = options.GameplayVersion, debug = options.Debug });
    }
}
