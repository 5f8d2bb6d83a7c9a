/*
 * Numbers the components of an object, or the children of a parent, in the order they are added,
 * then removes or moves some and compares what is left with an expected comma-separated list.
 * Labels and Names build that list by walking the indices from zero to the count, so a gap, a
 * duplicate or a wrong count shows up in the text.
 */
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tests.Core;

/// <summary>Components and children keep their order however many an object holds and whichever leaves.</summary>
public class ObjectStorageTests
{
    public ObjectStorageTests() => World.Reset();

    static string Labels(GameObject go)
    {
        var labels = new List<string>();
        // The cast holds because these tests add nothing but probes, and the object's Transform is
        // not counted among its components.
        for (int i = 0; i < go.componentCount; i++) labels.Add(((Probe)go.GetComponentAt(i)).label);
        return string.Join(",", labels);
    }

    static string Names(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.childCount; i++) names.Add(t.GetChild(i).name);
        return string.Join(",", names);
    }

    [Theory]
    [InlineData(1, new[] { 0 }, "")]
    [InlineData(2, new[] { 0 }, "1")]
    [InlineData(3, new[] { 0 }, "1,2")]
    [InlineData(3, new[] { 2 }, "0,1")]
    [InlineData(7, new[] { 1, 4 }, "0,2,3,5,6")]
    [InlineData(7, new[] { 0, 1, 6 }, "2,3,4,5")]
    public void Components_keep_the_order_they_were_added_in_when_some_are_destroyed(int count, int[] destroyed, string left)
    {
        var go = new GameObject("holder");
        var probes = new List<Probe>();
        for (int i = 0; i < count; i++) probes.Add(go.AddComponent(new Probe { label = i.ToString() }));
        // The numbers are places in the list as built, not in what remains: with 7 probes, 1 and 4
        // leave 0,2,3,5,6. The components go when the Step below ends its frame.
        foreach (int i in destroyed) GameObject.Destroy(probes[i]);
        World.Current.Step(1f / 60f);

        Assert.Equal(left, Labels(go));
        Assert.Equal(left, string.Join(",", go.components.Select(c => ((Probe)c).label)));
        // after removals, adding goes to the end
        go.AddComponent(new Probe { label = "new" });
        // When nothing is left, the new label stands alone, without a leading comma.
        Assert.Equal(left.Length == 0 ? "new" : left + ",new", Labels(go));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.GetComponentAt(go.componentCount));
    }

    [Theory]
    [InlineData("leave 0", "1,2,3,4,5,6,7,8")]
    [InlineData("leave 8", "0,1,2,3,4,5,6,7")]
    [InlineData("leave 4", "0,1,2,3,5,6,7,8")]
    [InlineData("first 6", "6,0,1,2,3,4,5,7,8")]
    [InlineData("last 2", "0,1,3,4,5,6,7,8,2")]
    [InlineData("first 0", "0,1,2,3,4,5,6,7,8")]
    [InlineData("last 8", "0,1,2,3,4,5,6,7,8")]
    public void Children_keep_sibling_order_through_growth_and_moves(string move, string order)
    {
        var parent = new GameObject("parent").transform;
        var children = new List<Transform>();
        for (int i = 0; i < 9; i++) children.Add(new GameObject(i.ToString(), parent).transform);
        var parts = move.Split(' ');
        var child = children[int.Parse(parts[1])];
        // Moves among siblings take effect at once, so no Step is needed before the order is read.
        if (parts[0] == "leave") child.SetParent(null);
        else if (parts[0] == "first") child.SetAsFirstSibling();
        else child.SetAsLastSibling();

        Assert.Equal(order, Names(parent));
        var names = order.Split(',');
        // The index a child reports must match its place after the move. With "first 6", child 6
        // reports 0, children 0 to 5 each report one more than before, and 7 and 8 are unchanged.
        for (int i = 0; i < names.Length; i++) Assert.Equal(i, parent.Find(names[i])!.GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(parent.childCount));
    }
}
