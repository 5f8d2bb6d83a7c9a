/*
 * PlayerPrefDatas loads and saves through these same strings, so changing one makes a setting
 * already stored under it fall back to its default.
 */
namespace CubeTug.Game.Persistence;

/// <summary>The preference-store keys of the settings record.</summary>
public static class PlayerPrefKey
{
    public const string SoundActive = "muM46mbgv4674mblh353";
    public const string VibrationActive = "kb457hfj343jbj3535l2";
    /// <summary>
    /// This key and SfxVolume hold floats, clamped to 0 to 1 on load; the others hold ints, where
    /// nonzero means true.
    /// </summary>
    public const string MusicVolume = "387649jvukg3563jv2gvhjkh";
    public const string SfxVolume = "35ljnmh3546754jkbj078jh";
    public const string EnableOENotifications = "mihsd5fg74df2gh1df5g7h";
    public const string FirstTimeOEPopup = "sfg57d3g496z8edf32g1sdhs";
}
