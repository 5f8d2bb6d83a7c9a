/*
 * Pins down the compact amounts made by MathHelper.ConvertToEngineeringNotation from a value, a
 * number of significant digits, a limit on decimals and a culture. Digits are cut off, not
 * rounded, and trailing zeros are dropped. The suffix comes from the EndLetters table, one entry
 * per group of three digits.
 */
using System.Globalization;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.Tests.UI;

public sealed class BarsNotationTests
{
    static readonly CultureInfo Dot = CultureInfo.GetCultureInfo("en-US");
    static readonly CultureInfo Comma = CultureInfo.GetCultureInfo("fr-FR");

    /// <summary>
    /// 12345 becomes 12.3K because two whole digits leave room for one decimal, and 1999 is cut to
    /// 1.99K. ulong.MaxValue, about 18.4 × 10^18, is six groups up and so takes entry 6, Qi.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(999UL, "999")]
    [InlineData(1000UL, "1K")]
    [InlineData(1001UL, "1K")]
    [InlineData(1200UL, "1.2K")]
    [InlineData(1234UL, "1.23K")]
    [InlineData(1999UL, "1.99K")]
    [InlineData(12345UL, "12.3K")]
    [InlineData(99999UL, "99.9K")]
    [InlineData(123456UL, "123K")]
    [InlineData(999999UL, "999K")]
    [InlineData(1050000UL, "1.05M")]
    [InlineData(9999999UL, "9.99M")]
    [InlineData(123456789UL, "123M")]
    [InlineData(ulong.MaxValue, "18.4Qi")]
    public void Three_significant_digits_truncated_with_the_group_suffix(ulong value, string text) =>
        Assert.Equal(text, MathHelper.ConvertToEngineeringNotation(value, 3, 3, Dot));

    [Theory]
    [InlineData(1234UL, "1,23K")]
    [InlineData(1050000UL, "1,05M")]
    [InlineData(999UL, "999")]
    [InlineData(123456UL, "123K")]
    public void A_comma_culture_writes_its_own_decimal_separator(ulong value, string text) =>
        Assert.Equal(text, MathHelper.ConvertToEngineeringNotation(value, 3, 3, Comma));

    /// <summary>
    /// Five digits would allow 1.2345M, but two decimals cap it at 1.23M. Twelve digits hold the
    /// ten-digit value whole, so it gets no suffix.
    /// </summary>
    [Theory]
    [InlineData(1234UL, 3, 0, "1K")]
    [InlineData(1234567UL, 5, 2, "1.23M")]
    [InlineData(123UL, 0, 3, "123")]
    [InlineData(9876543210UL, 12, 3, "9876543210")]
    public void Fewer_decimals_and_odd_digit_counts_stay_sound(ulong value, int significant, int decimals, string text) =>
        Assert.Equal(text, MathHelper.ConvertToEngineeringNotation(value, significant, decimals, Dot));

    [Fact]
    public void The_suffix_table_has_fourteen_entries_from_nothing_to_Du()
    {
        Assert.Equal(14, MathHelper.EndLetters.Length);
        Assert.Equal("", MathHelper.EndLetters[0]);
        Assert.Equal("Qi", MathHelper.EndLetters[6]);
        Assert.Equal("Du", MathHelper.EndLetters[13]);
    }
}
