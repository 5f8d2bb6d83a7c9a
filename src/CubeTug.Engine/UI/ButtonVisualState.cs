namespace CubeTug.Engine.UI;

/// <summary>The look a button control is in.</summary>
public enum ButtonVisualState { Normal, Pressed, Disabled }
