using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Match;

namespace CubeTug.Game.Content;

/// <summary>
/// Builds a cannon: a round base, a turning housing on two wheels, a barrel tilted up toward the
/// aim (along the turning part's backward axis, as <see cref="Canon.OrientCanon"/> expects), the
/// seat on top of the housing, the muzzle marker with its blast, and the recoil markers.
/// </summary>
public static class CanonBuilder
{
    const float BarrelTiltDegrees = 20f;
    const float BarrelLength = 1.6f;

    static readonly Color Metal = new(0.24f, 0.26f, 0.3f);
    static readonly Color Housing = new(0.85f, 0.86f, 0.88f);
    static readonly Color Wheel = new(0.16f, 0.16f, 0.18f);

    /// <summary>The cannon of one side, under <paramref name="parent"/> at a local position; it faces the other side until first aimed.</summary>
    public static Canon Build(Transform parent, Vector3 localPosition, bool isPlayer)
    {
        using var _ = World.Current.Construct();
        var root = new GameObject(isPlayer ? "PlayerCanon" : "EnemyCanon", parent);
        root.transform.localPosition = localPosition;

        var baseObject = new GameObject("Base", root.transform);
        baseObject.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        baseObject.transform.localScale = new Vector3(1.9f, 0.24f, 1.9f);
        baseObject.AddComponent(new MeshRenderer(MeshKind.Cylinder, new Material("CanonBase", "Lit", Metal)));

        var turn = new GameObject("CanonToRotate", root.transform).transform;
        turn.localPosition = new Vector3(0f, 0.24f, 0f);
        // the barrel points along the backward axis: the player's faces +z at rest, the opponent's −z
        turn.localEulerAngles = new Vector3(0f, isPlayer ? 180f : 0f, 0f);

        var box = new GameObject("Housing", turn);
        box.transform.localPosition = new Vector3(0f, 0.4f, 0.1f);
        box.transform.localScale = new Vector3(1.2f, 0.8f, 1.3f);
        var boxRenderer = box.AddComponent(new MeshRenderer(MeshKind.Box, new Material("CanonHousing", "Lit", Housing)));
        boxRenderer.materials.Add(new Material("CanonHousingTrim", "Lit", Housing));
        boxRenderer.materials.Add(new Material("CanonHousingSide", "Lit", Color.White));

        for (int side = -1; side <= 1; side += 2)
        {
            var wheel = new GameObject(side < 0 ? "WheelLeft" : "WheelRight", turn);
            wheel.transform.localPosition = new Vector3(0.68f * side, 0.38f, -0.1f);
            wheel.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
            wheel.transform.localScale = new Vector3(0.8f, 0.16f, 0.8f);
            wheel.AddComponent(new MeshRenderer(MeshKind.Cylinder, new Material("CanonWheel", "Lit", Wheel)));
        }

        float tilt = BarrelTiltDegrees * Mathf.Deg2Rad;
        var axis = new Vector3(0f, MathF.Sin(tilt), -MathF.Cos(tilt));
        var rest = new Vector3(0f, 0.85f, -0.45f);

        var startMarker = new GameObject("BarrelRest", turn).transform;
        startMarker.localPosition = rest;
        var recoilMarker = new GameObject("BarrelRecoil", turn).transform;
        recoilMarker.localPosition = rest - axis * 0.45f;

        var barrel = new GameObject("Barrel", turn);
        barrel.transform.localPosition = rest;
        // a cylinder stands along y: tip it over onto the backward axis, raised by the tilt
        barrel.transform.localEulerAngles = new Vector3(-(90f - BarrelTiltDegrees), 0f, 0f);
        barrel.transform.localScale = new Vector3(0.5f, BarrelLength, 0.5f);
        var barrelRenderer = barrel.AddComponent(new MeshRenderer(MeshKind.Cylinder, new Material("CanonBarrel", "Lit", Metal)));
        barrelRenderer.materials.Add(new Material("CanonBarrelSide", "Lit", Color.White));

        var muzzle = new GameObject("Muzzle", turn).transform;
        muzzle.localPosition = rest + axis * (BarrelLength * 0.5f + 0.05f);

        var blast = new GameObject("MuzzleBlast", muzzle).AddComponent<ParticleEffect>();
        blast.startColor = new Color(1f, 0.78f, 0.35f);
        blast.palette = new[] { new Color(1f, 0.78f, 0.35f), new Color(0.95f, 0.95f, 0.95f), new Color(0.7f, 0.7f, 0.72f) };
        blast.startSize = 0.3f;
        blast.startSpeed = 3.5f;
        blast.startLifetime = 0.45f;
        blast.gravity = -1.5f;
        blast.duration = 0.5f;
        blast.spread = 0.8f;
        blast.shapeRadius = 0.15f;
        blast.shape = MeshKind.Sphere;
        blast.direction = Vector3.UnitY;
        blast.SetBursts(new[] { new ParticleBurst(0f, 24) });

        var seat = new GameObject("Seat", root.transform).transform;
        seat.localPosition = new Vector3(0f, 1.45f, 0f);

        var canon = root.AddComponent<Canon>();
        canon.m_isCanonPlayer = isPlayer;
        canon.m_canonBarrel = barrelRenderer;
        canon.m_canonBox = boxRenderer;
        // a sharp kick back and a slower return
        canon.m_animCurveBarrelMove = new AnimationCurve(new Keyframe(0f, 0f, 0f, 12f), new Keyframe(0.12f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
        canon.m_wantedPosAnimationBarrel = recoilMarker;
        canon.m_canonShotParticle = blast;
        canon.m_startPosBarrel = startMarker;
        canon.canonToRotate = turn;
        canon.posCubeManBarrelExplo = muzzle;
        canon.posCubeManCanon = seat;
        return canon;
    }
}
