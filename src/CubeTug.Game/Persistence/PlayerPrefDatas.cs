using CubeTug.Engine.Storage;

namespace CubeTug.Game.Persistence;

/// <summary>The settings record, kept in the preference store under <see cref="PlayerPrefKey"/>.</summary>
public sealed class PlayerPrefDatas
{
    public bool soundActive = true;
    public bool vibrationActive = true;
    public float sfxVolume = 1f;
    public float musicVolume = 1f;
    public bool enableOENotifications;
    public bool firstTimeOEPopup = true;

    /// <summary>Reads the record from the default preference store; missing keys keep their defaults.</summary>
    public static PlayerPrefDatas LoadDatas() => LoadDatas(PreferenceStore.Default);

    public static PlayerPrefDatas LoadDatas(PreferenceStore store)
    {
        var record = new PlayerPrefDatas();
        if (store.leftAloneReason is string reason) SaveHealth.LeftAlone(reason, settings: true);
        if (store.HasKey(PlayerPrefKey.SoundActive)) record.soundActive = store.GetInt(PlayerPrefKey.SoundActive, 1) != 0;
        if (store.HasKey(PlayerPrefKey.VibrationActive)) record.vibrationActive = store.GetInt(PlayerPrefKey.VibrationActive, 1) != 0;
        if (store.HasKey(PlayerPrefKey.MusicVolume)) record.musicVolume = Volume(store.GetFloat(PlayerPrefKey.MusicVolume, record.musicVolume), record.musicVolume);
        if (store.HasKey(PlayerPrefKey.SfxVolume)) record.sfxVolume = Volume(store.GetFloat(PlayerPrefKey.SfxVolume, record.sfxVolume), record.sfxVolume);
        if (store.HasKey(PlayerPrefKey.EnableOENotifications)) record.enableOENotifications = store.GetInt(PlayerPrefKey.EnableOENotifications, 0) != 0;
        if (store.HasKey(PlayerPrefKey.FirstTimeOEPopup)) record.firstTimeOEPopup = store.GetInt(PlayerPrefKey.FirstTimeOEPopup, 1) != 0;
        return record;
    }

    // A hand-edited store must not drive the mixer outside its range.
    static float Volume(float stored, float fallback) => float.IsNaN(stored) ? fallback : Math.Clamp(stored, 0f, 1f);

    /// <summary>Writes the record to the default preference store and saves the store; errors reach the caller.</summary>
    public void SaveDatas() => SaveDatas(PreferenceStore.Default);

    public void SaveDatas(PreferenceStore store)
    {
        store.SetInt(PlayerPrefKey.SoundActive, soundActive ? 1 : 0);
        store.SetInt(PlayerPrefKey.VibrationActive, vibrationActive ? 1 : 0);
        store.SetFloat(PlayerPrefKey.MusicVolume, musicVolume);
        store.SetFloat(PlayerPrefKey.SfxVolume, sfxVolume);
        store.SetInt(PlayerPrefKey.EnableOENotifications, enableOENotifications ? 1 : 0);
        store.SetInt(PlayerPrefKey.FirstTimeOEPopup, firstTimeOEPopup ? 1 : 0);
        store.Save();
    }
}
