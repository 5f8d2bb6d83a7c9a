/*
 * Drives the player's aiming and firing through an AimingRig's press, drag and release, then reads
 * the aim point, preview line, marker, highlighted figure and firing flag from the rig's Level. A
 * test makes its own rig and starts the match before aiming; the one for RemovePosLineRenderer
 * needs no match and calls the level directly. The figure at the head of listWaitingPlayerCubeMan
 * decides the kind of aim, so LoadBombe puts a bomb there. The aim, m_targetPos, is
 * two-dimensional, and its Y holds a world Z.
 */
using System.Numerics;
using CubeTug.Engine.Timing;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class AimingTests
{
    /// <summary>
    /// Inserts a bomb at index 0, at the old head's position. The old head moves to index 1 instead
    /// of leaving, so taking index 0 out again brings back the cube man's aim. The line must hold
    /// at least one figure, since its first entry is read for the position.
    /// </summary>
    static void LoadBombe(AimingRig rig)
    {
        var line = rig.Level.listWaitingPlayerCubeMan;
        var bombe = rig.Bombe(true, line[0].transform.position);
        line.Insert(0, bombe);
    }

    [Theory]
    [InlineData(100f, 0f, "right", "middle")]
    [InlineData(-100f, 0f, "left", "middle")]
    [InlineData(0f, 100f, "keep", "front")]
    [InlineData(0f, -100f, "keep", "back")]
    public void A_cube_man_aim_is_clamped_to_the_player_area(float dx, float dy, string expectX, string expectZ)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        rig.Press();
        // Dividing by the sensitivity turns dx and dy into world units. A move of 100 overshoots
        // the area, so the aim must stop at the edge on that axis, while the other axis keeps its
        // starting value: x = 0, or the middle of the area in z.
        rig.Drag(dx / level.gameConfig.controllerSensitivity, dy / level.gameConfig.controllerSensitivity);
        float left = level.m_limitPlayerTopLeft.position.X, right = level.m_limitPlayerBotRight.position.X;
        float front = level.m_limitPlayerTopLeft.position.Z, back = level.m_limitPlayerBotRight.position.Z;
        float x = expectX == "right" ? right : expectX == "left" ? left : 0f;
        float z = expectZ == "front" ? front : expectZ == "back" ? back : (front + back) / 2f;
        Assert.Equal(x, level.m_targetPos.X, 3);
        Assert.Equal(z, level.m_targetPos.Y, 3);
        var marker = level.m_TargetLineRenderer.transform.position;
        Assert.True(level.m_TargetLineRenderer.gameObject.activeSelf);
        // Compared without rounding, so the marker must sit exactly on the limit, not merely near
        // it.
        Assert.Equal(new Vector2(x, z), new Vector2(marker.X, marker.Z));
    }

    [Fact]
    public void A_bomb_is_aimed_only_sideways_at_the_opponent_front_line_and_the_aim_x_is_kept_between_drags()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        LoadBombe(rig);
        rig.Press();
        // A drag of 1 must give x = 3, so that number rests on the sensitivity in the rig's
        // settings. The z parts, 2 and then -5, must have no effect on a bomb's aim.
        rig.Drag(1f, 2f);
        rig.Drag(0f, -5f);
        float enemyFront = level.m_limitEnemyBotRight.position.Z;
        Assert.Equal(3f, level.m_targetPos.X, 3);
        Assert.Equal(enemyFront, level.m_targetPos.Y, 3);
        // The cannon's wait is not over yet, so this release fires nothing and the bomb is still
        // at index 0 for the removal below.
        rig.Release();

        // next drag: x where it was, z back at the opponent's front line (bomb) or the area's middle (cube man)
        level.listWaitingPlayerCubeMan.RemoveAt(0);
        rig.Press();
        Assert.Equal(3f, level.m_targetPos.X, 3);
        float middle = (level.m_limitPlayerBotRight.position.Z + level.m_limitPlayerTopLeft.position.Z) / 2f;
        Assert.Equal(middle, level.m_targetPos.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_preview_arcs_over_fifty_points_and_a_bomb_line_ends_beyond_its_aim(bool bombe)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        if (bombe) LoadBombe(rig);
        rig.Press();
        rig.Drag(0.5f, 0.4f);
        var line = level.m_lineRenderer;
        Assert.True(line.enabled);
        Assert.Equal(50, line.positionCount);
        var o = line.transform.position;
        Assert.Equal(o, line.GetPosition(0));
        var curve = bombe ? level.gameConfig.animCurveLineRendererAttack : level.gameConfig.animCurveLineRenderer;
        float extra = bombe ? 1.5f : 0f;
        float endY = level.m_limitEnemyBotRight.position.Y;
        foreach (int k in new[] { 1, 25, 49 })
        {
            // Point k lies at t = k / 50, so the last one, k = 49, is at 0.98 of the way and the
            // line stops just short of its end point. For a bomb that end point is 1.5 further in
            // z than the aim. The height is a straight run from the line's origin to the opponent
            // limit's height, plus the curve's value at t.
            float t = k / 50f;
            var expected = new Vector3(
                o.X + (level.m_targetPos.X - o.X) * t,
                o.Y + (endY - o.Y) * t + curve.Evaluate(t),
                o.Z + (level.m_targetPos.Y + extra - o.Z) * t);
            Assert.True(Vector3.Distance(expected, line.GetPosition(k)) < 1e-3f, $"point {k}: {line.GetPosition(k)} vs {expected}");
        }
    }

    [Fact]
    public void The_preview_colour_tells_whether_a_shot_is_possible()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        var cantUse = level.gameConfig.shootPreviewColorCantUse;
        rig.Press();
        rig.Drag(0.1f, 0f);
        Assert.False(level.canShotWithCanon);
        Assert.Equal(cantUse, level.m_lineRenderer.material.GetColor("_Color0"));
        Assert.Equal(cantUse, level.m_TargetLineRenderer.startColor);
        // Set by hand to skip the wait. A drag follows each change of flag or head figure, so that
        // the preview is updated before its colour is read.
        level.canShotWithCanon = true;
        rig.Drag(0.1f, 0f);
        Assert.Equal(Level.CurrentTheme.playerCubeManColor, level.m_lineRenderer.material.GetColor("_Color0"));
        LoadBombe(rig);
        rig.Drag(0.1f, 0f);
        Assert.Equal(Level.CurrentTheme.enemyCubeManColor, level.m_lineRenderer.material.GetColor("_Color0"));
    }

    [Fact]
    public void The_cannon_may_fire_only_after_its_wait_and_each_release_clears_it()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        level.gameConfig.cooldownAfterCanonIsLoad = 2f;
        rig.Start();
        var loaded = level.listWaitingPlayerCubeMan[0];
        Assert.True(rig.RunUntil(() => loaded.isInCanon));
        float landed = Time.time;

        // One second is half the wait set above. A release now must leave the figure at the head
        // of the line, yet still hide the preview and the marker.
        rig.Seconds(1f);
        Assert.False(level.canShotWithCanon);
        rig.Press();
        rig.Drag(0.2f, 0f);
        rig.Release();
        Assert.Same(loaded, level.listWaitingPlayerCubeMan[0]);
        Assert.False(level.m_lineRenderer.enabled);
        Assert.False(level.m_TargetLineRenderer.gameObject.activeSelf);

        Assert.True(rig.RunUntil(() => level.canShotWithCanon));
        // The flag can be seen to change only between frames, so the upper bound allows one and a
        // half frames of 1/60 s: 2.025 s in all.
        Assert.InRange(Time.time - landed, 2f - 1e-3f, 2f + 1.5f / 60f);
        rig.Press();
        rig.Drag(0.2f, 0f);
        rig.Release();
        // This release does fire: the flag drops, and the figure passes from the waiting list to
        // the flying one, leaving nine behind.
        Assert.False(level.canShotWithCanon);
        Assert.NotSame(loaded, level.listWaitingPlayerCubeMan[0]);
        Assert.Contains(loaded, level.listFlyingCubeMan);
        Assert.Equal(9, level.listWaitingPlayerCubeMan.Count);
    }

    [Fact]
    public void A_one_second_flight_eats_two_preview_points_every_four_hundredths()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        rig.Press();
        rig.Drag(0f, 0.5f);
        // Picked up before the release, which takes the figure off the head of the line.
        var figure = level.listWaitingPlayerCubeMan[0];
        var target = new Vector3(level.m_targetPos.X, level.m_limitPlayerBotRight.position.Y, level.m_targetPos.Y);
        // Flight time is distance over speed, so a speed equal to this distance gives one second.
        // The path runs from the barrel's end to the aim, lowered by the figure's offsetYMember.
        float distance = Vector3.Distance(level.m_playerCanon.posCubeManBarrelExplo.position, target - Vector3.UnitY * figure.offsetYMember);
        level.gameConfig.canonEjectSpeed = distance;  // a flight of exactly 1 s
        level.canShotWithCanon = true;
        rig.Release();

        var line = level.m_lineRenderer;
        Assert.True(rig.RunUntil(() => line.positionCount < 50, 120));
        float t0 = Time.time - 0.04f;   // the first shortening is due one interval after the launch
        int count = line.positionCount, removals = 1;
        Assert.Equal(48, count);
        // At 60 frames a second 0.04 s is 2.4 frames, so some frames bring no change and are
        // skipped, and a shortening may show a little late. Times are measured from the launch,
        // not from the previous shortening, so a drift would add up and fail the range check.
        while (level.listFlyingCubeMan.Contains(figure))
        {
            rig.Frame();
            if (!level.listFlyingCubeMan.Contains(figure)) break;
            if (line.positionCount == count) continue;
            Assert.Equal(count - 2, line.positionCount);
            count = line.positionCount;
            removals++;
            Assert.InRange(Time.time - t0, 0.04f * removals - 1.5f / 60f, 0.04f * removals + 1.5f / 60f);
        }
        // Fifty points, two at a time, make 25 removals, and 25 x 0.04 s is the whole second. The
        // last one falls due as the figure lands, so 24 is accepted as well.
        Assert.InRange(removals, 24, 25);
    }

    [Fact]
    public void Removing_preview_points_drops_the_two_nearest_the_cannon()
    {
        using var rig = new AimingRig();
        var line = rig.Level.m_lineRenderer;
        line.positionCount = 5;
        for (int i = 0; i < 5; i++) line.SetPosition(i, new Vector3(i, 0f, 0f));
        // Points 0 and 1 go and the others move down, so old point 2 is now at index 0. Over the
        // three calls the count runs 5, 3, 1, 0: with a single point left it stops at zero instead
        // of going negative.
        rig.Level.RemovePosLineRenderer();
        Assert.Equal(3, line.positionCount);
        Assert.Equal(new Vector3(2f, 0f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(4f, 0f, 0f), line.GetPosition(2));
        rig.Level.RemovePosLineRenderer();
        rig.Level.RemovePosLineRenderer();
        Assert.Equal(0, line.positionCount);
    }
    [Fact]
    public void While_aiming_a_cube_man_the_player_s_column_member_under_the_aim_is_highlighted_and_the_highlight_follows_the_aim()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        var member = rig.InColumn(true, 3, 2);
        var other = rig.InColumn(true, 6, 3);
        var opponent = rig.InColumn(false, 3, 1);
        rig.Frames(30);
        float sensitivity = level.gameConfig.controllerSensitivity;
        float middle = (level.m_limitPlayerBotRight.position.Z + level.m_limitPlayerTopLeft.position.Z) / 2f;
        var at = member.transform.position;

        rig.Press();
        // Turns the gap between aim and member into a drag. The press has put the cube man's aim
        // at the middle of the area in z, so the z gap is measured from there.
        rig.Drag((at.X - level.m_targetPos.X) / sensitivity, (at.Z - middle) / sensitivity);
        Assert.True(member.isTargetByShot);
        Assert.False(other.isTargetByShot);
        Assert.False(opponent.isTargetByShot);   // only a bomb aims at the opponent's figures
        Assert.Same(member, level.m_targetPusherCubeMan);
        // The body's own material plus the highlight.
        Assert.Equal(2, member.m_meshRenderer.materials.Count);

        // Moving 2.5 units aside puts the highlight out, yet m_targetPusherCubeMan still names the
        // member. Whether a figure is lit is told by isTargetByShot, not by that field.
        rig.Drag(2.5f / sensitivity, 0f);
        Assert.False(member.isTargetByShot);
        Assert.Same(member, level.m_targetPusherCubeMan);
        rig.Drag(-2.5f / sensitivity, 0f);
        Assert.True(member.isTargetByShot);
        rig.Release();
        Assert.False(member.isTargetByShot);
    }

    [Fact]
    public void While_aiming_a_bomb_the_opponent_s_front_member_in_the_aim_s_lane_is_highlighted_and_the_one_behind_it_is_not()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        var front = rig.InColumn(false, 5, 1);
        var behind = rig.InColumn(false, 5, 2);
        var elsewhere = rig.InColumn(false, 1, 3);
        var mine = rig.InColumn(true, 5, 2);
        rig.Frames(30);
        LoadBombe(rig);
        float sensitivity = level.gameConfig.controllerSensitivity;

        rig.Press();
        // A sideways drag is enough, as a bomb's z stays on the opponent's front line. Two
        // opponents share this column, so the lane alone does not settle it: the one that joined
        // first, at the front, must be chosen.
        rig.Drag((front.transform.position.X - level.m_targetPos.X) / sensitivity, 0f);
        Assert.True(front.isTargetByShot);
        Assert.False(behind.isTargetByShot);
        Assert.False(elsewhere.isTargetByShot);
        Assert.False(mine.isTargetByShot);
        Assert.Same(front, level.m_targetPusherCubeMan);
        rig.Release();
        Assert.False(front.isTargetByShot);
    }
}
