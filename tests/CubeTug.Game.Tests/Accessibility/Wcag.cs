using CubeTug.Engine.Math;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>WCAG 2 relative luminance and contrast ratio, and the source-over blending the window draws with.</summary>
public static class Wcag
{
    public static double Luminance(Color c) =>
        0.2126 * ColourVision.Linear(c.r) + 0.7152 * ColourVision.Linear(c.g) + 0.0722 * ColourVision.Linear(c.b);

    public static double Contrast(Color x, Color y)
    {
        double a = Luminance(x), b = Luminance(y);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary><paramref name="top"/> drawn with its alpha over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1f - top.a),
        top.g * top.a + under.g * (1f - top.a),
        top.b * top.a + under.b * (1f - top.a), 1f);

    /// <summary>Large text: at least 24 px, or 18.66 px bold (18 pt and 14 pt at 96 dpi).</summary>
    public static bool IsLarge(float pixels, bool bold) => pixels >= 24f || (bold && pixels >= 18.66f);
}
