namespace CubeTug.Engine.UI;

/// <summary>A tinted rectangle, optionally showing a named sprite, with rounded corners and a partial fill.</summary>
public class Image : Graphic
{
    float m_fillAmount = 1f;

    /// <summary>The sprite's name, or null for a plain colour.</summary>
    public string? sprite;
    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float cornerRadius;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0: the fill grows from the left (or bottom); 1: from the right (or top).</summary>
    public int fillOrigin;

    /// <summary>The shown fraction of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0f : Math.Mathf.Clamp01(value);
    }
}
