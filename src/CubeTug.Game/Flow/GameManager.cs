using System.Collections;
using System.Globalization;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Input;
using EngineInput = CubeTug.Engine.Input.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;
using CubeTug.Game.Content;
using CubeTug.Game.Match;
using CubeTug.Game.Persistence;

using CubeTug.Game.Presentation;
using CubeTug.Game.Services;

namespace CubeTug.Game.Flow;

/// <summary>
/// Runs the game's flow in the main scene: chooses the level from the saved progression,
/// creates it from its template, starts the match and records the result the level reports.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public Level? currentLevel;
    int m_currentLevelIndex;
    public int colorThemeIndex;
    GameState m_gameState = GameState.InMenu;
    bool m_loading;

    public static event Action? OnLevelStart;
    /// <summary>True when the player won.</summary>
    public static event Action<bool>? OnLevelEnd;
    /// <summary>Raised by every assignment to <see cref="gameState"/>, also when the value does not change.</summary>
    public static event Action<GameState>? onStateChange;
    /// <summary>Raised right after a new level object has been created.</summary>
    public static event Action? OnLevelLoaded;

    // the object made from the template, also when it carries no level component
    GameObject? m_levelObject;
    float m_matchStartTime;
    readonly Action m_loadNextLevel;

    public GameManager() { m_loadNextLevel = LoadNextLevel; }

    public int currentLevelIndex => m_currentLevelIndex;
    public bool isLoading => m_loading;
    internal GameObject? levelObject => m_levelObject is not null && m_levelObject.IsAlive ? m_levelObject : null;

    public GameState gameState
    {
        get => m_gameState;
        set
        {
            m_gameState = value;
            onStateChange?.Invoke(value);
        }
    }

    protected override void Start()
    {
        if (instance != this || !ApplicationManager.isInitialized) return;
        var config = ApplicationManager.config;
        if (config.isInitialized) LoadNextLevel();
        else config.onInitialized += m_loadNextLevel;
    }

    protected override void OnDestroy()
    {
        if (instance == this && ApplicationManager.isInitialized) ApplicationManager.config.onInitialized -= m_loadNextLevel;
        base.OnDestroy();
    }

    protected override void Update()
    {
        // lets the tutorial show again
        if (EngineInput.GetKeyDown(KeyCode.T) && ApplicationManager.isInitialized) ApplicationManager.datas.haveCompleteTutorial = false;
    }

    /// <summary>Chooses the next level (the last three again once every level is done) and the colour theme, loads it, enters the menu state.</summary>
    public void LoadNextLevel()
    {
        var datas = ApplicationManager.datas;
        var assets = ApplicationManager.assets;
        int index = ChooseLevelIndex(datas.levelProgression, assets.levels.Length);
        colorThemeIndex = ChooseColorThemeIndex(datas.totalLevelDoneCount, assets.arenaColorsThemes.Length);
        LoadLevel(index);
        gameState = GameState.InMenu;
    }

    /// <summary>The progression's level while one is left; otherwise one of the last three templates at random.</summary>
    public static int ChooseLevelIndex(int levelProgression, int levelCount) =>
        levelProgression < levelCount ? levelProgression : GameRandom.Range(levelCount - 3, levelCount);

    /// <summary>The theme changes after every fourth level done and cycles through the table.</summary>
    public static int ChooseColorThemeIndex(int totalLevelDoneCount, int themeCount)
    {
        if (themeCount <= 0) return 0;
        // a hand-edited negative count must still give an index into the table
        int i = totalLevelDoneCount / 4 % themeCount;
        return i < 0 ? i + themeCount : i;
    }

    /// <summary>The template that an index loads: itself when in range, the last one otherwise.</summary>
    public static int TemplateIndexFor(int levelIndex, int levelCount) =>
        levelIndex >= 0 && levelIndex < levelCount ? levelIndex : levelCount - 1;

    public void LoadLevel(int levelIndex)
    {
        if (m_loading) return;
        m_loading = true;
        StartCoroutine(LoadLevelRoutine(levelIndex));
    }

    IEnumerator LoadLevelRoutine(int levelIndex)
    {
        RemoveCurrentLevel();
        yield return null;

        m_loading = false;
        var levels = ApplicationManager.assets.levels;
        var template = levels[TemplateIndexFor(levelIndex, levels.Length)];
        m_currentLevelIndex = levelIndex;
        m_levelObject = GameObject.Instantiate(template);
        currentLevel = m_levelObject.GetComponent<Level>();
        OnLevelLoaded?.Invoke();
        yield return null;

        SendProgression(ProgressionStatus.Start);
    }

    public void RemoveCurrentLevel()
    {
        // what the next level can use does not go down with this one
        if (currentLevel is not null && currentLevel.IsAlive) currentLevel.ReleaseForRemoval();
        if (currentLevel is not null) GameObject.Destroy(currentLevel.gameObject);
        if (m_levelObject is not null) GameObject.Destroy(m_levelObject);
    }

    public void StartGame()
    {
        gameState = GameState.InGame;
        m_matchStartTime = Time.time;
        OnLevelStart?.Invoke();
    }

    public void LevelWon()
    {
        var datas = ApplicationManager.datas;
        SendProgression(ProgressionStatus.Complete);
        if (m_currentLevelIndex == datas.levelProgression)
        {
            datas.levelProgression = SaturatingCounter.Next(datas.levelProgression);
            datas.postGameLevelDoneCount = 0;
        }
        else
        {
            datas.postGameLevelDoneCount = SaturatingCounter.Next(datas.postGameLevelDoneCount);
        }
        datas.totalLevelDoneCount = SaturatingCounter.Next(datas.totalLevelDoneCount);
        // a level done is the tutorial done: its overlay does not come back
        if (!datas.haveCompleteTutorial) datas.haveCompleteTutorial = true;
        // a win is progress: do not leave it to the next pause or quit
        ApplicationManager.SaveGameDatas();
        RecordMatch(true);
        OnLevelEnd?.Invoke(true);
        Haptics.Play(HapticType.Success);
        gameState = GameState.EndGame;
        FXManager.Instance?.PlayConffeti();
    }

    public void LevelFailed()
    {
        SendProgression(ProgressionStatus.Fail);
        RecordMatch(false);
        Haptics.Play(HapticType.Failure);
        gameState = GameState.EndGame;
        OnLevelEnd?.Invoke(false);
    }

    void RecordMatch(bool won) => MatchLog.RecordMatch(m_currentLevelIndex, won, Time.time - m_matchStartTime);

    static void SendProgression(ProgressionStatus status) =>
        GameServices.Current.analytics.ProgressionEvent(status, ApplicationManager.datas.level.ToString(CultureInfo.InvariantCulture), "", -1);
}
