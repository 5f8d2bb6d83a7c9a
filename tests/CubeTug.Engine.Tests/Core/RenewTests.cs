/*
 * Checks the way back into play for a tree that has already run: SetActive(false), then
 * World.Renew, then World.ActivateAsBuilt. Tree builds a small parent and child whose probes write
 * to a journal, and the tests compare the frame after the return with that of a tree just built,
 * or of one merely switched off and on.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Physics;

namespace CubeTug.Engine.Tests.Core;

/// <summary>A renewed tree, activated as built, steps, starts and meets triggers as a tree just built does.</summary>
public class RenewTests
{
    public RenewTests() => World.Reset();

    // a root whose own behaviour is added after its child's, as templates often do
    static GameObject Tree(string name, List<string> journal)
    {
        var root = new GameObject(name);
        var child = new GameObject(name + "Child", root.transform);
        // The child's probe goes in first, so the order of adding (child, root) differs from the
        // order down the tree (root, child), and the expected lists can tell the two apart.
        child.AddComponent(new Probe { label = name + "Child", journal = journal });
        root.AddComponent(new Probe { label = name, journal = journal });
        return root;
    }

    /// <summary>
    /// The dot keeps similar names apart: without it "Update" would also match FixedUpdate and
    /// LateUpdate.
    /// </summary>
    static List<string> Steps(List<string> journal, string step) => journal.Where(j => j.EndsWith("." + step)).ToList();

    [Fact]
    public void A_renewed_tree_joins_the_end_of_the_lists_in_the_order_it_was_built_and_starts_again()
    {
        var journal = new List<string>();
        var a = Tree("a", journal);
        World.Current.Step(1f / 60f);
        a.SetActive(false);
        World.Current.Renew(a);
        // Built between the renewal and the activation of a, so b comes first in each list; a has
        // lost its earlier place and joins behind it.
        var b = Tree("b", journal);
        World.Current.ActivateAsBuilt(a);
        journal.Clear();

        World.Current.Step(1f / 60f);

        Assert.Equal(new[] { "bChild.Start", "b.Start", "aChild.Start", "a.Start" }, Steps(journal, "Start"));
        Assert.Equal(new[] { "bChild.Update", "b.Update", "aChild.Update", "a.Update" }, Steps(journal, "Update"));
        Assert.Equal(new[] { "bChild.FixedUpdate", "b.FixedUpdate", "aChild.FixedUpdate", "a.FixedUpdate" }, Steps(journal, "FixedUpdate"));
    }

    [Fact]
    public void Switched_off_and_on_without_renewal_a_tree_keeps_its_places_and_does_not_start_again()
    {
        var journal = new List<string>();
        var a = Tree("a", journal);
        World.Current.Step(1f / 60f);
        a.SetActive(false);
        Tree("b", journal);
        a.SetActive(true);
        journal.Clear();

        World.Current.Step(1f / 60f);

        // Only b starts: a did so in the first frame, and being switched off does not undo that.
        // It also still updates ahead of b, although it came back after b was built.
        Assert.Equal(new[] { "bChild.Start", "b.Start" }, Steps(journal, "Start"));
        Assert.Equal(new[] { "aChild.Update", "a.Update", "bChild.Update", "b.Update" }, Steps(journal, "Update"));
    }

    [Fact]
    public void A_renewed_collider_meets_what_it_touches_afresh_even_without_a_fixed_step_between()
    {
        var journal = new List<string>();
        var wall = new GameObject("wall") { tag = "Wall" };
        wall.AddComponent(new BoxCollider());
        var figure = new GameObject("figure") { tag = "Figure" };
        figure.AddComponent(new BoxCollider());
        figure.AddComponent(new Probe { label = "figure", journal = journal });
        World.Current.Step(1f / 60f);
        Assert.Contains("figure.Trigger:Wall", journal);

        // out and back in at the same place within one frame: no detection pass sees it gone
        figure.SetActive(false);
        World.Current.Renew(figure);
        World.Current.ActivateAsBuilt(figure);
        // Drops the entry of the first meeting, so that the last check can only be met by a new
        // one.
        journal.Clear();
        World.Current.Step(1f / 60f);

        Assert.Contains("figure.Trigger:Wall", journal);
    }

    [Fact]
    public void Only_a_tree_out_of_play_can_be_renewed()
    {
        var a = Tree("a", new List<string>());
        // The tree is still active here, and Renew refuses it with an exception; it has to be
        // switched off first.
        Assert.Throws<InvalidOperationException>(() => World.Current.Renew(a));
    }
}
