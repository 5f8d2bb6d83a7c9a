using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;

namespace CubeTug.Game.Match;

// The waiting lines with their bomb cadence, the columns and their slots, team values and merges.
public sealed partial class Level
{
    /// <summary>Distance from its slot within which a column member stays put.</summary>
    public const float SlotDeadBand = 0.2f;

    static readonly Vector3 s_enemyBodyEuler = new(0f, -180f, 0f);

    /// <summary>Bomb cadence, countdowns and both initial waiting lines of eight figures.</summary>
    public void InitLevel()
    {
        int r = GetRandomBombeCount();
        m_randomPlayerBombeCount = r;
        SetLevelColor();
        for (int i = 0; i < 8; i++)
        {
            if (i == r)
            {
                m_randomPlayerBombeCount = GetRandomBombeCount();
                InstantiateCubeMan(true, false);
            }
            else
            {
                m_randomPlayerBombeCount--;
                InstantiateCubeMan(true, true);
            }
        }

        r = GetRandomBombeCount();
        m_randomEnemyBombeCount = r;
        for (int i = 0; i < 8; i++)
        {
            if (i == r)
            {
                m_randomEnemyBombeCount = GetRandomBombeCount();
                InstantiateCubeMan(false, false);
            }
            else
            {
                m_randomEnemyBombeCount--;
                InstantiateCubeMan(false, true);
            }
        }
    }

    /// <summary>How many figures until a side's next bomb: uniform over the configured bounds, both inclusive.</summary>
    public int GetRandomBombeCount() => GameRandom.Range(gameConfig.minRandomBombeTime, gameConfig.maxRandomBombeTime + 1);

    Engine.Core.Template CubeManTemplate =>
        gameConfig.cohortGameplayVersion != 0 ? ApplicationManager.assets.sphereManTemplate : ApplicationManager.assets.cubeManTemplate;

    /// <summary>Places a figure of an initial waiting line, spaced along x from the side's first place.</summary>
    public void InstantiateCubeMan(bool isPlayer, bool isCubeMan)
    {
        var line = isPlayer ? listWaitingPlayerCubeMan : listWaitingEnemyCubeMan;
        m_currentoffsetPosToInstantiate = m_offsetPosToInstantiate * line.Count;
        var marker = isPlayer ? m_initialPosPlayerSpawn : m_initialPosEnemySpawn;
        var position = marker.position + new Vector3(isPlayer ? m_currentoffsetPosToInstantiate : -m_currentoffsetPosToInstantiate, 0f, 0f);
        var template = isCubeMan ? CubeManTemplate : ApplicationManager.assets.bombeManTemplate;
        var figure = Character.Take(template, position, transform);
        // both sides draw under the player's bound here
        figure.InitCharacter(isPlayer, GameRandom.Range(0, m_playerMaxIndex));
        figure.startPosWithMember = position;
        line.Add(figure);
        if (!isPlayer) figure.body.eulerAngles = s_enemyBodyEuler;
    }

    // the plain parts its build took from the world's pool
    internal Content.LevelScenery? m_scenery;

    // one list for every level: a level is removed once, and its figures are many
    static readonly List<Character> s_leavingFigures = new(64);

    /// <summary>
    /// As the level is removed: its figures and the splashes still playing on it leave play for the
    /// pool at the end of this frame, and its plain parts go to the next level's build.
    /// </summary>
    public void ReleaseForRemoval()
    {
        ReleaseFigures();
        // the parts may serve the next level: this one must not recolour them through its tables
        m_groundsMeshRenderer = Array.Empty<Engine.Rendering.MeshRenderer>();
        m_bordersMeshRenderer = Array.Empty<Engine.Rendering.MeshRenderer>();
        m_scenery?.Release();
        m_scenery = null;
    }

    void ReleaseFigures()
    {
        s_leavingFigures.Clear();
        gameObject.GetComponentsInChildren(true, s_leavingFigures);
        for (int i = 0; i < s_leavingFigures.Count; i++) s_leavingFigures[i].LeavePlay();
        s_leavingFigures.Clear();
        Presentation.FXManager.Instance?.ReleaseFoamUnder(transform);
    }

