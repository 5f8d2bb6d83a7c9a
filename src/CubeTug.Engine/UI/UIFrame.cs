namespace CubeTug.Engine.UI;

/// <summary>
/// A laid-out rectangle (canvas units, y up, in its parent's unscaled frame) and the mapping
/// from its own frame to screen pixels: screen = offset + scale · point.
/// </summary>
internal struct UIFrame
{
    public float xMin, yMin, xMax, yMax;
    public float sx, sy, ox, oy;

    public readonly Rect ToScreen()
    {
        float x0 = ox + sx * xMin, x1 = ox + sx * xMax;
        float y0 = oy + sy * yMin, y1 = oy + sy * yMax;
        return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
