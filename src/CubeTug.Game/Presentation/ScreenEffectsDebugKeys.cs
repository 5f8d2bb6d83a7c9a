/*
 * Looks up three effect components on its own object once at start, then polls four keys each
 * frame; a key whose component was not found does nothing.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Input;
using EngineInput = CubeTug.Engine.Input.Input;

namespace CubeTug.Game.Presentation;

/// <summary>Debug keys on the camera object: F5 the outline, F6 the contrast view, F7 the grey-scale view, F8 the grey-scale two-tone factor.</summary>
public sealed class ScreenEffectsDebugKeys : Behaviour
{
    public const KeyCode OutlineKey = KeyCode.F5;
    public const KeyCode ContrastKey = KeyCode.F6;
    public const KeyCode GrayscaleKey = KeyCode.F7;
    public const KeyCode GrayscaleSplitKey = KeyCode.F8;

    OutlineEffect? m_outline;
    Camera_ContrastDebug? m_contrast;
    Camera_GrayscaleDebug? m_grayscale;

    protected override void Start()
    {
        // Fetched only here, so an effect added to the object later stays unknown to the keys.
        m_outline = GetComponent<OutlineEffect>();
        m_contrast = GetComponent<Camera_ContrastDebug>();
        m_grayscale = GetComponent<Camera_GrayscaleDebug>();
    }

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(OutlineKey)) Toggle(m_outline, "Outline");
        if (EngineInput.GetKeyDown(ContrastKey)) Toggle(m_contrast, "Contrast view");
        if (EngineInput.GetKeyDown(GrayscaleKey)) Toggle(m_grayscale, "Grey-scale view");
        // Snaps the factor to an end: 0.8 becomes 0, while 0.3 and exactly 0.5 become 1. The
        // view's enabled state is left alone.
        if (EngineInput.GetKeyDown(GrayscaleSplitKey) && m_grayscale is not null)
            m_grayscale.m_debug = m_grayscale.m_debug > 0.5f ? 0f : 1f;
    }

    static void Toggle(Behaviour? effect, string label)
    {
        if (effect is null) return;
        effect.enabled = !effect.enabled;
        // Read after the flip, so the trace names the new state.
        Log.Trace(effect.enabled ? label + " on" : label + " off");
    }
}
