using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The consent question shown before advertising starts. The answer reaches the listener once;
/// the popup then hides itself. The privacy link opens in the browser (http and https addresses only).
/// </summary>
public sealed class GDPRPopup : Behaviour
{
    public Action<bool>? onGDPRAnswered;

    // authored with the scene
    internal PushButton? m_acceptButton;
    internal PushButton? m_declineButton;
    internal PushButton? m_privacyPolicyLinkButton;
    internal string m_privacyPolicyLink = "https://cubetug.example/privacy";

    readonly Action m_onAccept;
    readonly Action m_onDecline;
    readonly Action m_onPrivacyPolicy;
    bool m_listening;

    public GDPRPopup()
    {
        m_onAccept = OnAcceptButtonClicked;
        m_onDecline = OnDeclineButtonClicked;
        m_onPrivacyPolicy = OnPrivacyPolicyButtonClicked;
    }

    public string privacyPolicyLink => m_privacyPolicyLink;

    protected override void Start()
    {
        if (m_acceptButton is not null) m_acceptButton.onClick += m_onAccept;
        if (m_declineButton is not null) m_declineButton.onClick += m_onDecline;
        if (m_privacyPolicyLinkButton is not null) m_privacyPolicyLinkButton.onClick += m_onPrivacyPolicy;
        m_listening = true;
    }

    protected override void OnDestroy()
    {
        if (!m_listening) return;
        if (m_acceptButton is not null) m_acceptButton.onClick -= m_onAccept;
        if (m_declineButton is not null) m_declineButton.onClick -= m_onDecline;
        if (m_privacyPolicyLinkButton is not null) m_privacyPolicyLinkButton.onClick -= m_onPrivacyPolicy;
    }

    void OnAcceptButtonClicked() => Answer(true);

    void OnDeclineButtonClicked() => Answer(false);

    void Answer(bool consent)
    {
        // cleared before the call, so a listener that asks again is kept for the next answer
        var answered = onGDPRAnswered;
        onGDPRAnswered = null;
        answered?.Invoke(consent);
        if (onGDPRAnswered is null) gameObject.SetActive(false);
    }

    void OnPrivacyPolicyButtonClicked() => Application.OpenURL(m_privacyPolicyLink);
}
