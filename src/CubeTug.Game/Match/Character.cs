using CubeTug.Game.Presentation;
using System.Collections;
using System.Numerics;
using CubeTug.Engine.Animation;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Game.App;
using CubeTug.Game.Config;
using CubeTug.Game.Flow;

namespace CubeTug.Game.Match;

/// <summary>
/// A figure a side shoots from its cannon. Life: created waiting (limbs hidden, body low) →
/// hops along the waiting line into the cannon → shot into the arena, grows its limbs → runs
/// toward the bar → joins a column and pushes → merges away, or falls into the water at the end.
/// The level runs the hop and merge routines on itself; the limb growth runs on the figure.
/// </summary>
public abstract class Character : Behaviour, IReusable
{
    public const string ParamDance = "Dance";
    public const string ParamDanceSpeed = "DanceSpeed";
    public const string ParamDie = "Die";
    public const string ParamLost = "Lost";
    public const string ParamPush = "Push";
    /// <summary>|z| at which a pushing figure ends the match.</summary>
    public const float ArenaEnd = 20f;

    internal List<Animator> m_animatorList = new();
    internal MeshRenderer m_meshRenderer = null!;
    public Transform delimitationRightBack = null!;
    public Transform delimitationLeftForward = null!;
    public bool isPlayerCharacter;
    internal Transform m_detectionZoneWhenPush = null!;
    internal bool m_canInteract = true;
    internal Transform m_cubeBody = null!;
    public bool isAttacking;
    public int indexPower2048 = 1;
    internal ParticleEffect m_mergeParticle = null!;
    internal Transform[] m_armsAndLegs = Array.Empty<Transform>();
    internal float m_durationEmergence = 0.5f;
    public Transform body = null!;
    // the templates set the curve; figures only read it, so they share one
    internal AnimationCurve m_animCurveMemberEmergence = s_noCurve;
    static readonly AnimationCurve s_noCurve = new();
    public Vector3 startPosWithMember;
    internal float m_posYWithoutMember = 0.65f;
    public float offsetYMember;
    internal float m_moveOrient;
    internal Coroutine? m_coroutAnimEmergence;
    public bool isInCanon;
    public int colomnIndex;
    public bool isTargetByShot;
    public Vector3 m_startScale;
    internal float m_currentSpeed;
    public CubeManState cubeManState;

    [KeptOnReuse] Level? m_level;
    readonly Action m_onMergeRotationDone;

    // what the template built, put back when the figure is taken again
    bool m_recorded;
    Vector3 m_builtStartPosWithMember;
    int m_builtIndexPower;
    [KeptOnReuse] int m_life;

    protected Character() { m_onMergeRotationDone = OnMergeRotationDone; }

    /// <summary>The game settings record, read at each use.</summary>
    protected internal GameSettings gameConfig => ApplicationManager.config.game;

    /// <summary>The running level: the one this figure belongs to, else the game manager's.</summary>
    protected internal Level? level
    {
        get
        {
            if (m_level is not null && m_level.IsAlive) return m_level;
            m_level = GetComponentInParent<Level>() ?? GameManager.Instance?.currentLevel as Level;
            return m_level;
        }
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        cubeManState = CubeManState.Waiting;
        m_detectionZoneWhenPush.gameObject.SetActive(false);
        if (m_animatorList.Count > 0) m_animatorList[0].enabled = false;
        for (int i = 0; i < m_armsAndLegs.Length; i++) m_armsAndLegs[i].localScale = Vector3.Zero;
        var p = transform.position;
        transform.position = new Vector3(p.X, m_posYWithoutMember, p.Z);
        offsetYMember = m_posYWithoutMember - startPosWithMember.Y;
        m_startScale = transform.localScale;
    }

    protected override void Start() => m_moveOrient = isPlayerCharacter ? 1f : -1f;

