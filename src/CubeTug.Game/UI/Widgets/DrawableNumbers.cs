/*
 * Checks ten number strings of a culture against the fonts and swaps only those that fail for
 * their invariant counterparts. A culture that passes comes back as the same object; otherwise the
 * caller gets a read-only copy. Currency strings are not checked and stay as the culture has them.
 */
using System.Globalization;
using CubeTug.Engine.UI;

namespace CubeTug.Game.UI.Widgets;

/// <summary>
/// A culture whose numbers the fonts can draw: a separator or sign the fonts lack (the Arabic decimal separator,
/// say) is replaced by the invariant culture's, and the culture's other rules stay.
/// </summary>
public static class DrawableNumbers
{
    public static CultureInfo For(CultureInfo culture)
    {
        var f = culture.NumberFormat;
        var plain = NumberFormatInfo.InvariantInfo;
        if (FontCoverage.HasAll(f.NumberDecimalSeparator) && FontCoverage.HasAll(f.NumberGroupSeparator) && FontCoverage.HasAll(f.NegativeSign)
            && FontCoverage.HasAll(f.PositiveSign) && FontCoverage.HasAll(f.PercentSymbol) && FontCoverage.HasAll(f.PercentDecimalSeparator)
            && FontCoverage.HasAll(f.PercentGroupSeparator) && FontCoverage.HasAll(f.NaNSymbol) && FontCoverage.HasAll(f.PositiveInfinitySymbol)
            && FontCoverage.HasAll(f.NegativeInfinitySymbol)) return culture;
        // Clone gives a writable culture with its own number format, even from a read-only one, so
        // the assignments below never reach the caller's culture.
        var copy = (CultureInfo)culture.Clone();
        var n = copy.NumberFormat;
        // Each string is judged alone: a culture lacking only a drawable minus gets "-" and keeps
        // its own separators.
        n.NumberDecimalSeparator = Drawable(f.NumberDecimalSeparator, plain.NumberDecimalSeparator);
        n.NumberGroupSeparator = Drawable(f.NumberGroupSeparator, plain.NumberGroupSeparator);
        n.NegativeSign = Drawable(f.NegativeSign, plain.NegativeSign);
        n.PositiveSign = Drawable(f.PositiveSign, plain.PositiveSign);
        n.PercentSymbol = Drawable(f.PercentSymbol, plain.PercentSymbol);
        n.PercentDecimalSeparator = Drawable(f.PercentDecimalSeparator, plain.PercentDecimalSeparator);
        n.PercentGroupSeparator = Drawable(f.PercentGroupSeparator, plain.PercentGroupSeparator);
        n.NaNSymbol = Drawable(f.NaNSymbol, plain.NaNSymbol);
        n.PositiveInfinitySymbol = Drawable(f.PositiveInfinitySymbol, plain.PositiveInfinitySymbol);
        n.NegativeInfinitySymbol = Drawable(f.NegativeInfinitySymbol, plain.NegativeInfinitySymbol);
        return CultureInfo.ReadOnly(copy);
    }

    /// <summary>
    /// A string is kept or replaced whole, never mixed character by character.
    /// </summary>
    static string Drawable(string text, string fallback) => FontCoverage.HasAll(text) ? text : fallback;
}
