using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Flow;

namespace CubeTug.Game.Presentation;

/// <summary>Tints its renderers' water materials with the current arena theme's water colour, at its start and at each level load.</summary>
public sealed class WaterColor : Behaviour
{
    // set in the scene
    internal Renderer[] m_meshsRenderers = System.Array.Empty<Renderer>();

    readonly Action m_onLevelLoaded;

    public WaterColor() { m_onLevelLoaded = ChangeColorWater; }

    // the theme changes with the level, every fourth one
    protected override void Awake() => GameManager.OnLevelLoaded += m_onLevelLoaded;

    protected override void OnDestroy() => GameManager.OnLevelLoaded -= m_onLevelLoaded;

    protected override void Start() => ChangeColorWater();

    public void ChangeColorWater()
    {
        if (!ApplicationManager.isInitialized) return;
        var themes = ApplicationManager.assets.arenaColorsThemes;
        if (themes.Length == 0) return;
        int index = GameManager.Instance?.colorThemeIndex ?? 0;
        var color = themes[(uint)index < (uint)themes.Length ? index : 0].waterColor;
        for (int i = 0; i < m_meshsRenderers.Length; i++)
        {
            var r = m_meshsRenderers[i];
            if (r is not null && r.IsAlive) r.material.SetColor(Material.ColorProperty, color);
        }
    }
}
