using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>Outlines drawn from the camera's depth over the rendered image; the fields are read every frame, so they can be tuned while the game runs.</summary>
public sealed class OutlineEffect : ImageEffect
{
    public const string ShaderName = "Hidden/OutlineDepth";

    // set in the scene
    internal Camera? m_camera;
    internal int m_width = 16;
    internal float m_depthThreshold = 1f;
    internal float m_thresholdScale = 4f;
    internal Color m_color = new(0.08f, 0.1f, 0.16f, 1f);

    protected override void Awake() => material = CreateMaterial(ShaderName);

    protected override void OnEnable()
    {
        if (m_camera is not null) m_camera.depthTextureMode |= DepthTextureMode.DepthNormals;
    }

    public override void SetParameters()
    {
        if (material is null) return;
        material.SetFloat("_Width", m_width);
        material.SetFloat("_DepthThreshold", m_depthThreshold);
        material.SetFloat("_ThresholdScale", m_thresholdScale);
        material.SetColor("_Color", m_color);
        material.SetVector("_ScreenRes", new Vector4(Screen.width, Screen.height, 0f, 0f));
        // the engine's projection already maps depth to 0..1, which is what a depth texture holds
        if (m_camera is not null && Matrix4x4.Invert(m_camera.projectionMatrix, out var clipToView))
            material.SetMatrix("_ClipToView", clipToView);
    }
}
