using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Raylib;
using CubeTug.Engine.Storage;
using CubeTug.Game.Presentation;
using CubeTug.Game.Services;

namespace CubeTug;

/// <summary>
/// The order of a start, and which thread does each step: <b>main</b> (the process's first thread, the only one
/// that calls the window library), <b>start-up</b> (the run itself, beside the window that opens on main) and
/// <b>workers</b> (thread-pool tasks). A headless run, help, the version and a line that finds no display do every
/// step on main (a headless run's content files still read on a worker), without the window ahead or the profile.
/// Each mechanism can be switched off alone to measure what it gains (<see cref="StartupSwitches"/>).
/// </summary>
/// <remarks>
/// Sensitive, change with care: nothing but main touches the window library, and a run that ends before step 9
/// closes the hidden window unseen, with its own exit code and message.
/// </remarks>
internal static class StartupOrder
{
    /// <summary>Steps 1 and 2: the process's entry, on main.</summary>
    public static int Process(string[] args)
    {
        // 1. main: from now on a signal closes the game as its window's close button does
        QuitSignals.Install();
        StandardStreams.Secure();
        var on = StartupSwitches.FromEnvironment(Console.Error);
        // 2. main: a windowed line with a display starts the run (steps 3 to 8) on the start-up thread, then opens
        //    the window hidden at its default size and waits for the part of the run that needs it (step 9)
        if (on.WindowAhead && WindowFirst.Wanted(args)) return WindowFirst.Run(() => Program.Run(args, Console.Out, Console.Error));
        return Program.Run(args, Console.Out, Console.Error);
    }

    // 3. start-up: Program.Run parses the line (help and the version end there); GameRunner.Run checks the data
    //    folders, the output targets and the display, takes the data folder's lock, then calls Run below.

    /// <summary>Steps 4 to 9, the run that holds its data folder; <paramref name="beginContent"/> starts reading the content files.</summary>
    internal static int Run(GameOptions options, TextWriter error, Action boot, Action? beginContent, string dataPath, string configPath, QuitSignals signals)
    {
        var on = StartupSwitches.FromEnvironment(error);
        // 4. start-up: the files the session starts from, for its replay, before the game reads or writes any of
        //    them; the compile profile; the log
        var startFiles = ReplaySession.ReadStartFiles(dataPath, configPath);
        if (!options.Headless)
        {
            if (on.Profile) StartupProfile.Start(dataPath);
            // from the window's opening on: the X server may end at any moment
            DisplayLoss.Watch(() => Environment.Exit(GameRunner.QuitOnDisplayLost(options, error)));
        }
        GameRunner.OpenLog(options, dataPath);
        IPlatform? platform = null;
        GameHost? host = null;
        bool handedOver = false;
        ReplaySession? recording = null;
        try
        {
            // 4. start-up: the platform object (the window's kept size and place read from the preferences)
            platform = options.Headless ? new HeadlessPlatform(options.Width, options.Height) : WindowPlacement.Open(options);
            var window = platform as RaylibPlatform;
            // 5. workers: the content files read; in a window, the tune synthesised and the fonts rasterised
            if (on.Workers) beginContent?.Invoke();
            if (window is not null)
            {
                if (on.Workers) SoundBank.PrepareMusic();
                window.BeginPrepare(onWorkers: on.Workers);
                // 6. start-up: the sound device and the fonts' glyph metrics (waiting for their rasterising)
                window.Prepare();
            }
            else platform.Initialize();

            // 7. start-up: the services, the world and the host; the boot waits for the content and registers the scenes
            var (run, startup) = GameRunner.BuildHost(options, platform, dataPath, signals, startFiles, ref host, ref recording);
            boot();
            // 8. start-up: the blank start-up frames, stepped but not drawn, until the menu's frame is due
            bool drawDue = window is not null && GameRunner.StepBeforeWindow(run, startup);

            // 9. main: the window taken over (sized, placed, shown, the fonts uploaded, the shaders compiled), the
            //    menu's frame drawn, and the game played to its quit
            handedOver = true;
            var session = recording;
            return WindowFirst.OnWindowThread(() => GameRunner.Play(options, error, platform, run, startup, drawDue, signals, session, dataPath));
        }
        catch (Exception e) when (GameRunner.ContentFailure(e) is Exception content)
        {
            error.WriteLine($"cubetug: content did not load: {content.Message}");
            Log.FileOnly(LogLevel.Warning, $"Content did not load: {content.Message}");
            return ExitCodes.BadContent;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            error.WriteLine($"cubetug: unexpected failure, see {Path.Combine(dataPath, GameRunner.LogFileName)}");
            return ExitCodes.Failure;
        }
        finally
        {
            // a failure's replay is the one most worth having
            if (recording is not null && host is not null && host.IsRunning) recording.Save();
            recording?.Dispose();
            CubeTug.Game.UI.Screens.BugReportButton.writer = null;
            // after a failure the quit path may not have run: close the platform anyway (the window's part closes its own)
            if (!handedOver && (host is null || host.IsRunning)) platform?.Shutdown();
            Log.CloseFile();
        }
    }
}
