/*
 * Runs the opponent's cannon through two shooters that share the countdown
 * m_delayCooldownEnemyShoot and the aim point m_randomPosShoot, whose X is world x and Y is world
 * z. The random shooter fires at the swept x with a rolled z. The aiming shooter asks
 * ChoosePositionShoot for a target, tweens the aim point there and fires from the tween's
 * completion callback. Both hand the shot to ShootWithCanon and set m_waitRotateCanon, which stops
 * countdown, sweep and firing while it stays set.
 */
using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;

namespace CubeTug.Game.Match;

public sealed partial class Level
{
    /// <summary>
    /// Scratch list reused by ChoosePositionShoot, which leaves it empty on return, so its contents
    /// must not be kept between calls.
    /// </summary>
    readonly List<CubeMan> m_shootCandidates = new(32);
    const float AimGlideDuration = 0.2f;

    internal Vector2 m_glideTarget;
    /// <summary>
    /// These delegates are created at the first glide and reused, so later glides allocate no new
    /// ones.
    /// </summary>
    Func<Vector2>? m_getRandomPosShoot;
    Action<Vector2>? m_setRandomPosShoot;
    Action? m_onAimGlideComplete;
    bool m_glideAttack;

    /// <summary>The random shooter: sweeps while the countdown runs and fires wherever the sweep points.</summary>
    public void IaShootRandom(bool shootCenter, bool switchToAim)
    {
        if (m_waitRotateCanon || switchToAim) return;
        m_delayCooldownEnemyShoot -= Time.deltaTime;
        SweepEnemyCanon(shootCenter);
        // The countdown has already been reduced here, so it can run below zero on an empty line
        // and the next loaded figure fires at once.
        if (listWaitingEnemyCubeMan.Count == 0) return;
        var loaded = listWaitingEnemyCubeMan[0];
        if (loaded.isInCanon) loaded.m_cubeBody.localEulerAngles = m_enemyCanon.canonToRotate.localEulerAngles + new Vector3(0f, 180f, 0f);
        if (m_delayCooldownEnemyShoot > 0f) return;

        m_delayCooldownEnemyShoot = GameRandom.Range(m_enemySpawnCooldownMin, m_enemySpawnCooldownMax);
        // Only z is rolled; x stays where the sweep left it.
        m_randomPosShoot.Y = GameRandom.Range(m_limitEnemyBotRight.position.Z, m_limitEnemyTopLeft.position.Z);
        bool attack = false;
        if (loaded is BombeMan)
        {
            // A bomb ignores the rolled z and lands on the player's front edge.
            m_randomPosShoot.Y = m_limitPlayerTopLeft.position.Z;
            attack = true;
        }
        // The target vector is built from the aim point before the reset below, so zeroing it does
        // not move this shot.
        StartCoroutine(ShootWithCanon(new Vector3(m_randomPosShoot.X, m_limitPlayerBotRight.position.Y, m_randomPosShoot.Y), false, attack));
        m_waitRotateCanon = true;
        m_randomPosShoot = Vector2.Zero;
        if (m_iaMode == IaMode.ModeRandomAndAim) randomMode = !randomMode;
    }

    /// <summary>The aiming shooter: sweeps while the countdown runs, then glides to a chosen target and fires.</summary>
    public void IaShootAim(bool shootCenter, bool switchToRandom)
    {
        if (m_waitRotateCanon || switchToRandom) return;
        m_delayCooldownEnemyShoot -= Time.deltaTime;
        if (m_delayCooldownEnemyShoot > 0f)
        {
            SweepEnemyCanon(shootCenter);
            return;
        }
        // While a glide runs the countdown stays at or below zero, so each call skips this block
        // and only turns the cannon to the tweened point.
        if (!m_waitTweening && listWaitingEnemyCubeMan.Count > 0)
        {
            var loaded = listWaitingEnemyCubeMan[0];
            if (loaded is CubeMan) StartAimGlide(ChoosePositionShoot(shootCenter, false), false);
            else if (loaded is BombeMan)
            {
                // The upper bound is exclusive, so the chance is one in m_BombeHitHighestLuck + 1:
                // a value of 3 gives one in 4, and 0 always picks the strongest.
                bool strongest = GameRandom.Range(0, m_BombeHitHighestLuck + 1) == 0;
                StartAimGlide(ChoosePositionShoot(shootCenter, strongest), true);
            }
        }
        m_enemyCanon.OrientCanon(new Vector3(m_randomPosShoot.X, m_limitPlayerBotRight.position.Y, m_randomPosShoot.Y));
    }

