using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.UI.Framework;

/// <summary>
/// A popup shown over the current panel while its object is active. Activation and deactivation
/// announce it through the two static events, which is how the managers learn that a popup opened
/// or closed, whoever activated it. Each showing fades the popup in; its controls answer only
/// once that has ended, so a press meant for the screen before never lands on it.
/// </summary>
public abstract class AUIPopup : Behaviour
{
    public static event Action<AUIPopup>? onPopupOpened;
    public static event Action<AUIPopup>? onPopupClosed;

    /// <summary>The owning manager, set when the manager registers the popup.</summary>
    public AUIManager? UIManager { get; private set; }

    /// <summary>How long a popup takes to appear.</summary>
    public const float OpeningSeconds = 0.3f;

    // one less than transparent: a wholly clear group takes no touches, and those would reach the screen below
    const float FirstOpeningAlpha = 0.01f;

    FadeGroup? m_opening;
    Action? m_endOpening;
    Func<float>? m_getAlpha;
    Action<float>? m_setAlpha;

    /// <summary>True while the popup is still appearing and its controls do not answer.</summary>
    public bool isOpening => m_opening is { interactable: false };

    public void SetUIManager(AUIManager manager) => UIManager = manager;

    protected override void OnEnable()
    {
        BeginOpening();
        var opened = onPopupOpened;
        if (opened is null) return;
        try { opened(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    void BeginOpening()
    {
        var group = m_opening ??= gameObject.GetComponent<FadeGroup>() ?? gameObject.AddComponent<FadeGroup>();
        m_endOpening ??= () => group.interactable = true;
        m_getAlpha ??= () => group.alpha;
        m_setAlpha ??= a => group.alpha = a;
        Tween.KillTweensOf(group);
        group.interactable = false;
        group.alpha = FirstOpeningAlpha;
        // unscaled: a popup opened while the game is paused still finishes appearing
        Tween.To(m_getAlpha, m_setAlpha, 1f, AccessibilitySettings.Fade(OpeningSeconds)).SetTarget(group).SetUnscaled().OnComplete(m_endOpening);
    }

    protected override void OnDisable()
    {
        var closed = onPopupClosed;
        if (closed is null) return;
        try { closed(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The button the keys' and the gamepad's focus starts on, or null.</summary>
    public virtual ButtonControl? mainButton => null;

    /// <summary>Whether the back key or a non-forced close may close it.</summary>
    public virtual bool IsClosable() => false;

    /// <summary>Runs <see cref="OnClose"/>, then hides the popup.</summary>
    public virtual void Close()
    {
        OnClose();
        gameObject.SetActive(false);
    }

    protected virtual void OnClose() { }
}
