using System.Diagnostics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.RaylibBackend;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Storage;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;

namespace CubeTug.Bench;

/// <summary>
/// "window [frames]" (needs a display, e.g. under xvfb-run): the game's window frame during a
/// match, uncapped, against the bare raylib program drawing as many meshes, lines, particles,
/// labels and UI rectangles; then process start to the first drawn frame of both, as whole
/// one-frame runs.
/// </summary>
public static class WindowCommand
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1200;
        string bare = BareProgram();
        var (gameMicros, counts) = GameFrames(frames);
        string bareOut = RunProcess(bare, $"frames {frames} {string.Join(' ', counts)}", out _);
        double bareMicros = double.Parse(bareOut.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2], System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"draw calls per frame (boxes spheres cylinders planes lines particles labels ui): {string.Join(' ', counts)}");
        Console.WriteLine($"window frame: game {gameMicros:F0} us, bare raylib {bareMicros:F0} us, ratio {gameMicros / bareMicros:F2} (goal <= 1.10)");

        string game = Path.Combine(AppContext.BaseDirectory, "CubeTug.dll");
        var gameStarts = new List<double>();
        var bareStarts = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            string data = Program.ScratchFolder("start");
            RunProcess(game, $"--frames 1 --data-dir {data}", out double g);
            RunProcess(bare, "start", out double b);
            gameStarts.Add(g);
            bareStarts.Add(b);
        }
        gameStarts.Sort();
        bareStarts.Sort();
        Console.WriteLine($"start-up to first drawn frame (whole one-frame run, median of 5): game {gameStarts[2]:F0} ms, bare raylib {bareStarts[2]:F0} ms, ratio {gameStarts[2] / bareStarts[2]:F2} (goal <= 1.5)");
        return 0;
    }

    static (double micros, int[] counts) GameFrames(int frames)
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
        var counts = Count();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.RunFrame();
        double micros = watch.Elapsed.TotalMilliseconds * 1000 / frames;
        host.Shutdown();
        return (micros, counts);
    }

    static int[] Count()
    {
        var world = World.Current;
        var c = new int[8];
        var renderers = new List<MeshRenderer>();
        world.FindAll(renderers);
        foreach (var r in renderers)
        {
            if (!r.isActiveAndEnabled) continue;
            int parts = r.materials.Count;
            switch (r.mesh)
            {
                case MeshKind.Sphere: c[1] += parts; break;
                case MeshKind.Cylinder or MeshKind.Capsule or MeshKind.Cone: c[2] += parts; break;
                case MeshKind.Plane: c[3] += parts; break;
                default: c[0] += parts; break;
            }
        }
        var lines = new List<LineRenderer>();
        world.FindAll(lines);
        foreach (var l in lines) if (l.isActiveAndEnabled) c[4] += System.Math.Max(0, l.positionCount - 1);
        var effects = new List<ParticleEffect>();
        world.FindAll(effects);
        foreach (var e in effects) if (e.isActiveAndEnabled) c[5] += e.particleCount;
        var labels = new List<TextMesh>();
        world.FindAll(labels);
        foreach (var t in labels) if (t.isActiveAndEnabled) c[6]++;
        var items = new List<UIDrawItem>();
        UIRenderer.Collect(world, items);
        c[7] = items.Count;
        return c;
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
