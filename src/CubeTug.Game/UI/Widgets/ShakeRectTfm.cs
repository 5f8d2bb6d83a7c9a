/*
 * Shake starts a coroutine that adds the curve's value times the force to the rest X each frame,
 * while t runs from 0 to 1. Shake and the coroutine share t: setting it back to 0 rewinds the
 * running shake instead of starting another. At the default speed of 3 a shake lasts about a third
 * of a second.
 */
using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;
using CubeTug.Engine.UI;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.UI.Widgets;

/// <summary>A short horizontal shake of a rectangle around its rest position, following a curve.</summary>
public sealed class ShakeRectTfm : Behaviour
{
    public RectTransform? rect;
    public AnimationCurve shakeXCurve = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.5f, -1f), new Keyframe(0.75f, 0.5f), new Keyframe(1f, 0f));
    public float force = 12f;
    public float speed = 3f;
    public float t;
    public Vector2 newPos;
    public Vector2 startLocalPos;

    Coroutine? m_shake;

    public bool isShaking => m_shake is { isRunning: true };

    protected override void Awake()
    {
        rect ??= gameObject.GetComponent<RectTransform>();
        if (rect is null) return;
        // The rest position is read only here; newPos keeps its Y, so the shake writes back the
        // same height each frame.
        startLocalPos = newPos = rect.anchoredPosition;
    }

    protected override void OnEnable()
    {
        if (rect is not null) rect.anchoredPosition = startLocalPos;
        t = 0f;
    }

    public void Shake()
    {
        if (!gameObject.activeInHierarchy || rect is null || AccessibilitySettings.reducedMotion) return;
        // a shake in progress starts over; the handle also covers a speed of 0, where t never moves
        if (t == 0f && !isShaking) m_shake = StartCoroutine(Shaking());
        else t = 0f;
    }

    IEnumerator Shaking()
    {
        while (true)
        {
            if (t >= 1f)
            {
                // Back to 0 so that the next Shake starts a new coroutine.
                t = 0f;
                yield break;
            }
            t += Time.deltaTime * speed;
            // With the default force of 12, t = 0.25 gives 12 to the right of rest and t = 0.5
            // gives 12 to the left.
            newPos.X = startLocalPos.X + shakeXCurve.Evaluate(t) * force;
            rect!.anchoredPosition = newPos;
            yield return null;
        }
    }
}
