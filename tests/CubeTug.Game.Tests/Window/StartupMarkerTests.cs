/*
 * Checks the start-up marker from two sides: through the JSON report of a headless program run,
 * and directly on a marker attached to a test host. The report test runs once with enough frames
 * to reach the menu and once with too few. The host tests compare the marker with a separately
 * written condition, and with a black canvas that hides the menu until it is switched off. In the
 * host tests the marker is attached before any frame runs, since it has to see the start-up from
 * the beginning.
 */
using System.Text.Json;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Cli;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Window;

/// <summary>The run report's start-up marker: the first frame that shows the main panel over the arena, and the time to it.</summary>
public sealed class StartupMarkerTests
{
    [Theory]
    [InlineData(30, true)]
    [InlineData(2, false)]
    public void The_report_tells_the_frame_the_menu_was_first_shown_on_or_that_it_was_not(int frames, bool shown)
    {
        using var folder = new CliTestFolder();
        string report = folder.File("r.json");
        // Runs in this process, not in a child, with the report and the data directory both inside
        // the temporary folder.
        int code = Program.Run(new[] { "--headless", "--frames", frames.ToString(), "--report", report, "--data-dir", folder.File("d") }, new StringWriter(), new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        int first = root.GetProperty("firstMenuFrame").GetInt32();
        var millis = root.GetProperty("startupMilliseconds");
        if (shown)
        {
            // Frames count from 1, which leaves 0 free to mean that the menu was not shown.
            Assert.InRange(first, 1, frames);
            // counted from the process's start: here that is the test run's, so the run so far bounds it
            double age = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Assert.InRange(millis.GetDouble(), 1.0, age);
        }
        else
        {
            Assert.Equal(0, first);
            // The property is still present when there is no time to tell; its value is JSON null,
            // so a reader must check the kind before reading a number.
            Assert.Equal(JsonValueKind.Null, millis.ValueKind);
        }
    }

    [Fact]
    public void The_marked_frame_is_the_first_with_the_main_panel_up_and_the_level_built()
    {
        using var folder = new TestDataFolder();
        using var game = new GameTestHost(folder, adjustAssets: TestLevels.EnsureSome);
        var marker = StartupMarker.Attach(game.host);
        int expected = 0;
        // States the marker's condition a second time: main panel current, loading finished, level
        // present. The test for 0 keeps the first matching frame, as later frames match too.
        game.host.FrameStepped += frame =>
        {
            if (expected == 0 && ApplicationManager.currentSceneManager?.UIManager is MainSceneUIManager { currentPanel: MainPanel }
                && GameManager.Instance is { isLoading: false, currentLevel: not null }) expected = frame;
        };
        game.Run(20);
        // Without this, a menu that never came up would leave both values at 0 and the comparison
        // below would pass for nothing.
        Assert.NotEqual(0, expected);
        Assert.Equal(expected, marker.firstMenuFrame);
    }

    [Fact]
    public void A_cover_over_the_whole_window_keeps_the_menu_from_counting_as_shown()
    {
        using var folder = new TestDataFolder();
        using var game = new GameTestHost(folder, adjustAssets: TestLevels.EnsureSome);
        var marker = StartupMarker.Attach(game.host);
        GameObject cover;
        using (World.Current.Construct())
        {
            cover = new GameObject("Cover");
            // The cover is made before the start-up frames run, so it has to outlive the scene
            // loads that happen during them.
            GameObject.DontDestroyOnLoad(cover);
            // The high sorting order puts the cover above the game's own canvases.
            cover.AddComponent<Canvas>().sortingOrder = 10_000;
            var image = new GameObject("Black", cover.transform).AddComponent<Image>();
            image.rectTransform.Stretch();
            image.color = Color.Black;
        }
        game.Run(40);
        Assert.Equal(0, marker.firstMenuFrame);
        Assert.True(marker is { menuDue: false });

        cover.SetActive(false);
        game.Run(2);
        // Forty frames ran under the cover, so frame 41 is the first without it. Two frames are
        // run and the answer is still 41, which shows that the marker keeps its first frame.
        Assert.Equal(41, marker.firstMenuFrame);
    }
}
