/*
 * Checks how a level fills its two waiting lines, merges equal figures in the columns and moves
 * column members to their slots. Each test boots its own MatchWorld, so settings and bounds
 * changed in one do not reach another. Figures get into a column in two ways: Join runs the game's
 * own join and may start a merge at once, while Put only appends to the list and leaves the layout
 * as placed. Tests then either call one Level method directly or run the game until the merges
 * have settled.
 */
using System.Numerics;
using CubeTug.Game.App;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class RosterTests
{
    /// <summary>
    /// With a count of 5 the added bombs come at 3 and 8, with 10 at 2 and 12: the gap between them
    /// is the drawn count.
    /// </summary>
    [Theory]
    // first draw (every draw gives the same count), bomb places in the initial line, bombs among the first 12 added figures (1-based)
    [InlineData(0, new[] { 0 }, new int[0])]
    [InlineData(5, new[] { 5 }, new[] { 3, 8 })]
    [InlineData(8, new int[0], new int[0])]
    [InlineData(10, new int[0], new[] { 2, 12 })]
    public void Bombs_come_where_the_drawn_count_puts_them(int count, int[] linePlaces, int[] addedPlaces)
    {
        // Equal minimum and maximum leave the random draw one possible result, which makes the
        // bomb places predictable.
        using var world = new MatchWorld(g => { g.minRandomBombeTime = count; g.maxRandomBombeTime = count; });
        var level = world.level;
        foreach (bool isPlayer in new[] { true, false })
        {
            var line = isPlayer ? level.listWaitingPlayerCubeMan : level.listWaitingEnemyCubeMan;
            var bombs = new List<int>();
            for (int i = 0; i < line.Count; i++)
                if (line[i] is BombeMan) bombs.Add(i);
            Assert.Equal(linePlaces, bombs);

            var added = new List<int>();
            for (int n = 1; n <= 12; n++)
            {
                // New figures go to the back of the line, so line[^1] is the one just added.
                level.AddCubeman(isPlayer);
                if (line[^1] is BombeMan) added.Add(n);
            }
            Assert.Equal(addedPlaces, added);
        }
    }

    /// <summary>
    /// At each member the walk also looks at the left neighbour in the same place. In "5:2,2;6:2"
    /// it stands on 6.0 first and finds 5.0 equal, so that pair wins over the two 2s inside column
    /// 5, which it would reach later.
    /// </summary>
    [Theory]
    // columns as "column:value,value;…" from the bar backward → the figure that flies and the one it flies into, as column.place
    [InlineData("0:8,8", "0.1>0.0")]
    [InlineData("2:4;3:4", "2.0>3.0")]
    [InlineData("0:2,4;1:2,4", "0.1>1.1")]
    [InlineData("0:2;1:4;2:8", "none")]
    [InlineData("5:2,2;6:2", "5.0>6.0")]
    [InlineData("1:4,2,2;7:16,16", "7.1>7.0")]
    public void The_merge_walk_starts_at_the_last_column_and_the_rear_member(string columns, string expected)
    {
        using var world = new MatchWorld();
        var placed = new Dictionary<(int, int), CubeMan>();
        foreach (var column in columns.Split(';'))
        {
            var parts = column.Split(':');
            int c = int.Parse(parts[0]);
            var values = parts[1].Split(',');
            // The power index is log2(value) − 1, so 2 gives 0, 4 gives 1 and 16 gives 3. Put is
            // used because a join could merge the figures before the walk is tested.
            for (int k = 0; k < values.Length; k++)
                placed[(c, k)] = world.Put(true, c, System.Numerics.BitOperations.Log2((uint)int.Parse(values[k])) - 1);
        }
        bool found = world.level.FindMergePair(true, out var flying, out var survivor);
        if (expected == "none")
        {
            Assert.False(found);
            return;
        }
        Assert.True(found);
        var ends = expected.Split('>');
        // Compares by reference, since several figures in a row carry the same value and only
        // identity tells which one was picked.
        Assert.Same(placed[Place(ends[0])], flying);
        Assert.Same(placed[Place(ends[1])], survivor);
    }

    /// <summary>
    /// Turns "column.place" into the key used in the placed dictionary; "none" must be handled
    /// before this, as it has no two numbers to parse.
    /// </summary>
    static (int, int) Place(string s)
    {
        var p = s.Split('.');
        return (int.Parse(p[0]), int.Parse(p[1]));
    }

    [Fact]
    public void Joins_chain_merges_until_no_equal_neighbours_remain_and_recount_the_team_value()
    {
        using var world = new MatchWorld();
        var level = world.level;
        world.manager.StartGame();
        world.Join(true, 3, 1);          // 4
        world.Join(true, 3, 0);          // 2 behind it
        // The 4 counts 6 and the 2 counts 2, following the team value rule.
        Assert.Equal(6 + 2, level.player2048Value);
        world.Join(true, 3, 0);          // another 2: the rear 2 flies into the front one, the 4 then into the 4
        // The count alone is not enough: a flying figure leaves its list when the merge starts, so
        // one member can remain while it is still merging. Waiting for Pushing as well makes sure
        // the chain has ended.
        Assert.True(world.game.RunUntil(() => level.ColumnOf(true, 3).Count == 1 && level.ColumnOf(true, 3)[0].cubeManState == CubeManState.Pushing, 300));
        var survivor = level.ColumnOf(true, 3)[0];
        Assert.Equal(8, survivor.cubeManValue);
        Assert.Equal(2, survivor.indexPower2048);
        Assert.Equal("8", survivor.m_CubeManLabels[0].text);
        // The 8 left over counts 8 + 4 = 12, so the three merged figures must no longer be
        // counted.
        Assert.Equal(12, level.player2048Value);
        world.game.Run(5);
        Assert.Equal(0, world.game.errorsLogged);
    }

    [Fact]
    public void A_left_neighbour_of_equal_value_flies_into_the_column_on_its_right()
    {
        using var world = new MatchWorld();
        var level = world.level;
        // The first join finds no equal neighbour and just stands there; the second one, to its
        // right, sets off the merge.
        var left = world.Join(false, 2, 1);
        var right = world.Join(false, 3, 1);
        Assert.Equal(CubeManState.Merging, left.cubeManState);
        Assert.Equal(CubeManState.Merging, right.cubeManState);
        // The flying figure is out of its column's list as soon as the merge starts, well before
        // it is destroyed on arrival.
        Assert.Empty(level.ColumnOf(false, 2));
        Assert.True(world.game.RunUntil(() => !left.IsAlive, 120));
        Assert.Equal(8, right.cubeManValue);
        Assert.Equal(CubeManState.Pushing, right.cubeManState);
        Assert.Equal(12, level.enemy2048Value);
    }

    [Fact]
    public void A_new_best_column_figure_raises_the_bound_and_re_rolls_the_waiting_cube_men_from_entry_3()
    {
        using var world = new MatchWorld();
        var level = world.level;
        var line = level.listWaitingPlayerCubeMan;
        // An index the re-roll cannot produce here, as it draws from 0 to 5; a figure that still
        // has 9 was not touched.
        const int Sentinel = 9;
        void MarkAll()
        {
            // The line may also hold figures that are not cube men, so they are skipped here and
            // in the checks below.
            foreach (var f in line)
                if (f is CubeMan) f.InitCharacter(true, Sentinel);
        }

        MarkAll();
        // Index 5 is a 64 and beats the starting bound of 4, which is what triggers the re-roll.
        world.Put(true, 4, 5);
        level.ChangeWaitingCubeManValue(true);
        Assert.Equal(5, level.m_playerMaxIndex);
        Assert.Equal(4, level.m_enemyMaxIndex);
        for (int i = 0; i < line.Count; i++)
        {
            if (line[i] is not CubeMan c) continue;
            // The three entries at the front keep their value even though the bound has risen.
            if (i < 3) Assert.Equal(Sentinel, c.indexPower2048);
            else Assert.InRange(c.indexPower2048, 0, 5);
        }

        // the same best index again re-rolls nothing; the bound never goes down
        MarkAll();
        world.Put(true, 5, 5);
        level.ChangeWaitingCubeManValue(true);
        Assert.All(line, f => { if (f is CubeMan c) Assert.Equal(Sentinel, c.indexPower2048); });
        // With both columns emptied the side has no best figure left, yet the bound must stay at
        // 5.
        level.ColumnOf(true, 4).Clear();
        level.ColumnOf(true, 5).Clear();
        level.ChangeWaitingCubeManValue(true);
        Assert.Equal(5, level.m_playerMaxIndex);

        // new figures draw below the bound
        for (int n = 0; n < 30; n++)
        {
            // The upper end differs between the two draws: with the bound at 5 a new figure gets 0
            // to 4, while a re-roll may also give 5.
            level.AddCubeman(true);
            if (line[^1] is CubeMan c) Assert.InRange(c.indexPower2048, 0, 4);
        }
    }
    [Fact]
    public void A_merge_that_makes_a_new_best_figure_raises_the_side_s_bound_when_it_ends()
    {
        using var world = new MatchWorld();
        var level = world.level;
        world.manager.StartGame();
        Assert.Equal(4, level.m_playerMaxIndex);
        // Index 4 only equals the starting bound, so neither join can raise it; the merged 64 has
        // to.
        world.Join(true, 2, 4);          // 32
        world.Join(true, 2, 4);          // another 32 behind it: they merge into a 64, power index 5
        Assert.True(world.game.RunUntil(() => level.ColumnOf(true, 2).Count == 1 && level.ColumnOf(true, 2)[0].cubeManState == CubeManState.Pushing, 300));
        Assert.Equal(64, level.ColumnOf(true, 2)[0].cubeManValue);
        // The test never calls ChangeWaitingCubeManValue itself, so the bound must have been
        // raised by the merge.
        Assert.Equal(5, level.m_playerMaxIndex);
        Assert.Equal(4, level.m_enemyMaxIndex);
    }

    /// <summary>
    /// 0.19 and 0.21 lie just inside and just outside the band. A member outside it moves against
    /// its offset: 0.21 too far toward +z gives a step toward −z, on both sides of the bar.
    /// </summary>
    [Theory]
    // side, the member's distance from its slot (positive: toward +z), how far one frame moves it along z
    [InlineData(true, 0.19f, 0f)]
    [InlineData(true, -0.19f, 0f)]
    [InlineData(true, 0.21f, -1f)]
    [InlineData(true, -0.21f, 1f)]
    [InlineData(false, 0.19f, 0f)]
    [InlineData(false, -0.19f, 0f)]
    [InlineData(false, 0.21f, -1f)]
    [InlineData(false, -0.21f, 1f)]
    public void A_column_member_settles_toward_its_slot_on_its_own_side_of_the_bar_outside_a_band_of_0_2(bool isPlayer, float fromSlot, float direction)
    {
        using var world = new MatchWorld();
        var level = world.level;
        var member = world.Put(isPlayer, 3, 1);
        // the first slot is 3 units from the bar, behind it for the player, in front of it for the opponent
        float slot = world.barZ + (isPlayer ? -3f : 3f);
        var p = member.transform.position;
        // Only z is shifted, so the offset from the slot is exactly the row's value.
        member.transform.position = new Vector3(p.X, p.Y, slot + fromSlot);

        level.ReplaceCubeManColomn();

        // the column speed over the frame
        Assert.Equal(slot + fromSlot + direction * level.gameConfig.speedMovementInColomn * Engine.Timing.Time.deltaTime, member.transform.position.Z, 4);
    }

    [Fact]
    public void New_opponent_figures_draw_under_the_opponent_s_bound_and_re_rolls_reach_the_raised_bound()
    {
        // A count of 1000 puts the first bomb far beyond the figures added here, so the lines hold
        // cube men only and each entry has a drawn index.
        using var world = new MatchWorld(g => { g.minRandomBombeTime = 1000; g.maxRandomBombeTime = 1000; });
        var level = world.level;
        // The two bounds are set far apart so that drawing under the wrong side's bound would show
        // up in the set.
        level.m_playerMaxIndex = 0;
        level.m_enemyMaxIndex = 3;
        var drawn = new HashSet<int>();
        // Sixty draws from three values make it practically certain that each turns up, so the set
        // can be compared exactly.
        for (int n = 0; n < 60; n++)
        {
            level.AddCubeman(false);
            drawn.Add(level.listWaitingEnemyCubeMan[^1].indexPower2048);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, drawn);

        // a new best figure of index 5 raises the bound to 5, and the re-rolls take 0 to 5, both ends included
        var rolled = new HashSet<int>();
        world.Put(true, 0, 5);
        for (int n = 0; n < 40; n++)
        {
            // A re-roll happens only when the best column figure exceeds the bound. Without
            // setting it back to 4, the first pass would raise it to 5 and the other 39 would roll
            // nothing.
            level.m_playerMaxIndex = 4;
            level.ChangeWaitingCubeManValue(true);
            var line = level.listWaitingPlayerCubeMan;
            for (int i = 3; i < line.Count; i++) if (line[i] is CubeMan c) rolled.Add(c.indexPower2048);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3, 4, 5 }, rolled);
    }
    [Fact]
    public void A_figure_whose_join_starts_a_merge_stays_merging_so_three_fours_make_an_eight_and_a_four_not_a_sixteen()
    {
        using var world = new MatchWorld();
        var level = world.level;
        world.manager.StartGame();
        // Put skips the merge check, so this 4 waits quietly until the join beside it finds it.
        world.Put(true, 2, 1);                 // a 4 in the column on the left
        var joined = world.Join(true, 3, 1);   // a 4 joins column 3: the left 4 flies into it
        Assert.Equal(CubeManState.Merging, joined.cubeManState);
        // The figure ahead has the same value but is already merging, so it must not be taken as a
        // partner a second time.
        world.Join(true, 3, 1);                // another 4 joins behind it while that merge runs: it must wait
        Assert.True(world.game.RunUntil(() => level.ColumnOf(true, 3).Count == 2
            && level.ColumnOf(true, 3)[0].cubeManState == CubeManState.Pushing && level.ColumnOf(true, 3)[1].cubeManState == CubeManState.Pushing, 300));
        // Runs on after both figures are pushing, so that a late extra merge would still be
        // caught.
        world.game.Run(30);
        var column = level.ColumnOf(true, 3);
        Assert.Equal(new[] { 8, 4 }, new[] { column[0].cubeManValue, column[1].cubeManValue });
        // The 8 counts 12 and the remaining 4 counts 6.
        Assert.Equal(12 + 6, level.player2048Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_raised_bound_re_rolls_only_the_side_s_own_waiting_line_from_entry_3_and_its_figures_run_their_side_s_way(bool isPlayer)
    {
        using var world = new MatchWorld(g => { g.minRandomBombeTime = 1000; g.maxRandomBombeTime = 1000; });
        var level = world.level;
        var own = isPlayer ? level.listWaitingPlayerCubeMan : level.listWaitingEnemyCubeMan;
        var other = isPlayer ? level.listWaitingEnemyCubeMan : level.listWaitingPlayerCubeMan;
        const int Sentinel = 9;
        // Marks both lines with an index above the new bound of 6, so untouched entries can be
        // told from re-rolled ones on either side.
        foreach (var f in own) f.InitCharacter(isPlayer, Sentinel);
        foreach (var f in other) f.InitCharacter(!isPlayer, Sentinel);

        world.Put(isPlayer, 4, 6);
        level.ChangeWaitingCubeManValue(isPlayer);

        for (int i = 0; i < own.Count; i++)
        {
            Assert.Equal(isPlayer, own[i].isPlayerCharacter);
            if (i < 3) Assert.Equal(Sentinel, own[i].indexPower2048);
            else Assert.InRange(own[i].indexPower2048, 0, 6);
        }
        // Side and index are compared together: the other line must have kept both.
        Assert.All(other, f => Assert.Equal((!isPlayer, Sentinel), (f.isPlayerCharacter, f.indexPower2048)));

        // a re-rolled figure, once shot, runs toward the other side
        var rolled = own[3];
        // Entry 3 is the first one re-rolled. Setting its state stands for the shot, and the sign
        // of its movement then shows whether the re-roll kept its side: +z for the player, −z for
        // the opponent.
        rolled.cubeManState = CubeManState.Running;
        float z = rolled.transform.position.Z;
        world.game.Run(2);
        Assert.Equal(isPlayer ? 1 : -1, System.Math.Sign(rolled.transform.position.Z - z));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_side_draws_its_new_figures_under_its_own_bound_and_keeps_a_bound_above_its_best_column_figure(bool isPlayer)
    {
        using var world = new MatchWorld(g => { g.minRandomBombeTime = 1000; g.maxRandomBombeTime = 1000; });
        var level = world.level;
        var line = isPlayer ? level.listWaitingPlayerCubeMan : level.listWaitingEnemyCubeMan;
        // Lets the rows for both sides share one test body by mapping own and other to the
        // player's and the opponent's bound.
        void SetBounds(int own, int other)
        {
            level.m_playerMaxIndex = isPlayer ? own : other;
            level.m_enemyMaxIndex = isPlayer ? other : own;
        }

        SetBounds(3, 0);
        var drawn = new HashSet<int>();
        for (int n = 0; n < 60; n++)
        {
            level.AddCubeman(isPlayer);
            drawn.Add(line[^1].indexPower2048);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, drawn);

        // the side's best column figure is below its own bound but above the other side's: nothing changes
        SetBounds(6, 1);
        foreach (var f in line) f.InitCharacter(isPlayer, 9);
        world.Put(isPlayer, 2, 5);
        level.ChangeWaitingCubeManValue(isPlayer);
        Assert.Equal((isPlayer ? 6 : 1, isPlayer ? 1 : 6), (level.m_playerMaxIndex, level.m_enemyMaxIndex));
        Assert.All(line, f => Assert.Equal(9, f.indexPower2048));
    }

    [Fact]
    public void A_figure_added_during_play_faces_the_way_of_its_side_s_line()
    {
        using var world = new MatchWorld();
        var level = world.level;
        var playerFacing = level.listWaitingPlayerCubeMan[0].body.forward;
        var enemyFacing = level.listWaitingEnemyCubeMan[0].body.forward;
        // For unit vectors the dot product is the cosine of the angle between them: near −1 means
        // opposite, and above 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(playerFacing, enemyFacing) < -0.99f, "the two lines face each other");
        for (int n = 0; n < 12; n++)
        {
            level.AddCubeman(true);
            level.AddCubeman(false);
            Assert.True(Vector3.Dot(playerFacing, level.listWaitingPlayerCubeMan[^1].body.forward) > 0.99f, $"player figure {n}");
            Assert.True(Vector3.Dot(enemyFacing, level.listWaitingEnemyCubeMan[^1].body.forward) > 0.99f, $"opponent figure {n}");
        }
    }

    [Theory]
    // gameplay version, whether the figures are spheres, whether a sphere rolls as it settles in its column
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void The_gameplay_version_decides_between_cube_men_and_spheres_and_whether_spheres_roll(int version, bool spheres, bool rolls)
    {
        using var world = new MatchWorld(g => { g.minRandomBombeTime = 1000; g.maxRandomBombeTime = 1000; });
        // the remote configuration sets the version as the game boots; the next level is built under this one
        Engine.Core.GameObject first = world.manager.levelObject!;
        ApplicationManager.config.game.cohortGameplayVersion = version;
        world.manager.LoadLevel(1);
        Assert.True(world.game.RunUntil(() => !world.manager.isLoading && world.manager.levelObject is not null && world.manager.levelObject != first));
        // Read only after the wait, because world.level looks up the manager's current level
        // object each time.
        var level = world.level;
        foreach (bool isPlayer in new[] { true, false })
        {
            var line = isPlayer ? level.listWaitingPlayerCubeMan : level.listWaitingEnemyCubeMan;
            Assert.All(line, f => Assert.Equal(spheres, f is SphereMan));
            level.AddCubeman(isPlayer);
            Assert.Equal(spheres, line[^1] is SphereMan);
        }

        // waiting figures put into columns one unit before and one behind their slots
        var members = new List<(CubeMan figure, Quaternion before)>();
        // The members are taken from the waiting line because Spawn always copies the cube man
        // template, whatever the version. Removing entry 1 moves the next figure into its place,
        // so the second pass takes a different one.
        foreach (var (column, off) in new[] { (3, 1f), (4, -1f) })
        {
            var member = (CubeMan)level.listWaitingPlayerCubeMan[1];
            level.listWaitingPlayerCubeMan.Remove(member);
            level.ColumnOf(true, column).Add(member);
            var p = member.transform.position;
            // One unit off is well outside the 0.2 band, so both members move, in opposite
            // directions.
            member.transform.position = new Vector3(level.ColumnX(column), p.Y, world.barZ - 3f + off);
            members.Add((member, member.body.rotation));
        }
        level.ReplaceCubeManColomn();
        foreach (var (figure, before) in members) Assert.Equal(rolls, figure.body.rotation != before);
        // The direction checks need a real rotation, so versions that do not roll end here.
        if (!rolls) return;
        // each rolls the way it moves, as on the ground: toward −z about −x, toward +z about +x
        var towardMinusZ = members[0].figure.body.rotation * Quaternion.Inverse(members[0].before);
        var towardPlusZ = members[1].figure.body.rotation * Quaternion.Inverse(members[1].before);
        Assert.True(towardMinusZ.X * towardMinusZ.W < 0f, $"{towardMinusZ}");
        Assert.True(towardPlusZ.X * towardPlusZ.W > 0f, $"{towardPlusZ}");
    }
}
