/*
 * Tests how the computer opponent sweeps its aim, picks a target and times its shots. Each test
 * builds an AimingRig, sets the mode and cooldowns it needs on the level, starts the match, and
 * then either runs frames or calls the targeting methods directly. Load puts a known figure at the
 * head of the opponent's line, because the choice of target depends on the figure about to be
 * shot. Target positions are Vector2 values whose Y holds the world Z. Random choices are checked
 * by repeating them and looking at the range, the set or the number of hits.
 */
using System.Numerics;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class AiTests
{
    /// <summary>Puts a figure of the given kind at the head of the opponent's line.</summary>
    static Character Load(AimingRig rig, bool bombe, int powerIndex = 1)
    {
        // The new figure takes the position of the current head, so the line must not be empty.
        // The callers use it after the match has started.
        var line = rig.Level.listWaitingEnemyCubeMan;
        var at = line[0].transform.position;
        Character figure = bombe ? rig.Bombe(false, at) : rig.CubeMan(false, powerIndex, at);
        line.Insert(0, figure);
        return figure;
    }

    [Theory]
    [InlineData(IaMode.ModeCenterRandom)]
    [InlineData(IaMode.ModeAimCenter)]
    [InlineData(IaMode.ModeRandom)]
    [InlineData(IaMode.ModeAim)]
    [InlineData(IaMode.ModeRandomAndAim, true)]
    [InlineData(IaMode.ModeRandomAndAim, false)]
    public void The_sweep_turns_at_its_ends_passing_each_by_at_most_a_step_columns_two_and_five_for_the_centre_modes_else_the_opponent_area_s_edges(IaMode mode, bool randomMode = true)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        level.m_iaMode = mode;
        level.randomMode = randomMode;
        rig.Start();
        // A shot would put the aim back to the centre and spoil the sweep, so the countdown is
        // pushed far beyond the ten seconds that are watched.
        level.m_delayCooldownEnemyShoot = 1000f;
        bool centre = mode is IaMode.ModeCenterRandom or IaMode.ModeAimCenter;
        float left = centre ? level.m_listPosXColomn[2] : level.m_limitEnemyTopLeft.position.X;
        float right = centre ? level.m_listPosXColomn[5] : level.m_limitEnemyBotRight.position.X;
        // The distance swept in one frame at sixty frames a second, and so the furthest the aim
        // can overshoot an end.
        float step = level.gameConfig.SpeedCanonRotationIA / 60f;
        float min = float.MaxValue, max = float.MinValue;
        int turns = 0;
        bool dir = level.m_isRightChoiceIA;
        for (int i = 0; i < 600; i++)
        {
            rig.Frame();
            float x = level.m_randomPosShoot.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            if (level.m_isRightChoiceIA != dir)
            {
                dir = level.m_isRightChoiceIA;
                turns++;
                // The direction has just flipped, so an aim now heading right must be standing on
                // the left end, and the other way round.
                Assert.Equal(dir ? left : right, x, 4);   // put back on the end it passed
            }
        }
        Assert.True(turns >= 4);
        // Two-sided on purpose: the sweep must reach the end, to within a thousandth, and may pass
        // it by one step at most.
        Assert.InRange(min, left - step - 1e-3f, left + 1e-3f);
        Assert.InRange(max, right - 1e-3f, right + step + 1e-3f);
        Assert.Equal(left, level.m_limitPosXLeft);
        Assert.Equal(right, level.m_limitPosXRight);
    }

    [Fact]
    public void An_equal_figure_is_the_target_and_otherwise_a_double_is()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        Load(rig, bombe: false, powerIndex: 1);   // a 4
        var eight = rig.InColumn(false, 1, 2);
        var otherEight = rig.InColumn(false, 6, 2);
        var seen = new HashSet<Vector2>();
        // With two equally good doubles the pick varies, so forty draws are collected to see both
        // turn up and nothing else.
        for (int i = 0; i < 40; i++) seen.Add(level.ChoosePositionShoot(false, false));
        var p1 = new Vector2(eight.transform.position.X, eight.transform.position.Z);
        var p2 = new Vector2(otherEight.transform.position.X, otherEight.transform.position.Z);
        Assert.Equal(new HashSet<Vector2> { p1, p2 }, seen);

        // A 4 now stands in the opponent's columns beside the two 8s. It matches the loaded 4, so
        // it wins over both doubles.
        var four = rig.InColumn(false, 4, 1);
        var target = level.ChoosePositionShoot(false, false);
        Assert.Equal(new Vector2(four.transform.position.X, four.transform.position.Z), target);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_candidate_the_target_is_anywhere_in_the_opponent_area(bool centre)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        // The columns hold no figures, so nothing can match the loaded one and the choice falls
        // back to a random point.
        Load(rig, bombe: false, powerIndex: 0);
        float left = centre ? level.m_listPosXColomn[2] : level.m_limitEnemyTopLeft.position.X;
        float right = centre ? level.m_listPosXColomn[5] : level.m_limitEnemyBotRight.position.X;
        float near = level.m_limitEnemyBotRight.position.Z, far = level.m_limitEnemyTopLeft.position.Z;
        for (int i = 0; i < 50; i++)
        {
            var p = level.ChoosePositionShoot(centre, false);
            Assert.InRange(p.X, left, right);
            Assert.InRange(p.Y, near, far);
        }
    }

    [Theory]
    [InlineData(0, 200, 200)]
    [InlineData(3, 30, 70)]
    public void A_bomb_goes_for_the_strongest_front_figure_one_time_in_luck_plus_one(int luck, int minHits, int maxHits)
    {
        // A fixed seed makes the draws the same on every run, so the hit count can't wander out of
        // its range.
        using var rig = new AimingRig(seed: 11);
        var level = rig.Level;
        rig.Start();
        Load(rig, bombe: true);
        rig.InColumn(true, 1, 1);
        var strongest = rig.InColumn(true, 3, 4);
        rig.InColumn(true, 6, 2);
        rig.InColumn(true, 7, 4);   // a tie: the leftmost column is kept
        // The chance is one in luck + 1: at 0 all 200 shots hit, and at 3 about 200 / 4 = 50 do,
        // well inside 30 to 70.
        level.m_BombeHitHighestLuck = luck;
        var best = new Vector2(strongest.transform.position.X, strongest.transform.position.Z);
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            // Each round is made to look like a finished wait with the countdown run out, so that
            // IaShootAim picks a new target every time.
            level.m_waitRotateCanon = false;
            level.m_waitTweening = false;
            level.m_delayCooldownEnemyShoot = -1f;
            level.IaShootAim(false, false);
            Assert.True(level.m_waitTweening);
            if (level.m_glideTarget == best) hits++;
            else Assert.Equal(level.m_limitPlayerTopLeft.position.Z, level.m_glideTarget.Y);
            // Ends the glide that was just started, so that it can't run on into the next round.
            Tween.KillTweensOf(level);
        }
        Assert.InRange(hits, minHits, maxHits);
    }

    [Fact]
    public void A_bomb_with_no_player_figure_lands_on_the_player_front_line_at_a_random_x()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        rig.Start();
        Load(rig, bombe: true);
        float left = level.m_limitEnemyTopLeft.position.X, right = level.m_limitEnemyBotRight.position.X;
        var xs = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            // The second argument alternates, which shows that with no player figure both settings
            // give the same kind of target.
            var p = level.ChoosePositionShoot(false, i % 2 == 0);
            Assert.Equal(level.m_limitPlayerTopLeft.position.Z, p.Y);
            Assert.InRange(p.X, left, right);
            xs.Add(p.X);
        }
        // More than ten different values out of twenty rule out a fixed landing point.
        Assert.True(xs.Count > 10);
    }

    [Theory]
    [InlineData(IaMode.ModeRandom, 0f)]
    [InlineData(IaMode.ModeAim, 0.2f)]
    public void The_opponent_fires_after_its_countdown_and_then_after_landing_half_a_second_and_the_next_countdown(IaMode mode, float glide)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        level.m_iaMode = mode;
        // Equal limits leave nothing to chance: every countdown lasts exactly two seconds.
        level.m_enemySpawnCooldownMin = level.m_enemySpawnCooldownMax = 2f;
        float start = Time.time + 1f / 60f;
        rig.Start();
        var first = level.listWaitingEnemyCubeMan[0];
        Assert.True(rig.RunUntil(() => level.listFlyingCubeMan.Contains(first), 600));
        // The first shot comes one second later than the two-second countdown alone would give,
        // and an aimed one adds its 0.2 second glide. The tolerance is a frame and a half either
        // way.
        Assert.InRange(Time.time - start, 3f + glide - 1.5f / 60f, 3f + glide + 1.5f / 60f);
        Assert.True(level.m_waitRotateCanon);

        Assert.True(rig.RunUntil(() => !level.listFlyingCubeMan.Contains(first), 600));
        float landed = Time.time;
        var second = level.listWaitingEnemyCubeMan[0];
        Assert.True(rig.RunUntil(() => level.listFlyingCubeMan.Contains(second), 600));
        // Counted from the landing: 0.5 + 2 seconds, plus the glide when the mode aims.
        Assert.InRange(Time.time - landed, 2.5f + glide - 1.5f / 60f, 2.5f + glide + 2.5f / 60f);
    }

    [Fact]
    public void Random_and_aim_alternates_starting_with_an_aimed_shot()
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        level.m_iaMode = IaMode.ModeRandomAndAim;
        level.m_enemySpawnCooldownMin = level.m_enemySpawnCooldownMax = 0.5f;
        rig.Start();
        var glided = new List<bool>();
        bool glidedThisShot = false;
        int shots = 0;
        var head = level.listWaitingEnemyCubeMan[0];
        for (int i = 0; i < 60 * 30 && shots < 4; i++)
        {
            rig.Frame();
            // Gathered over all the frames since the last shot, because the glide is over by the
            // time the shot is noticed.
            glidedThisShot |= level.m_waitTweening;
            // A new figure at the head of the line means that the previous one has been fired.
            if (level.listWaitingEnemyCubeMan[0] != head)
            {
                head = level.listWaitingEnemyCubeMan[0];
                glided.Add(glidedThisShot);
                // The flag is read just after a shot and already stands for the next one: false
                // after the aimed first shot, true after the random second. So true comes before
                // an aimed shot, whatever the name suggests.
                Assert.Equal(shots % 2 == 1, level.randomMode);
                glidedThisShot = false;
                shots++;
            }
        }
        Assert.Equal(new[] { true, false, true, false }, glided);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_random_shooter_fires_a_cube_man_into_its_own_area_and_a_bomb_at_the_player_s_front_line_then_aims_from_the_centre_again(bool bombe)
    {
        using var rig = new AimingRig();
        var level = rig.Level;
        level.m_iaMode = IaMode.ModeRandom;
        rig.Start();
        var loaded = Load(rig, bombe);
        // Waits until the sweep is well off centre, otherwise the return to zero below would prove
        // nothing.
        Assert.True(rig.RunUntil(() => level.m_randomPosShoot.X > 2f, 600));
        level.m_delayCooldownEnemyShoot = 0f;
        rig.Frame();
        Assert.Contains(loaded, level.listFlyingCubeMan);
        Assert.Equal(Vector2.Zero, level.m_randomPosShoot);
        rig.Frames(10);
        // The aim also stays at the centre for the ten frames after the shot, so the sweep has not
        // resumed yet.
        Assert.Equal(Vector2.Zero, level.m_randomPosShoot);

        Assert.True(rig.RunUntil(() => !level.listFlyingCubeMan.Contains(loaded), 600));
        // Read after the figure has left the flying list, so this is where it landed.
        float z = loaded.transform.position.Z;
        if (bombe) Assert.Equal(level.m_limitPlayerTopLeft.position.Z, z, 1);
        else Assert.InRange(z, level.m_limitEnemyBotRight.position.Z - 0.01f, level.m_limitEnemyTopLeft.position.Z + 0.01f);
    }
}
