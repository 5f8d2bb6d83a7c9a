/*
 * Turns pointer input and assigned numbers into a clamped value, and that value into anchors for
 * the fill and handle. A press or drag goes through Track, which hands the pointer's fraction
 * along the track to normalizedValue; from there it follows the same path as a plain assignment,
 * ending in Set. Only Set writes m_value, which keeps clamping, visuals and notification in step.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle
/// (its anchors span the value's fraction of its parent) and a handle (anchored at that fraction).
/// While interactable, pressing or dragging on it sets the value from the pointer; otherwise it
/// only displays. <see cref="onValueChanged"/> is raised when the value actually changes.
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    float m_min, m_max = 1f, m_value;
    bool m_wholeNumbers;
    RectTransform? m_fillRect, m_handleRect;
    SliderDirection m_direction = SliderDirection.LeftToRight;

    public bool interactable = true;
    public event Action<float>? onValueChanged;

    public RectTransform? fillRect { get => m_fillRect; set { m_fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => m_handleRect; set { m_handleRect = value; UpdateVisuals(); } }
    public SliderDirection direction { get => m_direction; set { m_direction = value; UpdateVisuals(); } }

    /// <summary>
    /// The fraction depends on the range, so the visuals are refreshed even if the value stays: 5
    /// in 0..10 fills half, but only a quarter once the maximum is 20.
    /// </summary>
    public float minValue { get => m_min; set { m_min = value; Set(m_value, true); UpdateVisuals(); } }
    public float maxValue { get => m_max; set { m_max = value; Set(m_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => m_wholeNumbers; set { m_wholeNumbers = value; Set(m_value, true); } }

    public float value
    {
        get => m_value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => m_max == m_min ? 0f : Math.Mathf.InverseLerp(m_min, m_max, m_value);
        set => this.value = Math.Mathf.LerpUnclamped(m_min, m_max, Math.Mathf.Clamp01(value));
    }

    float Clamp(float v)
    {
        // NaN equals nothing, itself included, so it would defeat the equality test in Set; it
        // becomes the minimum instead.
        if (float.IsNaN(v)) v = m_min;
        // The ends may be in either order, for example while a new range is being set one end at a
        // time.
        float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
        v = Math.Mathf.Clamp(v, lo, hi);
        return m_wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Also ends the recursion when a handler assigns the same value again.
        if (v == m_value) return;
        m_value = v;
        UpdateVisuals();
        if (!notify) return;
        // Value and anchors are already updated, so handlers read the new state; if one throws,
        // the change still stands.
        try { onValueChanged?.Invoke(v); }
        catch (Exception e) { Log.Exception(e); }
    }

    bool Horizontal => m_direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => m_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        // At 0.25, left to right fills 0..0.25 with the handle at 0.25; right to left fills
        // 0.75..1 with the handle at 0.75.
        float lo = Reversed ? 1f - n : 0f, hi = Reversed ? 1f : n;
        float at = Reversed ? 1f - n : n;
        if (m_fillRect is not null)
        {
            if (Horizontal) { m_fillRect.anchorMin = new Vector2(lo, 0f); m_fillRect.anchorMax = new Vector2(hi, 1f); }
            else { m_fillRect.anchorMin = new Vector2(0f, lo); m_fillRect.anchorMax = new Vector2(1f, hi); }
        }
        if (m_handleRect is not null)
        {
            if (Horizontal) { m_handleRect.anchorMin = new Vector2(at, 0f); m_handleRect.anchorMax = new Vector2(at, 1f); }
            else { m_handleRect.anchorMin = new Vector2(0f, at); m_handleRect.anchorMax = new Vector2(1f, at); }
        }
    }

    protected internal override void OnEnable() => UpdateVisuals();

    public virtual void OnPointerDown(PointerEventData eventData) => Track(eventData);
    public virtual void OnDrag(PointerEventData eventData) => Track(eventData);

    void Track(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled || !FadeGroup.AllowsInteraction(transform)) return;
        var area = AreaRect();
        if (!area.ScreenPointToLocalPoint(e.position, out var local)) return;
        var r = area.rect;
        // On a track 200 wide with its left edge at -100, a pointer at 50 gives 150 / 200 = 0.75.
        // A track of no length gives 0 rather than a division by zero.
        float t = Horizontal ? (r.width == 0f ? 0f : (local.X - r.x) / r.width) : (r.height == 0f ? 0f : (local.Y - r.y) / r.height);
        t = Math.Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }

    // the track the fill or handle moves along: their parent's rectangle, else the slider's own
    RectTransform AreaRect()
    {
        // The fill's own rectangle can't serve as the track, because it changes with the value
        // being set.
        var part = m_fillRect ?? m_handleRect;
        var parent = part?.transform.parent?.gameObject.GetComponent<RectTransform>();
        return parent ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }
}
