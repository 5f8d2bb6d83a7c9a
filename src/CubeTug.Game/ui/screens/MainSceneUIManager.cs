using CubeTug.Game.App;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>The main scene's UI manager: at the root of the navigation the back key asks whether to leave the game.</summary>
public sealed class MainSceneUIManager : AUIManager
{
    public new MainSceneManager? sceneManager => base.sceneManager as MainSceneManager;

    protected override void Awake() => base.Awake();

    protected override void Start() { }

    protected override void OnLeaveRootPanel() => OpenPopup<LeaveGamePopup>();
}
