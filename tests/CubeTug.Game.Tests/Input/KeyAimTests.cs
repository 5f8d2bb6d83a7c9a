/*
 * Aims and shoots in a running match with keys, pad and finger, and checks the aim lines, the
 * target position and which figures are in flight. StartMatch opens the match's panel and starts
 * play; Hold then moves the aim, and Shoot presses and releases one of the shot buttons. The key
 * aim outlives the key that moved it, so the tests look at isKeyAiming and AimShown to see when it
 * ends: by a shot, by a finger or by a new match.
 */
using CubeTug.Engine.Input;
using CubeTug.Game.App;
using CubeTug.Game.Match;
using CubeTug.Game.Tests.Match;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Input;

/// <summary>Aiming and shooting with the keys and the gamepad in a real match, on the match's own screen.</summary>
public sealed class KeyAimTests : IDisposable
{
    readonly AimingRig m_rig = new();
    Level level => m_rig.Level;
    Engine.Platform.HeadlessPlatform platform => m_rig.Game.platform;

    public void Dispose() => m_rig.Dispose();

    void StartMatch(bool waitForCannon = true)
    {
        // The game panel is opened before play starts because the menu would otherwise stay over
        // the arena and keep the keys from aiming.
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        ui.OpenPanel<GamePanel>(true, false);
        m_rig.Start();
        if (waitForCannon) Assert.True(m_rig.RunUntil(() => level.canShotWithCanon));
    }

    void Hold(KeyCode k, int frames)
    {
        // The key is down for the given number of frames, and one more frame lets the game see the
        // release.
        platform.KeyDown(k);
        m_rig.Frames(frames);
        platform.KeyUp(k);
        m_rig.Frame();
    }

    void Shoot(string how)
    {
        switch (how)
        {
            case "Return": platform.KeyDown(KeyCode.Return); break;
            case "KeypadEnter": platform.KeyDown(KeyCode.KeypadEnter); break;
            // Any other name means the pad's South button. The pad is connected here first, since
            // an unconnected one is not read.
            default: platform.GamepadConnect(true); platform.GamepadDown(GamepadButton.South); break;
        }
        m_rig.Frame();
        // All three are lifted whichever one was pressed, so no button stays down for the steps
        // that follow.
        platform.KeyUp(KeyCode.Return);
        platform.KeyUp(KeyCode.KeypadEnter);
        platform.GamepadUp(GamepadButton.South);
        m_rig.Frame();
    }

    /// <summary>
    /// The aim is drawn with two lines that are switched in different ways, one by its enabled flag
    /// and the other by its object's active state. Both must be on.
    /// </summary>
    bool AimShown => level.m_lineRenderer.enabled && level.m_TargetLineRenderer.gameObject.activeSelf;

    [Theory]
    [InlineData("Return")]
    [InlineData("KeypadEnter")]
    [InlineData("South")]
    public void An_aim_key_shows_the_aim_which_stays_when_let_go_and_the_shot_button_fires_it(string how)
    {
        StartMatch();
        // The head of the waiting line is the figure in the cannon. It is kept now because the
        // shot takes it out of that list.
        var loaded = level.listWaitingPlayerCubeMan[0];
        float x0 = level.m_targetPos.X;
        Hold(KeyCode.RightArrow, 10);
        Assert.True(m_rig.Area.isKeyAiming);
        Assert.True(AimShown);
        // a press shorter than the repeat delay: one column over
        float moved = level.m_targetPos.X - x0;
        Assert.Equal(level.ColumnXFrom(x0, 1) - x0, moved, 3);
        // The comparison above would also hold if neither position had changed, so this makes sure
        // the aim really went right.
        Assert.True(moved > 0f);
        m_rig.Frames(20);
        Assert.True(AimShown, "let go, the aim stays up");
        Assert.Equal(x0 + moved, level.m_targetPos.X, 3);

        Shoot(how);
        Assert.False(m_rig.Area.isKeyAiming);
        Assert.Contains(loaded, level.listFlyingCubeMan);
        Assert.False(level.canShotWithCanon);
        Assert.Equal(9, level.listWaitingPlayerCubeMan.Count);
        Assert.Equal(0, m_rig.Game.errorsLogged);
    }

    [Fact]
    public void Enter_with_no_aim_held_is_a_tap_the_aim_shows_for_a_frame_then_the_shot_goes()
    {
        StartMatch();
        var loaded = level.listWaitingPlayerCubeMan[0];
        // Press and release are stepped separately here, instead of through Shoot, to look at the
        // frame between them.
        platform.KeyDown(KeyCode.Return);
        m_rig.Frame();
        Assert.True(AimShown);
        Assert.DoesNotContain(loaded, level.listFlyingCubeMan);
        platform.KeyUp(KeyCode.Return);
        m_rig.Frame();
        Assert.Contains(loaded, level.listFlyingCubeMan);
    }

