using CubeTug.Game.App;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>The main scene's UI manager: the back key answers the rating question while it is up, and at the root of the navigation asks whether to leave the game.</summary>
public sealed class MainSceneUIManager : AUIManager
{
    public new MainSceneManager? sceneManager => base.sceneManager as MainSceneManager;


    protected override void Start() { }

    protected override void OnLeaveRootPanel() => OpenPopup<LeaveGamePopup>();

    // the rating question is not tracked as a popup, yet it sits over the menu: the back key answers it
    protected override bool OnBackOverPanel()
    {
        var rating = GetPopup<RatingPopup>();
        if (rating is null || !rating.gameObject.activeSelf) return false;
        rating.OnBackAction();
        return true;
    }
}
