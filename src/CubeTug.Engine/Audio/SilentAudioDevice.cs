namespace CubeTug.Engine.Audio;

/// <summary>No sound device: counts what would have played, so tests can see it.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public int PlayCount { get; private set; }
    public string? LastClip { get; private set; }
    public bool IsReady => false;
    public void Play(AudioSource source) { PlayCount++; LastClip = source.clip?.name; }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float gain) { }
    public bool IsPlaying(AudioSource source) => false;
}
