/*
 * Reduces a pair of sRGB colours to one number, how far apart they look to a given viewer.
 * Difference runs the whole path: Simulate makes each colour linear and multiplies it by the
 * viewer's matrix, Lab turns the result into CIELAB, and DeltaE2000 compares the two points.
 * Nothing here keeps state between calls, and DeltaE2000 can also be called alone on known Lab
 * values.
 */
using CubeTug.Engine.Math;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>
/// Colour-vision simulation and colour difference: the Machado, Oliveira and Fernandes (2009)
/// dichromacy matrices at severity 1.0, applied to linear RGB, and CIEDE2000 in CIELAB (D65).
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// The position of a name here picks its matrix in s_matrices, so both arrays must keep the
    /// same order; an unknown name gives index -1 and Simulate throws.
    /// </summary>
    public static readonly string[] Kinds = { "normal", "protanopia", "deuteranopia", "tritanopia" };

    /// <summary>
    /// Each row sums to 1 within rounding, so greys and white look the same to every viewer.
    /// </summary>
    static readonly float[][,] s_matrices =
    {
        new float[,] { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } },
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Undoes the sRGB curve, which is a straight line near black: 0.5 gives about 0.214.
    /// </summary>
    public static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Linear RGB of an sRGB colour as a viewer of <paramref name="kind"/> sees it (clamped to the gamut).</summary>
    public static (double r, double g, double b) Simulate(Color c, string kind)
    {
        var m = s_matrices[Array.IndexOf(Kinds, kind)];
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        // Rows with negative weights can leave the gamut: pure green under protanopia gives red
        // 1.05 and blue -0.05, clamped to 1 and 0.
        double Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0.0, 1.0);
        return (Row(0), Row(1), Row(2));
    }

    public static (double L, double a, double b) Lab((double r, double g, double b) lin)
    {
        double x = 0.4124564 * lin.r + 0.3575761 * lin.g + 0.1804375 * lin.b;
        double y = 0.2126729 * lin.r + 0.7151522 * lin.g + 0.0721750 * lin.b;
        double z = 0.0193339 * lin.r + 0.1191920 * lin.g + 0.9503041 * lin.b;
        // The straight branch replaces the cube root near zero; black gives 16/116, which makes L
        // exactly 0.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    /// <summary>CIEDE2000 between two colours as a viewer of <paramref name="kind"/> sees them.</summary>
    public static double Difference(Color x, Color y, string kind) => DeltaE2000(Lab(Simulate(x, kind)), Lab(Simulate(y, kind)));

    public static double DeltaE2000((double L, double a, double b) p, (double L, double a, double b) q)
    {
        static double Rad(double d) => d * Math.PI / 180.0;
        static double Deg(double r) => r * 180.0 / Math.PI;
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b);
        double cm = (c1 + c2) / 2.0, cm7 = Math.Pow(cm, 7);
        double g = 0.5 * (1.0 - Math.Sqrt(cm7 / (cm7 + Math.Pow(25.0, 7))));
        double a1 = (1.0 + g) * p.a, a2 = (1.0 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        // Atan2 gives -180 to 180, so this wraps to 0 to 360; a grey has no hue and takes 0.
        double h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(p.b, a1)) + 360.0) % 360.0;
        double h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(q.b, a2)) + 360.0) % 360.0;
        double dL = q.L - p.L, dC = c2p - c1p, dh = 0;
        if (c1p * c2p != 0)
        {
            // Takes the short way round the circle: 350 to 10 is -340, which becomes 20.
            dh = h2 - h1;
            if (dh > 180) dh -= 360; else if (dh < -180) dh += 360;
        }
        double dH = 2.0 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2.0));
        double lm = (p.L + q.L) / 2.0, cmp = (c1p + c2p) / 2.0, hm;
        // A grey's hue is 0, so the sum is the other colour's hue. Otherwise the mean lies on the
        // short arc: 350 and 10 give 0, not 180.
        if (c1p * c2p == 0) hm = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hm = (h1 + h2) / 2.0;
        else hm = h1 + h2 < 360 ? (h1 + h2 + 360) / 2.0 : (h1 + h2 - 360) / 2.0;
        double t = 1 - 0.17 * Math.Cos(Rad(hm - 30)) + 0.24 * Math.Cos(Rad(2 * hm)) + 0.32 * Math.Cos(Rad(3 * hm + 6)) - 0.20 * Math.Cos(Rad(4 * hm - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hm - 275) / 25, 2));
        double cmp7 = Math.Pow(cmp, 7);
        double rc = 2 * Math.Sqrt(cmp7 / (cmp7 + Math.Pow(25.0, 7)));
        double sl = 1 + 0.015 * Math.Pow(lm - 50, 2) / Math.Sqrt(20 + Math.Pow(lm - 50, 2));
        double sc = 1 + 0.045 * cmp, sh = 1 + 0.015 * cmp * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }
}
