using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>A contrast view for checking the picture: neighbours that stand apart by the threshold are marked in the colour.</summary>
public sealed class Camera_ContrastDebug : ImageEffect
{
    public const string ShaderName = "Hidden/ContrastDebugger";

    // set in the scene
    internal float m_threshold = 1.5f;
    internal int m_width = 2;
    internal Color m_color = new(1f, 0.2f, 0.6f, 1f);

    protected override void Awake() => material = CreateMaterial(ShaderName);

    public override void SetParameters()
    {
        if (material is null) return;
        material.SetFloat("_Width", m_width);
        material.SetFloat("_Threshold", m_threshold);
        material.SetVector("_ScreenRes", new Vector4(Screen.width, Screen.height, 0f, 0f));
        material.SetColor("_Color", m_color);
    }
}
