/*
 * Checks what happens when a figure comes down: a cube man merges, joins a column or runs on, and
 * a bomb takes the front figure of the opposing lane. Most tests skip the flight: they place
 * figures by hand, set the lane index that the landing check reads and call the check directly.
 * The last test fires a real shot and follows it to the ground. Columns are listed from the front,
 * nearest the bar, to the back.
 */
using System.Numerics;
using CubeTug.Game.Match;
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.Match;

public sealed class AimingLandingTests
{
    /// <summary>
    /// Changes only the depth; the lane and the height stay as they were.
    /// </summary>
    static void LandAt(CubeMan cm, float z)
    {
        var p = cm.transform.position;
        cm.transform.position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>
    /// The member struck is a 4. Index 1 lands another 4, which merges into an 8; index 2 lands an
    /// 8, which takes the place just in front of the member.
    /// </summary>
    [Theory]
    [InlineData(1, "merge")]
    [InlineData(2, "insert")]
    public void A_cube_man_landing_on_a_column_member_merges_with_an_equal_one_or_goes_in_front_of_another(int landedIndex, string outcome)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        var front = rig.InColumn(true, 3, 3);
        var member = rig.InColumn(true, 3, 1);
        var landed = rig.CubeMan(true, landedIndex, member.transform.position);
        landed.colomnIndex = 3;
        LandAt(landed, member.transform.position.Z);

        level.CheckCubeManHitAnotherCubeManDuringShoot(landed, true);

        var column = level.listColomnPlayerCubeMan[3].listCubeManPusher;
        if (outcome == "merge")
        {
            Assert.Equal(CubeManState.Merging, landed.cubeManState);
            Assert.Equal(CubeManState.Merging, member.cubeManState);
            // The landed figure never enters the column: the member keeps its slot and takes the
            // doubled value, and the landed one is gone within the second.
            Assert.Equal(new[] { front, member }, column);
            rig.Seconds(1f);
            Assert.False(landed.IsAlive);
            Assert.Equal(8, member.cubeManValue);
        }
        else
        {
            Assert.Equal(new[] { front, landed, member }, column);
            Assert.Equal(CubeManState.Pushing, landed.cubeManState);
        }
    }

    [Theory]
    [InlineData(0.05f, true)]    // its front edge just inside the last member's footprint
    [InlineData(-0.05f, false)]  // just short of it: it lands free and runs on
    public void A_cube_man_landing_behind_the_last_member_joins_at_the_back_through_its_footprint(float overlap, bool joins)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        var last = rig.InColumn(true, 5, 2);
        var landed = rig.CubeMan(true, 0, last.transform.position);
        landed.colomnIndex = 5;
        // The player's figures face +z, so the back edge is the smaller Z. Taking the lower of two
        // opposite corners finds it whichever way round the corners lie.
        float back = MathF.Min(last.delimitationRightBack.position.Z, last.delimitationLeftForward.position.Z);
        float frontEdge = landed.delimitationLeftForward.position.Z - landed.transform.position.Z;
        // Puts the landed figure's front edge at back + overlap: 0.05 inside the last member's
        // footprint, or 0.05 short of it.
        LandAt(landed, back - frontEdge + overlap);

        level.CheckCubeManHitAnotherCubeManDuringShoot(landed, true);

        var column = level.listColomnPlayerCubeMan[5].listCubeManPusher;
        if (joins) Assert.Equal(new[] { last, landed }, column);
        else Assert.Equal(new[] { last }, column);
        Assert.Equal(joins ? CubeManState.Pushing : CubeManState.Waiting, landed.cubeManState);
    }

    [Fact]
    public void A_cube_man_landing_in_an_empty_lane_is_left_to_run()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        var landed = rig.CubeMan(false, 0, new Vector3(level.m_listPosXColomn[2], 0f, 10f));
        landed.colomnIndex = 2;
        // With nobody in the lane to strike, the check must leave both the column and the figure's
        // state alone.
        level.CheckCubeManHitAnotherCubeManDuringShoot(landed, false);
        Assert.Empty(level.listColomnEnemyCubeMan[2].listCubeManPusher);
        Assert.Equal(CubeManState.Waiting, landed.cubeManState);
    }

    /// <summary>
    /// In the merging case the front figure cannot be hit, and the bomb must not take the one
    /// behind it instead.
    /// </summary>
    [Theory]
    [InlineData("front", true)]
    [InlineData("empty", false)]
    [InlineData("merging", false)]
    public void A_bomb_takes_the_opposing_front_figure_of_its_lane_or_hits_nothing(string lane, bool hits)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        CubeMan? front = null;
        if (lane != "empty")
        {
            front = rig.InColumn(false, 4, 2);
            rig.InColumn(false, 4, 0);
            if (lane == "merging") front.cubeManState = CubeManState.Merging;
        }
        var bombe = rig.Bombe(true, new Vector3(level.m_listPosXColomn[4], 0f, level.m_limitEnemyBotRight.position.Z));
        bombe.colomnIndex = 4;
        int before = level.listColomnEnemyCubeMan[4].listCubeManPusher.Count;

        level.CheckBombePosAttack(bombe);

        var column = level.listColomnEnemyCubeMan[4].listCubeManPusher;
        // The victim leaves the column at once, while the figures themselves are given a second to
        // disappear.
        Assert.Equal(hits ? before - 1 : before, column.Count);
        rig.Seconds(1f);
        // A bomb that hits nothing is not used up by this check and stays alive.
        Assert.Equal(!hits, bombe.IsAlive);
        if (front is not null) Assert.Equal(!hits, front.IsAlive);
    }

    [Fact]
    public void A_player_shot_lands_in_the_nearest_column_with_a_haptic_and_the_preview_cleared()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        Assert.True(rig.RunUntil(() => level.canShotWithCanon));
        rig.Press();
        // Divided by the sensitivity, which the aim multiplies in again, so that the target ends
        // 0.3 world units to the right.
        rig.Drag(0.3f / level.gameConfig.controllerSensitivity, 0f);
        var figure = level.listWaitingPlayerCubeMan[0];
        rig.Release();
        // Counted after the release, so that only the haptic of the landing is measured.
        int hapticsBefore = Haptics.playedCount;
        Assert.True(rig.RunUntil(() => !level.listFlyingCubeMan.Contains(figure), 600));
        Assert.Equal(level.GetColomnIndex(new Vector3(0.3f, 0f, 0f)), figure.colomnIndex);
        Assert.Equal(hapticsBefore + 1, Haptics.playedCount);
        Assert.Equal(HapticType.MediumImpact, Haptics.Played[^1]);
        Assert.False(level.m_lineRenderer.enabled);
        Assert.False(level.m_TargetLineRenderer.gameObject.activeSelf);
        // The figure lands at the aimed X and gets this time to move onto the middle of its
        // column.
        rig.Seconds(0.3f);
        Assert.Equal(level.m_listPosXColomn[figure.colomnIndex], figure.transform.position.X, 3);
    }
}
