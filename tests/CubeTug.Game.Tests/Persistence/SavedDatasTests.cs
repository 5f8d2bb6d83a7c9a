/*
 * Runs SavedDatas.LoadDatas and SaveDatas against real files in a temporary folder. A test writes
 * bytes to SavePath, loads them, then checks the record, the files left in the folder and the
 * warnings logged. A missing file gives defaults, a file with extra or missing members is
 * rewritten with its original kept beside it, and an unreadable one is moved aside. The
 * TestDataFolder has to exist before any load or save, because its constructor points the static
 * storage at the folder.
 */
using System.Formats.Nrbf;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;

namespace CubeTug.Game.Tests.Persistence;

public sealed class SavedDatasTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own empty
    /// folder and its own list of warnings.
    /// </summary>
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void No_file_gives_the_defaults_and_writes_nothing()
    {
        var record = SavedDatas.LoadDatas();

        Assert.Equal(SaveFileCodec.ToJson(new SavedDatas()), SaveFileCodec.ToJson(record));
        // The whole folder is checked, so a load that created the save, a temporary file or a
        // set-aside copy would fail here.
        Assert.Empty(Directory.GetFileSystemEntries(m_folder.Path));
    }

    [Fact]
    public void A_file_with_extra_and_missing_members_loads_and_is_written_back_without_the_extras()
    {
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.EncodeString("{\"xp\":12,\"oldMember\":\"x\",\"level\":2}"));

        var record = SavedDatas.LoadDatas();

        Assert.Equal(12ul, record.xp);
        Assert.Equal(2, record.level);
        // Nothing is saved in between: LoadDatas itself rewrote the file in its full current form,
        // which drops "oldMember" and adds the missing members.
        Assert.Equal(SaveFileCodec.Encode(record), File.ReadAllBytes(m_folder.SavePath));
        // the members that are not there keep their defaults, said once, with the original kept aside
        Assert.Single(m_folder.Warnings, w => w.Contains("sessionCount (missing)"));
        Assert.Equal(SaveFileCodec.EncodeString("{\"xp\":12,\"oldMember\":\"x\",\"level\":2}"), File.ReadAllBytes(m_folder.SavePath + DamagedFile.Suffix));
    }

    // a save file written before the encoder kept its buffers, every member away from its default
    const string EarlierSave = "AAEAAAD/////AQAAAAAAAAAGAQAAAPcCeyJsYXN0QXBwbGljYXRpb25MYXVuY2hUaW1lIjoxNzY2NTk3MDAwLCJjb25zZWN1dGl2ZURheXNMYXVuY2hlcyI6MywibGFzdEFwcGxpY2F0aW9uUXVpdFRpbWUiOjQyOTQ5NjcyOTUsImZpcnN0QXBwbGljYXRpb25MYXVuY2hUaW1lIjoxLCJzZXNzaW9uQ291bnQiOjQyLCJsaWZldGltZUNvbGxlY3QiOjcsInJhdGVib3hTaG93biI6MSwic29mdEN1cnJlbmN5IjoxODQ0Njc0NDA3MzcwOTU1MTYxNSwiaGFyZEN1cnJlbmN5Ijo1LCJ4cCI6MTIzNDU2Nzg5MDEyLCJsZXZlbCI6MTcsImxldmVsUHJvZ3Jlc3Npb24iOjE2LCJwb3N0R2FtZUxldmVsRG9uZUNvdW50IjoyLCJ0b3RhbExldmVsRG9uZUNvdW50IjozMCwiaGF2ZUNvbXBsZXRlVHV0b3JpYWwiOnRydWV9Cw==";

    /// <summary>
    /// The values expected from EarlierSave, spelled out member by member. It also serves as the
    /// long record in the test of shorter saves, so the two have to be changed together.
    /// </summary>
    static SavedDatas EarlierRecord() => new()
    {
        lastApplicationLaunchTime = 1766597000, consecutiveDaysLaunches = 3, lastApplicationQuitTime = uint.MaxValue,
        firstApplicationLaunchTime = 1, sessionCount = 42, lifetimeCollect = 7, rateboxShown = 1, softCurrency = ulong.MaxValue,
        hardCurrency = 5, xp = 123456789012, level = 17, levelProgression = 16, postGameLevelDoneCount = 2,
        totalLevelDoneCount = 30, haveCompleteTutorial = true,
    };

    [Fact]
    public void An_earlier_save_loads_and_saving_its_record_again_writes_the_same_bytes()
    {
        byte[] earlier = Convert.FromBase64String(EarlierSave);
        File.WriteAllBytes(m_folder.SavePath, earlier);

        var record = SavedDatas.LoadDatas();
        // Checked before saving: a misread value would otherwise show up only as a difference in
        // bytes, with no member named.
        Assert.Equal(SaveFileCodec.ToJson(EarlierRecord()), SaveFileCodec.ToJson(record));
        SavedDatas.SaveDatas(record);

        Assert.Equal(earlier, File.ReadAllBytes(m_folder.SavePath));
    }

    [Fact]
    public void A_shorter_record_saved_after_a_longer_one_leaves_nothing_of_it()
    {
        SavedDatas.SaveDatas(EarlierRecord());
        // Nearly every number shrinks to one digit (softCurrency goes from 20 digits to 1), so the
        // new stream is well short of the old one. Bytes left over from the longer save, in the
        // file or in a reused buffer, would break the exact comparison.
        var shorter = new SavedDatas { level = 3 };
        SavedDatas.SaveDatas(shorter);

        Assert.Equal(SaveFileCodec.EncodeString(SaveFileCodec.ToJson(shorter)), File.ReadAllBytes(m_folder.SavePath));
        // Going back to the long record checks the other direction, growth after a short save.
        SavedDatas.SaveDatas(EarlierRecord());
        Assert.Equal(Convert.FromBase64String(EarlierSave), File.ReadAllBytes(m_folder.SavePath));
    }

    [Theory]
    [MemberData(nameof(SaveFileSamples.DamagedKinds), MemberType = typeof(SaveFileSamples))]
    public void A_damaged_file_is_moved_aside_and_the_defaults_are_used(string kind)
    {
        byte[] damaged = SaveFileSamples.Damaged(kind);
        File.WriteAllBytes(m_folder.SavePath, damaged);

        var record = SavedDatas.LoadDatas();

        Assert.Equal(SaveFileCodec.ToJson(new SavedDatas()), SaveFileCodec.ToJson(record));
        // The defaults are returned but not written, so no save exists until the next SaveDatas.
        Assert.False(File.Exists(m_folder.SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(m_folder.SavePath + ".damaged"));
        Assert.Contains(m_folder.Warnings, w => w.Contains("product.sav.damaged"));
    }

    /// <summary>
    /// Guards the sample itself: it has to decode without an error and have a root other than a
    /// string. Otherwise the damaged-file test would only repeat a case of unreadable bytes under
    /// this name.
    /// </summary>
    [Fact]
    public void The_root_not_a_string_sample_is_a_valid_stream()
    {
        var root = NrbfDecoder.Decode(new MemoryStream(SaveFileSamples.Damaged("root not a string")));
        Assert.False(root is PrimitiveTypeRecord<string>);
    }

    /// <summary>
    /// The first load moves its file away and so frees SavePath for the second. With ".damaged"
    /// taken, the second goes to ".damaged.2"; the one-byte contents 1 and 2 tell which file ended
    /// up where.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first()
    {
        File.WriteAllBytes(m_folder.SavePath, new byte[] { 1 });
        SavedDatas.LoadDatas();
        File.WriteAllBytes(m_folder.SavePath, new byte[] { 2 });
        SavedDatas.LoadDatas();

        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(m_folder.SavePath + ".damaged"));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(m_folder.SavePath + ".damaged.2"));
    }
}
