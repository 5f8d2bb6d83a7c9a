using System.Numerics;

namespace CubeTug.Engine.Input;

/// <summary>One frame of input as a platform reports it: pointer (mouse or finger) and keys.</summary>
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

    /// <summary>Clears the per-frame edges; held state stays.</summary>
    public void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        keysDown.Clear();
        keysUp.Clear();
        scrollDelta = 0f;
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
}
