/*
 * Turns play, stop and volume requests for audio sources into raylib calls. Play finds or makes
 * the source's alias, which in turn loads the clip's sound on first use, then sets the gain and
 * starts it. Looping is done here by hand: Play lists the source, and a per-frame Update starts
 * its alias again once it falls silent. Clip sounds stay loaded until Unload, while aliases are
 * also freed when their source changes clip or dies.
 */
using CubeTug.Engine.Audio;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Sound through the window's audio device: one sound per clip (loaded once from its samples)
/// and one alias of it per source, so several sources can play one clip at once.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    readonly Dictionary<AudioClip, Rl.Sound> m_clips = new();
    readonly Dictionary<AudioSource, (AudioClip clip, Rl.Sound sound)> m_voices = new();
    readonly List<AudioSource> m_looping = new();
    readonly List<AudioSource> m_scratch = new();

    public bool IsReady => IsAudioDeviceReady();

    Rl.Sound SoundOf(AudioClip clip)
    {
        // A clip is keyed once, so samples changed after its first play are not heard.
        if (m_clips.TryGetValue(clip, out var s)) return s;
        fixed (short* data = clip.samples)
        {
            var wave = new Rl.Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)System.Math.Max(1, clip.sampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // the samples are converted into the device's own buffer here
            s = LoadSoundFromWave(wave);
        }
        m_clips[clip] = s;
        return s;
    }

    Rl.Sound VoiceOf(AudioSource source, AudioClip clip)
    {
        if (m_voices.TryGetValue(source, out var v))
        {
            // Replaying the same clip reuses the alias; another clip stops and frees the old one
            // first, since the map holds one alias per source.
            if (v.clip == clip) return v.sound;
            StopSound(v.sound);
            UnloadSoundAlias(v.sound);
        }
        var alias = LoadSoundAlias(SoundOf(clip));
        m_voices[source] = (clip, alias);
        return alias;
    }

    public void Play(AudioSource source)
    {
        if (!IsReady || source.clip is null || source.clip.samples.Length == 0) return;
        var voice = VoiceOf(source, source.clip);
        SetSoundVolume(voice, System.Math.Clamp(source.CurrentGain(), 0f, 1f));
        PlaySound(voice);
        // Playing again with loop off takes the source out of the list, so Update stops restarting
        // it.
        if (source.loop) { if (!m_looping.Contains(source)) m_looping.Add(source); }
        else m_looping.Remove(source);
    }

    public void Stop(AudioSource source)
    {
        // Leaving the list comes with the stop, or the next Update would start the silent voice
        // again.
        m_looping.Remove(source);
        if (m_voices.TryGetValue(source, out var v)) StopSound(v.sound);
    }

    public void SetVolume(AudioSource source, float gain)
    {
        if (m_voices.TryGetValue(source, out var v)) SetSoundVolume(v.sound, System.Math.Clamp(gain, 0f, 1f));
    }

    public bool IsPlaying(AudioSource source)
    {
        // A looping source counts as playing even in the gap between its sound's end and the
        // restart in Update.
        if (m_looping.Contains(source)) return true;
        return m_voices.TryGetValue(source, out var v) && IsSoundPlaying(v.sound);
    }

    /// <summary>Once a frame: restarts looping voices that ran out and lets go of dead sources' voices.</summary>
    internal void Update()
    {
        // Runs backwards so that RemoveAt does not skip an entry.
        for (int i = m_looping.Count - 1; i >= 0; i--)
        {
            var s = m_looping[i];
            if (!s.IsAlive) { m_looping.RemoveAt(i); continue; }
            if (m_voices.TryGetValue(s, out var v) && !IsSoundPlaying(v.sound)) PlaySound(v.sound);
        }
        // The sweep for dead sources runs on frames 0, 120, 240 and so on.
        if (Time() % 120 != 0) return;
        m_scratch.Clear();
        foreach (var kv in m_voices)
            if (!kv.Key.IsAlive) m_scratch.Add(kv.Key);
        for (int i = 0; i < m_scratch.Count; i++)
        {
            StopSound(m_voices[m_scratch[i]].sound);
            UnloadSoundAlias(m_voices[m_scratch[i]].sound);
            m_voices.Remove(m_scratch[i]);
        }
        m_scratch.Clear();
    }

    static int Time() => Timing.Time.frameCount;

    internal void Unload()
    {
        // Aliases share the sample data of their clip's sound, so they are freed before the
        // sounds.
        foreach (var kv in m_voices) { StopSound(kv.Value.sound); UnloadSoundAlias(kv.Value.sound); }
        m_voices.Clear();
        foreach (var kv in m_clips) UnloadSound(kv.Value);
        m_clips.Clear();
        m_looping.Clear();
    }
}
