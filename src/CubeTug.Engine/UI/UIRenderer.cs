using CubeTug.Engine.Core;

namespace CubeTug.Engine.UI;

/// <summary>
/// The UI draw walk for a window backend. <see cref="Collect"/> clears the list and fills it with
/// every visible element in draw order (draw them first to last, later on top):
/// root canvases by <see cref="Canvas.sortingOrder"/> (ties: enabling order); inside a canvas,
/// depth-first in sibling order, an object's graphics (component order) before its children.
/// Skipped: inactive objects, disabled canvases and graphics, subtrees whose fade-group alpha
/// is 0, items whose final alpha is 0, empty texts and empty rectangles.
/// Each item carries its screen rectangle in pixels (top-left origin, y down) after canvas
/// scale, pivots and local scales; colour × fade-group alpha; the kind; a sprite or texture
/// name (null: plain colour) with the texture part to show; a corner radius in pixels; and for
/// texts the string, the font size in pixels, the alignment and boldness. A filled image comes
/// already cut to its shown part, with the matching texture part. Reusing the list, the walk
/// allocates nothing.
/// </summary>
public static class UIRenderer
{
    /// <summary>Fills <paramref name="items"/> with the world's UI in draw order; the world must be the current one.</summary>
    public static void Collect(World world, List<UIDrawItem> items)
    {
        if (world != World.Current) { items.Clear(); return; }
        UITree.Collect(items);
    }
}
