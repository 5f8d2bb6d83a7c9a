/*
 * Pins down the bytes and the JSON text of the save format. Some tests take the stream from
 * EncodeString apart into its fixed first 22 bytes, length prefix, text and closing 0x0B, and one
 * also reads it with the platform's NrbfDecoder. Others pass SavedDatas through ToJson, FromJson,
 * Encode and Decode and check what becomes of unknown, missing, repeated or unusable members. The
 * encoder keeps buffers per thread, so OnFreshThread lets a cold encoder be compared with a warm
 * one. Whole records are compared through their JSON, which holds every member.
 */
using System.Formats.Nrbf;
using System.Text;
using CubeTug.Game.Persistence;

namespace CubeTug.Game.Tests.Persistence;

public sealed class SaveFileCodecTests
{
    /// <summary>
    /// The exact text of a default record: fifteen members, no spaces, in this order. Adding,
    /// renaming or reordering a member of the record changes the text, and this constant has to
    /// change with it.
    /// </summary>
    const string DefaultJson =
        "{\"lastApplicationLaunchTime\":0,\"consecutiveDaysLaunches\":0,\"lastApplicationQuitTime\":0," +
        "\"firstApplicationLaunchTime\":0,\"sessionCount\":0,\"lifetimeCollect\":0,\"rateboxShown\":0," +
        "\"softCurrency\":0,\"hardCurrency\":0,\"xp\":0,\"level\":0,\"levelProgression\":0," +
        "\"postGameLevelDoneCount\":0,\"totalLevelDoneCount\":0,\"haveCompleteTutorial\":false}";

    [Fact]
    public void A_string_stream_has_the_header_the_string_record_and_the_message_end()
    {
        // The first 17 bytes are the stream header. The next five are the string record's type
        // byte 0x06 and its id 1, lowest byte first, so the length prefix sits at offset 22, the
        // offset the later tests slice at.
        byte[] expected =
        {
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0x03, (byte)'a', (byte)'b', (byte)'c',
            0x0B,
        };

        Assert.Equal(expected, SaveFileCodec.EncodeString("abc"));
    }

    [Fact]
    public void The_record_is_compact_json_with_every_member_in_order()
    {
        var record = new SavedDatas();
        Assert.Equal(DefaultJson, SaveFileCodec.ToJson(record));
        Assert.Equal(SaveFileCodec.EncodeString(DefaultJson), SaveFileCodec.Encode(record));
    }

    /// <summary>
    /// Each prefix byte holds seven bits, and its top bit says another byte follows. 300 is 2 * 128
    /// + 44, so the first byte is 44 + 0x80 = 0xAC and the second is 2. The pairs 127/128 and
    /// 16383/16384 are the edges where the prefix grows by a byte.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void The_length_prefix_is_seven_bits_a_byte_lowest_first(int length, byte[] prefix)
    {
        string text = new('x', length);

        byte[] bytes = SaveFileCodec.EncodeString(text);

        Assert.Equal(prefix, bytes[22..(22 + prefix.Length)]);
        // The length in characters can stand for the length in bytes only because 'x' takes one
        // byte in UTF-8; the final 1 is the 0x0B.
        Assert.Equal(22 + prefix.Length + length + 1, bytes.Length);
        Assert.Equal(0x0B, bytes[^1]);
        // A reader that shares no code with the codec comes first: a mistake made alike in
        // EncodeString and DecodeString would still round trip.
        Assert.Equal(text, ((PrimitiveTypeRecord<string>)NrbfDecoder.Decode(new MemoryStream(bytes))).Value);
        Assert.Equal(text, SaveFileCodec.DecodeString(bytes));
    }

    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void A_string_of_any_length_is_framed_as_the_decoder_reads_it(int length, byte[] prefix)
    {
        string text = new('x', length);

        // on a thread of its own, so the encoder's kept buffers start empty
        byte[] bytes = OnFreshThread(() => SaveFileCodec.EncodeString(text));

        Assert.Equal(new byte[] { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0 }, bytes[..22]);
        Assert.Equal(prefix, bytes[22..(22 + prefix.Length)]);
        Assert.Equal(22 + prefix.Length + length + 1, bytes.Length);
        Assert.Equal(0x0B, bytes[^1]);
        Assert.Equal(text, SaveFileCodec.DecodeString(bytes));
    }

