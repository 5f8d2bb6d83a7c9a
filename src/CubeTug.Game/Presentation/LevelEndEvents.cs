using CubeTug.Engine.Core;
using CubeTug.Game.Flow;

namespace CubeTug.Game.Presentation;

/// <summary>Relays the end of a level to an event relay on the same object: event 0 when the player won, 1 when they lost.</summary>
public sealed class LevelEndEvents : Behaviour
{
    public const int WonEvent = 0;
    public const int LostEvent = 1;

    AnimationEvent? m_relay;
    readonly Action<bool> m_onLevelEnd;

    public LevelEndEvents() { m_onLevelEnd = OnLevelEnd; }

    protected override void Awake()
    {
        m_relay = GetComponent<AnimationEvent>();
        GameManager.OnLevelEnd += m_onLevelEnd;
    }

    protected override void OnDestroy() => GameManager.OnLevelEnd -= m_onLevelEnd;

    void OnLevelEnd(bool won)
    {
        if (isActiveAndEnabled) m_relay?.TriggerSceneEvent(won ? WonEvent : LostEvent);
    }
}
