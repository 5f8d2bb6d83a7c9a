using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Config;

/// <summary>
/// The asset tables: level templates in play order, the character templates, the target
/// highlight materials, the colour of each power of two, the arena themes and the colour-blind palette. The loader
/// guarantees at least one level and one theme and a colour for every reachable power index.
/// </summary>
public sealed class GameAssets
{
    public AudioMixer audioMixer = new("Master", "Music", "Sfx");
    public Template[] levels = Array.Empty<Template>();
    public Template cubeManTemplate = null!;
    public Template sphereManTemplate = null!;
    public Template bombeManTemplate = null!;
    public Material shaderTargetCube = null!;
    public Material shaderTargetSphere = null!;
    /// <summary>Body colour by power index: entry 0 for 2, entry 1 for 4, …</summary>
    public Color[] color2048 = Array.Empty<Color>();
    public ArenaColorTheme[] arenaColorsThemes = Array.Empty<ArenaColorTheme>();
    /// <summary>Side and value colours kept apart for colour-blind players; used while that setting is on.</summary>
    public ColorPalette colorBlindPalette = new();
}
