/*
 * Checks StoredFileLoader.Load, which decodes a file, falls back to its .bak copy, and reports
 * where the value came from and whether the original must be left alone. A small decoder of
 * numbers stands for a real format, and each row of Cases pairs a state of the file and its backup
 * with the expected result. Put builds that state on disk, the fault hooks add failures that a
 * file system won't produce on demand, and StorageTestFolder collects the warnings to compare.
 */
using System.Text;
using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class StoredFileLoaderTests : IDisposable
{
    readonly StorageTestFolder m_folder = new();

    /// <summary>
    /// Removes the wait between read attempts, which would slow down the rows whose reads always
    /// fail.
    /// </summary>
    public StoredFileLoaderTests() => StoredFile.RetryDelay = TimeSpan.Zero;

    public void Dispose() => m_folder.Dispose();

    // a file of numbers, one a line: "#" at the start is damage, a line that is no number is an unusable entry
    static List<int> Decode(byte[] bytes, List<string> dropped)
    {
        string text = Encoding.UTF8.GetString(bytes);
        // Throwing marks the whole file as damaged, while adding to dropped marks single entries
        // as unusable and still returns the rest. "1\nx\n3\ny" gives 1 and 3, with x and y
        // dropped.
        if (text.StartsWith('#')) throw new InvalidDataException("no numbers");
        var numbers = new List<int>();
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(line, out int n)) numbers.Add(n); else dropped.Add(line);
        return numbers;
    }

    public static TheoryData<string, string, StoredFileSource, string, string?, string> Cases => new()
    {
        // the file, what sits at its .bak, where the value comes from, its numbers, why the file must be left alone, what the warning says (… for a path)
        { "1\nx\n3\ny", "", StoredFileSource.Repaired, "1,3", null, "a.txt had unusable entries (x, y), which keep their defaults; the original is copied to " },
        { "1\nx\n3, copy aside fails", "", StoredFileSource.Repaired, "1,3", "a.txt can't be copied aside", "a.txt had unusable entries (x), which keep their defaults; the original could not be copied aside (Read-only file system)" },
        { "#", "", StoredFileSource.None, "", null, "a.txt is damaged (no numbers), moved to …; starting from defaults" },
        { "#", "5", StoredFileSource.Backup, "5", null, "; loaded the last good copy " },
        { "#", "#", StoredFileSource.None, "", null, ".bak is damaged too (no numbers), moved to " },
        { "#", "a folder", StoredFileSource.None, "", null, ".bak is not usable either (a folder is in its place), moved to " },
        { "#", "unreadable", StoredFileSource.None, "", null, ".bak could not be read either (denied); starting from defaults" },
        { "#, move aside fails", "", StoredFileSource.None, "", "a.txt can't be moved aside", "a.txt is damaged (no numbers) and could not be moved aside (Read-only file system); it is left as it is" },
        { "unreadable", "5", StoredFileSource.Backup, "5", "a.txt can't be read", "a.txt could not be read (denied); it is left as it is and not written over in this session; loaded the last good copy " },
        { "a folder", "", StoredFileSource.None, "", null, "a.txt is not a usable file (a folder is in its place), moved to " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_loads_what_can_be_used_and_says_what_happened_to_the_original(
        string file, string backup, StoredFileSource source, string numbers, string? leftAlone, string warning)
    {
        string path = m_folder.File("a.txt");
        // Text after a comma names a fault and isn't written to disk: "#, move aside fails" puts
        // "#" in the file. A row's contents therefore can't hold a comma themselves.
        string contents = file.Split(',')[0];
        Put(path, contents);
        Put(path + AtomicFile.BackupSuffix, backup);
        // The hook gets the path being read, so a row can deny the file, its backup, or neither.
        // It throws on each attempt, so retrying doesn't help.
        StoredFile.ReadFaultInjector = p =>
        {
            if ((p == path && file == "unreadable") || (p == path + AtomicFile.BackupSuffix && backup == "unreadable"))
                throw new UnauthorizedAccessException("denied");
        };
        // One hook serves both the moving and the copying aside; the row's text says which of them
        // its state leads to.
        if (file.EndsWith("fails")) DamagedFile.FaultInjector = _ => throw new IOException("Read-only file system");

        var load = StoredFileLoader.Load<List<int>>(path, 1000, Decode, "Test");

        Assert.Equal(source, load.source);
        Assert.Equal(numbers, load.value is null ? "" : string.Join(",", load.value));
        Assert.Equal(leftAlone, load.leftAloneReason);
        // One load gives one warning, even when both the file and its backup are bad: the loader
        // joins the whole story into a single line.
        string line = Assert.Single(m_folder.Warnings);
        Assert.StartsWith("Test - ", line);
        int from = 0;
        // Each part is searched for from the end of the one before, so the parts must appear in
        // order with any text between them. "moved to …; starting from defaults" thus matches
        // whatever path stands in the middle.
        foreach (string part in warning.Split('…'))
        {
            int at = line.IndexOf(part, from, StringComparison.Ordinal);
            Assert.True(at >= 0, $"\"{part}\" not in: {line}");
            from = at + part.Length;
        }
        // the original is where it was when it must be left alone, else kept whole beside it
        if (contents is "a folder" or "unreadable") return;
        // With no reason to leave it alone, the original's bytes are expected under the damaged
        // suffix; otherwise they must still be at the path itself.
        string kept = leftAlone is null ? path + DamagedFile.Suffix : path;
        Assert.Equal(contents, File.ReadAllText(kept));
        // A repaired file is copied aside, not moved, so its bytes are in both places after the
        // load.
        if (source == StoredFileSource.Repaired && leftAlone is null) Assert.Equal(contents, File.ReadAllText(path));
    }

    [Fact]
    public void A_whole_file_or_none_loads_without_a_warning()
    {
        string path = m_folder.File("a.txt");
        // A missing file with no backup is the normal first start: the source is None and nothing
        // is logged.
        Assert.Equal(StoredFileSource.None, StoredFileLoader.Load<List<int>>(path, 1000, Decode, "Test").source);
        File.WriteAllText(path, "4\n2");
        var load = StoredFileLoader.Load<List<int>>(path, 1000, Decode, "Test");
        Assert.Equal((StoredFileSource.File, "4,2"), (load.source, string.Join(",", load.value!)));
        Assert.Empty(m_folder.Warnings);
    }

    static void Put(string path, string contents)
    {
        if (contents == "") return;
        // An "unreadable" file holds a valid 7, so a loader that got past the denied read would
        // return 7 and fail the row.
        if (contents == "a folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, contents == "unreadable" ? "7" : contents);
    }
}
