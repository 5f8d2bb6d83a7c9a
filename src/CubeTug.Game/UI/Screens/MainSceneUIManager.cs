using CubeTug.Game.App;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>The main scene's UI manager: the back key answers the rating question while it is up, and at the root of the navigation asks whether to leave the game.</summary>
public sealed class MainSceneUIManager : AUIManager
{
    public new MainSceneManager? sceneManager => base.sceneManager as MainSceneManager;


    protected override void Start() { }

    protected override void OnLeaveRootPanel() => OpenPopup<LeaveGamePopup>();

    // the settings card and the rating question are not tracked as popups, yet they sit over the menu: the back key closes or answers them
    protected override bool OnBackOverPanel()
    {
        for (int i = 0; i < m_topCanvases.Count; i++)
        {
            if (m_topCanvases[i] is not OptionsTopCanvas { settingsOpen: true } options) continue;
            options.SetSettingsOpen(false);
            return true;
        }
        var rating = GetPopup<RatingPopup>();
        if (rating is null || !rating.gameObject.activeSelf) return false;
        rating.OnBackAction();
        return true;
    }
}
