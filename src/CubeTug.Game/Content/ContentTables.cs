using CubeTug.Game.Config;

namespace CubeTug.Game.Content;

/// <summary>
/// The content files read and checked, before anything is built from them. Loading touches no engine
/// table (no shader, material or object is made), so it may run on a worker while the window opens;
/// <see cref="ContentLoader.Build"/> then makes the templates on the main thread.
/// </summary>
public sealed class ContentTables
{
    public readonly string contentDirectory;
    public readonly GameConfig config;
    /// <summary>The tables of game-assets.json; the templates are filled in by <see cref="ContentLoader.Build"/>.</summary>
    public readonly GameAssets assets;
    internal readonly MatchTemplates.LevelData[] levels;

    ContentTables(string contentDirectory, GameConfig config, GameAssets assets, MatchTemplates.LevelData[] levels)
    {
        this.contentDirectory = contentDirectory;
        this.config = config;
        this.assets = assets;
        this.levels = levels;
    }

    /// <summary>
    /// Reads and checks the three content files, and the nicknames when there are any (read in play, so
    /// one too large or not a file is found now); a bad one stops with a <see cref="ContentLoadException"/>.
    /// </summary>
    public static ContentTables Load(string contentDirectory)
    {
        var tables = new ContentTables(
            contentDirectory,
            ContentLoader.LoadGameConfig(contentDirectory),
            ContentLoader.LoadAssetTables(contentDirectory),
            MatchTemplates.ReadLevels(contentDirectory));
        if (Path.Exists(Path.Combine(contentDirectory, NicknamesFile))) ContentReader.ReadFile(contentDirectory, NicknamesFile, NicknamesFile);
        return tables;
    }

    public const string NicknamesFile = "nicknames.txt";
}
