/*
 * Checks that DataFolderLock.TryTake returns a disposable hold on a folder, or null when another
 * hold exists. Null is reserved for that one case, so a lock file that can't be opened must raise
 * an error instead.
 */
using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class DataFolderLockTests : IDisposable
{
    readonly StorageTestFolder m_folder = new();

    public void Dispose()
    {
        DamagedFile.FaultInjector = null;
        m_folder.Dispose();
    }

    [Fact]
    public void A_second_hold_on_the_folder_is_refused_until_the_first_ends()
    {
        using (var first = DataFolderLock.TryTake(m_folder.Path))
        {
            Assert.NotNull(first);
            // The refusal applies within one process too, which lets the test do without a second
            // one.
            Assert.Null(DataFolderLock.TryTake(m_folder.Path));
        }
        using var again = DataFolderLock.TryTake(m_folder.Path);
        Assert.NotNull(again);
        // The lock file is present while the second hold lasts.
        Assert.True(File.Exists(m_folder.File(DataFolderLock.FileName)));
    }

    [Theory]
    [InlineData("a link to itself")]
    [InlineData("a folder")]
    public void A_lock_file_that_cannot_be_opened_or_put_aside_is_an_error_not_a_hold_by_another_process(string found)
    {
        string path = m_folder.File(DataFolderLock.FileName);
        if (found == "a folder") Directory.CreateDirectory(path);
        else if (OperatingSystem.IsWindows()) return;
        else File.CreateSymbolicLink(path, path);
        // such a thing is moved aside before the lock is taken; here it cannot be
        DamagedFile.FaultInjector = _ => throw new IOException("Read-only file system");

        // A null result or a granted lock both end with no exception, and the assertion below then
        // fails with its own message.
        var e = Record.Exception(() => DataFolderLock.TryTake(m_folder.Path)?.Dispose());

        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString() ?? "no error: the folder was taken as held elsewhere or locked");
    }
}
