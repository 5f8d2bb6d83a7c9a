/*
 * Checks ContentLoader against the authored content and against damaged copies of it. The authored
 * files must load with their expected values; each damaged case edits the parsed JSON in memory
 * through Walk, Set and Remove, turns it back into text and must raise a ContentLoadException
 * naming the file, the field and the reason. Further tests cover text that is not usable JSON, a
 * missing file and asset tables without a level template.
 */
using System.Text.Json.Nodes;
using CubeTug.Game.Content;
using CubeTug.Game.Tests.App;

namespace CubeTug.Game.Tests.Config;

public sealed class ContentLoaderTests
{
    /// <summary>
    /// These names are handed to the parser beside the text, and the same names must come back in
    /// the exception's file property.
    /// </summary>
    const string ConfigName = "content/game-config.json";
    const string AssetsName = "content/game-assets.json";

    static string Authored(string file) => File.ReadAllText(Path.Combine(GameTestHost.ContentDirectory, file));

    [Fact]
    public void The_authored_content_loads()
    {
        var config = ContentLoader.LoadGameConfig(GameTestHost.ContentDirectory);
        Assert.Equal("1.0", config.application.version);
        Assert.Equal(60, config.application.targetFrameRate);
        Assert.False(config.isInitialized);
        // The last argument is a number of decimal places, so curve values are compared to three
        // decimals rather than exactly.
        Assert.Equal(0f, config.game.animCurveCubeManJump.Evaluate(0f), 3);
        Assert.Equal(1f, config.game.animCurveCubeManJump.Evaluate(0.5f), 3);
        Assert.Equal(0f, config.game.animCurveCubeManShotByCanon.Evaluate(1f), 3);
        Assert.True(config.game.shootPreviewColorCantUse.a > 0f);

        var assets = ContentLoader.LoadAssetTables(GameTestHost.ContentDirectory);
        Assert.True(assets.color2048.Length >= ContentLoader.MinColor2048Entries);
        // Equal counts before and after Distinct mean that no colour appears twice in the table.
        Assert.Equal(assets.color2048.Length, assets.color2048.Distinct().Count());
        Assert.True(assets.arenaColorsThemes.Length >= 3);
        Assert.True(assets.audioMixer.GetFloat("Master", out _) && assets.audioMixer.GetFloat("Music", out _) && assets.audioMixer.GetFloat("Sfx", out _));
    }

    /// <summary>
    /// Replaces an array element by index, or sets an object's key. Setting a key that is absent
    /// adds it, which is how the unknown-field cases such as "game.pushSpeeed" are planted.
    /// </summary>
    static void Set(JsonNode root, string path, JsonNode? value)
    {
        var (parent, key) = Walk(root, path);
        if (parent is JsonArray array) array[int.Parse(key)] = value;
        else parent.AsObject()[key] = value;
    }

    static void Remove(JsonNode root, string path)
    {
        var (parent, key) = Walk(root, path);
        if (parent is JsonArray array) array.RemoveAt(int.Parse(key));
        else parent.AsObject().Remove(key);
    }

