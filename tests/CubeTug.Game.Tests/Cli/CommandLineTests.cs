/*
 * Checks how command-line arguments become a GameOptions or an exit code. Program.Parse is called
 * directly where the resulting options matter, and Program.Run where the exit code and the printed
 * text do, with string writers in place of the console streams.
 */
using CubeTug;

namespace CubeTug.Game.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// The last rows show that --help and --version do not hide a bad argument, whichever comes
    /// first, and that --version refuses even a valid option beside it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--width", "0")]
    [InlineData("--height", "-20")]
    [InlineData("--seed", "1.5")]
    [InlineData("--gameplay-version", "x")]
    [InlineData("--headless", "--screenshot", "s.png")]
    [InlineData("--headless", "extra")]
    [InlineData("--autoplay-input", "mouse")]
    [InlineData("--autoplay-input")]
    [InlineData("--version", "--bogus")]
    [InlineData("--bogus", "--version")]
    [InlineData("--help", "--bogus")]
    [InlineData("--version", "--headless")]
    public void Bad_values_exit_2_with_one_line_and_no_stack(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(args, output, error);

        Assert.Equal(ExitCodes.BadArguments, code);
        // Dropping empty entries removes the piece after the final newline, so one printed line
        // counts as one.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // Stack frames in .NET exception text begin with " at ".
        Assert.DoesNotContain(" at ", lines[0]);
        Assert.Null(Program.Parse(args).Options);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = Program.Parse(new[]
        {
            "--headless", "--frames", "600", "--autoplay", "--seed", "-7", "--data-dir", "d", "--gameplay-version", "3",
            "--report", "r.json", "--width", "800", "--height", "600", "--fullscreen",
        }).Options!;

        // Compares the whole object, so an option that changes another field by accident fails
        // too. WindowSizeGiven has no flag of its own; giving a size sets it.
        Assert.Equal(new GameOptions
        {
            Headless = true, Frames = 600, Autoplay = true, Seed = -7, DataDir = "d", GameplayVersion = 3,
            Report = "r.json", Width = 800, Height = 600, WindowSizeGiven = true, Fullscreen = true,
        }, o);
    }

    [Fact]
    public void No_options_mean_a_portrait_window_without_limits()
    {
        var o = Program.Parse(Array.Empty<string>()).Options!;

        Assert.Equal(new GameOptions(), o);
        // Spelled out because the comparison with a new GameOptions would pass whatever its
        // defaults were.
        Assert.Equal((540, 960), (o.Width, o.Height));
    }

    /// <summary>
    /// The version text is fixed here and has to change together with the program's version.
    /// </summary>
    [Theory]
    [InlineData("--help", "--data-dir")]
    [InlineData("--version", "0.1.0")]
    public void Help_and_version_print_and_exit_0(string flag, string expected)
    {
        var output = new StringWriter();

        int code = Program.Run(new[] { flag }, output, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains(expected, output.ToString());
    }

    /// <summary>
    /// "GamePad" shows that case is ignored. No --autoplay is passed, so the expected Autoplay =
    /// true comes from the input option alone.
    /// </summary>
    [Theory]
    [InlineData("pointer", CubeTug.Game.Autoplay.AutoplayInput.Pointer)]
    [InlineData("keys", CubeTug.Game.Autoplay.AutoplayInput.Keys)]
    [InlineData("GamePad", CubeTug.Game.Autoplay.AutoplayInput.Gamepad)]
    public void The_built_in_player_s_input_is_read_and_turns_it_on(string mode, CubeTug.Game.Autoplay.AutoplayInput expected)
    {
        var o = Program.Parse(new[] { "--autoplay-input", mode, "--debug" }).Options!;

        Assert.Equal(new GameOptions { Autoplay = true, AutoplayInput = expected, Debug = true }, o);
        Assert.Equal(CubeTug.Game.Autoplay.AutoplayInput.Pointer, Program.Parse(new[] { "--autoplay" }).Options!.AutoplayInput);
        Assert.False(Program.Parse(Array.Empty<string>()).Options!.Debug);
    }
}
