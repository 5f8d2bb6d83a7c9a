/*
 * Converts a progress record to save bytes and back in two layers, JSON text inside a one-string
 * binary stream. Encode runs ToJson and then EncodeString, and Decode undoes them in reverse with
 * DecodeString and then FromJson. The writing side lays the stream out by hand at fixed offsets,
 * while the reading side leaves parsing to the library decoder, so the bytes written must stay
 * valid for that decoder. ToJson and FromJson share member names through nameof, and a new record
 * member has to be added to both. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json;

namespace CubeTug.Game.Persistence;

/// <summary>
/// The save file's bytes: a binary object stream (MS-NRBF) whose single root object is a
/// string holding the progress record as compact JSON. Reading goes through the safe NRBF
/// decoder only; every failure to read becomes an <see cref="InvalidDataException"/>.
/// </summary>
public static class SaveFileCodec
{
    /// <summary>
    /// These three bytes are record type tags: each tells the decoder how to read the bytes that
    /// follow it.
    /// </summary>
    const byte SerializedStreamHeader = 0x00;
    const byte BinaryObjectString = 0x06;
    const byte MessageEnd = 0x0B;

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static byte[] Encode(SavedDatas record) => EncodeString(ToJson(record));

    /// <summary>The progress record held by a save file's bytes; throws <see cref="InvalidDataException"/> when damaged.</summary>
    public static SavedDatas Decode(byte[] bytes) => FromJson(DecodeString(bytes));

    /// <summary>A stream of one string: header (root id 1), the string record (id 1), message end.</summary>
    public static byte[] EncodeString(string text)
    {
        // The length prefix counts UTF-8 bytes, not characters, so a text with non-ASCII
        // characters needs more than text.Length.
        int count = s_utf8.GetByteCount(text);
        int prefix = PrefixLength(count);
        // The sum is 17 header bytes, one tag, a four-byte object id, the prefix, the text and the
        // end tag. A text of 300 bytes takes a two-byte prefix, giving 325 bytes.
        var bytes = new byte[17 + 1 + 4 + prefix + count + 1];
        var span = bytes.AsSpan();
        span[0] = SerializedStreamHeader;
        // The root id must equal the object id written at offset 18, as that is how the stream
        // names the string as its root.
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);   // root id
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);  // header id
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);  // minor version
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);  // object id
        int at = 22;
        uint rest = (uint)count;
        // The length goes out seven bits at a time, lowest first, with the high bit set on each
        // byte that has another after it. For 300 this writes 0xAC and then 0x02.
        while (rest >= 0x80)
        {
            span[at++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        span[at++] = (byte)rest;
        at += s_utf8.GetBytes(text, span[at..]);
        span[at] = MessageEnd;
        return bytes;
    }

    /// <summary>
    /// Counts the bytes the prefix loop in EncodeString will write, so both must shift and compare
    /// alike or the array size is wrong. Counts 0 to 127 give 1, and 128 gives 2.
    /// </summary>
    static int PrefixLength(int count)
    {
        int n = 1;
        for (uint rest = (uint)count; rest >= 0x80; rest >>= 7) n++;
        return n;
    }

    /// <summary>The root string of a binary object stream; throws <see cref="InvalidDataException"/> otherwise.</summary>
    public static string DecodeString(byte[] bytes)
    {
        SerializationRecord root;
        try
        {
            // The stream is created inside the try, so a null array is also reported as
            // InvalidDataException. Running out of memory is let through, since it says nothing
            // about the data.
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, options: null, leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the stream does not decode: {e.Message}", e);
        }
        if (root is PrimitiveTypeRecord<string> text) return text.Value;
        throw new InvalidDataException($"the root object is not a string but {root.RecordType}");
    }

    /// <summary>Compact JSON with one member per record member, in declared order.</summary>
    public static string ToJson(SavedDatas r)
    {
        var buffer = new MemoryStream(512);
        // The writer holds output back until it is flushed, so its using block must close before
        // the buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // The member's name in code is also its key in the file. After a rename, older saves
            // no longer match and that member keeps its default.
            w.WriteNumber(nameof(r.lastApplicationLaunchTime), r.lastApplicationLaunchTime);
            w.WriteNumber(nameof(r.consecutiveDaysLaunches), r.consecutiveDaysLaunches);
            w.WriteNumber(nameof(r.lastApplicationQuitTime), r.lastApplicationQuitTime);
            w.WriteNumber(nameof(r.firstApplicationLaunchTime), r.firstApplicationLaunchTime);
            w.WriteNumber(nameof(r.sessionCount), r.sessionCount);
            w.WriteNumber(nameof(r.lifetimeCollect), r.lifetimeCollect);
            w.WriteNumber(nameof(r.rateboxShown), r.rateboxShown);
            w.WriteNumber(nameof(r.softCurrency), r.softCurrency);
            w.WriteNumber(nameof(r.hardCurrency), r.hardCurrency);
            w.WriteNumber(nameof(r.xp), r.xp);
            w.WriteNumber(nameof(r.level), r.level);
            w.WriteNumber(nameof(r.levelProgression), r.levelProgression);
            w.WriteNumber(nameof(r.postGameLevelDoneCount), r.postGameLevelDoneCount);
            w.WriteNumber(nameof(r.totalLevelDoneCount), r.totalLevelDoneCount);
            w.WriteBoolean(nameof(r.haveCompleteTutorial), r.haveCompleteTutorial);
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, including unused space, so the length must
        // bound what is decoded.
        return s_utf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// A default record with the members found in <paramref name="json"/>, matched by name;
    /// unknown members are ignored. A value of the wrong type or out of range makes the whole
    /// text damaged (<see cref="InvalidDataException"/>).
    /// </summary>
    public static SavedDatas FromJson(string json)
    {
        var r = new SavedDatas();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the JSON does not parse: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the JSON root is {root.ValueKind}, not an object");
            // Members absent from the text keep the defaults of the new record. Names match
            // case-sensitively, and if one occurs twice the later value wins.
            foreach (var m in root.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    case nameof(r.lastApplicationLaunchTime): r.lastApplicationLaunchTime = UInt(m); break;
                    case nameof(r.consecutiveDaysLaunches): r.consecutiveDaysLaunches = UInt(m); break;
                    case nameof(r.lastApplicationQuitTime): r.lastApplicationQuitTime = UInt(m); break;
                    case nameof(r.firstApplicationLaunchTime): r.firstApplicationLaunchTime = UInt(m); break;
                    case nameof(r.sessionCount): r.sessionCount = UInt(m); break;
                    case nameof(r.lifetimeCollect): r.lifetimeCollect = UInt(m); break;
                    case nameof(r.rateboxShown): r.rateboxShown = Int(m); break;
                    case nameof(r.softCurrency): r.softCurrency = ULong(m); break;
                    case nameof(r.hardCurrency): r.hardCurrency = ULong(m); break;
                    case nameof(r.xp): r.xp = ULong(m); break;
                    case nameof(r.level): r.level = Int(m); break;
                    case nameof(r.levelProgression): r.levelProgression = Int(m); break;
                    case nameof(r.postGameLevelDoneCount): r.postGameLevelDoneCount = Int(m); break;
                    case nameof(r.totalLevelDoneCount): r.totalLevelDoneCount = Int(m); break;
                    case nameof(r.haveCompleteTutorial):
                        if (v.ValueKind == JsonValueKind.True) r.haveCompleteTutorial = true;
                        else if (v.ValueKind == JsonValueKind.False) r.haveCompleteTutorial = false;
                        else throw WrongType(m, "true or false");
                        break;
                }
            }
        }
        return r;
    }

    /// <summary>
    /// The kind is tested first because TryGetUInt32 throws on a non-number instead of returning
    /// false. Values such as -1, 1.5 or 4294967296 fail the second test.
    /// </summary>
    static uint UInt(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetUInt32(out uint value) ? value : throw WrongType(m, "an unsigned 32-bit integer");

    static ulong ULong(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetUInt64(out ulong value) ? value : throw WrongType(m, "an unsigned 64-bit integer");

    static int Int(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out int value) ? value : throw WrongType(m, "a 32-bit integer");

    static InvalidDataException WrongType(JsonProperty m, string expected) =>
        new($"member '{m.Name}' is {Shorten(m.Value.GetRawText())}, not {expected}");

    /// <summary>
    /// Keeps a long value, such as a nested object, from flooding the error message: 50 characters
    /// become the first 40 and an ellipsis.
    /// </summary>
    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
