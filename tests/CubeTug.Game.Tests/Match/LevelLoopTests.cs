/*
 * Tests the level's loop from layout to result: the waiting lines and cannons at the start, the
 * bar pushed by the two teams' values, the two ways a match ends, and the finisher that follows.
 * Some tests play a started match step by step; others set team values or the end flag by hand and
 * call PusherMovement or DetachAllCubeManFromPusher directly, to check one rule without the rest.
 * An end shows first as level.endGame, and the manager's EndGame state and OnLevelEnd follow once
 * the finisher is done. The bar starts at z 0 and moves toward +z when the player is stronger.
 */
using System.Numerics;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class LevelLoopTests : IDisposable
{
    readonly MatchWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Read through the world each time, so after a new level is loaded this returns the new one; a
    /// test that needs the old level must hold its own reference.
    /// </summary>
    Level level => m_world.level;

    /// <summary>
    /// Nothing is started or stepped here, so the test sees the level just as loading leaves it.
    /// </summary>
    [Fact]
    public void A_level_is_laid_out_in_the_menu_state_with_two_lines_of_eight_and_eight_columns()
    {
        Assert.Equal(GameState.InMenu, m_world.manager.gameState);
        Assert.Equal(8, level.listWaitingPlayerCubeMan.Count);
        Assert.Equal(8, level.listWaitingEnemyCubeMan.Count);
        Assert.Equal(8, level.columnCount);
        Assert.Equal(0f, m_world.barZ);
        Assert.False(level.m_TargetLineRenderer.gameObject.activeSelf);
        // the player's line runs toward +x from its first place, the opponent's toward −x
        var p = level.listWaitingPlayerCubeMan;
        var e = level.listWaitingEnemyCubeMan;
        for (int i = 1; i < 8; i++)
        {
            Assert.Equal(1.5f, p[i].transform.position.X - p[i - 1].transform.position.X, 3);
            Assert.Equal(-1.5f, e[i].transform.position.X - e[i - 1].transform.position.X, 3);
        }
        Assert.All(p, c => Assert.True(c.isPlayerCharacter));
        Assert.All(e, c => Assert.False(c.isPlayerCharacter));
        // each line waits behind its own end of the arena, the player's at −z
        Assert.All(p, c => Assert.True(c.transform.position.Z < -Level.ArenaHalfLength, $"player figure at {c.transform.position}"));
        Assert.All(e, c => Assert.True(c.transform.position.Z > Level.ArenaHalfLength, $"opponent figure at {c.transform.position}"));
        Assert.All(p, c => Assert.Equal(CubeManState.Waiting, c.cubeManState));
        // columns cover the player's area from its left edge to its right edge
        Assert.Equal(level.m_limitPlayerTopLeft.position.X, level.ColumnX(0), 3);
        // The first and last columns lie on the edges themselves, not half a column inside them.
        Assert.Equal(level.m_limitPlayerBotRight.position.X, level.ColumnX(7), 3);
        // initial cube men are worth 2 to 16
        foreach (var c in p)
            if (c is CubeMan cm) Assert.InRange(cm.cubeManValue, 2, 16);
        // Errors that are logged rather than thrown would not fail a test by themselves, so the
        // count is checked.
        Assert.Equal(0, m_world.game.errorsLogged);
    }

    [Fact]
    public void Starting_puts_each_sides_first_figure_into_its_cannon_and_arms_the_player()
    {
        var firstPlayer = level.listWaitingPlayerCubeMan[0];
        var firstEnemy = level.listWaitingEnemyCubeMan[0];
        // Taken before the start, because the first figure leaves this place for the cannon and
        // the second one hops into it.
        var secondPlayerPlace = firstPlayer.transform.position;
        var secondPlayer = level.listWaitingPlayerCubeMan[1];
        m_world.manager.StartGame();
        // Starting adds one figure to each line at once, 8 + 1 = 9, before any step has run.
        Assert.Equal(9, level.listWaitingPlayerCubeMan.Count);
        Assert.Equal(9, level.listWaitingEnemyCubeMan.Count);
        // The opponent's first shot waits one second longer than the usual range.
        Assert.InRange(level.m_delayCooldownEnemyShoot, level.m_enemySpawnCooldownMin + 1f, level.m_enemySpawnCooldownMax + 1f);

        m_world.game.Run(60);
        Assert.True(firstPlayer.isInCanon);
        Assert.True(firstEnemy.isInCanon);
        var seat = level.m_playerCanon.posCubeManCanon.position;
        // The seat is placed for a figure with its limbs. One without them sits lower by the
        // difference between its two heights, so that amount is taken off the seat's y.
        float lowered = firstPlayer.startPosWithMember.Y - firstPlayer.m_posYWithoutMember;
        Assert.Equal(seat.X, firstPlayer.transform.position.X, 3);
        Assert.Equal(seat.Y - lowered, firstPlayer.transform.position.Y, 3);
        var enemySeat = level.m_enemyCanon.posCubeManCanon.position;
        Assert.Equal(enemySeat.X, firstEnemy.transform.position.X, 3);
        Assert.Equal(enemySeat.Z, firstEnemy.transform.position.Z, 3);
        Assert.False(secondPlayer.isInCanon);
        Assert.Equal(secondPlayerPlace.X, secondPlayer.transform.position.X, 3);
        Assert.Equal(secondPlayerPlace.Y, secondPlayer.transform.position.Y, 3);

        // After 60 steps the hop is over but the cooldown after loading is not, so the cannon must
        // still be unarmed.
        Assert.False(level.canShotWithCanon);
        Assert.True(m_world.game.RunUntil(() => level.canShotWithCanon, 120));
    }

    [Theory]
    // player power index, opponent power index: a 16 (24) against a 4 (6), and the other way round
    [InlineData(3, 1)]
    [InlineData(1, 3)]
    [InlineData(0, 6)]
    public void Figures_in_the_columns_move_the_bar_at_push_speed_times_the_difference(int playerIndex, int enemyIndex)
    {
        // The figures stand in different columns, 2 and 5, yet still work against each other: the
        // push comes from the team totals. For 16 against 4 the difference is 24 − 6 = 18, and
        // swapping the sides gives −18 and the opposite direction.
        m_world.manager.StartGame();
        m_world.Join(true, 2, playerIndex);
        m_world.Join(false, 5, enemyIndex);
        int difference = level.player2048Value - level.enemy2048Value;
        Assert.Equal(Level.TeamValueOf(2 << playerIndex) - Level.TeamValueOf(2 << enemyIndex), difference);

        var reported = new List<float>();
        void OnMove(float v) => reported.Add(v);
        // The event is static, so the handler is taken off in the finally block; left on, it would
        // outlive this test and its level.
        Level.OnPusherMoveAction += OnMove;
        try
        {
            m_world.game.Run(1);
            float z0 = m_world.barZ, t0 = Time.fixedTime;
            m_world.game.Run(90);
            // Dividing by the elapsed fixed time, not by a step count, keeps the result right
            // however many fixed steps the 90 frames hold.
            float speed = (m_world.barZ - z0) / (Time.fixedTime - t0);
            Assert.Equal(ApplicationManager.config.game.pushSpeed * difference, speed, 3);
        }
        finally { Level.OnPusherMoveAction -= OnMove; }
        // The last reported value matches the bar's final place, so the report has to be sent
        // after the bar has moved in a step.
        Assert.Equal(Level.NormalizedPusherPosition(m_world.barZ), reported[^1], 5);

        // members settle into their slots and ride with the bar
        var player = level.ColumnOf(true, 2)[0];
        // The first slot lies three units behind the bar; 0.2 either way allows for settling while
        // the bar moves.
        Assert.InRange(player.transform.position.Z, m_world.barZ - 3.2f, m_world.barZ - 2.8f);
        Assert.Equal(CubeManState.Pushing, player.cubeManState);
    }

    [Fact]
    public void Without_team_values_the_bar_stays_and_no_end_test_runs()
    {
        m_world.manager.StartGame();
        // the markers are crossed on purpose: only team values let the end test run
        level.m_limitPlayerBotRight.position = new Vector3(0f, 0f, 5f);
        // No figure has joined, so both totals are 0 and the difference moves nothing.
        m_world.game.Run(30);
        Assert.Equal(0f, m_world.barZ);
        Assert.False(level.endGame);
    }

    [Fact]
    public void The_bar_keeps_the_border_colour_until_the_push_first_changes_then_shows_the_player_when_even()
    {
        var theme = Level.CurrentTheme;
        // This is the bar's live material, so the later checks see each change of colour without
        // fetching it again.
        var bar = level.pusherMeshRenderer.material;
        Assert.Equal(theme.borderColor, bar.color);
        level.player2048Value = 12;
        level.enemy2048Value = 12;
        // The push is 0 here as it was before, so nothing counts as a change. The later 12 against
        // 12 comes after a push of −12; that is a change, and an even push then shows the player's
        // colour.
        level.PusherMovement();
        Assert.Equal(theme.borderColor, bar.color);
        level.enemy2048Value = 24;
        level.PusherMovement();
        Assert.Equal(theme.enemyCubeManColor, bar.color);
        level.enemy2048Value = 12;
        level.PusherMovement();
        Assert.Equal(theme.playerCubeManColor, bar.color);
        level.player2048Value = 24;
        level.PusherMovement();
        Assert.Equal(theme.playerCubeManColor, bar.color);
    }

    [Fact]
    public void Closing_the_opponents_area_ends_the_match_once_and_the_finisher_reports_a_win()
    {
        // Progress is saved data, so the result is compared with the value before the match and
        // not with a fixed number.
        int progression = ApplicationManager.datas.levelProgression;
        int ends = 0;
        bool? won = null;
        void OnEnd(bool w) { ends++; won = w; }
        GameManager.OnLevelEnd += OnEnd;
        try
        {
            m_world.manager.StartGame();
            // nothing pushes on the opponent's side, so no figure of theirs reaches the end first
            var strong = m_world.Join(true, 3, 9);
            // Index 9 is worth 1024 and meets no resistance, so the bar closes the opponent's area
            // well within the limit.
            Assert.True(m_world.game.RunUntil(() => level.endGame, 600));
            Assert.True(level.gameIsWin);
            Assert.Equal(1, level.endCount);
            Assert.True(m_world.barZ >= 20f);
            // The figure rides behind the bar and has not reached the end itself, which shows that
            // the closed area decided the match.
            Assert.True(strong.transform.position.Z < 20f);
            // By the time the end is seen, the figures have been handed from the bar to the level.
            Assert.Equal(level.name, strong.transform.parent?.name);
            Assert.True(level.m_cineCamWin.activeSelf);
            Assert.False(level.m_cineCamLose.activeSelf);

            Assert.True(m_world.game.RunUntil(() => m_world.manager.gameState == GameState.EndGame, 600));
            // Further steps after the result give a second report the chance to show up in the
            // count.
            m_world.game.Run(30);
        }
        finally { GameManager.OnLevelEnd -= OnEnd; }
        Assert.Equal(1, ends);
        Assert.True(won);
        Assert.Equal(1, level.endCount);
        Assert.Equal(progression + 1, ApplicationManager.datas.levelProgression);
        Assert.Equal(0, m_world.game.errorsLogged);
    }

    [Fact]
    public void A_pushing_figure_carried_to_the_end_loses_the_match_once_and_the_finisher_reports_a_loss()
    {
        int progression = ApplicationManager.datas.levelProgression;
        int total = ApplicationManager.datas.totalLevelDoneCount;
        int ends = 0;
        bool? won = null;
        void OnEnd(bool w) { ends++; won = w; }
        GameManager.OnLevelEnd += OnEnd;
        try
        {
            m_world.manager.StartGame();
            // Index 0 against index 7, worth 2 against 256, drives the bar toward −z with the weak
            // figure riding ahead of it.
            var weak = m_world.Join(true, 1, 0);
            m_world.Join(false, 6, 7);
            Assert.True(m_world.game.RunUntil(() => level.endGame, 900));
            Assert.False(level.gameIsWin);
            Assert.Equal(1, level.endCount);
            // the figure three units behind the bar reached −20 before the bar closed the area
            Assert.True(weak.transform.position.Z <= -20f);
            // With the figure three units beyond the bar, the figure reaches −20 when the bar is
            // only near −17, so this end comes from the figure and not from the area.
            Assert.True(m_world.barZ > -20f);
            Assert.True(level.m_cineCamLose.activeSelf);

            Assert.True(m_world.game.RunUntil(() => m_world.manager.gameState == GameState.EndGame, 600));
            // the loser slid into the water
            Assert.Equal(CubeManState.Dying, weak.cubeManState);
            m_world.game.Run(30);
        }
        finally { GameManager.OnLevelEnd -= OnEnd; }
        Assert.Equal(1, ends);
        Assert.False(won);
        // A loss leaves both the progression and the count of finished levels as they were.
        Assert.Equal(progression, ApplicationManager.datas.levelProgression);
        Assert.Equal(total, ApplicationManager.datas.totalLevelDoneCount);
        Assert.Equal(0, m_world.game.errorsLogged);
    }

    [Theory]
    // which area the test closes, how far its back line sits past its front line, whether that ends the match
    [InlineData(true, 0f, true)]
    [InlineData(true, 0.01f, true)]
    [InlineData(true, -0.01f, false)]
    [InlineData(false, 0f, true)]
    [InlineData(false, -0.01f, false)]
    public void An_area_ends_the_match_once_its_back_line_reaches_its_front_line_and_the_bar_still_moves_in_that_step(bool playerArea, float past, bool ends)
    {
        // The totals are set by hand with no figure in the columns, so no figure can end the
        // match. They must not be zero, or the area test would not run.
        level.player2048Value = 2;
        level.enemy2048Value = 10;
        var back = playerArea ? level.m_limitPlayerBotRight : level.m_limitEnemyBotRight;
        var front = playerArea ? level.m_limitPlayerTopLeft : level.m_limitEnemyTopLeft;
        var b = back.position;
        // Moving the back line to the front line's z plus the offset gives the exact border case:
        // 0 ends the match and 0.01 short of it does not.
        back.position = new Vector3(b.X, b.Y, front.position.Z + past);
        float bar = m_world.barZ;

        level.PusherMovement();

        Assert.Equal(ends, level.endGame);
        // Closing the player's area is a loss, closing the opponent's a win.
        if (ends) Assert.Equal(!playerArea, level.gameIsWin);
        Assert.Equal(ends ? 1 : 0, level.endCount);
        // push speed × (2 − 10) × 1/60 s, toward the player
        Assert.Equal(level.gameConfig.pushSpeed * -8f / 60f, m_world.barZ - bar, 4);

        bar = m_world.barZ;
        level.PusherMovement();
        // A second call shows the other half of the rule: once the match has ended the bar stays
        // put, otherwise it moves again.
        Assert.Equal(ends, m_world.barZ == bar);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_the_winning_side_s_column_figures_dance_and_the_losers_do_not(bool won)
    {
        var players = new[] { m_world.Put(true, 1, 0), m_world.Put(true, 1, 1), m_world.Put(true, 6, 2) };
        var opponents = new[] { m_world.Put(false, 2, 0), m_world.Put(false, 5, 3) };
        // The flag is set before the figures are detached, standing in for an end that the level
        // found itself.
        level.endGame = true;
        level.DetachAllCubeManFromPusher(won);
        // The trigger is read before any step runs, while the animator has not yet had a chance to
        // consume it.
        foreach (var f in players) Assert.Equal(won, f.m_animatorList[0].IsTriggerSet("Dance"));
        foreach (var f in opponents) Assert.Equal(!won, f.m_animatorList[0].IsTriggerSet("Dance"));
        foreach (var f in players) Assert.Same(level.transform, f.transform.parent);
        foreach (var f in opponents) Assert.Same(level.transform, f.transform.parent);
    }

    [Fact]
    public void During_play_column_members_settle_toward_their_slots_every_frame()
    {
        m_world.manager.StartGame();
        // Both figures have index 0, so the two sides are equally strong.
        var player = m_world.Put(true, 2, 0);
        var opponent = m_world.Put(false, 5, 0);
        foreach (var f in new[] { player, opponent })
        {
            var at = f.transform.position;
            // Adding 1 to z moves the player's figure toward the bar and the opponent's away from
            // it, so both have to move back toward −z to reach their slots.
            f.transform.position = new Vector3(at.X, at.Y, at.Z + 1f);
        }
        float playerZ = player.transform.position.Z, opponentZ = opponent.transform.position.Z;
        m_world.game.Run(3);
        Assert.True(player.transform.position.Z < playerZ);
        Assert.True(opponent.transform.position.Z < opponentZ);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_finisher_slides_the_bar_to_the_loser_s_end_and_the_losers_off_it_into_the_water(bool won)
    {
        // joined, so they ride on the bar until the end takes them off it
        var players = new[] { m_world.Join(true, 1, 0), m_world.Join(true, 6, 2) };
        var opponents = new[] { m_world.Join(false, 2, 0), m_world.Join(false, 5, 3) };
        var losers = won ? opponents : players;
        var winners = won ? players : opponents;
        var winnersAt = Array.ConvertAll(winners, f => f.transform.position);
        // The bar slides toward the loser's end: +z when the player has won, −z when the opponent
        // has.
        float end = won ? 1f : -1f;
        level.endGame = true;
        level.DetachAllCubeManFromPusher(won);

        Assert.True(m_world.game.RunUntil(() => System.Math.Abs(m_world.barZ - end * Level.ArenaHalfLength) < 0.01f, 300), $"the bar stopped at {m_world.barZ}");
        // The losers go further than the bar, on to the water's edge at the same end.
        Assert.True(m_world.game.RunUntil(() => Array.TrueForAll(losers, f => System.Math.Abs(f.transform.position.Z - end * Level.WaterEdge) < 0.05f), 300),
            "the losers stopped at " + string.Join(", ", Array.ConvertAll(losers, f => f.transform.position.Z)));
        // The winners keep the z they had at the end although the bar slides on, which works
        // because they are no longer its children.
        for (int i = 0; i < winners.Length; i++) Assert.Equal(winnersAt[i].Z, winners[i].transform.position.Z, 3);
    }

    [Fact]
    public void An_end_found_by_the_area_test_and_a_figure_in_the_same_step_counts_once()
    {
        m_world.manager.StartGame();
        var figure = m_world.Join(true, 0, 0);
        m_world.Join(false, 0, 3);
        // the figure stands past the end and the player's area is closed at once
        level.pusherMeshRenderer.transform.position = new Vector3(0f, 0.5f, -20.5f);
        // With the bar at −20.5 the figure behind it is past −20 as well, so both end tests hold
        // in the same step and the second must not count again.
        m_world.game.Run(3);
        Assert.True(level.endGame);
        Assert.False(level.gameIsWin);
        Assert.Equal(1, level.endCount);
        _ = figure;
    }

    [Fact]
    public void The_level_stops_listening_to_the_start_when_it_is_destroyed()
    {
        var old = level;
        m_world.manager.LoadNextLevel();
        // Loading takes several steps, so the wait asks for three things: loading is over, a level
        // object exists, and it is not the old one.
        Assert.True(m_world.game.RunUntil(() => !m_world.manager.isLoading && m_world.manager.levelObject is not null && m_world.level != old));
        m_world.game.Run(2);
        Assert.False(old.IsAlive);
        m_world.manager.StartGame();
        Assert.Equal(9, level.listWaitingPlayerCubeMan.Count);
        // If the old level still listened, this start would have added a ninth figure to its line
        // too.
        Assert.Equal(8, old.listWaitingPlayerCubeMan.Count);
        Assert.Equal(0, m_world.game.errorsLogged);
    }
}
