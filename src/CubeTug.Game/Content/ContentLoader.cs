/*
 * Turns game-config.json and game-assets.json into a GameConfig and a GameAssets, and checks that
 * the templates a match needs are present. There are two ways in: LoadGameAssets reads the tables
 * and fills the templates in one call, while ContentTables.Load calls LoadGameConfig and
 * LoadAssetTables first and Build does the template half later. The Parse methods work on text
 * alone, taking the file name only for messages, and pull fields through a ContentReader per JSON
 * object. Each reader must be closed with Finish after its last field, which is how an unknown
 * field is caught. No state is kept between calls.
 */
using CubeTug.Game.Config;

namespace CubeTug.Game.Content;

/// <summary>
/// Loads the authored tables from the content folder and checks them. Anything missing,
/// malformed, mistyped or out of range stops loading with a <see cref="ContentLoadException"/>.
/// </summary>
public static class ContentLoader
{
    public const string GameConfigFile = "game-config.json";
    public const string GameAssetsFile = "game-assets.json";
    public const string LevelsFile = "levels.json";

    /// <summary>Power indices the value colour table must cover: play merges no further than 2^21.</summary>
    public const int MinColor2048Entries = 20;

    // A rate above this is a typo, not a request.
    const int MaxTargetFrameRate = 1000;

    public static GameConfig LoadGameConfig(string contentDirectory)
    {
        // The display name is worked out once and given to both steps, so a read failure and a
        // parse failure name the file alike.
        string file = DisplayName(contentDirectory, GameConfigFile);
        return ParseGameConfig(ReadText(contentDirectory, GameConfigFile, file), file);
    }

    /// <summary>Loads the tables of game-assets.json, then the level and character templates built from the other content files.</summary>
    public static GameAssets LoadGameAssets(string contentDirectory)
    {
        // The order matters: Fill writes the templates into the assets object made here, and the
        // check can only pass once they are in.
        var assets = LoadAssetTables(contentDirectory);
        MatchTemplates.Fill(assets, contentDirectory);
        CheckMatchAssets(assets, contentDirectory);
        return assets;
    }

    /// <summary>The level and character templates from tables already read (<see cref="ContentTables.Load"/>); main thread.</summary>
    public static GameAssets Build(ContentTables tables)
    {
        // Works on the assets object held by the tables and returns that same instance, so whoever
        // holds the tables sees the templates appear in it. The directory is needed only to name
        // the file in a failure.
        MatchTemplates.Fill(tables.assets, tables.levels);
        CheckMatchAssets(tables.assets, tables.contentDirectory);
        return tables.assets;
    }

    /// <summary>The tables of game-assets.json alone.</summary>
    internal static GameAssets LoadAssetTables(string contentDirectory)
    {
        string file = DisplayName(contentDirectory, GameAssetsFile);
        return ParseGameAssets(ReadText(contentDirectory, GameAssetsFile, file), file);
    }

    /// <summary>The match cannot start without a level, the three figures and the two highlight materials.</summary>
    internal static void CheckMatchAssets(GameAssets assets, string contentDirectory)
    {
        // A failure here is reported against levels.json, also when it is a figure template or a
        // highlight material that is absent.
        string file = DisplayName(contentDirectory, LevelsFile);
        if (assets.levels.Length == 0) throw new ContentLoadException(file, "levels", "needs at least 1 level template");
        // The length test alone would let an empty slot through; a null third entry is reported as
        // "levels[2]".
        for (int i = 0; i < assets.levels.Length; i++)
            if (assets.levels[i] is null) throw new ContentLoadException(file, $"levels[{i}]", "missing");
        if (assets.cubeManTemplate is null) throw new ContentLoadException(file, nameof(GameAssets.cubeManTemplate), "missing");
        if (assets.sphereManTemplate is null) throw new ContentLoadException(file, nameof(GameAssets.sphereManTemplate), "missing");
        if (assets.bombeManTemplate is null) throw new ContentLoadException(file, nameof(GameAssets.bombeManTemplate), "missing");
        if (assets.shaderTargetCube is null) throw new ContentLoadException(file, nameof(GameAssets.shaderTargetCube), "missing");
        if (assets.shaderTargetSphere is null) throw new ContentLoadException(file, nameof(GameAssets.shaderTargetSphere), "missing");
    }

