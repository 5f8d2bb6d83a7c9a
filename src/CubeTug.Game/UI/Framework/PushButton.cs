/*
 * Turns the toolkit button's press, release and click into feedback, listener calls and an
 * optional hold repeat, and shows whether the button can be used. Clicks arrive through clicked,
 * and Update adds more during a hold; both end in OnClick. The screen's wish and the ad state meet
 * in UpdateInteractableState, which stores the result in the control and raises
 * onInteractableChange; the button hears that event too and switches veil, shine, bounce and hold.
 * Awake subscribes and OnDestroy unsubscribes. The squash and bounce tweens scale the same
 * transform, so a squashing press first stops the idle bounce.
 */
using System.Globalization;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Presentation;
using CubeTug.Game.Services;

namespace CubeTug.Game.UI.Framework;

/// <summary>
/// The one button of every screen. On top of the toolkit's button control: squash-and-stretch on
/// press, release and click; a click sound, a selection haptic, an analytics event and optional
/// particles on each click; repeats while held; an idle shine and bounce while interactable and a
/// dark veil while not; gating by rewarded-video availability for ad buttons; a badge; fades.
/// </summary>
public class PushButton : ButtonControl
{
    const float PressedScale = 0.85f;
    const float OvershootScale = 1.1f;

    // authored with the screen
    internal RectTransform? m_animationTransform;
    /// <summary>
    /// Faded by Show and Hide; Fade works on m_canvasGroup instead, the group found on the button's
    /// own object.
    /// </summary>
    internal FadeGroup? m_fadeGroup;
    internal GameObject? m_blackVeil;
    internal GameObject? m_selectedMarker;
    internal ParticleEffect? m_clickParticles;
    internal Text[] m_texts = Array.Empty<Text>();
    internal Image[] m_icons = Array.Empty<Image>();
    internal bool m_useNotification;
    internal GameObject? m_notificationParent;
    internal Text? m_notificationText;
    internal bool m_isShining;
    internal Image? m_shineImage;
    internal float m_shineStartDelay = 0.5f;
    internal float m_shinePauseDuration = 2f;
    internal float m_shineDuration = 2f;
    internal bool m_isBouncing;
    internal float m_bounceStartDelay = 0.5f;
    internal float m_bouncePauseDuration = 2f;
    internal float m_bounceDuration = 0.4f;
    internal bool m_bounceOnClick;
    internal bool m_repeatOnHold;
    /// <summary>
    /// Seconds between repeats, not repeats per second: a larger value repeats more slowly.
    /// </summary>
    internal float m_holdFrequency;
    internal float m_holdDelay;
    float m_holdTimer;
    float m_holdFrequencyTimer;
    bool m_isHolding;
    /// <summary>
    /// Set by OnClick and cleared on press and release, so that a release can tell whether a click
    /// has run since the press.
    /// </summary>
    bool m_isClicked;
    internal bool m_adButton;
    FadeGroup? m_canvasGroup;
    Sequence? m_shineSequence;
    // pooled: the squash and bounces of every press would otherwise be new objects each time
    TweenHandle m_shineStartDelaySequence;
    TweenHandle m_bounceSequence;
    TweenHandle m_bounceSequenceOnPointer;
    TweenHandle m_bounceSequenceOnClick;
    TweenHandle m_bounceStartDelaySequence;
    TweenHandle m_pressTween;

    /// <summary>
    /// What the screen asked for, kept apart from the effective state so that an ad button can
    /// become usable by itself once a video is available.
    /// </summary>
    bool m_isInteractable = true;
    bool m_isAdAvailable;
    bool m_stateShown;

    readonly Action m_onClick;
    readonly Action<bool> m_onInteractableChange;
    readonly Action<bool> m_onRewardedAvailabilityChange;
    /// <summary>
    /// Kept in fields so that each start delay reuses one delegate instead of allocating a new one.
    /// </summary>
    readonly Action m_activateShine;
    readonly Action m_activateBounce;

    public PushButton()
    {
        m_onClick = OnClick;
        m_onInteractableChange = OnInteractableChange;
        m_onRewardedAvailabilityChange = OnRewardedVideoAvailabilityChange;
        m_activateShine = ActivateShine;
        m_activateBounce = ActivateBounce;
    }

    /// <summary>The click listeners.</summary>
    public event Action? onClick;

    /// <summary>Raised with the new effective interactable state when it changes.</summary>
    public event Action<bool>? onInteractableChange;

