using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.Flow;
using CubeTug.Game.Services;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Autoplay;

/// <summary>
/// Plays the menus like a person, through the pointer: taps the start button when a level waits,
/// goes on from the win and lose popups, stays when asked to leave, answers the rating question
/// and closes stand-in ads once they allow it. It waits for a button to have been on offer for
/// <see cref="settleFrames"/> frames before tapping, holds each tap one frame, and keeps off the
/// pointer while someone else holds it (the match bot).
/// With <see cref="AutoplayInput.Keys"/> it moves the focus with Tab and presses Enter; with
/// <see cref="AutoplayInput.Gamepad"/> it moves the focus with the d-pad toward the button and
/// presses the south button. Each key is held one frame and let go the next.
/// </summary>
public sealed class MenuBot : IInputSource
{
    const int LookupPeriodFrames = 30;

    readonly AutoplayInput m_input;
    FocusNavigator? m_navigator;
    KeyCode m_heldKey;
    GamepadButton m_heldButton;
    bool m_holdingButton;

    MainSceneUIManager? m_ui;
    World? m_world;
    int m_lookupCooldown;
    ButtonControl? m_candidate;
    int m_candidateFrames;
    bool m_pressing;
    Vector2 m_pressAt;

    /// <summary>Frames a button must have been on offer before it is tapped.</summary>
    public int settleFrames { get; set; } = 30;

    /// <summary>Taps made so far.</summary>
    public int taps { get; private set; }

    /// <summary>The name of the last button tapped.</summary>
    public string? lastTapped { get; private set; }

    public MenuBot(AutoplayInput input = AutoplayInput.Pointer) => m_input = input;

    /// <summary>Focus moves made so far (keys and gamepad).</summary>
    public int focusMoves { get; private set; }

    public void Drive(InputState input)
    {
        if (m_input != AutoplayInput.Pointer) { DriveFocus(input); return; }
        if (m_pressing)
        {
            input.PointerUp(m_pressAt);
            m_pressing = false;
            return;
        }
        if (input.pointerHeld) { m_candidate = null; return; }

        var target = FindTarget();
        if (target is null || target != m_candidate)
        {
            m_candidate = target;
            m_candidateFrames = 0;
            return;
        }
        if (++m_candidateFrames < settleFrames) return;

        m_pressAt = target.rectTransform.GetScreenRect().center;
        input.PointerDown(m_pressAt);
        m_pressing = true;
        m_candidate = null;
        taps++;
        lastTapped = target.gameObject.name;
    }

    void DriveFocus(InputState input)
    {
        if (m_input == AutoplayInput.Gamepad) input.SetGamepadConnected(true);
        if (LetGo(input)) return;
        var target = FindTarget();
        if (target is null || target != m_candidate)
        {
            m_candidate = target;
            m_candidateFrames = 0;
            return;
        }
        if (++m_candidateFrames < settleFrames) return;
        var nav = Navigator();
        if (nav is null) return;
        var focus = nav.focused;
        if (focus == target)
        {
            if (m_input == AutoplayInput.Keys) HoldKey(input, KeyCode.Return);
            else HoldButton(input, GamepadButton.South);
            m_candidate = null;
            taps++;
            lastTapped = target.gameObject.name;
            return;
        }
        focusMoves++;
        if (m_input == AutoplayInput.Keys) { HoldKey(input, KeyCode.Tab); return; }
        HoldButton(input, Toward(focus, target));
    }

    // the d-pad way from the focus to the button, along the longer leg
    static GamepadButton Toward(Behaviour? from, ButtonControl to)
    {
        var fromRect = from is not null && from.IsAlive ? from.gameObject.GetComponent<RectTransform>() : null;
        if (fromRect is null) return GamepadButton.DpadDown;
        var d = to.rectTransform.GetScreenRect().center - fromRect.GetScreenRect().center;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y)) return d.X > 0f ? GamepadButton.DpadRight : GamepadButton.DpadLeft;
        return d.Y > 0f ? GamepadButton.DpadDown : GamepadButton.DpadUp;
    }

    void HoldKey(InputState input, KeyCode k)
    {
        input.Press(k);
        m_heldKey = k;
    }

    void HoldButton(InputState input, GamepadButton b)
    {
        input.GamepadPress(b);
        m_heldButton = b;
        m_holdingButton = true;
    }

    // true when a key was let go this frame: one thing a frame, as fingers do
    bool LetGo(InputState input)
    {
        if (m_heldKey != KeyCode.None)
        {
            input.Release(m_heldKey);
            m_heldKey = KeyCode.None;
            return true;
        }
        if (m_holdingButton)
        {
            input.GamepadRelease(m_heldButton);
            m_holdingButton = false;
            return true;
        }
        return false;
    }

    int m_navigatorLookupCooldown;

    FocusNavigator? Navigator()
    {
        if (m_navigator is not null && m_navigator.IsAlive) return m_navigator;
        m_navigator = null;
        if (m_navigatorLookupCooldown-- > 0) return null;
        m_navigatorLookupCooldown = LookupPeriodFrames;
        m_navigator = World.Current.FindFirst<FocusNavigator>();
        return m_navigator;
    }

    ButtonControl? FindTarget()
    {
        if (GameServices.Current.ads is LocalAdvertising { screen: { isLive: true } adScreen })
        {
            if (adScreen.canClose) return Usable(adScreen.closeButton);
            if (adScreen.isShowing) return null;
        }

        var ui = Manager();
        if (ui is null || ui.isProcessingPopupOpen) return null;

        var rating = ui.GetPopup<RatingPopup>();
        if (rating is not null && rating.gameObject.activeInHierarchy)
            return Usable(rating.isOnLikePage ? rating.noLikeButton : rating.noRateButton);

        switch (ui.currentPopup)
        {
            case WinPopup win: return Usable(win.continueButton);
            case LosePopup lose: return Usable(lose.continueButton);
            case LeaveGamePopup leave: return Usable(leave.stayButton);
            case OfflineEarningPopup offline: return Usable(offline.collectButton);
            case OfflineEarningNotificationPopup question: return Usable(question.refuseButton);
            case NetworkAlertPopup alert: return Usable(alert.dismissButton);
            case not null: return null;
        }

        if (ui.currentPanel is MainPanel { isReady: true } menu)
        {
            var game = GameManager.Instance;
            if (game is null || game.isLoading || game.levelObject is null || game.gameState != GameState.InMenu) return null;
            return Usable(menu.start);
        }
        return null;
    }

    static ButtonControl? Usable(ButtonControl? b) =>
        b is not null && b.IsAlive && b.gameObject.activeInHierarchy && b.IsInteractable() ? b : null;

    MainSceneUIManager? Manager()
    {
        if (m_ui is not null && m_ui.IsAlive && m_world == World.Current) return m_ui;
        m_ui = null;
        if (m_lookupCooldown-- > 0) return null;
        m_lookupCooldown = LookupPeriodFrames;
        m_world = World.Current;
        m_ui = m_world.FindFirst<MainSceneUIManager>();
        return m_ui;
    }
}
