using BenchmarkDotNet.Running;

namespace CubeTug.Bench;

/// <summary>
/// BenchmarkDotNet benchmarks by default; a few verbs for the measurements that are whole runs:
/// "soak N [seed]", "save-loop DIR", "repair-start DIR", "persist-writes [N]", "match-frames [N]", "window [N]", "shot FILE [N] [WxH]", "ssim A B", "startup [rounds]", "tree N build|walk|destroy [rounds]", "idle-step [blocks]", "balance [seeds] [--out FILE --title TEXT]".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string verb = args.Length > 0 ? args[0] : "";
        switch (verb)
        {
            case "soak": return SoakCommand.Run(args);
            case "save-loop": return SaveLoopCommand.Run(args);
            case "repair-start": return RepairStartCommand.Run(args);
            case "persist-writes": return PersistWritesCommand.Run(args);
            case "match-frames": return MatchFramesCommand.Run(args);
            case "window": return WindowCommand.Run(args);
            case "shot": return ShotCommand.Run(args);
            case "ssim": return SsimCommand.Run(args);
            case "startup": return StartupCommand.Run(args);
            case "tree": return TreeCountCommand.Run(args);
            case "idle-step": return IdleStepCommand.Run(args);
            case "balance": return BalanceCommand.Run(args);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }

    /// <summary>The content folder copied beside the executable.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static string ScratchFolder(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), "cubetug-bench-" + name + "-" + Environment.ProcessId);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }
}
