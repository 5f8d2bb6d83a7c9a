using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>Mipmaps for the font atlases, made on any thread.</summary>
internal static unsafe class FontMipmaps
{
    /// <summary>
    /// The mipmap chain on the CPU, each level the rounded mean of 2×2 texels of the one above (what the
    /// driver's own generation does): the first driver-side generation costs a software GL dearly at start-up.
    /// Leaves the image alone when its format is not one 8-bit value per channel.
    /// </summary>
    public static void Add(ref Rl.Image image)
    {
        int channels = image.Format switch
        {
            Rl.PixelFormat.UncompressedGrayscale => 1,
            Rl.PixelFormat.UncompressedGrayAlpha => 2,
            Rl.PixelFormat.UncompressedR8G8B8 => 3,
            Rl.PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Mipmaps > 1 || image.Width <= 0 || image.Height <= 0) return;
        int levels = 1 + (int)MathF.Floor(MathF.Log2(System.Math.Max(image.Width, image.Height)));
        long total = 0;
        for (int l = 0, w = image.Width, h = image.Height; l < levels; l++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var data = (byte*)MemAlloc((uint)total);
        if (data == null) return;
        long top = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, top);
        byte* src = data;
        byte* dst = data + top;
        int sw = image.Width, sh = image.Height;
        for (int l = 1; l < levels; l++)
        {
            int dw = System.Math.Max(1, sw / 2), dh = System.Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = System.Math.Min(2 * y, sh - 1), y1 = System.Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = System.Math.Min(2 * x, sw - 1), x1 = System.Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = src[(y0 * sw + x0) * channels + c] + src[(y0 * sw + x1) * channels + c]
                                + src[(y1 * sw + x0) * channels + c] + src[(y1 * sw + x1) * channels + c];
                        dst[(y * dw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            dst += (long)dw * dh * channels;
            sw = dw; sh = dh;
        }
        MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }
}
