/*
 * Turns the argument array into one CommandLineOutcome: a failure message, the version text, a
 * help request, or a GameOptions to run with. The static options serve twice, since Build hangs
 * them on the root command and Parse later uses the same objects as keys to read their values.
 * While the library parses, the custom parsers Whole, Text and AutoplayMode check single values
 * and put their complaints into the result. Parse looks at those errors first, then builds the
 * options, and last refuses combinations that no single parser can see.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using CubeTug.Game.Autoplay;

namespace CubeTug;

/// <summary>The executable's options; every bad value becomes one line for a person.</summary>
public static class GameCommandLine
{
    /// <summary>
    /// A new option needs more than its field: it must be added in Build, read in Parse, and
    /// weighed for the two lists of options that --replay and --bug-report refuse.
    /// </summary>
    static readonly Option<bool> s_headless = new("--headless") { Description = "no window: fixed 1/60 s frames, as fast as possible" };
    /// <summary>
    /// Zero is refused, so it cannot be mistaken for the 0 that GameRunner gives the host when no
    /// frame limit was asked for.
    /// </summary>
    static readonly Option<int?> s_frames = new("--frames") { Description = "quit (through the normal quit path, which saves) after N frames", HelpName = "N", CustomParser = r => Whole(r, "--frames", min: 1) };
    static readonly Option<bool> s_autoplay = new("--autoplay") { Description = "a built-in player taps the buttons and aims and shoots through the pointer" };
    /// <summary>
    /// With int.MinValue as the minimum the range check always passes, so negative seeds are
    /// accepted.
    /// </summary>
    static readonly Option<int?> s_seed = new("--seed") { Description = "seed all random draws", HelpName = "N", CustomParser = r => Whole(r, "--seed", min: int.MinValue) };
    static readonly Option<string?> s_dataDir = new("--data-dir") { Description = "keep save, preferences, logs and events in DIR", HelpName = "DIR", CustomParser = r => Text(r, "--data-dir") };
    static readonly Option<int?> s_gameplayVersion = new("--gameplay-version") { Description = "the remote \"GameplayVersion\" answers N", HelpName = "N", CustomParser = r => Whole(r, "--gameplay-version", min: int.MinValue) };
    static readonly Option<string?> s_screenshot = new("--screenshot") { Description = "write a PNG of the last frame (window only)", HelpName = "FILE", CustomParser = r => Text(r, "--screenshot") };
    static readonly Option<string?> s_report = new("--report") { Description = "write a JSON summary at exit", HelpName = "FILE", CustomParser = r => Text(r, "--report") };
    static readonly Option<int?> s_width = new("--width") { Description = "window width in pixels", HelpName = "W", CustomParser = r => Whole(r, "--width", min: 1, max: GameOptions.MaxWindowSize) };
    static readonly Option<int?> s_height = new("--height") { Description = "window height in pixels", HelpName = "H", CustomParser = r => Whole(r, "--height", min: 1, max: GameOptions.MaxWindowSize) };
    static readonly Option<bool> s_fullscreen = new("--fullscreen") { Description = "fill the screen" };
    static readonly Option<bool> s_debug = new("--debug") { Description = "the debug-keys card on screen, and a log line for each event (haptic, button, callback)" };
    /// <summary>
    /// Nullable so that an absent option (null) differs from an explicit "pointer"; Parse relies on
    /// that to turn the built-in player on.
    /// </summary>
    static readonly Option<AutoplayInput?> s_autoplayInput = new("--autoplay-input") { Description = "how the built-in player plays: pointer (default), keys, gamepad; turns it on", HelpName = "MODE", CustomParser = AutoplayMode };

    static readonly Option<string?> s_record = new("--record") { Description = "record this session's replay to FILE", HelpName = "FILE", CustomParser = r => Text(r, "--record") };
    static readonly Option<string?> s_replay = new("--replay") { Description = "play a recorded replay, frame for frame, reading no other input", HelpName = "FILE", CustomParser = r => Text(r, "--replay") };
    static readonly Option<string?> s_bugReport = new("--bug-report") { Description = "write a bug report archive (last replay, logs, last run report) and quit", HelpName = "FILE", CustomParser = r => Text(r, "--bug-report") };

    static RootCommand Build()
    {
        // RootCommand brings --help and --version itself, which is why neither is added here
        // though Parse handles both.
        var root = new RootCommand("Cube Tug: a tug-of-war arcade match of numbered cube men.");
        root.Options.Add(s_headless);
        root.Options.Add(s_frames);
        root.Options.Add(s_autoplay);
        root.Options.Add(s_seed);
        root.Options.Add(s_dataDir);
        root.Options.Add(s_gameplayVersion);
        root.Options.Add(s_screenshot);
        root.Options.Add(s_report);
        root.Options.Add(s_width);
        root.Options.Add(s_height);
        root.Options.Add(s_fullscreen);
        root.Options.Add(s_debug);
        root.Options.Add(s_autoplayInput);
        root.Options.Add(s_record);
        root.Options.Add(s_replay);
        root.Options.Add(s_bugReport);
        return root;
    }

    /// <summary>Reads the arguments; never throws for bad input.</summary>
    public static CommandLineOutcome Parse(string[] args)
    {
        var root = Build();
        var result = root.Parse(args);
        // Only the first error is shown. This comes before any value is read, because a custom
        // parser that failed has returned null, which further down would pass for "not given".
        if (result.Errors.Count > 0) return CommandLineOutcome.Fail(OneLine(result.Errors[0].Message));
        // --help and --version end the parse before unknown words are reported: refused all the same
        if (result.UnmatchedTokens.Count > 0) return CommandLineOutcome.Fail($"Unrecognized command or argument '{result.UnmatchedTokens[0]}'.");
        // The version option belongs to the library and has no field here, so it is found by its
        // type. Answering it before the Action check gives VersionText instead of the library's
        // own output.
        for (int i = 0; i < root.Options.Count; i++)
            if (root.Options[i] is VersionOption v && result.GetResult(v) is not null) return CommandLineOutcome.Version(VersionText());
        // The root command is given no action of its own, so one that is set comes from a built-in
        // option such as --help.
        if (result.Action is not null) return CommandLineOutcome.Info(result);

        // Defaults are filled in here, so whether a size was given must be kept apart: "--width
        // 800" alone yields 800 x 960 with WindowSizeGiven true. Likewise "--autoplay-input keys"
        // alone sets Autoplay to true.
        var options = new GameOptions
        {
            Headless = result.GetValue(s_headless),
            Frames = result.GetValue(s_frames),
            Autoplay = result.GetValue(s_autoplay) || result.GetValue(s_autoplayInput) is not null,
            Seed = result.GetValue(s_seed),
            DataDir = result.GetValue(s_dataDir),
            GameplayVersion = result.GetValue(s_gameplayVersion),
            Screenshot = result.GetValue(s_screenshot),
            Report = result.GetValue(s_report),
            Width = result.GetValue(s_width) ?? GameOptions.DefaultWidth,
            Height = result.GetValue(s_height) ?? GameOptions.DefaultHeight,
            WindowSizeGiven = result.GetValue(s_width) is not null || result.GetValue(s_height) is not null,
            Fullscreen = result.GetValue(s_fullscreen),
            Debug = result.GetValue(s_debug),
            AutoplayInput = result.GetValue(s_autoplayInput) ?? AutoplayInput.Pointer,
            Record = result.GetValue(s_record),
            Replay = result.GetValue(s_replay),
            BugReport = result.GetValue(s_bugReport),
        };
        // An implicit result is one the parser made up for an option nobody typed; only typed ones
        // count, so even "--debug false" is refused here. The option named is the first in the
        // array's order, not the first typed. --headless, --screenshot and --report stay allowed.
        if (options.Replay is not null)
        {
            // a replay brings its own start: anything that would change it, or add input, does not go with it
            foreach (var o in new Option[] { s_autoplay, s_autoplayInput, s_seed, s_dataDir, s_gameplayVersion, s_frames, s_width, s_height, s_record, s_fullscreen, s_debug, s_bugReport })
                if (result.GetResult(o) is { Implicit: false }) return CommandLineOutcome.Fail($"--replay plays the session as it was recorded; it cannot be combined with {o.Name}.");
        }
        // --data-dir is left out of this list and so may be combined. --replay needs no entry, as
        // the block above has already refused the pair.
        if (options.BugReport is not null)
        {
            foreach (var o in new Option[] { s_headless, s_frames, s_autoplay, s_autoplayInput, s_seed, s_gameplayVersion, s_screenshot, s_report, s_width, s_height, s_fullscreen, s_debug, s_record })
                if (result.GetResult(o) is { Implicit: false }) return CommandLineOutcome.Fail($"--bug-report only writes the archive; it cannot be combined with {o.Name}.");
        }
        // Replays reach this check too, since neither of their two options is refused above.
        if (options.Headless && options.Screenshot is not null)
            return CommandLineOutcome.Fail("--screenshot needs a window; it cannot be combined with --headless.");
        return CommandLineOutcome.Run(options);
    }

    /// <summary>This build's version, without the source revision.</summary>
    public static string VersionText()
    {
        var asm = typeof(GameCommandLine).Assembly;
        // The list pattern takes the first informational version attribute, if there is one;
        // otherwise the assembly's numeric version serves, and then "0.0.0".
        string? v = asm.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute a, ..]
            ? a.InformationalVersion
            : asm.GetName().Version?.ToString();
        v ??= "0.0.0";
        // The source revision follows a plus sign: "1.2.3+abc" has it at index 5, and the first
        // five characters, "1.2.3", are returned.
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }

    /// <summary>
    /// Both bounds are inclusive. Null is returned only together with an added error, which stops
    /// Parse before the value is used.
    /// </summary>
    static int? Whole(ArgumentResult r, string option, int min, int max = int.MaxValue)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only a leading sign is allowed, so "1.5", "1,000" and padded numbers fail whatever the
        // system's culture. A number too big for an int, such as 3000000000, fails here as well
        // and gets this message, not the range one.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            r.AddError($"{option} expects a whole number, not '{text}'.");
            return null;
        }
        if (v < min)
        {
            r.AddError(min == 1 ? $"{option} must be a positive number, not {v}." : $"{option} must be at least {min}, not {v}.");
            return null;
        }
        if (v > max)
        {
            r.AddError($"{option} must be at most {max}, not {v}.");
            return null;
        }
        return v;
    }

    static AutoplayInput? AutoplayMode(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Upper and lower case are alike ("KEYS" works), while the error quotes the text as it was
        // typed.
        switch (text.ToLowerInvariant())
        {
            case "pointer": return AutoplayInput.Pointer;
            case "keys": return AutoplayInput.Keys;
            case "gamepad": return AutoplayInput.Gamepad;
        }
        r.AddError($"--autoplay-input expects pointer, keys or gamepad, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Checks only that the text is not blank and returns it untrimmed; whether the path can be
    /// used is decided later, for instance by OutputTarget for the files a run writes.
    /// </summary>
    static string? Text(ArgumentResult r, string option)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{option} expects a path.");
            return null;
        }
        return text;
    }

    static string OneLine(string message)
    {
        // Either line-break character ends the text, so "a\r\nb" becomes "a" with no stray
        // carriage return.
        int nl = message.IndexOfAny(new[] { '\r', '\n' });
        return nl < 0 ? message : message[..nl];
    }
}
