using CubeTug.Engine.Rendering;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// What both end popups do: cover the screen with the popup still on it, then swap to the menu and
/// the next level under the cover, and lift it once the menu's view is in place.
/// </summary>
internal static class EndOfLevel
{
    /// <summary>Runs <paramref name="continuation"/> once the fade has covered the screen (at once when there is no effects manager).</summary>
    public static void CoverThen(Action continuation)
    {
        var fx = FXManager.Instance;
        if (fx is null) { continuation(); return; }
        FXManager.onFadeInFinishedAction += continuation;
        fx.FadeIn();
    }

    public static void BackToMenu(MainSceneUIManager? ui)
    {
        ui?.OpenPanel<MainPanel>(true, false);
        ui?.SetCurrentPanelAsRoot();
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            GameManager.OnLevelLoaded += LiftOverNewLevel;
            gm.LoadNextLevel();
        }
        else FXManager.Instance?.FadeOut();
        // between levels is where a full-screen ad may come, when the pacing rule allows one
        ui?.sceneManager?.ShowInterstitial();
    }

    // the end camera goes with the old level: the view cuts to the menu's under the cover, never swoops in view
    static void LiftOverNewLevel()
    {
        GameManager.OnLevelLoaded -= LiftOverNewLevel;
        Camera.main?.gameObject.GetComponent<CameraBrain>()?.Cut();
        FXManager.Instance?.FadeOut();
    }
}
