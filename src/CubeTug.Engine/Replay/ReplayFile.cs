/*
 * Turns a replay's header and frame bytes into one file image and back. Encode writes the JSON to
 * a scratch stream first, because its length has to precede it, then appends the deflated frames.
 * Read loads a file within the size limit and passes it to Decode, which checks magic, format and
 * header length before ParseHeader, Inflate, the hash and last ReplayData.Check, which decodes the
 * frames. That order matters: the header supplies the inflated size and the hash that the later
 * steps rely on.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using CubeTug.Engine.Input;

namespace CubeTug.Engine.Replay;

/// <summary>
/// A replay on disk: "CTREPLAY", a format byte, a JSON header (its length first, 4 bytes little-endian) and
/// the frames, deflated. Reading trusts nothing in the file: sizes are checked before anything is allocated
/// for them, and every frame is read once before the replay is handed out.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Stored as a single byte, and Decode accepts this exact value only, so raising it makes
    /// existing files unplayable.
    /// </summary>
    public const int FormatVersion = 1;
    public const long MaxFileBytes = 16L * 1024 * 1024;
    public const int MaxHeaderBytes = 8 * 1024 * 1024;
    // sixteen million frames or more: days of play, and minutes to replay headless, not hours
    public const int MaxBodyBytes = 16 * 1024 * 1024;
    public const int MaxEmbeddedFiles = 8;
    public const int MaxMatches = 100_000;
    static readonly byte[] s_magic = "CTREPLAY"u8.ToArray();

    /// <summary>The whole file for a header and a body of frames.</summary>
    public static byte[] Encode(ReplayHeader header, ReadOnlySpan<byte> body) =>
        Encode(header, body, new MemoryStream(), new MemoryStream()).ToArray();

    /// <summary>
    /// The whole file, written into <paramref name="file"/> (emptied first) with <paramref name="json"/> as the
    /// header's scratch: a session's replay is written at every match end, and kept streams make that no garbage.
    /// </summary>
    public static ReadOnlyMemory<byte> Encode(ReplayHeader header, ReadOnlySpan<byte> body, MemoryStream file, MemoryStream json)
    {
        // Emptying a MemoryStream keeps its capacity and brings its position back to 0, so buffers
        // grown for one replay serve the next.
        json.SetLength(0);
        file.SetLength(0);
        // The writer has to be disposed before json.Length is read below, as disposing flushes
        // what it still buffers.
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("game", header.gameVersion);
            w.WriteString("content", header.contentHash);
            w.WriteNumber("seed", header.seed);
            w.WriteNumber("width", header.width);
            w.WriteNumber("height", header.height);
            // Null is written out, not left off: ParseHeader looks the name up with GetProperty,
            // which throws when it is missing.
            if (header.gameplayVersion is int g) w.WriteNumber("gameplayVersion", g);
            else w.WriteNull("gameplayVersion");
            w.WriteBoolean("debug", header.debug);
            w.WriteNumber("frames", header.frames);
            w.WriteBoolean("cutShort", header.cutShort);
            // Size and hash are those of the frames before deflating: Inflate allocates by the
            // one, Decode compares the other. The hash is padded to 16 digits, the longest text
            // ParseHeader takes for it.
            w.WriteNumber("bodyBytes", body.Length);
            w.WriteString("bodyHash", Fnv(body).ToString("x16"));
            w.WriteStartArray("matches");
            foreach (var m in header.matchStarts)
            {
                w.WriteStartArray();
                w.WriteNumberValue(m.frame);
                w.WriteNumberValue(m.draws);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartObject("files");
            // The caller keeps to the reader's limits: more than MaxEmbeddedFiles entries, or a
            // name IsPlainName refuses, gives a file that Decode rejects.
            foreach (var (name, bytes) in header.files) w.WriteBase64String(name, bytes);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        file.Write(s_magic);
        file.WriteByte(FormatVersion);
        Span<byte> length = stackalloc byte[4];
        // After 8 magic bytes and the format byte, the length sits at offsets 9 to 12 and the JSON
        // starts at 13. A 300-byte header is stored as 2C 01 00 00.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, (int)json.Length);
        file.Write(length);
        // CopyTo starts at the current position, which writing left at the end; without this no
        // header would be copied.
        json.Position = 0;
        json.CopyTo(file);
        // Disposing the deflater writes its last block, so it must come before file.Length is
        // read; leaveOpen keeps the stream usable for that and for the next call.
        using (var deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(body);
        // A view of the stream's own buffer, not a copy: it holds only until the file stream is
        // written or emptied again.
        return file.GetBuffer().AsMemory(0, (int)file.Length);
    }

    /// <summary>Reads and checks a replay file; any fault is a <see cref="ReplayDamagedException"/> with one line, IO faults pass through.</summary>
    public static ReplayData Read(string path)
    {
        if (Directory.Exists(path)) throw new ReplayDamagedException("it is a folder");
        // a pipe or a device would be waited on for ever, or never end
        if (Storage.StoredFile.IsPipeOrDevice(path)) throw new ReplayDamagedException("it is a pipe or a device, not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > MaxFileBytes) throw new ReplayDamagedException($"it is {length / (1024 * 1024)} MB, over the {MaxFileBytes / (1024 * 1024)} MB limit for a replay");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return Decode(bytes);
    }

    public static ReplayData Decode(byte[] bytes)
    {
        // The 5 is the format byte plus the 4 length bytes, so anything under 13 bytes stops here
        // and the fixed offsets below stay inside the array.
        if (bytes.Length < s_magic.Length + 5 || !bytes.AsSpan(0, s_magic.Length).SequenceEqual(s_magic)) throw new ReplayDamagedException("it is not a replay file");
        int format = bytes[s_magic.Length];
        if (format != FormatVersion) throw new ReplayDamagedException($"it has replay format {format}; this build plays format {FormatVersion}");
        int headerLength = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(s_magic.Length + 1, 4));
        int headerStart = s_magic.Length + 5;
        // Two bytes is the shortest JSON object, {}, and a negative length fails the same test.
        // The last test keeps the header slice inside the array.
        if (headerLength < 2 || headerLength > MaxHeaderBytes || headerLength > bytes.Length - headerStart) throw new ReplayDamagedException("its header is cut short or damaged");
        var header = ParseHeader(bytes.AsSpan(headerStart, headerLength), out int bodyBytes, out ulong bodyHash);
        var body = Inflate(bytes, headerStart + headerLength, bodyBytes);
        // Altered data can still inflate to the right size, so the hash is compared before Check
        // decodes any frame.
        if (Fnv(body) != bodyHash) throw new ReplayDamagedException("its frames are damaged (their hash does not match)");
        return ReplayData.Check(header, body);
    }

    static ReplayHeader ParseHeader(ReadOnlySpan<byte> json, out int bodyBytes, out ulong bodyHash)
    {
        try
        {
            // The deepest nesting Encode writes is 3 (root, matches, one pair); anything beyond 4
            // throws and is reported as a damaged header.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ReplayDamagedException("its header is damaged");
            var h = new ReplayHeader
            {
                gameVersion = Text(root, "game", 100),
                contentHash = Text(root, "content", 100),
                seed = root.GetProperty("seed").GetInt32(),
                width = Whole(root, "width", 1, ReplayFrames.MaxScreenSide),
                height = Whole(root, "height", 1, ReplayFrames.MaxScreenSide),
                gameplayVersion = root.GetProperty("gameplayVersion").ValueKind == JsonValueKind.Null ? null : root.GetProperty("gameplayVersion").GetInt32(),
                debug = root.GetProperty("debug").GetBoolean(),
                frames = root.GetProperty("frames").GetInt64(),
                cutShort = root.GetProperty("cutShort").GetBoolean(),
            };
            // Bounds the count and, through it, the match frames below; ReplayData.Check later
            // compares it with the frames the body really holds.
            if (h.frames < 0 || h.frames > MaxBodyBytes) throw new ReplayDamagedException("its frame count is out of range");
            bodyBytes = Whole(root, "bodyBytes", 0, MaxBodyBytes);
            string hash = Text(root, "bodyHash", 16);
            if (!ulong.TryParse(hash, System.Globalization.NumberStyles.HexNumber, null, out bodyHash)) throw new ReplayDamagedException("its header is damaged");
            // absent in nothing this build writes, but a header without it still plays
            if (root.TryGetProperty("matches", out var matches))
            {
                if (matches.ValueKind != JsonValueKind.Array || matches.GetArrayLength() > MaxMatches) throw new ReplayDamagedException("its list of matches is damaged");
                foreach (var m in matches.EnumerateArray())
                {
                    if (m.ValueKind != JsonValueKind.Array || m.GetArrayLength() != 2) throw new ReplayDamagedException("its list of matches is damaged");
                    long frame = m[0].GetInt64(), draws = m[1].GetInt64();
                    // A start equal to the frame count is accepted: with 500 frames, 500 passes
                    // and 501 does not.
                    if (frame < 0 || frame > h.frames || draws < 0) throw new ReplayDamagedException("its list of matches is damaged");
                    h.matchStarts.Add(new ReplayMatchStart(frame, draws));
                }
            }
            var files = root.GetProperty("files");
            if (files.ValueKind != JsonValueKind.Object) throw new ReplayDamagedException("its header is damaged");
            foreach (var f in files.EnumerateObject())
            {
                if (h.files.Count == MaxEmbeddedFiles) throw new ReplayDamagedException("it carries too many files");
                if (!IsPlainName(f.Name)) throw new ReplayDamagedException("it carries a file with a name that is not a plain file name");
                h.files[f.Name] = f.Value.GetBytesFromBase64();
            }
            return h;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Malformed JSON, missing names, wrong types and bad base64 arrive as the four types
            // in the filter. A ReplayDamagedException thrown inside the try is not among them, so
            // its more exact message gets through.
            throw new ReplayDamagedException("its header is damaged");
        }
    }

    /// <summary>A name that cannot point anywhere but into the folder it is put in.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 64 && name != "." && name != ".." && name.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0;

    static byte[] Inflate(byte[] bytes, int start, int bodyBytes)
    {
        // bodyBytes has passed Whole in ParseHeader, so this allocates at most MaxBodyBytes,
        // however far the compressed data would expand.
        var body = new byte[bodyBytes];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, start, bytes.Length - start), CompressionMode.Decompress);
            int read = 0;
            while (read < bodyBytes)
            {
                // Read may return less than asked for, hence the loop; 0 means the data ended
                // before the promised size.
                int n = deflate.Read(body, read, bodyBytes - read);
                if (n == 0) throw new ReplayDamagedException("it is cut short");
                read += n;
            }
            // more than the header promised: a length that was changed, or frames added after it
            if (deflate.Read(new byte[1], 0, 1) != 0) throw new ReplayDamagedException("its frames do not match its header");
        }
        catch (InvalidDataException)
        {
            throw new ReplayDamagedException("its frames are damaged (they do not decompress)");
        }
        return body;
    }

    static string Text(JsonElement root, string name, int max)
    {
        // A JSON null comes back as null and is damage; a missing name or another type throws, and
        // ParseHeader's catch gives the same message.
        var s = root.GetProperty(name).GetString() ?? throw new ReplayDamagedException("its header is damaged");
        return s.Length <= max ? s : throw new ReplayDamagedException("its header is damaged");
    }

    static int Whole(JsonElement root, string name, int min, int max)
    {
        // Both ends of the range are allowed. A fraction or a number beyond int makes GetInt32
        // throw, which ParseHeader reports as a damaged header.
        int v = root.GetProperty(name).GetInt32();
        return v >= min && v <= max ? v : throw new ReplayDamagedException($"its {name} is out of range");
    }

    /// <summary>FNV-1a, 64 bits.</summary>
    public static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        // This start value is also the result for an empty body. Each byte is xored in before the
        // multiply, which wraps at 64 bits; with another order or constant, files already written
        // would fail their hash check.
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return h;
    }
}
