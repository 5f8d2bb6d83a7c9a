using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace CubeTug.Bench;

/// <summary>
/// "startup [rounds] [--published EXE] [--other-dll DLL] [--other-published EXE]" (needs a display, e.g. under xvfb-run): process start to the first frame
/// on which the menu and the arena are shown (the run report's startupMilliseconds at firstMenuFrame), against
/// the bare raylib program's process start to its first shown frame. Each round runs, one after the other, the
/// bare program, the game on a returning start (one data folder for all rounds), the bare program again and the
/// game on a first start (an empty data folder), and with --published the same two starts of a published
/// executable, and with --other-dll / --other-published those of another build (the same program before a
/// change); the first round is not counted. Prints the medians, the ratios of the medians and the range of
/// each round's ratio to the bare run beside it.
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

    static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static double Game(string file, string prefix, string data, string report)
    {
        if (File.Exists(report)) File.Delete(report);
        Execute(file, $"{prefix} --frames 12 --data-dir \"{data}\" --report \"{report}\"");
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

    static string Execute(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
