using System.Globalization;
using CubeTug.Game.App;

namespace CubeTug.Game.UI.Widgets;

/// <summary>Compact amount texts: 1234 becomes 1.23K, in the application's culture.</summary>
public static class MathHelper
{
    /// <summary>The suffixes, indexed by the number of thousands groups.</summary>
    public static readonly string[] EndLetters = { "", "K", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc", "Un", "Du" };

    /// <summary>
    /// Keeps the first <paramref name="significantNumbers"/> digits (at most <paramref name="decimalCount"/>
    /// after the thousands boundary), drops the rest without rounding, and adds the suffix of the group.
    /// </summary>
    public static string ConvertToEngineeringNotation(ulong value, int significantNumbers, int decimalCount) =>
        ConvertToEngineeringNotation(value, significantNumbers, decimalCount, ApplicationManager.currentCulture);

    public static string ConvertToEngineeringNotation(ulong value, int significantNumbers, int decimalCount, CultureInfo culture)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        // the plain digits whatever the number of significant digits asked for: no integer overflow
        if (n <= significantNumbers) return value.ToString(culture);

        int lead = n % 3;
        if (lead == 0) lead = 3;
        Span<char> head = stackalloc char[24];
        digits[..lead].CopyTo(head);
        int length = lead;
        int decimals = System.Math.Min(significantNumbers - lead, decimalCount);
        decimals = System.Math.Min(decimals, n - lead);
        if (decimals >= 1)
        {
            head[length++] = '.';
            digits.Slice(lead, decimals).CopyTo(head[length..]);
            length += decimals;
        }
        float number = float.Parse(head[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
        int group = (n - 1) / 3;
        string suffix = group < EndLetters.Length ? EndLetters[group] : "";
        return number.ToString(culture) + suffix;
    }
}
