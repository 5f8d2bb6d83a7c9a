using CubeTug.Engine.Math;

namespace CubeTug.Game.Config;

/// <summary>One colour theme of the arena. Consumers read it when they colour something and keep no copy.</summary>
public sealed class ArenaColorTheme
{
    public Color groundColor;
    public Color borderColor;
    public Color playerCubeManColor;
    public Color enemyCubeManColor;
    public Color waterColor;
}
