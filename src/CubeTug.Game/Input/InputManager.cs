using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.UI;

namespace CubeTug.Game.Input;

/// <summary>
/// The scene's one reader of the slide area: the match asks it whether a finger is down and how
/// far it moved this frame. A second instance removes its own object.
/// </summary>
public sealed class InputManager : Behaviour
{
    static InputManager? s_singleton;

    public SlideArea? m_slideArea;
    public float m_sensitivity = 1f;

    World? m_world;
    readonly Action m_onLevelStart;

    public InputManager() { m_onLevelStart = OnLevelStart; }

    // a world replaced without a shutdown (tests) leaves its instance behind: it does not count
    public static InputManager? singleton => s_singleton is not null && s_singleton.IsAlive && s_singleton.m_world == World.Current ? s_singleton : null;

    public static Vector2 moveDelta
    {
        get
        {
            var s = singleton;
            return s?.m_slideArea is { } area && area.IsAlive ? area.delta * s.m_sensitivity : Vector2.Zero;
        }
    }

    /// <summary>Whole columns the keys ask the aim to move this frame: −1, 0 or +1.</summary>
    public static int columnStep => singleton?.m_slideArea is { } area && area.IsAlive ? area.columnStep : 0;

    public static bool isMoving => singleton?.m_slideArea is { } area && area.IsAlive && area.isMoving;

    public static bool isTouching => isMoving;

    InputKind m_inputInUse;

    /// <summary>The way the player last pressed something in this scene: the pointer, the keys or a gamepad.</summary>
    public static InputKind inputInUse => singleton?.m_inputInUse ?? InputKind.Pointer;

    public static Vector2 touchPosRatio => singleton?.m_slideArea is { } area && area.IsAlive ? area.touchPosRatio : Vector2.Zero;

    public static float sensitivity
    {
        get => singleton?.m_sensitivity ?? 1f;
        set { if (singleton is { } s) s.m_sensitivity = value; }
    }

    protected override void Awake()
    {
        m_world = World.Current;
        if (singleton is not null && singleton != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        s_singleton = this;
        Flow.GameManager.OnLevelStart += m_onLevelStart;
    }

    protected override void Update()
    {
        var input = Engine.Input.Input.state;
        if (input.pointerPressed) m_inputInUse = InputKind.Pointer;
        else if (input.keysDown.Count > 0) m_inputInUse = InputKind.Keys;
        else if (input.anyGamepadDown || Engine.Input.Input.leftStick != Vector2.Zero) m_inputInUse = InputKind.Gamepad;
    }

    protected override void OnDestroy()
    {
        Flow.GameManager.OnLevelStart -= m_onLevelStart;
        if (s_singleton == this) s_singleton = null;
    }

    // an aim the keys left down when the last match ended does not carry into the next one
    void OnLevelStart()
    {
        if (m_slideArea is { } area && area.IsAlive) area.LiftKeyAim();
    }

    /// <summary>
    /// Builds the play area's input: a full-screen slide area on a canvas drawn under every other
    /// screen, the input manager reading it, and an event system when the scene has none.
    /// </summary>
    public static InputManager Create(Transform? parent = null, bool horizontalOnly = false, float sensitivity = 1f)
    {
        var root = new GameObject("InputManager", parent);
        // the event system steps before the area so that a drag counts in the frame it happens
        if (EventSystem.current is null && World.Current.FindFirst<EventSystem>() is null)
            new GameObject("EventSystem", root.transform).AddComponent<EventSystem>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = -100;
        var areaObject = new GameObject("SlideArea", root.transform);
        var area = areaObject.AddComponent<SlideArea>();
        area.rectTransform.Stretch();
        area.horizontalOnly = horizontalOnly;
        var manager = root.AddComponent<InputManager>();
        manager.m_slideArea = area;
        manager.m_sensitivity = sensitivity;
        return manager;
    }
}
