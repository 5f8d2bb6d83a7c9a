using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Game.Presentation;

/// <summary>Relays an animation's event to one of several configured event lists.</summary>
public sealed class AnimationEvent : Behaviour
{
    /// <summary>The lists the relay can fire, by index; an empty entry fires nothing.</summary>
    public Action?[] SceneEvents = System.Array.Empty<Action?>();

    public void TriggerSceneEvent(int index)
    {
        if ((uint)index >= (uint)SceneEvents.Length)
        {
            // the animation and the configured lists disagree: say so instead of failing the frame
            Log.Warning($"{gameObject.name}: no scene event {index} (there are {SceneEvents.Length}).");
            return;
        }
        SceneEvents[index]?.Invoke();
    }
}
