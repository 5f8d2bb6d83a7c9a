using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// On the main canvas: in a wide window the screens that sit over the arena (the match's bars, the
/// tutorial card, the menu's title and PLAY) keep their portrait layout in a column of the reference
/// width at the left edge, so the arena framed to the window's height stays clear. Only the anchors'
/// x moves: the panels' own slide tweens keep working on the anchored positions.
/// </summary>
public sealed class LandscapeColumn : Behaviour
{
    /// <summary>The width-to-height ratio from which the column is used.</summary>
    public const float MinAspect = 1.5f;

    readonly List<RectTransform> m_items = new();
    readonly List<Vector2> m_anchorsX = new();
    Canvas m_canvas = null!;
    float m_columnWidth;
    int m_width = -1, m_height = -1;

    public static LandscapeColumn Add(Canvas canvas, float columnWidth)
    {
        var column = canvas.gameObject.AddComponent<LandscapeColumn>();
        column.m_canvas = canvas;
        column.m_columnWidth = columnWidth;
        return column;
    }

    /// <summary>Takes an element as built for the portrait layout.</summary>
    public void Keep(RectTransform item)
    {
        m_items.Add(item);
        m_anchorsX.Add(new Vector2(item.anchorMin.X, item.anchorMax.X));
        m_width = -1;
    }

    protected override void Start() => Apply();
    protected override void Update() => Apply();

    void Apply()
    {
        if (Screen.width == m_width && Screen.height == m_height) return;
        m_width = Screen.width; m_height = Screen.height;
        float canvasWidth = m_canvas.size.X;
        bool inColumn = m_height > 0 && m_width >= MinAspect * m_height && canvasWidth > m_columnWidth;
        float k = inColumn ? m_columnWidth / canvasWidth : 1f;
        for (int i = 0; i < m_items.Count; i++)
        {
            var item = m_items[i];
            item.anchorMin = new Vector2(m_anchorsX[i].X * k, item.anchorMin.Y);
            item.anchorMax = new Vector2(m_anchorsX[i].Y * k, item.anchorMax.Y);
        }
    }
}
