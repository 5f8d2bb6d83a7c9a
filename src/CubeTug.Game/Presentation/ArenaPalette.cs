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

    /// <summary>How wide a label may be, in world units: the figure's body, so that neighbours' numbers never run together.</summary>
    public const float LabelWidth = 1.2f;

    /// <summary>A digit's width in the label face as a share of the line height, rounded up.</summary>
    public const float DigitWidthShare = 0.62f;

    /// <summary>The line height of a label of so many characters: the height in use, less where it would be wider than the body.</summary>
    public static float FittedLabelSize(int characters)
    {
        float size = LabelSize;
        if (characters <= 0) return size;
        return System.Math.Min(size, LabelWidth / (characters * DigitWidthShare));
    }
}
