using System.Globalization;
using System.Text.Json;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug.Game.Services;

/// <summary>
/// Remote configuration on the desktop: a fetch reads <see cref="FileName"/> from the data
/// folder (an object of key to value; missing or unreadable means no remote values), and an
/// optional gameplay version given on the command line wins over the file. A fetch completes
/// on a later frame, in <see cref="Pump"/>, as a real network fetch would.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";
    public const string GameplayVersionKey = "GameplayVersion";

    readonly struct PendingFetch
    {
        public readonly Action callback;
        public readonly long requestedAt;
        public PendingFetch(Action callback, long requestedAt) { this.callback = callback; this.requestedAt = requestedAt; }
    }

    readonly string m_path;
    readonly int? m_gameplayVersionOverride;
    readonly Dictionary<string, string> m_defaults = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_fetched = new(StringComparer.Ordinal);
    readonly List<PendingFetch> m_pending = new();
    readonly List<Action> m_due = new();
    long m_frame;

    public LocalRemoteConfig(string dataFolder, int? gameplayVersionOverride)
    {
        m_path = Path.Combine(dataFolder, FileName);
        m_gameplayVersionOverride = gameplayVersionOverride;
    }

    /// <summary>Fetches requested but not yet completed.</summary>
    public int pendingFetchCount => m_pending.Count;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var pair in defaults)
            m_defaults[pair.Key] = Convert.ToString(pair.Value, CultureInfo.InvariantCulture) ?? "";
    }

    public void Fetch(Action onComplete) => m_pending.Add(new PendingFetch(onComplete, m_frame));

    public string GetValue(string key) =>
        m_fetched.TryGetValue(key, out var text) || m_defaults.TryGetValue(key, out text) ? text : "";

    /// <summary>Called once at the start of every frame: completes the fetches requested on earlier frames.</summary>
    public void Pump()
    {
        m_frame++;
        if (m_pending.Count == 0) return;

        m_due.Clear();
        for (int i = m_pending.Count - 1; i >= 0; i--)
        {
            if (m_pending[i].requestedAt >= m_frame) continue;
            m_due.Insert(0, m_pending[i].callback);
            m_pending.RemoveAt(i);
        }
        if (m_due.Count == 0) return;

        ReadValues();
        foreach (var callback in m_due)
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e); }
        }
        m_due.Clear();
    }

    /// <summary>The largest remote configuration read; a real one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    // only a regular file is opened, and a huge one never reaches memory; it is left where it is
    static byte[] ReadBounded(string path)
    {
        try
        {
            return RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new InvalidDataException($"it is larger than the {MaxFileBytes}-byte limit; the file is left in place and ignored");
        }
    }

    // a byte-order mark is accepted, as in the content files
    static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? bytes.AsMemory(3) : bytes;

    void ReadValues()
    {
        m_fetched.Clear();
        if (File.Exists(m_path))
        {
            try
            {
                using var document = JsonDocument.Parse(WithoutByteOrderMark(ReadBounded(m_path)));
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException("the root is not an object");
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    var v = member.Value;
                    if (v.ValueKind == JsonValueKind.Null) continue;
                    m_fetched[member.Name] = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
                }
            }
            // a name or a text that is not valid UTF-8 fails only when it is read (InvalidOperationException)
            catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                m_fetched.Clear();
                Log.Warning($"RemoteConfig - {m_path} could not be read ({e.Message}); using the defaults");
            }
        }
        if (m_gameplayVersionOverride is int version)
            m_fetched[GameplayVersionKey] = version.ToString(CultureInfo.InvariantCulture);
    }
}
