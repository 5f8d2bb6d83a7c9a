/*
 * Builds and drives a full-screen card that imitates an ad for LocalAdvertising. Create assembles
 * the hierarchy and puts the component on the canvas root, while only the child card is switched
 * on and off. Show stores the callback and starts the countdown, Update subtracts frame time, and
 * Tick refreshes the label and finally reveals the close button. Pressing that button runs Close,
 * which hides the card and then reports the status. One callback is held at a time, so callers
 * check isShowing before calling Show.
 */
using System.Globalization;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Engine.UI;

namespace CubeTug.Game.Services;

/// <summary>
/// Where the desktop's stand-in ads appear: a full-screen card over everything with a countdown;
/// when it runs out a close control appears, and closing answers the show call with "success".
/// The countdown runs on unscaled time, so a paused game does not hold it.
/// </summary>
public sealed class LocalAdScreen : Behaviour
{
    public const int SortingOrder = 2000;
    public const float InterstitialSeconds = 3f;
    public const float RewardedSeconds = 5f;

    internal GameObject m_card = null!;
    internal Text m_title = null!;
    internal Text m_countdown = null!;
    internal ButtonControl m_closeButton = null!;

    Action<string>? m_onClosed;
    float m_left;
    /// <summary>
    /// Whole second last written to the label, so the text is rebuilt only when it changes; -1
    /// matches no countdown value and forces the first write.
    /// </summary>
    int m_shownSecond = -1;
    readonly Action m_onClose;

    public LocalAdScreen() { m_onClose = Close; }

    public bool isShowing => m_card.activeSelf;
    /// <summary>
    /// Both tests are needed: Close hides the card only, so the button's own activeSelf stays true
    /// until the next Show resets it.
    /// </summary>
    public bool canClose => isShowing && m_closeButton.gameObject.activeSelf;
    public ButtonControl closeButton => m_closeButton;
    public int shownCount { get; private set; }

    World? m_world;

    /// <summary>Alive and in the current world (a replaced world leaves its screen behind).</summary>
    public bool isLive => IsAlive && m_world == World.Current;

    protected override void Awake()
    {
        // Remembered so that isLive can tell when another world has taken over.
        m_world = World.Current;
        m_closeButton.clicked += m_onClose;
    }

    protected override void OnDestroy() => m_closeButton.clicked -= m_onClose;

    /// <summary>Shows an ad card; <paramref name="onClosed"/> gets the status when the player closes it.</summary>
    public void Show(bool rewarded, Action<string> onClosed)
    {
        m_onClosed = onClosed;
        m_left = rewarded ? RewardedSeconds : InterstitialSeconds;
        m_shownSecond = -1;
        m_title.text = rewarded ? "Reward video" : "Advertisement";
        m_closeButton.gameObject.SetActive(false);
        m_card.SetActive(true);
        shownCount++;
        // Writes the first label at once, 3 or 5 seconds, instead of leaving the previous ad's
        // closing text until the next Update.
        Tick();
    }

    protected override void Update()
    {
        // Once the time is used up the card just waits for the player; Tick's final branch has
        // already run for this showing.
        if (!isShowing || m_left <= 0f) return;
        m_left -= Time.unscaledDeltaTime;
        Tick();
    }

    void Tick()
    {
        if (m_left > 0f)
        {
            // Rounds up, so 2.4 seconds left reads 3 and 0.2 reads 1; zero is never displayed.
            int second = (int)MathF.Ceiling(m_left);
            if (second == m_shownSecond) return;
            m_shownSecond = second;
            m_countdown.text = "Closes in " + second.ToString(CultureInfo.InvariantCulture);
            return;
        }
        m_countdown.text = "Thanks for watching";
        m_closeButton.gameObject.SetActive(true);
    }

    void Close()
    {
        if (!isShowing) return;
        m_card.SetActive(false);
        // The card is hidden and the field emptied before the call, so a callback that shows
        // another ad finds isShowing false and its new callback is not wiped afterwards.
        var closed = m_onClosed;
        m_onClosed = null;
        closed?.Invoke(AdStatus.Success);
    }

    /// <summary>Builds the screen on its own canvas, hidden until an ad is shown.</summary>
    public static LocalAdScreen Create()
    {
        var root = new GameObject("LocalAdScreen");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.scaleMode = CanvasScaleMode.Expand;

        var card = new GameObject("Card", root.transform);
        card.AddComponent<RectTransform>().Stretch();
        var back = card.AddComponent<Image>();
        back.color = new Color(0.09f, 0.1f, 0.14f, 0.97f);

        var title = Label(card.transform, "Advertisement", 44, new Vector2(0f, 160f), new Vector2(480f, 70f));
        Label(card.transform, "Your game continues right after", 24, new Vector2(0f, 100f), new Vector2(480f, 40f)).color = new Color(0.75f, 0.78f, 0.86f, 1f);
        var countdown = Label(card.transform, "", 30, new Vector2(0f, -10f), new Vector2(480f, 50f));

        var closeGo = new GameObject("AdClose", card.transform);
        var face = closeGo.AddComponent<Image>();
        face.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(260f, 84f));
        face.color = new Color(0.96f, 0.96f, 0.98f, 1f);
        face.cornerRadius = 28f;
        var close = closeGo.AddComponent<ButtonControl>();
        var closeLabel = Label(closeGo.transform, "CLOSE  X", 30, Vector2.Zero, new Vector2(260f, 84f));
        closeLabel.color = new Color(0.12f, 0.14f, 0.22f, 1f);
        closeLabel.rectTransform.Stretch();

        // Awake subscribes to m_closeButton, so these fields must be filled before it runs.
        var screen = root.AddComponent<LocalAdScreen>();
        screen.m_card = card;
        screen.m_title = title;
        screen.m_countdown = countdown;
        screen.m_closeButton = close;
        closeGo.SetActive(false);
        card.SetActive(false);
        return screen;
    }

    static Text Label(Transform parent, string text, int size, Vector2 position, Vector2 box)
    {
        var t = new GameObject("Text", parent).AddComponent<Text>();
        t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, box);
        t.text = text;
        t.fontSize = size;
        t.bold = true;
        t.alignment = TextAlignment.MiddleCenter;
        t.color = Color.White;
        return t;
    }
}
