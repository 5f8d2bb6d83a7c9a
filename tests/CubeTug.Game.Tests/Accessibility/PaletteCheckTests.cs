/*
 * Measures colour distances in the game's real asset tables under each kind of vision that
 * ColourVision lists, and holds them to one minimum. The distance formula and the vision
 * simulation are tested against known pairs first, because the palette checks rest on them. Row
 * and Neighbours recompute the figures for both palettes and format them as table lines, which
 * must appear word for word in the accessibility document. A colour change can therefore fail
 * either a distance check or the document check.
 */
using System.Globalization;
using CubeTug.Engine.Math;
using CubeTug.Game.Config;
using CubeTug.Game.Content;
using CubeTug.Game.Tests.App;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>
/// The side colours and every pair of neighbouring value colours, seen with normal vision and
/// simulated protanopia, deuteranopia and tritanopia: the colour-blind palette keeps them all
/// at least <see cref="MinDifference"/> apart, and the figures of both palettes are the ones the
/// accessibility document gives.
/// </summary>
public sealed class PaletteCheckTests
{
    /// <summary>
    /// The bar for the palette checks, and also what Neighbours counts against, so changing it
    /// changes the document's "of" columns too.
    /// </summary>
    public const double MinDifference = 15.0;

    /// <summary>
    /// Loaded once and shared by the cases, which only read it.
    /// </summary>
    static readonly GameAssets s_assets = ContentLoader.LoadAssetTables(GameTestHost.ContentDirectory);

    /// <summary>
    /// The docs folder is a sibling of the content folder. GetDirectoryName strips the last
    /// segment, so the content path must not end in a separator.
    /// </summary>
    public static string DocumentPath => Path.Combine(Path.GetDirectoryName(GameTestHost.ContentDirectory)!, "docs", "ACCESSIBILITY.md");

    // pairs from Sharma, Wu and Dalal's CIEDE2000 test data
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, -1.3802, -84.2814, 50.0, 0.0, -82.7485, 1.0000)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 0.0, -2.5, 4.3065)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_is_CIEDE2000(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColourVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
    }

    [Fact]
    public void The_simulation_sees_red_and_green_alike_in_red_green_blindness_and_apart_otherwise()
    {
        var red = new Color(0.8f, 0.35f, 0.1f);
        var green = new Color(0.45f, 0.55f, 0.1f);
        // The same pair must be far apart in normal vision and close in both red-green kinds, so a
        // simulation that returned its input unchanged would fail.
        Assert.True(ColourVision.Difference(red, green, "normal") > 20);
        Assert.True(ColourVision.Difference(red, green, "deuteranopia") < 8);
        Assert.True(ColourVision.Difference(red, green, "protanopia") < 12);
    }

    public static TheoryData<string> Kinds() => new(ColourVision.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_colour_blind_palette_keeps_the_sides_and_every_pair_of_neighbouring_values_apart(string kind)
    {
        var palette = s_assets.colorBlindPalette;
        double sides = ColourVision.Difference(palette.playerCubeManColor, palette.enemyCubeManColor, kind);
        Assert.True(sides >= MinDifference, $"{kind}: the sides are only {sides:0.0} apart");
        var values = palette.color2048;
        // A shorter colour-blind palette would leave some default values without a counterpart.
        Assert.True(values.Length >= s_assets.color2048.Length);
        for (int i = 0; i + 1 < values.Length; i++)
        {
            double d = ColourVision.Difference(values[i], values[i + 1], kind);
            Assert.True(d >= MinDifference, $"{kind}: {Value(i)} and {Value(i + 1)} are only {d:0.0} apart");
        }
    }

    [Fact]
    public void In_the_default_palette_every_value_colour_keeps_clear_of_both_side_colours_of_every_theme()
    {
        // Shortfalls are gathered before asserting, so one run names all the clashing values.
        var short_ = new List<string>();
        for (int i = 0; i < s_assets.color2048.Length; i++)
            foreach (var theme in s_assets.arenaColorsThemes)
                foreach (var side in new[] { theme.playerCubeManColor, theme.enemyCubeManColor })
                {
                    double d = ColourVision.Difference(s_assets.color2048[i], side, "normal");
                    if (d < MinDifference) short_.Add($"{Value(i)} is {d:0.0} from a side colour");
                }
        Assert.True(short_.Count == 0, string.Join("; ", short_));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_match_panel_s_push_bar_keeps_its_two_sides_apart_in_every_palette(string kind)
    {
        // Both colours come from UIKit and not from a palette, so one pair is compared under each
        // kind of vision.
        double d = ColourVision.Difference(CubeTug.Game.UI.Screens.UIKit.Blue, CubeTug.Game.UI.Screens.UIKit.Red, kind);
        Assert.True(d >= MinDifference, $"{kind}: the push bar's sides are only {d:0.0} apart");
    }

    [Fact]
    public void The_document_gives_the_figures_of_both_palettes()
    {
        string doc = File.ReadAllText(DocumentPath).ReplaceLineEndings("\n");
        foreach (var kind in ColourVision.Kinds)
            Assert.Contains(Row(kind), doc);
    }

    /// <summary>One line of the document's table: default sides (least over the themes), least neighbour pair, pairs short of the bar, and the same for the colour-blind palette.</summary>
    static string Row(string kind)
    {
        // The least over the themes is kept, so the row shows the theme whose sides are hardest to
        // tell apart.
        double defaultSides = double.MaxValue;
        foreach (var theme in s_assets.arenaColorsThemes)
            defaultSides = Math.Min(defaultSides, ColourVision.Difference(theme.playerCubeManColor, theme.enemyCubeManColor, kind));
        var (defaultLeast, defaultShort, pairs) = Neighbours(s_assets.color2048, kind);
        var palette = s_assets.colorBlindPalette;
        double sides = ColourVision.Difference(palette.playerCubeManColor, palette.enemyCubeManColor, kind);
        var (least, shortPairs, cbPairs) = Neighbours(palette.color2048, kind);
        // The invariant culture keeps the decimal point on machines that write a comma; otherwise
        // the row would not match the document's text.
        return string.Create(CultureInfo.InvariantCulture,
            $"| {kind} | {defaultSides:0.0} | {defaultLeast:0.0} | {defaultShort} of {pairs} | {sides:0.0} | {least:0.0} | {shortPairs} of {cbPairs} |");
    }

    /// <summary>
    /// Walks adjacent colours once, keeping the smallest distance and counting those under the bar.
    /// Eleven colours make ten pairs. With fewer than two, nothing is compared and least stays at
    /// double.MaxValue.
    /// </summary>
    static (double least, int below, int pairs) Neighbours(Color[] values, string kind)
    {
        double least = double.MaxValue;
        int below = 0;
        for (int i = 0; i + 1 < values.Length; i++)
        {
            double d = ColourVision.Difference(values[i], values[i + 1], kind);
            least = Math.Min(least, d);
            if (d < MinDifference) below++;
        }
        return (least, below, values.Length - 1);
    }

    /// <summary>
    /// Index 0 is 2 and index 10 is 2048. The shift is done on a long because an int would turn
    /// negative at index 30.
    /// </summary>
    static string Value(int index) => (1L << (index + 1)).ToString(CultureInfo.InvariantCulture);
}
