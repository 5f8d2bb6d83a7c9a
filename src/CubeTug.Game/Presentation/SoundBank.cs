using CubeTug.Engine.Audio;

namespace CubeTug.Game.Presentation;

/// <summary>
/// The game's sounds, synthesised once and kept for the process: a gentle looping tune and short
/// effects. Mono 16-bit at <see cref="SampleRate"/>.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;
    public const string MusicName = "Music";

    const float Bpm = 96f;
    const int BeatsInLoop = 16;

    static readonly AudioClip?[] s_effects = new AudioClip?[Enum.GetValues<SoundId>().Length];
    static AudioClip? s_music;
    static Task<short[]>? s_musicSamples;
    static Task<short[][]>? s_effectSamples;

    /// <summary>The background tune: four bars that loop without a seam.</summary>
    public static AudioClip music => s_music ??= new AudioClip(MusicName, TakeMusicSamples(), SampleRate);

    /// <summary>Starts synthesising the tune on a worker thread (start-up does it while the window opens); <see cref="music"/> takes it over.</summary>
    public static void PrepareMusic()
    {
        if (s_music is null && s_musicSamples is null) s_musicSamples = Task.Run(MusicSamples);
    }

    static short[] TakeMusicSamples()
    {
        var pending = s_musicSamples;
        s_musicSamples = null;
        return pending is not null ? pending.Result : MusicSamples();
    }

    static short[] MusicSamples() => ToPcm(SynthesiseMusic(), 0.55f);

    /// <summary>
    /// Starts synthesising every effect on a worker thread, so the first win or merge of a run makes
    /// no buffers in its frame; <see cref="Get"/> takes them over.
    /// </summary>
    public static void PrepareEffects()
    {
        if (s_effectSamples is null && Array.IndexOf(s_effects, null) >= 0) s_effectSamples = Task.Run(EffectSamples);
    }

    /// <summary>The worker has made every effect (a test waits for it without running it itself).</summary>
    internal static bool effectsPrepared => s_effectSamples is { IsCompleted: true };

    /// <summary>Forgets the effects made so far, so a test can watch them being made again.</summary>
    internal static void ForgetEffectsForTests()
    {
        s_effectSamples?.Wait();
        s_effectSamples = null;
        Array.Clear(s_effects);
    }

    static short[][] EffectSamples()
    {
        var all = new short[s_effects.Length][];
        for (int i = 0; i < all.Length; i++) all[i] = EffectPcm((SoundId)i);
        return all;
    }

    static short[] EffectPcm(SoundId id) => ToPcm(SynthesiseEffect(id), 0.8f);

    public static AudioClip Get(SoundId id)
    {
        int i = (int)id;
        if ((uint)i >= (uint)s_effects.Length) i = (int)SoundId.Click;
        return s_effects[i] ??= new AudioClip(((SoundId)i).ToString(), s_effectSamples is { } pending ? pending.Result[i] : EffectPcm((SoundId)i), SampleRate);
    }

    // ---- the tune ----

    // a major pentatonic melody over a I–vi–IV–V bass, semitones from A3 (220 Hz)
    static readonly int[] s_melody = { 12, 16, 19, 16, 21, 19, 16, 14, 12, 14, 16, 19, 14, 12, 11, 7 };
    static readonly int[] s_bass = { 3, 0, -4, -2 };

    static float[] SynthesiseMusic()
    {
        float beat = 60f / Bpm;
        int length = (int)(beat * BeatsInLoop * SampleRate);
        var mix = new float[length];
        for (int b = 0; b < BeatsInLoop; b++)
        {
            float start = b * beat;
            // the melody rests on every fourth beat, which gives the line room to breathe
            if (b % 4 != 3 || b == BeatsInLoop - 1) Note(mix, start, beat * 0.9f, Hz(s_melody[b]), 0.30f, Voice.Bell);
            if (b % 4 == 0) Note(mix, start, beat * 3.8f, Hz(s_bass[b / 4] - 12), 0.32f, Voice.Soft);
            if (b % 2 == 1) Note(mix, start, beat * 0.9f, Hz(s_bass[b / 4] + 7), 0.10f, Voice.Soft);
        }
        return mix;
    }

    static float Hz(int semitonesFromA3) => 220f * MathF.Pow(2f, semitonesFromA3 / 12f);

    // ---- the effects ----

    static float[] SynthesiseEffect(SoundId id)
    {
        switch (id)
        {
            case SoundId.Shot:
            {
                var s = Buffer(0.22f);
                Sweep(s, 0f, 0.2f, 190f, 55f, 0.9f);
                Noise(s, 0f, 0.08f, 0.35f, 11);
                return s;
            }
            case SoundId.Landing:
            {
                var s = Buffer(0.16f);
                Sweep(s, 0f, 0.14f, 130f, 70f, 0.8f);
                Noise(s, 0f, 0.05f, 0.25f, 23);
                return s;
            }
            case SoundId.Merge:
            {
                var s = Buffer(0.4f);
                Note(s, 0f, 0.16f, 660f, 0.5f, Voice.Bell);
                Note(s, 0.09f, 0.3f, 990f, 0.5f, Voice.Bell);
                return s;
            }
            case SoundId.Win:
            {
                var s = Buffer(1.2f);
                int[] steps = { 3, 7, 10, 15 };
                for (int i = 0; i < steps.Length; i++) Note(s, i * 0.13f, i == steps.Length - 1 ? 0.7f : 0.2f, Hz(steps[i] + 12), 0.45f, Voice.Bell);
                return s;
            }
            case SoundId.Lose:
            {
                var s = Buffer(1.3f);
                int[] steps = { 10, 6, 3, -2 };
                for (int i = 0; i < steps.Length; i++) Note(s, i * 0.22f, i == steps.Length - 1 ? 0.6f : 0.26f, Hz(steps[i]), 0.45f, Voice.Soft);
                return s;
            }
            default:
            {
                var s = Buffer(0.04f);
                Note(s, 0f, 0.035f, 1500f, 0.5f, Voice.Soft);
                return s;
            }
        }
    }

    // ---- building blocks ----

    enum Voice { Soft, Bell }

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static void Note(float[] into, float start, float duration, float hz, float gain, Voice voice)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        float attack = 0.008f * SampleRate;
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = System.Math.Min(1f, i / attack) * MathF.Pow(1f - i / (float)count, voice == Voice.Bell ? 2.2f : 1.2f);
            float ph = MathF.Tau * hz * t;
            float v = voice == Voice.Bell
                ? MathF.Sin(ph) + 0.35f * MathF.Sin(2f * ph) * MathF.Exp(-t * 6f) + 0.12f * MathF.Sin(3.01f * ph) * MathF.Exp(-t * 9f)
                : MathF.Sin(ph) + 0.2f * MathF.Sin(2f * ph);
            into[from + i] += v * env * gain;
        }
    }

    static void Sweep(float[] into, float start, float duration, float fromHz, float toHz, float gain)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            float k = i / (float)count;
            float hz = fromHz * MathF.Pow(toHz / fromHz, k);
            phase += MathF.Tau * hz / SampleRate;
            float env = System.Math.Min(1f, i / (0.004f * SampleRate)) * (1f - k) * (1f - k);
            into[from + i] += (float)System.Math.Sin(phase) * env * gain;
        }
    }

    static void Noise(float[] into, float start, float duration, float gain, int seed)
    {
        // its own generator: the game's seeded draws must not depend on which sounds were made
        var random = new Random(seed);
        int from = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        float low = 0f;
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            low += ((float)random.NextDouble() * 2f - 1f - low) * 0.3f;
            float k = i / (float)count;
            into[from + i] += low * (1f - k) * (1f - k) * gain;
        }
    }

    static short[] ToPcm(float[] mix, float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < mix.Length; i++) max = System.Math.Max(max, MathF.Abs(mix[i]));
        float scale = peak * short.MaxValue / max;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) pcm[i] = (short)System.Math.Clamp((int)MathF.Round(mix[i] * scale), short.MinValue + 1, short.MaxValue);
        return pcm;
    }
}
