using System.Numerics;

namespace CubeTug.Engine.Input;

/// <summary>
/// Input of the current frame. Screen coordinates are pixels with the origin at the top left and y down.
/// The pointer is the mouse or a single finger: button 0, touch 0.
/// </summary>
public static class Input
{
    public static InputState state { get; internal set; } = new();

    public static bool GetKeyDown(KeyCode k) => state.keysDown.Contains(k);
    public static bool GetKey(KeyCode k) => state.keysHeld.Contains(k);
    public static bool GetKeyUp(KeyCode k) => state.keysUp.Contains(k);

    public static Vector2 mousePosition => state.pointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && state.pointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && state.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.pointerReleased;
    public static int touchCount => state.pointerHeld || state.pointerReleased ? 1 : 0;

    public static bool gamepadConnected => state.gamepadConnected;
    public static bool GetGamepadButtonDown(GamepadButton b) => state.IsGamepadDown(b);
    public static bool GetGamepadButton(GamepadButton b) => state.IsGamepadHeld(b);
    public static bool GetGamepadButtonUp(GamepadButton b) => state.IsGamepadUp(b);

    /// <summary>Stick travel that counts as centred: worn sticks rest a little off centre.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The left stick with its dead zone taken out and the rest rescaled to 0..1.</summary>
    public static Vector2 leftStick => new(DeadZone(state.leftStick.X), DeadZone(state.leftStick.Y));

    /// <summary>
    /// "Horizontal" (left/right arrows, A/D, d-pad left/right, stick x) and "Vertical" (down/up arrows,
    /// S/W, d-pad down/up, stick y), each −1..1: keys and d-pad give whole steps, the stick its travel.
    /// </summary>
    public static float GetAxisRaw(string axis)
    {
        var s = state;
        float v;
        switch (axis)
        {
            case "Horizontal":
                v = (s.keysHeld.Contains(KeyCode.RightArrow) || s.keysHeld.Contains(KeyCode.D) || s.IsGamepadHeld(GamepadButton.DpadRight) ? 1f : 0f)
                  - (s.keysHeld.Contains(KeyCode.LeftArrow) || s.keysHeld.Contains(KeyCode.A) || s.IsGamepadHeld(GamepadButton.DpadLeft) ? 1f : 0f);
                if (v == 0f) v = DeadZone(s.leftStick.X);
                return v;
            case "Vertical":
                v = (s.keysHeld.Contains(KeyCode.UpArrow) || s.keysHeld.Contains(KeyCode.W) || s.IsGamepadHeld(GamepadButton.DpadUp) ? 1f : 0f)
                  - (s.keysHeld.Contains(KeyCode.DownArrow) || s.keysHeld.Contains(KeyCode.S) || s.IsGamepadHeld(GamepadButton.DpadDown) ? 1f : 0f);
                if (v == 0f) v = DeadZone(s.leftStick.Y);
                return v;
            default:
                return 0f;
        }
    }

    static float DeadZone(float v)
    {
        if (float.IsNaN(v)) return 0f;
        float a = MathF.Abs(v);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    internal static void Reset() => state = new InputState();
}
