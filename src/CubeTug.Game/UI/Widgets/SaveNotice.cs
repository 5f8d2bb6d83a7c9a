using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.Persistence;

namespace CubeTug.Game.UI.Widgets;

/// <summary>
/// A small strip at the bottom of the screen, over every scene, shown while saves are failing
/// ("Progress can't be saved: disk full") and gone once a save gets through. It never takes a touch.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    // above every other canvas, the ad stand-in (2000) included
    public const int SortingOrder = 3000;
    const int FontSize = 18, SmallestFontSize = 11;
    static readonly Vector2 Size = new(500f, 44f);

    internal GameObject m_strip = null!;
    internal Text m_text = null!;
    int m_shownVersion = -1;

    /// <summary>Builds the notice on its own canvas, kept across scene loads; hidden until saves fail.</summary>
    public static SaveNotice Create()
    {
        var root = new GameObject("SaveNoticeCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.scaleMode = CanvasScaleMode.Expand;
        GameObject.DontDestroyOnLoad(root);

        var strip = new GameObject("SaveNotice", root.transform).AddComponent<Image>();
        strip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 84f), Size);
        strip.color = new Color(0.55f, 0.1f, 0.12f, 0.92f);
        strip.cornerRadius = 14f;
        strip.raycastTarget = false;

        var text = new GameObject("Text", strip.transform).AddComponent<Text>();
        text.rectTransform.Stretch();
        text.fontSize = FontSize;
        text.color = Color.White;
        text.bold = true;
        text.alignment = TextAlignment.MiddleCenter;

        var notice = root.AddComponent<SaveNotice>();
        notice.m_strip = strip.gameObject;
        notice.m_text = text;
        strip.gameObject.SetActive(false);
        return notice;
    }

    protected override void Update()
    {
        if (SaveHealth.version == m_shownVersion) return;
        m_shownVersion = SaveHealth.version;
        m_text.text = SaveHealth.notice;
        // there is no wrapping: a long reason is drawn smaller so it stays on the strip
        m_text.fontSize = FontSize;
        while (m_text.fontSize > SmallestFontSize && m_text.preferredWidth > Size.X - 24f) m_text.fontSize--;
        m_strip.SetActive(SaveHealth.failing);
    }
}
