/*
 * Gives UI tests a small running engine: a headless platform, a host, one canvas and an event
 * system, plus helpers that add graphics and send pointer input. Input is queued on the platform
 * and takes effect when the host runs a frame, so the pointer helpers do both. A recorder
 * component can be put on an object to list the events that reach it.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;

namespace CubeTug.Engine.Tests.UI;

/// <summary>A fresh world with one canvas and an event system, driven frame by frame with pointer input.</summary>
sealed class UIHarness
{
    public readonly HeadlessPlatform Platform;
    public readonly GameHost Host;
    public readonly Canvas Canvas;

    /// <summary>
    /// With the default size, layout units equal pixels, as the tests' expected rectangles assume.
    /// </summary>
    public UIHarness(int width = 540, int height = 960, float match = 0.5f)
    {
        // The world is shared static state, so it is replaced before the host and objects are
        // created; a later reset would drop them.
        World.Reset();
        Platform = new HeadlessPlatform(width, height);
        Host = new GameHost(Platform);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Canvas.matchWidthOrHeight = match;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Runs one frame so the canvas and event system are up before a test adds to them.
        Host.RunFrame();
    }

    public Transform Root => Canvas.transform;

    /// <summary>An image anchored at one point of its parent (canvas units, y up).</summary>
    public static T Add<T>(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var g = new GameObject(name, parent).AddComponent<T>();
        g.rectTransform.Place(anchor, pivot, position, size);
        return g;
    }

    /// <summary>
    /// Stretches without insets, so the graphic covers its parent's whole rectangle.
    /// </summary>
    public static T AddFull<T>(string name, Transform parent) where T : Graphic, new()
    {
        var g = new GameObject(name, parent).AddComponent<T>();
        g.rectTransform.Stretch();
        return g;
    }

    public void Down(float x, float y) { Platform.PointerDown(x, y); Host.RunFrame(); }
    public void Move(float x, float y) { Platform.PointerMove(x, y); Host.RunFrame(); }
    public void Up(float x, float y) { Platform.PointerUp(x, y); Host.RunFrame(); }
    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Tap(float x, float y) { Down(x, y); Up(x, y); }
}

/// <summary>Writes down every pointer event it receives.</summary>
sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Sum of the deltas, which should equal the distance from press to last drag position.
    /// </summary>
    public Vector2 DragSum;
    public Vector2 LastPressPosition;

    public void OnPointerDown(PointerEventData e) { Events.Add("down"); LastPressPosition = e.pressPosition; }
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { Events.Add("drag"); DragSum += e.delta; }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
