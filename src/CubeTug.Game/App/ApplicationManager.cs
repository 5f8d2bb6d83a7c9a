using System.Collections;
using System.Globalization;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Timing;
using CubeTug.Game.Config;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;
using EngineScenes = CubeTug.Engine.Scenes.SceneManager;

namespace CubeTug.Game.App;

/// <summary>
/// The application object: the only one of its kind, kept across scene loads. Holds the
/// configuration, asset and data tables; runs the start-up sequence; keeps the UTC clock and
/// the launch statistics; decides when the data is written (pause, quit, destruction, and one
/// second of unscaled time after the last save request).
/// </summary>
public sealed partial class ApplicationManager : Behaviour
{
    const float MutedDecibels = -80f;
    const uint SecondsPerDay = 86400;

    // authored with the scene
    internal GameConfig m_gameConfig = null!;
    internal GameAssets m_gameAssets = null!;
    internal GameDatas m_gameDatas = null!;
    internal RatingPrompt m_ratingPrompt = new();

    public bool lastRewardedVideoAvailable;

    static ApplicationManager? s_singleton;
    static ASceneManager? s_currentSceneManager;
    static float m_timeBeforeSave;
    static CultureInfo s_currentCulture = CultureInfo.InvariantCulture;
    static uint s_utcLaunchTime;

    public static event Action? onUTCTimeUpdated;
    public static event Action<bool>? onRewardedVideoAvailabilityChange;
    public static event Action<ulong, ulong>? onCoinsChange;
    public static event Action<ulong, ulong>? onHardChange;

    /// <summary>The clock the launch and resume checks read; tests replace it.</summary>
    internal static Func<DateTimeOffset> utcNow = static () => WallClock.UtcNow;

    bool m_startupFinished;
    readonly Action m_onDatasLoaded;

    public ApplicationManager()
    {
        m_onDatasLoaded = OnDatasLoaded;
    }

    // ---- static accessors ----

    public static ApplicationManager? singleton => s_singleton;
    public static bool isInitialized => s_singleton is not null;
    public static GameConfig config => Live.m_gameConfig;
    public static GameAssets assets => Live.m_gameAssets;
    public static GameDatas datas => Live.m_gameDatas;
    public static string applicationVersion => config.application.version;
    public static string currentScene => EngineScenes.activeScene?.name ?? "";
    public static ASceneManager? currentSceneManager => s_currentSceneManager;
    public static void SetCurrentSceneManager(ASceneManager? manager) => s_currentSceneManager = manager;
    public static bool networkReachable => Application.internetReachable;
    public static CultureInfo currentCulture => s_currentCulture;
    public static bool utcInitialized { get; set; }
    public static uint utcLaunchTime => s_utcLaunchTime;
    public static bool newDay { get; set; }
    public static TimeSpan timeSinceFirstLaunch { get; private set; }
    public static TimeSpan timeSinceLastAppQuit { get; private set; }

    /// <summary>
    /// The UTC clock in whole seconds: the last launch check plus the real time since start-up, held at the
    /// ends of what a saved time can hold (it never wraps); a clock already out of that range stays at its end.
    /// </summary>
    public static uint utcTime
    {
        get
        {
            if (clockOutOfRange) return s_utcLaunchTime;
            long seconds = s_utcLaunchTime + (long)Time.realtimeSinceStartup;
            return seconds >= uint.MaxValue ? uint.MaxValue : (uint)seconds;
        }
    }

    /// <summary>
    /// True when the clock at the launch check was before 1970 or after 2106, which a saved time cannot hold:
    /// no absence is measured (or paid for) with such a clock.
    /// </summary>
    public static bool clockOutOfRange => utcInitialized && s_utcLaunchTime is 0 or uint.MaxValue;

    /// <summary>
    /// True while the offline-coins offer is on screen and not taken: a quit then keeps the quit time it was
    /// measured from, so the next start offers at least as much.
    /// </summary>
    internal static bool offlineOfferOpen { get; set; }

    /// <summary>True once the start-up routine has run to its end.</summary>
    public bool isStartupFinished => m_startupFinished;

    static ApplicationManager Live => s_singleton ?? throw new InvalidOperationException("There is no application object.");

    // ---- creation and lifecycle ----

