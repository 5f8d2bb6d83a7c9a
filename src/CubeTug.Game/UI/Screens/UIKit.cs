using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>The look of the main scene's screens and the small builders they are made with (canvas units, y up).</summary>
internal static class UIKit
{
    public static readonly Color Veil = new(0.05f, 0.08f, 0.16f, 0.55f);
    public static readonly Color PopupVeil = new(0.03f, 0.05f, 0.1f, 0.7f);
    public static readonly Color Card = new(0.98f, 0.98f, 1f, 1f);
    public static readonly Color Ink = new(0.13f, 0.16f, 0.26f, 1f);
    public static readonly Color SoftInk = new(0.36f, 0.4f, 0.52f, 1f);
    // button faces dark enough for their white labels (at least 4.5:1, orange 4.4:1 under large text only)
    public static readonly Color Green = new(0.1f, 0.52f, 0.28f, 1f);
    public static readonly Color Orange = new(0.75f, 0.36f, 0.04f, 1f);
    public static readonly Color Red = new(0.8f, 0.2f, 0.22f, 1f);
    public static readonly Color Blue = new(0.12f, 0.4f, 0.82f, 1f);
    public static readonly Color Grey = new(0.36f, 0.4f, 0.5f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.25f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static RectTransform Node(string name, Transform parent)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, Center, position, size);
        return rt;
    }

    public static Image FullImage(string name, Transform parent, Color color, bool raycast)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.rectTransform.Stretch();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.rectTransform.Place(anchor, Center, position, size);
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The name of the star-shaped sprite the window backend makes.</summary>
    public const string StarSprite = "star";

    /// <summary>A five-pointed star of <paramref name="size"/> units, centred at <paramref name="position"/>.</summary>
    public static Image Star(string name, Transform parent, Vector2 position, float size, Color color)
    {
        var img = Box(name, parent, Center, position, new Vector2(size, size), color, 0f);
        img.sprite = StarSprite;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, bool bold = true, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.rectTransform.Stretch();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        t.alignment = align;
        return t;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 boxSize, bool bold = true)
    {
        var t = Label(name, parent, text, size, color, bold);
        t.rectTransform.Place(anchor, Center, position, boxSize);
        return t;
    }

    /// <summary>
    /// A rounded push button: an invisible hit area that keeps its size, and under it the part that
    /// squashes (shadow, face, gloss, label) with the dark veil shown while it cannot be used.
    /// </summary>
    public static PushButton Button(string name, Transform parent, string label, Color face, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 34) =>
        MakeButton(name, parent, label, face, anchor, position, size, fontSize, drop: 6f, gloss: true);

    /// <summary>The plainer button of the top bars and the small popups: no gloss and a shallower shadow.</summary>
    public static PushButton FlatButton(string name, Transform parent, string label, Color face, Vector2 anchor, Vector2 position, Vector2 size, int fontSize) =>
        MakeButton(name, parent, label, face, anchor, position, size, fontSize, drop: 5f, gloss: false);

    static PushButton MakeButton(string name, Transform parent, string label, Color face, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, float drop, bool gloss)
    {
        var go = new GameObject(name, parent);
        var hit = go.AddComponent<Image>();
        hit.color = Color.Clear;
        hit.rectTransform.Place(anchor, Center, position, size);
        var button = go.AddComponent<PushButton>();

        float radius = System.Math.Min(size.Y * 0.5f, 28f);
        var visual = Node("Visual", go.transform);
        var shadow = Box("Shadow", visual.transform, Center, Vector2.Zero, size, Shadow, radius);
        shadow.rectTransform.Stretch(0f, -drop, 0f, drop);
        var faceImg = Box("Face", visual.transform, Center, Vector2.Zero, size, face, radius);
        faceImg.rectTransform.Stretch();
        if (gloss)
        {
            var shine = Box("Gloss", visual.transform, Center, Vector2.Zero, size, new Color(1f, 1f, 1f, 0.16f), radius);
            shine.rectTransform.Stretch(6f, size.Y * 0.5f, 6f, 4f);
        }
        var text = Label("Label", visual.transform, label, fontSize, Color.White);
        var veil = Box("Veil", visual.transform, Center, Vector2.Zero, size, new Color(0.05f, 0.06f, 0.1f, 0.5f), radius);
        veil.rectTransform.Stretch();
        veil.gameObject.SetActive(false);

        button.m_animationTransform = visual;
        button.m_texts = new[] { text };
        button.m_icons = Array.Empty<Image>();
        button.m_blackVeil = veil.gameObject;
        button.m_bounceOnClick = true;
        return button;
    }

    /// <summary>A popup's root over the whole of <paramref name="parent"/>, with the dimmer and card of <see cref="PopupCard"/>.</summary>
    public static RectTransform Popup(string name, Transform parent, Vector2 size, Color accent, out RectTransform card)
    {
        var root = Node(name, parent);
        card = PopupCard(root.transform, size, accent);
        return root;
    }

    /// <summary>A full-screen dimmer that takes every touch, and a rounded card in the middle.</summary>
    public static RectTransform PopupCard(Transform popupRoot, Vector2 size, Color accent)
    {
        FullImage("Dimmer", popupRoot, PopupVeil, raycast: true);
        return AccentCard(popupRoot, size, accent);
    }

    /// <summary>A rounded card a little above the middle, with a shadow and a band of <paramref name="accent"/> along its top.</summary>
    public static RectTransform AccentCard(Transform parent, Vector2 size, Color accent)
    {
        var card = Node("Card", parent, Center, new Vector2(0f, 20f), size);
        var shadow = Box("Shadow", card.transform, Center, Vector2.Zero, size, Shadow, 36f);
        shadow.rectTransform.Stretch(-4f, -10f, -4f, 2f);
        Box("Face", card.transform, Center, Vector2.Zero, size, Card, 36f).rectTransform.Stretch();
        var band = Box("Band", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(size.X, 28f), accent, 14f);
        band.rectTransform.anchorMin = new Vector2(0f, 1f);
        band.rectTransform.anchorMax = new Vector2(1f, 1f);
        band.rectTransform.sizeDelta = new Vector2(-60f, 12f);
        band.rectTransform.anchoredPosition = new Vector2(0f, -22f);
        return card;
    }
}
