using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.UI;

/// <summary>The pointer as the event system routes it: positions in screen pixels (top-left origin, y down).</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous routed frame.</summary>
    public Vector2 delta;
    /// <summary>Where the current press went down.</summary>
    public Vector2 pressPosition;
    /// <summary>The object whose handler received the press (down and up go to it).</summary>
    public GameObject? pointerPress;
    /// <summary>The object whose handler receives the drag of the current press.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object of the topmost raycast target under the pointer at this event, if any.</summary>
    public GameObject? pointerCurrentTarget;
    /// <summary>A drag has begun for the current press.</summary>
    public bool dragging;
    /// <summary>A release over the pressed handler will still count as a click.</summary>
    public bool eligibleForClick;
    /// <summary>Always 0: the pointer is the left button or the first finger.</summary>
    public int button;
}