    /// <summary>Sets the side; the value is the cube man's business.</summary>
    public virtual void InitCharacter(bool isPlayer, int Value)
    {
        isPlayerCharacter = isPlayer;
    }

    // ---- pooling ----

    /// <summary>On the arena: true from its creation (or reuse) until it has left play.</summary>
    public bool isInPlay => IsAlive && !ObjectPool.IsReturned(gameObject);

    /// <summary>Which time in play this is; a routine that outlives one life of a reused figure must leave the next alone.</summary>
    // kept: the hop, shot, merge and fall run on the level, not the figure, so the pool's stopping of a freed figure's own routines does not reach them
    public int life => m_life;

    /// <summary>In play, and still in the life a routine started in.</summary>
    public bool InPlaySince(int life) => isInPlay && m_life == life;

    /// <summary>
    /// A figure of the template at the position under the parent: a parked one put back as built,
    /// else a new one. The world pool's default of 36 parked per template: over a 1,000-match soak
    /// a match had more than 36 of one kind in play at once about once in 60 matches (49 at most).
    /// </summary>
    public static Character Take(Engine.Core.Template template, Vector3 position, Transform parent)
    {
        var figure = World.Current.Pool.Take(template, position, Quaternion.Identity, parent).GetComponent<Character>()!;
        if (!figure.m_recorded) figure.RecordBuilt();
        return figure;
    }

    /// <summary>Leaves the arena: back to the pool at the end of the frame (as a destroyed one would leave), or destroyed when no pool made it; a second time does nothing.</summary>
    public void LeavePlay()
    {
        if (!ObjectPool.IsPooled(gameObject)) GameObject.Destroy(gameObject);
        else if (isInPlay) World.Current.Pool.ReturnAtEndOfFrame(gameObject);
    }

    /// <summary>Remembers the figure as its template built it (after its creation step) for later reuse.</summary>
    void RecordBuilt()
    {
        m_recorded = true;
        m_builtStartPosWithMember = startPosWithMember;
        m_builtIndexPower = indexPower2048;
    }

    void IReusable.FreeAfterUse() => StopForPark();
    void IReusable.PrepareForUse() => ResetToBuilt();

    /// <summary>Stops what the figure still plays as it leaves: highlight, merge burst, animation parameters (the pool ends its tweens).</summary>
    internal virtual void StopForPark()
    {
        if (m_mergeParticle is not null) m_mergeParticle.Stop(clear: true);
        for (int i = 0; i < m_animatorList.Count; i++)
        {
            var a = m_animatorList[i];
            a.SetBool(ParamPush, false);
            a.ResetTrigger(ParamDance);
            a.ResetTrigger(ParamDie);
            a.ResetTrigger(ParamLost);
            a.SetFloat(ParamDanceSpeed, 1f);
            a.Rebind();
        }
        // a parked figure outlives its level: holding it would keep the whole removed level alive
        m_level = null;
    }

    /// <summary>Puts a parked figure's own state back as built (the pool has put its tree back), then runs its creation step again.</summary>
    internal virtual void ResetToBuilt()
    {
        isPlayerCharacter = false;
        isAttacking = false;
        indexPower2048 = m_builtIndexPower;
        startPosWithMember = m_builtStartPosWithMember;
        m_canInteract = true;
        m_moveOrient = 0f;
        m_coroutAnimEmergence = null;
        isInCanon = false;
        colomnIndex = 0;
        isTargetByShot = false;
        m_currentSpeed = 0f;
        m_level = null;
        m_life++;
        Awake();
    }

    protected override void FixedUpdate()
    {
        var lvl = level;
        if (lvl is null) return;
        switch (cubeManState)
        {
            case CubeManState.Pushing:
                if (System.Math.Abs(transform.position.Z) >= ArenaEnd && !lvl.endGame)
                {
                    lvl.endGame = true;
                    lvl.DetachAllCubeManFromPusher(!isPlayerCharacter);
                }
                break;
            case CubeManState.Running:
                if (!lvl.endGame) MoveCubeMan();
                else if (lvl.gameIsWin == isPlayerCharacter)
                {
                    cubeManState = CubeManState.Dying;
                    DanceAnim();
                }
                break;
        }
    }