    /// <summary>The effective state: the screen wants the button usable and, for an ad button, a rewarded video can be watched.</summary>
    public bool isInteractable
    {
        get => interactable;
        set
        {
            // Only the wish is stored here. An ad button set to true with no video available still
            // reads back false, and turns true when one arrives.
            m_isInteractable = value;
            UpdateInteractableState();
        }
    }

    public bool adButton => m_adButton;
    public bool isHolding => m_isHolding;
    /// <summary>
    /// Falls back to the button's own transform, so the squash and bounce then scale the whole
    /// button.
    /// </summary>
    public RectTransform animationTransform => m_animationTransform ?? rectTransform;

    public string text
    {
        get => m_texts.Length > 0 ? m_texts[0].text : "";
        set { for (int i = 0; i < m_texts.Length; i++) m_texts[i].text = value; }
    }

    public Color textColor
    {
        get => m_texts.Length > 0 ? m_texts[0].color : Color.White;
        set { for (int i = 0; i < m_texts.Length; i++) m_texts[i].color = value; }
    }

    public string? icon
    {
        get => m_icons.Length > 0 ? m_icons[0].sprite : null;
        set
        {
            for (int i = 0; i < m_icons.Length; i++)
            {
                m_icons[i].sprite = value;
                // A null or empty sprite hides the icon's object; setting a name again brings it
                // back.
                m_icons[i].gameObject.SetActive(!string.IsNullOrEmpty(value));
            }
        }
    }

    public Color iconColor
    {
        get => m_icons.Length > 0 ? m_icons[0].color : Color.White;
        set { for (int i = 0; i < m_icons.Length; i++) m_icons[i].color = value; }
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        clicked += m_onClick;
        onInteractableChange += m_onInteractableChange;
        if (m_adButton) ApplicationManager.onRewardedVideoAvailabilityChange += m_onRewardedAvailabilityChange;
        m_canvasGroup = gameObject.GetComponent<FadeGroup>();
    }

    protected override void OnEnable()
    {
        // an ad button reacts only if its state changes now; an ordinary one shows its state every time
        if (m_adButton)
        {
            // Read afresh because availability may have changed before this button was enabled,
            // and the update below depends on it.
            m_isAdAvailable = RewardedVideoAvailable();
            UpdateInteractableState();
            // a state set before this button first woke reached no listener: show it once
            if (!m_stateShown) OnInteractableChange(interactable);
        }
        else OnInteractableChange(interactable);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        // When the button is not interactable, OnInteractableChange has already stopped these
        // effects and the hold.
        if (interactable)
        {
            if (m_isShining) StopShining();
            if (m_isBouncing) StopBouncing();
            if (m_repeatOnHold) EndHold();
        }
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        clicked -= m_onClick;
        onInteractableChange -= m_onInteractableChange;
        // The event is static and would keep a destroyed button reachable. For an ordinary button,
        // which never subscribed, the removal does nothing.
        ApplicationManager.onRewardedVideoAvailabilityChange -= m_onRewardedAvailabilityChange;
        base.OnDestroy();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The release may not arrive while the application is paused, so the hold ends here rather
        // than repeating on resume.
        if (paused && m_repeatOnHold) EndHold();
    }

    protected override void Update()
    {
        if (!m_repeatOnHold || !m_isHolding) return;
        float dt = Time.deltaTime;
        m_holdTimer += dt;
        // The repeat timer stands still until the delay is over. With a delay of 0.5, an interval
        // of 0.1 and frames of 0.03 s, the 17th frame passes the delay (0.51) and clicks at once,
        // because StartHold filled the repeat timer (0.1 + 0.03 > 0.1). The next click comes four
        // frames later, at 0.12.
        if (m_holdTimer < m_holdDelay) return;
        m_holdFrequencyTimer += dt;
        if (m_holdFrequencyTimer <= m_holdFrequency) return;
        // Reset to zero rather than reduced by the interval, so the excess is dropped and a frame
        // gives one repeat at most, however long it was.
        m_holdFrequencyTimer = 0f;
        OnClick();
    }

    // ---- interactable state ----

    static bool RewardedVideoAvailable() => ApplicationManager.isInitialized && ApplicationManager.canWatchRewardedVideo;

    void OnRewardedVideoAvailabilityChange(bool _)
    {
        // The event's argument is ignored; the state is asked for again so that the initialisation
        // check counts as well.
        m_isAdAvailable = RewardedVideoAvailable();
        UpdateInteractableState();
    }

