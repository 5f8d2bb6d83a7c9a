using System.Diagnostics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Content;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Tests.Soak;

namespace CubeTug.Bench;

/// <summary>
/// "match-frames [N]": N headless frames of the whole game under both bots (no drawing): step time
/// per frame, bytes allocated per frame over all frames and over the frames in which no object,
/// tween or routine came or went (none created, none ended), and where the allocating frames are.
/// Flags: --sizes (allocating quiet frames by size), --where (each one as it happens), --types
/// (allocation samples by type, start-up included: the runtime delivers them late, so they cannot
/// be told apart by frame or game state), --no-reuse (figures built new and destroyed, as before the
/// figure pool and the level's kept scenery, for comparing the two on the same world).
/// </summary>
public static class MatchFramesCommand
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 60_000;
        string data = Program.ScratchFolder("frames");
        using var soak = new SoakSession(Program.ContentDirectory, data, 1, checkEveryFrame: false);
        using var ticks = args.Contains("--types") ? new AllocationTicks() : null;
        var host = soak.host;
        Action builtNew = () => World.Current.Pool.reuse = false;
        if (args.Contains("--no-reuse")) GameManager.OnLevelLoaded += builtNew;
        for (int i = 0; i < 600; i++) host.RunFrame();   // boot, menus, first level: not measured

        long objects0 = World.Current.CreatedCount, tweens0 = TweenRunner.CreatedCount, routines0 = World.Current.Routines.StartedCount;
        var inPlay = new FrameTimeHistogram();
        var all = new FrameTimeHistogram();
        long bytesAll = 0, bytesQuiet = 0, quietFrames = 0, quietAllocating = 0, playFrames = 0, bytesPlay = 0;
        var byState = new long[4];
        var quietSizes = new Dictionary<string, int>();
        var framesByState = new long[4];
        double toMicros = 1_000_000.0 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            var world = World.Current;
            int objects = world.ObjectCount, tweens = TweenRunner.ActiveCount, routines = world.Routines.Count;
            // the counts alone miss a frame that ends one tween and starts another
            long created = world.CreatedCount, tweensCreated = TweenRunner.CreatedCount, routinesStarted = world.Routines.StartedCount;
            var state = GameManager.Instance?.gameState ?? GameState.InMenu;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            double micros = (t1 - t0) * toMicros;
            all.Add(micros);
            bytesAll += bytes;
            byState[(int)state] += bytes;
            framesByState[(int)state]++;
            if (state == GameState.InGame) { inPlay.Add(micros); playFrames++; bytesPlay += bytes; }
            bool quiet = World.Current == world && world.ObjectCount == objects && TweenRunner.ActiveCount == tweens && world.Routines.Count == routines
                && world.CreatedCount == created && TweenRunner.CreatedCount == tweensCreated && world.Routines.StartedCount == routinesStarted;
            if (quiet)
            {
                quietFrames++;
                bytesQuiet += bytes;
                if (bytes > 0)
                {
                    quietAllocating++;
                    string key = $"{state} {bytes} B";
                    if (args.Contains("--where")) Console.WriteLine($"quiet frame {i} ({state}) allocated {bytes} B; objects {world.ObjectCount}, colliders {world.Physics.ColliderCount}, tweens {TweenRunner.ActiveCount}, routines {world.Routines.Count}");
                    quietSizes[key] = quietSizes.TryGetValue(key, out int c) ? c + 1 : 1;
                }
            }
        }

        Console.WriteLine($"frames {frames} (after 600 of start-up), matches ended {soak.matchesEnded}, errors {soak.errorsLogged}");
        Console.WriteLine($"frame (whole RunFrame, headless) median {all.Quantile(0.5):F1} us, p99 {all.Quantile(0.99):F1} us");
        Console.WriteLine($"frame in play (InGame) median {inPlay.Quantile(0.5):F1} us, p99 {inPlay.Quantile(0.99):F1} us over {playFrames} frames");
        Console.WriteLine($"allocated per frame: {(double)bytesAll / frames:F1} B over all frames, {(playFrames > 0 ? (double)bytesPlay / playFrames : 0):F1} B in play");
        Console.WriteLine($"quiet frames (nothing created or destroyed): {quietFrames}, of which allocating {quietAllocating}, {(quietFrames > 0 ? (double)bytesQuiet / quietFrames : 0):F2} B per quiet frame");
        // what the run still makes, per match: each object, tween and routine handle is an allocation
        double m = System.Math.Max(1, soak.matchesEnded);
        Console.WriteLine($"made per match: {(World.Current.CreatedCount - objects0) / m:F0} objects, {(TweenRunner.CreatedCount - tweens0) / m:F0} tweens, {(World.Current.Routines.StartedCount - routines0) / m:F0} routines");
        for (int s = 0; s < 4; s++)
            if (framesByState[s] > 0) Console.WriteLine($"  {(GameState)s}: {framesByState[s]} frames, {(double)byState[s] / framesByState[s]:F1} B per frame");
        foreach (var kv in quietSizes.OrderByDescending(kv => kv.Value).Take(args.Contains("--sizes") ? 30 : 0)) Console.WriteLine($"  quiet {kv.Key}: {kv.Value} frames");
        ticks?.Print();
        GameManager.OnLevelLoaded -= builtNew;
        return soak.errorsLogged == 0 ? 0 : 1;
    }
}
