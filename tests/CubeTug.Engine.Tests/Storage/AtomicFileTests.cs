/*
 * Checks AtomicFile against real files in a temporary folder: a write goes to a temporary file
 * beside the target, is flushed, then renamed over it. The tests see inside a write through two
 * static hooks: FaultInjector runs while the temporary file is on disk and can make the write
 * fail, and FlushToDisk replaces the flush call. Because the hooks are process-wide, the class
 * joins the "Storage" collection, whose tests xUnit doesn't run in parallel with each other.
 * StorageTestFolder resets the hooks on disposal, so a test may leave one set.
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
        // The folder "sub" is never created here, so the first write has to make it.
        string path = Path.Combine(m_folder.Path, "sub", "a.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });
        // The second write is shorter than the first: bytes left over from an overwrite in place
        // would show up as 9, 2, 3, 4, 5.
        AtomicFile.WriteAllBytes(path, new byte[] { 9 });

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        // A single file in the folder means neither write left its temporary file behind.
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

        // The hook stays set until it is cleared, so the last write would fail as well; its
        // success shows that a failed write doesn't block later ones.
        AtomicFile.FaultInjector = null;
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void Each_write_of_a_kept_target_goes_through_a_fresh_temporary_name_the_leftover_sweep_knows()
    {
        var target = new AtomicFileTarget(m_folder.File("a.bin"));
        var names = new List<string>();
        // The hook is called while the temporary file exists, so listing the folder at that moment
        // catches its name before the rename takes it away.
        AtomicFile.FaultInjector = path => names.AddRange(Directory.GetFiles(m_folder.Path, "*" + AtomicFile.TempSuffix));
        try
        {
            // The writes hold 0, 1 and 2 in turn, so the target must end with 2 and the backup
            // with 1, the contents just before the last write.
            for (byte i = 0; i < 3; i++) AtomicFile.WriteAllBytes(target, new[] { i }, keepBackup: true);
        }
        finally { AtomicFile.FaultInjector = null; }

        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.True(AtomicFile.IsTemporaryOf(n, target.path), n));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(target.path));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(target.backupPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Something_that_is_not_a_file_at_the_backup_name_costs_the_copy_but_never_the_write(bool folderHoldsAFile)
    {
        var target = new AtomicFileTarget(m_folder.File("a.bin"));
        File.WriteAllBytes(target.path, new byte[] { 1 });
        // A folder at the backup name can't be replaced by a file copy. Both an empty and a filled
        // one are tried, as an empty folder could be deleted without an error.
        Directory.CreateDirectory(target.backupPath);
        if (folderHoldsAFile) File.WriteAllText(Path.Combine(target.backupPath, "inside.txt"), "kept");

        AtomicFile.WriteAllBytes(target, new byte[] { 2 }, keepBackup: true);

        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(target.path));
        Assert.True(Directory.Exists(target.backupPath));
        if (folderHoldsAFile) Assert.Equal("kept", File.ReadAllText(Path.Combine(target.backupPath, "inside.txt")));
        Assert.Empty(Directory.GetFiles(m_folder.Path, "*" + AtomicFile.TempSuffix));
    }

    /// <summary>
    /// The accepted middle part is exactly 16 lowercase hex digits. The rejected names differ in
    /// one respect each: upper case, a "g", 15 digits, 17 digits, a single "x", nothing at all,
    /// another target, another ending.
    /// </summary>
    [Theory]
    [InlineData("a.bin.0123456789abcdef.tmp", true)]
    [InlineData("a.bin.0123456789ABCDEF.tmp", false)]
    [InlineData("a.bin.0123456789abcdeg.tmp", false)]
    [InlineData("a.bin.0123456789abcde.tmp", false)]
    [InlineData("a.bin.0123456789abcdef0.tmp", false)]
    [InlineData("a.bin.x.tmp", false)]
    [InlineData("a.bin..tmp", false)]
    [InlineData("b.bin.0123456789abcdef.tmp", false)]
    [InlineData("a.bin.0123456789abcdef.tmq", false)]
    public void Only_the_exact_temporary_pattern_of_the_target_counts_as_a_leftover(string name, bool isTemporary) =>
        Assert.Equal(isTemporary, AtomicFile.IsTemporaryOf(m_folder.File(name), m_folder.File("a.bin")));

    [Fact]
    public void The_leftover_sweep_removes_only_temporary_files_of_the_target_and_never_follows_a_link()
    {
        string target = m_folder.File("a.bin");
        string[] strays = { "a.bin.x.tmp", "a.bin.0123456789abcdef0.tmp", "a.bin.0123456789ABCDEF.tmp", "a.bin.tmp", "b.bin.0123456789abcdef.tmp" };
        foreach (string stray in strays) File.WriteAllText(m_folder.File(stray), "stray");
        File.WriteAllText(m_folder.File("a.bin.0123456789abcdef.tmp"), "left by a killed write");
        string victim = m_folder.File("victim.txt");
        File.WriteAllText(victim, "precious");
        string link = m_folder.File("a.bin.fedcba9876543210.tmp");
        // The link's name fits the pattern, so the sweep must delete the link and leave victim.txt
        // whole. On Windows no link is made, and the two checks on it hold trivially.
        if (!OperatingSystem.IsWindows()) File.CreateSymbolicLink(link, victim);

        AtomicFile.DeleteLeftovers(target);

        foreach (string stray in strays) Assert.Equal("stray", File.ReadAllText(m_folder.File(stray)));
        Assert.False(File.Exists(m_folder.File("a.bin.0123456789abcdef.tmp")));
        Assert.False(Path.Exists(link));
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void The_new_bytes_are_flushed_to_disk_before_the_rename()
    {
        string path = m_folder.File("a.bin");
        File.WriteAllBytes(path, new byte[] { 1 });
        var flushed = new List<(long length, byte[] target)>();
        // Records the new file's length and the target's contents at the moment of the flush, then
        // does the real flush. Length 3 while the target still reads 1 proves that the bytes were
        // complete and the rename had not happened yet.
        AtomicFile.FlushToDisk = handle =>
        {
            flushed.Add((RandomAccess.GetLength(handle), File.ReadAllBytes(path)));
            RandomAccess.FlushToDisk(handle);
        };

        AtomicFile.WriteAllBytes(path, new byte[] { 7, 8, 9 });

        var (length, target) = Assert.Single(flushed);
        Assert.Equal(3, length);
        Assert.Equal(new byte[] { 1 }, target);
        Assert.Equal(new byte[] { 7, 8, 9 }, File.ReadAllBytes(path));
    }
}
