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

    /// <summary>"Horizontal" (left/right arrows, A/D) and "Vertical" (down/up arrows, S/W), each −1, 0 or 1.</summary>
    public static float GetAxisRaw(string axis)
    {
        var s = state;
        switch (axis)
        {
            case "Horizontal":
                return (s.keysHeld.Contains(KeyCode.RightArrow) || s.keysHeld.Contains(KeyCode.D) ? 1f : 0f)
                     - (s.keysHeld.Contains(KeyCode.LeftArrow) || s.keysHeld.Contains(KeyCode.A) ? 1f : 0f);
            case "Vertical":
                return (s.keysHeld.Contains(KeyCode.UpArrow) || s.keysHeld.Contains(KeyCode.W) ? 1f : 0f)
                     - (s.keysHeld.Contains(KeyCode.DownArrow) || s.keysHeld.Contains(KeyCode.S) ? 1f : 0f);
            default:
                return 0f;
        }
    }

    internal static void Reset() => state = new InputState();
}
