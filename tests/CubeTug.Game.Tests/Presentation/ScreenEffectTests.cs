/*
 * Checks that the outline, contrast and greyscale effects hand their fields to their materials
 * under the names the shaders use, and that the debug keys switch them on and off. Nothing is
 * drawn: the tests call OnRenderImage themselves and read the values back from the material it
 * returns. The headless screen of 540 by 960 is what _ScreenRes is compared with. For the keys,
 * frames are run and ImageEffect.Collect tells which effects are enabled.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Tests.Presentation;

public sealed class ScreenEffectTests : IDisposable
{
    readonly HeadlessPlatform m_platform = new(540, 960);
    readonly GameHost m_host;

    public ScreenEffectTests()
    {
        World.Reset();
        // the window backend registers these; a test stands in for it
        Shader.Register(OutlineEffect.ShaderName);
        Shader.Register(Camera_ContrastDebug.ShaderName);
        Shader.Register(Camera_GrayscaleDebug.ShaderName);
        m_host = new GameHost(m_platform);
    }

    public void Dispose() => m_host.Shutdown();

    [Fact]
    public void The_outline_pushes_its_fields_and_the_camera_s_inverse_projection_and_asks_for_depth_and_normals()
    {
        OutlineEffect outline;
        Camera camera;
        using (World.Current.Construct())
        {
            var go = new GameObject("Camera");
            camera = go.AddComponent<Camera>();
            camera.depthTextureMode = DepthTextureMode.Depth;
            outline = go.AddComponent<OutlineEffect>();
            outline.m_camera = camera;
            outline.m_color = new Color(1f, 0f, 0f, 1f);
        }
        // Depth was set by the test and DepthNormals is added by the outline, which must keep the
        // flags already there. No frame has run, so the flag is in place by the close of the
        // scope.
        Assert.Equal(DepthTextureMode.Depth | DepthTextureMode.DepthNormals, camera.depthTextureMode);

        var m = outline.OnRenderImage();
        Assert.Same(outline.material, m);
        Assert.Equal(OutlineEffect.ShaderName, m!.shaderName);
        // The test sets only the camera and the colour, so 16, 1 and 4 are the outline's own
        // default values.
        Assert.Equal(16f, m.GetFloat("_Width"));
        Assert.Equal(1f, m.GetFloat("_DepthThreshold"));
        Assert.Equal(4f, m.GetFloat("_ThresholdScale"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), m.GetColor("_Color"));
        Assert.Equal(new Vector4(540f, 960f, 0f, 0f), m.GetVector("_ScreenRes"));
        Assert.True(m.HasProperty("_ClipToView"));
        // the inverse takes a point at the far plane back to its view depth
        var view = Vector4.Transform(new Vector4(0f, 0f, 1f, 1f), m.GetMatrix("_ClipToView"));
        // Undoing a perspective projection gives homogeneous coordinates, so the depth is Z
        // divided by W, not Z alone. The comparison is to one decimal place, which leaves room for
        // float rounding.
        Assert.Equal(camera.farClipPlane, view.Z / view.W, 1);
    }

    [Fact]
    public void An_outline_without_a_camera_pushes_no_clip_to_view_and_leaves_depth_modes_alone()
    {
        OutlineEffect outline;
        Camera other;
        using (World.Current.Construct())
        {
            // This camera is never given to the outline. It is there to show that the effect does
            // not go looking for one: its depth mode has to stay None.
            other = new GameObject("Other").AddComponent<Camera>();
            outline = new GameObject("Effect").AddComponent<OutlineEffect>();
        }
        var m = outline.OnRenderImage()!;
        Assert.Equal(16f, m.GetFloat("_Width"));
        Assert.True(m.HasProperty("_ScreenRes"));
        Assert.False(m.HasProperty("_ClipToView"));
        Assert.Equal(DepthTextureMode.None, other.depthTextureMode);
    }

    [Fact]
    public void The_debug_views_push_their_parameters_by_the_shader_s_names_and_follow_a_resize()
    {
        Camera_ContrastDebug contrast;
        Camera_GrayscaleDebug grey;
        using (World.Current.Construct())
        {
            var go = new GameObject("Camera");
            contrast = go.AddComponent<Camera_ContrastDebug>();
            contrast.m_width = 3;
            contrast.m_threshold = 2.5f;
            grey = go.AddComponent<Camera_GrayscaleDebug>();
            grey.m_threshold = 0.4f;
            grey.m_debug = 1f;
        }
        var c = contrast.OnRenderImage()!;
        Assert.Equal(3f, c.GetFloat("_Width"));
        Assert.Equal(2.5f, c.GetFloat("_Threshold"));
        Assert.True(c.HasProperty("_Color"));
        var g = grey.OnRenderImage()!;
        // The greyscale effect pushes _Treshold and the contrast effect _Threshold. A property is
        // found by its exact name, so changing a letter on one side alone would leave the shader
        // without its value.
        Assert.Equal(0.4f, g.GetFloat("_Treshold"));
        Assert.False(g.HasProperty("_Threshold"));
        Assert.Equal(1f, g.GetFloat("_Debug"));

        m_platform.ScreenWidth = 800;
        m_platform.ScreenHeight = 600;
        // A frame is run after the resize, and the next OnRenderImage has to push the new size
        // instead of the one from the first call.
        m_host.RunFrame();
        Assert.Equal(new Vector4(800f, 600f, 0f, 0f), contrast.OnRenderImage()!.GetVector("_ScreenRes"));
    }

    [Fact]
    public void The_debug_keys_switch_each_effect_while_running_and_the_platform_sees_only_enabled_ones()
    {
        Camera camera;
        OutlineEffect outline;
        Camera_GrayscaleDebug grey;
        using (World.Current.Construct())
        {
            var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
            camera = go.AddComponent<Camera>();
            outline = go.AddComponent<OutlineEffect>();
            // All three effects start disabled, so the first Collect finds none and whatever turns
            // up later was switched on by a key.
            outline.enabled = false;
            go.AddComponent<Camera_ContrastDebug>().enabled = false;
            grey = go.AddComponent<Camera_GrayscaleDebug>();
            grey.enabled = false;
            go.AddComponent<ScreenEffectsDebugKeys>();
        }
        m_host.RunFrame();
        var found = new List<ImageEffect>();
        ImageEffect.Collect(camera, found);
        Assert.Empty(found);

        Press(ScreenEffectsDebugKeys.OutlineKey);
        Press(ScreenEffectsDebugKeys.GrayscaleKey);
        ImageEffect.Collect(camera, found);
        // The contrast effect is absent because its key was not pressed: each key acts on its own
        // effect.
        Assert.Equal(new ImageEffect[] { outline, grey }, found);

        Press(ScreenEffectsDebugKeys.OutlineKey);
        ImageEffect.Collect(camera, found);
        // The same list is passed each time, yet the outline is gone from it, so Collect replaces
        // the contents instead of adding to them.
        Assert.Equal(new ImageEffect[] { grey }, found);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. The second frame is needed because
    /// the outline key is pressed twice in a test: without a release seen in between, the second
    /// would not count as a new press.
    /// </summary>
    void Press(KeyCode key)
    {
        m_platform.KeyDown(key);
        m_host.RunFrame();
        m_platform.KeyUp(key);
        m_host.RunFrame();
    }
}
