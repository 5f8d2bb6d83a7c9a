using System.Numerics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using EngineInput = CubeTug.Engine.Input.Input;
using Time = CubeTug.Engine.Timing.Time;

namespace CubeTug.Game.Input;

/// <summary>
/// An invisible area of the screen that turns finger drags into a per-frame movement in world
/// units. It draws nothing but is a raycast target, so presses over it reach it. Screen input
/// arrives with y down; the movement it reports has y up (a drag toward the top of the screen
/// is positive).
/// The keys and the gamepad hold a finger of their own here: an aim key (arrows, WASD, d-pad,
/// stick) puts it down, when a press at the middle of the screen would reach this area, and it
/// stays down while the aim moves; Enter or the pad's south button lifts it, which shoots as a
/// release does. Enter with no aim held is a tap: down for one frame, then up. Left and right on
/// the keys or the d-pad ask for whole columns (<see cref="columnStep"/>): one a press, and a
/// sweep while held; the stick and up and down move the aim smoothly.
/// </summary>
public sealed class SlideArea : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // Stands in for the orthographic size the drag scale is defined against: the match camera
    // is a perspective one, so the scene gives the size the drag should feel like.
    public const float DefaultOrthographicSize = 5f;
    /// <summary>A held left or right steps again after this long, then at <see cref="ColumnRepeatPeriod"/>.</summary>
    public const float ColumnRepeatDelay = 0.3f;
    public const float ColumnRepeatPeriod = 0.1f;

    public RectTransform? m_rectTransform;
    public bool horizontalOnly = true;
    public int touchCount;
    public Vector2 m_touchPos;
    public Vector2 touchPosRatio;
    /// <summary>Half the world height a full-height drag covers.</summary>
    public float orthographicSize = DefaultOrthographicSize;

    public Vector2 pointerDelta { get; private set; }
    public Vector2 delta { get; private set; }

    bool m_keyFinger;
    bool m_keyTap;
    int m_heldColumnKey;
    float m_columnRepeatAt;

    /// <summary>Columns the keys or the d-pad move the aim by this frame: −1, 0 or +1.</summary>
    public int columnStep { get; private set; }

    /// <summary>A finger, or the keys' or the gamepad's aim, is down on the area.</summary>
    public bool isMoving => touchCount > 0 || m_keyFinger;

    /// <summary>The keys or the gamepad hold the aim (no finger is down).</summary>
    public bool isKeyAiming => m_keyFinger;
    public bool moved => delta != Vector2.Zero;

    public SlideArea() => color = Engine.Math.Color.Clear;

    protected override void Awake()
    {
        base.Awake();
        m_rectTransform ??= rectTransform;
    }

    protected override void OnEnable()
    {
        m_heldColumnKey = 0;
        columnStep = 0;
        touchCount = 0;
        m_keyFinger = false;
        m_keyTap = false;
    }

    protected override void Start()
    {
        pointerDelta = Vector2.Zero;
        delta = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // a real finger takes the aim over from the keys
        m_keyFinger = false;
        m_keyTap = false;
        touchCount++;
        pointerDelta = Vector2.Zero;
        UpdateTouchPos(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        float h = Screen.height > 0 ? Screen.height : 1f;
        // screen pixels come y down; the movement is y up
        var move = new Vector2(eventData.delta.X, -eventData.delta.Y);
        pointerDelta = move / h * 2f * orthographicSize;
        UpdateTouchPos(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (touchCount > 0) touchCount--;
        pointerDelta = Vector2.Zero;
        m_touchPos = Vector2.Zero;
        touchPosRatio = Vector2.Zero;
    }

    protected override void Update()
    {
        float horizontal = EngineInput.GetAxisRaw("Horizontal");
        float vertical = EngineInput.GetAxisRaw("Vertical");
        UpdateKeyFinger(horizontal != 0f || vertical != 0f);
        int columnKey = ColumnKey();
        columnStep = m_keyFinger ? ColumnStep(columnKey) : 0;
        // whole columns from the keys: only the stick moves x smoothly
        if (columnKey != 0) horizontal = 0f;
        if (horizontal == 0f && vertical == 0f)
        {
            if (pointerDelta != Vector2.Zero)
            {
                var d = pointerDelta;
                if (horizontalOnly) d.Y = 0f;
                delta = d;
                pointerDelta = Vector2.Zero;
            }
            else delta = Vector2.Zero;
        }
        else delta = new Vector2(horizontal, horizontalOnly ? 0f : vertical) * Time.deltaTime * 2f;
    }

    static int ColumnKey()
    {
        int right = EngineInput.GetKey(KeyCode.RightArrow) || EngineInput.GetKey(KeyCode.D) || EngineInput.GetGamepadButton(GamepadButton.DpadRight) ? 1 : 0;
        int left = EngineInput.GetKey(KeyCode.LeftArrow) || EngineInput.GetKey(KeyCode.A) || EngineInput.GetGamepadButton(GamepadButton.DpadLeft) ? 1 : 0;
        return right - left;
    }

    int ColumnStep(int key)
    {
        float now = Time.unscaledTime;
        if (key == 0) { m_heldColumnKey = 0; return 0; }
        if (key != m_heldColumnKey)
        {
            m_heldColumnKey = key;
            m_columnRepeatAt = now + ColumnRepeatDelay;
            return key;
        }
        if (now < m_columnRepeatAt) return 0;
        m_columnRepeatAt = now + ColumnRepeatPeriod;
        return key;
    }

    /// <summary>Lifts the keys' aim without a release: nothing is shot.</summary>
    public void LiftKeyAim() => m_keyFinger = m_keyTap = false;

    void UpdateKeyFinger(bool aimKeys)
    {
        if (touchCount > 0) return;
        bool shoot = EngineInput.GetKeyDown(KeyCode.Return) || EngineInput.GetKeyDown(KeyCode.KeypadEnter)
            || EngineInput.GetGamepadButtonDown(GamepadButton.South);
        if (m_keyFinger)
        {
            if (m_keyTap || shoot) m_keyFinger = m_keyTap = false;
            return;
        }
        if ((aimKeys || shoot) && IsUncovered())
        {
            m_keyFinger = true;
            m_keyTap = shoot && !aimKeys;
        }
    }

    // the same test a tap gets: nothing drawn over the middle of the screen takes it first
    bool IsUncovered()
    {
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        return UIHitTest.Raycast(middle) == this;
    }

    void UpdateTouchPos(Vector2 screenPoint)
    {
        var rt = m_rectTransform ?? rectTransform;
        if (!rt.ScreenPointToLocalPoint(screenPoint, out var local)) return;
        m_touchPos = local;
        float w = Screen.width > 0 ? Screen.width : 1f;
        float h = Screen.height > 0 ? Screen.height : 1f;
        touchPosRatio = new Vector2(2f * local.X / w, 2f * local.Y / h);
    }
}