    [Fact]
    public void A_record_encoded_on_a_fresh_thread_is_the_same_stream_as_on_a_warm_one()
    {
        var record = new SavedDatas { sessionCount = 3, softCurrency = 1234567, level = 2, levelProgression = 200, haveCompleteTutorial = true };
        byte[] warm = SaveFileCodec.Encode(record);

        // ToArray runs inside the delegate, so the bytes are copied out of the encoder's buffer on
        // the thread that filled it.
        byte[] fresh = OnFreshThread(() => SaveFileCodec.EncodeReusing(record).ToArray());

        Assert.Equal(SaveFileCodec.EncodeString(SaveFileCodec.ToJson(record)), fresh);
        Assert.Equal(warm, fresh);
    }

    /// <summary>
    /// Runs the encoder on a new thread and hands back its bytes. Join makes the caller wait until
    /// the delegate has finished, so result is set by the time it is read.
    /// </summary>
    static byte[] OnFreshThread(Func<byte[]> encode)
    {
        byte[]? result = null;
        var thread = new Thread(() => result = encode());
        thread.Start();
        thread.Join();
        return result!;
    }

    [Fact]
    public void A_whole_record_with_every_member_at_zero_or_more_has_nothing_unusable()
    {
        // One list collects from both calls, so a complaint about either the zero record or the
        // full one fails the Assert.Empty below.
        var unusable = new List<string>();
        var zeros = SaveFileCodec.FromJson(SaveFileCodec.ToJson(new SavedDatas()), unusable);
        // The record's JSON is flat and has a single closing brace, so Replace adds the unknown
        // member and the second "level" just once, at the end. Neither may be reported as
        // unusable.
        var full = SaveFileCodec.FromJson(SaveFileCodec.ToJson(new SavedDatas
        {
            lastApplicationLaunchTime = 1, consecutiveDaysLaunches = 2, lastApplicationQuitTime = 3, firstApplicationLaunchTime = 4, sessionCount = 5,
            lifetimeCollect = 6, rateboxShown = 7, softCurrency = 8, hardCurrency = 9, xp = 10, level = 11, levelProgression = 12,
            postGameLevelDoneCount = 13, totalLevelDoneCount = 14, haveCompleteTutorial = true,
        }).Replace("}", ",\"futureMember\":[1],\"level\":11}"), unusable);   // a member twice: the last one holds

        Assert.Empty(unusable);
        Assert.Equal(1u, full.lastApplicationLaunchTime);
        Assert.Equal(14, full.totalLevelDoneCount);
        Assert.Equal(0, zeros.level);
    }

    [Fact]
    public void The_length_prefix_counts_utf8_bytes()
    {
        // 'é' is two bytes in UTF-8, so 100 of them make 200 = 1 * 128 + 72, written 0xC8 0x01. A
        // prefix that counted characters would be the single byte 0x64.
        string text = new('é', 100);
        byte[] bytes = SaveFileCodec.EncodeString(text);
        Assert.Equal(new byte[] { 0xC8, 0x01 }, bytes[22..24]);
        Assert.Equal(text, SaveFileCodec.DecodeString(bytes));
    }

