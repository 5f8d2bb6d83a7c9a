using CubeTug.Game.App;
using CubeTug.Game.Content;

namespace CubeTug;

/// <summary>Start-up of the game world: registers the scenes in build order and loads the first.</summary>
public static class Startup
{
    /// <summary>The content folder, copied beside the executable by the build.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Starts reading the content files on a worker (they touch no engine table), to be done while the window opens.</summary>
    public static Task<ContentTables> BeginLoad() => Task.Run(() => ContentTables.Load(ContentDirectory));

    public static void Start(GameOptions options) => Start(options, null);

    /// <summary>As <see cref="Start(GameOptions)"/> with the content read by <see cref="BeginLoad"/> (a content failure there is thrown here).</summary>
    public static void Start(GameOptions options, Task<ContentTables>? loading)
    {
        var tables = loading is not null ? loading.GetAwaiter().GetResult() : ContentTables.Load(ContentDirectory);
        GameBoot.RegisterScenes(tables, new BootOptions { dataDirectory = options.DataDir, gameplayVersion = options.GameplayVersion, debug = options.Debug });
    }
}
