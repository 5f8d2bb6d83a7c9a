using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Storage;

/// <summary>
/// A key-value store of integers, floats and strings kept in one JSON file. Changes stay in
/// memory until <see cref="Save"/>, which replaces the file atomically and keeps the previous one
/// as <c>prefs.json.bak</c>. Loading goes through <see cref="StoredFileLoader"/>: a file that does
/// not parse is moved aside (<c>.damaged</c>) and the last good copy is used; one bad entry or an
/// unknown section drops only that entry; a file that cannot be read is never written over.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    // A real store is well under a kilobyte; anything this large is not ours and is never read whole.
    public const long MaxFileBytes = 4L * 1024 * 1024;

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

    // kept between saves: the keys in file order (sorted again only when a key comes or goes), the
    // JSON writer and its buffer, and the target's paths
    readonly List<string> m_sortedKeys = new();
    bool m_keysChanged = true;
    readonly ArrayBufferWriter<byte> m_buffer = new(512);
    Utf8JsonWriter? m_writer;
    readonly AtomicFileTarget m_target;

    /// <summary>The file this store reads and writes.</summary>
    public string Path { get; }

    /// <summary>Set when the file could not be read at start: saves are refused so it is never written over.</summary>
    public string? leftAloneReason { get; private set; }

    PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        m_target = new AtomicFileTarget(Path);
    }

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

    public void SetInt(string key, int value) => Set(key, new Entry(value));
    public void SetFloat(string key, float value) => Set(key, new Entry(value));
    public void SetString(string key, string value) => Set(key, new Entry(value ?? ""));

    void Set(string key, Entry entry)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(m_entries, key, out bool existed);
        slot = entry;
        if (!existed) m_keysChanged = true;
    }

    public void DeleteKey(string key) { if (m_entries.Remove(key)) m_keysChanged = true; }
    public void DeleteAll() { m_entries.Clear(); m_keysChanged = true; }

    /// <summary>
    /// Writes the store to its file atomically, keeping the previous file as the backup; errors reach the
    /// caller and the old file stays whole. A file left alone at start refuses with <see cref="FileLeftAloneException"/>.
    /// </summary>
    public void Save()
    {
        if (leftAloneReason is not null) throw new FileLeftAloneException(leftAloneReason);
        AtomicFile.WriteAllBytes(m_target, Serialize(), keepBackup: m_fileIsGood);
        m_fileIsGood = true;
    }

    // false while the file on disk may still hold damaged bytes, which must never replace the last good copy
    bool m_fileIsGood = true;

    /// <summary>The file's bytes, in a buffer the store keeps: valid until its next save.</summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        if (m_keysChanged)
        {
            m_sortedKeys.Clear();
            foreach (var key in m_entries.Keys) m_sortedKeys.Add(key);
            m_sortedKeys.Sort(StringComparer.Ordinal);
            m_keysChanged = false;
        }
        m_buffer.ResetWrittenCount();
        var writer = m_writer ??= new Utf8JsonWriter(m_buffer, new JsonWriterOptions { Indented = true });
        writer.Reset(m_buffer);
        writer.WriteStartObject();
        WriteSection(writer, m_sortedKeys, Kind.Int, "int");
        WriteSection(writer, m_sortedKeys, Kind.Float, "float");
        WriteSection(writer, m_sortedKeys, Kind.String, "string");
        writer.WriteEndObject();
        writer.Flush();
        return m_buffer.WrittenSpan;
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
        AtomicFile.DeleteLeftovers(Path);
        var load = StoredFileLoader.Load(Path, MaxFileBytes, Parse, nameof(PreferenceStore));
        leftAloneReason = load.leftAloneReason;
        if (load.value is not null)
            foreach (var pair in load.value) m_entries[pair.Key] = pair.Value;
        // written back at once, so the copy aside and the backup keep the old file and the file on disk is whole
        if (load.source is StoredFileSource.Repaired or StoredFileSource.Backup && leftAloneReason is null)
        {
            m_fileIsGood = load.source != StoredFileSource.Backup;
            try
            {
                AtomicFile.WriteAllBytes(m_target, Serialize(), keepBackup: false);
                m_fileIsGood = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"PreferenceStore - could not rewrite {Path}: {e.Message}");
            }
        }
    }

    // Only text that is not a JSON object is damage; a bad section or entry is dropped and named.
    static Dictionary<string, Entry> Parse(byte[] bytes, List<string> dropped)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new InvalidDataException(e.Message, e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the root is not an object");
            foreach (var section in root.EnumerateObject())
            {
                // a name or a text that is not valid UTF-8 fails only when it is read: damage of that entry alone
                if (!TryName(section, out string sectionName))
                {
                    dropped.Add("a section whose name is not valid UTF-8");
                    continue;
                }
                Kind kind;
                switch (sectionName)
                {
                    case "int": kind = Kind.Int; break;
                    case "float": kind = Kind.Float; break;
                    case "string": kind = Kind.String; break;
                    default: dropped.Add($"unknown section '{sectionName}'"); continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add($"section '{sectionName}' is not an object");
                    continue;
                }
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (!TryName(item, out string key)) dropped.Add($"a key in '{sectionName}' that is not valid UTF-8");
                    else if (TryReadEntry(kind, item, out var entry)) entries[key] = entry;
                    else dropped.Add($"key '{key}' does not hold a {sectionName}");
                }
            }
        }
        return entries;
    }

    static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    static bool TryReadEntry(Kind kind, JsonProperty item, out Entry entry)
    {
        try { return TryReadValue(kind, item, out entry); }
        catch (InvalidOperationException)
        {
            // text that is not valid UTF-8
            entry = default;
            return false;
        }
    }

    static bool TryReadValue(Kind kind, JsonProperty item, out Entry entry)
    {
        var v = item.Value;
        entry = default;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) entry = new Entry(i);
                else return false;
                return true;
            case Kind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) entry = new Entry(f);
                else if (v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) entry = new Entry(f);
                else return false;
                return true;
            default:
                if (v.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(v.GetString()!);
                return true;
        }
    }
}
