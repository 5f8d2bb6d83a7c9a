namespace CubeTug.Engine.UI;

/// <summary>What a draw item is.</summary>
public enum UIDrawKind { Image, RawImage, Text }
