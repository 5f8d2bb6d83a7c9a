namespace CubeTug.Engine.Audio;

/// <summary>A mixer with exposed decibel parameters; audio sources read their group's level from it.</summary>
public sealed class AudioMixer
{
    readonly Dictionary<string, float> m_parameters = new(StringComparer.Ordinal);

    public AudioMixer(params string[] exposed)
    {
        foreach (var name in exposed) m_parameters[name] = 0f;
    }

    /// <summary>Sets an exposed parameter; false when the mixer does not expose it.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!m_parameters.ContainsKey(name)) return false;
        m_parameters[name] = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => m_parameters.TryGetValue(name, out decibels);

    /// <summary>Linear gain of a parameter: 0 dB is 1, −80 dB and below is silence.</summary>
    public float Gain(string name)
    {
        if (!m_parameters.TryGetValue(name, out float db) || db <= -80f) return name.Length == 0 ? 1f : (m_parameters.ContainsKey(name) ? 0f : 1f);
        return MathF.Pow(10f, db / 20f);
    }
}
