using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Raylib;
using CubeTug.Engine.Storage;
using CubeTug.Game.Content;
using CubeTug.Game.Services;

namespace CubeTug;

/// <summary>One run of the game with parsed options, from the data folders to the report; returns the exit code.</summary>
/// <remarks>The order of the start and which thread does each step is in <see cref="StartupOrder"/>.</remarks>
public static class GameRunner
{
    public const string LogFileName = "player.log";
    /// <summary>The previous session's log, kept so that a crash's stack survives the next start.</summary>
    public const string PreviousLogFileName = "player-prev.log";

    public static int Run(GameOptions options, TextWriter error) => Run(options, TextWriter.Null, error);

    /// <summary>As <see cref="Run(GameOptions, TextWriter)"/>; a replay's or a bug report's result goes to <paramref name="output"/>.</summary>
    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        if (options.BugReport is not null) return BugReport.Run(options, output, error);
        if (options.Replay is not null && options.OnHost is null) return ReplayRun.Run(options, output, error);

        // the content files are read on a worker while the window opens; the boot takes them (or their failure)
        Task<ContentTables>? loading = null;
        return Run(options, error, () => Startup.Start(options, loading), () => loading = Startup.BeginLoad());
    }

    /// <summary>As <see cref="Run(GameOptions, TextWriter)"/> with another start-up (tests); <paramref name="beginContent"/> starts reading the content files (see <see cref="StartupOrder"/>).</summary>
    internal static int Run(GameOptions options, TextWriter error, Action boot, Action? beginContent = null)
    {
        // a signal during the checks and the start-up is kept and quits at the first frame
        var signals = QuitSignals.ForRun(out bool ownSignals);
        using var _ = ownSignals ? signals : null;
        string dataPath, configPath;
        try
        {
            PersistentStorage.Configure(options.DataDir);
            dataPath = PersistentStorage.persistentDataPath;
            configPath = PersistentStorage.configPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cubetug: {e.Message}");
            return ExitCodes.BadArguments;
        }
        // everything that would stop the run is checked before anything is written or a window opens; the
        // folders the write checks make are taken away again when the run stops here
        string? madeData = FirstMissing(dataPath), madeConfig = FirstMissing(configPath);
        string? refusal = FolderRefusal(dataPath) ?? (configPath == dataPath ? null : FolderRefusal(configPath));
        if (refusal is null && options.Report is not null) refusal = OutputTarget.Refusal("--report", options.Report, dataPath, configPath);
        if (refusal is null && options.Screenshot is not null) refusal = OutputTarget.Refusal("--screenshot", options.Screenshot, dataPath, configPath);
        if (refusal is null && options.Record is not null) refusal = OutputTarget.Refusal("--record", options.Record, dataPath, configPath);
        if (refusal is null && !options.Headless) refusal = DisplayCheck.WhyNoDisplay();
        if (refusal is not null)
        {
            RemoveMade(configPath, madeConfig);
            RemoveMade(dataPath, madeData);
            error.WriteLine($"cubetug: {refusal}");
            return ExitCodes.BadArguments;
        }
        DataFolderLock? hold;
        try
        {
            hold = DataFolderLock.TryTake(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cubetug: the data folder {dataPath} cannot be used: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
            return ExitCodes.BadArguments;
        }
        if (hold is null)
        {
            error.WriteLine($"cubetug: the game is already running with the data folder {dataPath}");
            return ExitCodes.BadArguments;
        }
        using (hold)
        {
            try
            {
                if (options.Report is not null) EnsureFolderFor(options.Report);
                if (options.Screenshot is not null) EnsureFolderFor(options.Screenshot);
                if (options.Record is not null) EnsureFolderFor(options.Record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"cubetug: {e.Message}");
                return ExitCodes.BadArguments;
            }
            // the report is written at the very end: a folder it cannot be written in is found now, not after the session
            if (options.Report is not null && ReportRefusal(options.Report) is string why)
            {
                error.WriteLine($"cubetug: --report {options.Report} cannot be written: {why}");
                return ExitCodes.BadArguments;
            }
            return StartupOrder.Run(options, error, boot, beginContent, dataPath, configPath, signals);
        }
    }

    // The outermost folder of the path that does not exist yet, or null when the whole path does.
    static string? FirstMissing(string folder)
    {
        string? missing = null;
        for (var dir = Path.GetFullPath(folder); !string.IsNullOrEmpty(dir) && !Directory.Exists(dir) && !File.Exists(dir); dir = Path.GetDirectoryName(dir))
            missing = dir;
        return missing;
    }

    // Removes the empty folders from the path up to the outermost one a check made; anything in them is left.
    static void RemoveMade(string folder, string? outermost)
    {
        if (outermost is null) return;
        try
        {
            for (var dir = Path.GetFullPath(folder); dir is not null && dir.Length >= outermost.Length; dir = Path.GetDirectoryName(dir))
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string? FolderRefusal(string folder) =>
        PersistentStorage.WhyNotWritable(folder) is string reason ? $"the data folder {folder} cannot be written: {reason}" : null;

    /// <summary>The log and the session's counters, before anything is built.</summary>
    internal static void OpenLog(GameOptions options, string dataPath)
    {
        Application.persistentDataPath = dataPath;
        Application.version = GameCommandLine.VersionText();
        Log.OpenFile(Path.Combine(dataPath, LogFileName), Path.Combine(dataPath, PreviousLogFileName));
        Log.ResetCounters();
        Log.Traces = options.Debug;
        Log.Info($"Cube Tug {Application.version}, data folder {dataPath}");
        MatchLog.Clear();
        CubeTug.Game.Persistence.SaveHealth.Reset();
    }

    /// <summary>
    /// The seeded services, the world and the host with what the session attaches to it (the replay's recording,
    /// the built-in player, the screenshot, the start-up marker); each is set as soon as it exists, so that a
    /// failure on the way is cleaned up as ever.
    /// </summary>
    internal static (GameHost host, StartupMarker startup) BuildHost(GameOptions options, IPlatform platform, string dataPath, QuitSignals signals, SortedDictionary<string, byte[]>? startFiles, ref GameHost? host, ref ReplaySession? recording)
    {
        // always seeded: the seed is what a replay starts its draws from
        int seed = options.Seed ?? Random.Shared.Next();
        GameRandom.Seed(seed);
        GameServices.Current = new LocalServicesSdk(dataPath, options.GameplayVersion);
        World.Reset();
        var h = host = new GameHost(platform) { MaxFrames = options.Frames ?? 0 };
        signals.QuitOnSignal(h);
        options.OnHost?.Invoke(h);
        recording = ReplaySession.Start(options, seed, dataPath, startFiles, h);
        // a replay's presses of the button write nothing: the session it shows is not this one
        CubeTug.Game.UI.Screens.BugReportButton.writer = options.Replay is null ? () => BugReport.WriteFromGame(dataPath) : null;
        if (options.Autoplay)
        {
            h.AddInputSource(new CubeTug.Game.Autoplay.MenuBot(options.AutoplayInput));
            CubeTug.Game.Autoplay.MatchBot.Attach(h, options.AutoplayInput);
        }
        if (options.Screenshot is not null) WatchForLastFrame(h, platform, options.Screenshot);
        var startup = StartupMarker.Attach(h);
        // blank start-up frames are neither drawn nor paced: the first picture shown is the menu
        // (or the last frame of a run that ends before it)
        if (platform is RaylibPlatform window)
        {
            window.HoldFrames = true;
            h.FrameStepped += frame => { if (startup.menuDue || frame >= h.MaxFrames && h.MaxFrames > 0) window.HoldFrames = false; };
        }
        return (h, startup);
    }

    /// <summary>Frames a windowed start steps before its window is open, at most: enough for the start-up scenes.</summary>
    internal const int MaxFramesBeforeWindow = 30;

    /// <summary>
    /// Steps the blank start-up frames, which draw nothing, while the window opens; stops at the frame that shows
    /// the menu, which is drawn once the window is open (true: its drawing is due), or before the run's last
    /// frame or a quit, which the window handles as ever.
    /// </summary>
    internal static bool StepBeforeWindow(GameHost host, StartupMarker startup)
    {
        for (int i = 0; i < MaxFramesBeforeWindow; i++)
        {
            if (host.MaxFrames > 0 && host.Frames + 1 >= host.MaxFrames || Application.quitRequested) return false;
            if (!host.StepFrame()) return false;
            if (startup.menuDue) return true;
            if (!host.FinishFrame()) return false;
        }
        return false;
    }

    // The part of a run that needs the window, on the thread that owns it.
    internal static int Play(GameOptions options, TextWriter error, IPlatform platform, GameHost host, StartupMarker startup, bool drawDue, QuitSignals signals, ReplaySession? recording, string dataPath)
    {
        try
        {
            platform.Initialize();
            s_playing = (host, startup);
            if (drawDue) host.FinishFrame();
            host.Run();

            // the replay first: whatever fails after, the session is kept
            string? recordFailure = recording?.SaveAtQuit();
            if (platform is RaylibPlatform window) WindowPlacement.Remember(window.LastWindowedBounds, Engine.Storage.PreferenceStore.Default);
            if (options.Report is not null && !TryWriteReport(options.Report, host, startup, error)) return ExitCodes.Failure;
            WriteLastRunReport(dataPath, host, startup);
            Log.Info(signals.Received is string name ? $"Quit after {host.Frames} frames, on {name}." : $"Quit after {host.Frames} frames.");
            if (recordFailure is not null) error.WriteLine($"cubetug: {recordFailure}");
            if (CubeTug.Game.Persistence.SaveHealth.lastAttemptFailed)
            {
                error.WriteLine($"cubetug: {CubeTug.Game.Persistence.SaveHealth.notice} (the save at quit failed)");
                return ExitCodes.SaveFailed;
            }
            return recordFailure is null ? ExitCodes.Ok : ExitCodes.Failure;
        }
        finally
        {
            // after a failure the quit path may not have run: close the window anyway
            if (host.IsRunning) platform.Shutdown();
        }
    }

    // the run in the window's hands, once handed over: the display's loss is met on that thread, which may then end it
    static (GameHost host, StartupMarker startup)? s_playing;

    // Called inside the window library once the display is gone: the quit path runs as at a close (it saves,
    // with the quit time), the report is written, and the process ends with the code this returns. Lost before
    // play was handed to the window's thread, the start-up still owns the world and nothing of a session is at stake.
    internal static int QuitOnDisplayLost(GameOptions options, TextWriter error)
    {
        if (s_playing is not { } playing)
        {
            Log.Warning("The display went away while the game was starting");
            error.WriteLine("cubetug: the display went away while the game was starting");
            Log.CloseFile();
            return ExitCodes.DisplayLost;
        }
        var (host, startup) = playing;
        Log.Warning("The display went away during the run; the game saves and quits");
        host.Shutdown();
        bool reported = options.Report is null || TryWriteReport(options.Report, host, startup, error);
        Log.Info($"Quit after {host.Frames} frames, the display lost.");
        bool saved = !CubeTug.Game.Persistence.SaveHealth.lastAttemptFailed;
        error.WriteLine(saved ? "cubetug: the display went away; the game saved and quit" : $"cubetug: the display went away; {CubeTug.Game.Persistence.SaveHealth.notice} (the save at quit failed)");
        Log.CloseFile();
        return !saved ? ExitCodes.SaveFailed : reported ? ExitCodes.DisplayLost : ExitCodes.Failure;
    }

    // checked at start, the report can still fail at the end (a full disk): said in one line, never a success
    static bool TryWriteReport(string path, GameHost host, StartupMarker startup, TextWriter error)
    {
        try
        {
            RunReport.Write(path, host, startup);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The report {path} could not be written: {e.Message}");
            error.WriteLine($"cubetug: the report {path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>A content failure anywhere in the exception's chain: the content loader's, or one raised at start-up.</summary>
    internal static Exception? ContentFailure(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is StartupContentException or ContentLoadException) return x;
        return null;
    }

    // Screenshot the frame on which the run is about to end, before it is drawn and the window closes; a close
    // asked for while a frame was drawn (the window's close button) takes the frame just drawn, drawn again.
    static void WatchForLastFrame(GameHost host, IPlatform platform, string path)
    {
        bool taken = false;
        void Take()
        {
            taken = true;
            if (platform.TakeScreenshot(path)) Log.Info($"Screenshot written to {Path.GetFullPath(path)}");
        }
        host.FrameStepped += frame =>
        {
            if (taken) return;
            if ((host.MaxFrames > 0 && frame >= host.MaxFrames) || Application.quitRequested || platform.CloseRequested) Take();
        };
        host.FrameRendered += _ =>
        {
            if (!taken && (Application.quitRequested || platform.CloseRequested)) Take();
        };
    }

    static string? ReportRefusal(string report)
    {
        string full = Path.GetFullPath(report);
        // a pipe or a device is written into, not replaced: its folder need not take new files
        if (RunReport.IsStreamOrDevice(full)) return null;
        return PersistentStorage.WhyNotWritable(Path.GetDirectoryName(full) ?? ".");
    }

    /// <summary>The report of the session, kept in the data folder for a bug report.</summary>
    public const string LastRunReportFileName = "last-run.json";

    static void WriteLastRunReport(string dataPath, GameHost host, StartupMarker startup)
    {
        try { RunReport.Write(Path.Combine(dataPath, LastRunReportFileName), host, startup); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The run report could not be kept: {e.Message}"); }
    }

    static void EnsureFolderFor(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }
}
