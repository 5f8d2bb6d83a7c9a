using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

/// <summary>
/// The last good copy of a stored file under the faults that could replace it with something worse: a write-back
/// that fails after a load from the copy, a missing file beside it, a thing in the file's place that cannot be moved.
/// </summary>
[Collection("Storage")]
public sealed class LastGoodCopyTests : IDisposable
{
    readonly StorageTestFolder m_folder = new();
    string PrefsPath => m_folder.File(PreferenceStore.FileName);
    string BackupPath => PrefsPath + AtomicFile.BackupSuffix;

    public void Dispose()
    {
        DamagedFile.FaultInjector = null;
        m_folder.Dispose();
    }

    void WriteBackup(float music) => File.WriteAllText(BackupPath, $"{{\"float\":{{\"m\":{music.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}}");

    [Theory]
    [InlineData("{\"int\":{")]   // damaged, left in place while it is copied aside
    [InlineData(null)]           // missing
    public void After_a_load_from_the_backup_whose_write_back_failed_the_next_save_keeps_the_backup(string? file)
    {
        if (file is not null) File.WriteAllText(PrefsPath, file);
        WriteBackup(0.25f);
        AtomicFile.FaultInjector = _ => throw new IOException("No space left on device");
        var store = PreferenceStore.Open(PrefsPath);
        AtomicFile.FaultInjector = null;
        Assert.Equal(0.25f, store.GetFloat("m"));

        store.SetFloat("m", 0.5f);
        store.Save();

        // what was on disk before (damaged, or nothing) never became the last good copy
        Assert.Equal(0.25f, PreferenceStore.Open(BackupPath).GetFloat("m"));
        Assert.Equal(0.5f, PreferenceStore.Open(PrefsPath).GetFloat("m"));
        // and once the file holds a good record again, saves keep the copy as ever
        store.SetFloat("m", 0.75f);
        store.Save();
        Assert.Equal(0.5f, PreferenceStore.Open(BackupPath).GetFloat("m"));
    }

    [Fact]
    public void The_first_save_after_a_whole_file_loaded_keeps_that_file_as_the_backup()
    {
        File.WriteAllText(PrefsPath, "{\"float\":{\"m\":0.1}}");
        var store = PreferenceStore.Open(PrefsPath);

        store.SetFloat("m", 0.2f);
        store.Save();

        Assert.Equal(0.1f, PreferenceStore.Open(BackupPath).GetFloat("m"));
    }

    [Fact]
    public void A_folder_in_the_backups_place_never_stops_the_save_itself()
    {
        File.WriteAllText(PrefsPath, "{\"float\":{\"m\":0.1}}");
        Directory.CreateDirectory(BackupPath);
        var store = PreferenceStore.Open(PrefsPath);

        store.SetFloat("m", 0.2f);
        store.Save();

        Assert.Equal(0.2f, PreferenceStore.Open(PrefsPath).GetFloat("m"));
        Assert.True(Directory.Exists(BackupPath));
    }

    [Fact]
    public void A_load_from_the_backup_writes_the_record_back_without_replacing_the_backup()
    {
        File.WriteAllText(PrefsPath, "{\"int\":{");
        WriteBackup(0.25f);

        PreferenceStore.Open(PrefsPath);

        Assert.Equal(0.25f, PreferenceStore.Open(PrefsPath).GetFloat("m"));
        Assert.Equal(0.25f, PreferenceStore.Open(BackupPath).GetFloat("m"));
        Assert.Equal("{\"int\":{", File.ReadAllText(PrefsPath + DamagedFile.Suffix));
    }

    public static TheoryData<string, bool> StuckCases => new()
    {
        // what is in the file's place that cannot be moved aside, and whether a good copy is there
        { "a folder", false },
        { "a folder", true },
        { "damaged bytes", false },
        { "damaged bytes", true },
    };

    [Theory]
    [MemberData(nameof(StuckCases))]
    public void Something_in_the_files_place_that_cannot_be_put_aside_is_never_saved_over(string what, bool backup)
    {
        if (what == "a folder") Directory.CreateDirectory(PrefsPath);
        else File.WriteAllText(PrefsPath, "{\"int\":{");
        if (backup) WriteBackup(0.25f);
        DamagedFile.FaultInjector = _ => throw new IOException("Read-only file system");

        var store = PreferenceStore.Open(PrefsPath);

        Assert.NotNull(store.leftAloneReason);
        Assert.Throws<FileLeftAloneException>(store.Save);
        Assert.Equal(backup ? 0.25f : 0f, store.GetFloat("m"));
        if (what == "a folder") Assert.True(Directory.Exists(PrefsPath));
        else Assert.Equal("{\"int\":{", File.ReadAllText(PrefsPath));
        if (backup) Assert.Equal(0.25f, PreferenceStore.Open(BackupPath).GetFloat("m"));
    }
}
