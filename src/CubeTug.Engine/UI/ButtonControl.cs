using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.UI;

/// <summary>
/// A pressable control. The event system calls the three handlers: press, release (always to the
/// control that was pressed) and click (only when the release is over the same control). The
/// base handlers track the pressed look; the click raises <see cref="clicked"/> only while the
/// control is active, enabled and interactable (its own flag and every fade group above it).
/// Subclasses override the handlers and call the base where they want its behaviour.
/// </summary>
public class ButtonControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool m_interactable = true;
    bool m_pressed;
    ButtonVisualState m_state = ButtonVisualState.Normal;
    RectTransform? m_rect;

    /// <summary>Raised by each completed click.</summary>
    public event Action? clicked;

    public bool interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable == value) return;
            m_interactable = value;
            if (!value) m_pressed = false;
            RefreshVisualState();
        }
    }

    public bool isPressed => m_pressed;
    public ButtonVisualState visualState => m_state;

    public RectTransform rectTransform
    {
        get
        {
            if (m_rect is null || !m_rect.IsAlive) m_rect = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return m_rect;
        }
    }

    /// <summary>The own flag and every fade group above allow interaction.</summary>
    public bool IsInteractable() => m_interactable && FadeGroup.AllowsInteraction(transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        m_pressed = true;
        RefreshVisualState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        m_pressed = false;
        RefreshVisualState();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        RaiseClicked();
    }

    /// <summary>Calls the click listeners; a throwing listener is logged and does not break input routing.</summary>
    protected void RaiseClicked()
    {
        try { clicked?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Called when the look changes between normal, pressed and disabled.</summary>
    protected virtual void OnVisualStateChanged(ButtonVisualState state) { }

    protected void RefreshVisualState()
    {
        var s = !IsInteractable() ? ButtonVisualState.Disabled : m_pressed ? ButtonVisualState.Pressed : ButtonVisualState.Normal;
        if (s == m_state) return;
        m_state = s;
        OnVisualStateChanged(s);
    }

    protected internal override void OnEnable() => RefreshVisualState();

    protected internal override void OnDisable()
    {
        m_pressed = false;
        RefreshVisualState();
    }
}
