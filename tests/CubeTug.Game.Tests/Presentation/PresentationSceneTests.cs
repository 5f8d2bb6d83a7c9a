/*
 * Boots the whole game headless for each test, brings it to the main scene and inspects the live
 * world instead of building pieces by hand. The water tests tell the game how many levels are
 * done, load the next level, let a few frames run and then sample the drawn colour through
 * DrawnWater. The last test only reads the components on the main camera. The tests share no game:
 * xUnit builds a new instance of the class for each case, so the constructor and Dispose frame
 * every one.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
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
        // The game goes first because it was started on this folder, which must outlast it.
        m_game.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void The_main_scene_s_water_follows_the_loaded_level_and_shows_the_manager_s_colours()
    {
        var pool = World.Current.FindFirst<WaterPool>()!;
        Assert.True(pool.m_setup);
        // The pool follows the level's own transform, or the level object's when there is no
        // current level.
        Assert.Same(GameManager.Instance!.currentLevel?.transform ?? GameManager.Instance.levelObject!.transform, pool.m_currentPlayerTransform);
        // Tiles lie end to end along z, 200 units apart: 0, 200, 400 and so on.
        for (int i = 0; i < pool.m_waterElements.Length; i++)
            Assert.Equal(new Vector3(0f, 0f, 200f * i), pool.m_waterElements[i].transform.localPosition);
        var manager = World.Current.FindFirst<WaterManager>()!;
        Assert.Equal(manager.m_mainColor, Shader.GetGlobalColor(WaterManager.MainColor));
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void The_water_is_drawn_in_the_theme_s_colour_as_the_theme_changes_every_fourth_level_and_a_sweep_still_covers_it()
    {
        var themes = Game.App.ApplicationManager.assets.arenaColorsThemes;
        var tile = GameObject.Find("WaterTile0")!.GetComponent<MeshRenderer>()!.material;
        var far = new Vector3(0f, 0f, 300f);
        DrawnWater.AssertNear(themes[0].waterColor, DrawnWater.At(tile, far), "level 1");

        // With 4, 8 and 12 levels done the player stands at levels 5, 9 and 13. The count has to
        // be set before the load, and the index wraps at the number of themes: 8 done gives 8 / 4
        // = 2, modulo the length.
        for (int done = 4; done <= 12; done += 4)
        {
            Game.App.ApplicationManager.datas.totalLevelDoneCount = done;
            GameManager.Instance!.LoadNextLevel();
            m_game.Run(3);
            int theme = done / 4 % themes.Length;
            Assert.Equal(theme, GameManager.Instance.colorThemeIndex);
            DrawnWater.AssertNear(themes[theme].waterColor, DrawnWater.At(tile, far), "level " + (done + 1));
        }

        var red = new Color(0.9f, 0.1f, 0.1f);
        World.Current.FindFirst<WaterManager>()!.ColouriseWaterRough(red, Vector3.Zero, 1f);
        // The sweep starts at the origin, so that point is checked after 30 frames; the point 300
        // units away is checked only after 70 in all.
        m_game.Run(30);
        DrawnWater.AssertNear(red, DrawnWater.At(tile, Vector3.Zero), "inside the sweep");
        m_game.Run(40);
        DrawnWater.AssertNear(red, DrawnWater.At(tile, far), "after the sweep");
    }

    [Fact]
    public void The_sea_is_the_pool_s_alone_in_the_theme_s_colour_so_no_second_surface_in_its_plane_is_shaded()
    {
        var themes = Game.App.ApplicationManager.assets.arenaColorsThemes;
        var pool = World.Current.FindFirst<WaterPool>()!;
        var renderers = new List<MeshRenderer>();
        for (int done = 0; done <= 8; done += 4)
        {
            Game.App.ApplicationManager.datas.totalLevelDoneCount = done;
            GameManager.Instance!.LoadNextLevel();
            m_game.Run(3);
            var expected = themes[GameManager.Instance.colorThemeIndex].waterColor;
            renderers.Clear();
            World.Current.FindAll(renderers);
            // The equal count and the membership check below work together: an extra active
            // surface with the water shader breaks the first, a foreign one in place of a tile
            // breaks the second.
            var waters = renderers.FindAll(r => r.material.shaderName == PresentationSetup.WaterShader && r.gameObject.activeInHierarchy);
            Assert.Equal(pool.m_waterElements.Length, waters.Count);
            foreach (var water in waters)
            {
                Assert.Contains(water.gameObject, pool.m_waterElements);
                DrawnWater.AssertNear(expected, DrawnWater.At(water.material, water.transform.position), $"{water.gameObject.name} after {done} levels done");
            }
        }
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
