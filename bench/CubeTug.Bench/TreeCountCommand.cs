using CubeTug.Engine.Core;

namespace CubeTug.Bench;

/// <summary>
/// "tree N build|walk|destroy": the lifecycle benchmark's world and tree, built and then walked or
/// destroyed once, for a run under an instruction and cache counter (the difference of two kinds
/// is what walking or destroying costs).
/// </summary>
public static class TreeCountCommand
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[1], out int count) || count < 1 || args[2] is not ("build" or "walk" or "destroy"))
        {
            Console.Error.WriteLine("usage: tree N build|walk|destroy");
            return 2;
        }
        var bench = new WorldLifecycleBenchmarks { Objects = count };
        bench.Setup();
        // every kind compiles the same code first, so the difference holds no compilation
        var small = WorldLifecycleBenchmarks.Build(9);
        WorldLifecycleBenchmarks.Visit(small);
        World.Current.DestroyImmediate(small);
        var tree = WorldLifecycleBenchmarks.Build(count);
        bench.Collect();
        int visited = 0;
        if (args[2] == "walk") visited = WorldLifecycleBenchmarks.Visit(tree);
        else if (args[2] == "destroy") World.Current.DestroyImmediate(tree);
        Console.Out.WriteLine($"{args[2]} {count}: {visited} visited, {World.Current.Routines.Count} routines");
        return 0;
    }
}
