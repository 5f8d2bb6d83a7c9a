using System.Formats.Nrbf;
using CubeTug.Game.Persistence;

namespace CubeTug.Game.Tests.Persistence;

public sealed class SavedDatasTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void No_file_gives_the_defaults_and_writes_nothing()
    {
        var record = SavedDatas.LoadDatas();

        Assert.Equal(SaveFileCodec.ToJson(new SavedDatas()), SaveFileCodec.ToJson(record));
        Assert.Empty(Directory.GetFileSystemEntries(m_folder.Path));
    }

    [Fact]
    public void A_file_with_extra_and_missing_members_loads_and_is_written_back_without_the_extras()
    {
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.EncodeString("{\"xp\":12,\"oldMember\":\"x\",\"level\":2}"));

        var record = SavedDatas.LoadDatas();

        Assert.Equal(12ul, record.xp);
        Assert.Equal(2, record.level);
        Assert.Equal(SaveFileCodec.Encode(record), File.ReadAllBytes(m_folder.SavePath));
        Assert.Empty(m_folder.Warnings);
    }

    [Theory]
    [MemberData(nameof(SaveFileSamples.DamagedKinds), MemberType = typeof(SaveFileSamples))]
    public void A_damaged_file_is_moved_aside_and_the_defaults_are_used(string kind)
    {
        byte[] damaged = SaveFileSamples.Damaged(kind);
        File.WriteAllBytes(m_folder.SavePath, damaged);

        var record = SavedDatas.LoadDatas();

        Assert.Equal(SaveFileCodec.ToJson(new SavedDatas()), SaveFileCodec.ToJson(record));
        Assert.False(File.Exists(m_folder.SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(m_folder.SavePath + ".damaged"));
        Assert.Contains(m_folder.Warnings, w => w.Contains("product.sav.damaged"));
    }

    [Fact]
    public void The_root_not_a_string_sample_is_a_valid_stream()
    {
        var root = NrbfDecoder.Decode(new MemoryStream(SaveFileSamples.Damaged("root not a string")));
        Assert.False(root is PrimitiveTypeRecord<string>);
    }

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