    internal static GameConfig ParseGameConfig(string text, string file)
    {
        // The readers hold elements that belong to this document and stop working once it is
        // disposed, so all reading must end inside this method. The config keeps only plain values
        // and objects built from them.
        using var document = ContentReader.Parse(file, text);
        var root = ContentReader.Root(file, document);
        var config = new GameConfig();

        // Asking the root for a section also marks its name as known, which lets root.Finish
        // accept it at the end.
        var app = root.Object("application");
        var a = config.application;
        a.version = app.String("version", allowEmpty: false);
        // Both ends are allowed: 1 and 1000 pass, 0 and 1001 stop the load.
        a.targetFrameRate = app.Int("targetFrameRate", 1, MaxTargetFrameRate);
        a.enableRemoteSettings = app.Bool("enableRemoteSettings");
        a.enableAds = app.Bool("enableAds");
        // Must follow the last read of the section: a field asked for after this would already
        // have been refused as unknown. A new setting therefore needs its read above this line and
        // its entry in the file together.
        app.Finish();

        var ads = root.Object("ads");
        var s = config.ads;
        // A plain minimum of 0 accepts 0 itself; only negative values are refused.
        s.delayBetweenInterstitials = ads.Float("delayBetweenInterstitials", 0f);
        s.delayFirstInterstitial = ads.Float("delayFirstInterstitial", 0f);
        s.isFirstInterstitial = ads.Bool("isFirstInterstitial");
        s.lifetimeCollectBeforeInterstitial = ads.Int("lifetimeCollectBeforeInterstitial", 0);
        // Takes the exact member names "None", "Bottom" or "Top"; "top" or the number 2 fails.
        s.banner = ads.Enum<Banner>("banner");
        s.useSmartBanner = ads.Bool("useSmartBanner");
        // The ad unit texts may be empty but the fields must still be there, unlike version, which
        // must hold more than white space.
        s.interstitialTestAdUnit = ads.String("interstitialTestAdUnit");
        s.rewardedVideoTestAdUnit = ads.String("rewardedVideoTestAdUnit");
        ads.Finish();

        var game = root.Object("game");
        var g = config.game;
        g.fadeTransitionDuration = game.Float("fadeTransitionDuration", 0f);
        // With minExclusive, 0 is refused as well as negative values; this is the rule for the
        // settings below that carry the flag.
        g.controllerSensitivity = game.Float("controllerSensitivity", 0f, minExclusive: true);
        g.pushSpeed = game.Float("pushSpeed", 0f);
        g.minRandomBombeTime = game.Int("minRandomBombeTime", 0);
        g.maxRandomBombeTime = game.Int("maxRandomBombeTime", 0);
        // Compared only after both ends have passed their own checks. Equal ends are fine, so 4
        // and 4 load, while a minimum of 8 with a maximum of 4 fails and is reported on
        // maxRandomBombeTime.
        if (g.maxRandomBombeTime < g.minRandomBombeTime)
            throw game.Error("maxRandomBombeTime", $"must be at least minRandomBombeTime ({g.minRandomBombeTime})");
        g.offsetBetweenCubeMan = game.Float("offsetBetweenCubeMan", 0f, minExclusive: true);
        g.cooldownAfterCanonIsLoad = game.Float("cooldownAfterCanonIsLoad", 0f);
        g.canonEjectSpeed = game.Float("canonEjectSpeed", 0f, minExclusive: true);
        g.animCurveCubeManShotByCanon = game.Curve("animCurveCubeManShotByCanon");
        g.animCurveLineRenderer = game.Curve("animCurveLineRenderer");
        g.animCurveLineRendererAttack = game.Curve("animCurveLineRendererAttack");
        g.shootPreviewColorCantUse = game.Color("shootPreviewColorCantUse");
        g.cubeManJumpDuration = game.Float("cubeManJumpDuration", 0f, minExclusive: true);
        g.cubeManAccelerationSpeed = game.Float("cubeManAccelerationSpeed", 0f, minExclusive: true);
        g.cubeManMaxSpeed = game.Float("cubeManMaxSpeed", 0f, minExclusive: true);
        g.animCurveCubeManJump = game.Curve("animCurveCubeManJump");
        g.durationAnimCubeManMerge = game.Float("durationAnimCubeManMerge", 0f, minExclusive: true);
        g.speedMovementInColomn = game.Float("speedMovementInColomn", 0f, minExclusive: true);
        g.SphereRotationAccelerationSpeed = game.Float("SphereRotationAccelerationSpeed", 0f);
        g.SphereRotationMaxSpeed = game.Float("SphereRotationMaxSpeed", 0f);
        g.SpeedCanonRotationIA = game.Float("SpeedCanonRotationIA", 0f, minExclusive: true);
        g.enemySpawnCoolownMinLvl1 = game.Float("enemySpawnCoolownMinLvl1", 0f, minExclusive: true);
        g.enemySpawnCoolownMinLvl20 = game.Float("enemySpawnCoolownMinLvl20", 0f, minExclusive: true);
        g.EnemySpawnCooldownMaxLvl1 = game.Float("EnemySpawnCooldownMaxLvl1", 0f, minExclusive: true);
        g.EnemySpawnCooldownMaxLvl20 = game.Float("EnemySpawnCooldownMaxLvl20", 0f, minExclusive: true);
        // The cooldown pairs follow the same rule at level 1 and at level 20: the maximum may
        // equal the minimum but not lie below it. The two levels are not compared with each other.
        if (g.EnemySpawnCooldownMaxLvl1 < g.enemySpawnCoolownMinLvl1)
            throw game.Error("EnemySpawnCooldownMaxLvl1", "must be at least enemySpawnCoolownMinLvl1");
        if (g.EnemySpawnCooldownMaxLvl20 < g.enemySpawnCoolownMinLvl20)
            throw game.Error("EnemySpawnCooldownMaxLvl20", "must be at least enemySpawnCoolownMinLvl20");
        g.animCuvreFinnisher = game.Curve("animCuvreFinnisher");
        g.speedMoveCubeManToWater = game.Float("speedMoveCubeManToWater", 0f, minExclusive: true);
        // Any 32-bit integer is accepted. The value holds only until
        // GameConfig.OnRemoteSettingsUpdate overwrites it with the fetched version, or with 0 if
        // that text is no integer.
        g.cohortGameplayVersion = game.Int("cohortGameplayVersion");
        g.cubeManLateralMoveSpeed = game.Float("cubeManLateralMoveSpeed", 0f);
        game.Finish();

        // Closes the top level: a fourth section beside application, ads and game is an error.
        root.Finish();
        return config;
    }