    public void UpdateInteractableState()
    {
        bool state = m_isInteractable && (!m_adButton || m_isAdAvailable);
        // Listeners hear changes only, so calling this repeatedly is harmless and does not restart
        // the shine or bounce delays.
        if (state == interactable) return;
        Log.Trace(gameObject.name);
        // Stored before the event is raised, so a listener that reads isInteractable sees the new
        // value.
        interactable = state;
        onInteractableChange?.Invoke(state);
    }

    void OnInteractableChange(bool value)
    {
        m_stateShown = true;
        if (value)
        {
            if (m_isShining) StartShining();
            if (m_isBouncing) StartBouncing();
            m_blackVeil?.SetActive(false);
        }
        else
        {
            if (m_isShining) StopShining();
            if (m_isBouncing) StopBouncing();
            m_blackVeil?.SetActive(true);
            // A listener that disables the button during a hold ends the repeats too; enabling it
            // again needs a new press to resume them.
            EndHold();
        }
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData eventData)
    {
        m_isClicked = false;
        if (!IsInteractable()) return;
        if (m_bounceOnClick)
        {
            // The idle loop drives the same scale as the squash and would pull against it;
            // OnPointerUp starts it again after its delay.
            if (m_isBouncing) StopBouncing();
            m_pressTween.Kill();
            m_pressTween = animationTransform.transform.Scale(PressedScale, 0.1f).SetEase(Ease.OutCubic).ToHandle();
        }
        if (m_repeatOnHold) StartHold();
        // the control's own press is left out on purpose: the pressed look is the squash
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (m_repeatOnHold) EndHold();
        if (m_bounceOnClick)
        {
            // an unusable button stays still
            if (m_isBouncing && IsInteractable()) StartBouncing();
            // The squash may still be running after a quick tap; it is killed so that it does not
            // fight the return to full size.
            m_pressTween.Kill();
            m_pressTween = default;
            m_bounceSequenceOnPointer.Kill();
            var t = animationTransform.transform;
            var s = Tween.Sequence();
            // After a click the scale goes to 1.1 and then settles at 1, taking 0.2 s; without one
            // it returns straight from the squash to 1 in 0.1 s.
            if (m_isClicked) s.Append(t.Scale(OvershootScale, 0.1f).SetEase(Ease.OutCubic));
            s.Append(t.Scale(1f, 0.1f).SetEase(Ease.OutBounce));
            m_bounceSequenceOnPointer = s.SetTarget(this).ToHandle();
        }
        m_isClicked = false;
        base.OnPointerUp(eventData);
    }

    /// <summary>A completed click, from the control or a hold repeat.</summary>
    protected virtual void OnClick()
    {
        m_isClicked = true;
        if (m_bounceOnClick)
        {
            m_bounceSequenceOnClick.Kill();
            var t = animationTransform.transform;
            m_bounceSequenceOnClick = Tween.Sequence()
                .Append(t.Scale(OvershootScale, 0.05f).SetEase(Ease.OutCubic))
                .Append(t.Scale(1f, 0.05f).SetEase(Ease.OutBounce))
                .SetTarget(this)
                .ToHandle();
        }
        UISounds.PlayClickSound();
        // A listener's exception is caught and logged inside, so the event, haptic and particles
        // below still follow.
        InvokeListeners();
        GameServices.Current.analytics.DesignEvent(gameObject.name, "clicked");
        Haptics.Play(HapticType.Selection);
        if (m_clickParticles is not null) m_clickParticles.Play();
    }

