using System.Numerics;
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Canvas units have y up with the origin at the bottom left;
/// the canvas covers the whole screen, and its size in units is the screen size divided by
/// <see cref="scaleFactor"/>. Root canvases draw and take input in <see cref="sortingOrder"/>
/// (higher on top; equal orders keep enabling order). A canvas below another canvas is laid out
/// and drawn as an ordinary element of its parent.
/// </summary>
public sealed class Canvas : Core.Behaviour
{
    float m_scale = 1f;
    int m_cachedW = -1, m_cachedH = -1;
    CanvasScaleMode m_cachedMode;
    Vector2 m_cachedRef;
    float m_cachedMatch, m_cachedConstant;

    public int sortingOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;
    /// <summary>The layout size the screens were designed for (portrait by default).</summary>
    public Vector2 referenceResolution = new(540f, 960f);
    /// <summary>0 matches the width, 1 the height, between blends (log space).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float scaleFactor
    {
        get
        {
            int w = Screen.width, h = Screen.height;
            if (w != m_cachedW || h != m_cachedH || scaleMode != m_cachedMode || referenceResolution != m_cachedRef
                || matchWidthOrHeight != m_cachedMatch || constantScaleFactor != m_cachedConstant)
            {
                m_cachedW = w; m_cachedH = h; m_cachedMode = scaleMode; m_cachedRef = referenceResolution;
                m_cachedMatch = matchWidthOrHeight; m_cachedConstant = constantScaleFactor;
                m_scale = ComputeScale(w, h);
            }
            return m_scale;
        }
    }

    float ComputeScale(int w, int h)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0f ? constantScaleFactor : 1f;
        if (w <= 0 || h <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float rw = w / referenceResolution.X, rh = h / referenceResolution.Y;
        switch (scaleMode)
        {
            case CanvasScaleMode.Expand: return MathF.Min(rw, rh);
            case CanvasScaleMode.Shrink: return MathF.Max(rw, rh);
            default:
                float m = Math.Mathf.Clamp01(matchWidthOrHeight);
                return MathF.Pow(2f, Math.Mathf.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), m));
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 size
    {
        get { float k = scaleFactor; return new Vector2(Screen.width / k, Screen.height / k); }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    internal UIFrame RootFrame()
    {
        float k = scaleFactor;
        int h = Screen.height;
        return new UIFrame { xMin = 0f, yMin = 0f, xMax = Screen.width / k, yMax = h / k, sx = k, sy = -k, ox = 0f, oy = h };
    }

    protected internal override void OnEnable() => UITree.Register(this);
    protected internal override void OnDisable() => UITree.Unregister(this);
}