    /// <summary>Accelerates toward the top speed and moves forward; the speed is a distance per fixed step.</summary>
    protected virtual void MoveCubeMan()
    {
        m_currentSpeed += gameConfig.cubeManAccelerationSpeed * Time.fixedDeltaTime;
        if (m_currentSpeed >= gameConfig.cubeManMaxSpeed) m_currentSpeed = gameConfig.cubeManMaxSpeed;
        transform.position += new Vector3(0f, 0f, 1f) * m_currentSpeed * m_moveOrient;
    }

    // ---- the hop ----

    const float CrouchSeconds = 0.3f;
    const float CrouchScale = 0.75f;
    const float CrouchHeight = 0.9f;
    // the hop's placement governs the height while it lasts; the settle only acts if it outlasts it
    const float HopSettle = 0.3f;

    /// <summary>
    /// A hop to a place; a change of height means a hop into the cannon, higher and turned with it.
    /// The player's figure then lets the cannon shoot after its cooldown.
    /// </summary>
    public IEnumerator JumpingMovement(Vector3 wantedPos)
    {
        int turn = life;
        // 1. a change of height is a hop into the cannon: higher, and landing lower by the limbs' height
        var startPos = transform.position;
        float highJump = 1f;
        bool jumpToCanon = false;
        if (startPos.Y != wantedPos.Y)
        {
            jumpToCanon = true;
            highJump = 4f;
            wantedPos.Y -= startPosWithMember.Y - m_posYWithoutMember;
        }
        // 2. the roll's direction
        float roll = isPlayerCharacter ? 1f : -1f;

        // 3. the crouch, eased here rather than by tweens; counted in frame steps, not read off the float
        //    clock: this frame counts nothing, as a wait does
        var crouchFrom = transform.localScale;
        float crouched = 0f;
        while (true)
        {
            float k = EaseOutQuad(crouched / CrouchSeconds);
            transform.localScale = Vector3.Lerp(crouchFrom, new Vector3(CrouchScale), k);
            var p = transform.position;
            transform.position = new Vector3(p.X, Mathf.Lerp(startPos.Y, CrouchHeight, k), p.Z);
            if (crouched >= CrouchSeconds - 1e-6f) break;
            yield return null;
            if (!InPlaySince(turn)) yield break;
            crouched += Time.deltaTime;
        }

        // 4. the stretch back over half the hop
        float duration = gameConfig.cubeManJumpDuration, stretch = duration * 0.5f, start = Time.time;
        var stretchFrom = transform.localScale;
        var jumpCurve = gameConfig.animCurveCubeManJump;
        // 5. along the curve, rolling over once
        while (Time.time - start < duration)
        {
            float t = (Time.time - start) / duration;
            transform.localScale = Vector3.Lerp(stretchFrom, Vector3.One, EaseOutQuad((Time.time - start) / stretch));
            transform.position = new Vector3(
                Mathf.Lerp(startPos.X, wantedPos.X, t),
                Mathf.Lerp(startPos.Y, wantedPos.Y, t) + highJump * jumpCurve.Evaluate(t),
                Mathf.Lerp(startPos.Z, wantedPos.Z, t));
            m_cubeBody.eulerAngles = new Vector3(0f, 0f, roll * 360f * t);
            yield return null;
            if (!InPlaySince(turn)) yield break;
        }

        // 6. landed: in the cannon, turned with it
        transform.localScale = Vector3.One;
        var lvl = level;
        if (jumpToCanon && isPlayerCharacter && lvl is not null)
            m_cubeBody.eulerAngles = lvl.m_playerCanon.canonToRotate.eulerAngles + new Vector3(0f, -180f, 0f);
        else
            m_cubeBody.eulerAngles = Vector3.Zero;
        transform.position = wantedPos;
        isInCanon = jumpToCanon;
        if (HopSettle > duration) transform.MoveY(startPos.Y, HopSettle - duration).ToHandle();

        // 7. an opponent's figure ends here; the player's lets the cannon shoot after its cooldown
        if (!isPlayerCharacter) yield break;
        yield return WaitForSeconds.Of(gameConfig.cooldownAfterCanonIsLoad);
        if (life != turn) yield break;
        lvl = level;
        if (lvl is not null && lvl.listWaitingPlayerCubeMan.Count > 0 && lvl.listWaitingPlayerCubeMan[0] == this)
            lvl.canShotWithCanon = true;
    }

