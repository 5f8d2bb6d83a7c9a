namespace CubeTug.Engine.UI;

/// <summary>The axis along which a filled image is cut.</summary>
public enum FillMethod { Horizontal, Vertical }
