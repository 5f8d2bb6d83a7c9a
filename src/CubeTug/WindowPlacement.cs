using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Raylib;
using CubeTug.Engine.Storage;

namespace CubeTug;

/// <summary>
/// The window's place and size between runs, kept in the preference store beside the display choice
/// (full screen is kept by the settings card as "displayFullscreen"). The command line's --width and
/// --height win over the kept size for that run; what the window was at quit is kept for the next.
/// </summary>
internal static class WindowPlacement
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";

    /// <summary>Smaller kept sizes are taken for damage: a window this small is no place to play.</summary>
    public const int MinimumSide = 160;
    /// <summary>Larger than any display: a hand-edited or damaged value.</summary>
    public const int MaximumSide = 16384;

    /// <summary>The window for a run: the asked or kept size, at the kept place, with the game's icon.</summary>
    public static RaylibPlatform Open(GameOptions options) => Open(options, PreferenceStore.Default, Path.Combine(AppContext.BaseDirectory, IconFile));

    public const string IconFile = "cubetug.png";

    internal static RaylibPlatform Open(GameOptions options, PreferenceStore store, string iconPath)
    {
        var (width, height) = Size(options, store);
        return new RaylibPlatform(width, height, options.Fullscreen) { IconPath = iconPath, StartPosition = Position(store) };
    }

    internal static (int width, int height) Size(GameOptions options, PreferenceStore store)
    {
        if (options.WindowSizeGiven || !store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return (options.Width, options.Height);
        int w = store.GetInt(WidthKey, -1), h = store.GetInt(HeightKey, -1);
        return Sane(w) && Sane(h) ? (w, h) : (options.Width, options.Height);
    }

    internal static (int x, int y)? Position(PreferenceStore store)
    {
        if (!store.HasKey(XKey) || !store.HasKey(YKey)) return null;
        int x = store.GetInt(XKey, int.MinValue), y = store.GetInt(YKey, int.MinValue);
        return System.Math.Abs((long)x) <= MaximumSide && System.Math.Abs((long)y) <= MaximumSide ? (x, y) : null;
    }

    static bool Sane(int side) => side >= MinimumSide && side <= MaximumSide;

    /// <summary>Keeps the ordinary window's last place and size; a store that cannot be written costs only this.</summary>
    public static void Remember(WindowBounds bounds, PreferenceStore store)
    {
        if (!Sane(bounds.width) || !Sane(bounds.height)) return;
        store.SetInt(XKey, bounds.x);
        store.SetInt(YKey, bounds.y);
        store.SetInt(WidthKey, bounds.width);
        store.SetInt(HeightKey, bounds.height);
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The window's place could not be kept: " + e.Message);
        }
    }
}
