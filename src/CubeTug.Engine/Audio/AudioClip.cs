namespace CubeTug.Engine.Audio;

/// <summary>Mono 16-bit samples in memory (sounds are synthesised at start-up).</summary>
public sealed class AudioClip
{
    public string name { get; }
    public short[] samples { get; }
    public int sampleRate { get; }
    public float length => samples.Length / (float)sampleRate;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }
}
