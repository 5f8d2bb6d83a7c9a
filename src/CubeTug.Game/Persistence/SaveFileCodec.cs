using System.Buffers;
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
    const byte SerializedStreamHeader = 0x00;
    const byte BinaryObjectString = 0x06;
    const byte MessageEnd = 0x0B;

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static byte[] Encode(SavedDatas record) => EncodeReusing(record).ToArray();

    // a save after every win: the JSON writer and both buffers are kept, one set a thread
    [ThreadStatic] static Encoder? t_encoder;

    sealed class Encoder
    {
        public readonly ArrayBufferWriter<byte> json = new(512);
        public readonly Utf8JsonWriter writer;
        public byte[] file = new byte[512];
        public Encoder() { writer = new Utf8JsonWriter(json); }
    }

    /// <summary>
    /// The same bytes as <see cref="Encode(SavedDatas)"/>, in a buffer this thread keeps: valid until
    /// its next encode. Nothing is allocated once the buffers have grown to the record's size.
    /// </summary>
    public static ReadOnlySpan<byte> EncodeReusing(SavedDatas record)
    {
        var e = t_encoder ??= new Encoder();
        var json = JsonBytes(e, record);
        int length = Frame(json.Length, Span<byte>.Empty);
        if (e.file.Length < length) e.file = new byte[System.Math.Max(length, e.file.Length * 2)];
        var file = e.file.AsSpan(0, length);
        Frame(json.Length, file);
        json.CopyTo(file[(length - 1 - json.Length)..]);
        return file;
    }

    static ReadOnlySpan<byte> JsonBytes(Encoder e, SavedDatas record)
    {
        e.json.ResetWrittenCount();
        e.writer.Reset(e.json);
        WriteJson(e.writer, record);
        e.writer.Flush();
        return e.json.WrittenSpan;
    }

    /// <summary>The progress record held by a save file's bytes; throws <see cref="InvalidDataException"/> when damaged.</summary>
    public static SavedDatas Decode(byte[] bytes) => FromJson(DecodeString(bytes), null);

    /// <summary>As <see cref="Decode(byte[])"/>; the names of members whose values could not be used are added to <paramref name="unusable"/>.</summary>
    public static SavedDatas Decode(byte[] bytes, List<string>? unusable) => FromJson(DecodeString(bytes), unusable);

    /// <summary>A stream of one string: header (root id 1), the string record (id 1), message end.</summary>
    public static byte[] EncodeString(string text)
    {
        var utf8 = s_utf8.GetBytes(text);
        var bytes = new byte[Frame(utf8.Length, Span<byte>.Empty)];
        Frame(utf8.Length, bytes);
        utf8.CopyTo(bytes.AsSpan(bytes.Length - 1 - utf8.Length));
        return bytes;
    }

    /// <summary>
    /// The stream's length for a string of <paramref name="count"/> UTF-8 bytes; with room for it,
    /// writes everything around the string's bytes, which go just before the last byte.
    /// </summary>
    static int Frame(int count, Span<byte> span)
    {
        int length = 17 + 1 + 4 + PrefixLength(count) + count + 1;
        if (span.Length < length) return length;
        span[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);   // root id
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);  // header id
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);  // minor version
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);  // object id
        int at = 22;
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            span[at++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        span[at] = (byte)rest;
        span[length - 1] = MessageEnd;
        return length;
    }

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
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer)) WriteJson(w, r);
        return s_utf8.GetString(buffer.WrittenSpan);
    }

    static void WriteJson(Utf8JsonWriter w, SavedDatas r)
    {
        w.WriteStartObject();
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

    const int MemberCount = 15;

    /// <summary>
    /// A default record with the members found in <paramref name="json"/>, matched by name;
    /// unknown members are ignored. A member of the wrong type, out of range (counters and indices
    /// below 0 too) or missing keeps its default and its name goes to <paramref name="unusable"/>.
    /// Text that is not a JSON object, or an object with no member this record knows, is
    /// damaged (<see cref="InvalidDataException"/>).
    /// </summary>
    public static SavedDatas FromJson(string json, List<string>? unusable = null)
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
            int seen = 0;
            foreach (var m in root.EnumerateObject())
            {
                var v = m.Value;
                bool usable = true;
                seen |= 1 << MemberIndex(m.Name);
                switch (m.Name)
                {
                    case nameof(r.lastApplicationLaunchTime): usable = UInt(v, ref r.lastApplicationLaunchTime); break;
                    case nameof(r.consecutiveDaysLaunches): usable = UInt(v, ref r.consecutiveDaysLaunches); break;
                    case nameof(r.lastApplicationQuitTime): usable = UInt(v, ref r.lastApplicationQuitTime); break;
                    case nameof(r.firstApplicationLaunchTime): usable = UInt(v, ref r.firstApplicationLaunchTime); break;
                    case nameof(r.sessionCount): usable = UInt(v, ref r.sessionCount); break;
                    case nameof(r.lifetimeCollect): usable = UInt(v, ref r.lifetimeCollect); break;
                    case nameof(r.rateboxShown): usable = Int(v, ref r.rateboxShown); break;
                    case nameof(r.softCurrency): usable = ULong(v, ref r.softCurrency); break;
                    case nameof(r.hardCurrency): usable = ULong(v, ref r.hardCurrency); break;
                    case nameof(r.xp): usable = ULong(v, ref r.xp); break;
                    case nameof(r.level): usable = Int(v, ref r.level); break;
                    case nameof(r.levelProgression): usable = Int(v, ref r.levelProgression); break;
                    case nameof(r.postGameLevelDoneCount): usable = Int(v, ref r.postGameLevelDoneCount); break;
                    case nameof(r.totalLevelDoneCount): usable = Int(v, ref r.totalLevelDoneCount); break;
                    case nameof(r.haveCompleteTutorial): usable = Bool(v, ref r.haveCompleteTutorial); break;
                }
                if (!usable) unusable?.Add($"{m.Name} ({Shorten(v.GetRawText())})");
            }
            // bit 15 stands for the names this record does not know
            if ((seen & AllMembers) == 0) throw new InvalidDataException("the JSON object has no member of the progress record");
            if (unusable is not null)
                for (int i = 0; i < MemberCount; i++)
                    if ((seen & (1 << i)) == 0) unusable.Add($"{s_memberNames[i]} (missing)");
        }
        return r;
    }

    const int AllMembers = (1 << MemberCount) - 1;

    static readonly string[] s_memberNames =
    [
        nameof(SavedDatas.lastApplicationLaunchTime), nameof(SavedDatas.consecutiveDaysLaunches), nameof(SavedDatas.lastApplicationQuitTime),
        nameof(SavedDatas.firstApplicationLaunchTime), nameof(SavedDatas.sessionCount), nameof(SavedDatas.lifetimeCollect),
        nameof(SavedDatas.rateboxShown), nameof(SavedDatas.softCurrency), nameof(SavedDatas.hardCurrency), nameof(SavedDatas.xp),
        nameof(SavedDatas.level), nameof(SavedDatas.levelProgression), nameof(SavedDatas.postGameLevelDoneCount),
        nameof(SavedDatas.totalLevelDoneCount), nameof(SavedDatas.haveCompleteTutorial),
    ];

    static int MemberIndex(string name)
    {
        int i = Array.IndexOf(s_memberNames, name);
        return i < 0 ? MemberCount : i;
    }

    static bool UInt(JsonElement v, ref uint member)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out uint value)) return false;
        member = value;
        return true;
    }

    static bool ULong(JsonElement v, ref ulong member)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt64(out ulong value)) return false;
        member = value;
        return true;
    }

    // every int member is a counter or an index: below 0 is out of range
    static bool Int(JsonElement v, ref int member)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value) || value < 0) return false;
        member = value;
        return true;
    }

    static bool Bool(JsonElement v, ref bool member)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        member = v.ValueKind == JsonValueKind.True;
        return true;
    }

    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
