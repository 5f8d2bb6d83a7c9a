/*
 * Moves one box collider into another and checks, through a journal shared by two probes, that
 * each object is told of the entry with the other's tag.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Physics;

namespace CubeTug.Engine.Tests.Core;

public class TriggerTests
{
    public TriggerTests() => World.Reset();

    [Fact]
    public void Entry_is_reported_once_to_both_objects_after_a_fixed_step()
    {
        var journal = new List<string>();
        var a = new GameObject("a") { tag = "Pusher" };
        a.AddComponent(new BoxCollider { size = new Vector3(10, 1, 1) });
        a.AddComponent(new Probe { journal = journal, label = "a" });
        var b = new GameObject("b") { tag = "Runner" };
        b.transform.position = new Vector3(0, 0, 5);
        b.AddComponent(new BoxCollider());
        b.AddComponent(new Probe { journal = journal, label = "b" });

        World.Current.Step(1f / 60f);
        Assert.DoesNotContain(journal, s => s.Contains("Trigger"));

        // Box a reaches 0.5 from its centre in z, so b goes from well clear at 5 to having its
        // centre on a's face. The second step finds them still overlapping and must not report the
        // entry again.
        b.transform.position = new Vector3(0, 0, 0.5f);
        World.Current.Step(1f / 60f);
        World.Current.Step(1f / 60f);
        Assert.Equal(1, journal.Count(s => s == "a.Trigger:Runner"));
        Assert.Equal(1, journal.Count(s => s == "b.Trigger:Pusher"));
    }
}
