using CubeTug.Engine.Core;

namespace CubeTug.Engine.UI;

/// <summary>
/// Fades and gates a subtree: its alpha multiplies every drawn alpha below it (nested groups
/// multiply); with <see cref="blocksRaycasts"/> off nothing below it is hit, and a subtree whose
/// combined alpha is 0 is neither drawn nor hit; with <see cref="interactable"/> off the controls
/// below it ignore the pointer (they still block what lies under them).
/// </summary>
public sealed class FadeGroup : Component
{
    float m_alpha = 1f;

    public float alpha
    {
        get => m_alpha;
        set => m_alpha = float.IsNaN(value) ? 0f : Math.Mathf.Clamp01(value);
    }

    public bool blocksRaycasts = true;
    public bool interactable = true;

    /// <summary>False when a fade group on the object or above it turns interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var go = p.gameObject;
            for (int i = 0; i < go.componentCount; i++)
                if (go.GetComponentAt(i) is FadeGroup g && g.IsAlive && !g.interactable) return false;
        }
        return true;
    }
}
