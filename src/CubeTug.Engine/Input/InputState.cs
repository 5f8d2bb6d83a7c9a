using System.Numerics;

namespace CubeTug.Engine.Input;

/// <summary>One frame of input as a platform reports it: pointer (mouse or finger), keys and one gamepad.</summary>
public sealed class InputState
{
    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public readonly HashSet<KeyCode> keysHeld = new();
    public readonly HashSet<KeyCode> keysDown = new();
    public readonly HashSet<KeyCode> keysUp = new();
    public float scrollDelta;

    /// <summary>A gamepad is plugged in; while none is, its buttons are up and its stick centred.</summary>
    public bool gamepadConnected { get; private set; }
    /// <summary>The left stick, each axis −1..1, x to the right and y up (pushed away from the player).</summary>
    public Vector2 leftStick;
    int m_padHeld, m_padDown, m_padUp;

    /// <summary>Some gamepad button went down this frame.</summary>
    public bool anyGamepadDown => m_padDown != 0;

    /// <summary>Clears the per-frame edges; held state stays.</summary>
    public void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        keysDown.Clear();
        keysUp.Clear();
        scrollDelta = 0f;
        m_padDown = 0;
        m_padUp = 0;
    }

    public void Press(KeyCode k)
    {
        if (keysHeld.Add(k)) keysDown.Add(k);
    }

    public void Release(KeyCode k)
    {
        if (keysHeld.Remove(k)) keysUp.Add(k);
    }

    public void PointerDown(Vector2 p)
    {
        pointerPosition = p;
        if (!pointerHeld) { pointerHeld = true; pointerPressed = true; }
    }

    public void PointerUp(Vector2 p)
    {
        pointerPosition = p;
        if (pointerHeld) { pointerHeld = false; pointerReleased = true; }
    }

    public bool IsGamepadHeld(GamepadButton b) => (m_padHeld & Bit(b)) != 0;
    public bool IsGamepadDown(GamepadButton b) => (m_padDown & Bit(b)) != 0;
    public bool IsGamepadUp(GamepadButton b) => (m_padUp & Bit(b)) != 0;

    public void GamepadPress(GamepadButton b)
    {
        if (!gamepadConnected || (m_padHeld & Bit(b)) != 0) return;
        m_padHeld |= Bit(b);
        m_padDown |= Bit(b);
    }

    public void GamepadRelease(GamepadButton b)
    {
        if ((m_padHeld & Bit(b)) == 0) return;
        m_padHeld &= ~Bit(b);
        m_padUp |= Bit(b);
    }

    /// <summary>Plugging a pad in or out; pulling it releases whatever it held.</summary>
    public void SetGamepadConnected(bool connected)
    {
        if (gamepadConnected == connected) return;
        gamepadConnected = connected;
        if (connected) return;
        m_padUp |= m_padHeld;
        m_padHeld = 0;
        leftStick = Vector2.Zero;
    }

    /// <summary>The pad's buttons held, gone down and gone up this frame, one bit per <see cref="GamepadButton"/>.</summary>
    public int gamepadHeldBits => m_padHeld;
    public int gamepadDownBits => m_padDown;
    public int gamepadUpBits => m_padUp;

    /// <summary>Puts the pad exactly as given (a replay restores what a recording saw).</summary>
    public void SetGamepad(bool connected, int held, int down, int up)
    {
        gamepadConnected = connected;
        m_padHeld = held;
        m_padDown = down;
        m_padUp = up;
    }

    static int Bit(GamepadButton b) => 1 << (int)b;
}
