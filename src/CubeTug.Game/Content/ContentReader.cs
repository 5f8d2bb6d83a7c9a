/*
 * Reads content files and hands out their JSON fields one by one, checked for presence, type and
 * range. A caller takes the text from ReadFile, parses it with Parse, wraps the result with Root,
 * and goes down through Object, Objects and Curve, which make a reader for each nested object.
 * Each reader remembers the names it was asked for, and Finish compares them with what the object
 * really holds, so it has to be the last call on a reader. The JsonDocument must stay undisposed
 * while its readers are in use. The first failure ends the reading with an exception.
 */
using System.Globalization;
using System.Text.Json;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Storage;

namespace CubeTug.Game.Content;

/// <summary>
/// Strict reading of one JSON object of a content file: every field must be present with the
/// right type and range, and a field the reader does not know is an error (it is usually a typo).
/// Failures are <see cref="ContentLoadException"/>s naming the file and the field path.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Takes the place of a field path when the failure concerns the whole file, such as one not
    /// found or not valid JSON.
    /// </summary>
    public const string FileField = "(file)";

    /// <summary>The largest content file read: the real ones are a few kilobytes, so a file this large is not one of ours.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    readonly string m_file;
    /// <summary>
    /// Where this object sits in the file: empty for the root, otherwise a path such as
    /// "arenaColorsThemes[2]".
    /// </summary>
    readonly string m_path;
    readonly JsonElement m_object;
    /// <summary>
    /// The names asked for so far, whether or not they were found; Finish treats any other name as
    /// unknown. Ordinal comparison makes "Banner" and "banner" different fields.
    /// </summary>
    readonly HashSet<string> m_known = new(StringComparer.Ordinal);

    /// <summary>
    /// The element must already be known to be a JSON object, since property lookup and enumeration
    /// throw InvalidOperationException on other kinds. Each place that calls this checks the kind
    /// first.
    /// </summary>
    ContentReader(string file, string path, JsonElement obj)
    {
        m_file = file;
        m_path = path;
        m_object = obj;
    }

    public string file => m_file;

    /// <summary>Parses a whole file's text; its root must be an object.</summary>
    public static ContentReader Root(string file, JsonDocument document)
    {
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new ContentLoadException(file, "(root)", "expected an object");
        return new ContentReader(file, "", document.RootElement);
    }

    /// <summary>A content file's whole text; a missing, unreadable or oversized file is a <see cref="ContentLoadException"/> naming it.</summary>
    public static string ReadFile(string directory, string fileName, string display)
    {
        string path = Path.Combine(directory, fileName);
        try
        {
            // only a regular file is opened, and no more than the limit is ever read
            using var reader = new StreamReader(new MemoryStream(RegularFile.ReadAll(path, MaxFileBytes)));
            // StreamReader decodes as UTF-8 by default and drops a leading byte-order mark, which
            // the JSON parser would refuse.
            return reader.ReadToEnd();
        }
        catch (FileTooLargeException e)
        {
            throw new ContentLoadException(display, FileField, $"is larger than the {MaxFileBytes}-byte limit for a content file ({e.bytes} bytes read)", e);
        }
        catch (NotRegularFileException e)
        {
            throw new ContentLoadException(display, FileField, $"is {e.what}, not a regular file", e);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The two not-found exceptions are IOExceptions themselves, so this case has to stand
            // before the general one below to get its own message.
            throw new ContentLoadException(display, FileField, $"not found (looked in {Path.GetFullPath(directory)})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(display, FileField, "could not be read: " + e.Message, e);
        }
    }

    public static JsonDocument Parse(string file, string text)
    {
        try
        {
            // Comments in the file are skipped; trailing commas stay an error, as that is the
            // parser's default.
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, position = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentLoadException(file, FileField, $"not valid JSON (line {line}, position {position})", e);
        }
    }

    string PathOf(string name) => m_path.Length == 0 ? name : m_path + "." + name;

    ContentLoadException Fail(string path, string message) => new(m_file, path, message);

    JsonElement Get(string name)
    {
        // Recorded before the lookup, and every required read comes through here, so no reader
        // method has to register its field itself. A field set to null counts as present and fails
        // later, at the type check.
        m_known.Add(name);
        if (!m_object.TryGetProperty(name, out var value)) throw Fail(PathOf(name), "missing");
        return value;
    }

    public ContentReader Object(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Object) throw Fail(PathOf(name), "expected an object");
        // The child starts with its own empty set of known names. Finish on this reader does not
        // look inside the child, so the caller has to finish the child too.
        return new ContentReader(m_file, PathOf(name), v);
    }

    public float Float(string name, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool minExclusive = false) =>
        ReadFloat(Get(name), PathOf(name), min, max, minExclusive);

    float ReadFloat(JsonElement v, string path, float min, float max, bool minExclusive)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) throw Fail(path, "expected a number");
        float f = (float)d;
        // Narrowing can overflow: 1e39 is a finite double but becomes infinity as a float, and is
        // refused here.
        if (!float.IsFinite(f)) throw Fail(path, "expected a finite number");
        // The range is tested on the narrowed value, the one the game will use. With an exclusive
        // minimum of 0, 1e-60 has already become 0 and fails.
        if (minExclusive ? f <= min : f < min) throw Fail(path, $"must be {(minExclusive ? "greater than" : "at least")} {Text(min)} (is {Text(f)})");
        if (f > max) throw Fail(path, $"must be at most {Text(max)} (is {Text(f)})");
        return f;
    }

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(name);
        string path = PathOf(name);
        if (v.ValueKind != JsonValueKind.Number) throw Fail(path, "expected an integer");
        // Refuses fractions such as 3.5 and numbers beyond 32 bits such as 3000000000.
        if (!v.TryGetInt32(out int i)) throw Fail(path, "expected a 32-bit integer");
        if (i < min) throw Fail(path, $"must be at least {min} (is {i})");
        if (i > max) throw Fail(path, $"must be at most {max} (is {i})");
        return i;
    }

    public bool Bool(string name)
    {
        var v = Get(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(PathOf(name), "expected true or false"),
        };
    }

    public string String(string name, bool allowEmpty = true)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.String) throw Fail(PathOf(name), "expected a text");
        string s = v.GetString()!;
        // Trimming serves only the test: a text of blanks counts as empty, but an accepted text is
        // returned with its blanks intact.
        if (!allowEmpty && s.Trim().Length == 0) throw Fail(PathOf(name), "must not be empty");
        return s;
    }

    public TEnum Enum<TEnum>(string name) where TEnum : struct, Enum
    {
        var v = Get(name);
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // Comparing whole names keeps case significant and refuses numbers and comma lists,
            // which the library's enum parsing would accept.
            foreach (var candidate in System.Enum.GetValues<TEnum>())
                if (candidate.ToString() == s) return candidate;
        }
        throw Fail(PathOf(name), $"expected one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    public Color Color(string name) => ReadColor(Get(name), PathOf(name));

    Color ReadColor(JsonElement v, string path)
    {
        // The type needs its qualified name because Color alone means the method of this class
        // here.
        if (v.ValueKind != JsonValueKind.String || !Engine.Math.Color.TryParseHex(v.GetString(), out var c))
            throw Fail(path, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return c;
    }

    /// <summary>An array of colours with at least <paramref name="minCount"/> entries.</summary>
    public Color[] Colors(string name, int minCount)
    {
        var v = Array(name, minCount);
        var colors = new Color[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index goes into the path before it is advanced, so a bad fourth colour is
            // reported as "color2048[3]".
            colors[i] = ReadColor(item, $"{PathOf(name)}[{i}]");
            i++;
        }
        return colors;
    }

    /// <summary>An array of objects with at least <paramref name="minCount"/> entries, each read by <paramref name="read"/>.</summary>
    public T[] Objects<T>(string name, int minCount, Func<ContentReader, T> read)
    {
        var v = Array(name, minCount);
        var items = new T[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            string path = $"{PathOf(name)}[{i}]";
            if (item.ValueKind != JsonValueKind.Object) throw Fail(path, "expected an object");
            var reader = new ContentReader(m_file, path, item);
            items[i++] = read(reader);
            // Finishing here, after the callback, means the callback must read all the fields of
            // its entry but need not call Finish.
            reader.Finish();
        }
        return items;
    }

    JsonElement Array(string name, int minCount)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(PathOf(name), "expected an array");
        int n = v.GetArrayLength();
        // With a minimum of 1 or more an empty array fails here, so callers can count on at least
        // one entry.
        if (n < minCount) throw Fail(PathOf(name), $"needs at least {minCount} entries (has {n})");
        return v;
    }

    /// <summary>
    /// A curve as keyframes [{"t":..,"v":..,"in":..,"out":..}], times strictly increasing;
    /// the tangents may be left out (flat).
    /// </summary>
    public AnimationCurve Curve(string name)
    {
        var v = Array(name, 1);
        var keys = new Keyframe[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            string path = $"{PathOf(name)}[{i}]";
            if (item.ValueKind != JsonValueKind.Object) throw Fail(path, "expected a keyframe {\"t\":..,\"v\":..,\"in\":..,\"out\":..}");
            var key = new ContentReader(m_file, path, item);
            float t = key.Float("t");
            float value = key.Float("v");
            float inTangent = key.OptionalFloat("in");
            float outTangent = key.OptionalFloat("out");
            key.Finish();
            // Equal times fail as well: with 0, 0.5, 0.5 the third key is reported as "[2].t"
            // under the curve's path. The first key has nothing before it to compare with.
            if (i > 0 && t <= keys[i - 1].time) throw Fail(path + ".t", $"must be greater than the previous key's time {Text(keys[i - 1].time)}");
            keys[i++] = new Keyframe(t, value, inTangent, outTangent);
        }
        return new AnimationCurve(keys);
    }

    float OptionalFloat(string name)
    {
        // Registered even when absent, so that Finish accepts the field when it is there. Only
        // absence gives 0; a present value must still be a finite number.
        m_known.Add(name);
        return m_object.TryGetProperty(name, out var v) ? ReadFloat(v, PathOf(name), float.NegativeInfinity, float.PositiveInfinity, false) : 0f;
    }

    /// <summary>Fails on a field nobody read, or one given twice.</summary>
    public void Finish()
    {
        // Lookup by name returns just one of two fields with the same name, so a repeat can be
        // seen only by walking through the object.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in m_object.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Fail(PathOf(p.Name), "given twice");
            if (!m_known.Contains(p.Name)) throw Fail(PathOf(p.Name), "unknown field");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it; the caller writes the throw. It serves rules
    /// spanning several fields, such as a maximum below its minimum.
    /// </summary>
    public ContentLoadException Error(string name, string message) => Fail(PathOf(name), message);

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine. At most four decimals are
    /// shown, so 0.00001 reads as "0" in a message.
    /// </summary>
    static string Text(float f) => f.ToString("0.####", CultureInfo.InvariantCulture);
}
