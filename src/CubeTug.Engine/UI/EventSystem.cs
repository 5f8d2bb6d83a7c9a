using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.UI;

/// <summary>
/// Routes the pointer to the UI, one per scene (the first enabled one routes). Each frame, in its
/// per-frame step, it reads the input and, in this order:
/// press — hit-tests the pointer; the nearest object at or above the hit with a press handler
/// (else a click handler) becomes the pressed target and gets the press; the nearest with a drag
/// handler becomes the drag target;
/// move — while pressed, once the pointer has moved <see cref="dragThreshold"/> pixels from the
/// press, the drag target gets begin-drag, then a drag each frame the pointer moves (delta since
/// the previous frame), wherever the pointer is;
/// release — the pressed target gets the release wherever the pointer is; a click follows when the
/// nearest click handler under the pointer is the one found at the press; then end-drag.
/// Handlers are the active, enabled components of the object; a throwing handler is logged.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static EventSystem? s_current;

    readonly PointerEventData m_data = new();
    World? m_world;
    GameObject? m_clickTarget;
    bool m_pressActive;
    Vector2 m_last;

    /// <summary>Movement in pixels from the press before a drag begins (0: at the first movement).</summary>
    public float dragThreshold;

    public static EventSystem? current => s_current is not null && s_current.m_world == World.Current && s_current.isActiveAndEnabled ? s_current : null;

    /// <summary>The pointer data of the current (or last) press.</summary>
    public PointerEventData pointer => m_data;

    /// <summary>A press routed by this system is still down.</summary>
    public bool isPressing => m_pressActive;

    protected internal override void Awake() => m_world = World.Current;

    protected internal override void OnEnable()
    {
        if (current is null) s_current = this;
    }

    protected internal override void OnDisable()
    {
        if (s_current == this) s_current = null;
        if (m_pressActive) Release(m_data.position);
    }

    protected internal override void Update()
    {
        if (current is null) s_current = this;
        if (s_current != this) return;
        var input = Input.Input.state;
        var pos = input.pointerPosition;
        if (input.pointerPressed)
        {
            if (m_pressActive) Release(m_last);
            Press(pos);
        }
        else if (m_pressActive && pos != m_last) Move(pos);
        if (input.pointerReleased && m_pressActive)
        {
            if (pos != m_last) Move(pos);
            Release(pos);
        }
        m_last = pos;
    }

    void Press(Vector2 pos)
    {
        var d = m_data;
        d.position = pos;
        d.pressPosition = pos;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.eligibleForClick = true;
        var over = UIHitTest.Raycast(pos)?.gameObject;
        d.pointerCurrentTarget = over;
        m_clickTarget = FindHandler(over, Kind.Click);
        d.pointerPress = FindHandler(over, Kind.Down) ?? m_clickTarget;
        d.pointerDrag = FindHandler(over, Kind.Drag);
        // a control that could not take the press is not clicked when it is let go
        if (m_clickTarget is not null && m_clickTarget.GetComponent<ButtonControl>() is { } button && !button.IsInteractable())
            d.eligibleForClick = false;
        m_pressActive = true;
        m_last = pos;
        Send(d.pointerPress, Kind.Down);
    }

    void Move(Vector2 pos)
    {
        var d = m_data;
        d.delta = pos - m_last;
        d.position = pos;
        m_last = pos;
        if (d.pointerDrag is null) return;
        if (!d.dragging)
        {
            if (Vector2.Distance(pos, d.pressPosition) < dragThreshold) return;
            d.dragging = true;
            Send(d.pointerDrag, Kind.BeginDrag);
        }
        Send(d.pointerDrag, Kind.Drag);
    }

    void Release(Vector2 pos)
    {
        var d = m_data;
        d.position = pos;
        d.delta = Vector2.Zero;
        m_pressActive = false;
        var over = UIHitTest.Raycast(pos)?.gameObject;
        d.pointerCurrentTarget = over;
        Send(d.pointerPress, Kind.Up);
        if (d.eligibleForClick && m_clickTarget is not null && FindHandler(over, Kind.Click) == m_clickTarget)
            Send(m_clickTarget, Kind.Click);
        if (d.dragging) Send(d.pointerDrag, Kind.EndDrag);
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        m_clickTarget = null;
    }

    enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag }

    static bool Handles(Component c, Kind k) => k switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    static bool Live(Component c) => c.IsAlive && (c is Behaviour b ? b.isActiveAndEnabled : c.gameObject.activeInHierarchy);

    static GameObject? FindHandler(GameObject? from, Kind k)
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            for (int i = 0; i < go.componentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (Handles(c, k) && Live(c)) return go;
            }
        }
        return null;
    }

    void Send(GameObject? go, Kind k)
    {
        if (go is null || !go.IsAlive) return;
        // handlers may add or remove components: index afresh each time
        for (int i = 0; i < go.componentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (!Live(c)) continue;
            try
            {
                switch (k)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(m_data); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(m_data); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(m_data); break;
                    case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(m_data); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(m_data); break;
                    default: (c as IEndDragHandler)?.OnEndDrag(m_data); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