    /// <summary>Creates a side's next figure at its spawn point: a bomb when the countdown runs out.</summary>
    public void AddCubeman(bool isPlayer)
    {
        int count = isPlayer ? --m_randomPlayerBombeCount : --m_randomEnemyBombeCount;
        var position = (isPlayer ? m_posPlayerSpawn : m_posEnemySpawn).position;
        Engine.Core.Template template;
        if (count == 0)
        {
            if (isPlayer) m_randomPlayerBombeCount = GetRandomBombeCount();
            else m_randomEnemyBombeCount = GetRandomBombeCount();
            template = ApplicationManager.assets.bombeManTemplate;
        }
        else
        {
            template = CubeManTemplate;
        }
        var figure = Character.Take(template, position, transform);
        figure.InitCharacter(isPlayer, GameRandom.Range(0, isPlayer ? m_playerMaxIndex : m_enemyMaxIndex));
        figure.startPosWithMember = position;
        (isPlayer ? listWaitingPlayerCubeMan : listWaitingEnemyCubeMan).Add(figure);
        if (!isPlayer) figure.body.eulerAngles = s_enemyBodyEuler;
    }

    /// <summary>Adds a figure at the back, then every figure hops one place forward and the first into the cannon.</summary>
    public void MoveAllCubeMan(bool isPlayer)
    {
        AddCubeman(isPlayer);
        var line = isPlayer ? listWaitingPlayerCubeMan : listWaitingEnemyCubeMan;
        var seat = (isPlayer ? m_playerCanon : m_enemyCanon).posCubeManCanon.position;
        // starting a hop moves nothing before the next frame, so every place is read as it stood
        for (int k = line.Count - 1; k >= 0; k--)
        {
            var figure = line[k];
            var own = figure.transform.position;
            Vector3 target;
            if (k == 0) target = seat;
            else
            {
                var ahead = line[k - 1].transform.position;
                target = new Vector3(ahead.X, own.Y, ahead.Z);
            }
            StartCoroutine(figure.JumpingMovement(target));
        }
    }

    /// <summary>Slides every column member toward its slot behind (player) or in front of (opponent) the bar.</summary>
    public void ReplaceCubeManColomn()
    {
        float b = pusherMeshRenderer.transform.position.Z;
        float offset = gameConfig.offsetBetweenCubeMan;
        float move = gameConfig.speedMovementInColomn * Time.deltaTime;
        bool roll = gameConfig.cohortGameplayVersion == 1;
        for (int c = 0; c < listColomnPlayerCubeMan.Count; c++)
        {
            var column = listColomnPlayerCubeMan[c].listCubeManPusher;
            for (int k = 0; k < column.Count; k++) SlideToSlot(column[k], b - offset * (k + 1), move, roll);
        }
        for (int c = 0; c < listColomnEnemyCubeMan.Count; c++)
        {
            var column = listColomnEnemyCubeMan[c].listCubeManPusher;
            for (int k = 0; k < column.Count; k++) SlideToSlot(column[k], b + offset * (k + 1), move, roll);
        }
    }

    static void SlideToSlot(CubeMan member, float slot, float move, bool roll)
    {
        if (!member.isInPlay) return;
        var t = member.transform;
        var p = t.position;
        if (p.Z > slot + SlotDeadBand)
        {
            t.position = new Vector3(p.X, p.Y, p.Z - move);
            if (roll && member is SphereMan s) s.RotateSphereMovement(-1f);
        }
        else if (p.Z < slot - SlotDeadBand)
        {
            t.position = new Vector3(p.X, p.Y, p.Z + move);
            if (roll && member is SphereMan s) s.RotateSphereMovement(1f);
        }
    }

    /// <summary>The column whose x is nearest to the position's; the lower index on a tie.</summary>
    public int GetColomnIndex(Vector3 characterPosition) => NearestColumn(m_listPosXColomn, characterPosition.X);

