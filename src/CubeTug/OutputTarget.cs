using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;

namespace CubeTug;

/// <summary>Where <c>--report</c> and <c>--screenshot</c> may write: never over a file the game keeps in its folders (it would be replaced), nor at a folder.</summary>
internal static class OutputTarget
{
    // a name that starts with one of these is the file itself or its backup, copy aside or temporary file
    static readonly string[] s_owned =
    {
        SavedDatas.FILENAME, PreferenceStore.FileName, GameRunner.LogFileName, GameRunner.PreviousLogFileName, LocalAnalytics.FileName,
        LocalRemoteConfig.FileName, DataFolderLock.FileName, StartupProfile.FileName, PersistentStorage.WriteCheckPrefix,
        GameRunner.LastRunReportFileName, ReplayRing.FolderName,
    };

    static StringComparison NameComparison => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Why <paramref name="option"/> cannot write to <paramref name="path"/>, or null when it can.</summary>
    public static string? Refusal(string option, string path, string dataPath, string configPath)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"{option} {path} is a folder; it needs a file name.";
        string target = FinalTarget(full);
        string name = Path.GetFileName(target);
        if (name.Length == 0) return $"{option} {path} needs a file name.";
        string folder = Path.GetDirectoryName(target) ?? "";
        if (!SameFolder(folder, dataPath) && !SameFolder(folder, configPath)) return null;
        foreach (string owned in s_owned)
            if (name.StartsWith(owned, NameComparison)) return $"{option} {path} would overwrite the game's own file {target}.";
        return null;
    }

    // a link is judged by what it points at: the file would be written through it
    static string FinalTarget(string path)
    {
        try { return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path; }
        catch (IOException) { return path; }
    }

    static bool SameFolder(string a, string b) => string.Equals(Canonical(a), Canonical(b), NameComparison);

    static string Canonical(string folder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        try { return Path.TrimEndingDirectorySeparator(new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full); }
        catch (IOException) { return full; }
    }
}
