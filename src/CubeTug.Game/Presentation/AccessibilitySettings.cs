using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug.Game.Presentation;

/// <summary>
/// The three accessibility settings, each a key of our own in the preference store beside the
/// settings record (off when absent). They are read from the store every time, so the store is
/// the one truth; <see cref="changed"/> tells the scene to show a switch at once.
/// </summary>
public static class AccessibilitySettings
{
    public const string ColorBlindPaletteKey = "colorBlindPalette";
    public const string LargeValueLabelsKey = "largeValueLabels";
    public const string ReducedMotionKey = "reducedMotion";

    /// <summary>Raised after a setting was switched, with its key.</summary>
    public static event Action<string>? changed;

    /// <summary>Side and value colours of the colour-blind palette.</summary>
    public static bool colorBlindPalette => IsOn(ColorBlindPaletteKey);

    /// <summary>The numbers on the figures drawn twice as tall.</summary>
    public static bool largeValueLabels => IsOn(LargeValueLabelsKey);

    /// <summary>No shakes, endless pulses or confetti; short fades.</summary>
    public static bool reducedMotion => IsOn(ReducedMotionKey);

    /// <summary>The longest fade while motion is reduced.</summary>
    public const float ReducedFadeSeconds = 0.2f;

    /// <summary>A fade's length: as authored, or at most <see cref="ReducedFadeSeconds"/> while motion is reduced.</summary>
    public static float Fade(float seconds) => reducedMotion ? System.Math.Min(seconds, ReducedFadeSeconds) : seconds;

    public static bool IsOn(string key) => PreferenceStore.Default.GetInt(key, 0) != 0;

    /// <summary>Sets and saves a setting, then raises <see cref="changed"/>; a store that cannot be written keeps the choice for the run.</summary>
    public static void Set(string key, bool on)
    {
        var store = PreferenceStore.Default;
        store.SetInt(key, on ? 1 : 0);
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AccessibilitySettings - could not save " + key + ": " + e.Message);
        }
        changed?.Invoke(key);
    }
}
