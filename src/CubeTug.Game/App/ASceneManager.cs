using CubeTug.Engine.Core;
using CubeTug.Game.UI.Framework;
using EngineScenes = CubeTug.Engine.Scenes.SceneManager;

namespace CubeTug.Game.App;

/// <summary>
/// Base of every scene's manager. On creation it registers with the application object, or,
/// when the scene was started without one, loads the first scene so the game boots through it.
/// </summary>
public abstract class ASceneManager : Behaviour
{
    /// <summary>The scenes by build index; a value's name is the scene's name.</summary>
    public enum Scene
    {
        InitScene = 0,
        MainScene = 1,
    }

    public static event Action? onSceneReady;

    /// <summary>The scene's UI manager, authored with the scene; may be empty.</summary>
    internal AUIManager? m_UIManager;

    public AUIManager? UIManager => m_UIManager;

    protected override void Awake()
    {
        if (ApplicationManager.isInitialized)
        {
            ApplicationManager.SetCurrentSceneManager(this);
            m_UIManager?.SetSceneManager(this);
        }
        else
        {
            // Loading here, while this scene is still being built, would tear it down under its own
            // creation steps; the load takes effect at the end of this frame instead.
            EngineScenes.LoadScene((int)Scene.InitScene);
        }
    }

    protected override void Start() { }

    /// <summary>The default action for leaving the root panel.</summary>
    public virtual void OnQuit() { }

    protected void SetSceneReady() => onSceneReady?.Invoke();
}
