using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// A bare raylib program: "start" opens the window the game opens, draws one frame and closes;
/// "replay N FILE" reads one frame's draws as the game's window wrote them down and issues exactly
/// those draws N times with raylib, uncapped (same shaders, meshes, font and passes), then prints the
/// microseconds per frame; "shot PNG FILE" draws one recorded frame into a PNG.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // the game's window has no multisampling; its recorded frames were drawn in one that had
        bool replaying = args.Length > 2 && args[0] is "shot" or "replay";
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (replaying ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(540, 960, "bare");
        SetExitKey(KeyboardKey.Null);
        if (args.Length > 2 && args[0] == "shot") return Shot(args[1], args[2]);
        if (args.Length > 2 && args[0] == "replay") return Replay(int.Parse(args[1], CultureInfo.InvariantCulture), args[2..]);

        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        DrawText("first frame", 20, 20, 20, Color.Black);
        EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first frame drawn {ms:F0} ms after process start");
        CloseWindow();
        return 0;
    }

    // one recorded frame into a PNG, read from the back buffer before the swap as the game's screenshots are
    static int Shot(string png, string file)
    {
        var lines = File.ReadAllLines(file);
        var assets = new ReplayAssets(lines);
        var frame = new DrawList(lines, assets);
        BeginDrawing();
        frame.Draw();
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ExportImage(image, png);
        UnloadImage(image);
        EndDrawing();
        frame.Unload();
        assets.Unload();
        CloseWindow();
        return 0;
    }

    // the recorded frames in turn, each for an equal share of the frames
    static int Replay(int frames, string[] files)
    {
        var assets = new ReplayAssets(File.ReadAllLines(files[0]));
        var lists = Array.ConvertAll(files, f => new DrawList(File.ReadAllLines(f), assets));
        SetTargetFPS(0);
        var watch = new Stopwatch();
        int share = System.Math.Max(1, frames / lists.Length);
        for (int i = 0; i < frames + 60; i++)
        {
            if (i == 60) watch.Start();
            var frame = lists[System.Math.Min(lists.Length - 1, System.Math.Max(0, i - 60) / share)];
            BeginDrawing();
            frame.Draw();
            EndDrawing();
        }
        double micros = watch.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"bare frame {micros:F0} us");
        foreach (var l in lists) l.Unload();
        assets.Unload();
        CloseWindow();
        return 0;
    }
}
