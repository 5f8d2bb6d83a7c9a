using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Tweens;
using EngineInput = CubeTug.Engine.Input.Input;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Owns the water shader's globals and the scene's fog colour: the base colours on enable, a colour
/// sweep outward from a point with a fog hue shift, a reset, an instant colour and a lowering of the
/// water. Space swaps the two base colours; the water sees the swap the next time this is enabled.
/// The water draws "MainColor" over its material's own colour (the theme's, see <see cref="WaterColor"/>)
/// by the colour's alpha, so a clear "MainColor" shows the theme.
/// </summary>
public sealed class WaterManager : Behaviour
{
    public static readonly int MainColor = Shader.PropertyToID("MainColor");
    public static readonly int SecondaryColor = Shader.PropertyToID("SecondaryColor");
    public static readonly int ColouriseOrigin = Shader.PropertyToID("ColoriseOrigin");
    public static readonly int ColouriseDistance = Shader.PropertyToID("ColoriseDistance");

    /// <summary>Raised when a colour sweep has covered the water.</summary>
    public static event Action? onWaterColoured;

    const float ResetDuration = 2f;

    // set in the scene
    internal Color m_mainColor = new(0.24f, 0.71f, 0.85f);
    internal Color m_bossWaterColor = new(0.55f, 0.2f, 0.3f);
    internal Color m_secondaryColor = new(0.16f, 0.55f, 0.78f);
    internal Color m_startFogColor;

    readonly Func<float> m_getDistance;
    readonly Action<float> m_setDistance;
    readonly Func<Color> m_getFog;
    readonly Action<Color> m_setFog;
    readonly Func<Color> m_getMainColor;
    readonly Action<Color> m_setMainColor;

    public WaterManager()
    {
        m_getDistance = () => Shader.GetGlobalFloat(ColouriseDistance);
        m_setDistance = d => Shader.SetGlobalFloat(ColouriseDistance, d);
        m_getFog = () => RenderSettings.fogColor;
        m_setFog = c => RenderSettings.fogColor = c;
        m_getMainColor = () => Shader.GetGlobalColor(MainColor);
        m_setMainColor = c => Shader.SetGlobalColor(MainColor, c);
    }

    protected override void OnEnable()
    {
        m_startFogColor = RenderSettings.fogColor;
        Shader.SetGlobalColor(MainColor, m_mainColor);
        Shader.SetGlobalColor(SecondaryColor, m_secondaryColor);
        Shader.SetGlobalFloat(ColouriseDistance, 0f);
    }

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(KeyCode.Space)) (m_mainColor, m_secondaryColor) = (m_secondaryColor, m_mainColor);
    }

    /// <summary>Spreads <paramref name="secondaryColor"/> over the water from <paramref name="origin"/> and turns the fog's hue toward it.</summary>
    public void ColouriseWaterRough(Color secondaryColor, Vector3 origin, float duration)
    {
        Shader.SetGlobalFloat(ColouriseDistance, 0f);
        Shader.SetGlobalColor(SecondaryColor, secondaryColor);
        Shader.SetGlobalVector(ColouriseOrigin, new Vector4(origin.X, origin.Y, origin.Z, 0f));

        // the shader compares squared distances
        float reach = RenderSettings.fogEndDistance * 5f * 0.25f;
        Tween.To(m_getDistance, m_setDistance, reach * reach, duration)
            .SetStart(0f)
            .SetEase(Ease.InCubic)
            .OnComplete(new ColourSweep(this, secondaryColor).complete);

        var fog = RenderSettings.fogColor;
        Color.RGBToHSV(fog, out _, out float s, out float v);
        Color.RGBToHSV(secondaryColor, out float hue, out _, out _);
        var target = Color.HSVToRGB(hue, s, v);
        target.a = 1f;
        Tween.To(m_getFog, m_setFog, target, duration * 0.5f)
            .SetEase(Ease.InOutSine)
            .SetDelay(duration * 0.5f);
    }

    // each sweep ends on its own colour, also when a later one started meanwhile
    sealed class ColourSweep
    {
        readonly WaterManager m_owner;
        readonly Color m_colour;
        public readonly Action complete;

        public ColourSweep(WaterManager owner, Color colour)
        {
            m_owner = owner;
            m_colour = colour;
            complete = Complete;
        }

        void Complete()
        {
            Shader.SetGlobalColor(MainColor, m_colour);
            m_owner.OnWaterColoured();
        }
    }

    /// <summary>Fades the water to the boss colour and the fog back to its colour at enable, over two seconds; the arguments are kept for callers and have no effect.</summary>
    public void ResetWaterColor(Vector3 pos, float duration)
    {
        Shader.SetGlobalFloat(ColouriseDistance, 0f);
        // an unset "MainColor" leaves the water its own colour; fading from the boss colour at no strength starts from that
        var start = Shader.GetGlobalColor(MainColor);
        if (start.a <= 0f) Shader.SetGlobalColor(MainColor, new Color(m_bossWaterColor.r, m_bossWaterColor.g, m_bossWaterColor.b, 0f));
        Tween.To(m_getMainColor, m_setMainColor, m_bossWaterColor, ResetDuration).SetEase(Ease.InOutSine);
        Tween.To(m_getFog, m_setFog, m_startFogColor, ResetDuration).SetEase(Ease.InOutSine);
    }

    public void ColoriseWaterInstant(Color color) => Shader.SetGlobalColor(MainColor, color);

    /// <summary>Lowers (or raises) this object to two units under <paramref name="pos"/>.</summary>
    public void MoveWaterVertically(Vector3 pos, float duration) =>
        transform.MoveY(pos.Y - 2f, duration).SetEase(Ease.OutQuad);

    public void OnWaterColoured() => onWaterColoured?.Invoke();

    internal static void ClearCallbacks() => onWaterColoured = null;
}
