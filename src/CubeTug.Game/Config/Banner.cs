namespace CubeTug.Game.Config;

/// <summary>Where the banner sits.</summary>
public enum Banner
{
    None = 0,
    Bottom = 1,
    Top = 2,
}