    /// <summary>
    /// Fills the colour tables only. The levels stay an empty array and the templates and highlight
    /// materials stay null until MatchTemplates.Fill has run, so the result is not ready for a
    /// match yet.
    /// </summary>
    internal static GameAssets ParseGameAssets(string text, string file)
    {
        using var document = ContentReader.Parse(file, text);
        var root = ContentReader.Root(file, document);
        var assets = new GameAssets
        {
            color2048 = root.Colors("color2048", MinColor2048Entries),
            arenaColorsThemes = root.Objects("arenaColorsThemes", 1, static t => new ArenaColorTheme
            {
                groundColor = t.Color("groundColor"),
                borderColor = t.Color("borderColor"),
                playerCubeManColor = t.Color("playerCubeManColor"),
                enemyCubeManColor = t.Color("enemyCubeManColor"),
                waterColor = t.Color("waterColor"),
            }),
        };
        // Objects closes the reader of each theme itself, but a reader obtained through Object is
        // the caller's to close, hence the explicit Finish below.
        var palette = root.Object("colorBlindPalette");
        assets.colorBlindPalette = new ColorPalette
        {
            playerCubeManColor = palette.Color("playerCubeManColor"),
            enemyCubeManColor = palette.Color("enemyCubeManColor"),
            color2048 = palette.Colors("color2048", MinColor2048Entries),
        };
        palette.Finish();
        root.Finish();
        return assets;
    }

    static string ReadText(string directory, string fileName, string display) => ContentReader.ReadFile(directory, fileName, display);

    /// <summary>"content/game-config.json": the folder's own name and the file, as a person knows them.</summary>
    internal static string DisplayName(string directory, string fileName)
    {
        // The full path gives "." or a relative path a real folder name, and the trailing
        // separator must go because GetFileName returns an empty text for a path ending in one. So
        // "/games/content/" with "levels.json" gives "content/levels.json".
        string folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)));
        // A drive or file system root has no name of its own; then the file name stands alone.
        return string.IsNullOrEmpty(folder) ? fileName : folder + "/" + fileName;
    }
}
