/*
 * Checks how DamagedFile sets a file aside under a free name beside it, by moving or by copying.
 * Names are tried in order: the plain suffix, then ".2", then ".3", so evidence from earlier
 * damage survives.
 */
using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class DamagedFileTests : IDisposable
{
    readonly StorageTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_earlier_file_aside_is_never_replaced(bool copy)
    {
        string path = m_folder.File("a.sav");
        File.WriteAllText(path + DamagedFile.Suffix, "first");
        File.WriteAllText(path + DamagedFile.Suffix + ".2", "second");
        File.WriteAllText(path, "third");

        // A copy is written from bytes the caller passes in, while a move takes the file itself.
        string aside = copy ? DamagedFile.CopyAside(path, "third"u8.ToArray()) : DamagedFile.MoveAside(path);

        Assert.Equal(path + DamagedFile.Suffix + ".3", aside);
        Assert.Equal("third", File.ReadAllText(aside));
        Assert.Equal("first", File.ReadAllText(path + DamagedFile.Suffix));
        Assert.Equal("second", File.ReadAllText(path + DamagedFile.Suffix + ".2"));
        // The source is still there after a copy and gone after a move.
        Assert.Equal(copy, File.Exists(path));
    }

    [Fact]
    public void A_copy_aside_is_flushed_to_disk_with_all_its_bytes_before_it_is_reported()
    {
        // No file is created at this path: the copy comes from the bytes alone.
        string path = m_folder.File("a.sav");
        var flushedLengths = new List<long>();
        AtomicFile.FlushToDisk = handle =>
        {
            flushedLengths.Add(RandomAccess.GetLength(handle));
            RandomAccess.FlushToDisk(handle);
        };

        DamagedFile.CopyAside(path, new byte[] { 1, 2, 3, 4 });

        // One flush at length 4 rules out a flush made before the bytes were written.
        Assert.Equal(new long[] { 4 }, flushedLengths);
    }
}
