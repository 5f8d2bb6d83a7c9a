using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Rendering;

/// <summary>A small CPU particle system: bursts and a steady rate, gravity, fading, all in world space.</summary>
public sealed class ParticleEffect : Behaviour, IReusable
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    public Color startColor = Color.White;
    /// <summary>When set, each particle takes one of these colours at random (confetti).</summary>
    public Color[]? palette;
    public float startSize = 0.25f;
    public float startSpeed = 4f;
    public float speedJitter = 0.5f;
    public float startLifetime = 1f;
    public float gravity = 9.81f;
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake;
    public float rateOverTime;
    public float shapeRadius = 0.2f;
    /// <summary>Direction of emission (world); particles spread around it by <see cref="spread"/> (0..1).</summary>
    public Vector3 direction = Vector3.UnitY;
    public float spread = 0.5f;
    public MeshKind shape = MeshKind.Box;
    public readonly List<ParticleBurst> bursts = new();

    // buffers are borrowed: most effects play now and then (one rides on every figure) and hold one
    // only while they have particles; one reserved ahead holds it until it is destroyed
    [KeptOnReuse] Particle[] m_particles = Array.Empty<Particle>();
    bool m_keepBuffer;
    int m_count;
    bool m_playing;
    [KeptOnReuse] float m_time;
    [KeptOnReuse] float m_rateAccumulator;
    [KeptOnReuse] readonly List<int> m_burstCyclesDone = new();

    public int particleCount => m_count;
    public bool isPlaying => m_playing;
    public bool isAlive => m_playing || m_count > 0;
    public ReadOnlySpan<Particle> particles => new(m_particles, 0, m_count);

    protected internal override void Awake()
    {
        // created to play: the buffer comes with the object, not in a later frame
        if (playOnAwake) MakeRoom();
    }

    // a reserved buffer goes back too, for the next level's effects
    protected internal override void OnDestroy()
    {
        m_count = 0;
        m_keepBuffer = false;
        GiveBackBuffer();
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    void IReusable.FreeAfterUse() => Stop(clear: true);

    // as its creation step does
    void IReusable.PrepareForUse()
    {
        if (playOnAwake) MakeRoom();
    }

    /// <summary>
    /// Takes the particle buffer now, sized for the bursts and the rate, and keeps it until the
    /// effect is destroyed, so that playing later allocates nothing. Playing takes one too, only
    /// while it has particles; call this ahead for an effect that plays in frames that should not
    /// allocate.
    /// </summary>
    public void Reserve()
    {
        m_keepBuffer = true;
        MakeRoom();
    }

    void MakeRoom()
    {
        // a replay while the last one's particles still fly needs room for both
        Grow(m_count + ExpectedCount());
        m_burstCyclesDone.EnsureCapacity(bursts.Count);
    }

    void Grow(int n)
    {
        if (n <= m_particles.Length) return;
        int size = System.Math.Max(n, m_particles.Length * 2);
        var next = ParticleBuffers.Rent(size);
        Array.Copy(m_particles, next, m_count);
        if (m_particles.Length > 0) ParticleBuffers.Return(m_particles);
        m_particles = next;
    }

    void GiveBackBuffer()
    {
        if (m_keepBuffer || m_particles.Length == 0) return;
        ParticleBuffers.Return(m_particles);
        m_particles = Array.Empty<Particle>();
    }

    /// <summary>Holds a particle buffer now: while it plays or has particles, or from its reserve to its end.</summary>
    public bool hasBuffer => m_particles.Length > 0;

    int ExpectedCount()
    {
        long n = 0;
        for (int i = 0; i < bursts.Count; i++) n += (long)System.Math.Max(0, bursts[i].count) * System.Math.Max(1, bursts[i].cycles);
        // a steady rate keeps about rate × lifetime alive; lifetimes vary up to 1.2 times
        if (rateOverTime > 0f && startLifetime > 0f) n += (long)MathF.Ceiling(rateOverTime * startLifetime * 1.2f) + 1;
        return (int)System.Math.Min(n, 4096);
    }

    public void Play()
    {
        MakeRoom();
        Restart();
    }

    void Restart()
    {
        m_playing = true;
        m_time = 0f;
        m_rateAccumulator = 0f;
        m_burstCyclesDone.Clear();
        for (int i = 0; i < bursts.Count; i++) m_burstCyclesDone.Add(0);
    }

    public void Stop(bool clear = false)
    {
        m_playing = false;
        if (clear) m_count = 0;
        if (m_count == 0) GiveBackBuffer();
    }

    public void Clear()
    {
        m_count = 0;
        if (!m_playing) GiveBackBuffer();
    }

    public void SetBursts(ReadOnlySpan<ParticleBurst> newBursts)
    {
        bursts.Clear();
        for (int i = 0; i < newBursts.Length; i++) bursts.Add(newBursts[i]);
    }

    public void Emit(int n)
    {
        if (n <= 0) return;
        Grow(m_count + n);
        var origin = transform.position;
        for (int i = 0; i < n; i++)
        {
            var raw = direction + new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f)) * spread;
            // a zero direction without spread would give NaN particles: emit upward then
            var dir = raw.LengthSquared() > 1e-12f ? Vector3.Normalize(raw) : Vector3.UnitY;
            float speed = startSpeed * (1f + GameRandom.Range(-speedJitter, speedJitter));
            var offset = new Vector3(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f)) * shapeRadius;
            m_particles[m_count++] = new Particle
            {
                position = origin + offset,
                velocity = dir * speed,
                age = 0f,
                lifetime = startLifetime * GameRandom.Range(0.8f, 1.2f),
                size = startSize * GameRandom.Range(0.7f, 1.3f),
                color = palette is { Length: > 0 } ? palette[GameRandom.Range(0, palette.Length)] : startColor,
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (m_playing)
        {
            float before = m_time;
            m_time += dt;
            for (int b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                if (b >= m_burstCyclesDone.Count) m_burstCyclesDone.Add(0);
                while (m_burstCyclesDone[b] < System.Math.Max(1, burst.cycles))
                {
                    float at = burst.time + m_burstCyclesDone[b] * burst.interval;
                    if (at > m_time) break;
                    Emit(burst.count);
                    m_burstCyclesDone[b]++;
                }
            }
            if (rateOverTime > 0f)
            {
                m_rateAccumulator += rateOverTime * dt;
                int n = (int)m_rateAccumulator;
                if (n > 0) { Emit(n); m_rateAccumulator -= n; }
            }
            if (m_time >= duration && before < duration)
            {
                // a steady loop keeps to the room it has; only a burst that outgrows it makes more
                if (looping) Restart();
                else m_playing = false;
            }
        }
        int w = 0;
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            m_particles[w++] = p;
        }
        m_count = w;
        if (w == 0 && !m_playing) GiveBackBuffer();
    }
}
