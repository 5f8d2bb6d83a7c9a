using CubeTug.Engine.Math;
using CubeTug.Game.App;
using CubeTug.Game.Config;

namespace CubeTug.Game.Presentation;

/// <summary>
/// The figure colours in use: the theme's side colours and the value colour table, or the
/// colour-blind palette of the asset tables while that setting is on.
/// </summary>
public static class ArenaPalette
{
    /// <summary>Height of a figure's value label in world units; the large-label setting doubles it.</summary>
    public const float ValueLabelSize = 0.8f;
    public const float LargeValueLabelScale = 2f;

    static ColorPalette? ColorBlind
    {
        get
        {
            if (!AccessibilitySettings.colorBlindPalette) return null;
            var palette = ApplicationManager.assets.colorBlindPalette;
            // tables built without the content files have no palette: the default colours hold
            return palette.color2048.Length > 0 ? palette : null;
        }
    }

    /// <summary>The colour of a side: cannons, skins, the aim line and the bar.</summary>
    public static Color SideColor(ArenaColorTheme theme, bool isPlayer)
    {
        var palette = ColorBlind;
        if (palette is not null) return isPlayer ? palette.playerCubeManColor : palette.enemyCubeManColor;
        return isPlayer ? theme.playerCubeManColor : theme.enemyCubeManColor;
    }

    /// <summary>The body colours by power index.</summary>
    public static Color[] ValueColors => ColorBlind?.color2048 ?? ApplicationManager.assets.color2048;

    /// <summary>The line height of a figure's value label.</summary>
    public static float LabelSize => AccessibilitySettings.largeValueLabels ? ValueLabelSize * LargeValueLabelScale : ValueLabelSize;
}
