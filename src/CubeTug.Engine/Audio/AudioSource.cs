using CubeTug.Engine.Core;

namespace CubeTug.Engine.Audio;

/// <summary>Plays a clip through the current audio device at its mixer group's level.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The device sources play on; the platform sets it at start-up.</summary>
    public static IAudioDevice Device { get; set; } = new SilentAudioDevice();

    /// <summary>The mixer whose "Master" and group parameters scale every source.</summary>
    public static AudioMixer? Mixer { get; set; }

    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>The mixer group parameter this source follows ("Music" or "Sfx").</summary>
    public string outputGroup = "Sfx";
    float m_lastGain = -1f;
    bool m_playing;

    public bool isPlaying => m_playing && Device.IsPlaying(this);

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        m_playing = true;
        m_lastGain = CurrentGain();
        Device.Play(this);
    }

    public void Stop()
    {
        m_playing = false;
        Device.Stop(this);
    }

    /// <summary>Linear gain now: the source's volume through the mixer.</summary>
    public float CurrentGain()
    {
        var m = Mixer;
        if (m is null) return volume;
        return volume * m.Gain("Master") * m.Gain(outputGroup);
    }

    protected internal override void Update()
    {
        if (!m_playing) return;
        float g = CurrentGain();
        if (g != m_lastGain) { m_lastGain = g; Device.SetVolume(this, g); }
    }

    protected internal override void OnDisable()
    {
        if (m_playing) Stop();
    }
}
