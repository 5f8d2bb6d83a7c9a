using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.UI.Screens;

/// <summary>What both end popups do: cover the screen, then swap to the menu and the next level under the cover.</summary>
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
        GameManager.Instance?.LoadNextLevel();
        FXManager.Instance?.FadeOut();
        // between levels is where a full-screen ad may come, when the pacing rule allows one
        ui?.sceneManager?.ShowInterstitial();
    }
}