    /// <summary>The tweens' default ease, clamped: fast first, slowing into the end.</summary>
    static float EaseOutQuad(float s)
    {
        if (!(s > 0f)) return 0f;
        if (s >= 1f) return 1f;
        return 1f - (1f - s) * (1f - s);
    }

    // ---- limbs ----

    /// <summary>Starts the limb growth unless one was ever recorded, or stops the recorded one (the record stays).</summary>
    public virtual void StartAndStopMemberEmergenceCorout(bool start)
    {
        if (start)
        {
            if (m_coroutAnimEmergence is null) m_coroutAnimEmergence = StartCoroutine(MemberEmergenceAnimation());
        }
        else if (m_coroutAnimEmergence is not null)
        {
            StopCoroutine(m_coroutAnimEmergence);
        }
    }

    /// <summary>The limbs grow out of the body along the emergence curve while it lifts; then the figure runs.</summary>
    protected IEnumerator MemberEmergenceAnimation()
    {
        var limbs = m_armsAndLegs;
        for (int i = 0; i < limbs.Length; i++) limbs[i].localScale = new Vector3(1f, 0f, 1f);
        var startPos = transform.position;
        float start = Time.time;
        while (Time.time - start < m_durationEmergence)
        {
            float c = m_animCurveMemberEmergence.Evaluate((Time.time - start) / m_durationEmergence);
            for (int i = 0; i < limbs.Length; i++)
            {
                var s = limbs[i].localScale;
                limbs[i].localScale = new Vector3(s.X, c, s.Z);
            }
            var p = transform.position;
            transform.position = new Vector3(p.X, startPos.Y + c, p.Z);
            yield return null;
        }
        for (int i = 0; i < limbs.Length; i++) limbs[i].localScale = Vector3.One;
        var q = transform.position;
        transform.position = new Vector3(q.X, startPos.Y + offsetYMember, q.Z);
        if (m_animatorList.Count > 0) m_animatorList[0].enabled = true;
        if (cubeManState == CubeManState.Waiting) cubeManState = CubeManState.Running;
        m_coroutAnimEmergence = null;
    }

    // ---- merge ----

    /// <summary>This figure flies into the other and disappears; with the same team the other doubles, otherwise both go.</summary>
    public virtual IEnumerator AnimMergeCubeMan(CubeMan otherCubeMan, bool sameTeam) => MergeInto(otherCubeMan, sameTeam, guarded: false);