    /// <summary>Index of the nearest x in the list, the lower one on a tie; 0 for an empty list.</summary>
    public static int NearestColumn(List<float> columnsX, float x)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < columnsX.Count; i++)
        {
            float d = System.Math.Abs(columnsX[i] - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>What a cube man of value v adds to its side's team value: v plus half of v, except a 2 counts 2.</summary>
    public static int TeamValueOf(int value) => value == 2 ? 2 : value + value / 2;

    /// <summary>Recounts a side's team value from the cube men in its columns.</summary>
    public void Set2048TeamValue(bool isPlayer)
    {
        int sum = 0;
        int n = ColumnCount(isPlayer);
        for (int c = 0; c < n; c++)
        {
            var column = ColumnOf(isPlayer, c);
            for (int k = 0; k < column.Count; k++) sum += TeamValueOf(column[k].cubeManValue);
        }
        if (isPlayer) player2048Value = sum; else enemy2048Value = sum;
    }

    /// <summary>
    /// Looks for one pair of equal neighbours, from the last column and the rear member forward,
    /// and starts its merge: the member behind flies into the one in front of it, or the member
    /// of the left column flies into the one of this column.
    /// </summary>
    public void CheckConfigurationPusher(bool isPlayer)
    {
        if (FindMergePair(isPlayer, out var flying, out var survivor))
            StartCoroutine(flying!.AnimMergeCubeMan(survivor!, true));
    }

    /// <summary>The first equal pair of the merge walk: the figure that flies and the one it flies into.</summary>
    internal bool FindMergePair(bool isPlayer, out CubeMan? flying, out CubeMan? survivor)
    {
        for (int c = ColumnCount(isPlayer) - 1; c >= 0; c--)
        {
            var column = ColumnOf(isPlayer, c);
            for (int k = column.Count - 1; k >= 0; k--)
            {
                var m = column[k];
                int v = m.cubeManValue;
                if (k > 0 && column[k - 1].cubeManValue == v)
                {
                    flying = m;
                    survivor = column[k - 1];
                    return true;
                }
                if (c > 0)
                {
                    var left = ColumnOf(isPlayer, c - 1);
                    if (k < left.Count && left[k].cubeManValue == v)
                    {
                        flying = left[k];
                        survivor = m;
                        return true;
                    }
                }
            }
        }
        flying = null;
        survivor = null;
        return false;
    }

    /// <summary>Raises a side's bound to its best column figure; when it rose, re-rolls the waiting cube men from entry 3 on.</summary>
    public void ChangeWaitingCubeManValue(bool isPlayerCubeMan)
    {
        int b0 = isPlayerCubeMan ? m_playerMaxIndex : m_enemyMaxIndex;
        int bound = b0;
        int n = ColumnCount(isPlayerCubeMan);
        for (int c = 0; c < n; c++)
        {
            var column = ColumnOf(isPlayerCubeMan, c);
            for (int k = 0; k < column.Count; k++)
                if (column[k].indexPower2048 > bound) bound = column[k].indexPower2048;
        }
        if (isPlayerCubeMan) m_playerMaxIndex = bound; else m_enemyMaxIndex = bound;
        if (bound == b0) return;

        var line = isPlayerCubeMan ? listWaitingPlayerCubeMan : listWaitingEnemyCubeMan;
        for (int i = 3; i < line.Count; i++)
        {
            if (line[i] is BombeMan) continue;
            line[i].InitCharacter(isPlayerCubeMan, GameRandom.Range(0, bound + 1));
        }
    }

    /// <summary>Number of columns of a side.</summary>
    public int ColumnCount(bool isPlayer) => isPlayer ? listColomnPlayerCubeMan.Count : listColomnEnemyCubeMan.Count;

    /// <summary>The members of a side's column, index 0 next to the bar.</summary>
    public List<CubeMan> ColumnOf(bool isPlayer, int index) =>
        isPlayer ? listColomnPlayerCubeMan[index].listCubeManPusher : listColomnEnemyCubeMan[index].listCubeManPusher;

    /// <summary>Whether a side's column at that index holds the figure; false for an index outside the columns.</summary>
    public bool ColumnLists(bool isPlayer, int index, CubeMan figure) =>
        index >= 0 && index < ColumnCount(isPlayer) && ColumnOf(isPlayer, index).Contains(figure);

    /// <summary>Takes the figure out of a side's column at that index, if it is there.</summary>
    public void RemoveFromColumn(bool isPlayer, int index, CubeMan figure)
    {
        if (index >= 0 && index < ColumnCount(isPlayer)) ColumnOf(isPlayer, index).Remove(figure);
    }

    /// <summary>The world x of a column.</summary>
    public float ColumnX(int index) => m_listPosXColomn[index];

    /// <summary>Number of columns (the same on both sides).</summary>
    public int columnCount => m_listPosXColomn.Count;
}
