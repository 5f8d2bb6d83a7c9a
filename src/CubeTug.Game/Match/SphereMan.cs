using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;

namespace CubeTug.Game.Match;

/// <summary>The numbered figure as a ball: no limbs, it rolls while it runs.</summary>
public class SphereMan : CubeMan
{
    internal float m_currentRotationSpeed;

    protected override void Awake()
    {
        cubeManState = CubeManState.Waiting;
        m_detectionZoneWhenPush.gameObject.SetActive(false);
        // a ball that merges before it joins a column shrinks from its own size, not from nothing
        m_startScale = transform.localScale;
    }

    internal override void ResetToBuilt()
    {
        base.ResetToBuilt();
        m_currentRotationSpeed = 0f;
    }

    /// <summary>No limbs to grow: a waiting sphere runs at once.</summary>
    public override void StartAndStopMemberEmergenceCorout(bool start)
    {
        _ = start;
        if (cubeManState == CubeManState.Waiting) cubeManState = CubeManState.Running;
    }

    protected override void MoveCubeMan()
    {
        var g = gameConfig;
        m_currentSpeed += g.cubeManAccelerationSpeed * Time.fixedDeltaTime;
        m_currentRotationSpeed += g.SphereRotationAccelerationSpeed * Time.fixedDeltaTime;
        if (m_currentSpeed >= g.cubeManMaxSpeed) m_currentSpeed = g.cubeManMaxSpeed;
        if (m_currentRotationSpeed >= g.SphereRotationMaxSpeed) m_currentRotationSpeed = g.SphereRotationMaxSpeed;
        transform.position += new Vector3(0f, 0f, 1f) * m_currentSpeed * m_moveOrient;
        RollBody(m_currentRotationSpeed * m_moveOrient);
    }

    /// <summary>The roll while it slides in its column: 100 degrees a second in the given direction.</summary>
    public void RotateSphereMovement(float orientation) => RollBody(orientation * 100f * Time.deltaTime);

    void RollBody(float degrees) =>
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad) * body.rotation;

    /// <summary>The cube man's join; an opponent's labels are then mirrored, whether or not the join took effect.</summary>
    public override void SetCubeManToPusherSystem(bool insert, int indexPosition)
    {
        base.SetCubeManToPusherSystem(insert, indexPosition);
        if (isPlayerCharacter) return;
        for (int i = 0; i < m_CubeManLabels.Length; i++)
        {
            var t = m_CubeManLabels[i].transform;
            var s = t.localScale;
            t.localScale = new Vector3(-s.X, -s.Y, s.Z);
        }
    }

    /// <summary>As the cube man's, keeping the ball's two materials under the highlight.</summary>
    public override void SetTargetCubeMan(bool activeShader)
    {
        if (isTargetByShot == activeShader) return;
        var materials = m_meshRenderer.materials;
        var first = materials[0];
        var second = materials.Count > 1 ? materials[1] : first;
        materials.Clear();
        materials.Add(first);
        materials.Add(second);
        if (activeShader)
        {
            var assets = ApplicationManager.assets;
            materials.Add(gameConfig.cohortGameplayVersion != 0 ? assets.shaderTargetSphere : assets.shaderTargetCube);
        }
        isTargetByShot = activeShader;
    }
}
