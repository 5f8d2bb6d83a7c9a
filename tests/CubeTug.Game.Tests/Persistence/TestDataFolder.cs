using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.Persistence;

/// <summary>A fresh data folder for one test, with the storage, haptics and services statics reset; warnings are collected.</summary>
public sealed class TestDataFolder : IDisposable
{
    public string Path { get; }
    public List<string> Warnings { get; } = new();

    public TestDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubetug-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        // a whole-game test plays the same game every run; one that wants another seeds after this
        GameRandom.Seed(1);
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
        Reset();
    }

    public string SavePath => File(SavedDatas.FILENAME);
    public string PrefsPath => File(PreferenceStore.FileName);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    void Reset()
    {
        AtomicFile.FaultInjector = null;
        AtomicFile.TempPathForTests = null;
        AtomicFile.FolderFlushed = null;
        DamagedFile.FaultInjector = null;
        StoredFile.ReadFaultInjector = null;
        // a read that keeps failing is given up quickly
        StoredFile.RetryDelay = TimeSpan.FromMilliseconds(1);
        PersistentStorage.Configure(Path);
        GameServices.Reset();
        Haptics.SetActive(true);
        Haptics.ClearPlayed();
        Haptics.logRequests = false;
        Log.Traces = false;
    }

    void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Warning) Warnings.Add(line);
    }

    public void Dispose()
    {
        // The event is static, so a subscription left behind would keep this object alive and go
        // on adding lines from later tests.
        Log.LineWritten -= OnLine;
        Reset();
        // A file still held open can make the delete throw IOException; the folder is then left
        // behind rather than failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
