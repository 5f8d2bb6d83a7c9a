using CubeTug;

namespace CubeTug.Game.Tests.Cli;

public class StartupCompilerTests
{
    // The game's own assemblies would run their static initialisers beside the other tests: a library's are harmless.
    [Fact]
    public void Stopping_returns_only_once_no_worker_is_compiling()
    {
        var compiler = StartupCompiler.Start(typeof(System.CommandLine.Command).Assembly, typeof(System.Text.Json.JsonDocument).Assembly);

        compiler.Stop();

        Assert.Equal(2, compiler.workers.Count);
        Assert.All(compiler.workers, worker => Assert.False(worker.IsAlive));
    }
}
