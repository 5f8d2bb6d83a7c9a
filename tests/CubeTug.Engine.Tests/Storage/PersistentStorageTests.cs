/*
 * Checks how the data and configuration folders are chosen from an explicit directory, the XDG
 * variables and the home folder, and that the default preference store follows the configured
 * folder.
 */
using CubeTug.Engine.Storage;

namespace CubeTug.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class PersistentStorageTests
{
    /// <summary>
    /// An explicit directory beats both variables; a relative or empty variable counts as unset and
    /// falls back to the home folder.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/p/.local/share/cubetug", "/home/p/.config/cubetug")]
    [InlineData(null, "/x/data", "/x/conf", "/x/data/cubetug", "/x/conf/cubetug")]
    [InlineData(null, "relative/data", "", "/home/p/.local/share/cubetug", "/home/p/.config/cubetug")]
    [InlineData("/d/dir", "/x/data", "/x/conf", "/d/dir", "/d/dir")]
    public void Resolves_the_data_and_config_folders(string? dataDir, string? xdgData, string? xdgConfig, string data, string config)
    {
        // The expected paths are Linux ones, so elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdgData, "XDG_CONFIG_HOME" => xdgConfig, _ => null };

        var (d, c) = PersistentStorage.Resolve(dataDir, Env, "/home/p");

        Assert.Equal(data, d);
        Assert.Equal(config, c);
    }

    [Fact]
    public void A_data_dir_moves_the_default_preference_store_there()
    {
        using var folder = new StorageTestFolder();
        Assert.Equal(folder.Path, PersistentStorage.persistentDataPath);
        Assert.Equal(folder.File(PreferenceStore.FileName), PreferenceStore.Default.Path);
    }
}
