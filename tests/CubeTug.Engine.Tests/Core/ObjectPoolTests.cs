/*
 * Checks the object pool against a small tree built by one shared template, with a counting
 * component that records its own lifecycle calls. The tests take trees, step the world, change or
 * return them, then compare identity, state, call order and parked counts with what a newly built
 * tree would give. The template and the journal are static and outlive the world's reset, so a
 * test that reads the journal clears it first.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Tests.Core;

/// <summary>The world's pool: a taken tree is a new one in all the contract shows, and a misuse of it is an error.</summary>
public class ObjectPoolTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory row, so trees parked by one
    /// case are not there for the next.
    /// </summary>
    public ObjectPoolTests() => World.Reset();

    /// <summary>Counts in play; resets itself when prepared, stops when freed.</summary>
    sealed class Counter : Behaviour, IReusable
    {
        public int count;
        /// <summary>
        /// Not cleared by PrepareForUse, so it adds up over a tree's uses and would show a tree
        /// freed twice.
        /// </summary>
        public int freed;
        public List<string> journal = new();
        public string label = "c";
        protected internal override void Start() => journal.Add(label + ".Start");
        public Action? onUpdate;
        protected internal override void Update() { count++; journal.Add(label + ".Update"); onUpdate?.Invoke(); }
        public void FreeAfterUse() => freed++;
        public void PrepareForUse() => count = 0;
    }

    static readonly List<string> s_journal = new();

    /// <summary>
    /// Child order matters: Wear reaches Arm as child 0 and Hidden as child 1. Hidden is built
    /// inactive so that a restore has to switch it off again, not merely switch everything on.
    /// </summary>
    static readonly Template s_template = new FuncTemplate("Thing", static () =>
    {
        var root = new GameObject("Thing");
        var arm = new GameObject("Arm", root.transform);
        arm.transform.localPosition = new Vector3(1f, 2f, 3f);
        arm.AddComponent(new Counter { journal = s_journal, label = "arm" });
        var hidden = new GameObject("Hidden", root.transform);
        hidden.SetActive(false);
        return root;
    });

    /// <summary>
    /// Flattens a tree to text, depth first in child order, so two trees compare as strings. Of the
    /// root only the scale is included; its position is asserted separately.
    /// </summary>
    static string Describe(GameObject root)
    {
        var parts = new List<string> { $"root scale {root.transform.localScale}" };
        void Walk(Transform t)
        {
            var go = t.gameObject;
            parts.Add($"{go.name} {t.localPosition} {t.localRotation} {t.localScale} {go.activeSelf}");
            // freed is left out because it rightly differs: 1 on the reused tree, 0 on a new one.
            foreach (var c in go.components)
                if (c is Counter k) parts.Add($"  counter {k.enabled} {k.count}");
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        var r = root.transform;
        for (int i = 0; i < r.childCount; i++) Walk(r.GetChild(i));
        return string.Join("\n", parts);
    }

    /// <summary>
    /// Changes values that Describe reads, one of each kind, and leaves a five-second rotation
    /// running, so a value the pool fails to restore makes the descriptions differ.
    /// </summary>
    static void Wear(GameObject thing)
    {
        var arm = thing.transform.GetChild(0);
        arm.localPosition = new Vector3(7f, 7f, 7f);
        arm.LocalRotate(new Vector3(0f, 90f, 0f), 5f);
        arm.gameObject.GetComponent<Counter>()!.enabled = false;
        thing.transform.GetChild(1).gameObject.SetActive(true);
        thing.transform.localScale = new Vector3(2f, 2f, 2f);
    }

    [Fact]
    public void A_taken_tree_is_put_back_as_built_prepares_itself_and_steps_and_starts_where_a_new_one_would()
    {
        var pool = World.Current.Pool;
        var used = pool.Take(s_template, new Vector3(4f, 0f, 0f), Quaternion.Identity, null);
        World.Current.Step(1f / 60f);
        World.Current.Step(1f / 60f);
        Wear(used);
        // Taken while the first tree is still out, so it is a second tree, and one that has not
        // started yet.
        var older = pool.Take(s_template, Vector3.Zero, Quaternion.Identity, null);
        pool.Return(used);
        Assert.Equal(1, used.GetComponentInChildren<Counter>(true)!.freed);
        s_journal.Clear();
        var reused = pool.Take(s_template, new Vector3(0f, 0f, 9f), Quaternion.Identity, null);
        var fresh = GameObject.Instantiate(s_template, new Vector3(0f, 0f, 9f), Quaternion.Identity);
        Assert.Same(used, reused);
        Assert.False(ObjectPool.IsReturned(reused));
        Assert.Equal(Describe(fresh), Describe(reused));
        Assert.Equal(fresh.transform.position, reused.transform.position);

        // All three counters carry the label "arm" and write to the same list; distinct labels
        // make their order readable.
        older.GetComponentInChildren<Counter>()!.label = "older";
        reused.GetComponentInChildren<Counter>()!.label = "reused";
        fresh.GetComponentInChildren<Counter>()!.label = "fresh";
        World.Current.Step(1f / 60f);
        // the older one was built first; the reused one takes its places after it, then the new one
        Assert.Equal(new[] { "older.Start", "reused.Start", "fresh.Start", "older.Update", "reused.Update", "fresh.Update" }, s_journal);
        // The reused counter had reached 2 in its first use; 1 here shows that it restarted from
        // 0.
        var counters = new[] { older, reused, fresh }.Select(g => g.GetComponentInChildren<Counter>()!.count);
        Assert.Equal(new[] { 1, 1, 1 }, counters);
    }

    [Fact]
    public void A_tree_sent_back_at_the_end_of_the_frame_plays_out_its_frame_and_a_second_send_does_nothing()
    {
        var pool = World.Current.Pool;
        var used = pool.Take(s_template, null);
        World.Current.Step(1f / 60f);
        var counter = used.GetComponentInChildren<Counter>()!;
        bool inPlayAfter = false;
        // Runs inside the tree's own Update, so the flag captures its state after both requests
        // but before the frame ends.
        counter.onUpdate = () =>
        {
            pool.ReturnAtEndOfFrame(used);
            pool.ReturnAtEndOfFrame(used);
            inPlayAfter = used.activeSelf && !ObjectPool.IsReturned(used);
        };
        World.Current.Step(1f / 60f);
        Assert.True(inPlayAfter);
        Assert.True(ObjectPool.IsReturned(used));
        Assert.Equal(1, counter.freed);
        Assert.Equal(1, pool.ParkedCount(s_template));
    }

    [Fact]
    public void Tweens_on_a_returned_tree_end_with_its_use()
    {
        var pool = World.Current.Pool;
        var used = pool.Take(s_template, null);
        var arm = used.transform.GetChild(0);
        // No step follows, so the tween cannot end by running its five seconds; only the return
        // can end it.
        var tween = arm.LocalRotate(new Vector3(0f, 90f, 0f), 5f);
        pool.Return(used);
        Assert.False(tween.IsActive);
    }

    public static TheoryData<string> Misuses => new() { "returned twice", "switched on", "not from a pool" };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_misused_tree_is_an_error(string misuse)
    {
        var pool = World.Current.Pool;
        var used = pool.Take(s_template, null);
        pool.Return(used);
        // The calls are wrapped in delegates so that the exception is raised inside Assert.Throws.
        // The last arm catches any other name, so a new misuse needs its own arm.
        Action act = misuse switch
        {
            "returned twice" => () => pool.Return(used),
            "switched on" => () => used.SetActive(true),
            _ => () => pool.Return(new GameObject("Stray")),
        };
        Assert.Throws<InvalidOperationException>(act);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void Trees_returned_past_the_limit_are_destroyed(int limit, int parked)
    {
        var pool = World.Current.Pool;
        pool.Keep(s_template, limit);
        var taken = new List<GameObject>();
        // All four are taken before any goes back, otherwise one tree could be handed out
        // repeatedly. With limit 2, two stay parked and two are destroyed; with 0, none stays.
        for (int i = 0; i < 4; i++) taken.Add(pool.Take(s_template, null));
        foreach (var go in taken) pool.Return(go);
        // The counts are read after a step, so destruction need not happen within Return itself.
        World.Current.Step(1f / 60f);
        Assert.Equal(parked, pool.ParkedCount(s_template));
        Assert.Equal(parked, taken.Count(g => g.IsAlive));
        var again = pool.Take(s_template, null);
        // With trees parked, the next take must give one of the four; with none, a newly built
        // one.
        Assert.Equal(parked > 0, taken.Contains(again));
    }
}
