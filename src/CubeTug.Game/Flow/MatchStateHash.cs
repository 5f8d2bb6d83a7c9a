using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;
using CubeTug.Game.Match;

namespace CubeTug.Game.Flow;

/// <summary>
/// A fingerprint of what a match is at this moment: the game state, the level, the bar, every figure's
/// value and place in the lines and columns, the currencies and how far the random draws have gone.
/// Two runs that agree on it every second played the same shots, merges and bar moves.
/// </summary>
public static class MatchStateHash
{
    public static ulong Compute()
    {
        ulong h = Offset;
        h = Mix(h, (ulong)Time.frameCount);
        h = Mix(h, (ulong)GameRandom.Draws);
        if (ApplicationManager.singleton?.m_gameDatas is { } datas)
        {
            h = Mix(h, datas.softCurrency);
            h = Mix(h, datas.hardCurrency);
        }
        var gm = GameManager.Instance;
        if (gm is null || !gm.IsAlive) return h;
        h = Mix(h, (ulong)gm.gameState);
        h = Mix(h, (ulong)gm.currentLevelIndex);
        var level = gm.currentLevel;
        if (level is null || !level.IsAlive) return h;
        h = Mix(h, (level.endGame ? 1UL : 0UL) | (level.gameIsWin ? 2UL : 0UL));
        h = Mix(h, (ulong)level.player2048Value);
        h = Mix(h, (ulong)level.enemy2048Value);
        if (level.pusherMeshRenderer is { } bar && bar.IsAlive) h = Mix(h, bar.transform.position);
        for (int i = 0; i < level.listColomnPlayerCubeMan.Count; i++) h = Mix(h, level.listColomnPlayerCubeMan[i].listCubeManPusher);
        for (int i = 0; i < level.listColomnEnemyCubeMan.Count; i++) h = Mix(h, level.listColomnEnemyCubeMan[i].listCubeManPusher);
        for (int i = 0; i < level.listWaitingPlayerCubeMan.Count; i++) h = Mix(h, level.listWaitingPlayerCubeMan[i]);
        for (int i = 0; i < level.listWaitingEnemyCubeMan.Count; i++) h = Mix(h, level.listWaitingEnemyCubeMan[i]);
        return h;
    }

    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    static ulong Mix(ulong h, List<CubeMan> column)
    {
        h = Mix(h, (ulong)column.Count);
        for (int i = 0; i < column.Count; i++) h = Mix(h, column[i]);
        return h;
    }

    static ulong Mix(ulong h, Character? c)
    {
        if (c is null || !c.IsAlive) return Mix(h, 0UL);
        h = Mix(h, (ulong)c.indexPower2048);
        h = Mix(h, (ulong)c.colomnIndex);
        return Mix(h, c.transform.position);
    }

    static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (v & 0xFF)) * Prime;
            v >>= 8;
        }
        return h;
    }
}
