using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CubeTug.Engine.Core;

namespace CubeTug.Bench;

/// <summary>
/// Creating, switching off and on, and destroying a tree of N objects (eight children a node),
/// each with a per-frame behaviour running a routine, in a world that already holds 16,000 other
/// roots with routines of their own: the costs that grew with the world or with the tree.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class WorldLifecycleBenchmarks
{
    const int OtherRoots = 16_000;

    public sealed class Busy : Behaviour
    {
        public int ticks;
        protected internal override void Update() => ticks++;
        protected internal override void LateUpdate() => ticks++;

        public IEnumerator Wait()
        {
            while (true) yield return null;
        }
    }

    [Params(1_000, 10_000, 100_000, 300_000)]
    public int Objects;

    GameObject? m_tree;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        for (int i = 0; i < OtherRoots; i++)
        {
            var busy = new GameObject("other").AddComponent<Busy>();
            busy.StartCoroutine(busy.Wait());
        }
        World.Current.Step(1f / 60f);
    }

    internal static GameObject Build(int count)
    {
        var nodes = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("node", i == 0 ? null : nodes[(i - 1) / 8].transform);
            var busy = go.AddComponent<Busy>();
            busy.StartCoroutine(busy.Wait());
            nodes[i] = go;
        }
        return nodes[0];
    }

    void Drop()
    {
        if (m_tree is not null) World.Current.DestroyImmediate(m_tree);
        m_tree = null;
    }

    [IterationSetup(Targets = new[] { nameof(Destroy), nameof(SwitchOffAndOn), nameof(Walk) })]
    public void BuildTree()
    {
        m_tree = Build(Objects);
        Collect();
    }

    [IterationSetup(Target = nameof(Create))]
    public void Collect()
    {
        // a full collection now, so none falls inside the measured call unless that call's own garbage asks for it
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Drops what is left and runs a frame, so each iteration starts from a settled world (lists closed up, ended routines recycled).</summary>
    [IterationCleanup]
    public void Settle()
    {
        Drop();
        World.Current.Step(1f / 60f);
    }

    [Benchmark, InvocationCount(1)]
    public void Create() => m_tree = Build(Objects);

    [Benchmark, InvocationCount(1)]
    public void Destroy() => Drop();

    /// <summary>
    /// The floor under destruction: a walk of the tree reading what destruction must read of each
    /// object (its components, their routines, its children) and running no step.
    /// </summary>
    [Benchmark, InvocationCount(1)]
    public int Walk() => Visit(m_tree!);

    internal static int Visit(GameObject go)
    {
        int n = go.m_destroyed ? 0 : 1;
        // through the public accessors, so this executable runs with engine builds of either storage
        for (int i = 0; i < go.componentCount; i++)
            if (go.GetComponentAt(i) is Behaviour b && b.m_firstRoutine is { isRunning: true }) n++;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) n += Visit(t.GetChild(i).gameObject);
        return n;
    }

    /// <summary>Deactivating the root disables every behaviour and stops every routine in the tree; activating enables them again.</summary>
    [Benchmark, InvocationCount(1)]
    public void SwitchOffAndOn()
    {
        m_tree!.SetActive(false);
        m_tree.SetActive(true);
    }
}
