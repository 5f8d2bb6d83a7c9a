using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>Keeps its object's forward axis turned toward the main camera, with world up.</summary>
public sealed class LookAt : Behaviour
{
    internal Transform? m_target;

    protected override void Start() => m_target = Camera.main?.transform;

    protected override void Update()
    {
        if (m_target is null || !m_target.IsAlive) return;
        transform.LookAt(m_target.position);
    }
}
