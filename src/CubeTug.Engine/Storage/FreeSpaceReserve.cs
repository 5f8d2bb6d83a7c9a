namespace CubeTug.Engine.Storage;

/// <summary>
/// The room kept free on a folder's disk for the save: what is only nice to have (the log, the analytics) stops
/// writing once the disk's free space falls below <see cref="Bytes"/>, so that it never takes the last blocks a
/// save needs. The free space is asked at most twice a second.
/// </summary>
public sealed class FreeSpaceReserve(string folder)
{
    /// <summary>The room kept: many saves and settings files with their temporary copies, on any block size.</summary>
    public const long Bytes = 1024 * 1024;

    /// <summary>Test seam: the free bytes of a folder's disk; unset, the file system's answer. Asked as the disk is, at most twice a second.</summary>
    public static Func<string, long>? FreeBytesForTests { get; set; }

    const long RecheckMilliseconds = 500;

    // so that the first question is asked of the disk (long.MinValue here overflowed the difference above and
    // kept the first answer, "not low", for ever)
    long m_checkedAt = -RecheckMilliseconds;
    bool m_low;

    /// <summary>True while the disk holding the folder has less than <see cref="Bytes"/> free (false when it cannot tell).</summary>
    public bool IsLow
    {
        get
        {
            long now = Environment.TickCount64;
            if (now - m_checkedAt < RecheckMilliseconds) return m_low;
            m_checkedAt = now;
            m_low = FreeBytes() < Bytes;
            return m_low;
        }
    }

    long FreeBytes()
    {
        if (FreeBytesForTests is { } free) return free(folder);
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return long.MaxValue; }
    }
}
