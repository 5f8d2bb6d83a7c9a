/*
 * Animates three sets of transforms that the scene builder hands over. Start launches the endless
 * HopInTurn routine and one looping scale tween per bobber, while Update writes the bobbers'
 * height and the spinner's angle from the clock. The tweens touch only scale and Update only
 * position, so the two don't overwrite each other on a bobber.
 */
using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;

namespace CubeTug;

/// <summary>Moves the demo's shapes: the boxes hop one after another (a routine), the spheres bob and pulse (tweens), the cone turns.</summary>
public sealed class DemoMotion : Behaviour
{
    public readonly List<Transform> hoppers = new();
    public readonly List<Transform> bobbers = new();
    public Transform? spinner;
    public float hopHeight = 0.9f;
    public float hopSeconds = 0.45f;
    readonly WaitForSeconds m_pause = new(0.15f);

    protected override void Start()
    {
        StartCoroutine(HopInTurn());
        for (int i = 0; i < bobbers.Count; i++)
            bobbers[i].Scale(1.25f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.4f);
    }

    IEnumerator HopInTurn()
    {
        while (true)
        {
            for (int i = 0; i < hoppers.Count; i++)
            {
                var t = hoppers[i];
                // Read before the hop and written back after it, so the last frame's leftover
                // height doesn't add up over the rounds.
                var rest = t.localPosition;
                for (float s = 0f; s < hopSeconds; s += Time.deltaTime)
                {
                    float k = s / hopSeconds;
                    // A parabola that is 0 at both ends: k = 0.5 gives 4 * 0.5 * 0.5 = 1, the full
                    // hopHeight.
                    t.localPosition = rest + new Vector3(0f, hopHeight * 4f * k * (1f - k), 0f);
                    // Turns up to 90 degrees over the hop, even and odd boxes in opposite
                    // directions.
                    t.localEulerAngles = new Vector3(0f, 0f, 360f * k * (i % 2 == 0 ? 1f : -1f) * 0.25f);
                    yield return null;
                }
                t.localPosition = rest;
                t.localEulerAngles = Vector3.Zero;
                yield return m_pause;
            }
        }
    }

    protected override void Update()
    {
        float now = Time.time;
        for (int i = 0; i < bobbers.Count; i++)
        {
            var p = bobbers[i].localPosition;
            // Height swings between 0.85 and 1.55, and the 1.7 radians per index keep the bobbers
            // out of step.
            bobbers[i].localPosition = new Vector3(p.X, 1.2f + 0.35f * MathF.Sin(now * 2f + i * 1.7f), p.Z);
        }
        if (spinner is not null) spinner.localEulerAngles = new Vector3(0f, now * 40f, 0f);
    }
}
