using CubeTug.Engine.Raylib;

namespace CubeTug.Engine.Tests.Platform;

public sealed class MonitorFitTests
{
    [Theory]
    // kept on a wider screen: 50 px over the right edge of a 1280-wide one comes back whole
    [InlineData(690, 100, 640, 720, 0, 0, 1280, 1024, 640, 100)]
    // wholly on the monitor already: stays
    [InlineData(200, 50, 540, 960, 0, 0, 1920, 1080, 200, 50)]
    // past the bottom and the left
    [InlineData(-30, 400, 540, 960, 0, 0, 1920, 1080, 0, 120)]
    // a second monitor to the right
    [InlineData(3500, 10, 800, 600, 1920, 0, 1920, 1080, 3040, 10)]
    // larger than the monitor: its top-left corner
    [InlineData(300, 300, 2000, 1200, 0, 0, 1920, 1080, 0, 0)]
    public void The_whole_window_is_kept_on_the_monitor(int x, int y, int w, int h, int mx, int my, int mw, int mh, int ex, int ey)
    {
        Assert.Equal((ex, ey), MonitorFit.Inside(x, y, w, h, new WindowBounds(mx, my, mw, mh)));
    }
}
