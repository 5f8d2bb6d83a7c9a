using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>Draws the UI draw walk: rectangles (rounded where asked), textures and texts, first to last.</summary>
internal sealed class UiPainter
{
    readonly List<UIDrawItem> m_items = new();

    /// <summary>Set for a frame that is being written down.</summary>
    internal DrawRecorder? recorder;

    public void Draw(World world, TextPainter text, TextureLibrary textures)
    {
        UIRenderer.Collect(world, m_items);
        for (int i = 0; i < m_items.Count; i++)
        {
            var item = m_items[i];
            var color = SceneRenderer.ToRl(item.color);
            var r = item.rect;
            switch (item.kind)
            {
                case UIDrawKind.Text:
                    if (item.text is not null) text.DrawAligned(item.text, r, item.fontSize, item.alignment, item.bold, color);
                    break;
                default:
                    if (item.textureName is not null && textures.TryGet(item.textureName, out var tex))
                        DrawTextured(tex, item, color, recorder);
                    else
                        DrawPlain(r, item.cornerRadius, color, recorder);
                    break;
            }
        }
        m_items.Clear();
    }

    static void DrawPlain(UI.Rect r, float radius, Rl.Color color, DrawRecorder? rec)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        var rect = new Rl.Rectangle(r.x, r.y, r.width, r.height);
        float shortest = MathF.Min(r.width, r.height);
        if (radius <= 0.5f)
        {
            DrawRectangleRec(rect, color);
            rec?.Begin("rect").Num(rect.X).Num(rect.Y).Num(rect.Width).Num(rect.Height).Rgba(color);
            return;
        }
        // raylib's roundness is the corner radius as a fraction of half the shorter side
        float roundness = System.Math.Clamp(radius * 2f / shortest, 0f, 1f);
        DrawRectangleRounded(rect, roundness, 12, color);
        rec?.Begin("rrect").Num(rect.X).Num(rect.Y).Num(rect.Width).Num(rect.Height).Num(roundness).Int(12).Rgba(color);
    }

    static void DrawTextured(Rl.Texture2D tex, in UIDrawItem item, Rl.Color color, DrawRecorder? rec)
    {
        var uv = item.uv;
        // the draw item's texture part has its origin at the bottom left; raylib's at the top left
        var source = new Rl.Rectangle(uv.x * tex.Width, (1f - uv.y - uv.height) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        var dest = new Rl.Rectangle(item.rect.x, item.rect.y, item.rect.width, item.rect.height);
        DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, color);
        rec?.Begin("texture").Int(tex.Width).Int(tex.Height).Num(source.X).Num(source.Y).Num(source.Width).Num(source.Height)
            .Num(dest.X).Num(dest.Y).Num(dest.Width).Num(dest.Height).Rgba(color);
    }
}
