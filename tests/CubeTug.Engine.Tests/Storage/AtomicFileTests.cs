/*
 * Exercises AtomicFile on real files: a write replaces the whole target, a failed one leaves the
 * old contents, and repeated writes go through distinct temporary names. Faults and mid-write
 * observation both go through the static AtomicFile.FaultInjector. Since that hook is shared by
 * the process, the class sits in the "Storage" collection, whose tests xUnit runs one after
 * another. xUnit builds a new instance, and so a new folder, for each test.
 */
using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class AtomicFileTests : IDisposable
{
    readonly StorageTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Writes_into_a_missing_folder_and_replaces_the_whole_file()
    {
        string path = Path.Combine(m_folder.Path, "sub", "a.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });
        // One byte over five: writing in place without truncating would leave 2 to 5 behind.
        AtomicFile.WriteAllBytes(path, new byte[] { 9 });

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_reaches_the_caller()
    {
        string path = m_folder.File("a.txt");
        AtomicFile.WriteAllText(path, "old contents");
        AtomicFile.FaultInjector = _ => throw new IOException("No space left on device");

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new contents that are longer"));

        Assert.Contains("No space", e.Message);
        Assert.Equal("old contents", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));

        AtomicFile.FaultInjector = null;
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void Each_write_of_a_kept_target_goes_through_a_fresh_temporary_name_the_leftover_sweep_knows()
    {
        var target = new AtomicFileTarget(m_folder.File("a.bin"));
        var names = new List<string>();
        // The hook runs while the temporary file is on disk, so listing the folder there catches
        // its name.
        AtomicFile.FaultInjector = path => names.AddRange(Directory.GetFiles(m_folder.Path, "*" + AtomicFile.TempSuffix));
        try
        {
            for (byte i = 0; i < 3; i++) AtomicFile.WriteAllBytes(target, new[] { i }, keepBackup: true);
        }
        finally { AtomicFile.FaultInjector = null; }

        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.True(AtomicFile.IsTemporaryOf(n, target.path), n));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(target.path));
        // The writes are 0, 1, 2, so the backup holds what the last write replaced: 1.
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(target.backupPath));
    }
}
