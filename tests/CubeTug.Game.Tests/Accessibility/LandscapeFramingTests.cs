/*
 * Runs the game in two landscape window sizes and projects the world through the main camera to
 * see how the arena is framed. The menu is checked first for screen parts covering the play area,
 * then the match is started and given 60 frames. The ground's projected corners must take at least
 * 80% of the window's height without leaving it, and the biggest label must reach 14 pixels. The
 * cover check is then repeated for the match.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>In a landscape window the arena is framed to the window's height and no screen lies over it.</summary>
public sealed class LandscapeFramingTests
{
    /// <summary>
    /// The corners of these four pieces bound the arena. The count assertion below fails if a piece
    /// is missing or an extra one is active.
    /// </summary>
    static readonly string[] s_ground = { "GroundPlayer", "GroundEnemy", "DockPlayer", "DockEnemy" };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_arena_fills_the_height_with_readable_labels_and_nothing_over_it(int width, int height)
    {
        // Display settings are static, so state left by another test is dropped before the host
        // opens its window.
        DisplaySettings.ResetState();
        using var folder = new TestDataFolder();
        using var game = new GameTestHost(folder, adjustAssets: TestLevels.EnsureSome, width: width, height: height);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        game.Run(10);
        AssertArenaClear("menu");

        ui.OpenPanel<GamePanel>(true, false);
        GameManager.Instance!.StartGame();
        game.Run(60);
        var camera = Camera.main!;
        float top = float.MaxValue, bottom = float.MinValue;
        var renderers = new List<MeshRenderer>();
        World.Current.FindAll(renderers);
        var ground = renderers.Where(r => r.isActiveAndEnabled && s_ground.Contains(r.gameObject.name)).ToList();
        Assert.Equal(s_ground.Length, ground.Count);
        foreach (var renderer in ground)
        {
            var t = renderer.transform;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose a corner of a unit cube: c = 5 is binary 101 and
                // gives (0.5, -0.5, 0.5). Only position and local scale are applied, so the pieces
                // must be unrotated and have no scaled parent.
                var corner = t.position + new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f) * t.localScale;
                // Screen Y grows downwards, so the smallest value is the arena's top edge.
                float y = camera.WorldToScreenPoint(corner).Y;
                top = MathF.Min(top, y);
                bottom = MathF.Max(bottom, y);
            }
        }
        float share = (bottom - top) / height;
        Assert.True(share >= 0.8f, $"the arena takes {share:P0} of the window's height");
        Assert.True(top >= 0f && bottom <= height, $"the arena runs off the window ({top:0}..{bottom:0} of {height})");

        var labels = new List<TextMesh>();
        World.Current.FindAll(labels);
        var ahead = camera.transform.forward;
        // Depth along the view divided by character size ranks labels by drawn height, the
        // smallest quotient being the tallest. Depth 20 at size 0.5 gives 40, while depth 30 at
        // size 1 gives 30 and is drawn larger.
        float nearest = labels.Where(l => l.isActiveAndEnabled && l.text.Length > 0)
            .Min(l => Vector3.Dot(l.transform.position - camera.transform.position, ahead) / l.characterSize);
        // PI / 360 turns degrees into radians and halves the angle. A 60 degree view 720 pixels
        // high gives about 623 pixels, so a quotient of 40 means a label about 15.6 pixels tall.
        float focal = height / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        float labelPixels = focal / nearest;
        Assert.True(labelPixels >= 14f, $"the nearest figure's label is {labelPixels:0.0} px tall");
        AssertArenaClear("match");
    }

    // the play area between the borders, sampled, and both cannons: no drawn screen part but a full-window veil lies over them
    static void AssertArenaClear(string when)
    {
        var camera = Camera.main!;
        var level = GameManager.Instance!.currentLevel!;
        var points = new List<Vector3> { level.m_playerCanon.transform.position + Vector3.UnitY, level.m_enemyCanon.transform.position + Vector3.UnitY };
        // One border's X serves as half the width, which takes the arena as centred on X = 0. The
        // loops then add 5 by 9 points, with Z from -20 to 20 in steps of 5.
        float w = level.m_limitEnemyBotRight.position.X;
        for (int i = 0; i <= 4; i++)
            for (int j = 0; j <= 8; j++)
                points.Add(new Vector3(-w + 2f * w * i / 4f, 0f, -20f + 40f * j / 8f));
        var items = new List<UIDrawItem>();
        UIRenderer.Collect(World.Current, items);
        foreach (var item in items)
        {
            var r = item.rect;
            // Nearly transparent items hide nothing, and one reaching all four window edges within
            // half a pixel counts as a veil.
            if (item.color.a <= 0.01f || (r.xMin <= 0.5f && r.yMin <= 0.5f && r.xMax >= Screen.width - 0.5f && r.yMax >= Screen.height - 0.5f)) continue;
            foreach (var p in points)
            {
                var s = camera.WorldToScreenPoint(p);
                Assert.False(s.X >= r.xMin && s.X <= r.xMax && s.Y >= r.yMin && s.Y <= r.yMax,
                    $"in the {when}, {item.source.gameObject.name} covers the arena at {p}");
            }
        }
    }
}
