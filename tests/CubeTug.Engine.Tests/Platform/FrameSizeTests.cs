using CubeTug.Engine.Core;
using CubeTug.Engine.Tests.UI;
using CubeTug.Engine.UI;

namespace CubeTug.Engine.Tests.Platform;

/// <summary>A frame is drawn at the size the window has when it is drawn, also when that changed after the frame was stepped.</summary>
public sealed class FrameSizeTests
{
    [Theory]
    [InlineData(720, 1280, 576, 1024)]   // stepped before the window opened, which was fitted to a smaller screen
    [InlineData(540, 960, 960, 540)]     // turned while the frame was on its way
    public void A_window_resized_between_step_and_draw_is_drawn_at_its_new_size(int stepWidth, int stepHeight, int width, int height)
    {
        var ui = new UIHarness(stepWidth, stepHeight);
        var veil = UIHarness.AddFull<Image>("Veil", ui.Root);
        var drawn = new List<UIDrawItem>();
        ui.Host.FrameRendered += _ => UIRenderer.Collect(ui.Host.World, drawn);

        Assert.True(ui.Host.StepFrame());
        ui.Platform.ScreenWidth = width;
        ui.Platform.ScreenHeight = height;
        ui.Host.FinishFrame();

        var item = Assert.Single(drawn, i => i.source == veil);
        Assert.Equal(new Rect(0f, 0f, width, height), item.rect);
    }
}
