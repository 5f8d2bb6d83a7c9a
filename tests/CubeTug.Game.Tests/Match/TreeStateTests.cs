/*
 * Checks that captured trees can share one record of values, and that a tree which differs keeps
 * its own and can be restored from it. Each test builds trees through Tree and captures the first.
 * It then hands that capture's values to a second Capture as the candidate for sharing. Same or
 * NotSame on the two values objects tells whether sharing took place.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

public sealed class TreeStateTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the reset runs before every one and no
    /// objects carry over.
    /// </summary>
    public TreeStateTests() => World.Reset();

    /// <summary>
    /// Has no behaviour of its own; it gives the child a component whose enabled flag can be
    /// captured.
    /// </summary>
    sealed class Marker : Behaviour { }

    static GameObject Tree(Vector3 at)
    {
        var root = new GameObject("Root");
        root.transform.position = at;
        var child = new GameObject("Child", root.transform);
        child.transform.localPosition = new Vector3(1f, 2f, 3f);
        child.AddComponent<Marker>();
        return root;
    }

    [Fact]
    public void Trees_built_alike_share_their_record_wherever_their_roots_stand()
    {
        var first = TreeState.Capture(Tree(Vector3.Zero));
        // Only the root position differs here, so it must not count when records are compared.
        var second = TreeState.Capture(Tree(new Vector3(5f, 0f, -3f)), first.values);
        Assert.Same(first.values, second.values);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("active")]
    [InlineData("enabled")]
    [InlineData("root scale")]
    public void A_tree_built_otherwise_keeps_its_own_record_and_is_put_back_as_it_was(string difference)
    {
        var first = TreeState.Capture(Tree(Vector3.Zero));
        var other = Tree(Vector3.Zero);
        var child = other.transform.GetChild(0);
        var marker = child.gameObject.GetComponent<Marker>()!;
        switch (difference)
        {
            case "position": child.localPosition = new Vector3(9f, 9f, 9f); break;
            case "rotation": child.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case "scale": child.localScale = new Vector3(2f, 2f, 2f); break;
            case "active": child.gameObject.SetActive(false); break;
            case "enabled": marker.enabled = false; break;
            case "root scale": other.transform.localScale = new Vector3(3f, 3f, 3f); break;
        }
        // Taken before Capture, as a tuple of values, so later changes to the tree can't alter
        // what is expected.
        var built = (child.localPosition, child.localRotation, child.localScale, child.gameObject.activeSelf, marker.enabled, other.transform.localScale);

        var state = TreeState.Capture(other, first.values);
        Assert.NotSame(first.values, state.values);
        // Resets all six properties, so whichever one the case changed now differs from built and
        // only Restore can bring it back.
        child.localPosition = Vector3.Zero;
        child.localRotation = Quaternion.Identity;
        child.localScale = Vector3.One;
        child.gameObject.SetActive(true);
        marker.enabled = true;
        other.transform.localScale = Vector3.One;
        state.Restore();
        Assert.Equal(built, (child.localPosition, child.localRotation, child.localScale, child.gameObject.activeSelf, marker.enabled, other.transform.localScale));
    }
}
