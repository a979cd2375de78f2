namespace Slingjet.Engine;

/// <summary>
/// The run's seeded generator: every random choice that changes what is drawn or simulated draws from it, so the
/// same seed, input and frame times give the same run. Not thread-safe; one per runtime.
/// </summary>
public sealed class GameRandom
{
    /// <summary>Seed of a runtime created without one.</summary>
    public const uint DefaultSeed = 0x5EED_2026;

    // The particles' xorshift32: tiny state, no allocation, good enough for looks and choices.
    private ParticleRandom core;

    public GameRandom(uint seed = DefaultSeed) => Reset(seed);

    /// <summary>The seed the generator started from (or was last reset to).</summary>
    public uint Seed { get; private set; }

    public void Reset(uint seed)
    {
        Seed = seed;
        core = new ParticleRandom(seed);
    }

    public uint NextUInt() => core.NextUInt();

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; the lower bound when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return minInclusive + (int)(NextUInt() % (uint)(maxExclusive - minInclusive));
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => core.NextFloat();

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => core.Range(min, max);

    /// <summary>
    /// A seed for a stream of its own (a particle system), fixed by the run's seed and a stable key: it draws
    /// nothing from this sequence, so adding such a stream changes no other random choice.
    /// </summary>
    public uint DeriveSeed(string key)
    {
        // FNV-1a of the key, stable across runs unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in key) { h ^= c; h *= 16777619; }
        uint derived = Hash((int)h, (int)Seed, 0x51A7u);
        return derived == 0 ? 1u : derived;
    }

    /// <summary>A seed for a run whose player chose none: only where the run starts, never a clock read by the game.</summary>
    public static uint FreshSeed() => (uint)System.Random.Shared.Next(1, int.MaxValue);

    /// <summary>A well-mixed number from a pair of whole numbers (a cell position): the same pair always gives the same number.</summary>
    public static uint Hash(int x, int y, uint salt = 0)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ salt * 0xCB1AB31Fu;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }
}