    /// <summary>
    /// Stops one step short of the target, because replacing or removing a node is done through its
    /// parent. "game.animCurveCubeManJump.1.t" goes through "game", the curve and element 1, and
    /// returns that element with the key "t". A part that parses as an integer is taken as an array
    /// index, so an object key made of digits can't be reached on the way; a path of one part
    /// returns the root itself.
    /// </summary>
    static (JsonNode parent, string key) Walk(JsonNode root, string path)
    {
        var parts = path.Split('.');
        var node = root;
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int index) ? node[index]! : node[parts[i]]!;
        return (node, parts[^1]);
    }

    /// <summary>
    /// The edited tree goes straight to the parser as text, so the authored file on disk stays
    /// untouched. Assert.Throws accepts exactly ContentLoadException: a different exception type,
    /// or a load that succeeds, fails the test. A file name other than GameConfigFile is parsed as
    /// assets.
    /// </summary>
    static ContentLoadException Broken(string file, Action<JsonNode> breakIt)
    {
        var root = JsonNode.Parse(Authored(file))!;
        breakIt(root);
        string text = root.ToJsonString();
        return file == ContentLoader.GameConfigFile
            ? Assert.Throws<ContentLoadException>(() => ContentLoader.ParseGameConfig(text, ConfigName))
            : Assert.Throws<ContentLoadException>(() => ContentLoader.ParseGameAssets(text, AssetsName));
    }

    /// <summary>
    /// The path to change separates indexes with dots, while the expected field is written as the
    /// loader reports it: "color2048.3" comes back as "color2048[3]". Values sit just past a limit
    /// where there is one: 19 colours against a minimum of 20, or 3000000000 against the 32-bit
    /// maximum of 2147483647. The 19 colours are well formed, so only their count can be refused.
    /// Where two fields depend on each other, the changed field is the one named and the reason
    /// mentions its partner.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> BrokenFields => new()
    {
        // file, path to change, new value (JSON; null removes it), field named, reason contains
        { ContentLoader.GameConfigFile, "game.pushSpeed", null, "game.pushSpeed", "missing" },
        { ContentLoader.GameConfigFile, "game.pushSpeed", "\"fast\"", "game.pushSpeed", "expected a number" },
        { ContentLoader.GameConfigFile, "game.pushSpeed", "-0.5", "game.pushSpeed", "at least 0" },
        { ContentLoader.GameConfigFile, "game.canonEjectSpeed", "0", "game.canonEjectSpeed", "greater than 0" },
        { ContentLoader.GameConfigFile, "application.targetFrameRate", "0", "application.targetFrameRate", "at least 1" },
        { ContentLoader.GameConfigFile, "application.targetFrameRate", "59.5", "application.targetFrameRate", "integer" },
        { ContentLoader.GameConfigFile, "application.enableAds", "1", "application.enableAds", "true or false" },
        { ContentLoader.GameConfigFile, "application.version", "\"\"", "application.version", "empty" },
        { ContentLoader.GameConfigFile, "ads", null, "ads", "missing" },
        { ContentLoader.GameConfigFile, "ads.banner", "\"Middle\"", "ads.banner", "None, Bottom, Top" },
        { ContentLoader.GameConfigFile, "game.maxRandomBombeTime", "3", "game.maxRandomBombeTime", "minRandomBombeTime" },
        { ContentLoader.GameConfigFile, "game.EnemySpawnCooldownMaxLvl20", "0.5", "game.EnemySpawnCooldownMaxLvl20", "enemySpawnCoolownMinLvl20" },
        { ContentLoader.GameConfigFile, "game.animCuvreFinnisher", "[]", "game.animCuvreFinnisher", "at least 1" },
        { ContentLoader.GameConfigFile, "game.animCuvreFinnisher", "{}", "game.animCuvreFinnisher", "expected an array" },
        { ContentLoader.GameConfigFile, "game.animCurveCubeManJump.1.t", "0", "game.animCurveCubeManJump[1].t", "previous key" },
        { ContentLoader.GameConfigFile, "game.animCurveCubeManJump.0.v", null, "game.animCurveCubeManJump[0].v", "missing" },
        { ContentLoader.GameConfigFile, "game.animCurveCubeManJump.0.w", "1", "game.animCurveCubeManJump[0].w", "unknown field" },
        { ContentLoader.GameConfigFile, "game.shootPreviewColorCantUse", "\"grey\"", "game.shootPreviewColorCantUse", "colour" },
        { ContentLoader.GameConfigFile, "game.pushSpeeed", "0.01", "game.pushSpeeed", "unknown field" },
        { ContentLoader.GameConfigFile, "game.cohortGameplayVersion", "3000000000", "game.cohortGameplayVersion", "32-bit" },
        { ContentLoader.GameAssetsFile, "color2048", "[" + string.Join(",", Enumerable.Repeat("\"#336699\"", 19)) + "]", "color2048", "at least 20" },
        { ContentLoader.GameAssetsFile, "color2048.3", "\"#12345\"", "color2048[3]", "colour" },
        { ContentLoader.GameAssetsFile, "arenaColorsThemes", "[]", "arenaColorsThemes", "at least 1" },
        { ContentLoader.GameAssetsFile, "arenaColorsThemes.1.waterColor", null, "arenaColorsThemes[1].waterColor", "missing" },
        { ContentLoader.GameAssetsFile, "arenaColorsThemes.0", "\"#FFFFFF\"", "arenaColorsThemes[0]", "expected an object" },
        { ContentLoader.GameAssetsFile, "colorBlindPalette", null, "colorBlindPalette", "missing" },
        { ContentLoader.GameAssetsFile, "colorBlindPalette.color2048", "[" + string.Join(",", Enumerable.Repeat("\"#336699\"", 19)) + "]", "colorBlindPalette.color2048", "at least 20" },
        { ContentLoader.GameAssetsFile, "colorBlindPalette.enemyCubeManColor", "\"orange\"", "colorBlindPalette.enemyCubeManColor", "colour" },
        { ContentLoader.GameAssetsFile, "colorBlindPalette.extra", "1", "colorBlindPalette.extra", "unknown field" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void A_broken_field_stops_loading_with_one_line_naming_file_and_field(string file, string path, string? value, string field, string reason)
    {
        var e = Broken(file, root =>
        {
            // A C# null removes the field; other values are JSON text, so a string needs its own
            // quotes inside the literal, as in "\"fast\"".
            if (value is null) Remove(root, path);
            else Set(root, path, JsonNode.Parse(value));
        });
        string display = file == ContentLoader.GameConfigFile ? ConfigName : AssetsName;
        Assert.Equal(display, e.file);
        Assert.Equal(field, e.field);
        Assert.Contains(reason, e.reason);
        // The message has to begin with file and field, for example "content/game-config.json:
        // game.pushSpeed: ", and hold no line break, so that it prints as a single line.
        Assert.StartsWith($"{display}: {field}: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Text that can't be parsed, the empty string included, is reported against "(file)". Text
    /// that parses but has the wrong kind of value at the top, such as [1, 2], is reported against
    /// "(root)".
    /// </summary>
    [Theory]
    [InlineData("{ \"application\": ", "(file)", "not valid JSON")]
    [InlineData("[1, 2]", "(root)", "expected an object")]
    [InlineData("", "(file)", "not valid JSON")]
    public void A_malformed_file_stops_loading(string text, string field, string reason)
    {
        var e = Assert.Throws<ContentLoadException>(() => ContentLoader.ParseGameConfig(text, ConfigName));
        Assert.Equal(field, e.field);
        Assert.Contains(reason, e.reason);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The last folder is called "content" to agree with the file name expected in the
        // exception. The GUID makes its parent unique to this run, and the cleanup deletes that
        // parent with everything below it.
        string dir = Path.Combine(Path.GetTempPath(), "cubetug-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(dir);
        try
        {
            var e = Assert.Throws<ContentLoadException>(() => ContentLoader.LoadGameConfig(dir));
            Assert.Equal("content/game-config.json", e.file);
            Assert.Equal("(file)", e.field);
            Assert.Contains("not found", e.reason);
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }

    [Fact]
    public void Without_a_level_template_loading_stops()
    {
        // Loading the tables succeeds on its own; it is the separate CheckMatchAssets call that
        // refuses them, naming levels.json.
        var tables = ContentLoader.LoadAssetTables(GameTestHost.ContentDirectory);
        var e = Assert.Throws<ContentLoadException>(() => ContentLoader.CheckMatchAssets(tables, GameTestHost.ContentDirectory));
        Assert.Equal("content/levels.json", e.file);
        Assert.Equal("levels", e.field);
    }
}
