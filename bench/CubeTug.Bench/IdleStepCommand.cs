using System.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Game.Tests.Soak;

namespace CubeTug.Bench;

/// <summary>
/// "idle-step [blocks]": the headless game frame (whole RunFrame: the world step, no drawing) run
/// back to back, and with 16 ms between frames spent four ways: sleeping (as a window waiting for
/// its next frame does), spinning on the core, spinning while streaming 32 MB through the caches
/// (as a software rasteriser's threads do), and sleeping after that stream. The five kinds take
/// turns in blocks of 60 frames, in one process on one game, so the machine's drift falls on all.
/// </summary>
public static class IdleStepCommand
{
    static readonly string[] s_kinds = { "back to back", "sleep 16 ms", "spin 16 ms", "spin 16 ms streaming 32 MB", "stream 32 MB, then sleep" };

    public static int Run(string[] args)
    {
        int blocks = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 20;
        string data = Program.ScratchFolder("idle");
        using var soak = new SoakSession(Program.ContentDirectory, data, 1, checkEveryFrame: false);
        var host = soak.host;
        for (int i = 0; i < 20_000; i++) host.RunFrame();   // boot, menus, into play and past tier-up: not measured

        var histograms = new FrameTimeHistogram[s_kinds.Length];
        for (int k = 0; k < histograms.Length; k++) histograms[k] = new FrameTimeHistogram();
        var buffer = new long[32 * 1024 * 1024 / sizeof(long)];
        double toMicros = 1_000_000.0 / Stopwatch.Frequency;
        long sink = 0;
        for (int b = 0; b < blocks; b++)
        {
            for (int k = 0; k < s_kinds.Length; k++)
            {
                for (int f = 0; f < 60; f++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.RunFrame();
                    histograms[k].Add((Stopwatch.GetTimestamp() - t0) * toMicros);
                    sink += Between(k, buffer);
                }
            }
        }
        Console.WriteLine($"headless frame (RunFrame), {blocks} blocks of 60 frames each kind, taking turns; matches ended {soak.matchesEnded}, errors {soak.errorsLogged} ({sink & 1})");
        for (int k = 0; k < s_kinds.Length; k++)
            Console.WriteLine($"  {s_kinds[k],-28} median {histograms[k].Quantile(0.5),7:F1} us   p99 {histograms[k].Quantile(0.99),7:F1} us   {histograms[k].Quantile(0.5) / histograms[0].Quantile(0.5):F2}x");
        return soak.errorsLogged == 0 ? 0 : 1;
    }

    static long Between(int kind, long[] buffer)
    {
        const long Gap = 16;
        switch (kind)
        {
            case 1: Thread.Sleep((int)Gap); return 0;
            case 2: return Spin(Gap, null);
            case 3: return Spin(Gap, buffer);
            case 4: { long s = Stream(buffer); Thread.Sleep((int)Gap); return s; }
            default: return 0;
        }
    }

    static long Spin(long milliseconds, long[]? buffer)
    {
        long end = Stopwatch.GetTimestamp() + milliseconds * Stopwatch.Frequency / 1000;
        long s = 0;
        while (Stopwatch.GetTimestamp() < end) s += buffer is null ? 1 : Stream(buffer);
        return s;
    }

    static long Stream(long[] buffer)
    {
        long s = 0;
        // one write a cache line, so each pass evicts what was cached before it
        for (int i = 0; i < buffer.Length; i += 8) s += ++buffer[i];
        return s;
    }
}
