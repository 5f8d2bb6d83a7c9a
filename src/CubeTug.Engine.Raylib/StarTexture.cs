using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// A white five-pointed star on a clear square, made at start-up rather than shipped as a file:
/// images name it <see cref="Name"/> and tint it with their colour.
/// </summary>
public static class StarTexture
{
    public const string Name = "star";
    const int Size = 128;
    // the inner corners sit at this share of the tips' radius: the usual star's proportion
    const float InnerRatio = 0.382f;
    const int Samples = 4;

    /// <summary>RGBA bytes, row by row from the top, of a star of <paramref name="size"/> pixels; alpha is the covered share of each pixel.</summary>
    public static byte[] Pixels(int size)
    {
        var pixels = new byte[size * size * 4];
        Span<float> xs = stackalloc float[10];
        Span<float> ys = stackalloc float[10];
        float c = size * 0.5f, outer = size * 0.49f, inner = outer * InnerRatio;
        for (int k = 0; k < 10; k++)
        {
            // the first tip points straight up (y grows downward)
            float angle = -MathF.PI / 2f + k * MathF.PI / 5f;
            float r = (k & 1) == 0 ? outer : inner;
            xs[k] = c + r * MathF.Cos(angle);
            ys[k] = c + r * MathF.Sin(angle);
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (Inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples, xs, ys)) hits++;
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(hits * 255 / (Samples * Samples));
            }
        return pixels;
    }

    // even-odd crossing test against the ten-cornered outline
    static bool Inside(float px, float py, ReadOnlySpan<float> xs, ReadOnlySpan<float> ys)
    {
        bool inside = false;
        for (int i = 0, j = xs.Length - 1; i < xs.Length; j = i++)
        {
            if ((ys[i] > py) != (ys[j] > py) && px < (xs[j] - xs[i]) * (py - ys[i]) / (ys[j] - ys[i]) + xs[i])
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Uploads the star; needs the window's graphics context.</summary>
    internal static unsafe Rl.Texture2D Load()
    {
        var pixels = Pixels(Size);
        Rl.Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Rl.Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, Rl.TextureFilter.Trilinear);
        return texture;
    }
}
