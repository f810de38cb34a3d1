namespace KivoParticle2D;

/// <summary>
/// The uniform numbers of one emitter (xoshiro128**). Each emitter has its own, so one effect's
/// draws never shift another's, and a seeded one gives the same particles on every run.
/// </summary>
public sealed class ParticleRandom
{
    static int created;
    uint s0, s1, s2, s3;

    /// <summary>Seeded from the clock and a counter: two emitters made at once still differ.</summary>
    public ParticleRandom() : this(Environment.TickCount ^ (Interlocked.Increment(ref created) * 0x3C6EF372)) { }

    public ParticleRandom(int seed) => Reset(seed);

    /// <summary>Starts the sequence of a seed again.</summary>
    public void Reset(int seed)
    {
        ulong z = (uint)seed;
        s0 = Mix(ref z); s1 = Mix(ref z); s2 = Mix(ref z); s3 = Mix(ref z);
    }

    /// <summary>A uniform number in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>a ± spread: a + spread × (2u − 1).</summary>
    public float Around(float a, float spread) => a + spread * (Next01() * 2 - 1);

    uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    // splitmix64: spreads any seed (0 too) over a state that is never all zero.
    static uint Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EB;
        return (uint)((x ^ (x >> 31)) | 1);
    }
}
