namespace CubeTug.Engine.Platform;

/// <summary>The window's display mode and drawing quality as the game asks for them; a window backend applies it at its next frame.</summary>
public static class DisplaySettings
{
    static bool s_fullscreen;

    /// <summary>Raised with the new request when it changes.</summary>
    public static event Action<bool>? fullscreenChanged;

    /// <summary>True asks for a borderless full-screen window, false for the ordinary window.</summary>
    public static bool fullscreen
    {
        get => s_fullscreen;
        set
        {
            if (s_fullscreen == value) return;
            s_fullscreen = value;
            fullscreenChanged?.Invoke(value);
        }
    }

    /// <summary>How the window draws the scene; a window backend applies it at its next frame.</summary>
    public static RenderQuality quality { get; set; }

    /// <summary>Back to the ordinary window with no listeners, for a fresh start in the same process.</summary>
    public static void ResetState()
    {
        s_fullscreen = false;
        quality = RenderQuality.Auto;
        fullscreenChanged = null;
    }
}
