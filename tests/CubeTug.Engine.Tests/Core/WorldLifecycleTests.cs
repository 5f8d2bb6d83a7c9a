/*
 * Removes entries from the world's lists of roots, stepped behaviours and routines, and compares
 * what is left with an expected list built separately. Journals and logs are emptied just before
 * the step under test, so that they hold the output of that step alone. The constructor resets the
 * static World, since leftovers from another test would show up in the lists compared here.
 */
using System.Collections;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tests.Core;

/// <summary>The world's lists are left through kept places: what stays keeps its order, what leaves is gone at once.</summary>
public class WorldLifecycleTests
{
    public WorldLifecycleTests() => World.Reset();

    /// <summary>
    /// Never ends by itself and logs its name each time it is advanced, so a name missing after a
    /// step means that the engine stopped the routine. Starting it logs once as well, which is why
    /// the tests clear the log before they step.
    /// </summary>
    static IEnumerator Forever(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void Roots_keep_their_order_when_others_are_parented_or_destroyed()
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < 40; i++) objects.Add(new GameObject("r" + i));
        // The remainder of the index by 3 decides each object's fate: 1 goes under r0, 2 is
        // destroyed, 0 stays a root.
        for (int i = 1; i < 40; i += 3) objects[i].transform.SetParent(objects[0].transform);
        for (int i = 2; i < 40; i += 3) World.Current.DestroyImmediate(objects[i]);
        // An object that becomes a root again joins the end of the list and does not return to its
        // old place between r3 and r6.
        objects[4].transform.SetParent(null);

        var expected = new List<string>();
        for (int i = 0; i < 40; i++) if (i % 3 == 0) expected.Add("r" + i);
        expected.Add("r4");
        Assert.Equal(expected, World.Current.roots.Select(r => r.name).ToList());
        Assert.Equal("r3", GameObject.Find("r3")!.name);
        Assert.Null(GameObject.Find("r2"));
    }

    [Fact]
    public void Steps_keep_creation_order_through_many_destructions()
    {
        var journal = new List<string>();
        var probes = new List<Probe>();
        for (int i = 0; i < 100; i++) probes.Add(new GameObject("p" + i).AddComponent(new Probe { journal = journal, label = i.ToString() }));
        World.Current.Step(1f / 60f);
        // Three of every four probes go, leaving 0, 4, 8 and so on up to 96.
        for (int i = 0; i < 100; i++) if (i % 4 != 0) GameObject.Destroy(probes[i].gameObject);
        World.Current.Step(1f / 60f);
        // after the holes were closed up: the places kept must still be right
        World.Current.DestroyImmediate(probes[12].gameObject);
        // Unlike an object that is parented and freed again, a behaviour switched off and on keeps
        // its place: 8 is still expected between 4 and 16.
        probes[8].enabled = false;
        probes[8].enabled = true;

        journal.Clear();
        World.Current.Step(1f / 60f);

        var expected = new List<string>();
        for (int i = 0; i < 100; i += 4) if (i != 12) expected.Add(i + ".Update");
        Assert.Equal(expected, journal.Where(s => s.EndsWith(".Update")).ToList());
    }

    [Fact]
    public void Deactivating_or_destroying_an_object_stops_its_routines_and_no_others()
    {
        var log = new List<string>();
        var a = new GameObject("a").AddComponent(new Probe());
        var b = new GameObject("b").AddComponent(new Probe());
        var child = new GameObject("child", a.transform).AddComponent(new Probe());
        a.StartCoroutine(Forever(log, "a1"));
        a.StartCoroutine(Forever(log, "a2"));
        b.StartCoroutine(Forever(log, "b"));
        child.StartCoroutine(Forever(log, "child"));

        // Stops three routines at once: both of a's own and the one on its child.
        a.gameObject.SetActive(false);
        log.Clear();
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "b" }, log);

        var c = new GameObject("c").AddComponent(new Probe());
        c.StartCoroutine(Forever(log, "c"));
        // By now c has started its routine after the earlier removals, so taking b's out must not
        // hit c's by a place that is no longer right.
        World.Current.DestroyImmediate(b.gameObject);
        log.Clear();
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "c" }, log);
        Assert.Equal(1, World.Current.Routines.Count);
    }
}
