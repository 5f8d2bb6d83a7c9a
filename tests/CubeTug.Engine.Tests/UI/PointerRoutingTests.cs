/*
 * Checks how presses, moves and releases become clicks and drags, and which component receives
 * them. The harness queues pointer input on a headless platform and runs frames, in which the
 * event system hits the canvas and calls handlers. Tests watch the outcome through a click
 * counter, a button's visual state or a recorder that lists the events it got. The control under
 * the press stays the owner until the release, which is the rule behind the click and drag cases.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.UI;

namespace CubeTug.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    static (ButtonControl button, Func<int> clicks) AddButton(Transform parent, string name, Vector2 position)
    {
        var image = UIHarness.Add<Image>(name, parent, Centre, Centre, position, new Vector2(100f, 100f));
        var button = image.gameObject.AddComponent<ButtonControl>();
        // Both lambdas capture this one variable, so the returned function reads the live count,
        // not a copy from creation time.
        int n = 0;
        button.clicked += () => n++;
        return (button, () => n);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]  // a fade group above turns interaction off
    public void A_tap_clicks_only_an_interactable_button(bool buttonInteractable, bool groupInteractable, int expected)
    {
        var ui = new UIHarness();
        var group = new GameObject("Group", ui.Root).AddComponent<FadeGroup>();
        group.interactable = groupInteractable;
        var (button, clicks) = AddButton(group.transform, "Button", Vector2.Zero);
        button.interactable = buttonInteractable;
        var under = UIHarness.AddFull<Image>("Under", ui.Root).gameObject.AddComponent<PointerRecorder>();
        // Created last, the recorder would lie over the button and take the tap itself, so it is
        // moved to the back.
        under.transform.SetAsFirstSibling();

        ui.Tap(270f, 480f);

        Assert.Equal(expected, clicks());
        Assert.Equal(expected == 1 ? ButtonVisualState.Normal : ButtonVisualState.Disabled, button.visualState);
        Assert.Empty(under.Events); // a non-interactable button still covers what lies under it
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_click()
    {
        var ui = new UIHarness();
        var (_, clicks) = AddButton(ui.Root, "Button", Vector2.Zero);
        // Both events are queued before a frame runs, so the press must not be lost when the
        // release arrives with it.
        ui.Platform.PointerDown(270f, 480f);
        ui.Platform.PointerUp(270f, 480f);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_control()
    {
        var ui = new UIHarness();
        var (a, clicksA) = AddButton(ui.Root, "A", new Vector2(-150f, 0f));   // screen x 70..170
        var (_, clicksB) = AddButton(ui.Root, "B", new Vector2(150f, 0f));    // screen x 370..470

        ui.Down(120f, 480f);
        Assert.True(a.isPressed);
        Assert.Equal(ButtonVisualState.Pressed, a.visualState);
        // The release goes to the pressed button A, which drops its pressed state, but neither
        // button gets a click.
        ui.Up(420f, 480f);  // released over the other button
        Assert.False(a.isPressed);
        ui.Down(120f, 480f);
        ui.Up(270f, 480f);  // released over nothing
        Assert.Equal(0, clicksA());
        Assert.Equal(0, clicksB());

        ui.Down(120f, 480f);
        // Leaving the button does not cancel the press; what counts is where the pointer is at the
        // release.
        ui.Move(270f, 480f);  // leaves and comes back
        ui.Move(130f, 470f);
        ui.Up(130f, 470f);
        Assert.Equal(1, clicksA());
        Assert.Equal(0, clicksB());
    }

    [Fact]
    public void The_pressed_drag_area_keeps_the_drag_and_the_release_when_the_pointer_crosses_a_button()
    {
        var ui = new UIHarness();
        var area = UIHarness.AddFull<Image>("SlideArea", ui.Root);
        // Fully transparent, yet it still catches the pointer.
        area.color = new Math.Color(0f, 0f, 0f, 0f);
        var recorder = area.gameObject.AddComponent<PointerRecorder>();
        var (button, clicks) = AddButton(ui.Root, "Button", new Vector2(0f, 300f)); // screen y 130..230
        var buttonRecorder = button.gameObject.AddComponent<PointerRecorder>();

        ui.Down(270f, 700f);
        ui.Host.RunFrame();   // held still: no drag
        ui.Move(270f, 600f);
        ui.Move(280f, 180f);  // now over the button
        ui.Up(290f, 170f);

        // The first move gives both begin and a drag. The release happens at a new position, which
        // adds a third drag before up. No click follows a drag.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "up", "end" }, recorder.Events);
        // The deltas (0, -100), (10, -420) and (10, -10) add up to the whole way from press to
        // release.
        Assert.Equal(new Vector2(20f, -530f), recorder.DragSum);
        Assert.Equal(new Vector2(270f, 700f), recorder.LastPressPosition);
        Assert.Empty(buttonRecorder.Events);
        Assert.Equal(0, clicks());
        Assert.False(button.isPressed);
    }

    [Fact]
    public void Events_reach_the_nearest_handler_above_the_hit_and_a_throwing_handler_does_not_stop_routing()
    {
        var ui = new UIHarness();
        var (button, clicks) = AddButton(ui.Root, "Button", Vector2.Zero);
        var label = UIHarness.AddFull<Text>("Label", button.transform);
        label.raycastTarget = true;
        label.text = "Go";
        // Added after the counting listener, so the count has already gone up when this one
        // throws.
        button.clicked += () => throw new InvalidOperationException("listener failure");
        int errors = Diagnostics.Log.ErrorCount;

        ui.Tap(270f, 480f);   // hits the label, bubbles to the button
        // The second tap shows that the exception left the press state and the routing usable.
        ui.Tap(270f, 480f);

        Assert.Equal(2, clicks());
        Assert.True(Diagnostics.Log.ErrorCount > errors);
    }
}
