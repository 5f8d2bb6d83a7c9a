using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Game.Flow;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Plays the background tune (mixer group "Music") and the effects (group "Sfx") from the synthesised
/// <see cref="SoundBank"/>; the mixer's "Master", "Music" and "Sfx" levels set the volumes. One source
/// per effect, so a repeated effect restarts instead of piling up. The end of a level plays the win or
/// lose sound. Without an audio device everything still runs and nothing sounds.
/// </summary>
public sealed class GameAudio : Behaviour
{
    public const string MusicGroup = "Music";
    public const string SfxGroup = "Sfx";

    static GameAudio? s_instance;

    internal AudioSource m_music = null!;
    readonly AudioSource?[] m_effects = new AudioSource?[Enum.GetValues<SoundId>().Length];
    readonly Action<bool> m_onLevelEnd;

    /// <summary>Whether the tune starts by itself on the first frame.</summary>
    internal bool m_playMusicOnStart = true;

    public GameAudio() { m_onLevelEnd = OnLevelEnd; }

    /// <summary>The live instance, or null (then <see cref="Play"/> does nothing).</summary>
    public static GameAudio? Instance => s_instance is not null && s_instance.IsAlive ? s_instance : null;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this) { GameObject.Destroy(gameObject); return; }
        s_instance = this;
        SoundBank.PrepareEffects();
        m_music = gameObject.AddComponent<AudioSource>();
        m_music.clip = SoundBank.music;
        m_music.loop = true;
        m_music.outputGroup = MusicGroup;
        m_music.volume = 0.6f;
        GameManager.OnLevelEnd += m_onLevelEnd;
    }

    protected override void Start()
    {
        if (m_playMusicOnStart) PlayMusic();
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        GameManager.OnLevelEnd -= m_onLevelEnd;
        s_instance = null;
    }

    /// <summary>Plays an effect through the live instance, if there is one.</summary>
    public static void Play(SoundId id) => Instance?.PlayEffect(id);

    public void PlayEffect(SoundId id)
    {
        int i = (int)id;
        if ((uint)i >= (uint)m_effects.Length) return;
        var source = m_effects[i];
        if (source is null)
        {
            source = m_effects[i] = gameObject.AddComponent<AudioSource>();
            source.clip = SoundBank.Get(id);
            source.outputGroup = SfxGroup;
        }
        source.Stop();
        source.Play();
    }

    public void PlayMusic()
    {
        if (!m_music.isPlaying) m_music.Play();
    }

    public void StopMusic() => m_music.Stop();

    public AudioSource musicSource => m_music;

    void OnLevelEnd(bool won) => PlayEffect(won ? SoundId.Win : SoundId.Lose);
}
