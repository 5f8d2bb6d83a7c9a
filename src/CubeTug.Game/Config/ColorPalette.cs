using CubeTug.Engine.Math;

namespace CubeTug.Game.Config;

/// <summary>
/// A set of figure colours that replaces the theme's side colours and the value colour table:
/// the colour-blind palette of the asset tables.
/// </summary>
public sealed class ColorPalette
{
    public Color playerCubeManColor;
    public Color enemyCubeManColor;
    /// <summary>Body colour by power index, as <see cref="GameAssets.color2048"/>.</summary>
    public Color[] color2048 = Array.Empty<Color>();
}
