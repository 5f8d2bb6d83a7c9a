/*
 * Checks the pad's buttons and stick in InputState, and how EngineInput.GetAxisRaw combines them
 * with the keys, without starting a game. The first two tests ask the InputState directly, with
 * BeginFrame marking the step to the next frame. The axis tests must call Apply first, because
 * GetAxisRaw reads the static EngineInput.state, which stays set after the test.
 */
using System.Numerics;
using CubeTug.Engine.Input;
using EngineInput = CubeTug.Engine.Input.Input;

namespace CubeTug.Game.Tests.Input;

public sealed class GamepadStateTests
{
    [Fact]
    public void Buttons_of_a_pad_that_is_not_plugged_in_hold_nothing()
    {
        var s = new InputState();
        s.GamepadPress(GamepadButton.South);
        Assert.False(s.IsGamepadHeld(GamepadButton.South));
        Assert.False(s.IsGamepadDown(GamepadButton.South));
    }

    [Fact]
    public void A_press_is_down_for_one_frame_and_held_until_let_go_and_pulling_the_pad_lets_everything_go()
    {
        var s = new InputState();
        s.SetGamepadConnected(true);
        s.GamepadPress(GamepadButton.South);
        s.GamepadPress(GamepadButton.DpadLeft);
        s.leftStick = new Vector2(0.8f, 0f);
        Assert.True(s.IsGamepadDown(GamepadButton.South));
        s.BeginFrame();
        // Pressing a button that is already held is not a new press, so down stays false.
        s.GamepadPress(GamepadButton.South);
        Assert.False(s.IsGamepadDown(GamepadButton.South));
        Assert.True(s.IsGamepadHeld(GamepadButton.South));

        s.BeginFrame();
        // Unplugging counts as letting go: the two held buttons report up until the next
        // BeginFrame, while East, which was not held, does not.
        s.SetGamepadConnected(false);
        Assert.False(s.gamepadConnected);
        Assert.True(s.IsGamepadUp(GamepadButton.South));
        Assert.True(s.IsGamepadUp(GamepadButton.DpadLeft));
        Assert.False(s.IsGamepadHeld(GamepadButton.South));
        Assert.False(s.IsGamepadUp(GamepadButton.East));
        Assert.Equal(Vector2.Zero, s.leftStick);
        s.BeginFrame();
        Assert.False(s.IsGamepadUp(GamepadButton.South));
    }

    // stick travel inside the dead zone is a centred stick; beyond it the rest is rescaled to 0..1
    [Theory]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(-0.25f, 0f, 0f)]
    [InlineData(0.625f, 0f, 0.5f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(1.4f, 0f, 1f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void The_stick_feeds_the_horizontal_axis_past_its_dead_zone(float stickX, float stickY, float expected)
    {
        // The expected values fit a dead zone of 0.25: 0.625 gives (0.625 - 0.25) / 0.75 = 0.5. A
        // reading of 1.4 is limited to 1, and NaN counts as centred.
        var s = new InputState();
        s.SetGamepadConnected(true);
        s.leftStick = new Vector2(stickX, stickY);
        Apply(s);
        Assert.Equal(expected, EngineInput.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void Keys_and_the_d_pad_give_whole_steps_and_win_over_the_stick()
    {
        var s = new InputState();
        s.SetGamepadConnected(true);
        s.leftStick = new Vector2(0.9f, 0.9f);
        s.GamepadPress(GamepadButton.DpadLeft);
        s.Press(KeyCode.S);
        Apply(s);
        Assert.Equal(-1f, EngineInput.GetAxisRaw("Horizontal"));
        Assert.Equal(-1f, EngineInput.GetAxisRaw("Vertical"));
        s.GamepadRelease(GamepadButton.DpadLeft);
        s.Release(KeyCode.S);
        s.GamepadPress(GamepadButton.DpadUp);
        // With the D-pad released the stick counts again: 0.9 gives about 0.87. No second Apply is
        // needed, as the installed state is the same object.
        Assert.True(EngineInput.GetAxisRaw("Horizontal") > 0.8f);
        Assert.Equal(1f, EngineInput.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// Reflection can set the property even where its setter is not public.
    /// </summary>
    static void Apply(InputState s) => typeof(EngineInput).GetProperty(nameof(EngineInput.state))!.SetValue(null, s);
}
