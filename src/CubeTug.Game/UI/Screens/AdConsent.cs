using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The player's answer to the consent question, kept in the preference store. The question comes
/// once, before the first ad; the ad follows whatever the answer (declining only limits what the
/// ads may use).
/// </summary>
public static class AdConsent
{
    public const string PreferenceKey = "adsConsentAnswer";

    static PreferenceStore Store => PreferenceStore.Default;

    public static bool hasAnswer => Store.HasKey(PreferenceKey);

    /// <summary>The kept answer; false until the player has given one.</summary>
    public static bool consent => Store.GetInt(PreferenceKey, 0) != 0;

    public static void Record(bool answer)
    {
        var store = Store;
        store.SetInt(PreferenceKey, answer ? 1 : 0);
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AdConsent - could not save the answer: " + e.Message);
        }
    }

    /// <summary>
    /// Runs <paramref name="showAd"/> at once when the player has answered, or after the scene's
    /// consent popup has been answered; a scene without one asks nothing. While the question is up
    /// with a request waiting, a further request is refused (false): one answer starts one show.
    /// </summary>
    public static bool RunAfterConsent(Action showAd)
    {
        if (hasAnswer) { showAd(); return true; }
        var popup = World.Current.FindFirst<GDPRPopup>(true);
        if (popup is null || !popup.IsAlive) { showAd(); return true; }
        if (popup.gameObject.activeSelf && popup.onGDPRAnswered is not null) return false;
        popup.onGDPRAnswered += answer =>
        {
            Record(answer);
            showAd();
        };
        popup.gameObject.SetActive(true);
        return true;
    }
}
