using CubeTug.Engine.Audio;
using CubeTug.Game.Services;

namespace CubeTug.Game.Persistence;

/// <summary>
/// Everything that survives a restart: the progress record (save file) and the settings record
/// (preference store). Setters only mark the data dirty; <see cref="SaveDatas"/> writes both,
/// and only when dirty. Settings setters also drive the mixer and the haptics switch.
/// </summary>
public sealed class GameDatas
{
    public const float MutedDecibels = -80f;

    /// <summary>Raised once the progress record is in place after <see cref="LoadDatas"/>.</summary>
    public static event Action? onLoadComplete;

    SavedDatas m_savedDatas = new();
    PlayerPrefDatas m_playerPrefDatas = new();

    /// <summary>True when either record changed since the last save. Callers that write a record member directly set it themselves.</summary>
    public bool dirty { get; set; }

    /// <summary>The mixer the sound settings drive ("Master", "Music", "Sfx" in decibels); none means no effect.</summary>
    public AudioMixer? mixer { get; set; }

    public SavedDatas savedDatas => m_savedDatas;
    public PlayerPrefDatas playerPrefDatas => m_playerPrefDatas;

    /// <summary>Loads the settings, then the progress record (the cloud hook first, then the file), then raises <see cref="onLoadComplete"/>.</summary>
    public void LoadDatas()
    {
        m_playerPrefDatas = PlayerPrefDatas.LoadDatas();
        SavedDatas.LoadCloudDatas(OnCloudDatasLoaded);
    }

    void OnCloudDatasLoaded(SavedDatas? cloud)
    {
        if (cloud != null)
        {
            m_savedDatas = cloud;
            try { SavedDatas.SaveDatas(cloud); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CubeTug.Engine.Diagnostics.Log.Warning($"GameDatas - could not write the cloud record: {e.Message}");
            }
        }
        else
        {
            m_savedDatas = SavedDatas.LoadDatas();
        }
        onLoadComplete?.Invoke();
    }

    /// <summary>
    /// When dirty, writes the save file and then the preference store, then clears dirty. A write
    /// error reaches the caller with dirty still set and the old files whole, so the next save retries;
    /// <see cref="SaveHealth"/> counts it and shows it until a save gets through.
    /// </summary>
    public void SaveDatas()
    {
        if (!dirty) return;
        try
        {
            SavedDatas.SaveDatas(m_savedDatas);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveHealth.RecordFailure(e, settings: false);
            throw;
        }
        try
        {
            m_playerPrefDatas.SaveDatas();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveHealth.RecordFailure(e, settings: true);
            throw;
        }
        dirty = false;
        SaveHealth.RecordSuccess();
    }

    /// <summary>Pushes the loaded sound settings to the mixer, then clears dirty.</summary>
    public void LoadSettings()
    {
        isSoundActive = m_playerPrefDatas.soundActive;
        musicVolume = m_playerPrefDatas.musicVolume;
        sfxVolume = m_playerPrefDatas.sfxVolume;
        dirty = false;
    }

    /// <summary>Decibels of a 0..1 volume: 1 is 0 dB, 0 is −80 dB.</summary>
    public static float VolumeToDecibels(float volume) => volume * 80f - 80f;

    public bool isSoundActive
    {
        get => m_playerPrefDatas.soundActive;
        set
        {
            m_playerPrefDatas.soundActive = value;
            dirty = true;
            mixer?.SetFloat("Master", value ? 0f : MutedDecibels);
        }
    }

    public bool isVibrationActive
    {
        get => m_playerPrefDatas.vibrationActive;
        set
        {
            m_playerPrefDatas.vibrationActive = value;
            dirty = true;
            Haptics.SetActive(value);
        }
    }

    public float musicVolume
    {
        get => m_playerPrefDatas.musicVolume;
        set
        {
            m_playerPrefDatas.musicVolume = value;
            dirty = true;
            mixer?.SetFloat("Music", VolumeToDecibels(value));
        }
    }

    public float sfxVolume
    {
        get => m_playerPrefDatas.sfxVolume;
        set
        {
            m_playerPrefDatas.sfxVolume = value;
            dirty = true;
            mixer?.SetFloat("Sfx", VolumeToDecibels(value));
        }
    }

    public bool enableOENotifications
    {
        get => m_playerPrefDatas.enableOENotifications;
        set { m_playerPrefDatas.enableOENotifications = value; dirty = true; }
    }

    public uint lastApplicationLaunchTime { get => m_savedDatas.lastApplicationLaunchTime; set { m_savedDatas.lastApplicationLaunchTime = value; dirty = true; } }
    public uint consecutiveDaysLaunches { get => m_savedDatas.consecutiveDaysLaunches; set { m_savedDatas.consecutiveDaysLaunches = value; dirty = true; } }
    public uint lastApplicationQuitTime { get => m_savedDatas.lastApplicationQuitTime; set { m_savedDatas.lastApplicationQuitTime = value; dirty = true; } }
    public uint firstApplicationLaunchTime { get => m_savedDatas.firstApplicationLaunchTime; set { m_savedDatas.firstApplicationLaunchTime = value; dirty = true; } }
    public uint sessionCount { get => m_savedDatas.sessionCount; set { m_savedDatas.sessionCount = value; dirty = true; } }
    public uint lifetimeCollect { get => m_savedDatas.lifetimeCollect; set { m_savedDatas.lifetimeCollect = value; dirty = true; } }
    public int rateboxShown { get => m_savedDatas.rateboxShown; set { m_savedDatas.rateboxShown = value; dirty = true; } }
    public ulong softCurrency { get => m_savedDatas.softCurrency; set { m_savedDatas.softCurrency = value; dirty = true; } }
    public ulong hardCurrency { get => m_savedDatas.hardCurrency; set { m_savedDatas.hardCurrency = value; dirty = true; } }
    public ulong xp { get => m_savedDatas.xp; set { m_savedDatas.xp = value; dirty = true; } }
    public int level { get => m_savedDatas.level; set { m_savedDatas.level = value; dirty = true; } }
    public int levelProgression { get => m_savedDatas.levelProgression; set { m_savedDatas.levelProgression = value; dirty = true; } }
    public int postGameLevelDoneCount { get => m_savedDatas.postGameLevelDoneCount; set { m_savedDatas.postGameLevelDoneCount = value; dirty = true; } }
    public int totalLevelDoneCount { get => m_savedDatas.totalLevelDoneCount; set { m_savedDatas.totalLevelDoneCount = value; dirty = true; } }
    public bool haveCompleteTutorial { get => m_savedDatas.haveCompleteTutorial; set { m_savedDatas.haveCompleteTutorial = value; dirty = true; } }
}
