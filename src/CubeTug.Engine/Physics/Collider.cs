using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Physics;

/// <summary>A trigger volume; contacts are found after each fixed step and reported once, on entry.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger = true;
    [KeptOnReuse] internal int m_id;
    // place in the physics world's list while enabled, else -1
    [KeptOnReuse] internal int m_slot = -1;

    /// <summary>World-space bounds of the volume.</summary>
    public abstract void GetWorldBounds(out Vector3 min, out Vector3 max);

    protected internal override void OnEnable() => World.Current.Physics.Add(this);
    protected internal override void OnDisable() => World.Current.Physics.Remove(this);
}