    protected override void Awake()
    {
        if (s_singleton is not null && s_singleton != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        s_singleton = this;
        GameObject.DontDestroyOnLoad(gameObject);
        m_gameDatas.mixer = m_gameAssets.audioMixer;
        s_currentCulture = UI.Widgets.DrawableNumbers.For(DetectCulture(Application.systemLanguage, CultureInfo.GetCultures(CultureTypes.SpecificCultures)));
        // there is no authoring tool on the desktop, so the configuration is never copied first
        m_gameConfig.Inititialize();
        StartCoroutine(RewardedVideoAvailabilityRoutine());
    }

    protected override void Start()
    {
        if (s_singleton != this) return;
        GameDatas.onLoadComplete += m_onDatasLoaded;
        m_gameDatas.LoadDatas();
    }

    void OnDatasLoaded()
    {
        // the data asset may be loaded again later; the start-up runs once
        GameDatas.onLoadComplete -= m_onDatasLoaded;
        if (IsAlive) StartCoroutine(StartupRoutine());
    }

    IEnumerator StartupRoutine()
    {
        var d = m_gameDatas;
        Haptics.SetActive(d.isVibrationActive);
        yield return null;

        m_ratingPrompt.minimumCustomEvents = 0;
        m_ratingPrompt.cooldownAfterPostponeHours = 8f;
        m_ratingPrompt.delayAfterLaunchHours = 1f / 30f;
        m_ratingPrompt.Initialize();

        d.sessionCount = SaturatingCounter.Next(d.sessionCount);
        d.LoadSettings();

        Application.targetFrameRate = m_gameConfig.application.targetFrameRate;
        Application.SetVSync(1);
        int rate = Application.targetFrameRate;
        if (rate > 0) Time.fixedDeltaTime = 1f / rate;

        CheckAppLaunchTimes();
        GameServices.Current.ads.ShowBanner();
        m_startupFinished = true;
    }

    protected override void Update()
    {
        if (s_singleton != this) return;
        GameServices.Current.Pump();
        if (m_timeBeforeSave > 0f)
        {
            m_timeBeforeSave -= Time.unscaledDeltaTime;
            // a failed write keeps the data dirty: try again a second later
            if (m_timeBeforeSave <= 0f && !TrySaveDatas()) m_timeBeforeSave = 1f;
        }
    }

    /// <summary>Writes the data when dirty; a failed write (full disk, I/O error) goes to <see cref="SaveHealth"/> and leaves the old files whole and the data dirty.</summary>
    bool TrySaveDatas() => TrySave(m_gameDatas);

    static bool TrySave(GameDatas gameDatas)
    {
        try
        {
            gameDatas.SaveDatas();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // SaveHealth logs the first failure and the recovery, not every retry
            return false;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (s_singleton != this) return;
        Log.Trace("OnApplicationPause : " + (paused ? "True" : "False"));
        if (paused)
        {
            SetupOffineEarningValues();
            TrySaveDatas();
        }
        else if (utcInitialized) CheckAppFocusTimes();
        else CheckAppLaunchTimes();
    }

    protected override void OnApplicationQuit()
    {
        if (s_singleton != this) return;
        SetupOffineEarningValues();
        TrySaveDatas();
    }

    protected override void OnDestroy()
    {
        if (s_singleton != this) return;
        GameDatas.onLoadComplete -= m_onDatasLoaded;
        s_singleton = null;
        TrySaveDatas();
    }

    // ---- operations ----

    /// <summary>Requests a save and loads the scene in place of the current one at the end of the frame.</summary>
    public static void LoadScene(ASceneManager.Scene scene)
    {
        SaveGameDatas();
        EngineScenes.LoadScene(scene.ToString());
    }

    /// <summary>Requests a save one second of unscaled time from now; each request restarts the count.</summary>
    public static void SaveGameDatas() => m_timeBeforeSave = 1f;

    public static void MuteSound() => assets.audioMixer.SetFloat("Master", MutedDecibels);

    public static void UnMuteSound() => assets.audioMixer.SetFloat("Master", datas.isSoundActive ? 0f : MutedDecibels);

    public static void Quit() => Application.Quit();

    /// <summary>Records the quit time and saves; does nothing before the first launch check.</summary>
    public static void SetupOffineEarningValues()
    {
        if (!utcInitialized) return;
        if (!offlineOfferOpen) datas.lastApplicationQuitTime = utcTime;
        TrySave(datas);
    }

    internal static void RaiseRewardedVideoAvailabilityChange(bool available) => onRewardedVideoAvailabilityChange?.Invoke(available);
    internal static void RaiseCoinsChange(ulong previous, ulong now) => onCoinsChange?.Invoke(previous, now);
    internal static void RaiseHardChange(ulong previous, ulong now) => onHardChange?.Invoke(previous, now);

    // ---- launch statistics ----

    static uint NowSeconds()
    {
        long seconds = utcNow().ToUnixTimeSeconds();
        return seconds <= 0 ? 0u : seconds >= uint.MaxValue ? uint.MaxValue : (uint)seconds;
    }

    /// <summary>Calendar date as whole UTC days since 1970, so 31 December and 1 January are neighbours.</summary>
    internal static uint DayNumber(uint seconds) => seconds / SecondsPerDay;

    static TimeSpan Between(uint now, uint then) => TimeSpan.FromSeconds((long)now - then);

    public static void CheckAppLaunchTimes() => CheckAppLaunchTimes(datas, NowSeconds());

    internal static void CheckAppLaunchTimes(GameDatas d, uint now)
    {
        if (d.firstApplicationLaunchTime == 0) d.firstApplicationLaunchTime = now;
        timeSinceFirstLaunch = Between(now, d.firstApplicationLaunchTime);
        s_utcLaunchTime = now;
        if (DayNumber(d.lastApplicationQuitTime) != DayNumber(now)) newDay = true;

        if (d.lastApplicationLaunchTime == 0)
        {
            d.consecutiveDaysLaunches = 1;
        }
        else
        {
            long days = (long)DayNumber(now) - DayNumber(d.lastApplicationLaunchTime);
            if (days == 1) d.consecutiveDaysLaunches = d.consecutiveDaysLaunches == uint.MaxValue ? uint.MaxValue : d.consecutiveDaysLaunches + 1;
            else if (days >= 2) d.consecutiveDaysLaunches = 1;
            // a launch today is at least a one-day streak
            if (d.consecutiveDaysLaunches == 0) d.consecutiveDaysLaunches = 1;
        }
        // recorded here as well, so the streak grows on a desktop where focus is seldom lost
        d.lastApplicationLaunchTime = now;

        if (d.lastApplicationQuitTime != 0) timeSinceLastAppQuit = Between(now, d.lastApplicationQuitTime);
        utcInitialized = true;
        onUTCTimeUpdated?.Invoke();
    }

    public static void CheckAppFocusTimes() => CheckAppFocusTimes(datas, NowSeconds());

    internal static void CheckAppFocusTimes(GameDatas d, uint now)
    {
        d.lastApplicationLaunchTime = now;
        if (DayNumber(d.lastApplicationQuitTime) != DayNumber(now)) newDay = true;
        timeSinceLastAppQuit = Between(now, d.lastApplicationQuitTime);
        onUTCTimeUpdated?.Invoke();
    }

    // ---- culture ----

    /// <summary>The first specific culture whose English name holds the language's name, else the first English one.</summary>
    internal static CultureInfo DetectCulture(string language, IReadOnlyList<CultureInfo> specificCultures)
    {
        if (!string.IsNullOrEmpty(language))
            for (int i = 0; i < specificCultures.Count; i++)
                if (specificCultures[i].EnglishName.Contains(language, StringComparison.Ordinal)) return specificCultures[i];
        for (int i = 0; i < specificCultures.Count; i++)
            if (specificCultures[i].EnglishName.Contains("English", StringComparison.Ordinal)) return specificCultures[i];
        return CultureInfo.InvariantCulture;
    }

    /// <summary>Forgets the per-process state, for a fresh start in the same process.</summary>
    internal static void ResetStatics()
    {
        s_singleton = null;
        s_currentSceneManager = null;
        m_timeBeforeSave = 0f;
        s_currentCulture = CultureInfo.InvariantCulture;
        s_utcLaunchTime = 0;
        utcInitialized = false;
        offlineOfferOpen = false;
        newDay = false;
        timeSinceFirstLaunch = TimeSpan.Zero;
        timeSinceLastAppQuit = TimeSpan.Zero;
        onUTCTimeUpdated = null;
        onRewardedVideoAvailabilityChange = null;
        onCoinsChange = null;
        onHardChange = null;
        utcNow = static () => WallClock.UtcNow;
    }
}
