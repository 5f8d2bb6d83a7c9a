namespace CubeTug.Engine.Rendering;

/// <summary>An emission burst: at a time after play, a number of particles, repeated for some cycles at an interval.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }
}
