
namespace CubeTug.Game.App;

/// <summary>Manager of the first scene: hands over to the main scene once the start-up routine has finished.</summary>
public sealed class InitSceneManager : ASceneManager
{
    bool m_handedOver;

    protected override void Update()
    {
        if (m_handedOver) return;
        var app = ApplicationManager.singleton;
        if (app is null || !app.isStartupFinished) return;
        m_handedOver = true;
        ApplicationManager.LoadScene(Scene.MainScene);
    }
}
