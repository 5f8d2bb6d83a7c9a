/*
 * Checks the static choices GameManager makes from plain numbers: which level comes next, which
 * template an index loads and which colour theme goes with it. No game is started, so the cases
 * need no set-up.
 */
using CubeTug.Game.Flow;

namespace CubeTug.Game.Tests.Flow;

public sealed class LevelChoiceTests
{
    [Theory]
    [InlineData(0, 30, 0, 0)]
    [InlineData(5, 30, 5, 5)]
    [InlineData(29, 30, 29, 29)]
    [InlineData(30, 30, 27, 29)] // every level done: one of the last three
    [InlineData(57, 30, 27, 29)]
    [InlineData(2, 2, -1, 1)]    // fewer than three templates: the draw may fall below 0
    public void The_next_level_follows_the_progression_then_the_last_three(int progression, int count, int min, int max)
    {
        // Past the end the choice is random, so each case is drawn 50 times. With 2 templates the
        // range is 2 - 3 = -1 to 1.
        for (int i = 0; i < 50; i++)
            Assert.InRange(GameManager.ChooseLevelIndex(progression, count), min, max);
    }

    [Fact]
    public void Past_the_end_every_one_of_the_last_three_comes_up()
    {
        var seen = new HashSet<int>();
        // With even draws, 300 tries all but rule out missing one of three.
        for (int i = 0; i < 300; i++) seen.Add(GameManager.ChooseLevelIndex(30, 30));
        Assert.Equal(new[] { 27, 28, 29 }, seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData(5, 30, 5)]
    [InlineData(29, 30, 29)]
    [InlineData(30, 30, 29)]
    [InlineData(-1, 2, 1)]
    [InlineData(-7, 30, 29)]
    public void An_index_outside_the_templates_loads_the_last(int index, int count, int template)
    {
        // This takes in the -1 that the draw above can give with two templates.
        Assert.Equal(template, GameManager.TemplateIndexFor(index, count));
    }

    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(7, 3, 1)]
    [InlineData(8, 3, 2)]
    [InlineData(12, 3, 0)]
    [InlineData(4, 4, 1)]
    [InlineData(16, 4, 0)]
    [InlineData(-4, 3, 2)] // a damaged count still gives a theme of the table
    public void The_theme_changes_every_fourth_level_done_and_cycles(int totalDone, int themes, int expected)
    {
        // Whole fours are counted, then wrapped: 7 gives 1, 12 gives 3 and wraps to 0, and -4
        // gives -1, which wraps to 2.
        Assert.Equal(expected, GameManager.ChooseColorThemeIndex(totalDone, themes));
    }
}
