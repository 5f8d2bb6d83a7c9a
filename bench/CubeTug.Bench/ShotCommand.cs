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
/// "shot FILE [frames] [WxH]" (needs a display): the seeded autoplay run in the window, every frame stepped by
/// exactly 1/60 s so that the same build draws the same scene, and a screenshot of frame N (default 1500, in the
/// first match). Pictures of two builds taken this way can be compared pixel for pixel.
/// </summary>
public static class ShotCommand
{
    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: shot FILE [frames] [WxH]"); return 2; }
        string file = Path.GetFullPath(args[1]);
        int frames = args.Length > 2 && int.TryParse(args[2], out int n) && n > 0 ? n : 1500;
        var (w, h) = args.Length > 3 ? WindowCommand.ParseSize(args[3]) : (540, 960);
        string data = Program.ScratchFolder("shot");
        Log.ToConsole = false;
        PersistentStorage.Configure(data);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        GameRandom.Seed(1);
        World.Reset();
        var platform = new RaylibPlatform(w, h);
        var watch = new RenderWatch(platform) { FixedDelta = 1f / 60f };
        watch.Initialize();
        var host = new GameHost(watch);
        host.AddInputSource(new MenuBot());
        MatchBot.Attach(host);
        GameBoot.RegisterScenes(Program.ContentDirectory, new BootOptions { dataDirectory = data });
        Raylib_cs.Raylib.SetTargetFPS(0);
        for (int i = 0; i < frames; i++) host.RunFrame();
        bool ok = platform.TakeScreenshot(file);
        host.Shutdown();
        Console.WriteLine(ok ? $"frame {frames} at {w}x{h}: {file}" : "the screenshot failed");
        return ok ? 0 : 1;
    }
}
