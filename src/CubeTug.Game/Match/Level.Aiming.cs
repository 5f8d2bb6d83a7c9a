using CubeTug.Game.Presentation;
using System.Collections;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Config;
using CubeTug.Game.Input;
using CubeTug.Game.Services;

namespace CubeTug.Game.Match;

public sealed partial class Level
{
    /// <summary>Figures shot and not yet landed, both sides.</summary>
    public readonly List<Character> listFlyingCubeMan = new();

    /// <summary>Shots the player has made in this match.</summary>
    public int playerShots { get; private set; }

    /// <summary>The player's drag: aim, preview, highlight and the shot on release.</summary>
    public void ShootCubeManWithCanon()
    {
        if (listWaitingPlayerCubeMan.Count == 0) return;
        var loaded = listWaitingPlayerCubeMan[0];
        bool isCubeMan = loaded is CubeMan;
        if (InputManager.isMoving)
        {
            if (!m_isLaunched)
            {
                m_isLaunched = true;
                m_TargetLineRenderer.gameObject.SetActive(true);
                m_targetPos.Y = isCubeMan
                    ? (m_limitPlayerBotRight.position.Z + m_limitPlayerTopLeft.position.Z) / 2f
                    : m_limitEnemyBotRight.position.Z;
            }
            var move = InputManager.moveDelta;
            float sensitivity = gameConfig.controllerSensitivity;
            m_targetPos.X += move.X * sensitivity;
            m_targetPos.Y += move.Y * sensitivity;
            int step = InputManager.columnStep;
            if (step != 0) m_targetPos.X = ColumnXFrom(m_targetPos.X, step);
            float right = m_limitPlayerBotRight.position.X, left = m_limitPlayerTopLeft.position.X;
            if (m_targetPos.X > right) m_targetPos.X = right;
            if (m_targetPos.X < left) m_targetPos.X = left;
            if (isCubeMan)
            {
                float front = m_limitPlayerTopLeft.position.Z, back = m_limitPlayerBotRight.position.Z;
                if (m_targetPos.Y > front) m_targetPos.Y = front;
                if (m_targetPos.Y < back) m_targetPos.Y = back;
            }
            else m_targetPos.Y = m_limitEnemyBotRight.position.Z;

            var marker = m_TargetLineRenderer.transform;
            marker.position = new Vector3(m_targetPos.X, marker.position.Y, m_targetPos.Y);

            if (canShotWithCanon)
            {
                var theme = CurrentTheme;
                SetLineRendererPreviewColor(ArenaPalette.SideColor(theme, isCubeMan));
            }
            else SetLineRendererPreviewColor(gameConfig.shootPreviewColorCantUse);

            HighlightTarget(isCubeMan);
            SetLineRenderer(true);
            m_playerCanon.OrientCanon(new Vector3(m_targetPos.X, m_limitPlayerBotRight.position.Y, m_targetPos.Y));
            loaded.m_cubeBody.localEulerAngles = m_playerCanon.canonToRotate.localEulerAngles;
        }
        else if (m_isLaunched)
        {
            if (m_targetPusherCubeMan is not null && m_targetPusherCubeMan.isInPlay) m_targetPusherCubeMan.SetTargetCubeMan(false);
            m_isLaunched = false;
            if (canShotWithCanon)
            {
                playerShots++;
                StartCoroutine(ShootWithCanon(new Vector3(m_targetPos.X, m_limitPlayerBotRight.position.Y, m_targetPos.Y), true, m_colorLineRendChanged));
            }
            else
            {
                SetLineRenderer(false);
                m_TargetLineRenderer.gameObject.SetActive(false);
                SetLineRendererPreviewColor(gameConfig.shootPreviewColorCantUse);
            }
            canShotWithCanon = false;
        }
    }

    /// <summary>The distance between two neighbouring columns.</summary>
    public float columnSpacing => m_listPosXColomn.Count > 1 ? System.Math.Abs(m_listPosXColomn[1] - m_listPosXColomn[0]) : 0f;