    [Fact]
    public void Enter_before_the_cannon_is_ready_drops_the_aim_without_a_shot_as_a_release_does()
    {
        // Set before the match starts. Two seconds of cooldown open a window in which the figure
        // is in the cannon but can't be shot yet.
        level.gameConfig.cooldownAfterCanonIsLoad = 2f;
        // The usual wait would run until the cannon is ready, past the very window this test
        // needs.
        StartMatch(waitForCannon: false);
        var loaded = level.listWaitingPlayerCubeMan[0];
        Assert.True(m_rig.RunUntil(() => loaded.isInCanon));
        Assert.False(level.canShotWithCanon);
        Hold(KeyCode.LeftArrow, 5);
        Assert.True(AimShown);
        Shoot("Return");
        // The figure is still first in line, so it was not spent even though the aim was dropped.
        Assert.Same(loaded, level.listWaitingPlayerCubeMan[0]);
        Assert.False(level.m_lineRenderer.enabled);
        Assert.False(level.m_TargetLineRenderer.gameObject.activeSelf);
    }

    [Fact]
    public void With_a_screen_over_the_arena_the_keys_do_not_aim()
    {
        // the menu's veil is still up: a tap in the middle would meet it, not the arena
        m_rig.Start();
        // The cannon is ready, so the missing shot below can't be put down to the cooldown.
        Assert.True(m_rig.RunUntil(() => level.canShotWithCanon));
        float x0 = level.m_targetPos.X;
        Hold(KeyCode.RightArrow, 10);
        Shoot("Return");
        Assert.False(m_rig.Area.isKeyAiming);
        Assert.Empty(level.listFlyingCubeMan);
        Assert.Equal(x0, level.m_targetPos.X);
    }

    [Fact]
    public void A_finger_takes_the_aim_over_from_the_keys_and_its_release_shoots()
    {
        StartMatch();
        var loaded = level.listWaitingPlayerCubeMan[0];
        Hold(KeyCode.RightArrow, 5);
        m_rig.Press();
        Assert.False(m_rig.Area.isKeyAiming);
        // While the finger is down Return does nothing: the aim is the finger's now, and only
        // lifting it shoots.
        Shoot("Return");
        Assert.DoesNotContain(loaded, level.listFlyingCubeMan);
        Assert.True(AimShown);
        m_rig.Release();
        Assert.Contains(loaded, level.listFlyingCubeMan);
    }

    [Fact]
    public void The_stick_aims_at_a_pace_in_proportion_to_its_travel_and_the_d_pad_as_the_keys()
    {
        StartMatch();
        platform.GamepadConnect(true);
        float x0 = level.m_targetPos.X;
        // 0.625 is half way from the dead zone to the rim
        platform.GamepadStick(-0.625f, 0f);
        // Half way between a dead zone of 0.25 and the rim at 1 is 0.625, which gives (0.625 -
        // 0.25) / 0.75 = 0.5 of full pace.
        m_rig.Frames(10);
        platform.GamepadStick(0f, 0f);
        m_rig.Frame();
        // The distance covered in one frame at full travel. Ten frames at half pace, to the left,
        // make minus five of these.
        float keysPace = 2f / 60f * level.gameConfig.controllerSensitivity;
        Assert.Equal(-10 * keysPace * 0.5f, level.m_targetPos.X - x0, 2);
        Assert.True(m_rig.Area.isKeyAiming);

        // The stick has moved the aim, so the column step is measured from where it stands now.
        float x1 = level.m_targetPos.X;
        platform.GamepadDown(GamepadButton.DpadRight);
        m_rig.Frames(10);
        platform.GamepadUp(GamepadButton.DpadRight);
        m_rig.Frame();
        // the d-pad steps by columns as the keys do
        Assert.Equal(level.ColumnXFrom(x1, 1), level.m_targetPos.X, 3);
    }

    [Fact]
    public void An_aim_the_keys_left_down_does_not_carry_into_the_next_match_and_is_not_shot()
    {
        StartMatch();
        var loaded = level.listWaitingPlayerCubeMan[0];
        Hold(KeyCode.RightArrow, 5);
        Assert.True(m_rig.Area.isKeyAiming);
        // the match ends with the aim still down, and the next one starts
        level.endGame = true;
        m_rig.Frames(2);
        // The end of a match leaves the key aim up, so it is the start of the next one that must
        // clear it.
        Assert.True(m_rig.Area.isKeyAiming);
        m_rig.Manager.StartGame();
        m_rig.Frames(2);
        Assert.False(m_rig.Area.isKeyAiming);
        Assert.DoesNotContain(loaded, level.listFlyingCubeMan);
    }
}
