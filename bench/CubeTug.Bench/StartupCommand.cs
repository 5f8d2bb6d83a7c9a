using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace CubeTug.Bench;

/// <summary>
/// "startup [rounds] [--published EXE] [--other-dll DLL] [--other-published EXE] [--mechanisms]" (needs a display, e.g. under xvfb-run): process start to the first frame
/// on which the menu and the arena are shown (the run report's startupMilliseconds at firstMenuFrame), against
/// the bare raylib program's process start to its first shown frame. Each round runs, one after the other, the
/// bare program, the game on a returning start (one data folder for all rounds), the bare program again and the
/// game on a first start (an empty data folder), and with --published the same two starts of a published
/// executable, and with --other-dll / --other-published those of another build (the same program before a
/// change); the first round is not counted. Prints the medians, the ratios of the medians and the range of
/// each round's ratio to the bare run beside it. With --mechanisms, each start-up mechanism's gain measured alone
/// instead (see <see cref="Mechanisms"/>).
/// </summary>
public static class StartupCommand
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 7;
        int at = Array.IndexOf(args, "--published");
        string? published = at > 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        string bare = BareWindowPath();
        string game = Path.Combine(AppContext.BaseDirectory, "CubeTug.dll");
        string returning = Program.ScratchFolder("startup-returning");
        string publishedReturning = Program.ScratchFolder("startup-published");

        var kinds = new List<(string name, Func<string, double> start)>
        {
            ("game, returning start", report => Game("dotnet", $"\"{game}\"", returning, report)),
            ("game, first start", report => Game("dotnet", $"\"{game}\"", Program.ScratchFolder("startup-first"), report)),
        };
        if (published is not null)
        {
            kinds.Add(("published, returning start", report => Game(published, "", publishedReturning, report)));
            kinds.Add(("published, first start", report => Game(published, "", Program.ScratchFolder("startup-first"), report)));
        }
        // another build beside this one in the same session (before and after a change)
        at = Array.IndexOf(args, "--other-dll");
        if (at > 0 && at + 1 < args.Length)
        {
            string other = Path.GetFullPath(args[at + 1]);
            string otherReturning = Program.ScratchFolder("startup-other");
            kinds.Add(("other dotnet build, returning start", report => Game("dotnet", $"\"{other}\"", otherReturning, report)));
            kinds.Add(("other dotnet build, first start", report => Game("dotnet", $"\"{other}\"", Program.ScratchFolder("startup-first"), report)));
        }
        at = Array.IndexOf(args, "--other-published");
        if (at > 0 && at + 1 < args.Length)
        {
            string other = Path.GetFullPath(args[at + 1]);
            string otherReturning = Program.ScratchFolder("startup-other-published");
            kinds.Add(("other published, returning start", report => Game(other, "", otherReturning, report)));
            kinds.Add(("other published, first start", report => Game(other, "", Program.ScratchFolder("startup-first"), report)));
        }
        var times = kinds.ConvertAll(_ => new List<double>());
        var ratios = kinds.ConvertAll(_ => new List<double>());
        var bareTimes = new List<double>();
        string report = Path.Combine(Program.ScratchFolder("startup-report"), "r.json");
        if (Array.IndexOf(args, "--mechanisms") > 0) return Mechanisms(rounds, bare, game, published, report);
        for (int round = 0; round <= rounds; round++)
        {
            for (int k = 0; k < kinds.Count; k++)
            {
                double b = Bare(bare);
                double g = kinds[k].start(report);
                if (round == 0) continue;
                bareTimes.Add(b);
                times[k].Add(g);
                ratios[k].Add(g / b);
            }
        }
        double bareMedian = Median(bareTimes);
        Console.WriteLine($"bare raylib window, process start to its first frame shown: median {bareMedian:F0} ms over {bareTimes.Count} runs ({bareTimes.Min():F0} to {bareTimes.Max():F0})");
        for (int k = 0; k < kinds.Count; k++)
        {
            double m = Median(times[k]);
            Console.WriteLine($"{kinds[k].name}, process start to the menu shown: median {m:F0} ms ({times[k].Min():F0} to {times[k].Max():F0}), ratio {m / bareMedian:F2} (each round {ratios[k].Min():F2} to {ratios[k].Max():F2}; goal <= 1.30)");
        }
        return 0;
    }

    // The game's own switch for its start-up mechanisms, as the executable reads it.
    const string OffVariable = "CUBETUG_STARTUP_OFF";
    static readonly string[] Mechanism = { "window", "profile", "workers" };

    /// <summary>
    /// Each start-up mechanism's gain alone: every round runs, in turns that start one further on each round, the
    /// game with everything on and with each mechanism off by itself, on a returning and a first start, for each
    /// build, with the bare program before every game start. Prints per build and kind of start the median with
    /// everything on and, per mechanism, the median with it off and what that adds, as a share of the all-on start.
    /// </summary>
    static int Mechanisms(int rounds, string bare, string game, string? published, string report)
    {
        var builds = new List<(string name, string file, string prefix)> { ("dotnet build", "dotnet", $"\"{game}\"") };
        if (published is not null) builds.Add(("published", published, ""));
        var configs = new List<string?> { null };
        configs.AddRange(Mechanism);
        var kinds = new List<(string build, bool first, string? off, Func<string, double> start)>();
        foreach (var (name, file, prefix) in builds)
            foreach (var off in configs)
            {
                string returning = Program.ScratchFolder($"startup-{name.Replace(' ', '-')}-{off ?? "all-on"}");
                kinds.Add((name, false, off, r => Game(file, prefix, returning, r, off)));
                kinds.Add((name, true, off, r => Game(file, prefix, Program.ScratchFolder("startup-first"), r, off)));
            }
        var times = kinds.ConvertAll(_ => new List<double>());
        var bareTimes = new List<double>();
        (double ms, int kind, int round) slowest = (0, -1, -1);
        for (int round = 0; round <= rounds; round++)
        {
            for (int i = 0; i < kinds.Count; i++)
            {
                int k = (i + round) % kinds.Count;
                double b = Bare(bare);
                double g = kinds[k].start(report);
                if (round == 0) continue;
                bareTimes.Add(b);
                times[k].Add(g);
                if (g > slowest.ms) slowest = (g, k, round);
            }
            Console.Error.Write($"\rround {round} of {rounds}");
        }
        Console.Error.WriteLine();
        double bareMedian = Median(bareTimes);
        Console.WriteLine($"bare raylib window, process start to its first frame shown: median {bareMedian:F0} ms over {bareTimes.Count} runs ({bareTimes.Min():F0} to {bareTimes.Max():F0}); {rounds} rounds");
        Console.WriteLine();
        Console.WriteLine("| build, start | all on: median (ratio to bare) | " + string.Join(" | ", Mechanism.Select(m => $"{m} off: median, gain")) + " |");
        Console.WriteLine("| --- | --- |" + string.Concat(Mechanism.Select(_ => " --- |")));
        foreach (var (name, _, _) in builds)
            foreach (bool first in new[] { false, true })
            {
                double on = Median(times[kinds.FindIndex(x => x.build == name && x.first == first && x.off is null)]);
                var cells = Mechanism.Select(m =>
                {
                    double off = Median(times[kinds.FindIndex(x => x.build == name && x.first == first && x.off == m)]);
                    return $"{off:F0} ms, {(off - on) / on * 100:+0.0;-0.0} %";
                });
                Console.WriteLine($"| {name}, {(first ? "first" : "returning")} start | {on:F0} ms ({on / bareMedian:F2}) | {string.Join(" | ", cells)} |");
            }
        var s = kinds[slowest.kind];
        Console.WriteLine();
        Console.WriteLine($"slowest game start: {slowest.ms:F0} ms, {s.build}, {(s.first ? "first" : "returning")} start, {(s.off is null ? "all on" : s.off + " off")}, round {slowest.round}");
        return 0;
    }

    static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static double Game(string file, string prefix, string data, string report, string? off = null)
    {
        if (File.Exists(report)) File.Delete(report);
        Execute(file, $"{prefix} --frames 12 --data-dir \"{data}\" --report \"{report}\"", off);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        if (root.GetProperty("firstMenuFrame").GetInt32() <= 0) throw new InvalidOperationException("the game's run ended before its menu was shown");
        return root.GetProperty("startupMilliseconds").GetDouble();
    }

    static double Bare(string bare)
    {
        string output = Execute("dotnet", $"\"{bare}\" start");
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("first frame drawn ", StringComparison.Ordinal))
                return double.Parse(line.Split(' ')[3], CultureInfo.InvariantCulture);
        throw new InvalidOperationException("the bare program printed no first-frame time: " + output);
    }

    static string Execute(string file, string arguments, string? off = null)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // never inherited: a start measured with everything on has everything on
        start.Environment.Remove(OffVariable);
        if (off is not null) start.Environment[OffVariable] = off;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        errors.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments} exited with {p.ExitCode}");
        return output;
    }

    static string BareWindowPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("build the bare program first: dotnet build bench/BareWindow -c Release");
    }
}
