/*
 * Checks that the host counts the garbage collections that come after its warm-up frames. A
 * behaviour forces a collection from inside a frame, and the host's counts read before and after
 * that frame are compared. World is static, so it is reset before the host is built.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.Tests.Platform;

public class GameHostCollectionTests
{
    sealed class Collector : Behaviour
    {
        public int generation = -1;
        protected internal override void Update()
        {
            // One Update uses up the request, so setting generation once gives one collection.
            if (generation < 0) return;
            GC.Collect(generation);
            generation = -1;
        }
    }

    [Fact]
    public void Collections_after_the_warm_up_are_counted()
    {
        World.Reset();
        var platform = new HeadlessPlatform();
        platform.Initialize();
        var host = new GameHost(platform) { WarmupFrames = 5 };
        var collector = new GameObject("Collector").AddComponent<Collector>();
        host.RunFrame();
        collector.generation = 2;
        host.RunFrame();
        // The generation 2 collection ran in frame 2, inside the warm-up of 5; these frames bring
        // the count to 7, past it.
        for (int i = 0; i < 5; i++) host.RunFrame();
        // the process may collect by itself too: only the one this frame asks for is sure
        var before = host.OlderCollectionsAfterStartup();

        collector.generation = 1;
        host.RunFrame();
        var after = host.OlderCollectionsAfterStartup();
        Assert.True(after.gen1 >= before.gen1 + 1 && after.gen2 >= before.gen2, $"{before} {after}");
        Assert.True(host.LargestGen0PauseMilliseconds() >= 0);
    }
}
