using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.UI;

/// <summary>
/// A UI element's rectangle inside its parent's: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own), an anchored position (pivot relative to the anchors' reference
/// point) and a size delta (size beyond the anchors' span), all in canvas units with y up.
/// The parent rectangle is the nearest parent object's rectangle, or the canvas.
/// The object's <see cref="Transform.localPosition"/> (x, y) adds to the anchored position, so
/// transform tweens move UI too; its <see cref="Transform.localScale"/> scales the drawn rectangle
/// and everything below it around the pivot, without changing the layout.
/// Rectangles are computed when asked, from the current values: nothing to invalidate.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors all four corners at one point of the parent with this size, placed by its pivot.</summary>
    public void Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The rectangle in its own frame: x and y relative to the pivot, size in canvas units (before scale).</summary>
    public Rect rect
    {
        get
        {
            var f = ResolveFrame(transform, out _);
            return Rect.MinMax(f.xMin - PivotX(f), f.yMin - PivotY(f), f.xMax - PivotX(f), f.yMax - PivotY(f));
        }
    }

    float PivotX(in UIFrame f) => f.xMin + (f.xMax - f.xMin) * pivot.X;
    float PivotY(in UIFrame f) => f.yMin + (f.yMax - f.yMin) * pivot.Y;

    /// <summary>Where the element is drawn and hit: screen pixels, top-left origin, after canvas scale and local scales.</summary>
    public Rect GetScreenRect() => ResolveFrame(transform, out _).ToScreen();

    /// <summary>The canvas this element is laid out in, if any.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>
    /// Converts a screen point into this element's own frame: canvas units relative to its pivot, y up,
    /// undoing local scales. False when a scale of 0 makes that impossible.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        var f = ResolveFrame(transform, out _);
        if (f.sx == 0f || f.sy == 0f) { local = default; return false; }
        local = new Vector2((screen.X - f.ox) / f.sx - PivotX(f), (screen.Y - f.oy) / f.sy - PivotY(f));
        return true;
    }

    /// <summary>The element's place within the parent frame; the mapping includes its own scale about the pivot.</summary>
    internal static UIFrame Layout(RectTransform rt, in UIFrame parent)
    {
        float pw = parent.xMax - parent.xMin, ph = parent.yMax - parent.yMin;
        float ax0 = parent.xMin + rt.anchorMin.X * pw, ax1 = parent.xMin + rt.anchorMax.X * pw;
        float ay0 = parent.yMin + rt.anchorMin.Y * ph, ay1 = parent.yMin + rt.anchorMax.Y * ph;
        float w = ax1 - ax0 + rt.sizeDelta.X, h = ay1 - ay0 + rt.sizeDelta.Y;
        var t = rt.transform;
        var lp = t.localPosition;
        float px = ax0 + (ax1 - ax0) * rt.pivot.X + rt.anchoredPosition.X + lp.X;
        float py = ay0 + (ay1 - ay0) * rt.pivot.Y + rt.anchoredPosition.Y + lp.Y;
        var s = t.localScale;
        UIFrame f;
        f.xMin = px - rt.pivot.X * w; f.xMax = f.xMin + w;
        f.yMin = py - rt.pivot.Y * h; f.yMax = f.yMin + h;
        f.sx = parent.sx * s.X; f.ox = parent.ox + parent.sx * (1f - s.X) * px;
        f.sy = parent.sy * s.Y; f.oy = parent.oy + parent.sy * (1f - s.Y) * py;
        return f;
    }

    /// <summary>The frame of any object: a root canvas gives the screen, a rect transform its rectangle, anything else its parent's.</summary>
    internal static UIFrame ResolveFrame(Transform t, out bool inCanvas)
    {
        UIFrame parent;
        if (t.parent is not null) parent = ResolveFrame(t.parent, out inCanvas);
        else { parent = UITree.ScreenFrame(); inCanvas = false; }
        var go = t.gameObject;
        if (!inCanvas)
        {
            var c = go.GetComponent<Canvas>();
            if (c is not null) { inCanvas = true; return c.RootFrame(); }
        }
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? parent : Layout(rt, parent);
    }
}
