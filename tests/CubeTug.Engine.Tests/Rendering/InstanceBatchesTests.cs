/*
 * Checks the per-key instance lists and the integer keys that choose among them. Matrices are
 * added under a key and read back in order, then Clear empties the lists so that the same object
 * serves the next frame. The key test runs through the meshes and both flags to show that one
 * integer holds them without loss.
 */
using System.Numerics;
using CubeTug.Engine.Raylib;

namespace CubeTug.Engine.Tests.Rendering;

public class InstanceBatchesTests
{
    /// <summary>
    /// The number sits in M41, the x translation, so a stored matrix tells which Add it came from.
    /// </summary>
    static Matrix4x4 Mark(int i) => Matrix4x4.CreateTranslation(i, 0f, 0f);

    [Fact]
    public void Instances_stay_with_their_key_in_the_order_added_past_any_growth()
    {
        var b = new InstanceBatches(3);
        for (int i = 0; i < 100; i++) b.Add(i % 2 == 0 ? 0 : 2, Mark(i));
        Assert.Equal(50, b.CountOf(0));
        Assert.Equal(0, b.CountOf(1));
        Assert.Equal(50, b.CountOf(2));
        Assert.Equal(100, b.Total);
        // Even numbers went to key 0 and odd ones to key 2, so entry 3 must hold 6 and 7.
        for (int k = 0; k < 50; k++)
        {
            Assert.Equal(2f * k, b.ItemsOf(0)[k].M41);
            Assert.Equal(2f * k + 1f, b.ItemsOf(2)[k].M41);
        }
        b.Clear();
        Assert.Equal(0, b.Total);
        b.Add(2, Mark(7));
        Assert.Equal(1, b.CountOf(2));
        Assert.Equal(7f, b.ItemsOf(2)[0].M41);
    }

    [Fact]
    public void A_frame_like_the_last_allocates_nothing()
    {
        var b = new InstanceBatches(BatchKey.Count);
        void Frame()
        {
            b.Clear();
            for (int i = 0; i < 500; i++) b.Add(i % BatchKey.Count, Mark(i));
        }
        // The first round may grow the lists; the ten measured ones add the same counts per key
        // and must reuse that room.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 10; f++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Every_mesh_and_state_has_its_own_key_that_reads_back()
    {
        var seen = new HashSet<int>();
        for (int mesh = 0; mesh < PrimitiveMeshes.Count; mesh++)
            foreach (bool unlit in new[] { false, true })
                foreach (bool back in new[] { false, true })
                {
                    int key = BatchKey.Of(mesh, unlit, back);
                    Assert.InRange(key, 0, BatchKey.Count - 1);
                    // Add returns false for a number already in the set, so two combinations
                    // sharing a key fail here.
                    Assert.True(seen.Add(key));
                    Assert.Equal(mesh, BatchKey.Mesh(key));
                    Assert.Equal(unlit, BatchKey.Unlit(key));
                    Assert.Equal(back, BatchKey.BackFaces(key));
                }
    }
}
