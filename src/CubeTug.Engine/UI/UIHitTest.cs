using System.Numerics;

namespace CubeTug.Engine.UI;

/// <summary>
/// Finds the topmost raycast target under a screen point (pixels, top-left origin), the last one
/// the draw walk would draw: later siblings over earlier ones, children over parents, higher
/// canvas sorting orders over lower. Inactive objects, disabled graphics, graphics with
/// <see cref="Graphic.raycastTarget"/> off and subtrees under a fade group that does not block
/// raycasts (or whose alpha is 0) are passed through.
/// </summary>
public static class UIHitTest
{
    public static Graphic? Raycast(Vector2 screenPoint) => UITree.Raycast(screenPoint);

    public static bool IsPointerOverUI(Vector2 screenPoint) => UITree.Raycast(screenPoint) is not null;
}
