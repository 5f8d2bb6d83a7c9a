/*
 * Feeds damaged save files to SavedDatas.LoadDatas and sorts each result by what is left on disk:
 * only the save (loaded), the save and a copy aside (repaired), or only the copy (moved aside).
 * Mutate picks one of eight kinds of damage from the file's index, working on the bytes of a good
 * record, on JSON text built member by member, or on random bytes. The files pass one after
 * another through the same folder, so each copy aside must be deleted before the next file.
 * Minimum counts at the end make sure that all three results really occur.
 */
using System.Buffers.Binary;
using System.Text;
using CubeTug.Engine.Math;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Fuzz;

/// <summary>Ten thousand damaged save files: each one is loaded, loaded with its unusable members at their defaults and copied aside, or moved aside whole; nothing escapes.</summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    const int Files = 10_000;
    static readonly string[] s_members =
    {
        "lastApplicationLaunchTime", "consecutiveDaysLaunches", "lastApplicationQuitTime", "firstApplicationLaunchTime",
        "sessionCount", "lifetimeCollect", "rateboxShown", "softCurrency", "hardCurrency", "xp", "level",
        "levelProgression", "postGameLevelDoneCount", "totalLevelDoneCount", "haveCompleteTutorial",
    };
    /// <summary>
    /// The order matters: Mutate takes the first nine, all numbers, as odd numbers and everything
    /// from "\"12\"" on as wrong types. A value added to the first group moves that border, and
    /// both index ranges in Mutate must follow.
    /// </summary>
    static readonly string[] s_oddValues =
    {
        "-1", "-4294967296", "4294967296", "18446744073709551616", "99999999999999999999999999", "1e400", "-0", "0.5", "1e3",
        "\"12\"", "\"\"", "true", "false", "null", "[]", "{}", "[1,2]", "{\"a\":1}", "2147483648", "-2147483649", "\"\\u0000\"",
    };

    readonly TestDataFolder m_folder = new();
    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Shared by the mutations, which clone or slice it and must not write to it, or later files
    /// would start from damaged bytes.
    /// </summary>
    static readonly byte[] s_good = SaveFileCodec.Encode(new SavedDatas
    {
        sessionCount = 12, softCurrency = 123_456, hardCurrency = 7, xp = 99, level = 4, levelProgression = 5,
        totalLevelDoneCount = 9, haveCompleteTutorial = true, lastApplicationQuitTime = 1_700_000_000,
    });

    [Fact]
    public void Every_mutated_file_is_loaded_repaired_or_moved_aside_and_no_exception_escapes()
    {
        // The bytes of a file depend on all draws before it, so a failing index is replayed by
        // running from the start, not by calling Mutate for it alone.
        GameRandom.Seed(20_240);
        int loaded = 0, repaired = 0, movedAside = 0;
        string aside = m_folder.SavePath + ".damaged";
        for (int i = 0; i < Files; i++)
        {
            byte[] bytes = Mutate(i);
            File.WriteAllBytes(m_folder.SavePath, bytes);

            SavedDatas record;
            // Wrapped so that the failure names the index and the kind of damage.
            try { record = SavedDatas.LoadDatas(); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"file {i} ({Kind(i)}): {e.GetType().Name} escaped: {e.Message}"); }

            // The save is gone and the copy holds exactly the bytes written. The record must then
            // be a fresh one: sessionCount is 0, while the good record has 12 and the JSON text
            // normally 3.
            if (File.Exists(aside) && !File.Exists(m_folder.SavePath))
            {
                movedAside++;
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                Assert.Equal(0u, record.sessionCount);
                File.Delete(aside);
            }
            else
            {
                // a file that loads (some members perhaps at their defaults, the original then copied aside)
                // is rewritten in the canonical form and decodes to the same record
                if (File.Exists(aside))
                {
                    repaired++;
                    Assert.Equal(bytes, File.ReadAllBytes(aside));
                    File.Delete(aside);
                }
                else loaded++;
                var again = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
                Assert.Equal(SaveFileCodec.ToJson(record), SaveFileCodec.ToJson(again));
            }
            // Whichever way the load went, no temporary file may stay behind.
            Assert.Empty(Directory.GetFiles(m_folder.Path, "*.tmp"));
        }
        Assert.Equal(Files, loaded + repaired + movedAside);
        // Each kind supplies 1,250 files, so passing 5,000 takes more than four kinds' worth. The
        // two checks below ask for more than 500 each.
        Assert.True(movedAside > Files / 2, $"only {movedAside} of {Files} moved aside");
        Assert.True(repaired > Files / 20, $"only {repaired} of {Files} repaired");
        Assert.True(loaded > Files / 20, $"only {loaded} of {Files} loaded");
    }

    /// <summary>
    /// Must list the kinds in the same order as the switch in Mutate; only i % 8 connects the two.
    /// </summary>
    static string Kind(int i) => (i % 8) switch
    {
        0 => "bit flips", 1 => "truncation", 2 => "length prefix", 3 => "root record", 4 => "wrong type",
        5 => "odd number", 6 => "duplicate member", _ => "random bytes",
    };

    static byte[] Mutate(int i)
    {
        switch (i % 8)
        {
            case 0:
            {
                var b = (byte[])s_good.Clone();
                // The upper bound of Range is exclusive, so this is one to four flips. Two flips
                // of the same bit cancel out, and such a file can come through whole.
                int flips = GameRandom.Range(1, 5);
                for (int k = 0; k < flips; k++) b[GameRandom.Range(0, b.Length)] ^= (byte)(1 << GameRandom.Range(0, 8));
                return b;
            }
            // Keeps from none to all but one of the bytes, so an empty file is among the cases.
            case 1: return s_good[..GameRandom.Range(0, s_good.Length)];
            case 2:
            {
                // the string record's length prefix: one to five bytes from offset 22
                var b = (byte[])s_good.Clone();
                // Damages the byte at offset 22 or 23. In about 30% of the cases a random 32-bit
                // value then overwrites offsets 22 to 25, that byte included.
                int at = 22 + GameRandom.Range(0, 2);
                b[at] = (byte)GameRandom.Range(0, 256);
                if (GameRandom.Value < 0.3f) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), GameRandom.Range(int.MinValue, int.MaxValue));
                return b;
            }
            case 3:
            {
                // another record type where the root string should be, or a header naming another root
                var b = (byte[])s_good.Clone();
                // Offset 17 is the first byte after the 17-byte header; the other branch changes a
                // number inside the header, at offsets 1 to 4, to between -3 and 3.
                if (GameRandom.Value < 0.5f) b[17] = (byte)GameRandom.Range(0, 24);
                else BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), GameRandom.Range(-3, 4));
                return b;
            }
            case 4: return SaveFileCodec.EncodeString(Json(AnyMember(), s_oddValues[GameRandom.Range(9, s_oddValues.Length)], twice: false));
            case 5: return SaveFileCodec.EncodeString(Json(AnyMember(), s_oddValues[GameRandom.Range(0, 9)], twice: false));
            case 6:
            {
                string m = AnyMember();
                // The second value keeps the member's type, so the repetition is the only thing
                // wrong with the text.
                return SaveFileCodec.EncodeString(Json(m, m == "haveCompleteTutorial" ? "false" : GameRandom.Range(0, 100).ToString(), twice: true));
            }
            default:
            {
                var b = new byte[GameRandom.Range(0, 200)];
                for (int k = 0; k < b.Length; k++) b[k] = (byte)GameRandom.Range(0, 256);
                // now and then a valid header, so the decoder gets past the first bytes
                if (b.Length > 17 && GameRandom.Value < 0.5f) s_good.AsSpan(0, 17).CopyTo(b);
                return b;
            }
        }
    }

    static string AnyMember() => s_members[GameRandom.Range(0, s_members.Length)];

    // The whole record with one member's value replaced, or written a second time.
    static string Json(string target, string value, bool twice)
    {
        var text = new StringBuilder("{");
        foreach (var m in s_members)
        {
            if (text.Length > 1) text.Append(',');
            string usual = m == "haveCompleteTutorial" ? "true" : "3";
            if (m != target) text.Append($"\"{m}\":{usual}");
            else if (twice) text.Append($"\"{m}\":{usual},\"{m}\":{value}");
            else text.Append($"\"{m}\":{value}");
        }
        return text.Append('}').ToString();
    }
}
