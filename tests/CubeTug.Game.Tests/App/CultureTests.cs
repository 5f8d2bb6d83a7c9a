/*
 * Checks the order in which DetectCulture falls back: the language asked for, then English, then
 * the invariant culture. The table passes its own short lists, so only the last test depends on
 * the cultures the platform offers.
 */
using System.Globalization;
using CubeTug.Game.App;

namespace CubeTug.Game.Tests.App;

public sealed class CultureTests
{
    /// <summary>
    /// Splits without trimming, so the names must be written without spaces; their order in the
    /// text is the search order.
    /// </summary>
    static CultureInfo[] List(string names) => Array.ConvertAll(names.Split(','), n => new CultureInfo(n));

    [Theory]
    [InlineData("French", "de-DE,fr-FR,fr-CA,en-US", "fr-FR")]
    [InlineData("French", "fr-CA,fr-FR,en-US", "fr-CA")]      // the platform's order decides
    [InlineData("Klingon", "de-DE,en-GB,en-US", "en-GB")]     // no match: the first English culture
    [InlineData("french", "fr-FR,en-US", "en-US")]           // ordinal, case-sensitive
    [InlineData("", "de-DE,en-US", "en-US")]
    [InlineData("Klingon", "de-DE,fr-FR", "")]               // nothing English either: invariant
    public void The_culture_is_the_first_whose_English_name_holds_the_language(string language, string cultures, string expected)
    {
        Assert.Equal(expected, ApplicationManager.DetectCulture(language, List(cultures)).Name);
    }

    [Fact]
    public void The_platform_list_gives_a_culture_of_the_language()
    {
        // Which German culture comes first differs between platforms, so only the English name is
        // checked.
        var cultures = CultureInfo.GetCultures(CultureTypes.SpecificCultures);
        var c = ApplicationManager.DetectCulture("German", cultures);
        Assert.Contains("German", c.EnglishName, StringComparison.Ordinal);
    }
}
