/*
 * Drives a world by hand, one Step call per frame with a chosen length, and reads the order of the
 * engine's calls from the journal that Probe components write. The constructor resets the world
 * before each test, since World and Time are static and the tests do not put back what they change
 * there. A typical test builds its objects, steps once to get their first frame over, clears the
 * journal, then steps again and compares only the entries of that frame.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Tests.Core;

public class FrameOrderTests
{
    public FrameOrderTests() => World.Reset();

    [Fact]
    public void First_frame_step_runs_before_the_first_per_frame_step_and_steps_keep_their_order()
    {
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new Probe { journal = journal, label = "a" });
        // Both entries are there before any Step: adding a component to an active object wakes and
        // enables it inside AddComponent.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        journal.Clear();
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Theory]
    // frame length, fixed step, frames → fixed steps in all
    [InlineData(1f / 60f, 1f / 60f, 10, 10)]
    [InlineData(1f / 30f, 1f / 60f, 10, 20)]
    [InlineData(1f / 120f, 1f / 60f, 10, 5)]
    [InlineData(8f / 60f, 1f / 60f, 1, 8)] // as many as the cap
    [InlineData(1f, 1f / 60f, 1, 8)] // a long frame runs no more than the cap
    public void Fixed_steps_come_from_the_accumulator(float frame, float fixedStep, int frames, int expected)
    {
        Time.fixedDeltaTime = fixedStep;
        var journal = new List<string>();
        new GameObject("a").AddComponent(new Probe { journal = journal });
        // Frame time gathers until it covers a fixed step: at 1/120 s two frames pay for one step,
        // so 10 frames give 5, while at 1/30 s each frame pays for two and gives 20. A whole
        // second has 60 steps due, but 8 run.
        for (int i = 0; i < frames; i++) World.Current.Step(frame);
        Assert.Equal(expected, journal.Count(s => s.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void No_fixed_step_runs_while_time_is_stopped()
    {
        var journal = new List<string>();
        new GameObject("a").AddComponent(new Probe { journal = journal });
        Time.timeScale = 0f;
        for (int i = 0; i < 10; i++) World.Current.Step(1f / 60f);
        Assert.DoesNotContain(journal, s => s.EndsWith("FixedUpdate"));
        Assert.Equal(0f, Time.time);
        // Ten frames of 1/60 s come to about 0.167 s; the bound sits a little below that so float
        // rounding cannot fail it. The unscaled clock runs on although the time scale is zero.
        Assert.True(Time.unscaledTime > 0.16f);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        var victim = new GameObject("victim");
        victim.AddComponent(new Probe { journal = journal, label = "v" });
        var killer = new GameObject("killer");
        // The killer is created after the victim, so the victim's own Update has already run when
        // this destroys it; only its late step is still to come in this frame.
        killer.AddComponent(new Probe { journal = journal, label = "k", onUpdate = _ => GameObject.Destroy(victim) });
        World.Current.Step(1f / 60f);

        // the victim still got its late step in the frame it was destroyed in
        int late = journal.IndexOf("v.LateUpdate");
        int disable = journal.IndexOf("v.OnDisable");
        int destroy = journal.IndexOf("v.OnDestroy");
        // IndexOf gives -1 for an entry that is not there. Without the first test a missing
        // LateUpdate would pass as being earlier than OnDisable; a missing OnDisable or OnDestroy
        // already fails the comparisons.
        Assert.True(late >= 0 && late < disable && disable < destroy, string.Join(",", journal));
        Assert.False(victim.IsAlive);

        journal.Clear();
        World.Current.Step(1f / 60f);
        Assert.DoesNotContain(journal, s => s.StartsWith("v."));
    }

    [Fact]
    public void Objects_built_from_a_template_awaken_after_the_build_and_start_next_frame()
    {
        var journal = new List<string>();
        // While the template's function runs, AddComponent does not wake what it adds. The steps
        // wait until the function has returned, which is why "built" comes first in the journal
        // and the changed label shows in Awake.
        var template = new FuncTemplate("t", () =>
        {
            var root = new GameObject("root");
            var p = root.AddComponent(new Probe { journal = journal, label = "root" });
            // configuration written after AddComponent is visible to Awake
            p.label = "configured";
            var child = new GameObject("child", root.transform);
            child.AddComponent(new Probe { journal = journal, label = "child" });
            journal.Add("built");
            return root;
        });
        GameObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // Each object gets Awake and OnEnable together before the next object's turn, parent
        // before child. No Start is listed because the world is not stepped after the build.
        Assert.Equal(new[] { "built", "configured.Awake", "configured.OnEnable", "child.Awake", "child.OnEnable" }, journal);
    }

    [Fact]
    public void An_inactive_object_is_created_when_first_activated_and_deactivation_disables()
    {
        var journal = new List<string>();
        var go = new GameObject("a");
        go.SetActive(false);
        // A component added to an inactive object gets no step at all, not even Awake, and passing
        // frames do not change that; Awake is held back until the object is first activated.
        go.AddComponent(new Probe { journal = journal });
        Assert.Empty(journal);
        World.Current.Step(1f / 60f);
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        go.SetActive(false);
        Assert.Equal("p.OnDisable", journal[^1]);
    }

    [Fact]
    public void Objects_kept_across_scene_loads_survive_and_the_rest_are_destroyed()
    {
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        // Registering only stores the function that builds the scene. LoadScene asks for the load,
        // and the Step below carries it out: it destroys what was not marked to be kept, then
        // leaves "fromA" in the world.
        CubeTug.Engine.Scenes.SceneManager.Register("A", () => new GameObject("fromA"));
        CubeTug.Engine.Scenes.SceneManager.LoadScene("A");
        Assert.True(dropped.IsAlive); // loads happen at the end of the frame
        World.Current.Step(1f / 60f);
        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.NotNull(GameObject.Find("fromA"));
        Assert.Equal("A", CubeTug.Engine.Scenes.SceneManager.activeScene!.name);
    }

    [Fact]
    public void Component_lookups_agree_that_nothing_under_an_inactive_parent_is_active()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        child.AddComponent(new Probe());
        // Only the parent is switched off; nothing touches the child's own state. The lookups
        // start at the child, so they have to take its ancestors into account to find nothing.
        parent.SetActive(false);
        var found = new List<Probe>();
        child.GetComponentsInChildren(false, found);
        Assert.Empty(found);
        // The lookup without a flag leaves inactive objects out, as passing false does.
        Assert.Null(child.GetComponentInChildren<Probe>());
        child.GetComponentsInChildren(true, found);
        Assert.Single(found);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_a_behaviour_off_and_on_keeps_its_place_in_creation_order(bool byObject)
    {
        var journal = new List<string>();
        var a = new GameObject("a").AddComponent(new Probe { journal = journal, label = "a" });
        new GameObject("b").AddComponent(new Probe { journal = journal, label = "b" });
        World.Current.Step(1f / 60f);

        // Both ways of switching off must keep the place. If coming back put a behaviour at the
        // end of the lists, the entries of b would come before those of a below.
        if (byObject) { a.gameObject.SetActive(false); a.gameObject.SetActive(true); }
        else { a.enabled = false; a.enabled = true; }
        journal.Clear();
        World.Current.Step(1f / 60f);

        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void A_behaviour_created_during_update_starts_at_the_start_of_the_next_frame()
    {
        var journal = new List<string>();
        var maker = new GameObject("maker").AddComponent(new Probe { journal = journal, label = "maker" });
        maker.onUpdate = _ =>
        {
            // The frame count is already 1 during the first Step, so this makes the object in the
            // second one, and only once.
            if (Time.frameCount == 2) new GameObject("made").AddComponent(new Probe { journal = journal, label = "made" });
        };
        World.Current.Step(1f / 60f);
        journal.Clear();

        World.Current.Step(1f / 60f);
        // The new behaviour wakes at once, in the middle of the maker's Update, but gets neither
        // Update nor LateUpdate in this frame, as it has not started yet.
        Assert.Equal(new[] { "maker.FixedUpdate", "maker.Update", "made.Awake", "made.OnEnable", "maker.LateUpdate" }, journal);

        journal.Clear();
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "made.Start", "maker.FixedUpdate", "made.FixedUpdate", "maker.Update", "made.Update", "maker.LateUpdate", "made.LateUpdate" }, journal);
    }

    [Fact]
    public void A_frame_past_the_step_cap_drops_the_game_time_it_cannot_cover_and_the_next_frame_is_normal()
    {
        var journal = new List<string>();
        new GameObject("a").AddComponent(new Probe { journal = journal });
        World.Current.Step(0.25f); // 15 steps due, 8 run

        Assert.Equal(8, journal.Count(s => s.EndsWith("FixedUpdate")));
        Assert.Equal(8f / 60f, Time.time, 5);
        Assert.Equal(8f / 60f, Time.deltaTime, 5);
        // Game time stops where the fixed steps stopped, at 8/60 s, so the two clocks agree after
        // a capped frame.
        Assert.Equal(Time.fixedTime, Time.time, 5);
        Assert.Equal(0.25f, Time.unscaledTime, 5);

        journal.Clear();
        World.Current.Step(1f / 60f);
        // The 7 steps that did not run are dropped, not owed. Were they carried over, this frame
        // would have 8 due instead of 1, and game time would end at 16/60 s rather than 9/60 s.
        Assert.Equal(1, journal.Count(s => s.EndsWith("FixedUpdate")));
        Assert.Equal(9f / 60f, Time.time, 5);
    }
}
