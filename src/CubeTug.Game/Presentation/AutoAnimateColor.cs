using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Engine.UI;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Tints an image between two colours along a curve of game time; the curve's wrap decides whether
/// it cycles. While motion is reduced it holds the second colour.
/// </summary>
public sealed class AutoAnimateColor : Behaviour
{
    public Image? img;
    /// <summary>Entries 0 and 1 are the two ends.</summary>
    public Color[] colors = { Color.White, Color.White };
    public AnimationCurve curve = new();
    public float speed = 1f;

    protected override void Update()
    {
        if (img is null || colors.Length < 2) return;
        img.color = AccessibilitySettings.reducedMotion ? colors[1] : Color.Lerp(colors[0], colors[1], Mathf.Clamp01(curve.Evaluate(Time.time * speed)));
    }
}
