using System.Globalization;
using System.Text.Json;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Storage;

/// <summary>
/// A key-value store of integers, floats and strings kept in one JSON file. Changes stay in
/// memory until <see cref="Save"/>, which replaces the file atomically. A file that does not
/// parse is moved aside (<c>.damaged</c>) and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public readonly Kind kind;
        public readonly int intValue;
        public readonly float floatValue;
        public readonly string? stringValue;

        public Entry(int value) { kind = Kind.Int; intValue = value; floatValue = 0f; stringValue = null; }
        public Entry(float value) { kind = Kind.Float; intValue = 0; floatValue = value; stringValue = null; }
        public Entry(string value) { kind = Kind.String; intValue = 0; floatValue = 0f; stringValue = value; }
    }

    static PreferenceStore? s_default;

    readonly Dictionary<string, Entry> m_entries = new(StringComparer.Ordinal);

    /// <summary>The file this store reads and writes.</summary>
    public string Path { get; }

    PreferenceStore(string path) { Path = System.IO.Path.GetFullPath(path); }

    /// <summary>The store of the application, <c>prefs.json</c> in <see cref="PersistentStorage.configPath"/> unless set.</summary>
    public static PreferenceStore Default
    {
        get => s_default ??= Open(System.IO.Path.Combine(PersistentStorage.configPath, FileName));
        set => s_default = value;
    }

    internal static void ResetDefault() => s_default = null;

    /// <summary>Reads the store at <paramref name="path"/>; a missing file gives an empty store.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => m_entries.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        m_entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_entries.TryGetValue(key, out var e) && e.kind == Kind.String ? e.stringValue! : defaultValue;

    public void SetInt(string key, int value) => m_entries[key] = new Entry(value);
    public void SetFloat(string key, float value) => m_entries[key] = new Entry(value);
    public void SetString(string key, string value) => m_entries[key] = new Entry(value ?? "");

    public void DeleteKey(string key) => m_entries.Remove(key);
    public void DeleteAll() => m_entries.Clear();

    /// <summary>Writes the store to its file atomically; errors reach the caller and the old file stays whole.</summary>
    public void Save() => AtomicFile.WriteAllBytes(Path, Serialize());

    internal byte[] Serialize()
    {
        var keys = new List<string>(m_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection(writer, keys, Kind.Int, "int");
            WriteSection(writer, keys, Kind.Float, "float");
            WriteSection(writer, keys, Kind.String, "string");
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void WriteSection(Utf8JsonWriter writer, List<string> keys, Kind kind, string name)
    {
        writer.WriteStartObject(name);
        foreach (string key in keys)
        {
            var e = m_entries[key];
            if (e.kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: writer.WriteNumber(key, e.intValue); break;
                case Kind.Float:
                    // JSON has no NaN or infinities; those go as their invariant text.
                    if (float.IsFinite(e.floatValue)) writer.WriteNumber(key, e.floatValue);
                    else writer.WriteString(key, e.floatValue.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteString(key, e.stringValue); break;
            }
        }
        writer.WriteEndObject();
    }

    void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            Parse(File.ReadAllBytes(Path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            m_entries.Clear();
            MoveAside(e.Message);
        }
    }

    void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the root is not an object");
        foreach (var section in root.EnumerateObject())
        {
            Kind kind = section.Name switch
            {
                "int" => Kind.Int,
                "float" => Kind.Float,
                "string" => Kind.String,
                _ => throw new InvalidDataException($"unknown section '{section.Name}'"),
            };
            if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"section '{section.Name}' is not an object");
            foreach (var item in section.Value.EnumerateObject())
                m_entries[item.Name] = ReadEntry(kind, item);
        }
    }

    static Entry ReadEntry(Kind kind, JsonProperty item)
    {
        var v = item.Value;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return new Entry(i);
                break;
            case Kind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return new Entry(f);
                if (v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return new Entry(f);
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) return new Entry(v.GetString()!);
                break;
        }
        throw new InvalidDataException($"key '{item.Name}' does not hold a {kind.ToString().ToLowerInvariant()}");
    }

    void MoveAside(string reason)
    {
        try
        {
            string aside = DamagedFile.MoveAside(Path);
            Log.Warning($"PreferenceStore - {Path} could not be read ({reason}); moved to {aside}, using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PreferenceStore - {Path} could not be read ({reason}) nor moved aside ({e.Message}); using defaults");
        }
    }
}
