using System.Globalization;
using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The panel over a running match: the level number, the opponent's nickname and a slider that
/// follows the pusher bar. Its strips slide in when it opens, the back key does nothing on it,
/// and the end of the level opens the win or the lose popup. Its bottom strip names the controls of
/// the input in use until the player's first shots of the match.
/// </summary>
public sealed class GamePanel : AUIPanel
{
    const string NicknamesResource = "nicknames";
    const float StripOffset = 200f;
    static readonly string[] s_fallbackNicknames = { "Rival" };
    /// <summary>Shots after which the controls hint goes.</summary>
    public const int HintShots = 2;
    public const string PointerHint = "Drag to aim, release to shoot";
    public const string KeysHint = "Arrows: column and depth, Enter: shoot";
    public const string GamepadHint = "Stick or d-pad to aim, A to shoot";

    internal RectTransform m_topContainer = null!;
    internal RectTransform m_bottomContainer = null!;
    internal Text m_LevelCounterTxt = null!;
    internal Text m_iaText = null!;
    internal Slider m_sliderGame = null!;
    internal Text m_hintText = null!;
    string[] m_nickNames = Array.Empty<string>();
    bool m_nickNamesLoaded;
    string? m_levelText;
    long m_levelTextNumber;
    float m_topContainerYPos;
    float m_bottomContainerYPos;

    readonly Action<bool> m_onLevelEnd;
    readonly Action<float> m_setSliderValue;

    public GamePanel()
    {
        m_onLevelEnd = OnLevelEnd;
        m_setSliderValue = SetSliderValue;
    }

    new MainSceneUIManager? UIManager => base.UIManager as MainSceneUIManager;

    /// <summary>The nicknames, read once on the panel's first opening; for tests.</summary>
    public IReadOnlyList<string> nickNames => m_nickNames;
    public string levelText => m_LevelCounterTxt.text;
    public string opponentName => m_iaText.text;
    public float sliderValue => m_sliderGame.value;
    /// <summary>The controls hint as shown, or null while it is hidden.</summary>
    public string? hint => m_bottomContainer.gameObject.activeSelf ? m_hintText.text : null;

    protected override void Awake()
    {
        base.Awake();
        GameManager.OnLevelEnd += m_onLevelEnd;
        Match.Level.OnPusherMoveAction += m_setSliderValue;
        m_topContainerYPos = m_topContainer.anchoredPosition.Y;
        m_bottomContainerYPos = m_bottomContainer.anchoredPosition.Y;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameManager.OnLevelEnd -= m_onLevelEnd;
        Match.Level.OnPusherMoveAction -= m_setSliderValue;
    }

    protected override void OnEnable()
    {
        m_topContainer.anchoredPosition = new Vector2(0f, m_topContainerYPos + StripOffset);
        m_bottomContainer.anchoredPosition = new Vector2(0f, m_bottomContainerYPos - StripOffset);
        m_topContainer.AnchorMoveY(m_topContainerYPos, 0.5f).SetEase(Ease.OutQuad);
        m_bottomContainer.AnchorMoveY(m_bottomContainerYPos, 0.5f).SetEase(Ease.OutQuad);
        int done = ApplicationManager.isInitialized ? ApplicationManager.datas.totalLevelDoneCount : 0;
        // a level played again after a loss shows the text already made for it
        long level = (long)done + 1;
        if (level != m_levelTextNumber || m_levelText is null)
        {
            m_levelText = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
            m_levelTextNumber = level;
        }
        m_LevelCounterTxt.text = m_levelText;
        SetIaName();
        m_bottomContainer.gameObject.SetActive(true);
        ShowHint();
    }

    protected override void Update()
    {
        if (!m_bottomContainer.gameObject.activeSelf) return;
        var level = GameManager.Instance?.currentLevel;
        if (level is not null && level.IsAlive && (level.playerShots >= HintShots || level.endGame))
        {
            m_bottomContainer.gameObject.SetActive(false);
            return;
        }
        ShowHint();
    }

    void ShowHint()
    {
        string text = Input.InputManager.inputInUse switch
        {
            Input.InputKind.Keys => KeysHint,
            Input.InputKind.Gamepad => GamepadHint,
            _ => PointerHint,
        };
        if (!ReferenceEquals(m_hintText.text, text)) m_hintText.text = text;
    }

    public override bool OnBackAction() => false;

    // the match reads the arrows and Enter to aim and shoot
    public override bool navigable => false;

    void SetIaName()
    {
        // read once: the file does not change while the game runs, and a read and split per match is garbage
        if (!m_nickNamesLoaded) LoadNickNames();
        m_iaText.text = m_nickNames[GameRandom.Range(0, m_nickNames.Length)];
    }

    void LoadNickNames()
    {
        m_nickNamesLoaded = true;
        var text = TextResources.Load(NicknamesResource);
        m_nickNames = text is null ? s_fallbackNicknames : text.Split('\n');
        // a file saved with CR LF line ends must not show the CR
        for (int i = 0; i < m_nickNames.Length; i++) m_nickNames[i] = m_nickNames[i].TrimEnd('\r');
    }

    void OnLevelEnd(bool win)
    {
        var ui = UIManager;
        if (ui is null) return;
        if (win) ui.OpenPopup<WinPopup>();
        else ui.OpenPopup<LosePopup>();
    }

    void SetSliderValue(float value) => m_sliderGame.value = value;
}
