namespace CubeTug.Engine.Audio;

/// <summary>Where audio sources play; a platform without sound answers <see cref="IsReady"/> false and plays nothing.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float gain);
    bool IsPlaying(AudioSource source);
}
