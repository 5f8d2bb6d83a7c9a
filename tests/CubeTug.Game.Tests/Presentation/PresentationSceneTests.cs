using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Presentation;

public sealed class PresentationSceneTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;

    public PresentationSceneTests()
    {
        m_game = new GameTestHost(m_folder);
        m_game.RunToMainScene();
        m_game.Run(2);
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void The_main_scene_s_water_follows_the_loaded_level_and_shows_the_manager_s_colours()
    {
        var pool = World.Current.FindFirst<WaterPool>()!;
        Assert.True(pool.m_setup);
        Assert.Same(GameManager.Instance!.currentLevel?.transform ?? GameManager.Instance.levelObject!.transform, pool.m_currentPlayerTransform);
        for (int i = 0; i < pool.m_waterElements.Length; i++)
            Assert.Equal(new Vector3(0f, 0f, 200f * i), pool.m_waterElements[i].transform.localPosition);
        var manager = World.Current.FindFirst<WaterManager>()!;
        Assert.Equal(manager.m_mainColor, Shader.GetGlobalColor(WaterManager.MainColor));
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void The_camera_carries_the_three_effects_switched_off()
    {
        var camera = Camera.main!;
        Assert.False(camera.gameObject.GetComponent<OutlineEffect>()!.enabled);
        Assert.False(camera.gameObject.GetComponent<Camera_ContrastDebug>()!.enabled);
        Assert.False(camera.gameObject.GetComponent<Camera_GrayscaleDebug>()!.enabled);
        Assert.NotNull(camera.gameObject.GetComponent<ScreenEffectsDebugKeys>());
        Assert.NotNull(GameAudio.Instance);
    }
}
