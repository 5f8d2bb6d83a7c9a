using System.Collections;
using System.Numerics;
using CubeTug.Engine.Animation;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Tweens;
using CubeTug.Game.App;
using CubeTug.Game.Content;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

/// <summary>
/// A figure that has been through a match and back into the pool comes out as a new one: every
/// value of every object and component in its tree equals a figure just built from the template,
/// and it takes its places in the world's step and collider lists as a new one does.
/// </summary>
public sealed class FigurePoolTests : IDisposable
{
    readonly MatchWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    Level level => m_world.level;

    /// <summary>
    /// Names instead of templates, because theory data is read before the test instance, and with
    /// it the MatchWorld, exists. TemplateOf looks the template up inside the test.
    /// </summary>
    public static TheoryData<string> Templates => new() { "cube", "sphere", "bomb" };

    /// <summary>
    /// A name other than "cube" or "sphere" gives the bomb's template.
    /// </summary>
    static Template TemplateOf(string name) => name switch
    {
        "cube" => ApplicationManager.assets.cubeManTemplate,
        "sphere" => ApplicationManager.assets.sphereManTemplate,
        _ => ApplicationManager.assets.bombeManTemplate,
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_figure_back_from_play_is_taken_out_exactly_as_a_new_one(string kind)
    {
        var template = TemplateOf(kind);
        var at = new Vector3(level.ColumnX(2), 0.65f, -14f);
        var used = Character.Take(template, at, level.transform);
        used.InitCharacter(false, 3);
        Wear(used);
        used.LeavePlay();
        // a second frame lets the routine runner let go of the routines stopped as it left
        m_world.game.Run(2);
        Assert.False(used.isInPlay);

        var reused = Character.Take(template, at, level.transform);
        Assert.Same(used, reused);
        Assert.True(reused.isInPlay);
        var fresh = Character.Take(template, at, level.transform);
        Assert.NotSame(used, fresh);
        reused.InitCharacter(true, 2);
        fresh.InitCharacter(true, 2);

        // as taken (first frame still to come), then after that frame
        var differences = new List<string>();
        CompareTrees(fresh.transform, reused.transform, fresh.name, differences);
        m_world.game.Run(1);
        CompareTrees(fresh.transform, reused.transform, fresh.name, differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        AssertListedAtTheEnd(reused, fresh);
    }

    public static TheoryData<string> Effects => new() { "foam", "confetti", "sparkles" };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_back_from_play_is_taken_out_exactly_as_a_new_one(string kind)
    {
        var template = kind switch
        {
            "foam" => FxTemplates.Foam(),
            "confetti" => FxTemplates.Confetti(),
            _ => CubeTug.Game.Presentation.PresentationSetup.Sparkles(),
        };
        var pool = World.Current.Pool;
        var at = new Vector3(1f, -2f, 12f);
        var used = pool.Take(template, at, Quaternion.Identity, level.transform);
        // played out and returned, as their owners do
        var watch = used.GetComponent<CubeTug.Game.Presentation.ParticleAutoDestroy>();
        if (watch is not null) watch.onFinished = pool.Return;
        m_world.game.Run(400);
        if (watch is null) pool.Return(used);
        m_world.game.Run(2);
        Assert.True(ObjectPool.IsReturned(used));

        var reused = pool.Take(template, at, Quaternion.Identity, level.transform);
        Assert.Same(used, reused);
        var fresh = pool.Take(template, at, Quaternion.Identity, level.transform);
        var differences = new List<string>();
        CompareTrees(fresh.transform, reused.transform, fresh.name, differences);
        m_world.game.Run(1);
        CompareTrees(fresh.transform, reused.transform, fresh.name, differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    public static TheoryData<string> OutlivingRoutines => new() { "hop", "merge" };

    // the hops and merges run on the level, not on the figure: one still running when its figure left play
    // must not move, shrink or end the figure the pool has handed out again meanwhile
    [Theory]
    [MemberData(nameof(OutlivingRoutines))]
    public void A_routine_that_outlives_its_figure_s_turn_leaves_the_reused_figure_alone(string routine)
    {
        var template = ApplicationManager.assets.cubeManTemplate;
        var at = new Vector3(level.ColumnX(2), 0.65f, -14f);
        var figure = (CubeMan)Character.Take(template, at, level.transform);
        figure.InitCharacter(true, 2);
        var other = (CubeMan)Character.Take(template, at + new Vector3(0f, 0f, 3f), level.transform);
        other.InitCharacter(true, 2);
        m_world.game.Run(1);
        level.StartCoroutine(routine == "hop"
            ? figure.JumpingMovement(figure.transform.position + new Vector3(1.5f, 1f, 0f))
            : figure.AnimMergeCubeMan(other, sameTeam: true));
        m_world.game.Run(3);
        figure.LeavePlay();
        m_world.game.Run(2);

        var reused = Character.Take(template, at, level.transform);
        Assert.Same(figure, reused);
        reused.InitCharacter(true, 2);
        m_world.game.Run(1);
        var position = reused.transform.position;
        var scale = reused.transform.localScale;
        // past the end of the hop's crouch, flight and cooldown, and of the merge's flight
        m_world.game.Run(150);
        Assert.True(reused.isInPlay);
        Assert.Equal(position, reused.transform.position);
        Assert.Equal(scale, reused.transform.localScale);
    }

    [Fact]
    public void Figures_returned_past_the_parking_cap_are_destroyed()
    {
        var template = TemplateOf("cube");
        int parkedBefore = World.Current.Pool.ParkedCount(template);
        var figures = new List<Character>();
        for (int i = 0; i < ObjectPool.DefaultLimit + 2; i++)
            figures.Add(Character.Take(template, new Vector3(level.ColumnX(2), 0.65f, -14f), level.transform));
        foreach (var f in figures) f.LeavePlay();
        m_world.game.Run(1);
        Assert.Equal(2, figures.Count(f => !f.IsAlive));
        Assert.Equal(parkedBefore + ObjectPool.DefaultLimit, World.Current.Pool.ParkedCount(template));
    }

    [Fact]
    public void A_removed_level_is_not_kept_alive_by_the_figures_it_left_in_the_pool()
    {
        var removed = FiguresLeaveWithTheLevel();
        m_world.game.Run(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(World.Current.Pool.ParkedCount(TemplateOf("cube")) > 0);
        Assert.False(removed.IsAlive, "the removed level is still reachable");
    }

    // out of line, so no local of the caller keeps the level reachable
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference FiguresLeaveWithTheLevel()
    {
        var old = level;
        // more figures than the next level's lines take, so some stay parked
        for (int i = 0; i < 4; i++) Character.Take(TemplateOf("cube"), new Vector3(level.ColumnX(1), 0.65f, -14f), old.transform);
        // as in play: each figure has looked its level up
        old.gameObject.GetComponentsInChildren(true, s_figures);
        foreach (var f in s_figures) _ = f.level;
        s_figures.Clear();
        m_world.manager.LoadLevel(m_world.manager.currentLevelIndex + 1);
        return new WeakReference(old);
    }

    /// <summary>
    /// Filled and cleared within FiguresLeaveWithTheLevel; it must be empty by the time the garbage
    /// is collected.
    /// </summary>
    static readonly List<Character> s_figures = new();

    /// <summary>
    /// Taken just before the new one, the reused figure's behaviours close every step list and the
    /// collider list, in the order the new one's take in theirs, followed only by the new one's.
    /// </summary>
    static void AssertListedAtTheEnd(Character reused, Character fresh)
    {
        var world = World.Current;
        List<Behaviour> updates = new(), fixedSteps = new(), lateSteps = new();
        world.CollectStepOrder(updates, fixedSteps, lateSteps);
        AssertTail("updates", updates.ConvertAll(b => (object)b), reused, fresh);
        AssertTail("fixedUpdates", fixedSteps.ConvertAll(b => (object)b), reused, fresh);
        AssertTail("lateUpdates", lateSteps.ConvertAll(b => (object)b), reused, fresh);
        var colliders = new List<CubeTug.Engine.Physics.Collider>();
        world.Physics.CollectColliders(colliders);
        AssertTail("colliders", colliders.ConvertAll(c => (object)c), reused, fresh);
    }

    /// <summary>
    /// Takes the list from the first entry that belongs to either figure to its end, and wants the
    /// reused figure's parts there, then the new one's in the same order. If the new figure lists A
    /// then B, the tail must read reused A, reused B, new A, new B. A foreign entry in between
    /// appears as "other" and breaks the match. If neither figure is in the list, both sides are
    /// empty and the check passes.
    /// </summary>
    static void AssertTail(string list, List<object> entries, Character reused, Character fresh)
    {
        var reusedParts = PathsIn(reused);
        var freshParts = PathsIn(fresh);
        int first = entries.FindIndex(e => reusedParts.ContainsKey(e) || freshParts.ContainsKey(e));
        var tail = first < 0 ? new List<object>() : entries.GetRange(first, entries.Count - first);
        var seen = tail.ConvertAll(e => reusedParts.TryGetValue(e, out var p) ? "reused " + p : freshParts.TryGetValue(e, out p) ? "new " + p : "other " + e.GetType().Name);
        // The expected order comes from the new figure's own entries, so no list of components has
        // to be kept up to date here.
        var freshOrder = tail.FindAll(freshParts.ContainsKey).ConvertAll(e => freshParts[e]);
        var expected = freshOrder.ConvertAll(p => "reused " + p);
        expected.AddRange(freshOrder.ConvertAll(p => "new " + p));
        Assert.True(expected.SequenceEqual(seen), $"{list}: {string.Join(", ", seen)}");
    }

    // each component of the figure's tree by its path from the root
    static Dictionary<object, string> PathsIn(Character figure)
    {
        // Keys are compared by reference, so two components that call themselves equal still get
        // separate entries.
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        void Walk(Transform t, string path)
        {
            // A component at index 1 on the root's first child becomes "/0/Animator#1", for
            // example. Figures built from one template get the same path for matching parts, which
            // lets AssertTail pair them.
            for (int i = 0; i < t.gameObject.componentCount; i++) paths[t.gameObject.GetComponentAt(i)] = $"{path}/{t.gameObject.GetComponentAt(i).GetType().Name}#{i}";
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + i);
        }
        Walk(figure.transform, "");
        return paths;
    }

    // what a match does to a figure: a hop, the shot's tweens, limbs, a highlight, a push, a merge burst, the dance
    void Wear(Character figure)
    {
        // Twenty frames leave the figure in the middle of its hop. The two-second tweens below
        // also outlast the ten frames at the end, so LeavePlay has unfinished movement to stop.
        level.StartCoroutine(figure.JumpingMovement(figure.transform.position + new Vector3(1.5f, 1f, 0f)));
        m_world.game.Run(20);
        figure.transform.MoveX(4f, 2f);
        figure.m_cubeBody.LocalRotate(new Vector3(0f, 90f, 0f), 2f);
        figure.StartAndStopMemberEmergenceCorout(true);
        // From here on, fields are set straight to values a newly taken figure should not have;
        // one that is not reset then turns up in the comparison.
        figure.cubeManState = CubeManState.Running;
        figure.isAttacking = true;
        figure.isInCanon = true;
        figure.colomnIndex = 5;
        figure.m_canInteract = false;
        figure.startPosWithMember = new Vector3(9f, 9f, 9f);
        figure.m_detectionZoneWhenPush.gameObject.SetActive(true);
        if (figure is CubeMan cm)
        {
            cm.SetTargetCubeMan(true);
            cm.AnimRotationMergeCube();
            cm.cubeManValue = 512;
            // Only a sphere is put into a column here, which covers leaving play while a member of
            // one.
            if (cm is SphereMan s) s.SetCubeManToPusherSystem(false, 0);
        }
        figure.m_mergeParticle.Play();
        figure.StartPushAnim();
        figure.DanceAnim();
        figure.body.eulerAngles = new Vector3(0f, -180f, 0f);
        m_world.game.Run(10);
    }

    // the engine's view of what a reused tree shares with a new one, and the controllers' tables
    // through what they answer
    static void CompareTrees(Transform a, Transform b, string path, List<string> differences)
    {
        var fresh = ReuseSnapshot.Of(a.gameObject);
        var reused = ReuseSnapshot.Of(b.gameObject);
        for (int i = 0; i < System.Math.Max(fresh.Count, reused.Count); i++)
        {
            string fa = i < fresh.Count ? fresh[i] : "(none)", fb = i < reused.Count ? reused[i] : "(none)";
            if (fa != fb) { differences.Add($"new {fa}, reused {fb}"); break; }
        }
        CompareAnimators(a, b, path, differences);
    }

    static void CompareAnimators(Transform a, Transform b, string path, List<string> differences)
    {
        if (a.gameObject.GetComponent<Animator>() is { } aa && b.gameObject.GetComponent<Animator>() is { } ab)
        {
            foreach (var trigger in new[] { Character.ParamDance, Character.ParamDie, Character.ParamLost })
                Same(path + "/Animator trigger " + trigger, aa.IsTriggerSet(trigger), ab.IsTriggerSet(trigger), differences);
            Same(path + "/Animator " + Character.ParamPush, aa.GetBool(Character.ParamPush), ab.GetBool(Character.ParamPush), differences);
            Same(path + "/Animator " + Character.ParamDanceSpeed, aa.GetFloat(Character.ParamDanceSpeed), ab.GetFloat(Character.ParamDanceSpeed), differences);
        }
        if (a.childCount != b.childCount) return;
        for (int i = 0; i < a.childCount; i++) CompareAnimators(a.GetChild(i), b.GetChild(i), path + "/" + a.GetChild(i).name, differences);
    }

    static void Same(string path, object a, object b, List<string> differences)
    {
        // Equality is exact, with no tolerance for floats, so even a tiny remainder of a tween or
        // rotation is reported.
        if (!Equals(a, b)) differences.Add($"{path}: new {a}, reused {b}");
    }
}
