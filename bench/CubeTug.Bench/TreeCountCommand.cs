using System.Diagnostics;
using CubeTug.Engine.Core;

namespace CubeTug.Bench;

/// <summary>
/// "tree N build|walk|destroy|switch [rounds]": the lifecycle benchmark's world and tree, built and then
/// walked, destroyed, or switched off and on once, for a run under an instruction and cache counter (the difference of
/// two kinds is what walking or destroying costs). With rounds, destroys (or switches off and on)
/// that many fresh trees after it, a full collection and a frame before each, and prints the cost
/// per object (median and least): the same process can then be run with another engine build
/// beside the executable and the two taken in turns.
/// </summary>
public static class TreeCountCommand
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[1], out int count) || count < 1 || args[2] is not ("build" or "walk" or "destroy" or "switch"))
        {
            Console.Error.WriteLine("usage: tree N build|walk|destroy|switch [rounds]");
            return 2;
        }
        int rounds = 0;
        if (args.Length > 3 && (!int.TryParse(args[3], out rounds) || rounds < 1))
        {
            Console.Error.WriteLine("tree: rounds must be a whole number above 0");
            return 2;
        }
        var bench = new WorldLifecycleBenchmarks { Objects = count };
        bench.Setup();
        // every kind compiles the same code first, so the difference holds no compilation
        var small = WorldLifecycleBenchmarks.Build(9);
        WorldLifecycleBenchmarks.Visit(small);
        small.SetActive(false);
        small.SetActive(true);
        World.Current.DestroyImmediate(small);
        long heldBefore = GC.GetTotalMemory(true);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var tree = WorldLifecycleBenchmarks.Build(count);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        bench.Collect();
        // what the tree keeps alive, its entries in the world's lists included
        long held = GC.GetTotalMemory(true) - heldBefore;
        int visited = 0;
        if (args[2] == "walk") visited = WorldLifecycleBenchmarks.Visit(tree);
        else if (args[2] == "destroy") World.Current.DestroyImmediate(tree);
        else if (args[2] == "switch") { tree.SetActive(false); tree.SetActive(true); }
        Console.Out.WriteLine($"{args[2]} {count}: {visited} visited, {World.Current.Routines.Count} routines; "
            + $"building it allocated {(double)allocated / count:F0} B per object, the tree holds {(double)held / count:F0} B per object");
        if (rounds == 0) return 0;

        // the switch kind times switching off and on instead, and destroys the tree after the clock
        bool switching = args[2] == "switch";
        var perObject = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            World.Current.Step(1f / 60f);
            var next = WorldLifecycleBenchmarks.Build(count);
            bench.Collect();
            long t0 = Stopwatch.GetTimestamp();
            if (switching) { next.SetActive(false); next.SetActive(true); }
            else World.Current.DestroyImmediate(next);
            perObject[r] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / count;
            if (switching) World.Current.DestroyImmediate(next);
        }
        Array.Sort(perObject);
        Console.Out.WriteLine($"{(switching ? "switch off and on" : "destroy")} {count}, {rounds} rounds: median {perObject[rounds / 2]:F1} ns per object, least {perObject[0]:F1} ns");
        return 0;
    }
}
