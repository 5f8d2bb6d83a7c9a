namespace CubeTug.Engine.UI;

/// <summary>A named texture drawn through a texture rectangle; moving the rectangle scrolls it (the texture repeats).</summary>
public class RawImage : Graphic
{
    /// <summary>The texture's name, or null for a plain colour.</summary>
    public string? texture;
    /// <summary>The part of the texture shown, in texture units (0..1 is the texture once; origin at its bottom left).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
