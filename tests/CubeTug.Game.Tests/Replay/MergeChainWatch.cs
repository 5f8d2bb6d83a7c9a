using System.Runtime.CompilerServices;
using CubeTug.Engine.Timing;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Replay;

/// <summary>
/// Counts merge chains in whatever plays while it is on: a merge whose result merges again within a second and
/// a half, seen as two doublings on the player's side (neighbours may stand in the next column), the second to twice the first's value.
/// </summary>
public sealed class MergeChainWatch : IDisposable
{
    readonly ConditionalWeakTable<CubeMan, StrongBox<int>> m_seen = new();
    (int value, float at) m_lastDoubling = (0, float.NegativeInfinity);
    readonly Action<float> m_onStep;

    public MergeChainWatch()
    {
        m_onStep = _ => Look();
        Level.OnPusherMoveAction += m_onStep;
    }

    public int Chains { get; private set; }
    public int Doublings { get; private set; }

    void Look()
    {
        var level = GameManager.Instance?.currentLevel;
        if (level is null) return;
        for (int c = 0; c < level.listColomnPlayerCubeMan.Count; c++)
            foreach (var man in level.listColomnPlayerCubeMan[c].listCubeManPusher)
            {
                var box = m_seen.GetValue(man, _ => new StrongBox<int>(man.cubeManValue));
                if (man.cubeManValue == box.Value * 2)
                {
                    Doublings++;
                    if (m_lastDoubling.value * 2 == man.cubeManValue && Time.time - m_lastDoubling.at < 1.5f) Chains++;
                    m_lastDoubling = (man.cubeManValue, Time.time);
                }
                box.Value = man.cubeManValue;
            }
    }

    public void Dispose() => Level.OnPusherMoveAction -= m_onStep;
}
