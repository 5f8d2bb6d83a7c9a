using BareWindow;
using System.Diagnostics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Raylib;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;

namespace CubeTug.Bench;

/// <summary>
/// "window [frames] [--rounds N] [--msaa] [--quality auto|high|low] [--scale S]" (needs a display; S pins the scene's scale): the game's frame against the empty frame at three sizes, see
/// <see cref="WindowSizes"/>. "window [frames] --replay [--shots DIR]": in one process and one window, frames of
/// the game in a match (uncapped) interleaved with two programs drawing the game's own scene with plain raylib
/// calls: the replay issues the game's draws exactly as its window wrote them down; the floor draws the same
/// scene with the fewest draws, every instance gathered by mesh, shader and state into one instanced draw, with
/// the same shaders, font and texts. Twelve times during the run the game's frame is written down and shot, the
/// two programs draw that scene until the next one, and their pictures are compared with the game's. Then
/// process start to the first drawn frame of the game and of the bare raylib program, as whole one-frame runs:
/// a returning player's start (the data folder of an earlier run) and a first start (an empty data folder).
/// With --shots, the pictures of the first scene as the game, the replay and the floor drew it.
/// </summary>
public static unsafe class WindowCommand
{
    const int Recordings = 12;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1200;
        if (Array.IndexOf(args, "--replay") < 0)
        {
            int rounds = 3;
            int at = Array.IndexOf(args, "--rounds");
            if (at > 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int r) && r > 0) rounds = r;
            WindowSizes.Run(rounds, System.Math.Max(10, frames / rounds), Program.ScratchFolder("window"), Array.IndexOf(args, "--msaa") > 0, Quality(args), PinnedScale(args));
            return 0;
        }
        string bare = BareProgram();
        int shots = Array.IndexOf(args, "--shots");
        string? shotDir = shots > 0 && shots + 1 < args.Length ? Path.GetFullPath(args[shots + 1]) : null;
        InterleavedFrames(frames, shotDir);

        string game = Path.Combine(AppContext.BaseDirectory, "CubeTug.dll");
        var (returning, bareStart) = StartTimes(game, bare, sharedData: true);
        var (first, _) = StartTimes(game, bare, sharedData: false);
        Console.WriteLine($"start-up to first drawn frame (whole one-frame run, median of 5): game {returning:F0} ms, bare raylib {bareStart:F0} ms, ratio {returning / bareStart:F2} (goal <= 1.5)");
        Console.WriteLine($"first start with an empty data folder: game {first:F0} ms, ratio {first / bareStart:F2}");
        return 0;
    }

    static void InterleavedFrames(int frames, string? shotDir)
    {
        string data = Program.ScratchFolder("window");
        if (shotDir is not null) Directory.CreateDirectory(shotDir);
        Log.ToConsole = false;
        PersistentStorage.Configure(data);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        GameRandom.Seed(1);
        World.Reset();
        var platform = new RaylibPlatform(540, 960) { Multisampled = true };
        var watch = new RenderWatch(platform);
        watch.Initialize();
        var host = new GameHost(watch);
        host.AddInputSource(new MenuBot());
        MatchBot.Attach(host);
        GameBoot.RegisterScenes(Program.ContentDirectory, new BootOptions { dataDirectory = data });
        // into the first match, then lift the frame cap so that the frame's own cost shows
        for (int i = 0; i < 1200; i++) host.RunFrame();
        Raylib_cs.Raylib.SetTargetFPS(0);

        int per = System.Math.Max(1, frames / Recordings);
        var times = new[] { new double[per * Recordings], new double[per * Recordings], new double[per * Recordings] };
        int measured = 0, worstFloor = 0, worstReplay = 0, floorOver = 0, replayOver = 0;
        int minDraws = int.MaxValue, maxDraws = 0, minFloorDraws = int.MaxValue, maxFloorDraws = 0, minMeshes = int.MaxValue, maxMeshes = 0;
        ReplayAssets? assets = null;
        watch.Reset();
        for (int r = 0; r < Recordings; r++)
        {
            // this part's scene: the game's frame drawn again for a screenshot, and written down as it is drawn
            var recorder = new DrawRecorder();
            platform.RecordNextFrame(recorder);
            string gameShot = Path.Combine(data, $"game{r}.png");
            if (!platform.TakeScreenshot(gameShot)) throw new InvalidOperationException("the game's screenshot failed");
            // kept beside the pictures, for bench/BareWindow's "replay" and "shot"
            recorder.Save(Path.Combine(data, $"scene{r}.draws"));
            var lines = recorder.ToString().Split('\n');
            assets ??= new ReplayAssets(lines);
            var replay = new DrawList(lines, assets);
            var floor = new DrawList(lines, assets, floor: true);
            minDraws = System.Math.Min(minDraws, replay.Draws); maxDraws = System.Math.Max(maxDraws, replay.Draws);
            minFloorDraws = System.Math.Min(minFloorDraws, floor.Draws); maxFloorDraws = System.Math.Max(maxFloorDraws, floor.Draws);
            minMeshes = System.Math.Min(minMeshes, replay.Meshes); maxMeshes = System.Math.Max(maxMeshes, replay.Meshes);
            bool keep = shotDir is not null && r == 0;
            var (d, over) = Difference(gameShot, replay, keep ? Path.Combine(shotDir!, "replay.png") : null);
            worstReplay = System.Math.Max(worstReplay, d); replayOver += over;
            (d, over) = Difference(gameShot, floor, keep ? Path.Combine(shotDir!, "floor.png") : null);
            worstFloor = System.Math.Max(worstFloor, d); floorOver += over;
            if (keep) File.Copy(gameShot, Path.Combine(shotDir!, "game.png"), overwrite: true);

            for (int k = 0; k < per; k++, measured++)
            {
                // each of the three goes first in turn, so none always follows the same one
                for (int j = 0; j < 3; j++)
                {
                    int which = (k + j) % 3;
                    long start = Stopwatch.GetTimestamp();
                    if (which == 0) host.RunFrame();
                    else
                    {
                        Raylib_cs.Raylib.BeginDrawing();
                        (which == 1 ? replay : floor).Draw();
                        Raylib_cs.Raylib.EndDrawing();
                    }
                    times[which][measured] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
                }
            }
            replay.Unload();
            floor.Unload();
        }
        double renderMicros = watch.RenderTicks * 1e6 / Stopwatch.Frequency / System.Math.Max(1, watch.Renders);
        double renderBytes = watch.RenderBytes / (double)System.Math.Max(1, watch.Renders);
        int renders = watch.Renders, allocating = watch.AllocatingRenders, lastAllocating = watch.LastAllocatingRender;
        assets?.Unload();
        host.Shutdown();

        double game = Mean(times[0]), replayMean = Mean(times[1]), floorMean = Mean(times[2]);
        double gameMedian = Median(times[0]), replayMedian = Median(times[1]), floorMedian = Median(times[2]);
        Console.WriteLine($"{measured} frames each of the game, the replay and the floor, interleaved in one window (540x960), over {Recordings} scenes of the first match");
        Console.WriteLine($"meshes shown per frame (particles included): {minMeshes} to {maxMeshes}; mesh draws per frame (an instanced draw counted once): game and replay {minDraws} to {maxDraws}, floor {minFloorDraws} to {maxFloorDraws}");
        Console.WriteLine($"game   {game:F0} us mean, {gameMedian:F0} us median (drawing {renderMicros:F0} us of it)");
        string last = allocating > 0 ? $", the last of them frame {lastAllocating} (kept arrays growing to the scene, text first met)" : "";
        Console.WriteLine($"allocated while the game drew: {renderBytes:F1} B a frame on average; {allocating} of {renders} frames allocated at all{last}");
        Console.WriteLine($"replay {replayMean:F0} us mean, {replayMedian:F0} us median");
        Console.WriteLine($"floor  {floorMean:F0} us mean, {floorMedian:F0} us median");
        Console.WriteLine($"game / floor {game / floorMean:F3} (median {gameMedian / floorMedian:F3}; goal <= 1.15), game / replay {game / replayMean:F3} (median {gameMedian / replayMedian:F3})");
        Console.WriteLine($"pictures against the game's, largest channel difference over the {Recordings} scenes: floor {worstFloor} of 255 ({floorOver} pixels over 2), replay {worstReplay} of 255 ({replayOver} pixels over 2) (goal <= 2)");
        if (shotDir is not null) Console.WriteLine($"the first scene as the game, the replay and the floor drew it: {shotDir}/game.png, replay.png, floor.png");
    }

    /// <summary>Draws a recorded frame into the back buffer and compares it with the game's picture: the largest channel difference and the pixels over 2.</summary>
    static (int largest, int over) Difference(string gameShot, DrawList list, string? keep)
    {
        Raylib_cs.Raylib.BeginDrawing();
        list.Draw();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var mine = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.EndDrawing();
        var theirs = Raylib_cs.Raylib.LoadImage(gameShot);
        if (keep is not null) Raylib_cs.Raylib.ExportImage(mine, keep);
        Raylib_cs.Raylib.ImageFormat(ref mine, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.ImageFormat(ref theirs, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        int largest = 0, over = 0;
        if (mine.Width != theirs.Width || mine.Height != theirs.Height) largest = 255;
        else
        {
            var a = (byte*)mine.Data;
            var b = (byte*)theirs.Data;
            int pixels = mine.Width * mine.Height;
            for (int i = 0; i < pixels; i++)
            {
                int worst = 0;
                for (int c = 0; c < 3; c++) worst = System.Math.Max(worst, System.Math.Abs(a[4 * i + c] - b[4 * i + c]));
                if (worst > 2) over++;
                largest = System.Math.Max(largest, worst);
            }
        }
        Raylib_cs.Raylib.UnloadImage(mine);
        Raylib_cs.Raylib.UnloadImage(theirs);
        return (largest, over);
    }

    static float? PinnedScale(string[] args)
    {
        int s = Array.IndexOf(args, "--scale");
        return s > 0 && s + 1 < args.Length ? float.Parse(args[s + 1], System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    static RenderQuality Quality(string[] args)
    {
        int q = Array.IndexOf(args, "--quality");
        return q > 0 && q + 1 < args.Length ? Enum.Parse<RenderQuality>(args[q + 1], ignoreCase: true) : RenderQuality.Auto;
    }

    /// <summary>"WxH", e.g. 1280x720.</summary>
    public static (int width, int height) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0) return (w, h);
        throw new ArgumentException($"a size is WxH, e.g. 1280x720, not '{text}'");
    }

    static double Mean(double[] v)
    {
        double sum = 0;
        foreach (var x in v) sum += x;
        return sum / v.Length;
    }

    static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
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
