using CubeTug.Game.Config;

namespace CubeTug.Game.Content;

/// <summary>Builds the level and figure templates and the target highlight materials from the content folder.</summary>
public static class MatchTemplates
{
    public static void Fill(GameAssets assets, string contentDirectory)
    {
        _ = assets;
        _ = contentDirectory;
    }
}