    void InvokeListeners()
    {
        // One try surrounds the whole list: when a listener throws, those subscribed after it are
        // not called for this click.
        try { onClick?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Drops every listener, whoever added it. The button's own feedback hangs on clicked and goes
    /// on working.
    /// </summary>
    public void ResetOnClick() => onClick = null;

    /// <summary>Runs the click listeners once, without feedback, sound, haptic or event.</summary>
    public void InvokeOnClick() => InvokeListeners();

    // ---- hold ----

    void StartHold()
    {
        m_isHolding = true;
        m_holdTimer = 0f;
        // Starts full so that the first repeat comes as soon as the hold delay is over, not one
        // interval later.
        m_holdFrequencyTimer = m_holdFrequency;
    }

    void EndHold() => m_isHolding = false;

    // ---- shine ----

    void StartShining()
    {
        // Replaces a delay still pending, so repeated starts lead to one activation.
        m_shineStartDelaySequence.Kill();
        m_shineStartDelaySequence = Tween.DelayedCall(m_shineStartDelay, m_activateShine).SetTarget(this).ToHandle();
    }

    void ActivateShine()
    {
        if (m_shineImage is null || AccessibilitySettings.reducedMotion) return;
        // Must come before the position is read: it puts the shine back at its starting point,
        // from which the travel is measured.
        StopShining();
        var shine = m_shineImage.rectTransform;
        float w = shine.rect.width;
        float x = shine.anchoredPosition.X;
        float b = rectTransform.rect.width;
        // Moves the shine from half its width before zero to half its width past the button's
        // width. A 40 wide shine on a 200 wide button starts at -20 and ends at 40 - 20 + 200 =
        // 220, then pauses and loops without end.
        m_shineSequence = Tween.Sequence()
            .Append(Tween.To(() => shine.anchoredPosition.X, v => shine.anchoredPosition = new Vector2(v, shine.anchoredPosition.Y), w + x + b, m_shineDuration)
                .SetEase(Ease.InOutQuad).SetTarget(shine))
            .AppendInterval(m_shinePauseDuration)
            .SetLoops(-1)
            .SetAutoKill(false)
            .SetTarget(this);
    }

    void StopShining()
    {
        if (m_shineImage is null) return;
        m_shineSequence?.Kill(true);
        m_shineSequence = null;
        var shine = m_shineImage.rectTransform;
        shine.anchoredPosition = -shine.rect.size * 0.5f;
    }

    /// <summary>The shine loop is running.</summary>
    public bool isShineRunning => m_shineSequence is { IsActive: true };

    // ---- bounce ----

    void StartBouncing()
    {
        m_bounceStartDelaySequence.Kill();
        m_bounceStartDelaySequence = Tween.DelayedCall(m_bounceStartDelay, m_activateBounce).SetTarget(this).ToHandle();
    }

    void ActivateBounce()
    {
        // Done before the reduced motion check, so the scale is back at one even when no new loop
        // starts.
        StopBouncing();
        if (AccessibilitySettings.reducedMotion) return;
        m_bounceSequence = Tween.Sequence()
            .Append(animationTransform.transform.PunchScale(new Vector3(0.1f), m_bounceDuration, 10, 0.6f))
            .AppendInterval(m_bouncePauseDuration)
            .SetLoops(-1)
            .SetAutoKill(false)
            .SetTarget(this)
            .ToHandle();
    }

    void StopBouncing()
    {
        m_bounceSequence.Kill(true);
        m_bounceSequence = default;
        // A loop killed in the middle of a punch would otherwise leave the button slightly off its
        // size.
        animationTransform.transform.localScale = Vector3.One;
    }

    /// <summary>The idle bounce loop is running.</summary>
    public bool isBounceRunning => m_bounceSequence.IsActive;

    // ---- fades, badge, selection ----

    public void Hide(float fadeTime)
    {
        m_isInteractable = false;
        UpdateInteractableState();
        if (m_fadeGroup is null) return;
        var g = m_fadeGroup;
        // Switched off at once, so the fading button no longer catches touches while it is still
        // visible.
        g.blocksRaycasts = false;
        Tween.To(() => g.alpha, v => g.alpha = v, 0f, AccessibilitySettings.Fade(fadeTime)).SetEase(Ease.InSine).SetTarget(g);
    }

    public void Show(float fadeTime)
    {
        // Overrides an earlier isInteractable = false. An ad button without a video fades in but
        // stays unusable.
        m_isInteractable = true;
        UpdateInteractableState();
        if (m_fadeGroup is null) return;
        var g = m_fadeGroup;
        g.blocksRaycasts = true;
        Tween.To(() => g.alpha, v => g.alpha = v, 1f, AccessibilitySettings.Fade(fadeTime)).SetEase(Ease.InSine).SetTarget(g);
    }

    public void Fade(float fadeValue, float time)
    {
        var g = m_canvasGroup;
        if (g is null) return;
        // An earlier fade still running would write the same alpha. Unlike Show and Hide, this
        // changes neither the interactable state nor the raycasts.
        Tween.KillTweensOf(g);
        Tween.To(() => g.alpha, v => g.alpha = v, fadeValue, AccessibilitySettings.Fade(time)).SetTarget(g);
    }

    public void ShowNotification(int count)
    {
        m_notificationParent?.SetActive(true);
        if (m_notificationText is null) return;
        m_notificationText.text = count.ToString(CultureInfo.InvariantCulture);
        // With a count of zero or less the badge shows without its number; HideNotification
        // removes the whole badge.
        m_notificationText.gameObject.SetActive(count > 0);
    }

    public void HideNotification() => m_notificationParent?.SetActive(false);

    public void SetSelected(bool active) => m_selectedMarker?.SetActive(active);

}
