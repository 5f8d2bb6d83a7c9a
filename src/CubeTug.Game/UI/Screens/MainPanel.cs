using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The menu shown while a level waits: a pulsing start label over a dimming veil and a start
/// button. A tap plays a short exit, then opens the in-game panel and starts the match; taps
/// during the exit are ignored. With reduced motion the label holds still and the exit is a short fade.
/// </summary>
public sealed class MainPanel : AUIPanel
{
    /// <summary>The start label's alpha at the low point of its pulse: white on the button's face stays readable there.</summary>
    public const float PulseLowAlpha = 0.85f;

    internal PushButton startButton = null!;
    internal Canvas? m_cheatCanvas;
    internal GameObject m_blockClickGO = null!;
    internal Text m_startText = null!;
    internal Image m_modalImg = null!;
    Tween? m_textAlphaTween;
    Color m_modalColor;

    readonly Action m_onStartButtonClick;
    readonly Action m_onMainMenuHidden;
    readonly Action<string> m_onSettingChanged;
    // the label's and the veil's alpha, read and written by their tweens: made once, not per tween
    readonly Func<float> m_getLabelAlpha;
    readonly Action<float> m_setLabelAlpha;
    readonly Func<float> m_getVeilAlpha;
    readonly Action<float> m_setVeilAlpha;

    public MainPanel()
    {
        m_onStartButtonClick = OnStartButtonClick;
        m_onMainMenuHidden = OnMainMenuHidden;
        m_onSettingChanged = OnSettingChanged;
        m_getLabelAlpha = () => m_startText.color.a;
        m_setLabelAlpha = a => m_startText.color.a = a;
        m_getVeilAlpha = () => m_modalImg.color.a;
        m_setVeilAlpha = a => m_modalImg.color.a = a;
    }

    bool CanClick
    {
        get => !m_blockClickGO.activeInHierarchy;
        set => m_blockClickGO.SetActive(!value);
    }

    new MainSceneUIManager? UIManager => base.UIManager as MainSceneUIManager;

    /// <summary>The start button, for the autoplay and tests.</summary>
    public PushButton start => startButton;

    public override ButtonControl? mainButton => startButton;

    /// <summary>True while the panel takes a tap on its start button.</summary>
    public bool isReady => CanClick;

    protected override void Awake()
    {
        base.Awake();
        startButton.onClick += m_onStartButtonClick;
        m_modalColor = m_modalImg.color;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        startButton.onClick -= m_onStartButtonClick;
    }

    protected override void Start()
    {
        if (m_cheatCanvas is not null) GameObject.Destroy(m_cheatCanvas.gameObject);
    }

    protected override void OnEnable()
    {
        var game = GameManager.Instance;
        if (game is not null) game.gameState = GameState.InMenu;
        StartPulse();
        m_startText.transform.localScale = Vector3.One;
        m_modalImg.color = m_modalColor;
        CanClick = true;
        AccessibilitySettings.changed += m_onSettingChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AccessibilitySettings.changed -= m_onSettingChanged;
    }

    /// <summary>The start label's endless pulse; the label holds still while motion is reduced.</summary>
    public bool isPulsing => m_textAlphaTween is { IsActive: true } && CanClick;

    void StartPulse()
    {
        m_textAlphaTween?.Pause();
        m_textAlphaTween?.Kill();
        m_textAlphaTween = null;
        m_startText.color = Color.White;
        if (AccessibilitySettings.reducedMotion) return;
        m_textAlphaTween = Tween.To(m_getLabelAlpha, m_setLabelAlpha, PulseLowAlpha, 1f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(m_startText);
    }

    void OnSettingChanged(string key)
    {
        if (key == AccessibilitySettings.ReducedMotionKey && CanClick) StartPulse();
    }

    void OnStartButtonClick()
    {
        if (!CanClick) return;
        CanClick = false;
        Tween.To(m_getVeilAlpha, m_setVeilAlpha, 0f, AccessibilitySettings.Fade(0.3f)).SetTarget(m_modalImg);
        m_textAlphaTween?.Pause();
        m_textAlphaTween?.Kill();
        var label = m_startText;
        label.color = Color.White;
        if (!AccessibilitySettings.reducedMotion) label.transform.PunchScale(new Vector3(0.2f), 0.35f, 10, 1f);
        m_textAlphaTween = Tween.To(m_getLabelAlpha, m_setLabelAlpha, 0f, AccessibilitySettings.Fade(0.4f))
            .SetEase(Ease.InQuad).SetTarget(label).OnComplete(m_onMainMenuHidden);
    }

    void OnMainMenuHidden()
    {
        UIManager?.OpenPanel<GamePanel>(true, false);
        GameManager.Instance?.StartGame();
    }
}
