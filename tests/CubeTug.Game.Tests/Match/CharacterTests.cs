/*
 * Tests a single figure through its life in a match: its look, limb growth, running, joining a
 * column, merging, a bomb strike, hopping along the waiting line and the reaction to the end. The
 * tests put figures into a MatchWorld, drive them through their own methods or through coroutines
 * started on the level, advance the game by a bounded number of steps, then read the figures'
 * state and the level's columns. Where figures run along the arena, the match is started before
 * they do. The player's side pushes toward +z, and a power index n stands for the value 2 << n.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Game.App;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class CharacterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so figures and columns left by
    /// one case do not reach the next.
    /// </summary>
    readonly MatchWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    Level level => m_world.level;

    /// <summary>
    /// The value is 2 &lt;&lt; index, so index 3 gives 16 and index 10 gives 2048. The same index
    /// picks the entry in the colour table.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "2")]
    [InlineData(3, 16, "16")]
    [InlineData(10, 2048, "2048")]
    public void A_cube_man_shows_its_value_in_its_colour_and_its_side_in_its_skin(int index, int value, string label)
    {
        // The figure is spawned for the opponent, which is why the skin is compared with the
        // theme's enemy colour below.
        var figure = m_world.Spawn(false, 0, index, 10f);
        Assert.Equal(value, figure.cubeManValue);
        Assert.Equal(index, figure.indexPower2048);
        Assert.Equal(label, figure.m_CubeManLabels[0].text);
        Assert.Equal(ApplicationManager.assets.color2048[index], figure.m_meshRenderer.material.color);
        Assert.All(figure.m_skinnedMeshRenderers, r => Assert.Equal(Level.CurrentTheme.enemyCubeManColor, r.material.color));
    }

    [Fact]
    public void A_value_past_the_colour_table_keeps_its_last_colour()
    {
        var table = ApplicationManager.assets.color2048;
        // The index lies three past the table's length, so a plain lookup would be out of range;
        // the colour has to stop at the last entry.
        var figure = m_world.Spawn(true, 0, table.Length + 3, -10f);
        Assert.Equal(table[^1], figure.m_meshRenderer.material.color);
    }

    [Fact]
    public void A_shot_figure_grows_its_limbs_once_then_runs_and_joins_the_column_at_the_bar()
    {
        // Figure index 2 is worth 8. The test follows it from Waiting through Running to Pushing,
        // checking limbs, height and animator at each stage.
        m_world.manager.StartGame();
        var figure = m_world.Spawn(true, 4, 2, -12f);
        Assert.Equal(CubeManState.Waiting, figure.cubeManState);
        Assert.Equal(0.65f, figure.transform.position.Y, 3);
        Assert.Equal(Vector3.Zero, figure.m_armsAndLegs[0].localScale);
        Assert.False(figure.m_animatorList[0].enabled);

        figure.StartAndStopMemberEmergenceCorout(true);
        // The handle of the running growth routine is kept so that the second request can be shown
        // to leave it in place instead of starting another.
        var growth = figure.m_coroutAnimEmergence;
        figure.StartAndStopMemberEmergenceCorout(true);
        Assert.Equal(growth, figure.m_coroutAnimEmergence);
        Assert.True(m_world.game.RunUntil(() => figure.cubeManState != CubeManState.Waiting, 60));
        Assert.Equal(CubeManState.Running, figure.cubeManState);
        Assert.Equal(Vector3.One, figure.m_armsAndLegs[0].localScale);
        Assert.True(figure.m_animatorList[0].enabled);
        // The figure stands higher by offsetYMember once it has legs, measured from the 0.65 it
        // was spawned at.
        Assert.Equal(0.65f + figure.offsetYMember, figure.transform.position.Y, 3);

        // it runs into the bar and joins its empty column
        Assert.True(m_world.game.RunUntil(() => figure.cubeManState == CubeManState.Pushing, 240));
        Assert.Equal(new[] { figure }, level.ColumnOf(true, 4));
        // A joined figure becomes a child of the bar, so it is carried along when the bar moves.
        Assert.Equal(level.pusherMeshRenderer.transform, figure.transform.parent);
        Assert.True(figure.m_detectionZoneWhenPush.gameObject.activeSelf);
        Assert.True(figure.m_animatorList[0].GetBool(Character.ParamPush));
        // A figure counts for one and a half times its value in its team's total: 8 gives 12.
        Assert.Equal(12, level.player2048Value);
    }

    [Fact]
    public void A_runner_joins_the_back_of_a_column_through_the_last_members_zone()
    {
        // The column already has a member, so the runner coming from further back meets that
        // member before the bar. It joins on reaching the member's detection zone, which a figure
        // switches on when it starts pushing.
        m_world.manager.StartGame();
        var front = m_world.Join(true, 1, 3);
        m_world.game.Run(20);
        var runner = m_world.Spawn(true, 1, 1, -15f);
        runner.StartAndStopMemberEmergenceCorout(true);
        Assert.True(m_world.game.RunUntil(() => runner.cubeManState == CubeManState.Pushing, 300));
        // Columns are ordered from the bar outward, so a figure joining from behind comes last.
        Assert.Equal(new[] { front, runner }, level.ColumnOf(true, 1));
    }

    [Fact]
    public void A_second_join_changes_nothing_and_an_attacking_figure_ignores_the_bar()
    {
        var figure = m_world.Join(true, 6, 2);
        // The figure is already in column 6; asking again must neither list it twice, which would
        // count its value twice, nor take it out of Pushing.
        figure.SetCubeManToPusherSystem(true, 0);
        Assert.Equal(new[] { figure }, level.ColumnOf(true, 6));
        Assert.Equal(CubeManState.Pushing, figure.cubeManState);

        m_world.manager.StartGame();
        var attacker = m_world.Spawn(true, 0, 0, -3.5f);
        attacker.isAttacking = true;
        // The attacker is put right beside the bar, where contact would otherwise make it join.
        // Three steps give the collision time to be noticed.
        attacker.transform.position = new Vector3(level.ColumnX(0), 1.65f, -1.5f);
        m_world.game.Run(3);
        Assert.Empty(level.ColumnOf(true, 0));
        Assert.Equal(CubeManState.Waiting, attacker.cubeManState);
    }

    [Fact]
    public void Targeting_adds_one_highlight_once_and_untargeting_leaves_the_first_material()
    {
        // The body material is kept from before the targeting, to show that it stays first in the
        // list and survives the untargeting.
        var figure = m_world.Join(true, 0, 0);
        var body = figure.m_meshRenderer.materials[0];
        figure.SetTargetCubeMan(true);
        figure.SetTargetCubeMan(true);
        Assert.Equal(new[] { body, ApplicationManager.assets.shaderTargetCube }, figure.m_meshRenderer.materials);
        figure.SetTargetCubeMan(false);
        Assert.Equal(new[] { body }, figure.m_meshRenderer.materials);
    }

    [Fact]
    public void A_merge_asked_for_while_either_figure_merges_does_nothing_and_an_unlisted_survivor_runs()
    {
        // All three are index 1, worth 4. Figure a merges into b, so a disappears and b ends at 4
        // + 4 = 8, while c asks for b too late and keeps its 4.
        var a = m_world.Spawn(true, 2, 1, -8f);
        var b = m_world.Spawn(true, 2, 1, -12f);
        var c = m_world.Spawn(true, 2, 1, -15f);
        level.StartCoroutine(a.AnimMergeCubeMan(b, true));
        // No step has run yet: both states must be set before the coroutine first yields, because
        // that is what turns away the request from c in the same frame.
        Assert.Equal(CubeManState.Merging, a.cubeManState);
        Assert.Equal(CubeManState.Merging, b.cubeManState);
        level.StartCoroutine(c.AnimMergeCubeMan(b, true));
        Assert.Equal(CubeManState.Waiting, c.cubeManState);

        Assert.True(m_world.game.RunUntil(() => !a.IsAlive, 120));
        // The survivor stands in no column, so it has no place to push from and goes on running
        // instead.
        Assert.Equal(CubeManState.Running, b.cubeManState);
        Assert.Equal(8, b.cubeManValue);
        Assert.True(c.IsAlive);
        Assert.Equal(4, c.cubeManValue);
    }

    [Fact]
    public void A_bomb_strikes_a_figure_and_both_are_gone_and_the_team_value_recounted()
    {
        // Index 4 is worth 32, which counts 48 for the team.
        var victim = m_world.Join(false, 3, 4);
        Assert.Equal(48, level.enemy2048Value);
        var bomb = GameObject.Instantiate(ApplicationManager.assets.bombeManTemplate, new Vector3(level.ColumnX(3), 0.65f, 1f), Quaternion.Identity, level.transform).GetComponent<BombeMan>()!;
        bomb.InitCharacter(true, 1);
        // The victim is taken out of its column before the strike, so the recount at the end of
        // the merge finds the column empty. The test never writes the team value itself.
        level.ColumnOf(false, 3).Remove(victim);
        level.StartCoroutine(bomb.AnimMergeCubeMan(victim, false));
        Assert.True(m_world.game.RunUntil(() => !bomb.IsAlive && !victim.IsAlive, 120));
        Assert.Equal(0, level.enemy2048Value);
    }

    [Fact]
    public void A_running_bomb_sinks_past_the_water_line()
    {
        m_world.manager.StartGame();
        // The bomb starts at z 19, short of the water line, and has to grow its limbs and run the
        // rest of the way.
        var bomb = GameObject.Instantiate(ApplicationManager.assets.bombeManTemplate, new Vector3(0f, 0.65f, 19f), Quaternion.Identity, level.transform).GetComponent<BombeMan>()!;
        bomb.InitCharacter(true, 1);
        bomb.StartAndStopMemberEmergenceCorout(true);
        Assert.True(m_world.game.RunUntil(() => bomb.cubeManState == CubeManState.Dying, 120));
        // The distance is taken as an absolute value, so the water line holds for both ends of the
        // arena.
        Assert.True(System.Math.Abs(bomb.transform.position.Z) >= BombeMan.WaterLine);
        Assert.True(m_world.game.RunUntil(() => !bomb.IsAlive, 60));
    }

    [Fact]
    public void After_the_end_running_winners_dance_and_running_losers_stand_still()
    {
        m_world.manager.StartGame();
        var winner = m_world.Spawn(true, 0, 0, -15f);
        var loser = m_world.Spawn(false, 7, 0, 15f);
        winner.StartAndStopMemberEmergenceCorout(true);
        loser.StartAndStopMemberEmergenceCorout(true);
        Assert.True(m_world.game.RunUntil(() => winner.cubeManState == CubeManState.Running && loser.cubeManState == CubeManState.Running, 60));
        // The end is set by hand while both figures are still running. Neither is in a column, so
        // they have to react to the end in their own step, which is why one step runs before the
        // loser's position is noted.
        level.endGame = true;
        level.DetachAllCubeManFromPusher(true);
        m_world.game.Run(1);
        float z = loser.transform.position.Z;
        m_world.game.Run(5);
        // Dying is also the state of a dancing winner; the animator's clip tells the two apart.
        Assert.Equal(CubeManState.Dying, winner.cubeManState);
        Assert.Equal(FigureAnimation.ClipDance, winner.m_animatorList[0].state);
        float speed = winner.m_animatorList[0].GetFloat(Character.ParamDanceSpeed);
        Assert.InRange(speed, 0.9f, 1.1f);
        Assert.Equal(CubeManState.Running, loser.cubeManState);
        Assert.Equal(z, loser.transform.position.Z);
    }

    [Fact]
    public void A_figure_hops_one_place_or_into_the_cannon()
    {
        var line = level.listWaitingPlayerCubeMan;
        var second = line[1];
        var firstPlace = line[0].transform.position;
        // The target takes x and z from the place ahead but keeps the figure's own height, so the
        // hop ends level with where it began.
        level.StartCoroutine(second.JumpingMovement(new Vector3(firstPlace.X, second.transform.position.Y, firstPlace.Z)));
        m_world.game.Run(60);
        Assert.False(second.isInCanon);
        Assert.Equal(firstPlace.X, second.transform.position.X, 3);
        Assert.Equal(Vector3.Zero, second.m_cubeBody.eulerAngles);
    }
    [Theory]
    // acceleration, top speed (both per the settings), and the distance after 30 fixed steps of 1/60 s:
    // the speed is itself the distance of a step, never multiplied by the step again
    [InlineData(0.6f, 5f, 0.01f * (30 * 31 / 2))]
    [InlineData(5f, 0.05f, 0.05f * 30)]
    public void A_running_figure_moves_its_speed_each_fixed_step_accelerating_up_to_the_top_speed(float acceleration, float topSpeed, float distance)
    {
        // The speed grows by acceleration / 60 a step. With 0.6 that is 0.01, so 30 steps add up
        // to 0.01 × 465 = 4.65, well below the top speed. With 5 it would be 0.083, so the cap of
        // 0.05 holds from the first step and gives 1.5.
        var settings = level.gameConfig;
        settings.cubeManAccelerationSpeed = acceleration;
        settings.cubeManMaxSpeed = topSpeed;
        var runner = m_world.Spawn(true, 0, 0, -15f);
        m_world.manager.StartGame();
        m_world.game.Run(1);
        // Starting from zero makes the first counted step contribute exactly one increment.
        runner.m_currentSpeed = 0f;
        runner.cubeManState = CubeManState.Running;
        float z0 = runner.transform.position.Z;
        m_world.game.Run(30);
        Assert.Equal(distance, runner.transform.position.Z - z0, 2);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Only_the_figure_at_the_head_of_the_line_arms_the_cannon_when_its_hop_ends(int place, bool arms)
    {
        var line = level.listWaitingPlayerCubeMan;
        var figure = line[place];
        var at = figure.transform.position;
        // Cleared first, so that a true value afterwards can come only from the hop. Both cases
        // hop the same half unit, which leaves the place in the line as the difference.
        level.canShotWithCanon = false;
        level.StartCoroutine(figure.JumpingMovement(new Vector3(at.X + 0.5f, at.Y, at.Z)));
        // One second for the hop, the cooldown converted from seconds to steps, and ten steps to
        // spare.
        m_world.game.Run(60 + (int)(level.gameConfig.cooldownAfterCanonIsLoad * 60f) + 10);
        Assert.Equal(arms, level.canShotWithCanon);
    }

    [Theory]
    // a bomb running toward +z at 0.02 a step: from 20.97 it stops short of the water line at 21, from 20.99 it passes it
    [InlineData(20.97f, false)]
    [InlineData(20.99f, true)]
    public void A_running_bomb_falls_in_once_it_reaches_21_units_from_the_centre(float from, bool falling)
    {
        // The acceleration of 5 / 60 exceeds the cap, so the bomb moves the full 0.02 in its first
        // step: 20.97 becomes 20.99, and 20.99 becomes 21.01.
        var settings = level.gameConfig;
        settings.cubeManAccelerationSpeed = 5f;
        settings.cubeManMaxSpeed = 0.02f;
        m_world.manager.StartGame();
        m_world.game.Run(1);
        var bomb = GameObject.Instantiate(ApplicationManager.assets.bombeManTemplate, new Vector3(0f, 0.65f, from), Quaternion.Identity, level.transform).GetComponent<BombeMan>()!;
        bomb.InitCharacter(true, 1);
        m_world.game.Run(1);
        // The position is set again after the first step, so the measured step starts from exactly
        // the given distance.
        bomb.transform.position = new Vector3(0f, 0.65f, from);
        bomb.cubeManState = CubeManState.Running;
        m_world.game.Run(1);
        Assert.Equal(from + 0.02f, bomb.transform.position.Z, 3);
        Assert.Equal(falling, bomb.cubeManState == CubeManState.Dying);
    }

    [Fact]
    public void A_figure_that_touches_the_bar_in_front_of_its_column_goes_to_the_head_of_the_column()
    {
        // Members settle about three units behind the bar, so a figure 1.2 units behind it stands
        // in front of them. The test starts no run; contact with the bar is enough to join.
        m_world.manager.StartGame();
        m_world.game.Run(1);
        var member = m_world.Join(true, 4, 3);
        // between the member and the bar, closer to the bar than the member's join zone reaches
        var runner = m_world.Spawn(true, 4, 0, m_world.barZ - 1.2f);
        Assert.True(m_world.game.RunUntil(() => runner.cubeManState == CubeManState.Pushing, 120));
        // The order follows the place, not the time of joining: the later figure comes first.
        Assert.Equal(new[] { runner, member }, level.ColumnOf(true, 4));
    }
}
