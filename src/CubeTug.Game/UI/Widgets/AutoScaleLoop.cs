using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Timing;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.UI.Widgets;

/// <summary>A pulse between a rest and a peak scale along a curve; stopping lets it settle back to rest within a second.</summary>
public sealed class AutoScaleLoop : Behaviour
{
    const float SettleDuration = 1f;
    const float SettleRate = 8f;

    public bool loopOnEnable;
    public Vector3[] scales = { Vector3.One, new(1.15f) };
    public AnimationCurve? curve;
    public float speed = 1f;
    public bool active;

    Vector3 Rest => scales.Length > 0 ? scales[0] : Vector3.One;
    Vector3 Peak => scales.Length > 1 ? scales[1] : Rest;

    /// <summary>The pulse or its settling is still running.</summary>
    public bool isRunning { get; private set; }

    protected override void OnEnable()
    {
        transform.localScale = Rest;
        if (loopOnEnable || active) StartLoop();
    }

    protected override void OnDisable() => isRunning = false;

    public void StartLoop()
    {
        active = true;
        if (!isActiveAndEnabled) return;
        StopAllCoroutines();
        StartCoroutine(Pulse());
    }

    public void StopLoop() => active = false;

    IEnumerator Pulse()
    {
        isRunning = true;
        while (active)
        {
            // reduced motion holds the rest scale: the loop keeps its state for when the setting goes off
            float blend = curve is null || AccessibilitySettings.reducedMotion ? 0f : System.Math.Clamp(curve.Evaluate(Time.time * speed), 0f, 1f);
            transform.localScale = Vector3.Lerp(Rest, Peak, blend);
            yield return null;
        }
        float settle = SettleDuration;
        while (settle > 0f)
        {
            float dt = Time.deltaTime;
            transform.localScale = Vector3.Lerp(transform.localScale, Rest, System.Math.Min(1f, SettleRate * dt));
            settle -= dt;
            yield return null;
        }
        transform.localScale = Rest;
        isRunning = false;
    }
}
