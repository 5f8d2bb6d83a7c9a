/*
 * Assembles each popup in the same order: the root and card, then the labels and buttons, then the
 * popup component with its references filled in by hand. Build runs the four builders, registers
 * three of the popups with the UI manager and creates the OfflineEarningOffer that decides when
 * the earnings popup opens. The consent popup stands apart, on a canvas of its own and outside the
 * manager's list. References have to be in place before the components' Start steps, because those
 * read them to subscribe and to make the first offer.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.UI.Framework;
using static CubeTug.Game.UI.Screens.UIKit;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Builds the offline-earnings popup and its notification question, the network alert, the consent
/// popup (over every other screen) and the component that offers the coins, and hands the popups to
/// the UI manager. Call it while the scene is still being put together, like the other screens.
/// </summary>
public static class OfflineSetup
{
    /// <summary>
    /// The consent check starts from a button on the open earnings popup, so this canvas has to
    /// draw above the one holding that popup. Keep other canvases below this value.
    /// </summary>
    public const int ConsentCanvasSortingOrder = 900;

    public static OfflineEarningOffer Build(AUIManager ui, Transform canvas)
    {
        var offline = BuildOfflineEarningPopup(canvas);
        var notification = BuildNotificationPopup(canvas);
        var alert = BuildNetworkAlertPopup(canvas);
        // These three are the types opened through the manager's OpenPopup, by the offer component
        // and by NetworkAlertPopup.OpenWhenOffline.
        ui.m_popups.Add(offline);
        ui.m_popups.Add(notification);
        ui.m_popups.Add(alert);
        // The returned popup is not kept or registered here; it lives on its own canvas.
        BuildGDPRPopup();

        // The offer sits on its own object rather than on a popup, so hiding a popup does not
        // switch off the component that has to reopen it.
        var offer = new GameObject(nameof(OfflineEarningOffer)).AddComponent<OfflineEarningOffer>();
        // TryOffer gives up while the manager or the earnings popup is null, so an offer started
        // without them would miss its start-up attempt.
        offer.m_uiManager = ui;
        offer.m_popup = offline;
        offer.m_notificationPopup = notification;
        return offer;
    }

    internal static OfflineEarningPopup BuildOfflineEarningPopup(Transform canvas)
    {
        var root = Popup(nameof(OfflineEarningPopup), canvas, new Vector2(440f, 470f), Gold, out var card);
        Label("Title", card.transform, "Welcome back!", 40, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(400f, 52f));
        Label("Subtitle", card.transform, "Your team earned while you were away", 22, SoftInk, new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(400f, 30f), bold: false);
        var coin = Box("CoinIcon", card.transform, Center, new Vector2(-112f, 40f), new Vector2(64f, 64f), Gold, 32f);
        Box("Rim", coin.transform, Center, Vector2.Zero, new Vector2(38f, 38f), new Color(0.93f, 0.62f, 0.1f, 1f), 19f);
        // The zero is a placeholder; SetValue writes the real amount before the popup opens.
        var amount = Label("CoinGainText", card.transform, "$ 0", 52, Ink, Center, new Vector2(34f, 40f), new Vector2(240f, 70f));

        // The two buttons are stacked 88 units apart with heights of 76 and 68, so they do not
        // overlap; making either taller means moving one of them.
        var reward = FlatButton("CollectRewardedButton", card.transform, "Collect x2 (video)", Orange, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(340f, 76f), 30);
        reward.m_adButton = true;
        reward.m_isBouncing = true;
        var plain = FlatButton("CollectButton", card.transform, "Collect", Green, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(260f, 68f), 30);

        // The popup's Start subscribes to the buttons it finds and does not look again, so a
        // button assigned later would not react to presses.
        var popup = root.gameObject.AddComponent<OfflineEarningPopup>();
        popup.m_coinGainText = amount;
        popup.m_collectCoinsButton = plain;
        popup.m_collectCoinsRewardButton = reward;
        return popup;
    }

    internal static OfflineEarningNotificationPopup BuildNotificationPopup(Transform canvas)
    {
        var root = Popup(nameof(OfflineEarningNotificationPopup), canvas, new Vector2(440f, 360f), Blue, out var card);
        Label("Title", card.transform, "Coins waiting?", 38, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(400f, 50f));
        Label("Message", card.transform, "Tell me when my coins are ready", 24, SoftInk, Center, new Vector2(0f, 30f), new Vector2(400f, 60f), bold: false);
        // The buttons sit side by side, 180 units apart and 160 wide, which leaves a gap of 20
        // between them.
        var accept = FlatButton("AcceptButton", card.transform, "Yes", Green, new Vector2(0.5f, 0f), new Vector2(90f, 70f), new Vector2(160f, 68f), 30);
        var decline = FlatButton("DeclineButton", card.transform, "No thanks", Grey, new Vector2(0.5f, 0f), new Vector2(-90f, 70f), new Vector2(160f, 68f), 26);
        var popup = root.gameObject.AddComponent<OfflineEarningNotificationPopup>();
        popup.m_acceptButton = accept;
        popup.m_declineButton = decline;
        // declining closes it; accepting closes it after keeping the choice
        popup.m_closeButton = decline;
        return popup;
    }

    internal static NetworkAlertPopup BuildNetworkAlertPopup(Transform canvas)
    {
        // Put together by hand rather than through Popup, because the alert animates its dimmer
        // and its card separately and needs a reference to each.
        var root = Node(nameof(NetworkAlertPopup), canvas);
        // the dimmer starts clear: the popup fades it in when it opens
        var background = FullImage("Dimmer", root.transform, new Color(PopupVeil.r, PopupVeil.g, PopupVeil.b, 0f), raycast: true);
        var card = AccentCard(root.transform, new Vector2(440f, 320f), Red);
        Label("Title", card.transform, "No connection", 38, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(400f, 50f));
        Label("Message", card.transform, "Videos need the internet. Check your connection and try again.", 22, SoftInk, Center, new Vector2(0f, 20f), new Vector2(380f, 80f), bold: false);
        var ok = FlatButton("CloseAnimButton", card.transform, "OK", Blue, new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(200f, 68f), 30);
        var popup = root.gameObject.AddComponent<NetworkAlertPopup>();
        popup.m_closeAnimButton = ok;
        // Only the card slides on dismissal, moving by the height of the root's rectangle while
        // the dimmer stays put and fades. With no panel set, the popup would instead wait 0.7 +
        // 0.5 = 1.2 seconds and close without a slide.
        popup.m_panel = card;
        popup.m_background = background;
        return popup;
    }

    internal static GDPRPopup BuildGDPRPopup()
    {
        // A separate root canvas gives the popup its own sorting order, independent of the canvas
        // passed to Build.
        var canvasObject = new GameObject("ConsentCanvas");
        canvasObject.AddComponent<Canvas>().sortingOrder = ConsentCanvasSortingOrder;
        var root = Popup(nameof(GDPRPopup), canvasObject.transform, new Vector2(460f, 460f), Blue, out var card);
        Label("Title", card.transform, "Your privacy", 38, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(400f, 50f));
        Label("Message", card.transform, "Videos for rewards may use data about your device. Do you agree?", 22, SoftInk, Center, new Vector2(0f, 60f), new Vector2(400f, 90f), bold: false);
        var link = FlatButton("PrivacyPolicyButton", card.transform, "Privacy policy", Grey, Center, new Vector2(0f, -36f), new Vector2(240f, 52f), 22);
        // Centres 190 units apart and widths of 170 leave 20 between the two answers; the pair
        // spans 360 of the card's 460.
        var accept = FlatButton("AcceptButton", card.transform, "I agree", Green, new Vector2(0.5f, 0f), new Vector2(95f, 66f), new Vector2(170f, 68f), 28);
        var decline = FlatButton("DeclineButton", card.transform, "No", Grey, new Vector2(0.5f, 0f), new Vector2(-95f, 66f), new Vector2(170f, 68f), 28);
        var popup = root.gameObject.AddComponent<GDPRPopup>();
        popup.m_acceptButton = accept;
        popup.m_declineButton = decline;
        popup.m_privacyPolicyLinkButton = link;
        // Hidden as the last step, once the buttons are assigned, so the question does not show
        // until something activates it.
        root.gameObject.SetActive(false);
        return popup;
    }
}
