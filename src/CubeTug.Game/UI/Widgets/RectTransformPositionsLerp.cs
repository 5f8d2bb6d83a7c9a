/*
 * SetPos either places the rectangle at once or records the wanted index and starts Move, the one
 * coroutine that eases toward it. Move reads the index again on every frame, so a later SetPos
 * redirects it without a second coroutine. Disabling the object mid-move finishes the move on the
 * spot.
 */
using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Timing;
using CubeTug.Engine.UI;

namespace CubeTug.Game.UI.Widgets;

/// <summary>Moves a rectangle between a few anchored positions by index, easing in with a damped approach.</summary>
public sealed class RectTransformPositionsLerp : Behaviour
{
    internal RectTransform? m_rect;
    internal Vector2[] m_poses = Array.Empty<Vector2>();
    internal float m_damp = 3f;
    internal float m_minOffsetToValidate = 0.05f;
    /// <summary>
    /// 999 means not measured yet: it only has to exceed the threshold so that Move enters its
    /// loop.
    /// </summary>
    internal float m_currentOffset = 999f;
    internal int m_currentIndex = -1;
    internal bool m_isInLerp;

    public int currentIndex => m_currentIndex;
    public bool isInLerp => m_isInLerp;

    RectTransform? Rect => m_rect ??= gameObject.GetComponent<RectTransform>();

    public void SetPos(int index, bool instant)
    {
        // The unsigned cast rejects negatives too, as -1 becomes 4294967295.
        if ((uint)index >= (uint)m_poses.Length)
        {
            Log.Warning($"{gameObject.name} - no position {index}: {m_poses.Length} are set.");
            return;
        }
        var rect = Rect;
        if (rect is null) return;
        if (instant)
        {
            StopAllCoroutines();
            m_isInLerp = false;
            m_currentOffset = 999f;
            m_currentIndex = index;
            rect.anchoredPosition = m_poses[index];
            return;
        }
        if (index == m_currentIndex || !gameObject.activeInHierarchy) return;
        // A running move may already have measured an offset under the threshold; resetting it
        // keeps the loop alive for the new target.
        m_currentOffset = 999f;
        m_currentIndex = index;
        // a running move simply heads for the new target
        if (!m_isInLerp) StartCoroutine(Move(rect));
    }

    IEnumerator Move(RectTransform rect)
    {
        m_isInLerp = true;
        while (m_currentOffset > m_minOffsetToValidate)
        {
            var target = m_poses[m_currentIndex];
            var position = rect.anchoredPosition;
            m_currentOffset = Vector2.Distance(position, target);
            // With a damp of 3 and a 0.02 s frame, f is 0.06, so a gap of 100 shrinks to 94. The
            // clamp stops a long frame from overshooting.
            float f = System.Math.Clamp(m_damp * Time.deltaTime, 0f, 1f);
            rect.anchoredPosition = Vector2.Lerp(position, target, f);
            yield return null;
        }
        m_isInLerp = false;
        rect.anchoredPosition = m_poses[m_currentIndex];
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        if (!m_isInLerp) return;
        m_isInLerp = false;
        var rect = Rect;
        if (rect is not null && m_currentIndex >= 0) rect.anchoredPosition = m_poses[m_currentIndex];
    }
}
