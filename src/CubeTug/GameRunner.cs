using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.RaylibBackend;
using CubeTug.Engine.Storage;
using CubeTug.Game.Content;
using CubeTug.Game.Services;

namespace CubeTug;

/// <summary>One run of the game with parsed options, from the data folders to the report; returns the exit code.</summary>
public static class GameRunner
{
    public const string LogFileName = "player.log";

    public static int Run(GameOptions options, TextWriter error) => Run(options, error, () => Startup.Start(options));

    /// <summary>As <see cref="Run(GameOptions, TextWriter)"/> with another start-up (tests).</summary>
    internal static int Run(GameOptions options, TextWriter error, Action boot)
    {
        string dataPath;
        try
        {
            PersistentStorage.Configure(options.DataDir);
            dataPath = PersistentStorage.persistentDataPath;
            Directory.CreateDirectory(dataPath);
            Directory.CreateDirectory(PersistentStorage.configPath);
            if (options.Report is not null) EnsureFolderFor(options.Report);
            if (options.Screenshot is not null) EnsureFolderFor(options.Screenshot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cubetug: {e.Message}");
            return ExitCodes.BadArguments;
        }

        if (!options.Headless) StartupProfile.Start(dataPath);
        Application.persistentDataPath = dataPath;
        Application.version = GameCommandLine.VersionText();
        Log.OpenFile(Path.Combine(dataPath, LogFileName));
        Log.ResetCounters();
        MatchLog.Clear();
        IPlatform? platform = null;
        GameHost? host = null;
        try
        {
            // the tune needs no window: it is synthesised while the window opens
            if (!options.Headless) CubeTug.Game.Presentation.SoundBank.PrepareMusic();
            if (options.Seed is int seed) GameRandom.Seed(seed);
            GameServices.Current = new LocalServicesSdk(dataPath, options.GameplayVersion);
            World.Reset();

            platform = options.Headless
                ? new HeadlessPlatform(options.Width, options.Height)
                : WindowPlacement.Open(options);
            // the host takes the platform's audio device, so the window opens first
            platform.Initialize();
            host = new GameHost(platform) { MaxFrames = options.Frames ?? 0 };
            if (options.Autoplay)
            {
                host.AddInputSource(new CubeTug.Game.Autoplay.MenuBot());
                CubeTug.Game.Autoplay.MatchBot.Attach(host);
            }
            if (options.Screenshot is not null) WatchForLastFrame(host, platform, options.Screenshot);
            var startup = StartupMarker.Attach(host);
            // blank start-up frames are neither drawn nor paced: the first picture shown is the menu
            // (or the last frame of a run that ends before it)
            if (platform is RaylibPlatform held)
            {
                held.HoldFrames = true;
                host.FrameStepped += frame => { if (startup.menuDue || frame >= host.MaxFrames && host.MaxFrames > 0) held.HoldFrames = false; };
            }

            boot();
            host.Run();

            if (platform is RaylibPlatform window) WindowPlacement.Remember(window.LastWindowedBounds, Engine.Storage.PreferenceStore.Default);
            if (options.Report is not null) RunReport.Write(options.Report, host, startup);
            Log.Info($"Quit after {host.Frames} frames.");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (ContentFailure(e) is Exception content)
        {
            error.WriteLine($"cubetug: content did not load: {content.Message}");
            Log.Warning($"Content did not load: {content.Message}");
            return ExitCodes.BadContent;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            error.WriteLine($"cubetug: unexpected failure, see {Path.Combine(dataPath, LogFileName)}");
            return ExitCodes.Failure;
        }
        finally
        {
            // after a failure the quit path may not have run: close the window anyway
            if (host is null || host.IsRunning) platform?.Shutdown();
            Log.CloseFile();
        }
    }

    /// <summary>A content failure anywhere in the exception's chain: the content loader's, or one raised at start-up.</summary>
    static Exception? ContentFailure(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is StartupContentException or ContentLoadException) return x;
        return null;
    }

    // Screenshot the frame on which the run is about to end, before it is drawn and the window closes.
    static void WatchForLastFrame(GameHost host, IPlatform platform, string path)
    {
        bool taken = false;
        host.FrameStepped += frame =>
        {
            if (taken) return;
            bool last = (host.MaxFrames > 0 && frame >= host.MaxFrames) || Application.quitRequested || platform.CloseRequested;
            if (!last) return;
            taken = true;
            if (platform.TakeScreenshot(path)) Log.Info($"Screenshot written to {Path.GetFullPath(path)}");
        };
    }

    static void EnsureFolderFor(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }
}
