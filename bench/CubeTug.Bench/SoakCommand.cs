/*
 * Plays a seeded run of headless matches in one soak session and turns what it recorded into a
 * pass or fail exit code. Matches are played in batches of up to 50 with a progress line after
 * each, and a fault ends the run early. The heap sizes kept at two checkpoints, the leak text and
 * the fault and error counts then decide the result. The session is disposed before its scratch
 * folder is deleted.
 */
using System.Diagnostics;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.Soak;

namespace CubeTug.Bench;

/// <summary>
/// The long soak: "soak N [seed] [--no-reuse]" plays N matches with every invariant checked each
/// frame; exit 1 on any fault. Every 50 matches it shows the heap after a full collection and what
/// the pools keep; --no-reuse builds every figure new, as before the figure pool.
/// </summary>
public static class SoakCommand
{
    /// <summary>
    /// The early matches fill pools and caches, so heap growth is measured from here rather than
    /// from the first match.
    /// </summary>
    public const int HeapBaselineMatch = 100;

    public static int Run(string[] args)
    {
        // A missing, unparsable or non-positive count falls back to 1000, and a seed that does not
        // parse falls back to 1.
        int matches = args.Length > 1 && int.TryParse(args[1], out int m) && m > 0 ? m : 1000;
        int seed = args.Length > 2 && int.TryParse(args[2], out int s) ? s : 1;
        string data = Program.ScratchFolder("soak");
        var watch = Stopwatch.StartNew();
        int exit;
        using (var soak = new SoakSession(Program.ContentDirectory, data, seed))
        {
            // The world is looked up when the handler runs, so the switch reaches the pool of the
            // world current at that level load.
            Action builtNew = () => CubeTug.Engine.Core.World.Current.Pool.reuse = false;
            if (args.Contains("--no-reuse")) GameManager.OnLevelLoaded += builtNew;
            // A run shorter than the baseline compares its last match with itself, so growth is 1
            // and the heap check cannot fail.
            int baseline = System.Math.Min(HeapBaselineMatch, matches);
            soak.heapCheckpoints.Add(baseline);
            soak.heapCheckpoints.Add(matches);
            int done = 0;
            while (done < matches && soak.faults.Count == 0)
            {
                // The target is a running total, not a batch size: 120 matches give 50, 100 and
                // 120.
                done = System.Math.Min(matches, done + 50);
                soak.PlayMatches(done);
                int parked = CubeTug.Engine.Core.World.Current.Pool.parkedCount;
                Console.WriteLine($"{soak.matchesEnded} matches, {soak.matchesWon} won, {soak.host.Frames} frames, {watch.Elapsed.TotalSeconds:F0} s; "
                    + $"heap {SoakSession.HeapAfterFullCollection()} bytes, resident {ResidentMegabytes():F1} MB, {parked} figures and effects parked");
            }
            string leaks = soak.LeaksBetweenLevels();
            // NaN when a fault stopped the run before either checkpoint was recorded.
            double growth = soak.heapAfterMatch.TryGetValue(matches, out long last) && soak.heapAfterMatch.TryGetValue(baseline, out long first)
                ? (double)last / first : double.NaN;
            var (median, p99) = soak.host.FrameMicros();
            var levels = new HashSet<int>();
            var versions = new HashSet<int>();
            foreach (var (level, version) in soak.played) { levels.Add(level); versions.Add(version); }

            Console.WriteLine($"matches {soak.matchesEnded} (won {soak.matchesWon}), frames {soak.host.Frames}, checked in play {soak.framesChecked}");
            Console.WriteLine($"levels played {levels.Count}, gameplay versions {versions.Count}, seed {seed}");
            Console.WriteLine($"errors logged {soak.errorsLogged}, faults {soak.faults.Count}");
            foreach (var f in soak.faults) Console.WriteLine("  " + f);
            Console.WriteLine($"between levels: {(leaks.Length == 0 ? "flat" : leaks)}");
            if (soak.heapAfterMatch.TryGetValue(baseline, out long h0) && soak.heapAfterMatch.TryGetValue(matches, out long h1))
                Console.WriteLine($"heap after a full collection: {h0} bytes after match {baseline}, {h1} after match {matches} ({(growth - 1) * 100:+0.0;-0.0} %)");
            Console.WriteLine($"frame step median {median:F1} us, p99 {p99:F1} us; {watch.Elapsed.TotalSeconds:F0} s wall");
            // the managed heap above leaves out native memory and the runtime's own: the process as the system sees it
            Console.WriteLine($"process resident memory {ResidentMegabytes():F1} MB now, peak {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1} MB");
            // Heap growth above 5 % fails, so 40 MB growing to 42.4 MB (1.06) does. The negated
            // comparison lets NaN through, leaving the verdict to the other checks.
            exit = soak.faults.Count == 0 && soak.errorsLogged == 0 && leaks.Length == 0 && !(growth > 1.05) ? 0 : 1;
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        Console.WriteLine(exit == 0 ? "soak passed" : "soak FAILED");
        return exit;
    }

    static double ResidentMegabytes()
    {
        // A new Process object on each call reads the working set afresh instead of returning a
        // cached figure.
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }
}
