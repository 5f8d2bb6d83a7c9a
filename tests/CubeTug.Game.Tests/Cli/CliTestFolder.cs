using CubeTug.Engine.Diagnostics;
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.Cli;

/// <summary>A scratch folder for one run of the executable in-process; the console stays quiet.</summary>
public sealed class CliTestFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubetug-cli-tests-" + Guid.NewGuid().ToString("N"));

    public CliTestFolder()
    {
        Directory.CreateDirectory(Path);
        Log.ToConsole = false;
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        GameServices.Reset();
        MatchLog.Clear();
        // a --debug run in-process leaves its traces on
        Log.Traces = false;
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
