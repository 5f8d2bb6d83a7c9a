/*
 * Keeps the list of registered canvases and walks their object trees, either to build draw items
 * or to find the graphic under a point. Collect and Raycast put their mode and target in static
 * fields, then call Run, which sorts the root canvases and sends each through WalkObject. That
 * method passes frame, alpha and raycast permission down the tree and calls Visit for each live,
 * enabled graphic. Because the state is shared, only one walk can run at a time, which s_walking
 * enforces.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.UI;

/// <summary>
/// The enabled canvases of the current world and the one walk over them that drawing and hit
/// testing share: root canvases by sorting order, then each tree depth-first in sibling order
/// (an object's graphics before its children), so later means on top. The walk allocates nothing.
/// </summary>
internal static class UITree
{
    static World? s_world;
    static readonly List<Canvas> s_canvases = new();
    static readonly List<Canvas> s_sorted = new();

    // walk state: main thread only
    static List<UIDrawItem>? s_items;
    static bool s_hitMode;
    static Vector2 s_point;
    static Graphic? s_hit;
    static bool s_walking;

    /// <summary>
    /// Drops the canvases of the previous world once the current one has changed. Nothing announces
    /// the change here, so Register and SortRoots call this before they use the list.
    /// </summary>
    static void Sync()
    {
        if (s_world == World.Current) return;
        s_world = World.Current;
        s_canvases.Clear();
    }

    internal static void Register(Canvas c)
    {
        Sync();
        if (!s_canvases.Contains(c)) s_canvases.Add(c);
    }

    internal static void Unregister(Canvas c)
    {
        // After a world change there is nothing to remove, since the next Sync clears the whole
        // list.
        if (s_world == World.Current) s_canvases.Remove(c);
    }

    /// <summary>Pixels as canvas units, y up: the frame of objects outside any canvas.</summary>
    internal static UIFrame ScreenFrame()
    {
        int w = Screen.width, h = Screen.height;
        // The negative sy with oy = h flips the axis: at height 1080, y = 0 maps to pixel 1080 at
        // the bottom and y = 1080 to pixel 0 at the top.
        return new UIFrame { xMax = w, yMax = h, sx = 1f, sy = -1f, oy = h };
    }

    static void SortRoots()
    {
        Sync();
        s_sorted.Clear();
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (!c.IsAlive || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // stable insertion: equal orders keep enabling order
            int at = s_sorted.Count;
            while (at > 0 && s_sorted[at - 1].sortingOrder > c.sortingOrder) at--;
            s_sorted.Insert(at, c);
        }
    }

    internal static void Collect(List<UIDrawItem> items)
    {
        items.Clear();
        // A call made from inside a walk would overwrite that walk's state, so it gets an empty
        // list; Raycast returns null in the same case.
        if (s_walking) return;
        s_items = items;
        s_hitMode = false;
        Run();
        s_items = null;
    }

    internal static Graphic? Raycast(Vector2 screenPoint)
    {
        if (s_walking) return null;
        s_hitMode = true;
        s_point = screenPoint;
        s_hit = null;
        Run();
        var hit = s_hit;
        s_hit = null;
        return hit;
    }

    static void Run()
    {
        s_walking = true;
        try
        {
            SortRoots();
            for (int i = 0; i < s_sorted.Count; i++)
            {
                var c = s_sorted[i];
                // The root's frame is ready-made, so isRoot keeps WalkObject from laying out its
                // RectTransform again.
                WalkObject(c.gameObject, c.RootFrame(), 1f, true, true);
            }
        }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            // Must be reset even after an exception, or every later Collect and Raycast would
            // return at once with nothing.
            s_walking = false;
            s_sorted.Clear();
        }
    }

    static void WalkObject(GameObject go, UIFrame frame, float alpha, bool raycasts, bool isRoot)
    {
        int n = go.componentCount;
        RectTransform? rt = null;
        // Fade groups are gathered before any graphic is visited, so they apply wherever they sit
        // among the components. Alphas multiply down the tree (0.5 under 0.5 gives 0.25), and one
        // group that doesn't block raycasts turns them off for its whole subtree.
        for (int i = 0; i < n; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is FadeGroup g && g.IsAlive)
            {
                alpha *= g.alpha;
                raycasts &= g.blocksRaycasts;
            }
            else if (!isRoot && rt is null && c is RectTransform r && r.IsAlive) rt = r;
        }
        if (alpha <= 0f) return;
        // An object without a RectTransform hands its parent's frame on to its children unchanged.
        if (rt is not null) frame = RectTransform.Layout(rt, frame);

        for (int i = 0; i < go.componentCount; i++)
        {
            if (go.GetComponentAt(i) is Graphic gr && gr.enabled && gr.IsAlive) Visit(gr, frame, alpha, raycasts);
        }

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // Testing activeSelf is enough, as the walk only gets here through active ancestors.
            if (child.activeSelf && child.IsAlive) WalkObject(child, frame, alpha, raycasts, false);
        }
    }

    static void Visit(Graphic g, in UIFrame frame, float alpha, bool raycasts)
    {
        if (s_hitMode)
        {
            // No early exit: each later match replaces the earlier one, so the topmost remains.
            // The graphic's own colour alpha isn't tested, so a fully transparent one can still be
            // hit.
            if (raycasts && g.raycastTarget && frame.ToScreen().Contains(s_point)) s_hit = g;
            return;
        }
        var color = g.color;
        color.a *= alpha;
        if (color.a <= 0f) return;
        var item = new UIDrawItem { color = color, source = g, uv = new Rect(0f, 0f, 1f, 1f) };
        switch (g)
        {
            case Image img:
                item.kind = UIDrawKind.Image;
                item.textureName = img.sprite;
                // The smaller scale is used, so a radius of 10 under scales 2 and -3 becomes 20;
                // the absolute value is needed because sy is negative when y is flipped.
                item.cornerRadius = img.cornerRadius * MathF.Min(MathF.Abs(frame.sx), MathF.Abs(frame.sy));
                // CutFill edits its frame, so it works on a copy and the children still get the
                // full rectangle.
                var f = frame;
                if (img.type == ImageType.Filled && !CutFill(img, ref f, ref item.uv)) return;
                item.rect = f.ToScreen();
                break;
            case RawImage raw:
                item.kind = UIDrawKind.RawImage;
                item.textureName = raw.texture;
                item.uv = raw.uvRect;
                item.rect = frame.ToScreen();
                break;
            case Text text:
                if (string.IsNullOrEmpty(text.text)) return;
                item.kind = UIDrawKind.Text;
                item.text = text.text;
                item.fontSize = text.fontSize * MathF.Abs(frame.sy);
                item.alignment = text.alignment;
                item.bold = text.bold;
                item.rect = frame.ToScreen();
                break;
            default:
                return; // graphics of other kinds take input but draw nothing
        }
        if (item.rect.width <= 0f || item.rect.height <= 0f) return;
        s_items!.Add(item);
    }

    static bool CutFill(Image img, ref UIFrame f, ref Rect uv)
    {
        float a = img.fillAmount;
        if (a <= 0f) return false;
        // Origin 1 keeps the right or top part, any other value the left or bottom.
        bool fromMax = img.fillOrigin == 1;
        if (img.fillMethod == FillMethod.Horizontal)
        {
            // For a frame 0..200 at 0.25, filling from the maximum leaves 150..200 and the texture
            // part 0.75..1, so the image is cropped rather than squeezed.
            float w = (f.xMax - f.xMin) * a;
            if (fromMax) f.xMin = f.xMax - w; else f.xMax = f.xMin + w;
            uv = new Rect(fromMax ? 1f - a : 0f, 0f, a, 1f);
        }
        else
        {
            float h = (f.yMax - f.yMin) * a;
            if (fromMax) f.yMin = f.yMax - h; else f.yMax = f.yMin + h;
            uv = new Rect(0f, fromMax ? 1f - a : 0f, 1f, a);
        }
        return true;
    }
}
