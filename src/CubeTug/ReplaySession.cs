using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Replay;
using CubeTug.Engine.Storage;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;

namespace CubeTug;

/// <summary>
/// The recording of one session: to <c>--record FILE</c> and to the data folder's ring (unless the player turned
/// it off). The file is rewritten whole at the end of each match, at quit and after a failure, never per frame.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    /// <summary>The data files a session starts from, kept in its replay, by name; nothing else of the folders is.</summary>
    public static readonly string[] StartFiles = { SavedDatas.FILENAME, PreferenceStore.FileName, LocalRemoteConfig.FileName };
    /// <summary>A start file larger than this is not kept, and the session is not recorded (its replay could not start the same).</summary>
    public const int MaxStartFileBytes = 1024 * 1024;

    /// <summary>The session being recorded, for the bug report; null when none is.</summary>
    public static ReplaySession? Current { get; private set; }

    readonly ReplayRecorder m_recorder;
    readonly string? m_recordPath, m_ringDataPath;
    readonly Action<bool> m_onLevelEnd;
    readonly Action m_onLevelStart;
    bool m_ringFailed, m_ringHeldBack;
    FreeSpaceReserve? m_reserve;

    ReplaySession(ReplayRecorder recorder, string? recordPath, string? ringDataPath)
    {
        m_recorder = recorder;
        m_recordPath = recordPath;
        m_ringDataPath = ringDataPath;
        m_onLevelEnd = _ => Save();
        m_onLevelStart = recorder.NoteMatchStart;
        GameManager.OnLevelEnd += m_onLevelEnd;
        GameManager.OnLevelStart += m_onLevelStart;
        Current = this;
    }

    public ReplayRecorder Recorder => m_recorder;

    /// <summary>The start files' bytes as they are before the game reads or writes any of them; null when one cannot be kept.</summary>
    public static SortedDictionary<string, byte[]>? ReadStartFiles(string dataPath, string configPath)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string name in StartFiles)
        {
            string path = Path.Combine(name == PreferenceStore.FileName ? configPath : dataPath, name);
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) continue;
                // the game's loader deals with what is not a plain file of its size; a replay could not start from it
                if (info.LinkTarget is not null || info.Length > MaxStartFileBytes || StoredFile.IsPipeOrDevice(path)) return null;
                files[name] = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return files;
    }

    /// <summary>Starts recording on the host when it is wanted (by --record or the ring); null when it is not, or cannot be.</summary>
    public static ReplaySession? Start(GameOptions options, int seed, string dataPath, SortedDictionary<string, byte[]>? startFiles, GameHost host)
    {
        bool ring = options.Replay is null && PreferenceStore.Default.GetInt(ReplayRing.PreferenceKey, 1) != 0;
        if (!ring && options.Record is null) return null;
        if (startFiles is null)
        {
            Log.Warning("This session is not recorded: a save or preferences file could not be kept with it.");
            return null;
        }
        if (ring) ring = ReplayRing.Rotate(dataPath);
        if (!ring && options.Record is null) return null;
        var header = new ReplayHeader
        {
            gameVersion = GameCommandLine.VersionText(),
            contentHash = ContentHash.Of(Startup.ContentDirectory),
            seed = seed,
            width = host.Platform.ScreenWidth,
            height = host.Platform.ScreenHeight,
            gameplayVersion = options.GameplayVersion,
            debug = options.Debug,
        };
        foreach (var (name, bytes) in startFiles) header.files[name] = bytes;
        var recorder = new ReplayRecorder(header, MatchStateHash.Compute, options.Record is null ? ReplayRing.MaxBodyBytes : ReplayFile.MaxBodyBytes);
        host.Tap = recorder;
        return new ReplaySession(recorder, options.Record, ring ? dataPath : null);
    }

    /// <summary>Writes the replay so far to its places; returns why the --record file could not be written, or null. Never throws.</summary>
    public string? Save()
    {
        var bytes = m_recorder.EncodeKept().Span;
        if (m_ringDataPath is not null && !m_ringFailed && PreferenceStore.Default.GetInt(ReplayRing.PreferenceKey, 1) != 0
            && !RingHeldBack(m_ringDataPath))
        {
            try { ReplayRing.Write(m_ringDataPath, bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // once: a ring that cannot be written stays quiet for the rest of the session
                m_ringFailed = true;
                Log.Warning($"The replay could not be kept in {ReplayRing.Folder(m_ringDataPath)}: {e.Message}");
            }
        }
        if (m_recordPath is null) return null;
        try
        {
            AtomicFile.WriteAllBytes(m_recordPath, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = $"the replay could not be written to {m_recordPath}: {e.Message}";
            Log.Warning(why);
            return why;
        }
    }

    // the kept replays are nice to have, like the log: the disk's last free space is the save's
    bool RingHeldBack(string dataPath)
    {
        m_reserve ??= new FreeSpaceReserve(dataPath);
        if (!m_reserve.IsLow) return false;
        if (!m_ringHeldBack) Log.Warning($"Less than {FreeSpaceReserve.Bytes / 1024} KB free on the disk of {ReplayRing.Folder(dataPath)}: replays are not kept, to keep room for the save");
        m_ringHeldBack = true;
        return true;
    }

    /// <summary>The last save, at quit or after a failure; the reason a --record file could not be written, or null.</summary>
    public string? SaveAtQuit()
    {
        string? failure = Save();
        if (failure is null && m_recordPath is not null)
            Log.Info($"Replay written to {Path.GetFullPath(m_recordPath)}: {m_recorder.Frames} frames, {new FileInfo(m_recordPath).Length} bytes{(m_recorder.CutShort ? ", cut short at its size limit" : "")}.");
        return failure;
    }

    public void Dispose()
    {
        GameManager.OnLevelEnd -= m_onLevelEnd;
        GameManager.OnLevelStart -= m_onLevelStart;
        m_recorder.Dispose();
        if (Current == this) Current = null;
    }
}
