using System.Globalization;
using CubeTug.Engine.UI;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.Tests.Faults;

/// <summary>Amounts in every culture .NET knows are drawn with characters the fonts have: no placeholder boxes or question marks.</summary>
public sealed class NumberGlyphTests
{
    static readonly ulong[] s_amounts = { 0, 7, 999, 1000, 1234, 12345, 1234567, 987654321, 18446744073709551615 };

    [Fact]
    public void Every_culture_prints_its_amounts_with_characters_the_fonts_draw()
    {
        var undrawable = new List<string>();
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            var shown = DrawableNumbers.For(culture);
            foreach (ulong amount in s_amounts)
            {
                foreach (string text in new[] { MathHelper.ConvertToEngineeringNotation(amount, 3, 2, shown), amount.ToString(shown), (-(long)(amount % 1000) - 0.5).ToString(shown) })
                    if (!FontCoverage.HasAll(text)) undrawable.Add($"{culture.Name}: {text}");
            }
        }
        Assert.Empty(undrawable);
    }

    [Theory]
    [InlineData("ar-SA", 1234567ul, "1.23M")]   // U+066B, the Arabic decimal separator, has no glyph
    [InlineData("fr-FR", 1234567ul, "1,23M")]   // a culture the fonts can draw keeps its own separator
    [InlineData("en-US", 1234567ul, "1.23M")]
    public void A_separator_the_fonts_lack_falls_back_to_the_plain_one_and_the_others_stay(string name, ulong amount, string text)
    {
        Assert.Equal(text, MathHelper.ConvertToEngineeringNotation(amount, 3, 2, DrawableNumbers.For(CultureInfo.GetCultureInfo(name))));
    }
}
