namespace CubeTug.Engine.Storage;

/// <summary>
/// The per-application writable folders: <see cref="persistentDataPath"/> for the save file,
/// logs and events, <see cref="configPath"/> for the preference store.
/// </summary>
public static class PersistentStorage
{
    public const string ApplicationFolder = "cubetug";

    static string? s_dataPath;
    static string? s_configPath;

    public static string persistentDataPath
    {
        get { EnsureResolved(); return s_dataPath!; }
    }

    public static string configPath
    {
        get { EnsureResolved(); return s_configPath!; }
    }

    /// <summary>
    /// Chooses the folders: with <paramref name="dataDir"/> both are that folder; without it the
    /// platform's defaults. Drops the default preference store so it reopens in the new place.
    /// </summary>
    public static void Configure(string? dataDir)
    {
        (s_dataPath, s_configPath) = Resolve(dataDir, Environment.GetEnvironmentVariable, HomeFolder());
        PreferenceStore.ResetDefault();
    }

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold the game's files (it cannot be made, or a file cannot be created
    /// and removed in it), as a short reason for a person; null when it can.
    /// </summary>
    public static string? WhyNotWritable(string folder)
    {
        if (File.Exists(folder)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (UnauthorizedAccessException) { return "permission denied"; }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException) { return "it cannot be made (" + e.Message.TrimEnd('.') + ")"; }
        string probe = Path.Combine(folder, WriteCheckPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException) { return "permission denied"; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return "files cannot be created in it"; }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            // the message names the probe file; a person knows the folder
            return e.Message.Replace(probe, folder, StringComparison.Ordinal).TrimEnd('.');
        }
    }

    /// <summary>The start of the names of the short-lived files <see cref="WhyNotWritable"/> creates.</summary>
    public const string WriteCheckPrefix = ".cubetug-write-check-";

    static void EnsureResolved()
    {
        if (s_dataPath == null) Configure(null);
    }

    internal static (string data, string config) Resolve(string? dataDir, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            string dir = Path.GetFullPath(dataDir);
            return (dir, dir);
        }
        if (OperatingSystem.IsWindows())
        {
            string local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolder);
            return (local, local);
        }
        if (OperatingSystem.IsMacOS())
        {
            string support = Path.Combine(home, "Library", "Application Support", ApplicationFolder);
            return (support, support);
        }
        string data = Path.Combine(XdgBase(environment("XDG_DATA_HOME"), home, ".local/share"), ApplicationFolder);
        string config = Path.Combine(XdgBase(environment("XDG_CONFIG_HOME"), home, ".config"), ApplicationFolder);
        return (data, config);
    }

    // Relative XDG values are invalid by that convention and are ignored.
    static string XdgBase(string? value, string home, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);

    static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? Path.GetFullPath(".") : home;
    }
}
