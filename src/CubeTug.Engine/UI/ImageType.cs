namespace CubeTug.Engine.UI;

/// <summary>Simple images fill their rectangle; filled images show only <see cref="Image.fillAmount"/> of it.</summary>
public enum ImageType { Simple, Filled }
