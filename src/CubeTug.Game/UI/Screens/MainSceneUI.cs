/*
 * Assembles the main scene's interface from nodes, images and labels, with no authored layout
 * behind it. Build makes the canvas and its manager, then calls one private builder per panel or
 * popup. Each builder creates the nodes, adds the screen's component and assigns the internal
 * fields that the component reads later. The order of calls matters: LandscapeColumn records
 * anchors of panels that must already exist, and the focus navigator needs the options bar that is
 * looked up among the finished top canvases. Some nodes are found again by name, so those names
 * are part of the wiring.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Services;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Builds the main scene's screens in code: one portrait canvas (540 × 960 reference, the whole
/// layout kept visible on any window shape) with the UI manager, the two panels, the four popups
/// and the busy overlay; the keys' and the gamepad's focus; the click sound; the stand-in ad screen.
/// </summary>
public static class MainSceneUI
{
    public const int CanvasSortingOrder = 10;
    /// <summary>
    /// The X also serves as the width of LandscapeColumn's column, so a wide window gives the kept
    /// elements the same 540 units they are laid out for here.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    /// <summary>
    /// Anchor points as fractions of the parent. Offsets are counted from them with y pointing up,
    /// so elements hung from Top take a negative y and those standing on Bottom a positive one.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    // the dark of the match panel's bars, opaque enough that white text reads whatever the scene shows behind
    static readonly Color PanelBack = new(0.07f, 0.09f, 0.18f, 0.8f);
    /// <summary>
    /// Distance of each name's centre from VS. With a 220 wide box a name spans 30 to 250 units
    /// from the middle: it starts where the 60 wide VS box ends and stays inside the bar's half
    /// width of 252.
    /// </summary>
    const float NameOffset = 140f;
    static readonly Vector2 NameBox = new(220f, 36f);

    /// <summary>Builds the UI and hands its manager to <paramref name="sceneManager"/>; returns the manager.</summary>
    public static MainSceneUIManager Build(MainSceneManager? sceneManager)
    {
        // Held until Build returns. The builders assign fields only after AddComponent, while
        // MainPanel.Awake and GamePanel.Awake read such fields at once, so the components must not
        // wake before their wiring is complete.
        using var scope = World.Current.Construct();

        // Inactive objects are searched too, so an event system that is merely switched off does
        // not get a second one beside it.
        if (World.Current.FindFirst<EventSystem>(includeInactive: true) is null)
            new GameObject(nameof(EventSystem)).AddComponent<EventSystem>();
        UISounds.Create();
        // Only the local advertising service shows its ads on a screen built here; with another
        // service no such screen is created.
        if (GameServices.Current.ads is LocalAdvertising local) local.screen = LocalAdScreen.Create();

        var root = new GameObject("MainSceneCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = CanvasSortingOrder;
        canvas.referenceResolution = ReferenceResolution;
        // Expand keeps at least the reference size and lets one side grow. A 1920 × 1080 window
        // scales by 1080 / 960 = 1.125, which gives a canvas of about 1707 × 960 units.
        canvas.scaleMode = CanvasScaleMode.Expand;
        var ui = root.AddComponent<MainSceneUIManager>();
        // On that 1707 unit wide canvas the column factor is 540 / 1707, about 0.316. An anchor at
        // x 0.5 moves to 0.158, which is 270 units from the left edge and so the middle of the
        // column.
        var column = LandscapeColumn.Add(canvas, ReferenceResolution.X);

        // The panels come first and the busy overlay last, so that later siblings lie over earlier
        // ones: bars over panels, popups over bars.
        var main = BuildMainPanel(root.transform);
        ui.m_panels.Add(main);
        var game = BuildGamePanel(root.transform);
        ui.m_panels.Add(game);
        // what would lie over the arena in a wide window: the menu's heading and PLAY, the match's bars and tutorial card
        column.Keep(main.transform.Find("Title")!.gameObject.GetComponent<RectTransform>()!);
        // Keep stores the anchors as they are at this moment, so it has to follow the builders.
        // The lookup relies on the node names given in BuildMainPanel; a renamed node makes Find
        // return null and the build throw.
        column.Keep(main.transform.Find("Tagline")!.gameObject.GetComponent<RectTransform>()!);
        column.Keep(main.startButton.gameObject.GetComponent<RectTransform>()!);
        // This bar is stretched from anchor 0 to 1, so in the column both its ends are scaled and
        // it narrows with the column. The hint bar has a fixed width and only moves.
        column.Keep(game.m_topContainer);
        column.Keep(game.m_bottomContainer);
        column.Keep(game.transform.Find(nameof(TutoCanvas))!.gameObject.GetComponent<RectTransform>()!);
        TopBarsSetup.Build(ui, root.transform);
        ui.m_popups.Add(BuildWinPopup(root.transform));
        ui.m_popups.Add(BuildLosePopup(root.transform));
        ui.m_popups.Add(BuildLeaveGamePopup(root.transform));
        ui.m_popups.Add(BuildRatingPopup(root.transform));
        OfflineSetup.Build(ui, root.transform);
        // Kept in its own field and not in the popup list.
        ui.m_processingPopup = BuildProcessingPopup(root.transform);
        // Looked up only now because the top canvases are filled by the setup calls above. Without
        // an options bar the navigator receives null for both the button and the card.
        var options = OptionsBar(ui);
        FocusNavigator.Create(ui, options?.m_settingsButton, options?.m_settingsCard);

        // A null scene manager is allowed: the interface is built all the same and the caller gets
        // the manager from the return value.
        if (sceneManager is not null) sceneManager.m_UIManager = ui;
        return ui;
    }

    /// <summary>
    /// Returns the first options bar among the manager's top canvases, or null when there is none.
    /// </summary>
    static OptionsTopCanvas? OptionsBar(AUIManager ui)
    {
        for (int i = 0; i < ui.m_topCanvases.Count; i++)
            if (ui.m_topCanvases[i] is OptionsTopCanvas options) return options;
        return null;
    }

    static MainPanel BuildMainPanel(Transform parent)
    {
        var node = UIKit.Node(nameof(MainPanel), parent);
        var t = node.transform;
        // Full-screen and hit by raycasts, so taps beside the button stop at the menu. MainPanel
        // remembers this colour on waking and fades its alpha to 0 on the way out.
        var veil = UIKit.FullImage("Veil", t, UIKit.Veil, raycast: true);
        UIKit.Label("Title", t, "CUBE TUG", 76, Color.White, Top, new Vector2(0f, -190f), new Vector2(520f, 100f));
        UIKit.Label("Tagline", t, "Push them all into the water!", 26, new Color(0.86f, 0.9f, 1f, 1f), Top, new Vector2(0f, -262f), new Vector2(520f, 40f), bold: false);
        var start = UIKit.Button("StartButton", t, "PLAY", UIKit.Green, Bottom, new Vector2(0f, 260f), new Vector2(340f, 124f), 52);
        // Invisible but still hit by raycasts, and made last so that it covers PLAY.
        // MainPanel.CanClick is the inverse of its active state, so it starts inactive and is
        // switched on when the exit begins.
        var blocker = UIKit.FullImage("BlockClick", t, Color.Clear, raycast: true);
        blocker.gameObject.SetActive(false);

        var panel = node.gameObject.AddComponent<MainPanel>();
        panel.startButton = start;
        panel.m_blockClickGO = blocker.gameObject;
        // The pulse and the exit fade act on the button's own caption, not on a separate label.
        panel.m_startText = start.m_texts[0];
        panel.m_modalImg = veil;
        return panel;
    }

    static GamePanel BuildGamePanel(Transform parent)
    {
        var node = UIKit.Node(nameof(GamePanel), parent);
        var t = node.transform;

        var top = UIKit.Node("TopContainer", t);
        top.anchorMin = new Vector2(0f, 1f);
        top.anchorMax = new Vector2(1f, 1f);
        top.pivot = new Vector2(0.5f, 1f);
        // The anchors stretch the bar over the parent's width and the -36 takes 18 units off each
        // side: 504 wide on a 540 canvas, 176 high.
        top.sizeDelta = new Vector2(-36f, 176f);
        // GamePanel takes this y as the resting place when it wakes. Each opening starts the bar
        // 200 units higher, at 182, and slides it down to -18.
        top.anchoredPosition = new Vector2(0f, -18f);
        UIKit.FullImage("Back", top.transform, PanelBack, raycast: false).cornerRadius = 28f;
        var level = UIKit.Label("LevelText", top.transform, "LEVEL 1", 40, Color.White, Top, new Vector2(0f, -36f), new Vector2(440f, 52f));
        // the two names mirror each other about VS
        UIKit.Label("You", top.transform, "YOU", 26, new Color(0.55f, 0.75f, 1f, 1f), Top, new Vector2(-NameOffset, -92f), NameBox);
        UIKit.Label("Versus", top.transform, "VS", 22, new Color(1f, 1f, 1f, 0.7f), Top, new Vector2(0f, -92f), new Vector2(60f, 36f));
        // Left empty because GamePanel picks a random nickname each time it opens.
        var ia = UIKit.Label("OpponentName", top.transform, "", 26, new Color(1f, 0.62f, 0.62f, 1f), Top, new Vector2(NameOffset, -92f), NameBox);

        var sliderNode = UIKit.Node("PushSlider", top.transform, Bottom, new Vector2(0f, 36f), new Vector2(440f, 24f));
        // The red track is the opponent's side, and the blue fill drawn over it grows with the
        // slider's value.
        UIKit.FullImage("Track", sliderNode.transform, UIKit.Red, raycast: false).cornerRadius = 12f;
        var fillArea = UIKit.Node("FillArea", sliderNode.transform);
        var fill = UIKit.FullImage("Fill", fillArea.transform, UIKit.Blue, raycast: false);
        fill.cornerRadius = 12f;
        var handleArea = UIKit.Node("HandleArea", sliderNode.transform);
        var handle = UIKit.Box("Handle", handleArea.transform, Middle, Vector2.Zero, new Vector2(38f, 38f), Color.White, 19f);
        // Stretches the handle over its area's height. The size then adds 14 to the slider's 24
        // units, so the handle stays 38 × 38 and the corner radius of 19 keeps it round.
        handle.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        handle.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        handle.rectTransform.sizeDelta = new Vector2(38f, 14f);
        var slider = sliderNode.gameObject.AddComponent<Slider>();
        // A display only: the value comes from the pusher's movement through
        // GamePanel.SetSliderValue, never from the player's finger.
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // Halfway, with neither side ahead, until the first pusher movement arrives.
        slider.value = 0.5f;

        var bottom = HintBar(t);

        // The node's name comes from the type because Build finds the card again by that same
        // name.
        var tutoNode = UIKit.Node(nameof(TutoCanvas), t, Middle, new Vector2(0f, -150f), new Vector2(460f, 150f));
        var group = tutoNode.gameObject.AddComponent<FadeGroup>();
        // The card lies over the arena, so it must let the aiming drag through.
        group.blocksRaycasts = false;
        UIKit.FullImage("Back", tutoNode.transform, new Color(0.07f, 0.09f, 0.18f, 0.7f), raycast: false).cornerRadius = 30f;
        UIKit.Label("Text", tutoNode.transform, "Slide left or right to aim\nLet go to shoot!", 30, Color.White);
        tutoNode.gameObject.AddComponent<TutoCanvas>().m_canvasGroup = group;

        var panel = node.gameObject.AddComponent<GamePanel>();
        panel.m_topContainer = top;
        panel.m_bottomContainer = bottom;
        // HintBar returns only the container, so the text is fetched by the name it has there; the
        // two names must stay equal.
        panel.m_hintText = bottom.transform.Find("Hint")!.gameObject.GetComponent<Text>()!;
        panel.m_LevelCounterTxt = level;
        panel.m_iaText = ia;
        panel.m_sliderGame = slider;
        return panel;
    }

    /// <summary>The aiming hint on a dark bar along the bottom edge, below the waiting figures.</summary>
    static RectTransform HintBar(Transform parent)
    {
        // as wide as on the portrait screen whatever the window's shape: stretched, it ran into the corners' buttons
        var bottom = UIKit.Node("BottomContainer", parent);
        // The y of 24 is the resting place GamePanel reads on waking; each opening slides the bar
        // up to it from 24 - 200 = -176.
        bottom.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(420f, 60f));
        UIKit.FullImage("Back", bottom.transform, PanelBack, raycast: false).cornerRadius = 30f;
        // Only a starting text: GamePanel.ShowHint replaces it with the hint for the input in use.
        UIKit.Label("Hint", bottom.transform, "Drag to aim, release to shoot", 22, Color.White, bold: false);
        return bottom;
    }

    static WinPopup BuildWinPopup(Transform parent)
    {
        var node = UIKit.Popup(nameof(WinPopup), parent, new Vector2(440f, 440f), UIKit.Gold, out var card);
        UIKit.Label("Title", card.transform, "LEVEL COMPLETE!", 42, UIKit.Ink, Middle, new Vector2(0f, 120f), new Vector2(420f, 60f));
        UIKit.Label("Subtitle", card.transform, "Great push!", 28, UIKit.SoftInk, Middle, new Vector2(0f, 62f), new Vector2(420f, 40f), bold: false);
        // Centres the row on the card: i - 1 gives x offsets of -78, 0 and 78.
        for (int i = 0; i < 3; i++)
            UIKit.Star("Medal" + i, card.transform, new Vector2((i - 1) * 78f, -10f), 66f, UIKit.Gold);
        var next = UIKit.Button("NextButton", card.transform, "NEXT", UIKit.Green, Middle, new Vector2(0f, -128f), new Vector2(300f, 100f), 42);
        var popup = node.gameObject.AddComponent<WinPopup>();
        // The popup's only button is its close button, so NEXT goes through the ordinary closing
        // path. RETRY on the lose popup is wired the same way.
        popup.m_closeButton = next;
        return popup;
    }

    static LosePopup BuildLosePopup(Transform parent)
    {
        var node = UIKit.Popup(nameof(LosePopup), parent, new Vector2(440f, 400f), UIKit.Red, out var card);
        UIKit.Label("Title", card.transform, "YOU LOST", 50, UIKit.Ink, Middle, new Vector2(0f, 100f), new Vector2(420f, 64f));
        UIKit.Label("Subtitle", card.transform, "Give it another push!", 28, UIKit.SoftInk, Middle, new Vector2(0f, 36f), new Vector2(420f, 40f), bold: false);
        var retry = UIKit.Button("RetryButton", card.transform, "RETRY", UIKit.Orange, Middle, new Vector2(0f, -100f), new Vector2(300f, 100f), 42);
        var popup = node.gameObject.AddComponent<LosePopup>();
        popup.m_closeButton = retry;
        return popup;
    }

    static LeaveGamePopup BuildLeaveGamePopup(Transform parent)
    {
        var node = UIKit.Popup(nameof(LeaveGamePopup), parent, new Vector2(440f, 360f), UIKit.Blue, out var card);
        UIKit.Label("Title", card.transform, "LEAVE THE GAME?", 38, UIKit.Ink, Middle, new Vector2(0f, 84f), new Vector2(420f, 56f));
        UIKit.Label("Subtitle", card.transform, "Your progress is saved.", 26, UIKit.SoftInk, Middle, new Vector2(0f, 28f), new Vector2(420f, 40f), bold: false);
        var quit = UIKit.Button("QuitButton", card.transform, "QUIT", UIKit.Red, Middle, new Vector2(-104f, -90f), new Vector2(184f, 90f), 36);
        var stay = UIKit.Button("StayButton", card.transform, "STAY", UIKit.Green, Middle, new Vector2(104f, -90f), new Vector2(184f, 90f), 36);
        var popup = node.gameObject.AddComponent<LeaveGamePopup>();
        // QUIT is the accepting button, which ends in ApplicationManager.Quit. STAY is the close
        // button and also the popup's main button, so swapping these two lines would put quitting
        // under the confirm key.
        popup.m_acceptButton = quit;
        popup.m_closeButton = stay;
        return popup;
    }

    static RatingPopup BuildRatingPopup(Transform parent)
    {
        var node = UIKit.Popup(nameof(RatingPopup), parent, new Vector2(460f, 460f), UIKit.Gold, out var card);

        // Both questions share one card, each under its own layout node, so the popup can change
        // from one to the other by switching nodes.
        var like = UIKit.Node("LikeLayout", card.transform);
        UIKit.Label("Title", like.transform, "Enjoying Cube Tug?", 38, UIKit.Ink, Middle, new Vector2(0f, 90f), new Vector2(440f, 56f));
        UIKit.Label("Subtitle", like.transform, "Tell us how it feels so far.", 26, UIKit.SoftInk, Middle, new Vector2(0f, 34f), new Vector2(440f, 40f), bold: false);
        var yesLike = UIKit.Button("YesLikeButton", like.transform, "YES!", UIKit.Green, Middle, new Vector2(-108f, -110f), new Vector2(188f, 92f), 36);
        var noLike = UIKit.Button("NoLikeButton", like.transform, "NOT REALLY", UIKit.Grey, Middle, new Vector2(108f, -110f), new Vector2(188f, 92f), 26);

        var rate = UIKit.Node("RateLayout", card.transform);
        var stars = UIKit.Node("Stars", rate.transform, Middle, new Vector2(0f, 120f), new Vector2(400f, 60f));
        // Five stars centred on the middle one: i - 2 gives offsets from -148 to 148, and with a
        // size of 64 the row reaches 180 units each way inside its 400 wide node.
        for (int i = 0; i < 5; i++)
            UIKit.Star("Star" + i, stars.transform, new Vector2((i - 2) * 74f, 0f), 64f, UIKit.Gold);
        UIKit.Label("Title", rate.transform, "Would you rate it?", 38, UIKit.Ink, Middle, new Vector2(0f, 30f), new Vector2(440f, 56f));
        UIKit.Label("Subtitle", rate.transform, "It only takes a moment.", 26, UIKit.SoftInk, Middle, new Vector2(0f, -22f), new Vector2(440f, 40f), bold: false);
        var yesRate = UIKit.Button("YesRateButton", rate.transform, "RATE", UIKit.Green, Middle, new Vector2(-108f, -130f), new Vector2(188f, 92f), 36);
        var noRate = UIKit.Button("NoRateButton", rate.transform, "LATER", UIKit.Grey, Middle, new Vector2(108f, -130f), new Vector2(188f, 92f), 32);
        // Only the first question may show at the start; left active, the rating layout would be
        // drawn over it.
        rate.gameObject.SetActive(false);

        var popup = node.gameObject.AddComponent<RatingPopup>();
        popup.m_likeLayout = like.gameObject;
        popup.m_yesLikeButton = yesLike;
        popup.m_noLikeButton = noLike;
        popup.m_topLayout = stars.gameObject;
        popup.m_rateLayout = rate.gameObject;
        popup.m_yesRateButton = yesRate;
        popup.m_noRateButton = noRate;
        // The adapter sits on the popup's own node and gets its reference here.
        node.gameObject.AddComponent<RatingAlertAdapter>().m_popup = popup;
        return popup;
    }

    static ProcessingPopup BuildProcessingPopup(Transform parent)
    {
        var node = UIKit.Node(nameof(ProcessingPopup), parent);
        // Takes raycasts over the whole screen, so nothing beneath can be tapped while the overlay
        // is up.
        UIKit.FullImage("Veil", node.transform, new Color(0.03f, 0.05f, 0.1f, 0.78f), raycast: true);
        var box = UIKit.Node("Box", node.transform, Middle, Vector2.Zero, new Vector2(360f, 160f));
        UIKit.FullImage("Back", box.transform, new Color(0.12f, 0.15f, 0.26f, 0.95f), raycast: false).cornerRadius = 30f;
        var message = UIKit.Label("Message", box.transform, "", 34, Color.White, Middle, new Vector2(0f, 22f), new Vector2(340f, 50f));
        var dots = UIKit.Node("Indicator", box.transform, Middle, new Vector2(0f, -36f), new Vector2(120f, 20f));
        // Three dots at x -34, 0 and 34 with rising alpha: 0.4, 0.7 and 1.
        for (int i = 0; i < 3; i++)
            UIKit.Box("Dot" + i, dots.transform, Middle, new Vector2((i - 1) * 34f, 0f), new Vector2(18f, 18f), new Color(1f, 1f, 1f, 0.4f + 0.3f * i), 9f);
        var popup = node.gameObject.AddComponent<ProcessingPopup>();
        popup.m_message = message;
        popup.m_processIndicator = dots.gameObject;
        // Hidden until something has to be waited for; an active overlay would block the menu from
        // the start.
        node.gameObject.SetActive(false);
        return popup;
    }
}
