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
/// "shot FILE [frames] [WxH] [--msaa] [--quality auto|high|low] [--scale S]" (needs a display): the seeded
/// autoplay run in the window, the scene at scale S (default 1, whatever the governor would choose), every frame stepped by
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
        var (w, h) = args.Length > 3 && !args[3].StartsWith("--") ? WindowCommand.ParseSize(args[3]) : (540, 960);
        int q = Array.IndexOf(args, "--quality");
        DisplaySettings.quality = q > 0 && q + 1 < args.Length ? Enum.Parse<RenderQuality>(args[q + 1], ignoreCase: true) : RenderQuality.Auto;
        int sc = Array.IndexOf(args, "--scale");
        float? scale = sc > 0 && sc + 1 < args.Length ? float.Parse(args[sc + 1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
        string data = Program.ScratchFolder("shot");
        Log.ToConsole = false;
        PersistentStorage.Configure(data);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        GameRandom.Seed(1);
        World.Reset();
        var platform = new RaylibPlatform(w, h) { Multisampled = Array.IndexOf(args, "--msaa") > 0, PinnedRenderScale = scale };
        var watch = new RenderWatch(platform) { FixedDelta = 1f / 60f };
        watch.Initialize();
        var host = new GameHost(watch);
        host.AddInputSource(new MenuBot());
        MatchBot.Attach(host);
        GameBoot.RegisterScenes(Program.ContentDirectory, new BootOptions { dataDirectory = data });
        Raylib_cs.Raylib.SetTargetFPS(0);
        for (int i = 0; i < frames; i++) host.RunFrame();
        bool ok = platform.TakeScreenshot(file);
        string how = platform.Describe();
        host.Shutdown();
        Console.WriteLine(ok ? $"frame {frames} at {w}x{h} ({how}): {file}" : "the screenshot failed");
        return ok ? 0 : 1;
    }
}