    /// <summary>The x of the next column from <paramref name="x"/> in the direction of <paramref name="step"/>; the end column stays.</summary>
    public float ColumnXFrom(float x, int step)
    {
        var columns = m_listPosXColomn;
        if (columns.Count == 0) return x;
        int at = NearestColumn(columns, x);
        // an aim between columns (left there by a drag) goes to the next one on the side asked for
        const float OnColumn = 1e-3f;
        if ((columns[at] - x) * step <= OnColumn) at += step;
        return columns[System.Math.Clamp(at, 0, columns.Count - 1)];
    }

    /// <summary>Ends the player's aim without a shot: the preview, its marker and the highlight go, and the keys let go of it.</summary>
    internal void LiftAim()
    {
        if (m_targetPusherCubeMan is not null && m_targetPusherCubeMan.isInPlay) m_targetPusherCubeMan.SetTargetCubeMan(false);
        m_targetPusherCubeMan = null;
        m_isLaunched = false;
        canShotWithCanon = false;
        m_lineRenderer.enabled = false;
        m_TargetLineRenderer.gameObject.SetActive(false);
        if (InputManager.singleton?.m_slideArea is { } area && area.IsAlive) area.LiftKeyAim();
    }

    void HighlightTarget(bool loadedIsCubeMan)
    {
        float x = m_targetPos.X, z = m_targetPos.Y;
        for (int c = 0; c < listColomnPlayerCubeMan.Count; c++)
        {
            var members = listColomnPlayerCubeMan[c].listCubeManPusher;
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                if (IsInFootprintX(m, x) && IsInFootprintZ(m, z))
                {
                    m.SetTargetCubeMan(true);
                    m_targetPusherCubeMan = m;
                }
                else m.SetTargetCubeMan(false);
            }
        }
        for (int c = 0; c < listColomnEnemyCubeMan.Count; c++)
        {
            var members = listColomnEnemyCubeMan[c].listCubeManPusher;
            if (members.Count == 0) continue;
            var front = members[0];
            if (!loadedIsCubeMan && IsInFootprintX(front, x))
            {
                front.SetTargetCubeMan(true);
                m_targetPusherCubeMan = front;
            }
            else front.SetTargetCubeMan(false);
        }
    }

    // Footprint corners are read as a span: an opponent's figure faces the other way, so its
    // corners come in the opposite order along x and z.
    static bool IsInFootprintX(Character m, float x)
    {
        float a = m.delimitationLeftForward.position.X, b = m.delimitationRightBack.position.X;
        return x >= MathF.Min(a, b) && x <= MathF.Max(a, b);
    }

    static bool IsInFootprintZ(Character m, float z)
    {
        float a = m.delimitationRightBack.position.Z, b = m.delimitationLeftForward.position.Z;
        return z >= MathF.Min(a, b) && z <= MathF.Max(a, b);
    }

    static bool IsStrictlyInsideZ(Character m, float z)
    {
        float a = m.delimitationRightBack.position.Z, b = m.delimitationLeftForward.position.Z;
        return z > MathF.Min(a, b) && z < MathF.Max(a, b);
    }

    /// <summary>Draws the arced preview from the line's own position toward the aim point.</summary>
    public void SetLineRenderer(bool enableLineRend)
    {
        int n = m_counterPosLineRenderer;
        var line = m_lineRenderer;
        line.enabled = enableLineRend;
        line.positionCount = n;
        var origin = line.transform.position;
        line.SetPosition(0, origin);
        bool isCubeMan = listWaitingPlayerCubeMan.Count > 0 && listWaitingPlayerCubeMan[0] is CubeMan;
        var curve = isCubeMan ? gameConfig.animCurveLineRenderer : gameConfig.animCurveLineRendererAttack;
        float extra = isCubeMan ? 0f : m_additionalDistAttackLineRend;
        float endY = m_limitEnemyBotRight.position.Y;
        for (int k = 1; k < n; k++)
        {
            float t = k / (float)n;
            line.SetPosition(k, new Vector3(
                Mathf.LerpUnclamped(origin.X, m_targetPos.X, t),
                Mathf.LerpUnclamped(origin.Y, endY, t) + curve.Evaluate(t),
                Mathf.LerpUnclamped(origin.Z, m_targetPos.Y + extra, t)));
        }
    }

    public void SetLineRendererPreviewColor(Color color)
    {
        m_lineRenderer.material.SetColor("_Color0", color);
        m_TargetLineRenderer.startColor = color;
    }

    /// <summary>Eats the two points nearest the cannon, as the shot flies.</summary>
    public void RemovePosLineRenderer()
    {
        var line = m_lineRenderer;
        int count = line.positionCount;
        if (count <= 2) { line.positionCount = 0; return; }
        for (int i = 2; i < count; i++) line.SetPosition(i - 2, line.GetPosition(i));
        line.positionCount = count - 2;
    }

    // both sides may have a shot in flight; a shot's body is reused once it has run to its end
    readonly List<ShotRoutine> m_shots = new(4);

    /// <summary>
    /// Flies a side's loaded figure along an arc to the target and settles it where it lands. The
    /// routine body is one of the level's own, reused once a shot has run to its end.
    /// </summary>
    public IEnumerator ShootWithCanon(Vector3 targetPosition, bool isPlayer, bool attack)
    {
        for (int i = 0; i < m_shots.Count; i++)
            if (!m_shots[i].busy) return m_shots[i].Begin(targetPosition, isPlayer, attack);
        var shot = new ShotRoutine(this);
        m_shots.Add(shot);
        return shot.Begin(targetPosition, isPlayer, attack);
    }

    readonly List<Collider> m_shotColliders = new();

    internal void SetCollidersEnabled(Character figure, bool enabled)
    {
        m_shotColliders.Clear();
        figure.gameObject.GetComponents(m_shotColliders);
        for (int i = 0; i < m_shotColliders.Count; i++) m_shotColliders[i].enabled = enabled;
        m_shotColliders.Clear();
    }

    /// <summary>Where a landed cube man belongs: merged into an equal figure, in front of another, or at the back of the column.</summary>
    public void CheckCubeManHitAnotherCubeManDuringShoot(CubeMan cubeMan, bool isPlayer)
    {
        int index = cubeMan.colomnIndex;
        var members = isPlayer ? listColomnPlayerCubeMan[index].listCubeManPusher : listColomnEnemyCubeMan[index].listCubeManPusher;
        float z = cubeMan.transform.position.Z;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m == cubeMan) continue;
            if (IsStrictlyInsideZ(m, z))
            {
                if (m.cubeManValue == cubeMan.cubeManValue) StartCoroutine(cubeMan.AnimMergeCubeMan(m, true));
                else
                {
                    cubeMan.transform.MoveZ(m.transform.position.Z, 0.2f).ToHandle();
                    cubeMan.SetCubeManToPusherSystem(true, i);
                }
                return;
            }
            if (i == members.Count - 1)
            {
                float edge = isPlayer ? cubeMan.delimitationLeftForward.position.Z : cubeMan.delimitationRightBack.position.Z;
                if (IsStrictlyInsideZ(m, edge)) cubeMan.SetCubeManToPusherSystem(false, 0);
                return;
            }
        }
    }

    /// <summary>A landed bomb takes the opposing front figure of its lane with it.</summary>
    public void CheckBombePosAttack(BombeMan bombeMan)
    {
        int index = bombeMan.colomnIndex;
        var members = bombeMan.isPlayerCharacter ? listColomnEnemyCubeMan[index].listCubeManPusher : listColomnPlayerCubeMan[index].listCubeManPusher;
        if (members.Count == 0) return;
        var front = members[0];
        if (front.cubeManState == CubeManState.Merging) return;
        StartCoroutine(bombeMan.AnimMergeCubeMan(front, false));
        members.RemoveAt(0);
    }
}
