using CubeTug.Engine.Math;

namespace CubeTug.Engine.UI;

/// <summary>One thing to draw, already placed: see <see cref="UIRenderer"/> for the contract.</summary>
public struct UIDrawItem
{
    public UIDrawKind kind;
    /// <summary>Screen pixels, top-left origin, y down; after canvas scale, pivots and local scales (and a filled image's cut).</summary>
    public Rect rect;
    /// <summary>The graphic's colour with its alpha multiplied by the fade groups above it.</summary>
    public Color color;
    /// <summary>Sprite name (images) or texture name (raw images); null draws a plain colour.</summary>
    public string? textureName;
    /// <summary>Part of the texture to draw, in texture units with the origin at its bottom left (may exceed 0..1: repeat).</summary>
    public Rect uv;
    /// <summary>Corner radius in pixels (images; 0 square).</summary>
    public float cornerRadius;
    /// <summary>Text items: the text, its size in pixels, alignment inside <see cref="rect"/>, and boldness.</summary>
    public string? text;
    public float fontSize;
    public TextAlignment alignment;
    public bool bold;
    /// <summary>The graphic this item came from.</summary>
    public Graphic source;
}
