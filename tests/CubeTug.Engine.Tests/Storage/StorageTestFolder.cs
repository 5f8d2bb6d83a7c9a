/*
 * Gives a storage test its own folder under the system's temporary path and puts the static hooks
 * back when disposed. The statics are shared by the whole process, so tests that use this class
 * must not overlap.
 */
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

/// <summary>A fresh folder that the storage statics point at for one test; warnings are collected.</summary>
public sealed class StorageTestFolder : IDisposable
{
    public string Path { get; }
    public List<string> Warnings { get; } = new();

    public StorageTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubetug-engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
        AtomicFile.FaultInjector = null;
        PersistentStorage.Configure(Path);
    }

    /// <summary>
    /// Inside this class Path and File mean these members, which is why the framework's Path is
    /// written out in full.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Warning) Warnings.Add(line);
    }

    public void Dispose()
    {
        // Log.LineWritten is static: a handler left on it would keep this object alive and go on
        // collecting other tests' warnings.
        Log.LineWritten -= OnLine;
        AtomicFile.FaultInjector = null;
        AtomicFile.FlushToDisk = RandomAccess.FlushToDisk;
        DamagedFile.FaultInjector = null;
        StoredFile.ReadFaultInjector = null;
        StoredFile.RetryDelay = StoredFile.DefaultRetryDelay;
        PersistentStorage.Configure(Path);
        // A file still in use must not fail a test that has passed, so an IOException here only
        // leaves the folder behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
