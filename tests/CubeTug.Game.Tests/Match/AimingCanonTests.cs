/*
 * Checks the cannon by itself, without a match: its turn toward an aim point, the recoil of its
 * barrel and the blast at its muzzle. NewCanon builds it from the match templates in a fresh world
 * at (1, 0, -15), and the expected angles depend on that place. The recoil is a coroutine, run
 * either by a helper behaviour over real frames or stepped by hand.
 */
using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Platform;
using CubeTug.Game.Content;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class AimingCanonTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the recoil coroutine something to run on.
    /// </summary>
    sealed class Runner : Behaviour { }

    static (GameHost host, Canon canon) NewCanon(bool isPlayer = true)
    {
        World.Reset();
        var host = new GameHost(new HeadlessPlatform());
        // the cannon exactly as the level templates build it
        var canon = MatchTemplates.BuildCanon("Canon", new GameObject("Level").transform, new Vector3(1f, 0f, -15f), isPlayer);
        return (host, canon);
    }

    /// <summary>
    /// The yaw follows from d, the cannon's position minus the aim, as the angle of (d.X, d.Z) from
    /// +z. For the aim (6, -2, -10), d is (-5, ·, -5), which gives -135, read back as 225 degrees.
    /// The height must not tilt the cannon.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 5f, 180f)]       // straight ahead toward +z
    [InlineData(1f, 3f, -25f, 0f)]       // straight toward −z, whatever the height
    [InlineData(6f, -2f, -10f, 225f)]    // ahead and to the right: d = (−5, ·, −5)
    [InlineData(-4f, 9f, -10f, 135f)]    // ahead and to the left: d = (5, ·, −5)
    public void The_cannon_yaw_is_the_direction_from_the_aim_back_to_the_cannon(float x, float y, float z, float yaw)
    {
        var (_, canon) = NewCanon();
        canon.OrientCanon(new Vector3(x, y, z));
        var e = canon.canonToRotate.eulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        Assert.Equal(yaw, e.Y, 2);
        Assert.Equal(e, canon.GetCanonEulerAngle);
    }

    [Fact]
    public void The_recoil_never_leaves_the_markers_and_ends_at_rest()
    {
        var (host, canon) = NewCanon();
        // The curve leaves the range 0 to 1 on both sides and ends on 2. Followed as it stands, it
        // would carry the barrel past both markers and stop it away from rest.
        canon.m_animCurveBarrelMove = new AnimationCurve(new Keyframe(0f, -1f), new Keyframe(0.5f, 3f), new Keyframe(1f, 2f));
        var rest = canon.m_startPosBarrel!.position;
        var recoil = canon.m_wantedPosAnimationBarrel!.position;
        float span = Vector3.Distance(rest, recoil);
        var barrel = canon.m_canonBarrel!.transform;
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var routine = runner.StartCoroutine(canon.AnimCanonExplo());
        float furthest = 0f;
        for (int i = 0; i < 80 && routine.isRunning; i++)
        {
            host.RunFrame();
            float fromRest = Vector3.Distance(barrel.position, rest);
            float fromRecoil = Vector3.Distance(barrel.position, recoil);
            // Being no further than the span from either marker rules out an overshoot at both
            // ends.
            Assert.True(fromRest <= span + 1e-4f && fromRecoil <= span + 1e-4f);
            furthest = MathF.Max(furthest, fromRest);
        }
        Assert.False(routine.isRunning);
        // The barrel must also reach the recoil marker in full, so a recoil that barely moves
        // would not pass.
        Assert.Equal(span, furthest, 3);
        Assert.True(Vector3.Distance(barrel.position, rest) < 1e-4f);
    }

    [Fact]
    public void A_zero_length_recoil_puts_the_barrel_at_rest_at_once()
    {
        var (_, canon) = NewCanon();
        canon.m_durationAnimBarrel = 0f;
        var barrel = canon.m_canonBarrel!.transform;
        // Moves the barrel off its rest first; otherwise the check at the end would hold even if
        // nothing had been done.
        barrel.position += new Vector3(0f, 0f, 2f);
        var routine = canon.AnimCanonExplo();
        // Stepped by hand: the routine must finish on its first step, without yielding a frame.
        Assert.False(routine.MoveNext());
        Assert.True(Vector3.Distance(barrel.position, canon.m_startPosBarrel!.position) < 1e-4f);
    }

    [Fact]
    public void The_blast_plays_at_the_muzzle()
    {
        var (host, canon) = NewCanon(isPlayer: false);
        canon.PlayAnimCanonShot();
        // The particles are counted after a frame has run, not right after the call.
        host.RunFrame();
        Assert.True(canon.m_canonShotParticle!.particleCount > 0);
        Assert.True(Vector3.Distance(canon.posCubeManBarrelExplo.position, canon.m_canonShotParticle.transform.position) < 1e-4f);
    }
}
