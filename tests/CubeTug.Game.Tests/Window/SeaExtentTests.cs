/*
 * Casts rays from the camera through points on the window's border and checks where each meets the
 * water plane. The theory boots a headless game at one of the shared window sizes, waits for the
 * menu and collects gaps there, then presses the start button and collects gaps again once the
 * match is running. Gaps reads the current world and main camera, so it describes the moment at
 * which it is called. Both screens are gathered before the one assertion, so a failure lists them
 * together.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Window;

/// <summary>At every window shape the sea reaches the window's edges: each view ray along the border meets a water tile inside the far clip.</summary>
public sealed class SeaExtentTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Takes the first WaterPool found in the world, so a scene must be loaded and hold one. Eleven
    /// steps on four sides give 44 rays, with each corner cast twice; at width 540, step 3 lies at
    /// x = 162.
    /// </summary>
    static List<string> Gaps(string when, int w, int h)
    {
        var camera = Camera.main!;
        var pools = new List<WaterPool>();
        World.Current.FindAll(pools);
        var tiles = pools[0].m_waterElements;
        var gaps = new List<string>();
        // the border in steps of a tenth: corners and edges alike
        for (int i = 0; i <= 10; i++)
        {
            foreach (var p in new[] { new Vector2(w * i / 10f, 0f), new Vector2(w * i / 10f, h), new Vector2(0f, h * i / 10f), new Vector2(w, h * i / 10f) })
            {
                var (origin, dir) = camera.ScreenPointToRay(p);
                // A level or rising ray never comes down to the plane, so its reach is infinite
                // and the far clip test below reports it. For a falling ray, an origin 10 above
                // the water with dir.Y = -0.5 gives -10 / -0.5 = 20.
                float reach = dir.Y < 0f ? (PresentationSetup.WaterLevel - origin.Y) / dir.Y : float.PositiveInfinity;
                if (reach > camera.farClipPlane) { gaps.Add($"{w}x{h} {when}: at {p} the view passes over the sea"); continue; }
                var hit = origin + dir * reach;
                bool onTile = false;
                foreach (var tile in tiles)
                {
                    var c = tile.transform.position;
                    var s = tile.transform.localScale;
                    // The scale is used as the tile's full width and depth and its rotation is
                    // ignored: a tile at X 0 with scale 10 covers -5 to 5, edges included, so
                    // neighbours that just touch leave no gap.
                    if (MathF.Abs(hit.X - c.X) <= s.X * 0.5f && MathF.Abs(hit.Z - c.Z) <= s.Z * 0.5f) onTile = true;
                }
                if (!onTile) gaps.Add($"{w}x{h} {when}: at {p} the view meets the water plane at {hit}, beyond the tiles");
            }
        }
        return gaps;
    }

    [Theory]
    [MemberData(nameof(WindowShapeLayoutTests.Sizes), MemberType = typeof(WindowShapeLayoutTests))]
    public void The_sea_fills_the_view_in_the_menu_and_in_a_match(int width, int height)
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        // The size is set before the main scene loads, so the scene comes up in the shape under
        // test.
        game.platform.ScreenWidth = width;
        game.platform.ScreenHeight = height;
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        game.Run(60);
        var gaps = Gaps("menu", width, height);

        var start = ((MainPanel)ui.currentPanel!).start.rectTransform.GetScreenRect().center;
        game.platform.PointerDown(start.X, start.Y);
        game.host.RunFrame();
        game.platform.PointerUp(start.X, start.Y);
        Assert.True(game.RunUntil(() => GameManager.Instance!.gameState == GameState.InGame, 120));
        game.Run(120);
        gaps.AddRange(Gaps("match", width, height));
        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
    }
}
