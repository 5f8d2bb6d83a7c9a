/*
 * Passes StartupSwitches.Parse one switched-off list per case, then checks which flags stay true
 * and how many lines reach the error writer.
 */
using CubeTug;

namespace CubeTug.Game.Tests.Cli;

/// <summary>Each start-up mechanism can be switched off alone, by name, for measuring.</summary>
public sealed class StartupSwitchesTests
{
    /// <summary>
    /// Names match whatever their case or surrounding spaces. In "workers,,sound" the gap between
    /// the commas adds no line, so "sound" alone accounts for the count of 1.
    /// </summary>
    [Theory]
    [InlineData(null, "window profile workers", 0)]
    [InlineData("", "window profile workers", 0)]
    [InlineData("profile", "window workers", 0)]
    [InlineData(" Window , WORKERS ", "profile", 0)]
    [InlineData("window,profile,workers", "", 0)]
    [InlineData("workers,,sound", "window profile", 1)]   // an unknown name is said and changes nothing
    public void The_variable_lists_the_mechanisms_switched_off(string? off, string stillOn, int lines)
    {
        var error = new StringWriter();

        var on = StartupSwitches.Parse(off, error);

        // Names are added in the order used by the stillOn strings, since the joined text is
        // compared whole.
        var names = new List<string>();
        if (on.WindowAhead) names.Add("window");
        if (on.Profile) names.Add("profile");
        if (on.Workers) names.Add("workers");
        Assert.Equal(stillOn, string.Join(' ', names));
        var said = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(lines, said.Length);
        if (lines > 0) Assert.Contains("\"sound\"", said[0]);
    }
}
