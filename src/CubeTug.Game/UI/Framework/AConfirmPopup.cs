/*
 * Adds accept and decline buttons to a closable popup and turns their presses into onConfirm and
 * onDecline. Awake connects the buttons that exist, and OnDestroy disconnects them. Closing goes
 * through OnClose, which handles the decline before the base class raises onClosed. Disabling the
 * popup drops the subscribers, so callers subscribe again for each showing.
 */
namespace CubeTug.Game.UI.Framework;

/// <summary>
/// A yes-or-no popup. Accepting runs <see cref="onConfirm"/> and leaves the popup up; declining runs
/// <see cref="onDecline"/> once. Closing it by any route counts as declining.
/// </summary>
public abstract class AConfirmPopup : AClosablePopup
{
    internal PushButton? m_acceptButton;
    internal PushButton? m_declineButton;
    readonly Action m_onAccept;
    readonly Action m_onDecline;

    protected AConfirmPopup()
    {
        m_onAccept = OnAcceptButtonPressed;
        m_onDecline = OnDeclineButtonPressed;
    }

    public event Action? onConfirm;
    public event Action? onDecline;

    protected PushButton? confirmButton => m_acceptButton;
    protected PushButton? declineButton => m_declineButton;

    public override Engine.UI.ButtonControl? mainButton => m_acceptButton ?? base.mainButton;

    protected override void Awake()
    {
        base.Awake();
        if (m_acceptButton is not null) m_acceptButton.onClick += m_onAccept;
        if (m_declineButton is not null) m_declineButton.onClick += m_onDecline;
    }

    protected override void OnDestroy()
    {
        if (m_acceptButton is not null) m_acceptButton.onClick -= m_onAccept;
        if (m_declineButton is not null) m_declineButton.onClick -= m_onDecline;
        base.OnDestroy();
    }

    protected override void OnDisable()
    {
        onConfirm = null;
        onDecline = null;
        base.OnDisable();
    }

    protected sealed override void OnClose()
    {
        // Runs after an accept too, so a confirm handler that closes the popup also triggers
        // onDecline if it is still subscribed.
        OnDeclineButtonPressed();
        base.OnClose();
    }

    protected virtual void OnAcceptButtonPressed() => onConfirm?.Invoke();

    protected virtual void OnDeclineButtonPressed()
    {
        // Emptied before the call: a handler that calls Close comes back here through OnClose and
        // finds nothing left to run.
        var decline = onDecline;
        onDecline = null;
        decline?.Invoke();
    }
}
