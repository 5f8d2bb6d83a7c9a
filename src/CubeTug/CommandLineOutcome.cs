using System.CommandLine;

namespace CubeTug;

/// <summary>The parsed command line: options to run with, a one-line error, a help request or the version to print.</summary>
public sealed class CommandLineOutcome
{
    public GameOptions? Options { get; }
    public string? Error { get; }
    /// <summary>Set when the line asked for help or the version: invoking it prints the answer.</summary>
    public ParseResult? InfoRequest { get; }
    /// <summary>Set when the line asked for the version.</summary>
    public string? VersionText { get; }

    CommandLineOutcome(GameOptions? options, string? error, ParseResult? info, string? version = null)
    {
        Options = options;
        Error = error;
        InfoRequest = info;
        VersionText = version;
    }

    public static CommandLineOutcome Run(GameOptions o) => new(o, null, null);
    public static CommandLineOutcome Fail(string error) => new(null, error, null);
    public static CommandLineOutcome Info(ParseResult r) => new(null, null, r);
    public static CommandLineOutcome Version(string text) => new(null, null, null, text);
}
