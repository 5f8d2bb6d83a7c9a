/*
 * Tests PreferenceStore through its file: values are set in memory, Save writes them, and a second
 * Open on the same path shows what reached the disk. The damage tests write broken contents first,
 * then check what Open keeps, where the original goes and how many warnings were logged.
 * StorageTestFolder supplies the folder and collects the warnings. It also changes static storage
 * state, so the class shares the "Storage" collection with the other storage tests.
 */
using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class PreferenceStoreTests : IDisposable
{
    readonly StorageTestFolder m_folder = new();
    string PrefsPath => m_folder.File(PreferenceStore.FileName);

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Values_of_every_kind_survive_a_save_and_reopen()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("i", -7);
        store.SetFloat("f", 0.1f);
        // JSON has no number literal for NaN or the infinities, so these values test the store's
        // own form for them.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("s", "é \"quoted\" ✓");
        store.Save();

        var again = PreferenceStore.Open(PrefsPath);

        Assert.Equal(-7, again.GetInt("i"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("é \"quoted\" ✓", again.GetString("s"));
        Assert.Empty(m_folder.Warnings);
    }

    [Fact]
    public void A_store_saves_the_same_bytes_as_before()
    {
        // written before the store kept its writer and sorted keys
        const string earlier = "ewogICJpbnQiOiB7CiAgICAia2I0NTdoZmozNDNqYmozNTM1bDIiOiAxLAogICAgIm1paHNkNWZnNzRkZjJnaDFkZjVnN2giOiAwLAogICAgIm11TTQ2bWJndjQ2NzRtYmxoMzUzIjogMCwKICAgICJzZmc1N2QzZzQ5Nno4ZWRmMzJnMXNkaHMiOiAxCiAgfSwKICAiZmxvYXQiOiB7CiAgICAiMzVsam5taDM1NDY3NTRqa2JqMDc4amgiOiAiTmFOIiwKICAgICIzODc2NDlqdnVrZzM1NjNqdjJndmhqa2giOiAwLjMsCiAgICAiaW5mIjogIkluZmluaXR5IgogIH0sCiAgInN0cmluZyI6IHsKICAgICJuYW1lIjogIlx1MDBEQ2JlciBcdTAwMjJ4XHUwMDIyIgogIH0KfQ==";
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("kb457hfj343jbj3535l2", 1);
        store.SetInt("mihsd5fg74df2gh1df5g7h", 0);
        store.SetInt("muM46mbgv4674mblh353", 0);
        store.SetInt("sfg57d3g496z8edf32g1sdhs", 1);
        store.SetFloat("35ljnmh3546754jkbj078jh", float.NaN);
        store.SetFloat("387649jvukg3563jv2gvhjkh", 0.3f);
        store.SetString("name", "\u00DCber \"x\"");
        store.SetFloat("inf", float.PositiveInfinity);
        store.Save();
        // Compared byte for byte, so a change of key order, spacing, number format or escaping
        // fails here even if the file would still load with the same values.
        Assert.Equal(Convert.FromBase64String(earlier), File.ReadAllBytes(PrefsPath));
    }

    [Theory]
    [InlineData("a key removed")]
    [InlineData("a key added")]
    [InlineData("a key of another kind")]
    public void After_keys_come_and_go_a_store_saves_what_a_fresh_store_with_its_entries_saves(string change)
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("m", 1);
        store.SetFloat("c", 0.5f);
        store.SetString("x", "text");
        // Saving before the change matters: whatever key order the store keeps from this save must
        // be brought up to date by the next one.
        store.Save();
        var fresh = PreferenceStore.Open(m_folder.File("fresh.json"));
        switch (change)
        {
            case "a key removed": store.DeleteKey("c"); break;
            case "a key added": store.SetInt("a", 2); fresh.SetInt("a", 2); break;
            // "m" goes from int to string, so it has to leave the int entries as well as join the
            // string ones.
            default: store.SetString("m", "now text"); fresh.SetString("m", "now text"); break;
        }
        store.Save();
        // Fills in only what the switch left out. In the last case "m" is already a string here,
        // and SetInt would turn it back into an int. The two stores also receive their keys in
        // different orders (m, c, x, a against a, m, c, x), so equal bytes show that insertion
        // order does not reach the file.
        if (!fresh.HasKey("m")) fresh.SetInt("m", 1);
        if (change != "a key removed") fresh.SetFloat("c", 0.5f);
        fresh.SetString("x", "text");
        fresh.Save();

        Assert.Equal(File.ReadAllBytes(fresh.Path), File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("k", 3);
        // Setting a float under the same key replaces the int, which is why GetInt below returns
        // its fallback of 11 rather than 3 or a rounded 2.5.
        store.SetFloat("k", 2.5f);

        Assert.Equal(2.5f, store.GetFloat("k"));
        Assert.Equal(11, store.GetInt("k", 11));
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(4, store.GetInt("missing", 4));

        store.DeleteKey("k");
        store.Save();
        Assert.False(PreferenceStore.Open(PrefsPath).HasKey("k"));
    }

    /// <summary>
    /// The cases are plain text, an object missing its last brace, an empty file, and valid JSON
    /// whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"int\":{\"a\":1}")]
    [InlineData("")]
    [InlineData("[1,2]")]
    public void A_file_that_does_not_parse_gives_an_empty_store_and_is_moved_aside(string contents)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = PreferenceStore.Open(PrefsPath);

        Assert.False(store.HasKey("a"));
        // The file is moved, not copied, so nothing is left at the original path.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(contents, File.ReadAllText(PrefsPath + DamagedFile.Suffix));
        Assert.Single(m_folder.Warnings);
    }

    /// <summary>
    /// In turn: text where an int belongs, a fraction where an int belongs, a section that is an
    /// array, and a section of unknown name. The sound entry "keep" must survive each of them.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"a\":\"text\",\"keep\":3}}")]
    [InlineData("{\"int\":{\"a\":1.5,\"keep\":3}}")]
    [InlineData("{\"int\":{\"keep\":3},\"float\":[]}")]
    [InlineData("{\"colour\":{\"a\":1},\"int\":{\"keep\":3}}")]
    public void A_bad_entry_or_section_drops_only_that_entry_and_the_original_is_copied_aside(string contents)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = PreferenceStore.Open(PrefsPath);

        Assert.False(store.HasKey("a"));
        Assert.Equal(3, store.GetInt("keep"));
        Assert.Equal(contents, File.ReadAllText(PrefsPath + DamagedFile.Suffix));
        // Opening again still finds "keep" and adds no second warning to the single one expected
        // below.
        Assert.Equal(3, PreferenceStore.Open(PrefsPath).GetInt("keep"));
        Assert.Single(m_folder.Warnings);
    }

    [Fact]
    public void An_earlier_damaged_file_is_never_overwritten()
    {
        File.WriteAllText(PrefsPath, "first");
        PreferenceStore.Open(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        PreferenceStore.Open(PrefsPath);

        // The first damaged file takes the plain suffix; the next finds that name taken and gets
        // ".2".
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged.2"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_the_values_in_memory()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        AtomicFile.FaultInjector = _ => throw new IOException("injected");

        Assert.Throws<IOException>(store.Save);

        // The set of 2 changed memory only, so the disk still has 1. Reading works with the fault
        // still injected.
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt("a"));
        AtomicFile.FaultInjector = null;
        // No value is set before this retry, so a failed save must leave the store knowing that it
        // still has changes to write.
        store.Save();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("a"));
    }
}
