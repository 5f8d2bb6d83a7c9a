using CubeTug.Engine.Core;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Rendering;

/// <summary>A text label in the world, drawn facing the camera at the object's position.</summary>
public sealed class TextMesh : Behaviour
{
    public string text = "";
    public Color color = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public Color outlineColor = new(0, 0, 0, 0.6f);
}
