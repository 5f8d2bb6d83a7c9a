using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;

namespace CubeTug.Game.UI.Framework;

/// <summary>Holds the one click sound every push button plays. The first instance to reach its first frame wins; later ones remove themselves.</summary>
public sealed class UISounds : Behaviour
{
    const int SampleRate = 44100;

    static UISounds? s_singleton;

    internal AudioSource m_clicSound = null!;
    World? m_world;

    // a world replaced without a shutdown (tests) leaves its instance behind: it does not count
    public static UISounds? singleton => s_singleton is not null && s_singleton.IsAlive && s_singleton.m_world == World.Current ? s_singleton : null;

    protected override void Awake() => m_world = World.Current;

    protected override void Start()
    {
        if (singleton is null) s_singleton = this;
        else if (singleton != this) GameObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (s_singleton == this) s_singleton = null;
    }

    public static void PlayClickSound()
    {
        var s = singleton;
        if (s is null || s.m_clicSound is null) return;
        // from the start, also while the previous click is still sounding
        s.m_clicSound.Stop();
        s.m_clicSound.Play();
    }

    /// <summary>A short click: a 40 ms sine at 1.6 kHz with a fast exponential decay and a tiny attack, so it neither pops nor rings.</summary>
    public static AudioClip SynthesizeClick()
    {
        int n = SampleRate * 40 / 1000;
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float attack = System.Math.Min(1f, i / 44f);
            float envelope = attack * MathF.Exp(-t * 120f);
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * 1600f * t) * envelope * 0.5f * short.MaxValue);
        }
        return new AudioClip("UIClick", samples, SampleRate);
    }

    /// <summary>Creates the holder with its synthesised click on a new object.</summary>
    public static UISounds Create(Transform? parent = null)
    {
        var go = new GameObject(nameof(UISounds), parent);
        var source = go.AddComponent<AudioSource>();
        source.clip = SynthesizeClick();
        source.outputGroup = "Sfx";
        var sounds = go.AddComponent<UISounds>();
        sounds.m_clicSound = source;
        return sounds;
    }

    internal static void ResetStatics() => s_singleton = null;
}
