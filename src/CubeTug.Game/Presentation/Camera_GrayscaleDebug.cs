using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>A grey-scale view for checking the picture's values; the debug factor turns it into two tones split at the threshold.</summary>
public sealed class Camera_GrayscaleDebug : ImageEffect
{
    public const string ShaderName = "Hidden/GrayscaleDebugger";

    // set in the scene
    internal float m_threshold = 0.5f;
    internal float m_debug;

    protected override void Awake() => material = CreateMaterial(ShaderName);

    public override void SetParameters()
    {
        if (material is null) return;
        // the shader's spelling
        material.SetFloat("_Treshold", m_threshold);
        material.SetFloat("_Debug", m_debug);
    }
}
