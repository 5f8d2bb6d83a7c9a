/*
 * Keeps process-wide settings and requests in static state, and passes frame rate and vsync on to
 * the platform that GameHost stores here. Quitting is only a flag: GameHost reads it after drawing
 * a frame, or while minimised, and then runs the shutdown. With no platform set, the setters just
 * remember their values and the code counts as headless.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Platform;

/// <summary>System services: quitting, frame rate, language, reachability, opening links.</summary>
public static class Application
{
    internal static IPlatform? s_platform;
    static int s_targetFrameRate = -1;

    public static bool isQuitting { get; internal set; }
    public static bool quitRequested { get; private set; }
    public static bool isHeadless => s_platform?.IsHeadless ?? true;
    public static string version { get; set; } = "0.1.0";

    /// <summary>The per-application writable folder.</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "cubetug");

    /// <summary>Overrides what the system reports, for tests and a forced offline mode.</summary>
    public static bool? internetReachableOverride { get; set; }

    public static bool internetReachable
    {
        get
        {
            if (internetReachableOverride is bool b) return b;
            // True means some network interface is up, not that any server can be reached.
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    /// <summary>The system language as an English name ("English", "French"...).</summary>
    public static string systemLanguage { get; set; } = DetectLanguage();

    static string DetectLanguage()
    {
        // Climbs from a regional culture to its neutral parent, so fr-CA gives "French" rather
        // than "French (Canada)". The invariant culture is its own parent, which ends the loop at
        // once and falls back to "English".
        var c = CultureInfo.CurrentUICulture;
        while (!c.Parent.Equals(CultureInfo.InvariantCulture) && !c.IsNeutralCulture) c = c.Parent;
        var name = c.EnglishName;
        return string.IsNullOrEmpty(name) || c.Equals(CultureInfo.InvariantCulture) ? "English" : name;
    }

    public static int targetFrameRate
    {
        get => s_targetFrameRate;
        set { s_targetFrameRate = value; s_platform?.SetTargetFrameRate(value); }
    }

    public static int vSyncCount { get; private set; }

    public static void SetVSync(int count)
    {
        vSyncCount = count;
        s_platform?.SetVSync(count);
    }

    public static void Quit() => quitRequested = true;

    /// <summary>Opens a web address with the system's handler; only http and https addresses are opened.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http(s) addresses are opened.");
            return false;
        }
        if (isHeadless) { Log.Info($"OpenURL {uri.AbsoluteUri}"); return true; }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            // As one ArgumentList item the address reaches the handler whole, with no shell to
            // split it at an & in the query.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            // Dispose releases only our handle; the handler keeps running, and true means it was
            // started, not that a page opened.
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Runs after GameHost has set s_platform, which it keeps. It writes the fields directly, so
    /// the platform is not told of the reset values.
    /// </summary>
    internal static void ResetState()
    {
        quitRequested = false;
        isQuitting = false;
        s_targetFrameRate = -1;
        vSyncCount = 0;
        internetReachableOverride = null;
    }
}
