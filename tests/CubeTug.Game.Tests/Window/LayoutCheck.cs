using CubeTug.Engine.Core;
using CubeTug.Engine.UI;

namespace CubeTug.Game.Tests.Window;

/// <summary>
/// What a player would call a broken layout, read off the UI draw list: a piece cut by the window's edge,
/// a hidden piece left on screen, or two pieces of a screen lying over each other.
/// A screen's pieces are its direct children; a piece with a background (a card, a bar) has its own
/// children checked against each other too. Texts count by the extent of their glyphs, not their box.
/// Whatever is drawn before the last full-window backdrop (a veil, a popup's dimmer) lies under it and
/// is only checked against the window's edges, and so is the keyboard's focus ring, which frames a control.
/// </summary>
internal static class LayoutCheck
{
    const float Slack = 1f;

    public static List<string> Faults(List<UIDrawItem> items, int width, int height, IReadOnlyList<Transform> hidden, bool overlaps = true)
    {
        var faults = new List<string>();
        int firstOnTop = 0;
        for (int i = 0; i < items.Count; i++)
            if (CoversWindow(items[i].rect, width, height)) firstOnTop = i + 1;

        for (int i = 0; i < items.Count; i++)
        {
            var r = Extent(items[i]);
            bool inside = r.xMin >= -Slack && r.yMin >= -Slack && r.xMax <= width + Slack && r.yMax <= height + Slack;
            bool outside = r.xMax <= Slack || r.yMax <= Slack || r.xMin >= width - Slack || r.yMin >= height - Slack;
            bool isHidden = UnderAny(items[i].source.transform, hidden);
            if (isHidden && !outside) faults.Add($"{PathOf(items[i].source.transform)} is hidden but drawn on screen at {r}");
            else if (!inside && !outside) faults.Add($"{PathOf(items[i].source.transform)} is cut by the window's edge at {r}");
        }
        if (!overlaps) return faults;

        // pieces: (canvas, screen, piece) → the union of what they draw, and their own pieces
        var pieces = new Dictionary<Transform, Piece>();
        for (int i = firstOnTop; i < items.Count; i++)
        {
            var r = Extent(items[i]);
            if (!OnScreen(r, width, height)) continue;
            var chain = Chain(items[i].source.transform);
            if (chain.Count < 3) continue;
            // the focus ring frames the control it marks: lying over it is the point
            if (chain[0].gameObject.name == nameof(CubeTug.Game.UI.Framework.FocusRing)) continue;
            var piece = Get(pieces, chain[2], chain[1]);
            piece.Add(r);
            if (chain.Count >= 4)
            {
                if (!piece.parts.TryGetValue(chain[3], out var part)) piece.parts[chain[3]] = part = new Piece(chain[2]);
                part.Add(r);
            }
        }
        var list = new List<KeyValuePair<Transform, Piece>>(pieces);
        for (int a = 0; a < list.Count; a++)
            for (int b = a + 1; b < list.Count; b++)
                if (Overlap(list[a].Value.rect, list[b].Value.rect))
                    faults.Add($"{PathOf(list[a].Key)} {list[a].Value.rect} overlaps {PathOf(list[b].Key)} {list[b].Value.rect}");
        foreach (var (key, piece) in list)
        {
            var parts = new List<KeyValuePair<Transform, Piece>>();
            foreach (var p in piece.parts)
                if (!IsBackground(p.Value.rect, piece.rect)) parts.Add(p);
            if (parts.Count == piece.parts.Count) continue; // no background: one widget, not a container
            for (int a = 0; a < parts.Count; a++)
                for (int b = a + 1; b < parts.Count; b++)
                    if (Overlap(parts[a].Value.rect, parts[b].Value.rect))
                        faults.Add($"{PathOf(parts[a].Key)} {parts[a].Value.rect} overlaps {PathOf(parts[b].Key)} {parts[b].Value.rect}");
        }
        return faults;
    }

    sealed class Piece(Transform owner)
    {
        public readonly Transform owner = owner;
        public Rect rect;
        bool m_any;
        public readonly Dictionary<Transform, Piece> parts = new();

        public void Add(Rect r)
        {
            if (!m_any) { rect = r; m_any = true; return; }
            rect = Rect.MinMax(MathF.Min(rect.xMin, r.xMin), MathF.Min(rect.yMin, r.yMin), MathF.Max(rect.xMax, r.xMax), MathF.Max(rect.yMax, r.yMax));
        }
    }

    static Piece Get(Dictionary<Transform, Piece> pieces, Transform key, Transform owner)
    {
        if (!pieces.TryGetValue(key, out var p)) pieces[key] = p = new Piece(owner);
        return p;
    }

    /// <summary>What the item covers: a text by its measured glyphs placed by its alignment, anything else its rectangle.</summary>
    public static Rect Extent(in UIDrawItem item)
    {
        if (item.kind != UIDrawKind.Text || item.text is null) return item.rect;
        var size = Text.TextMeasure(item.text, item.fontSize);
        var r = item.rect;
        int column = (int)item.alignment % 3, row = (int)item.alignment / 3;
        float x = column == 0 ? r.x : column == 1 ? r.x + (r.width - size.X) * 0.5f : r.xMax - size.X;
        float y = row == 0 ? r.y : row == 1 ? r.y + (r.height - size.Y) * 0.5f : r.yMax - size.Y;
        return new Rect(x, y, size.X, size.Y);
    }

    static bool CoversWindow(Rect r, int w, int h) => r.xMin <= Slack && r.yMin <= Slack && r.xMax >= w - Slack && r.yMax >= h - Slack;

    static bool OnScreen(Rect r, int w, int h) => r.xMax > Slack && r.yMax > Slack && r.xMin < w - Slack && r.yMin < h - Slack;

    static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > Slack && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > Slack;

    static bool IsBackground(Rect part, Rect whole) => part.width * part.height >= 0.9f * whole.width * whole.height;

    static bool UnderAny(Transform t, IReadOnlyList<Transform> roots)
    {
        for (var x = t; x is not null; x = x.parent)
            for (int i = 0; i < roots.Count; i++)
                if (roots[i] == x) return true;
        return false;
    }

    static List<Transform> Chain(Transform t)
    {
        var chain = new List<Transform>();
        for (var x = t; x is not null; x = x.parent) chain.Insert(0, x);
        return chain;
    }

    public static string PathOf(Transform t)
    {
        var path = t.gameObject.name;
        for (var x = t.parent; x is not null; x = x.parent) path = x.gameObject.name + "/" + path;
        return path;
    }
}
