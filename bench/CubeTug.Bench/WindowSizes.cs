using System.Diagnostics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Raylib;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using Rl = Raylib_cs;

namespace CubeTug.Bench;

/// <summary>
/// The game's frame in a match against the floor, the empty frame (clear and swap at the same size, nothing
/// drawn), at 540x960, 1280x720 and 1920x1080, all in one process and one window, uncapped. Each round visits
/// every size; at each, the empty frame, the game's whole frame and the game's frame with one part left out
/// take turns frame by frame (each goes first in turn), so the machine's drift falls on all alike. A part's
/// share is what leaving it out saves, over the whole frame (medians); beside them the same frame with the scene
/// pinned at full scale, whatever the governor chose. Times are wall time of the whole frame:
/// input, the world's step, drawing and the swap.
/// </summary>
public static class WindowSizes
{
    static readonly (int w, int h)[] s_sizes = { (540, 960), (1280, 720), (1920, 1080) };
    static readonly (string name, FrameParts part)[] s_parts =
    {
        ("water", FrameParts.Water), ("opaque", FrameParts.Opaque), ("labels", FrameParts.Labels),
        ("ui", FrameParts.Ui), ("post", FrameParts.PostEffects), ("edge smoothing", FrameParts.EdgeSmoothing),
    };
    // variants: the empty frame, the game's frame, the game's frame with the scene at full scale, then one per part left out
    static float? s_pinned;
    const int Empty = 0, Game = 1, FullScale = 2, FirstPart = 3;

    public static void Run(int rounds, int framesPerRound, string data, bool multisampled, RenderQuality quality, float? pinnedScale = null)
    {
        DisplaySettings.quality = quality;
        Log.ToConsole = false;
        PersistentStorage.Configure(data);
        Application.persistentDataPath = PersistentStorage.persistentDataPath;
        GameRandom.Seed(1);
        World.Reset();
        var platform = new RaylibPlatform(540, 960) { Multisampled = multisampled };
        platform.Initialize();
        var host = new GameHost(platform);
        host.AddInputSource(new MenuBot());
        MatchBot.Attach(host);
        GameBoot.RegisterScenes(Program.ContentDirectory, new BootOptions { dataDirectory = data });
        // into the first match at the game's own pace, then uncapped so that the frame's own cost shows
        for (int i = 0; i < 1200; i++) host.RunFrame();
        platform.Uncapped = true;
        s_pinned = platform.PinnedRenderScale = pinnedScale;

        int variants = FirstPart + s_parts.Length;
        var scales = new double[s_sizes.Length];
        var samples = new List<double>[s_sizes.Length, variants];
        var roundMedians = new List<double>[s_sizes.Length, 2];
        for (int s = 0; s < s_sizes.Length; s++)
        {
            for (int v = 0; v < variants; v++) samples[s, v] = new List<double>();
            roundMedians[s, 0] = new List<double>(); roundMedians[s, 1] = new List<double>();
        }
        var round = new List<double>[variants];
        for (int v = 0; v < variants; v++) round[v] = new List<double>();

        for (int r = 0; r < rounds; r++)
            for (int s = 0; s < s_sizes.Length; s++)
            {
                Resize(host, s_sizes[s].w, s_sizes[s].h);
                for (int v = 0; v < variants; v++) round[v].Clear();
                for (int k = 0; k < framesPerRound; k++)
                    for (int j = 0; j < variants; j++)
                    {
                        int v = (k + j) % variants;
                        round[v].Add(Frame(host, platform, v));
                        if (v == Game) scales[s] += platform.RenderScale;
                    }
                for (int v = 0; v < variants; v++) samples[s, v].AddRange(round[v]);
                roundMedians[s, 0].Add(Quantile(round[0], 0.5));
                roundMedians[s, 1].Add(Quantile(round[1], 0.5));
            }
        string how = platform.Describe();
        host.Shutdown();

        Console.WriteLine($"the game's frame in a match against the empty frame, interleaved in one window, uncapped; {rounds} rounds of {framesPerRound} frames each a size and kind; {how}");
        Console.WriteLine("| size | empty frame p50 (floor) | game frame p50 | p99 | frames a second (mean) | game / floor (p50) | round p50s: floor; game | scene scale (mean) | at full scale p50 | " + string.Join(" | ", Array.ConvertAll(s_parts, p => p.name + " share")) + " |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | " + string.Join(" | ", Array.ConvertAll(s_parts, _ => "---")) + " |");
        for (int s = 0; s < s_sizes.Length; s++)
        {
            double floor = Quantile(samples[s, 0], 0.5), game = Quantile(samples[s, 1], 0.5);
            var shares = new string[s_parts.Length];
            for (int p = 0; p < s_parts.Length; p++)
                shares[p] = $"{(game - Quantile(samples[s, FirstPart + p], 0.5)) / game * 100:F0} %";
            Console.WriteLine($"| {s_sizes[s].w}x{s_sizes[s].h} | {floor:F2} ms | {game:F2} ms | {Quantile(samples[s, 1], 0.99):F2} ms | {1000 / Mean(samples[s, 1]):F0} | {game / floor:F1} | "
                + $"{string.Join(" ", roundMedians[s, 0].ConvertAll(x => x.ToString("F2")))}; {string.Join(" ", roundMedians[s, 1].ConvertAll(x => x.ToString("F1")))} | {scales[s] / (rounds * framesPerRound):F2} | {Quantile(samples[s, FullScale], 0.5):F2} ms | {string.Join(" | ", shares)} |");
        }
    }

    static void Resize(GameHost host, int w, int h)
    {
        Rl.Raylib.SetWindowSize(w, h);
        long start = Stopwatch.GetTimestamp();
        while ((Rl.Raylib.GetRenderWidth() != w || Rl.Raylib.GetRenderHeight() != h) && Stopwatch.GetElapsedTime(start).TotalSeconds < 2)
        {
            Rl.Raylib.PollInputEvents();
            Thread.Sleep(1);
        }
        if (Rl.Raylib.GetRenderWidth() != w || Rl.Raylib.GetRenderHeight() != h)
            throw new InvalidOperationException($"the window did not take {w}x{h} (is the screen large enough?)");
        // the new size's targets, layouts and first draws are not what is measured
        for (int i = 0; i < 30; i++) host.RunFrame();
    }

    static double Frame(GameHost host, RaylibPlatform platform, int variant)
    {
        long start = Stopwatch.GetTimestamp();
        if (variant == Empty)
        {
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(Rl.Color.SkyBlue);
            Rl.Raylib.EndDrawing();
        }
        else
        {
            platform.LeaveOut = variant >= FirstPart ? s_parts[variant - FirstPart].part : FrameParts.None;
            if (variant == FullScale) platform.PinnedRenderScale = 1f;
            host.RunFrame();
            platform.LeaveOut = FrameParts.None;
            platform.PinnedRenderScale = s_pinned;
        }
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    static double Quantile(List<double> v, double q)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[System.Math.Min(s.Length - 1, (int)(s.Length * q))];
    }

    static double Mean(List<double> v)
    {
        double sum = 0;
        foreach (var x in v) sum += x;
        return sum / v.Count;
    }
}
