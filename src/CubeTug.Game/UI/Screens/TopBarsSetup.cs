/*
 * Creates the coin and gem bar and the settings button with its drop-down card as live objects,
 * wiring every component's fields in code. Build is the entry point: it runs the two bar builders,
 * registers both results with the manager and attaches the component that slides them away during
 * a match. The builders draw with the UIKit helpers and use the private helpers here for sliding
 * poses, pulses, shakes, sparks and settings rows. Only constants are shared, so each call makes a
 * fresh set of objects. Positions are in canvas units with y up, so anything hung from a top edge
 * has a negative y.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.UI;
using CubeTug.Game.Content;
using CubeTug.Game.Presentation;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Widgets;
using static CubeTug.Game.UI.Screens.UIKit;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Builds the currency bar (top left) and the options bar with its settings card (top right) on a
/// canvas, and hands both to the UI manager. Call it while the scene is still being put together
/// (before the manager's creation step runs), like the other screens.
/// </summary>
public static class TopBarsSetup
{
    internal static readonly Color Pill = new(0.06f, 0.09f, 0.18f, 0.62f);
    internal static readonly Color Gem = new(0.36f, 0.8f, 1f, 1f);
    internal static readonly Color Track = new(0.86f, 0.88f, 0.93f, 1f);
    static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>
    /// Leaves 24 units free on each side of the 320-wide settings card.
    /// </summary>
    static readonly Vector2 RowButton = new(272f, 42f);
    const int RowFont = 24;

    // the bars sit 56 units under the top edge when shown and leave upward when hidden
    static readonly Vector2 MoneyShown = new(0f, -56f);
    /// <summary>
    /// The bar is 72 high and centred on its position, so at 80 its lower edge is 44 units above
    /// the window's top.
    /// </summary>
    static readonly Vector2 MoneyHidden = new(0f, 80f);
    static readonly Vector2 OptionsShown = new(-52f, -56f);
    /// <summary>
    /// Hides sideways rather than upward: the button is 64 wide, so at 120 its left edge is 88
    /// units past the window's right edge.
    /// </summary>
    static readonly Vector2 OptionsHidden = new(120f, -56f);

    /// <summary>
    /// Adds both bars to the manager's list, the money bar first. The canvas only serves as their
    /// parent; it is not searched for existing bars, so a second call would add another pair.
    /// </summary>
    public static void Build(AUIManager ui, Transform canvas)
    {
        var money = BuildMoneyBar(canvas);
        ui.m_topCanvases.Add(money);
        ui.m_topCanvases.Add(BuildOptionsBar(canvas));
        // One component serves both bars. It sits on the money bar's object, but its handler shows
        // and hides both canvases through the manager, and it does nothing while m_uiManager is
        // null.
        money.gameObject.AddComponent<TopBarsVisibility>().m_uiManager = ui;
    }

    /// <summary>
    /// Lays out coins, gems and the star as children of one full-width root, then hands their
    /// texts, pulses, shakes and particles to the MoneyTopCanvas. The root starts in its shown
    /// pose.
    /// </summary>
    internal static MoneyTopCanvas BuildMoneyBar(Transform canvas)
    {
        var root = new GameObject(nameof(MoneyTopCanvas), canvas).AddComponent<RectTransform>();
        // the bar spans the window's width, so its left edge is the window's: the star waits beyond it on any shape
        root.Place(Top, Center, MoneyShown, new Vector2(0f, 72f));
        // Anchoring to both top corners turns the zero width given above into "exactly as wide as
        // the parent". Children anchored at the left middle then measure from the window's left
        // edge.
        root.anchorMin = new Vector2(0f, 1f);
        root.anchorMax = new Vector2(1f, 1f);
        var bar = root.gameObject.AddComponent<MoneyTopCanvas>();
        bar.m_posLerp = PositionsLerp(root, MoneyHidden, MoneyShown);

        // Centred at 128 and 208 wide, the coin group covers 24 to 232 from the left edge; the gem
        // group, centred at 330 and 168 wide, covers 246 to 414, which leaves a gap of 14.
        var coin = Node("Coins", root.transform, new Vector2(0f, 0.5f), new Vector2(128f, 0f), new Vector2(208f, 56f));
        Box("Pill", coin.transform, Center, Vector2.Zero, new Vector2(208f, 56f), Pill, 28f).rectTransform.Stretch();
        var coinIcon = Box("CoinIcon", coin.transform, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(44f, 44f), Gold, 22f);
        Box("Rim", coinIcon.transform, Center, Vector2.Zero, new Vector2(26f, 26f), new Color(0.93f, 0.62f, 0.1f, 1f), 13f);
        var coinText = Label("CoinText", coin.transform, "0", 30, Color.White, new Vector2(0f, 0.5f), new Vector2(126f, 0f), new Vector2(132f, 48f));
        coinText.alignment = TextAlignment.MiddleLeft;

        var gem = Node("Gems", root.transform, new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(168f, 56f));
        Box("Pill", gem.transform, Center, Vector2.Zero, new Vector2(168f, 56f), Pill, 28f).rectTransform.Stretch();
        var gemIcon = Box("GemIcon", gem.transform, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(36f, 36f), Gem, 8f);
        var gemText = Label("GemText", gem.transform, " 0", 30, Color.White, new Vector2(0f, 0.5f), new Vector2(106f, 0f), new Vector2(110f, 48f));
        gemText.alignment = TextAlignment.MiddleLeft;

        // the star element stays out of sight unless a screen asks for it
        var star = Box("Star", root.transform, new Vector2(0f, 0.5f), new Vector2(-60f, -64f), new Vector2(44f, 44f), Gold, 10f);
        // At x = -60 the 44-wide star ends 38 units outside the left edge; at x = 36 it covers 14
        // to 58, just inside it.
        bar.m_starPosLerp = PositionsLerp(star.rectTransform, new Vector2(-60f, -64f), new Vector2(36f, -64f));
        star.rectTransform.anchoredPosition = new Vector2(-60f, -64f);

        bar.m_coinText = coinText;
        bar.m_hardText = gemText;
        bar.m_IconAutoScaleLoop = Pulse(coinIcon.gameObject, 1.2f);
        bar.m_TextAutoScaleLoop = Pulse(coinText.gameObject, 1.12f);
        bar.m_hardIconScaleLoop = Pulse(gemIcon.gameObject, 1.2f);
        bar.m_hardTextScaleLoop = Pulse(gemText.gameObject, 1.12f);
        // The shake moves the whole group, pill included, while the pulses above scale the icon
        // and the text separately.
        bar.m_coinShakeTfm = Shake(coin);
        bar.m_gemShakeTfm = Shake(gem);

        // coins and gems fly in front of the camera's top left corner, where the bar is
        var camera = Camera.main?.transform;
        // Without a main camera the bar is still built, but both particle fields are left unset.
        if (camera is not null)
        {
            // Parented to the camera, the emitters keep their place in view when it moves.
            bar.m_coinParticleSystem = Sparks("CoinSparks", camera, new Vector3(-1.4f, 3.9f, 8f), Gold);
            bar.m_hardParticleSystem = Sparks("GemSparks", camera, new Vector3(0.1f, 3.9f, 8f), Gem);
        }
        bar.SetAuthoredVisible(true);
        // Index 1 is the shown pose in the array PositionsLerp fills, matching where the root was
        // placed. Another index would disagree with the bar's actual position.
        bar.m_posLerp.m_currentIndex = 1;
        return bar;
    }

    /// <summary>
    /// Builds the settings button, which is the root of the bar, and hangs the card beneath it as a
    /// child, so both travel together when the bar slides.
    /// </summary>
    internal static OptionsTopCanvas BuildOptionsBar(Transform canvas)
    {
        var root = new GameObject(nameof(OptionsTopCanvas), canvas).AddComponent<RectTransform>();
        root.Place(new Vector2(1f, 1f), Center, OptionsShown, new Vector2(64f, 64f));
        var bar = root.gameObject.AddComponent<OptionsTopCanvas>();
        bar.m_posLerp = PositionsLerp(root, OptionsHidden, OptionsShown);
        bar.m_posLerp.m_currentIndex = 1;
        bar.SetAuthoredVisible(true);

        // The label is empty because the sign is drawn from three boxes. They go under
        // animationTransform, the part that squashes, so they move with the button's face when it
        // is pressed.
        var gear = FlatButton("SettingsButton", root.transform, "", Pill, Center, Vector2.Zero, new Vector2(64f, 64f), 28);
        // three bars: the settings sign players know
        for (int i = -1; i <= 1; i++)
            Box("Line", gear.animationTransform.transform, Center, new Vector2(0f, i * 10f), new Vector2(32f, 5f), Color.White, 2.5f);
        bar.m_settingsButton = gear;

        var card = new GameObject("SettingsCard", root.transform).AddComponent<RectTransform>();
        // ten rows, compact enough that the open card covers no more than the top of the menu's start button
        var cardSize = new Vector2(320f, 580f);
        // The card's top right corner hangs 12 units below the button's bottom right corner, so
        // the card grows down and to the left, into the window.
        card.Place(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, -12f), cardSize);
        // Made before the face so that it lies behind it; it sticks out 3 units at the sides and 8
        // below, and stops 2 short of the top.
        Box("Shadow", card.transform, Center, Vector2.Zero, cardSize, Shadow, 30f).rectTransform.Stretch(-3f, -8f, -3f, 2f);
        // Box switches raycastTarget off, so the face has to switch it on again to catch touches.
        var face = Box("Face", card.transform, Center, Vector2.Zero, cardSize, Card, 30f);
        face.rectTransform.Stretch();
        face.raycastTarget = true; // taps on the card do not reach the arena
        Label("Title", card.transform, "Settings", 30, Ink, Top, new Vector2(0f, -28f), new Vector2(280f, 40f));

        // Row positions are the centres of the rows, measured down from the card's top. Buttons
        // are 42 high and mostly 50 apart, leaving gaps of 8. A new row means shifting those below
        // it and enlarging cardSize: the last row ends at -570 of 580.
        var sound = FlatButton("SoundButton", card.transform, "Sound: On", Green, Top, new Vector2(0f, -72f), RowButton, RowFont);
        var soundToggle = sound.gameObject.AddComponent<SoundButton>();
        // The toggle would find the same button with GetComponent in Awake, as both share an
        // object. Text and colour given at creation are only a first look, replaced when the
        // toggle shows the saved state.
        soundToggle.m_pushButton = sound;
        soundToggle.m_image = FaceOf(sound);

        VolumeRow(card.transform, "MusicVolume", "Music", true, -133f);
        VolumeRow(card.transform, "EffectsVolume", "Effects", false, -191f);

        var vibrate = FlatButton("VibrateButton", card.transform, "Vibration: On", Green, Top, new Vector2(0f, -249f), RowButton, RowFont);
        var vibrateToggle = vibrate.gameObject.AddComponent<VibrateButton>();
        vibrateToggle.m_pushButton = vibrate;
        vibrateToggle.m_image = FaceOf(vibrate);
        // no sprites ship with the desktop build: the face's colour and the label show the state
        vibrateToggle.m_vibration = null;
        vibrateToggle.m_noVibration = null;

        var fullscreen = FlatButton("FullscreenButton", card.transform, "Fullscreen: Off", Grey, Top, new Vector2(0f, -299f), RowButton, RowFont);
        var fullscreenToggle = fullscreen.gameObject.AddComponent<FullscreenButton>();
        fullscreenToggle.m_pushButton = fullscreen;
        fullscreenToggle.m_image = FaceOf(fullscreen);

        var quality = FlatButton("QualityButton", card.transform, "Quality: Auto", Blue, Top, new Vector2(0f, -349f), RowButton, RowFont);
        quality.gameObject.AddComponent<QualityButton>().m_pushButton = quality;

        AccessibilityRow(card.transform, "ColorBlindButton", AccessibilitySettings.ColorBlindPaletteKey, "Colour-blind", -399f);
        AccessibilityRow(card.transform, "LargeLabelsButton", AccessibilitySettings.LargeValueLabelsKey, "Large labels", -449f);
        AccessibilityRow(card.transform, "ReducedMotionButton", AccessibilitySettings.ReducedMotionKey, "Reduced motion", -499f);

        // two half buttons share the last row
        var half = new Vector2((RowButton.X - 8f) / 2f, RowButton.Y);
        // The halves are (272 - 8) / 2 = 132 wide and sit (132 + 8) / 2 = 70 either side of the
        // middle. They cover -136 to -4 and 4 to 136, so their outer edges line up with the full
        // rows.
        float halfOffset = (half.X + 8f) / 2f;
        var replays = FlatButton("ReplaysButton", card.transform, "Replays: On", Green, Top, new Vector2(-halfOffset, -549f), half, RowFont - 4);
        var replaysToggle = replays.gameObject.AddComponent<ReplaysToggle>();
        replaysToggle.m_pushButton = replays;
        replaysToggle.m_image = FaceOf(replays);
        // The font is 4 smaller than in the full rows because the label has less than half the
        // width.
        var report = FlatButton("BugReportButton", card.transform, BugReportButton.Label, Blue, Top, new Vector2(halfOffset, -549f), half, RowFont - 4);
        report.gameObject.AddComponent<BugReportButton>().m_pushButton = report;

        bar.m_settingsCard = card.gameObject;
        // The card starts closed, and the bar holds the reference needed to open it.
        card.gameObject.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Adds one on/off row for the accessibility preference stored under key. Both labels come from
    /// the caption, for example "Large labels: On" and "Large labels: Off"; y is the row's centre
    /// below the card's top.
    /// </summary>
    static void AccessibilityRow(Transform card, string name, string key, string caption, float y)
    {
        var button = FlatButton(name, card, caption + ": Off", Grey, Top, new Vector2(0f, y), RowButton, RowFont);
        var toggle = button.gameObject.AddComponent<AccessibilityToggle>();
        toggle.m_pushButton = button;
        toggle.m_image = FaceOf(button);
        toggle.m_key = key;
        toggle.m_onLabel = caption + ": On";
        toggle.m_offLabel = caption + ": Off";
    }

    /// <summary>
    /// Builds a caption over a slider, 56 high in all. The music flag tells the VolumeSlider which
    /// of the two volumes it handles: true for the "Music" row, false for "Effects".
    /// </summary>
    static void VolumeRow(Transform card, string name, string caption, bool music, float y)
    {
        // tight enough to sit between the card's rows without touching them
        var row = Node(name, card, Top, new Vector2(0f, y), new Vector2(272f, 56f));
        var label = Label("Label", row.transform, caption, 22, SoftInk, Top, new Vector2(0f, -10f), new Vector2(272f, 24f), bold: false);
        label.alignment = TextAlignment.MiddleLeft;

        var trackImage = new GameObject("Slider", row.transform).AddComponent<Image>();
        trackImage.rectTransform.Place(new Vector2(0.5f, 0f), Center, new Vector2(0f, 16f), new Vector2(264f, 16f));
        trackImage.color = Track;
        trackImage.cornerRadius = 8f;
        var slider = trackImage.gameObject.AddComponent<Slider>();
        var fill = new GameObject("Fill", trackImage.transform).AddComponent<Image>();
        fill.color = Blue;
        fill.cornerRadius = 8f;
        // Fill, handle and dot all ignore touches, leaving them to the track beneath, the object
        // that carries the Slider.
        fill.raycastTarget = false;
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        var handle = new GameObject("Handle", trackImage.transform).AddComponent<Image>();
        handle.color = Color.White;
        handle.cornerRadius = 14f;
        handle.raycastTarget = false;
        handle.rectTransform.sizeDelta = new Vector2(28f, 12f);
        Box("Dot", handle.transform, Center, Vector2.Zero, new Vector2(16f, 16f), Blue, 8f);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;

        var volume = trackImage.gameObject.AddComponent<VolumeSlider>();
        volume.m_slider = slider;
        volume.m_music = music;
        volume.m_label = label;
        volume.m_caption = caption;
    }

    /// <summary>
    /// Relies on the child name "Face" that UIKit gives the coloured box inside a button's moving
    /// part. Renaming it there makes this return null, and SettingToggle and ReplaysToggle then
    /// skip the recolouring without an error.
    /// </summary>
    static Image? FaceOf(PushButton button) =>
        button.animationTransform.transform.Find("Face")?.gameObject.GetComponent<Image>();

    /// <summary>
    /// The order of the poses is a rule callers depend on: 0 is hidden and 1 is shown. The
    /// component is added to the same object it moves.
    /// </summary>
    static RectTransformPositionsLerp PositionsLerp(RectTransform rect, Vector2 hidden, Vector2 shown)
    {
        var lerp = rect.gameObject.AddComponent<RectTransformPositionsLerp>();
        lerp.m_rect = rect;
        lerp.m_poses = new[] { hidden, shown };
        lerp.m_damp = 8f;
        lerp.m_minOffsetToValidate = 0.5f;
        return lerp;
    }

    /// <summary>
    /// Scales the target between its normal size and peak in x and y, leaving z at 1.
    /// </summary>
    static AutoScaleLoop Pulse(GameObject target, float peak)
    {
        var loop = target.AddComponent<AutoScaleLoop>();
        loop.scales = new[] { Vector3.One, new Vector3(peak, peak, 1f) };
        // The curve climbs from 0 to 1 at the halfway point and returns to 0. Equal end values let
        // the loop repeat without a jump.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        curve.postWrapMode = CurveWrapMode.Loop;
        curve.preWrapMode = CurveWrapMode.Loop;
        loop.curve = curve;
        loop.speed = 3f;
        return loop;
    }

    static ShakeRectTfm Shake(RectTransform rect)
    {
        var shake = rect.gameObject.AddComponent<ShakeRectTfm>();
        shake.rect = rect;
        shake.force = 10f;
        shake.speed = 2.5f;
        return shake;
    }

    /// <summary>
    /// Makes a looping emitter as a child of the camera, at a position given in the camera's own
    /// space.
    /// </summary>
    static ParticleEffect Sparks(string name, Transform camera, Vector3 localPosition, Color color)
    {
        var go = new GameObject(name, camera);
        go.transform.localPosition = localPosition;
        var ps = ParticleTemplates.Emitter(go, size: 0.09f, speed: 1.6f, lifetime: 0.7f, gravity: 2.5f, radius: 0.25f, spread: 0.9f);
        ps.startColor = color;
        ps.looping = true;
        // With a lifetime of 0.7 seconds, 24 a second keeps about 17 sparks alive at once.
        ps.rateOverTime = 24f;
        return ps;
    }
}
