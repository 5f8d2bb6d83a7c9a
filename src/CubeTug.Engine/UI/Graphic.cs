using CubeTug.Engine.Core;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.UI;

/// <summary>
/// Something drawn in a UI rectangle. It uses the rect transform of its object (added when missing).
/// A disabled graphic is neither drawn nor hit; a raycast target is hit even when fully transparent,
/// which is how invisible touch areas work.
/// </summary>
public abstract class Graphic : Behaviour
{
    RectTransform? m_rect;

    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectTransform rectTransform
    {
        get
        {
            if (m_rect is null || !m_rect.IsAlive) m_rect = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return m_rect;
        }
    }

    /// <summary>The colour's alpha, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    protected internal override void Awake() => _ = rectTransform;
}
