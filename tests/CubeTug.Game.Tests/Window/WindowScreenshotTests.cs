namespace CubeTug.Game.Tests.Window;

/// <summary>
/// The game in a real window at each window shape, each in a window host process of its own: the menu, a match
/// and the win popup are whole on the draw list as the window's own font measures it, and on a screenshot the
/// picture has the window's size and the sea, not the bare background, fills the top corners. A shape larger
/// than the screen is checked at the size it was fitted to. The PNGs stay in the test output's window-shots
/// folder for a person to look at.
/// </summary>
public sealed class WindowScreenshotTests
{
    /// <summary>
    /// File names carry screen and size, as in menu-540x960.png, so the passes do not overwrite one
    /// another.
    /// </summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "window-shots");

    [WindowTheory]
    [MemberData(nameof(WindowShapeLayoutTests.Sizes), MemberType = typeof(WindowShapeLayoutTests))]
    public void Every_window_shape_shows_the_screens_whole_with_the_sea_to_the_corners(int width, int height)
    {
        string folder = Path.Combine(ShotFolder, $"{width}x{height}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var (code, _, error) = WindowHost.Start(TimeSpan.FromMinutes(3), "shots", width.ToString(), height.ToString(), folder);
        Assert.True(code == 0, WindowHost.Failure("shots", code, error));

        var lines = File.ReadAllLines(Path.Combine(folder, WindowShots.DumpFile));
        var size = lines[0].Split(' ');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        var screen = WindowHost.Screen();
        if (width <= screen.width && height <= screen.height) Assert.Equal((width, height), (w, h));
        else
        {
            // the largest of that shape that fits: one side meets the screen's, the shape is kept to a pixel
            Assert.True(w <= screen.width && h <= screen.height && (w == screen.width || h == screen.height), $"{w}x{h} on a {screen.width}x{screen.height} screen");
            Assert.InRange(w * height - h * width, -Math.Max(width, height), Math.Max(width, height));
        }
        Assert.True(lines.Length == 1, string.Join("\n", lines[1..]));
    }
}
