using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.UI;

/// <summary>
/// Tweens of UI values. Each targets the component it changes, so <see cref="Tween.KillTweensOf"/>
/// finds it and destroying the object stops it quietly. Single coordinates and alpha leave the
/// other parts live (another tween may drive them).
/// </summary>
public static class UITweens
{
    public static ValueTween<Vector2> AnchorMove(this RectTransform rt, Vector2 end, float duration)
        => Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    public static ValueTween<float> AnchorMoveX(this RectTransform rt, float x, float duration)
        => Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition.X = v, x, duration).SetTarget(rt);

    public static ValueTween<float> AnchorMoveY(this RectTransform rt, float y, float duration)
        => Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition.Y = v, y, duration).SetTarget(rt);

    public static ValueTween<Vector2> SizeTo(this RectTransform rt, Vector2 end, float duration)
        => Tween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, end, duration).SetTarget(rt);

    /// <summary>The whole colour of an image, raw image or text.</summary>
    public static ValueTween<Color> Tint(this Graphic g, Color end, float duration)
        => Tween.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    /// <summary>Only the alpha of an image, raw image or text.</summary>
    public static ValueTween<float> Fade(this Graphic g, float alpha, float duration)
        => Tween.To(() => g.color.a, a => g.color.a = a, alpha, duration).SetTarget(g);

    public static ValueTween<float> Fade(this FadeGroup group, float alpha, float duration)
        => Tween.To(() => group.alpha, a => group.alpha = a, alpha, duration).SetTarget(group);
}
