using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Match;

/// <summary>
/// One side's cannon. Passive: takes its side's colour when created, turns toward a point when
/// asked, recoils its barrel and blasts when the level's shot fires it, and marks the seat of
/// the loaded figure and the muzzle the shot leaves from.
/// </summary>
public sealed class Canon : Behaviour, IReusable
{
    internal bool m_isCanonPlayer = true;
    internal MeshRenderer m_canonBarrel = null!;
    internal MeshRenderer m_canonBox = null!;
    internal AnimationCurve m_animCurveBarrelMove = new();
    internal Transform m_wantedPosAnimationBarrel = null!;
    internal ParticleEffect m_canonShotParticle = null!;
    internal Transform m_startPosBarrel = null!;
    public Transform canonToRotate = null!;
    public Transform posCubeManBarrelExplo = null!;
    public Transform posCubeManCanon = null!;
    internal float m_durationAnimBarrel = 1f;
    public float delayToEjectCubeMan = 0.5f;

    /// <summary>The world Euler angles of the turning part.</summary>
    public Vector3 GetCanonEulerAngle => canonToRotate.eulerAngles;

    // as built, for the next level that takes this cannon again
    MaterialLooks? m_builtBarrel, m_builtBox;
    float m_builtRecoilDuration, m_builtEjectDelay;

    protected override void Awake()
    {
        m_builtBarrel = new MaterialLooks(m_canonBarrel);
        m_builtBox = new MaterialLooks(m_canonBox);
        m_builtRecoilDuration = m_durationAnimBarrel;
        m_builtEjectDelay = delayToEjectCubeMan;
        // the blast plays in frames that create nothing else: its buffer comes with the cannon
        m_canonShotParticle.Reserve();
        ShowSideColor();
    }

    void IReusable.FreeAfterUse() { }

    // its muzzle and blast are the next level's to add, new
    void IReusable.PrepareForUse()
    {
        m_builtBarrel?.Restore();
        m_builtBox?.Restore();
        m_durationAnimBarrel = m_builtRecoilDuration;
        delayToEjectCubeMan = m_builtEjectDelay;
        ShowSideColor();
    }

    /// <summary>The side's colour on the barrel band and the box; again when the palette changes.</summary>
    public void ShowSideColor()
    {
        // a cannon built outside a running game (tools, tests) keeps its template colours
        if (!ApplicationManager.isInitialized) return;
        var themes = ApplicationManager.assets.arenaColorsThemes;
        if (themes.Length == 0) return;
        int i = GameManager.Instance?.colorThemeIndex ?? 0;
        var theme = themes[i >= 0 && i < themes.Length ? i : 0];
        var color = ArenaPalette.SideColor(theme, m_isCanonPlayer);
        m_canonBarrel.materials[1].color = color;
        m_canonBox.materials[2].color = color;
    }

    /// <summary>Turns the aiming part toward the point, about the vertical axis only.</summary>
    public void OrientCanon(Vector3 positionToLookAt)
    {
        // the barrel lies along the part's backward axis: look from the point back to the cannon
        canonToRotate.rotation = Rotation.LookRotation(transform.position - positionToLookAt, Vector3.UnitY);
        var e = canonToRotate.eulerAngles;
        canonToRotate.eulerAngles = new Vector3(0f, e.Y, 0f);
    }

    /// <summary>The recoil: the barrel follows the curve from its rest marker toward its recoil marker, then rests.</summary>
    public IEnumerator AnimCanonExplo()
    {
        var barrel = m_canonBarrel.transform;
        float start = Time.time;
        while (Time.time - start < m_durationAnimBarrel)
        {
            float k = Mathf.Clamp01(m_animCurveBarrelMove.Evaluate((Time.time - start) / m_durationAnimBarrel));
            barrel.position = Vector3.Lerp(m_startPosBarrel.position, m_wantedPosAnimationBarrel.position, k);
            yield return null;
        }
        barrel.position = m_startPosBarrel.position;
    }

    /// <summary>The muzzle blast.</summary>
    public void PlayAnimCanonShot() => m_canonShotParticle.Play();
}