    /// <summary>The opponent's target for its loaded figure: an equal figure, a double, or for a bomb a front figure of the player.</summary>
    public Vector2 ChoosePositionShoot(bool centerChoice, bool BombeShootHighestValue)
    {
        if (listWaitingEnemyCubeMan.Count == 0) return Vector2.Zero;
        var loaded = listWaitingEnemyCubeMan[0];
        var candidates = m_shootCandidates;
        candidates.Clear();
        if (loaded is CubeMan cubeMan)
        {
            int v = cubeMan.cubeManValue;
            for (int c = 0; c < listColomnEnemyCubeMan.Count; c++)
            {
                var members = listColomnEnemyCubeMan[c].listCubeManPusher;
                for (int i = 0; i < members.Count; i++)
                {
                    var m = members[i];
                    // An equal figure wins at once, even over doubles already gathered: with a 4
                    // loaded, the first 4 is returned, while 8s only become candidates for a
                    // random pick.
                    if (m.cubeManValue == v)
                    {
                        candidates.Clear();
                        return PlanarPosition(m);
                    }
                    if (m.cubeManValue == 2 * v) candidates.Add(m);
                }
            }
            if (candidates.Count == 0)
            {
                // Indices 2 and 5 need at least six columns.
                float x = centerChoice
                    ? GameRandom.Range(m_listPosXColomn[2], m_listPosXColomn[5])
                    : GameRandom.Range(m_limitEnemyTopLeft.position.X, m_limitEnemyBotRight.position.X);
                float z = GameRandom.Range(m_limitEnemyBotRight.position.Z, m_limitEnemyTopLeft.position.Z);
                return new Vector2(x, z);
            }
            var pick = candidates[GameRandom.Range(0, candidates.Count)];
            candidates.Clear();
            return PlanarPosition(pick);
        }
        if (loaded is BombeMan)
        {
            CubeMan? best = null;
            for (int c = 0; c < listColomnPlayerCubeMan.Count; c++)
            {
                var members = listColomnPlayerCubeMan[c].listCubeManPusher;
                if (members.Count == 0) continue;
                var front = members[0];
                // Fronts are compared strictly, so the lower column wins a tie: 8, 16, 16 gives
                // column 1.
                if (!BombeShootHighestValue) candidates.Add(front);
                else if (best is null || front.cubeManValue > best.cubeManValue) best = front;
            }
            float playerFront = m_limitPlayerTopLeft.position.Z;
            if (!BombeShootHighestValue && candidates.Count > 0)
            {
                var pick = candidates[GameRandom.Range(0, candidates.Count)];
                candidates.Clear();
                return new Vector2(pick.transform.position.X, playerFront);
            }
            // This branch aims at the figure's own z, unlike the other bomb targets, which use the
            // front edge.
            if (BombeShootHighestValue && best is not null) return PlanarPosition(best);
            return new Vector2(GameRandom.Range(m_limitEnemyTopLeft.position.X, m_limitEnemyBotRight.position.X), playerFront);
        }
        return Vector2.Zero;
    }

    static Vector2 PlanarPosition(Character c)
    {
        var p = c.transform.position;
        return new Vector2(p.X, p.Z);
    }

    void SweepEnemyCanon(bool shootCenter)
    {
        float right, left;
        if (shootCenter)
        {
            right = m_listPosXColomn[5];
            left = m_listPosXColomn[2];
        }
        else
        {
            right = m_limitEnemyBotRight.position.X;
            left = m_limitEnemyTopLeft.position.X;
        }
        m_limitPosXRight = right;
        m_limitPosXLeft = left;
        float step = gameConfig.SpeedCanonRotationIA * Time.deltaTime;
        if (m_isRightChoiceIA)
        {
            // The aim may pass the bound by up to one step before it snaps back and turns: with
            // right at 3, x 2.9 and step 0.2 it reaches 3.1, then the next call sets 3.
            if (m_randomPosShoot.X <= right) m_randomPosShoot.X += step;
            else { m_randomPosShoot.X = right; m_isRightChoiceIA = false; }
        }
        else
        {
            if (m_randomPosShoot.X >= left) m_randomPosShoot.X -= step;
            else { m_randomPosShoot.X = left; m_isRightChoiceIA = true; }
        }
        m_enemyCanon.OrientCanon(new Vector3(m_randomPosShoot.X, m_limitPlayerBotRight.position.Y, m_randomPosShoot.Y));
    }

    void StartAimGlide(Vector2 target, bool attack)
    {
        // Set before the tween starts so that the next call cannot begin a second glide.
        m_waitTweening = true;
        m_glideTarget = target;
        m_glideAttack = attack;
        m_getRandomPosShoot ??= GetRandomPosShoot;
        m_setRandomPosShoot ??= SetRandomPosShoot;
        m_onAimGlideComplete ??= OnAimGlideComplete;
        Tween.To(m_getRandomPosShoot, m_setRandomPosShoot, target, AimGlideDuration).SetTarget(this).OnComplete(m_onAimGlideComplete).ToHandle();
    }

    Vector2 GetRandomPosShoot() => m_randomPosShoot;
    void SetRandomPosShoot(Vector2 v) => m_randomPosShoot = v;

    void OnAimGlideComplete()
    {
        m_waitTweening = false;
        m_delayCooldownEnemyShoot = GameRandom.Range(m_enemySpawnCooldownMin, m_enemySpawnCooldownMax);
        // Fires at the stored target, not the tweened point; m_waitRotateCanon is then set in this
        // same callback, so no new glide starts in between.
        StartCoroutine(ShootWithCanon(new Vector3(m_glideTarget.X, m_limitPlayerBotRight.position.Y, m_glideTarget.Y), false, m_glideAttack));
        if (m_iaMode == IaMode.ModeRandomAndAim) randomMode = !randomMode;
        m_waitRotateCanon = true;
    }
}
