namespace CubeTug;

/// <summary>The executable: reads the command line, runs the game, returns the exit code.</summary>
public static class Program
{
    /// <remarks>The order of the start, and which thread does each step, is in <see cref="StartupOrder"/>.</remarks>
    public static int Main(string[] args) => StartupOrder.Process(args);

    /// <summary>The whole process in-process: parse, then help/version or a run.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var outcome = Parse(args);
        if (outcome.Error is not null)
        {
            error.WriteLine($"cubetug: {outcome.Error} (see --help)");
            return ExitCodes.BadArguments;
        }
        if (outcome.VersionText is not null)
        {
            output.WriteLine(outcome.VersionText);
            return ExitCodes.Ok;
        }
        if (outcome.InfoRequest is not null)
            return outcome.InfoRequest.Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = error });
        return GameRunner.Run(outcome.Options!, output, error);
    }

    public static CommandLineOutcome Parse(string[] args) => GameCommandLine.Parse(args);
}
