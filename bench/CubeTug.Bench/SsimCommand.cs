/*
 * Compares two pictures by turning each into an array of luma values, blurring these and their
 * products with a Gaussian window, and averaging a per-pixel similarity built from the local
 * means, variances and covariance. Arrays are row by row, so pixel (x, y) sits at y * w + x in all
 * of them. Pixels whose window would cross the border are left out of the average.
 */
namespace CubeTug.Bench;

/// <summary>
/// "ssim A.png B.png": the structural similarity of two pictures of the same size, on their luma, with the
/// usual 11x11 Gaussian window (sigma 1.5) and constants (0.01 and 0.03 of the range); 1 is identical.
/// </summary>
public static unsafe class SsimCommand
{
    /// <summary>
    /// Returns 2 for missing arguments and 1 for pictures of different sizes; a low similarity
    /// still returns 0, as the score is only printed.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: ssim A.png B.png"); return 2; }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var a = Luma(args[1], out int w, out int h);
        var b = Luma(args[2], out int w2, out int h2);
        if (w != w2 || h != h2) { Console.Error.WriteLine($"the pictures differ in size: {w}x{h} and {w2}x{h2}"); return 1; }
        Console.WriteLine($"SSIM {Ssim(a, b, w, h):F4} ({w}x{h}, luma): {args[1]} against {args[2]}");
        return 0;
    }

    /// <summary>
    /// Both arrays must hold w * h values in the range 0 to 255. Each side needs at least 11
    /// pixels, or no window fits and the result is NaN.
    /// </summary>
    public static double Ssim(double[] a, double[] b, int w, int h)
    {
        int n = w * h;
        var ab = new double[n]; var aa = new double[n]; var bb = new double[n];
        for (int i = 0; i < n; i++) { ab[i] = a[i] * b[i]; aa[i] = a[i] * a[i]; bb[i] = b[i] * b[i]; }
        var ma = Blur(a, w, h); var mb = Blur(b, w, h);
        var sab = Blur(ab, w, h); var saa = Blur(aa, w, h); var sbb = Blur(bb, w, h);
        // For a range of 255 these are 6.5025 and 58.5225; they keep the quotient finite where
        // both pictures are flat or black.
        const double c1 = 0.01 * 255 * 0.01 * 255, c2 = 0.03 * 255 * 0.03 * 255;
        double sum = 0;
        int count = 0;
        // the window's edge: only where the whole window lies inside the picture
        for (int y = 5; y < h - 5; y++)
            for (int x = 5; x < w - 5; x++)
            {
                int i = y * w + x;
                double mx = ma[i], my = mb[i];
                // Variance is the blurred square less the square of the blurred value, and
                // covariance likewise, so one blur per product replaces a loop over each window.
                double vx = saa[i] - mx * mx, vy = sbb[i] - my * my, cxy = sab[i] - mx * my;
                sum += (2 * mx * my + c1) * (2 * cxy + c2) / ((mx * mx + my * my + c1) * (vx + vy + c2));
                count++;
            }
        return sum / count;
    }

    /// <summary>
    /// The Gaussian is separable, so a row pass into t and a column pass into o equal the full
    /// 11x11 window with 22 products per pixel instead of 121.
    /// </summary>
    static double[] Blur(double[] v, int w, int h)
    {
        var k = new double[11];
        double total = 0;
        for (int i = 0; i < 11; i++) { k[i] = System.Math.Exp(-(i - 5) * (i - 5) / (2 * 1.5 * 1.5)); total += k[i]; }
        // Weights summing to 1 leave a flat area at its own value.
        for (int i = 0; i < 11; i++) k[i] /= total;
        var t = new double[v.Length];
        var o = new double[v.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double s = 0;
                // Clamping repeats the border pixel; Ssim skips the pixels this affects.
                for (int j = -5; j <= 5; j++) s += k[j + 5] * v[y * w + System.Math.Clamp(x + j, 0, w - 1)];
                t[y * w + x] = s;
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double s = 0;
                for (int j = -5; j <= 5; j++) s += k[j + 5] * t[System.Math.Clamp(y + j, 0, h - 1) * w + x];
                o[y * w + x] = s;
            }
        return o;
    }

    static double[] Luma(string path, out int w, out int h)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no picture at {path}");
        var image = Raylib_cs.Raylib.LoadImage(path);
        // The loop below reads four bytes per pixel, so other formats must be converted first.
        Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        w = image.Width; h = image.Height;
        var p = (byte*)image.Data;
        var luma = new double[w * h];
        // The weights sum to 1, keeping luma within 0 to 255: pure red gives 76.245. Alpha is
        // ignored.
        for (int i = 0; i < luma.Length; i++) luma[i] = 0.299 * p[4 * i] + 0.587 * p[4 * i + 1] + 0.114 * p[4 * i + 2];
        Raylib_cs.Raylib.UnloadImage(image);
        return luma;
    }
}
