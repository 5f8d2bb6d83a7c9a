using CubeTug.Engine.Core;

namespace CubeTug.Game.Flow;

/// <summary>Base of scene singletons: the first one created stays, later ones remove themselves. It does not outlive its scene.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    protected static T? instance;

    /// <summary>The live instance; empty when none exists.</summary>
    public static T? Instance => instance;

    protected override void Awake()
    {
        if (instance is null) instance = (T)this;
        else if (instance != this) GameObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
