using CubeTug.Engine.Core;

namespace CubeTug.Engine.Rendering;

/// <summary>A camera placement; while its object is active, the highest priority one is shown through the main camera.</summary>
public sealed class VirtualCamera : Behaviour
{
    public int priority = 10;
    public float fieldOfView = 60f;
    internal int m_activationOrder;
    static int s_order;

    protected internal override void OnEnable()
    {
        m_activationOrder = ++s_order;
        CameraBrain.Register(this);
    }

    protected internal override void OnDisable() => CameraBrain.Unregister(this);
}
