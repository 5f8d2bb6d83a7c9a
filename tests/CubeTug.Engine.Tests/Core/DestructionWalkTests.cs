using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tests.Core;

/// <summary>
/// Destroying a tree: every disabling step before any destruction step, each walk down the tree in
/// child order, and a step that changes the tree while it is being destroyed changes what the rest
/// of that walk reaches, exactly as if each walk read the tree afresh at each object.
/// </summary>
public class DestructionWalkTests
{
    public DestructionWalkTests() => World.Reset();

    // root ─ a ─ a1
    //      │   └ a2
    //      ├ b ─ b1
    //      └ c
    [Theory]
    [InlineData("none", "", "root a a1 a2 b b1 c | root a a1 a2 b b1 c", "")]
    [InlineData("b inactive", "", "root a a1 a2 c | root a a1 a2 b b1 c", "")]
    [InlineData("a.OnDestroy", "c under a1", "root a a1 a2 b b1 c | root a a1 c a2 b b1", "")]
    [InlineData("a1.OnDestroy", "destroy b", "root a a1 a2 b b1 c | root a a1 b b1 a2 c", "")]
    [InlineData("a2.OnDestroy", "b1 under a", "root a a1 a2 b b1 c | root a a1 a2 b1 b c", "")]
    [InlineData("b.OnDestroy", "a1 under b1", "root a a1 a2 b b1 c | root a a1 a2 b b1 c", "")]
    [InlineData("root.OnDestroy", "c first", "root a a1 a2 b b1 c | root c a a1 a2 b b1", "")]
    [InlineData("a.OnDestroy", "new under b", "root a a1 a2 b b1 c | root a a1 a2 b b1 n c", "")]
    // the walk has passed a1: what is made under it stays (with a destroyed parent), as it always has
    [InlineData("a2.OnDestroy", "new under a1", "root a a1 a2 b b1 c | root a a1 a2 b b1 c", "n")]
    [InlineData("a.OnDisable", "c first", "root a a1 a2 b b1 | root c a a1 a2 b b1", "")]
    [InlineData("a1.OnDisable", "destroy b", "root a a1 b b1 a2 c | b b1 root a a1 a2 c", "")]
    public void Each_walk_reaches_the_tree_as_it_is_when_it_gets_there(string when, string change, string expected, string alive)
    {
        var journal = new List<string>();
        var objects = new Dictionary<string, GameObject>();
        GameObject Make(string name, string? parent)
        {
            var go = new GameObject(name, parent is null ? null : objects[parent].transform);
            go.AddComponent(new Probe { journal = journal, label = name });
            objects[name] = go;
            return go;
        }
        var root = Make("root", null);
        Make("a", "root"); Make("a1", "a"); Make("a2", "a");
        Make("b", "root"); Make("b1", "b");
        Make("c", "root");
        if (when == "b inactive") objects["b"].SetActive(false);

        void Change()
        {
            switch (change)
            {
                case "c under a1": objects["c"].transform.SetParent(objects["a1"].transform); break;
                case "destroy b": World.Current.DestroyImmediate(objects["b"]); break;
                case "b1 under a": objects["b1"].transform.SetParent(objects["a"].transform); break;
                case "a1 under b1": objects["a1"].transform.SetParent(objects["b1"].transform); break;
                case "c first": objects["c"].transform.SetAsFirstSibling(); break;
                case "new under b": Make("n", "b"); break;
                case "new under a1": Make("n", "a1"); break;
            }
        }
        var parts = when.Split('.');
        if (parts.Length == 2)
        {
            var probe = objects[parts[0]].GetComponent<Probe>()!;
            if (parts[1] == "OnDestroy") probe.onDestroy = _ => Change();
            else probe.onDisable = _ => Change();
        }

        journal.Clear();
        World.Current.DestroyImmediate(root);

        string Steps(string step) => string.Join(" ", journal.Where(s => s.EndsWith("." + step)).Select(s => s[..s.IndexOf('.')]));
        Assert.Equal(expected, Steps("OnDisable") + " | " + Steps("OnDestroy"));
        var left = objects.Where(o => o.Value.IsAlive).Select(o => o.Key).ToList();
        Assert.Equal(alive, string.Join(" ", left));
        Assert.Equal(left.Count, World.Current.ObjectCount);
    }
}
