using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug.Game.Persistence;

/// <summary>
/// Whether the player's data is reaching the disk: failed saves are counted, the reason is kept for
/// the on-screen notice, and only the first failure and the recovery are logged, however often the
/// save is retried.
/// </summary>
public static class SaveHealth
{
    static bool s_failing;
    static bool s_failureLogged;

    /// <summary>Failed save attempts this session.</summary>
    public static int failureCount { get; private set; }

    /// <summary>True while saves are failing, or refused because a file was left alone at start.</summary>
    public static bool failing => s_failing;

    /// <summary>True when the latest save attempt failed (at quit: the session's progress did not reach the disk).</summary>
    public static bool lastAttemptFailed { get; private set; }

    /// <summary>Why, in a few words for the player ("disk full").</summary>
    public static string reason { get; private set; } = "";

    /// <summary>The notice for the player while <see cref="failing"/>: "Progress can't be saved: disk full".</summary>
    public static string notice { get; private set; } = "";

    /// <summary>Changes whenever <see cref="failing"/> or <see cref="reason"/> does, so a view redraws only then.</summary>
    public static int version { get; private set; }

    /// <summary>A save attempt failed; <paramref name="settings"/> when it was the settings file that failed, not the progress.</summary>
    public static void RecordFailure(Exception e, bool settings)
    {
        failureCount++;
        lastAttemptFailed = true;
        if (!s_failureLogged)
        {
            s_failureLogged = true;
            Log.Warning($"GameDatas - could not save the game data ({e.Message}); it stays in memory and every later save tries again");
        }
        SetFailing(true, Describe(e), settings);
    }

    public static void RecordSuccess()
    {
        lastAttemptFailed = false;
        if (!s_failing) return;
        if (s_failureLogged) Log.Info($"GameDatas - the game data is saved again after {failureCount} failed attempts");
        s_failureLogged = false;
        SetFailing(false, "", false);
    }

    /// <summary>A stored file could not be read at start and is left alone: it will not be saved this session.</summary>
    public static void LeftAlone(string why, bool settings) => SetFailing(true, why, settings);

    public static void Reset()
    {
        s_failing = false;
        s_failureLogged = false;
        failureCount = 0;
        lastAttemptFailed = false;
        reason = "";
        notice = "";
        version++;
    }

    static void SetFailing(bool failing, string why, bool settings)
    {
        string text = failing ? (settings ? "Settings can't be saved: " : "Progress can't be saved: ") + why : "";
        if (s_failing == failing && notice == text) return;
        s_failing = failing;
        reason = why;
        notice = text;
        version++;
    }

    /// <summary>A few words for the player about a failed write.</summary>
    public static string Describe(Exception e)
    {
        if (e is FileLeftAloneException) return e.Message;
        if (e is UnauthorizedAccessException) return "no permission to write";
        string m = e.Message;
        const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);
        if (e.HResult is WindowsDiskFull or WindowsHandleDiskFull
            || m.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || m.Contains("disk full", StringComparison.OrdinalIgnoreCase)
            || m.Contains("not enough space", StringComparison.OrdinalIgnoreCase)) return "disk full";
        if (m.Contains("quota", StringComparison.OrdinalIgnoreCase)) return "disk quota exceeded";
        if (m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the disk is read-only";
        if (m.Contains("denied", StringComparison.OrdinalIgnoreCase)) return "no permission to write";
        return "disk error";
    }
}
