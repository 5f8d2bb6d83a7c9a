/*
 * Tests how touches and held keys become the movement that InputManager publishes through its
 * static members. Each test builds a Rig: a fresh world, a headless platform of a chosen size, a
 * host and one input manager. The Rig's pointer methods post an event and run a frame at once, so
 * the values read afterwards belong to that frame alone. Drags and the W key show up in moveDelta,
 * while the horizontal arrow shows up in columnStep.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Game.Input;

namespace CubeTug.Game.Tests.Input;

public sealed class SlideAreaTests
{
    sealed class Rig
    {
        public readonly HeadlessPlatform Platform;
        public readonly GameHost Host;
        public readonly InputManager Manager;

        public Rig(int width = 540, int height = 960, bool horizontalOnly = false)
        {
            // The current world is static and would carry over from an earlier test, so it is
            // reset before the host is built.
            World.Reset();
            Platform = new HeadlessPlatform(width, height);
            Host = new GameHost(Platform);
            Manager = InputManager.Create(horizontalOnly: horizontalOnly);
            // One frame runs before a test sends any input to the new manager.
            Host.RunFrame();
        }

        public SlideArea Area => Manager.m_slideArea!;
        public void Down(float x, float y) { Platform.PointerDown(x, y); Host.RunFrame(); }
        public void Move(float x, float y) { Platform.PointerMove(x, y); Host.RunFrame(); }
        public void Up(float x, float y) { Platform.PointerUp(x, y); Host.RunFrame(); }
        public void Frame() => Host.RunFrame();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    public void A_full_height_drag_upward_moves_twice_the_orthographic_size_whatever_the_screen(int w, int h)
    {
        var rig = new Rig(w, h);
        // Half a pixel inside the bottom edge. Screen Y grows downward, so the drag goes towards
        // smaller Y and yields a positive movement.
        rig.Down(w / 2f, h - 0.5f);
        float sum = 0f;
        for (int i = 1; i <= 10; i++)
        {
            rig.Move(w / 2f, h - 0.5f - h * i / 10f);
            sum += InputManager.moveDelta.Y;
            Assert.Equal(0f, InputManager.moveDelta.X, 4);
        }
        // Each of the ten moves covers a tenth of the height, so they add up to one full height at
        // all three sizes.
        Assert.Equal(2f * SlideArea.DefaultOrthographicSize, sum, 3);
    }

    [Fact]
    public void A_frame_without_drag_events_yields_no_movement_while_the_finger_stays_down()
    {
        var rig = new Rig();
        rig.Down(100f, 500f);
        Assert.True(InputManager.isMoving);
        rig.Move(154f, 500f);
        // Sideways drags are scaled by the height as well, not by the width: 54 / 960 * 2 = 0.1125
        // of the orthographic size.
        Assert.Equal(54f / 960f * 2f * SlideArea.DefaultOrthographicSize, InputManager.moveDelta.X, 4);
        rig.Frame();
        // Movement is per frame, not per touch: without a new event it drops to zero, although the
        // finger still counts as moving.
        Assert.Equal(Vector2.Zero, InputManager.moveDelta);
        Assert.True(InputManager.isMoving);
        Assert.True(InputManager.isTouching);
        rig.Up(154f, 500f);
        Assert.False(InputManager.isMoving);
        Assert.Equal(Vector2.Zero, rig.Area.touchPosRatio);
    }

    [Fact]
    public void With_horizontal_only_a_vertical_drag_moves_nothing()
    {
        var rig = new Rig(horizontalOnly: true);
        rig.Down(270f, 800f);
        rig.Move(270f, 300f);
        Assert.Equal(Vector2.Zero, InputManager.moveDelta);
        Assert.False(rig.Area.moved);
    }

    [Fact]
    public void A_release_without_a_press_leaves_the_count_at_zero()
    {
        var rig = new Rig();
        // The handler is called directly, since no press came before it. Counting each release
        // down would leave -2.
        rig.Area.OnPointerUp(new Engine.UI.PointerEventData());
        rig.Area.OnPointerUp(new Engine.UI.PointerEventData());
        Assert.Equal(0, rig.Area.touchCount);
        Assert.False(InputManager.isMoving);
    }

    [Fact]
    public void Holding_the_horizontal_key_steps_a_column_at_once_then_again_after_a_pause_at_a_steady_pace()
    {
        var rig = new Rig();
        rig.Platform.KeyDown(KeyCode.RightArrow);
        var steps = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            rig.Frame();
            // A held arrow doesn't slide the aim: its effect comes as whole columns in columnStep,
            // and moveDelta.X stays zero throughout.
            Assert.Equal(0f, InputManager.moveDelta.X);
            steps.Add(InputManager.columnStep);
        }
        Assert.Equal(1, steps[0]);
        // nothing more until the repeat delay, then one a repeat period
        Assert.All(steps.GetRange(1, (int)(SlideArea.ColumnRepeatDelay * 60f) - 2), s => Assert.Equal(0, s));
        // The total includes the first immediate step. The range leaves room for a repeat falling
        // a frame to either side within the sixty frames.
        Assert.InRange(steps.Sum(), 7, 9);
        rig.Platform.KeyUp(KeyCode.RightArrow);
        rig.Frame();
        Assert.Equal(Vector2.Zero, InputManager.moveDelta);
    }

    [Fact]
    public void A_held_key_overrides_a_drag_and_the_sensitivity_scales_the_movement()
    {
        var rig = new Rig();
        InputManager.sensitivity = 3f;
        rig.Down(100f, 500f);
        rig.Platform.KeyDown(KeyCode.W);
        // The drag goes 200 pixels right in a frame where W is already down, so a zero X shows
        // that the key replaced the drag and was not added to it.
        rig.Move(300f, 500f);
        Assert.Equal(0f, InputManager.moveDelta.X, 5);
        // A held key moves 2 units a second, times the sensitivity: 3 * 2 / 60 = 0.1 in one frame.
        Assert.Equal(3f * 2f / 60f, InputManager.moveDelta.Y, 4);
    }

    [Fact]
    public void A_second_input_manager_removes_itself()
    {
        var rig = new Rig();
        var second = new GameObject("Second").AddComponent<InputManager>();
        // The extra manager is gone after this frame, and the first one is still the singleton.
        rig.Frame();
        Assert.Same(rig.Manager, InputManager.singleton);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void The_touch_ratio_follows_the_press_point_from_the_area_centre()
    {
        var rig = new Rig();
        // From the centre (270, 480): (405 - 270) / 270 = 0.5 across and (480 - 240) / 480 = 0.5
        // up. The ratio is measured against half the area, and up is positive.
        rig.Down(405f, 240f);   // a quarter right of and above the centre
        Assert.Equal(new Vector2(0.5f, 0.5f), InputManager.touchPosRatio);
    }
}