    [Fact]
    public void Every_member_round_trips_and_unsigned_members_are_written_unsigned()
    {
        // The largest uint and ulong are the values that would come out as -1 if a member passed
        // through a signed type of the same width.
        var record = new SavedDatas
        {
            lastApplicationLaunchTime = uint.MaxValue, consecutiveDaysLaunches = 2, lastApplicationQuitTime = 3,
            firstApplicationLaunchTime = 4, sessionCount = 5, lifetimeCollect = 6, rateboxShown = 7,
            softCurrency = ulong.MaxValue, hardCurrency = 9, xp = 10, level = 11, levelProgression = 12,
            postGameLevelDoneCount = 13, totalLevelDoneCount = int.MaxValue, haveCompleteTutorial = true,
        };

        string json = SaveFileCodec.ToJson(record);
        var back = SaveFileCodec.Decode(SaveFileCodec.Encode(record));

        Assert.Contains("\"lastApplicationLaunchTime\":4294967295,", json);
        Assert.Contains("\"softCurrency\":18446744073709551615,", json);
        Assert.Equal(json, SaveFileCodec.ToJson(back));
    }

    [Fact]
    public void Members_match_by_name_unknown_ones_are_ignored_and_missing_ones_keep_defaults()
    {
        // The unknown member holds nested objects and arrays and stands between two known ones, so
        // the reader has to step over its whole value to reach "sessionCount".
        var record = SaveFileCodec.FromJson(
            "{ \"level\": 3, \"futureMember\": {\"a\": [1, 2, {\"b\": null}]}, \"sessionCount\": 5, \"haveCompleteTutorial\": true }");

        Assert.Equal(3, record.level);
        Assert.Equal(5u, record.sessionCount);
        Assert.True(record.haveCompleteTutorial);
        Assert.Equal(0ul, record.softCurrency);
        Assert.DoesNotContain("futureMember", SaveFileCodec.ToJson(record));
    }

    /// <summary>
    /// The large numbers are each one past the top of a range: 2^64 for ulong, 2^32 for uint and
    /// 2^31 for int. Each text also carries one good member, to show that a bad value does not stop
    /// the rest from loading.
    /// </summary>
    [Theory]
    [InlineData("{\"sessionCount\":-1,\"level\":4}", "sessionCount")]
    [InlineData("{\"softCurrency\":18446744073709551616,\"level\":4}", "softCurrency")]
    [InlineData("{\"lifetimeCollect\":4294967296,\"level\":4}", "lifetimeCollect")]
    [InlineData("{\"level\":2147483648,\"xp\":4}", "level")]
    [InlineData("{\"level\":1.5,\"xp\":4}", "level")]
    [InlineData("{\"level\":\"3\",\"xp\":4}", "level")]
    [InlineData("{\"xp\":null,\"level\":4}", "xp")]
    [InlineData("{\"haveCompleteTutorial\":1,\"level\":4}", "haveCompleteTutorial")]
    [InlineData("{\"levelProgression\":-1,\"level\":4}", "levelProgression")]
    [InlineData("{\"rateboxShown\":-2,\"level\":4}", "rateboxShown")]
    public void A_member_of_the_wrong_type_or_out_of_range_keeps_its_default_and_is_named(string json, string member)
    {
        var unusable = new List<string>();

        var record = SaveFileCodec.FromJson(json, unusable);

        var expected = new SavedDatas();
        // The good member is "level" with 4, except in the rows where "level" is itself the bad
        // one; those carry "xp" instead.
        if (member == "level") expected.xp = 4;
        else expected.level = 4;
        Assert.Equal(SaveFileCodec.ToJson(expected), SaveFileCodec.ToJson(record));
        // The refused member is listed first, with its reason in brackets, and the missing ones
        // follow. Of fifteen members one is good and one refused, which leaves 13 missing and 14
        // entries in all.
        Assert.StartsWith(member + " (", unusable[0]);
        // the rest are the members the text does not have
        Assert.Equal(14, unusable.Count);
        Assert.All(unusable.Skip(1), u => Assert.EndsWith(" (missing)", u));
    }

    /// <summary>
    /// The last row shows that names match by exact case: "Level" and "SoftCurrency" count as
    /// unknown, so the object has no member of the record, just like "{}".
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"level\":3")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"Level\":3,\"SoftCurrency\":40}")]
    public void Text_that_is_not_a_json_object_or_has_no_member_of_the_record_is_damaged(string json)
    {
        Assert.Throws<InvalidDataException>(() => SaveFileCodec.FromJson(json));
    }
}
