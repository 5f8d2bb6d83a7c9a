using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Flow;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Tints its renderers' water materials, and the loaded level's own water, with the current arena theme's
/// water colour, at its start and at each level load. The level's water lies in the pool's plane: left in
/// another colour, the two fight for the same pixels in bands.
/// </summary>
public sealed class WaterColor : Behaviour
{
    // set in the scene
    internal Renderer[] m_meshsRenderers = System.Array.Empty<Renderer>();

    readonly Action m_onLevelLoaded;
    readonly List<MeshRenderer> m_levelRenderers = new();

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
        if (GameManager.Instance?.levelObject is not { } level) return;
        level.GetComponentsInChildren(true, m_levelRenderers);
        for (int i = 0; i < m_levelRenderers.Count; i++)
        {
            var material = m_levelRenderers[i].material;
            if (material.shaderName == PresentationSetup.WaterShader) material.SetColor(Material.ColorProperty, color);
        }
        m_levelRenderers.Clear();
    }
}
