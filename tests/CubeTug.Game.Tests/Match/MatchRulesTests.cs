/*
 * Checks the match's arithmetic as tables of inputs and expected results, calling the rule methods
 * of Level through the type itself. No level is built and the tests share no state, so a failing
 * row points at one formula.
 */
using CubeTug.Engine.Math;
using CubeTug.Game.Config;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class MatchRulesTests
{
    /// <summary>
    /// Both bounds fall by 0.125 per level done and stay 1 apart: 10 levels give 4 − 1.25 = 2.75
    /// and 3.75. From 20 levels on they hold at 1.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(0, 4f, 5f)]
    [InlineData(10, 2.75f, 3.75f)]
    [InlineData(19, 1.625f, 2.625f)]
    [InlineData(20, 1.5f, 2.5f)]
    [InlineData(57, 1.5f, 2.5f)]
    public void The_opponent_shoots_faster_with_levels_done(int levelsDone, float min, float max)
    {
        Level.ShotIntervalBounds(levelsDone, new GameSettings(), out float lo, out float hi);
        Assert.Equal(min, lo, 4);
        Assert.Equal(max, hi, 4);
    }

    /// <summary>
    /// 8 gives 8 + 4 = 12; the same sum would turn a 2 into 3, hence its own row.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 6)]
    [InlineData(8, 12)]
    [InlineData(16, 24)]
    [InlineData(32, 48)]
    [InlineData(2048, 3072)]
    public void A_cube_man_adds_its_value_and_half_of_it_but_a_two_counts_two(int value, int teamValue) =>
        Assert.Equal(teamValue, Level.TeamValueOf(value));

    [Theory]
    // 24 against 6 at 0.01 and 1/60 s: 0.003 units a step toward the opponent
    [InlineData(0.01f, 24, 6, 0.003f)]
    [InlineData(0.01f, 6, 24, -0.003f)]
    [InlineData(0.01f, 12, 12, 0f)]
    [InlineData(0.015f, 100, 0, 0.025f)]
    public void The_bar_steps_by_the_difference_of_the_team_values(float pushSpeed, int player, int enemy, float step) =>
        Assert.Equal(step, Level.PusherStep(pushSpeed, player, enemy, 1f / 60f), 5);

    [Theory]
    [InlineData(0.003f, true)]
    [InlineData(0f, true)]
    [InlineData(-0.003f, false)]
    public void The_bar_shows_the_favoured_side_and_the_player_when_even(float force, bool playerColour)
    {
        var theme = new ArenaColorTheme { playerCubeManColor = new Color(0f, 0f, 1f), enemyCubeManColor = new Color(1f, 0f, 0f) };
        Assert.Equal(playerColour ? theme.playerCubeManColor : theme.enemyCubeManColor, Level.PusherColor(force, theme));
    }

    /// <summary>
    /// The value is (z + 20) / 40 held within the ends: 10 gives 0.75, while 25 and −31 lie past
    /// them and give 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(10f, 0.75f)]
    [InlineData(25f, 1f)]
    [InlineData(-31f, 0f)]
    public void The_bar_position_is_reported_between_0_and_1(float z, float reported) =>
        Assert.Equal(reported, Level.NormalizedPusherPosition(z), 5);

    /// <summary>
    /// Positions beyond the outer columns belong to the end column, so −40 gives 0 and 40 gives 7.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 3)]   // halfway: the lower index
    [InlineData(3.51f, 4)]
    [InlineData(0f, 0)]
    [InlineData(-40f, 0)]
    [InlineData(40f, 7)]
    [InlineData(6.49f, 6)]
    public void A_position_belongs_to_the_nearest_column(float x, int column)
    {
        var columns = new List<float> { 0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f };
        Assert.Equal(column, Level.NearestColumn(columns, x));
    }
}
