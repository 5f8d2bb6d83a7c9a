using System.Diagnostics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.RaylibBackend;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;

namespace CubeTug.Bench;

/// <summary>
/// "window [frames] [--shots DIR]" (needs a display, e.g. under xvfb-run): the game's window frame during a match,
/// uncapped, against the bare raylib program replaying frames of the game's own draws as its window wrote
/// them down (the same meshes, shaders, uniforms, font, texts and passes); then process start to the first
/// drawn frame of both, as whole one-frame runs: a returning player's start (the data folder of an earlier
/// run) and a first start (an empty data folder). With --shots, the first recorded frame as both drew it, to compare.
/// </summary>
public static class WindowCommand
{
    const int Recordings = 12;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1200;
        string bare = BareProgram();
        int shots = Array.IndexOf(args, "--shots");
        string? shotDir = shots > 0 && shots + 1 < args.Length ? Path.GetFullPath(args[shots + 1]) : null;
        var (gameMicros, files, draws) = GameFrames(frames, shotDir);
        string bareOut = RunProcess(bare, $"replay {frames} {string.Join(' ', files)}", out _);
        if (shotDir is not null)
        {
            RunProcess(bare, $"shot {Path.Combine(shotDir, "bare.png")} {files[0]}", out _);
            Console.WriteLine($"the first recorded frame as the game drew it and as the bare program replayed it: {shotDir}/game.png, {shotDir}/bare.png");
        }
        double bareMicros = double.Parse(bareOut.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2], System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"draws per frame, recorded in {files.Count} frames of the match: {draws.Min()} to {draws.Max()}");
        Console.WriteLine($"window frame: game {gameMicros:F0} us, bare raylib replaying the same draws {bareMicros:F0} us, ratio {gameMicros / bareMicros:F2} (goal <= 1.10)");

        string game = Path.Combine(AppContext.BaseDirectory, "CubeTug.dll");
        var (returning, bareStart) = StartTimes(game, bare, sharedData: true);
        var (first, _) = StartTimes(game, bare, sharedData: false);
        Console.WriteLine($"start-up to first drawn frame (whole one-frame run, median of 5): game {returning:F0} ms, bare raylib {bareStart:F0} ms, ratio {returning / bareStart:F2} (goal <= 1.5)");
        Console.WriteLine($"first start with an empty data folder: game {first:F0} ms, ratio {first / bareStart:F2}");
        return 0;
    }

    static (double game, double bare) StartTimes(string game, string bare, bool sharedData)
    {
        var gameStarts = new List<double>();
        var bareStarts = new List<double>();
        string shared = Program.ScratchFolder("start");
        // one run of each first, not counted: files in the disk cache and, with a shared folder, a previous start
        for (int i = -1; i < 5; i++)
        {
            string data = sharedData ? shared : Program.ScratchFolder("start");
            RunProcess(game, $"--frames 1 --data-dir {data}", out double g);
            RunProcess(bare, "start", out double b);
            if (i < 0) continue;
            gameStarts.Add(g);
            bareStarts.Add(b);
        }
        gameStarts.Sort();
        bareStarts.Sort();
        return (gameStarts[2], bareStarts[2]);
    }

    static (double micros, List<string> files, List<int> draws) GameFrames(int frames, string? shotDir)
    {
        string data = Program.ScratchFolder("window");
        Log.ToConsole = false;
        PersistentStorage.Configure(data);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        GameRandom.Seed(1);
        World.Reset();
        var platform = new RaylibPlatform(540, 960);
        platform.Initialize();
        var host = new GameHost(platform);
        host.AddInputSource(new MenuBot());
        MatchBot.Attach(host);
        GameBoot.RegisterScenes(Program.ContentDirectory, new BootOptions { dataDirectory = data });
        // into the first match, then lift the frame cap so that the frame's own cost shows
        for (int i = 0; i < 1200; i++) host.RunFrame();
        Raylib_cs.Raylib.SetTargetFPS(0);
        var files = new List<string>();
        var draws = new List<int>();
        int every = System.Math.Max(1, frames / Recordings);
        long ticks = 0;
        int measured = 0;
        for (int i = 0; i < frames; i++)
        {
            // the recorded frames are drawn like the others but left out of the time: writing down costs
            if (i % every == every / 2 && files.Count < Recordings)
            {
                var recorder = new DrawRecorder();
                platform.RecordNextFrame(recorder);
                host.RunFrame();
                string file = Path.Combine(data, $"frame{files.Count}.draws");
                recorder.Save(file);
                // the screenshot draws the same world again, so it shows the recorded draws
                if (shotDir is not null && files.Count == 0) platform.TakeScreenshot(Path.Combine(shotDir, "game.png"));
                files.Add(file);
                draws.Add(recorder.LineCount);
                continue;
            }
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            ticks += Stopwatch.GetTimestamp() - start;
            measured++;
        }
        double micros = ticks * 1e6 / Stopwatch.Frequency / measured;
        host.Shutdown();
        return (micros, files, draws);
    }

    static string BareProgram()
    {
        string root = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("build the bare program first: dotnet build bench/BareWindow -c Release");
    }

    static string RunProcess(string dll, string arguments, out double milliseconds)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // the sound library's complaints about a machine without sound go to the error stream
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        errors.Wait();
        milliseconds = watch.Elapsed.TotalMilliseconds;
        string last = "";
        foreach (var line in output.Split('\n')) if (line.StartsWith("bare frame", StringComparison.Ordinal)) last = line.Trim();
        return last;
    }
}
