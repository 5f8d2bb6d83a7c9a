using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;

namespace CubeTug.Game.UI.Framework;

/// <summary>
/// The frame drawn round the button the keys or the gamepad would press: a bright band inside a
/// dark one, so it reads on light cards and dark veils alike. It lies on a canvas of its own over
/// every screen, takes no touches and is moved in screen pixels.
/// </summary>
public sealed class FocusRing : Behaviour
{
    public const int SortingOrder = 2500;
    public static readonly Color Bright = new(1f, 0.86f, 0.18f, 1f);
    public static readonly Color Dark = new(0.04f, 0.05f, 0.1f, 0.9f);
    /// <summary>Gap between the button's edge and the ring, and the bright band's width, in pixels at 960 high.</summary>
    const float Gap = 6f, Band = 5f, Rim = 2f;

    readonly Image[] m_bright = new Image[4];
    readonly Image[] m_dark = new Image[4];
    GameObject m_frame = null!;
    Rect m_shown;
    bool m_visible;

    /// <summary>The ring round <see cref="shownRect"/> is drawn.</summary>
    public bool visible => m_visible;
    /// <summary>The button rectangle (screen pixels, y down) the ring is round.</summary>
    public Rect shownRect => m_shown;

    public static FocusRing Create()
    {
        var root = new GameObject("FocusRing");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.constantScaleFactor = 1f;
        var ring = root.AddComponent<FocusRing>();
        ring.m_frame = new GameObject("Frame", root.transform);
        ring.m_frame.AddComponent<RectTransform>().Stretch();
        for (int i = 0; i < 4; i++) ring.m_dark[i] = Edge(ring.m_frame.transform, "Rim" + i, Dark);
        for (int i = 0; i < 4; i++) ring.m_bright[i] = Edge(ring.m_frame.transform, "Band" + i, Bright);
        ring.m_frame.SetActive(false);
        return ring;
    }

    static Image Edge(Transform parent, string name, Color color)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>Draws the ring round a screen rectangle (pixels, top-left origin, y down).</summary>
    public void Show(Rect button)
    {
        m_shown = button;
        float k = Screen.height > 0 ? Screen.height / 960f : 1f;
        float gap = Gap * k, band = MathF.Max(3f, Band * k), rim = MathF.Max(1f, Rim * k);
        // canvas units are pixels here, with y up from the bottom edge
        float left = button.x - gap, right = button.xMax + gap;
        float bottom = Screen.height - button.yMax - gap, top = Screen.height - button.y + gap;
        Place(m_dark, left - rim, bottom - rim, right + rim, top + rim, band + 2f * rim);
        Place(m_bright, left, bottom, right, top, band);
        if (!m_visible) { m_frame.SetActive(true); m_visible = true; }
    }

    public void Hide()
    {
        if (!m_visible) return;
        m_frame.SetActive(false);
        m_visible = false;
    }

    // four bands lying inside the rectangle's edges: bottom, top, left, right
    static void Place(Image[] edges, float left, float bottom, float right, float top, float width)
    {
        float w = right - left, h = top - bottom;
        Set(edges[0], left, bottom, w, width);
        Set(edges[1], left, top - width, w, width);
        Set(edges[2], left, bottom, width, h);
        Set(edges[3], right - width, bottom, width, h);
    }

    static void Set(Image img, float x, float y, float w, float h) =>
        img.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    protected override void OnDestroy() => m_visible = false;
}
