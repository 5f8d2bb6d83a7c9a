namespace CubeTug.Engine.UI;

/// <summary>How a canvas turns its reference resolution into a scale for the actual screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="Canvas.matchWidthOrHeight"/>, in log space.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area stays visible; extra room appears on one axis (letterbox-style).</summary>
    Expand,
    /// <summary>The reference area fills the screen; one axis is cropped.</summary>
    Shrink,
}
