using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using EngineInput = CubeTug.Engine.Input.Input;
using Time = CubeTug.Engine.Timing.Time;

namespace CubeTug.Game.UI.Framework;

/// <summary>
/// Menus without a mouse. A focus moves between the buttons of the screen on top, the ones a tap
/// could reach there (a popup's while one is up, else the panel's and the top bars'): Tab and
/// Shift+Tab in reading order, the arrow keys, the d-pad and the stick toward the nearest button
/// that way. Enter or the pad's south button presses the focused button and lets it go with the
/// same press, release and click a tap gives it; the pad's east button is the back key; Start taps
/// the settings button. Sliders take the focus too: left and right move them a tenth of their range.
/// A new screen on top puts the focus on its main button. The ring round the
/// focus is hidden while the pointer is in use and comes back with the next key. A panel that
/// leaves the keys to the match (<see cref="AUIPanel.navigable"/>) gets no focus.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    const float RepeatDelay = 0.4f;
    const float RepeatPeriod = 0.12f;
    const float StickThreshold = 0.5f;
    /// <summary>Frames a new screen's main button is waited for (it may still be fading in) before another button takes the focus.</summary>
    const int MainButtonWaitFrames = 30;
    const int RescanPeriodFrames = 10;
    const float SliderStep = 0.1f;

    struct Entry
    {
        /// <summary>A button or a slider.</summary>
        public Behaviour control;
        public Rect rect;
    }

    // a delegate made once: sorting through a comparer object would wrap it in a new one each time
    static readonly Comparison<Entry> s_readingOrder = ReadingOrder;

    static int ReadingOrder(Entry a, Entry b)
    {
        // one row when the centres lie within half the lower button's height of each other
        float ay = a.rect.y + a.rect.height * 0.5f, by = b.rect.y + b.rect.height * 0.5f;
        float tolerance = MathF.Min(a.rect.height, b.rect.height) * 0.5f;
        if (MathF.Abs(ay - by) > tolerance) return ay.CompareTo(by);
        return (a.rect.x + a.rect.width * 0.5f).CompareTo(b.rect.x + b.rect.width * 0.5f);
    }

    // set by the scene
    internal AUIManager? m_uiManager;
    internal ButtonControl? m_settingsButton;
    // while it is open, the keys move only among its controls and its button
    internal GameObject? m_settingsCard;

    // sized for every control of the scene at once, so that a scan in play allocates nothing
    readonly List<ButtonControl> m_buttons = new(64);
    readonly List<Slider> m_sliders = new(16);
    readonly List<Entry> m_candidates = new(64);
    readonly PointerEventData m_data = new();
    FocusRing? m_ring;
    Behaviour? m_focused;
    ButtonControl? m_pressed;
    Behaviour? m_seenTop;
    bool m_resetPending = true;
    int m_pendingFrames;
    bool m_pointerInUse;
    Vector2 m_heldDirection;
    float m_repeatAt;

    /// <summary>The button Enter would press or the slider the arrows would move, or null.</summary>
    public Behaviour? focused => m_focused;

    /// <summary>The ring drawn round the focus.</summary>
    public FocusRing? ring => m_ring;

    /// <summary>Creates the navigator and its ring for a UI manager.</summary>
    public static FocusNavigator Create(AUIManager ui, ButtonControl? settingsButton, GameObject? settingsCard = null)
    {
        var nav = new GameObject(nameof(FocusNavigator)).AddComponent<FocusNavigator>();
        nav.m_uiManager = ui;
        nav.m_settingsButton = settingsButton;
        nav.m_settingsCard = settingsCard;
        return nav;
    }

    protected override void Awake() => m_ring = FocusRing.Create();

    protected override void OnDestroy()
    {
        if (m_ring is not null && m_ring.IsAlive) GameObject.Destroy(m_ring.gameObject);
    }

    protected override void OnDisable()
    {
        ReleasePress(false);
        m_ring?.Hide();
    }

    protected override void Update()
    {
        var ui = m_uiManager;
        if (ui is null || !ui.IsAlive) { m_ring?.Hide(); return; }

        var input = EngineInput.state;
        if (input.pointerPressed) m_pointerInUse = true;

        if (EngineInput.GetGamepadButtonDown(GamepadButton.East)) ui.Back(false);

        var popup = ui.currentPopup;
        var panel = ui.currentPanel;
        Behaviour? top = popup is not null ? popup : panel;
        if (top != m_seenTop)
        {
            m_seenTop = top;
            StartOver();
        }
        bool active = !ui.isProcessingPopupOpen && (popup is not null || panel is null || panel.navigable);
        if (!active)
        {
            ReleasePress(false);
            m_focused = null;
            m_resetPending = true;
            m_ring?.Hide();
            return;
        }

        if (EngineInput.GetGamepadButtonDown(GamepadButton.Start) && m_settingsButton is { } settings && Reachable(settings, out _))
        {
            KeyUsed();
            Tap(settings);
            m_focused = settings;
            m_resetPending = false;
        }

        if (m_focused is not null && !Reachable(m_focused, out _))
        {
            ReleasePress(false);
            StartOver();
        }
        if (m_resetPending) TryMainButton(popup, panel);

        int step = TabStep();
        var direction = step == 0 ? DirectionStep() : Vector2.Zero;
        if (direction.X != 0f && m_focused is Slider slider && Reachable(slider, out _))
        {
            KeyUsed();
            slider.normalizedValue += direction.X * SliderStep;
        }
        else if (step != 0 || direction != Vector2.Zero)
        {
            KeyUsed();
            Move(step, direction, popup, panel);
        }

        bool pressDown = EngineInput.GetKeyDown(KeyCode.Return) || EngineInput.GetKeyDown(KeyCode.KeypadEnter) || EngineInput.GetGamepadButtonDown(GamepadButton.South);
        bool keyUp = EngineInput.GetKeyUp(KeyCode.Return) || EngineInput.GetKeyUp(KeyCode.KeypadEnter);
        bool padUp = EngineInput.GetGamepadButtonUp(GamepadButton.South);
        if (pressDown)
        {
            KeyUsed();
            // a popup still appearing shows where the focus is but takes no press yet
            if (m_focused is ButtonControl button && m_pressed is null && button.IsInteractable()) Press(button);
        }
        // a pad pulled out while its button is held lets go without a click
        if ((keyUp || padUp) && m_pressed is not null) ReleasePress(keyUp || EngineInput.gamepadConnected);

        if (m_focused is not null && !m_pointerInUse && Reachable(m_focused, out var rect)) m_ring?.Show(rect);
        else m_ring?.Hide();
    }

    void KeyUsed() => m_pointerInUse = false;

    void StartOver()
    {
        m_focused = null;
        m_resetPending = true;
        m_pendingFrames = 0;
    }

    void TryMainButton(AUIPopup? popup, AUIPanel? panel)
    {
        var main = MainButton(popup, panel);
        if (main is not null && Reachable(main, out _))
        {
            m_focused = main;
            m_resetPending = false;
            return;
        }
        m_pendingFrames++;
        bool waitForMain = main is not null && main.IsAlive && main.gameObject.activeInHierarchy && m_pendingFrames < MainButtonWaitFrames;
        if (waitForMain || m_pendingFrames % RescanPeriodFrames != 0) return;
        Scan();
        if (m_candidates.Count == 0) return;
        m_focused = m_candidates[0].control;
        m_resetPending = false;
    }

    static ButtonControl? MainButton(AUIPopup? popup, AUIPanel? panel) =>
        popup is not null ? popup.mainButton : panel?.mainButton;

    int TabStep()
    {
        if (!EngineInput.GetKeyDown(KeyCode.Tab)) return 0;
        return EngineInput.GetKey(KeyCode.LeftShift) || EngineInput.GetKey(KeyCode.RightShift) ? -1 : 1;
    }

    // screen directions, y down; a held direction repeats after a pause
    Vector2 DirectionStep()
    {
        var dir = Vector2.Zero;
        if (EngineInput.GetKey(KeyCode.LeftArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadLeft)) dir.X -= 1f;
        if (EngineInput.GetKey(KeyCode.RightArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadRight)) dir.X += 1f;
        if (EngineInput.GetKey(KeyCode.UpArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadUp)) dir.Y -= 1f;
        if (EngineInput.GetKey(KeyCode.DownArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadDown)) dir.Y += 1f;
        if (dir == Vector2.Zero)
        {
            var stick = EngineInput.leftStick;
            if (MathF.Abs(stick.X) >= StickThreshold || MathF.Abs(stick.Y) >= StickThreshold)
                dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, -MathF.Sign(stick.Y));
        }
        // a diagonal is read along its first axis: menus lie in rows and columns
        if (dir.X != 0f && dir.Y != 0f) dir.Y = 0f;
        float now = Time.unscaledTime;
        if (dir == Vector2.Zero) { m_heldDirection = dir; return dir; }
        if (dir != m_heldDirection)
        {
            m_heldDirection = dir;
            m_repeatAt = now + RepeatDelay;
            return dir;
        }
        if (now < m_repeatAt) return Vector2.Zero;
        m_repeatAt = now + RepeatPeriod;
        return dir;
    }

    void Move(int step, Vector2 direction, AUIPopup? popup, AUIPanel? panel)
    {
        Scan();
        if (m_candidates.Count == 0) return;
        int at = IndexOf(m_focused);
        if (at < 0)
        {
            // the first key shows where the focus is before it moves it
            var main = MainButton(popup, panel);
            int mainAt = IndexOf(main);
            SetFocus(m_candidates[mainAt >= 0 ? mainAt : 0].control);
            return;
        }
        if (step != 0)
        {
            int n = m_candidates.Count;
            SetFocus(m_candidates[((at + step) % n + n) % n].control);
            return;
        }
        var from = m_candidates[at].rect.center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < m_candidates.Count; i++)
        {
            if (i == at) continue;
            var v = m_candidates[i].rect.center - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) SetFocus(m_candidates[best].control);
    }

    void SetFocus(Behaviour control)
    {
        if (control != m_focused) ReleasePress(false);
        m_focused = control;
        m_resetPending = false;
    }

    int IndexOf(Behaviour? b)
    {
        if (b is null) return -1;
        for (int i = 0; i < m_candidates.Count; i++)
            if (m_candidates[i].control == b) return i;
        return -1;
    }

    /// <summary>Every button and slider a tap could reach now, in reading order.</summary>
    void Scan()
    {
        m_candidates.Clear();
        m_buttons.Clear();
        m_sliders.Clear();
        World.Current.FindAll(m_buttons);
        World.Current.FindAll(m_sliders);
        var card = m_settingsCard is { } c && c.IsAlive && c.activeInHierarchy && m_uiManager?.currentPopup is null ? c.transform : null;
        for (int i = 0; i < m_buttons.Count; i++)
            if (InScope(m_buttons[i], card) && Reachable(m_buttons[i], out var rect)) m_candidates.Add(new Entry { control = m_buttons[i], rect = rect });
        for (int i = 0; i < m_sliders.Count; i++)
            if (InScope(m_sliders[i], card) && Reachable(m_sliders[i], out var rect)) m_candidates.Add(new Entry { control = m_sliders[i], rect = rect });
        m_buttons.Clear();
        m_sliders.Clear();
        m_candidates.Sort(s_readingOrder);
    }

    bool InScope(Behaviour b, Transform? card)
    {
        if (card is null || b == m_settingsButton) return true;
        for (var t = b.transform; t is not null; t = t.parent)
            if (t == card) return true;
        return false;
    }

    /// <summary>Usable, on screen and the first thing a tap at its middle would meet.</summary>
    static bool Reachable(Behaviour b, out Rect rect)
    {
        rect = default;
        if (!b.IsAlive || !b.isActiveAndEnabled) return false;
        RectTransform? rt;
        if (b is ButtonControl button)
        {
            if (!button.IsInteractable() && !InOpeningPopup(button)) return false;
            rt = button.rectTransform;
        }
        else if (b is Slider slider)
        {
            if (!slider.interactable || !FadeGroup.AllowsInteraction(slider.transform)) return false;
            rt = slider.gameObject.GetComponent<RectTransform>();
            if (rt is null) return false;
        }
        else return false;
        rect = rt.GetScreenRect();
        var c = rect.center;
        if (c.X < 0f || c.Y < 0f || c.X >= Screen.width || c.Y >= Screen.height) return false;
        var hit = UIHitTest.Raycast(c);
        for (var t = hit?.transform; t is not null; t = t.parent)
            if (t == b.transform) return true;
        return false;
    }

    static bool InOpeningPopup(ButtonControl button) =>
        button.interactable && button.gameObject.GetComponentInParent<AUIPopup>() is { isOpening: true };

    // ---- the press, as a tap gives it ----

    void Press(ButtonControl b)
    {
        var go = b.gameObject;
        var d = m_data;
        var at = b.rectTransform.GetScreenRect().center;
        d.position = at;
        d.pressPosition = at;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.eligibleForClick = true;
        d.pointerCurrentTarget = go;
        d.pointerPress = go;
        d.pointerDrag = null;
        m_pressed = b;
        Send(go, Kind.Down);
    }

    /// <summary>Lets the held button go; with <paramref name="click"/> a click follows if it is still focused and reachable.</summary>
    void ReleasePress(bool click)
    {
        var b = m_pressed;
        if (b is null) return;
        m_pressed = null;
        if (!b.IsAlive) return;
        var go = b.gameObject;
        Send(go, Kind.Up);
        if (click && b == m_focused && Reachable(b, out _)) Send(go, Kind.Click);
        m_data.eligibleForClick = false;
        m_data.pointerPress = null;
    }

    void Tap(ButtonControl b)
    {
        Press(b);
        ReleasePress(false);
        Send(b.gameObject, Kind.Click);
    }

    enum Kind { Down, Up, Click }

    void Send(GameObject go, Kind kind)
    {
        for (int i = 0; i < go.componentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (!c.IsAlive || (c is Behaviour behaviour && !behaviour.isActiveAndEnabled)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(m_data); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(m_data); break;
                    default: (c as IPointerClickHandler)?.OnPointerClick(m_data); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