    /// <summary>The flight, shrink and bookkeeping of a merge, shared by every figure; a cube man's is guarded: nothing while either figure merges.</summary>
    protected IEnumerator MergeInto(CubeMan otherCubeMan, bool sameTeam, bool guarded)
    {
        var other = otherCubeMan;
        if (guarded)
        {
            if (cubeManState == CubeManState.Merging || other.cubeManState == CubeManState.Merging) yield break;
            cubeManState = CubeManState.Merging;
            other.cubeManState = CubeManState.Merging;
            if (this is CubeMan me) level?.RemoveFromColumn(isPlayerCharacter, colomnIndex, me);
        }
        int turn = life, otherTurn = other.life;
        // read now: a survivor gone meanwhile may be back in play on the other side
        bool otherIsPlayer = other.isPlayerCharacter;

        // 1. the survivor sparkles and spins
        if (other.m_mergeParticle is not null) other.m_mergeParticle.Play();
        GameAudio.Play(SoundId.Merge);
        other.AnimRotationMergeCube();
        var startPos = transform.position;
        float start = Time.time, duration = gameConfig.durationAnimCubeManMerge;
        var target = other.transform.position;
        // 2. into the survivor, shrinking away
        while (Time.time - start < duration)
        {
            float t = (Time.time - start) / duration;
            transform.localScale = Vector3.Lerp(m_startScale, Vector3.Zero, t);
            // a target gone meanwhile (the level ended, a bomb) leaves the flight to its last place
            if (other.InPlaySince(otherTurn)) target = other.transform.position;
            transform.position = Vector3.Lerp(startPos, target + Vector3.UnitY, t);
            yield return null;
            if (!InPlaySince(turn)) yield break;
        }

        // 3. the survivor pushes again if a column lists it
        var lvl = level;
        bool otherAlive = other.InPlaySince(otherTurn);
        if (otherAlive && lvl is not null)
        {
            other.cubeManState = lvl.ColumnLists(false, other.colomnIndex, other) || lvl.ColumnLists(true, other.colomnIndex, other)
                ? CubeManState.Pushing
                : CubeManState.Running;
        }
        // 4. no more limbs growing
        StartAndStopMemberEmergenceCorout(false);
        // 5. the same team doubles; a bomb takes the other with it
        if (otherAlive)
        {
            if (sameTeam)
            {
                other.cubeManValue *= 2;
                other.indexPower2048 += 1;
                other.SetCubeManValue();
            }
            else
            {
                other.LeavePlay();
            }
        }
        // 6. out of its column, 7. out of play
        if (this is CubeMan self && lvl is not null) lvl.RemoveFromColumn(isPlayerCharacter, other.colomnIndex, self);
        LeavePlay();

        // 8. the sides recounted and the next merges looked for
        if (lvl is null) yield break;
        lvl.Set2048TeamValue(otherIsPlayer);
        lvl.CheckConfigurationPusher(true);
        lvl.CheckConfigurationPusher(false);
        lvl.ChangeWaitingCubeManValue(isPlayerCharacter);
    }

    /// <summary>The survivor's spin during a merge, back square at the end.</summary>
    public void AnimRotationMergeCube()
    {
        m_meshRenderer.transform.LocalRotateAdd(new Vector3(360f, 0f, 360f), gameConfig.durationAnimCubeManMerge).OnComplete(m_onMergeRotationDone).ToHandle();
    }

    void OnMergeRotationDone()
    {
        if (!isInPlay) return;
        m_meshRenderer.transform.localEulerAngles = isPlayerCharacter ? Vector3.Zero : new Vector3(0f, 180f, 0f);
    }

    // ---- animation parameters ----

    public void DanceAnim()
    {
        for (int i = 0; i < m_animatorList.Count; i++)
        {
            m_animatorList[i].SetTrigger(ParamDance);
            m_animatorList[i].SetFloat(ParamDanceSpeed, GameRandom.Range(0.9f, 1.1f));
        }
    }

    public void DieAnim()
    {
        for (int i = 0; i < m_animatorList.Count; i++) m_animatorList[i].SetTrigger(ParamDie);
    }

    public void LostAnim()
    {
        for (int i = 0; i < m_animatorList.Count; i++) m_animatorList[i].SetTrigger(ParamLost);
    }

    public void StartPushAnim()
    {
        for (int i = 0; i < m_animatorList.Count; i++) m_animatorList[i].SetBool(ParamPush, true);
    }

    public void StopPushAnim()
    {
        for (int i = 0; i < m_animatorList.Count; i++) m_animatorList[i].SetBool(ParamPush, false);
    }
}
