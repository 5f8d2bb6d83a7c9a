using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;
using System.Numerics;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Match;

/// <summary>The bomb: no value, never joins a column; runs off the far end and sinks with a splash unless its landing strikes a figure.</summary>
public class BombeMan : Character
{
    /// <summary>|z| past which a running bomb falls into the water.</summary>
    public const float WaterLine = 21f;

    readonly Action m_onSunk;

    public BombeMan() { m_onSunk = OnSunk; }

    protected override void MoveCubeMan()
    {
        base.MoveCubeMan();
        if (System.Math.Abs(transform.position.Z) < WaterLine) return;
        cubeManState = CubeManState.Dying;
        transform.MoveY(-3f, 0.5f).OnComplete(m_onSunk).ToHandle();
    }

    void OnSunk()
    {
        if (!isInPlay) return;
        var p = transform.position;
        FXManager.Instance?.PlayFoamFx(new Vector3(p.X, -2f, p.Z));
        LeavePlay();
    }
}
