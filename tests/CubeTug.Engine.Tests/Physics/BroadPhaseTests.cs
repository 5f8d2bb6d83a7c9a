/*
 * Holds the broad phase to the answer of a plain test of every pair. Layout makes repeatable
 * random boxes, BruteForce lists their overlapping pairs, and BroadPhase.Pairs must equal that
 * list element for element. The last test goes through colliders and World.Step instead, and shows
 * that trigger entries come out in the same pairwise order. That test needs the World reset in the
 * constructor, as colliders left by other tests would add entries.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Tests.Core;

namespace CubeTug.Engine.Tests.Physics;

public class BroadPhaseTests
{
    public BroadPhaseTests() => World.Reset();

    /// <summary>
    /// The comparisons include equality, so boxes that only touch count as overlapping. Any
    /// comparison with NaN is false, so a box with NaN bounds pairs with nothing.
    /// </summary>
    static List<long> BruteForce(Vector3[] min, Vector3[] max, int n)
    {
        var pairs = new List<long>();
        // Each pair is packed with i in the upper 32 bits and j in the lower, so (1, 2) becomes
        // 4294967298. As i is always below j and both loops ascend, the list comes out in
        // ascending numeric order.
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (min[i].X <= max[j].X && max[i].X >= min[j].X && min[i].Y <= max[j].Y && max[i].Y >= min[j].Y && min[i].Z <= max[j].Z && max[i].Z >= min[j].Z)
                    pairs.Add(((long)i << 32) | (uint)j);
        return pairs;
    }

    /// <summary>Boxes of mixed sizes: mostly figure-sized, some thin walls and slabs wider than the grid allows, some on a lattice so faces touch exactly.</summary>
    static (Vector3[] min, Vector3[] max) Layout(int seed, int n, float spread)
    {
        // A fixed seed makes a failure repeatable. The draws share one sequence, so an added or
        // removed draw changes every box after it.
        var random = new Random(seed);
        var min = new Vector3[n];
        var max = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var centre = new Vector3((float)random.NextDouble() * spread, (float)random.NextDouble() * 3f, (float)random.NextDouble() * spread);
            // Draws 0 to 3 pick the special shapes, one time in ten each; the other six values
            // give an ordinary box.
            Vector3 half = (random.Next(10)) switch
            {
                0 => new Vector3(spread * 0.5f, 0.5f, 0.3f),        // a bar across the arena
                1 => new Vector3(spread, spread, spread),           // a volume over everything
                2 => Vector3.Zero,                                  // a point
                3 => new Vector3(0.5f),                             // on the lattice below: faces meet
                _ => new Vector3(0.2f + (float)random.NextDouble(), 0.5f, 0.2f + (float)random.NextDouble()),
            };
            // Centres at a whole number plus 0.5 put the faces on whole numbers, which floats hold
            // exactly: a box at 2.5 spans 2 to 3 and its neighbour at 3.5 spans 3 to 4, meeting at
            // 3 with no rounding.
            if (half == new Vector3(0.5f)) centre = new Vector3(MathF.Round(centre.X) + 0.5f, 0.5f, MathF.Round(centre.Z) + 0.5f);
            min[i] = centre - half;
            max[i] = centre + half;
        }
        return (min, max);
    }

    [Theory]
    // seed, boxes, side of the square they are spread over
    [InlineData(1, 30, 1f)]
    [InlineData(2, 50, 5f)]
    [InlineData(3, 300, 30f)]
    [InlineData(4, 2000, 60f)]
    [InlineData(5, 400, 2f)]
    public void The_grid_finds_exactly_the_pairs_of_testing_every_pair_in_the_same_order(int seed, int n, float spread)
    {
        var (min, max) = Layout(seed, n, spread);
        var broadPhase = new BroadPhase();
        broadPhase.Find(min, max, n);
        // Compares the sequences as they stand. Sorting them first would hide a change of order,
        // and order matters to whoever handles the pairs.
        Assert.Equal(BruteForce(min, max, n), broadPhase.Pairs.ToArray());
    }

    [Fact]
    public void Boxes_with_NaN_or_infinite_bounds_and_far_away_ones_keep_to_the_brute_force_answer()
    {
        // By index: 0 pairs with nothing, 1 overlaps every box except 0, and 3 and 4 touch at
        // 1e30, far beyond the range of an int. Floats near 1e9 are 64 apart, so adding 1 to -1e9
        // changes nothing and box 5 is a point.
        var min = new List<Vector3> { new(float.NaN), new(float.NegativeInfinity), new(0), new(1e30f), new(1e30f), new(-1e9f) };
        var max = new List<Vector3> { new(float.NaN), new(float.PositiveInfinity), new(1), new(1e30f), new(2e30f), new(-1e9f + 1) };
        // enough ordinary boxes around them that the grid, not the pair-by-pair test, answers
        for (int i = 0; i < BroadPhase.AllPairsBelow; i++) { min.Add(new Vector3(i * 0.7f, 0, 0)); max.Add(new Vector3(i * 0.7f + 1, 1, 1)); }
        var broadPhase = new BroadPhase();
        broadPhase.Find(min.ToArray(), max.ToArray(), min.Count);
        Assert.Equal(BruteForce(min.ToArray(), max.ToArray(), min.Count), broadPhase.Pairs.ToArray());
    }

    [Fact]
    public void Entries_are_raised_in_the_order_of_the_collider_list_as_every_pair_tested_in_turn_would()
    {
        var (min, max) = Layout(7, 120, 12f);
        var journal = new List<string>();
        var colliders = new List<BoxCollider>();
        for (int i = 0; i < min.Length; i++)
        {
            var go = new GameObject("c" + i) { tag = i.ToString() };
            go.transform.position = (min[i] + max[i]) * 0.5f;
            colliders.Add(go.AddComponent(new BoxCollider { size = max[i] - min[i] }));
            go.AddComponent(new Probe { journal = journal, label = i.ToString() });
        }
        // a collider disabled and enabled again moves to the end of the list
        colliders[3].enabled = false;
        colliders[3].enabled = true;
        // Gives the collider list as 0, 1, 2, 4 and so on, with 3 last.
        var order = new List<int>();
        for (int i = 0; i < colliders.Count; i++) if (i != 3) order.Add(i);
        order.Add(3);

        World.Current.Step(1f / 60f);

        var expected = new List<string>();
        // x and y are places in the list, not box numbers, so a pair with collider 3 always names
        // it second: "5.Trigger:3" comes before "3.Trigger:5".
        for (int x = 0; x < order.Count; x++)
            for (int y = x + 1; y < order.Count; y++)
            {
                int i = order[x], j = order[y];
                // Bounds are read back from the collider because turning min and max into a
                // position and a size can round, which would matter where faces just touch.
                colliders[i].GetWorldBounds(out var aMin, out var aMax);
                colliders[j].GetWorldBounds(out var bMin, out var bMax);
                bool overlap = aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
                if (!overlap) continue;
                expected.Add($"{i}.Trigger:{j}");
                expected.Add($"{j}.Trigger:{i}");
            }
        // Keeps the test meaningful: with hardly any overlaps, two nearly empty lists would match
        // whatever the order.
        Assert.True(expected.Count > 20);
        Assert.Equal(expected, journal.Where(s => s.Contains("Trigger")).ToList());
    }
}
