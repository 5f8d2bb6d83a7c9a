using System.Numerics;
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
/// </summary>
public sealed class SlideArea : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // Stands in for the orthographic size the drag scale is defined against: the match camera
    // is a perspective one, so the scene gives the size the drag should feel like.
    public const float DefaultOrthographicSize = 5f;

    public RectTransform? m_rectTransform;
    public bool horizontalOnly = true;
    public int touchCount;
    public Vector2 m_touchPos;
    public Vector2 touchPosRatio;
    /// <summary>Half the world height a full-height drag covers.</summary>
    public float orthographicSize = DefaultOrthographicSize;

    public Vector2 pointerDelta { get; private set; }
    public Vector2 delta { get; private set; }

    public bool isMoving => touchCount > 0;
    public bool moved => delta != Vector2.Zero;

    public SlideArea() => color = Engine.Math.Color.Clear;

    protected override void Awake()
    {
        base.Awake();
        m_rectTransform ??= rectTransform;
    }

    protected override void OnEnable() => touchCount = 0;

    protected override void Start()
    {
        pointerDelta = Vector2.Zero;
        delta = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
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
