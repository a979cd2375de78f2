namespace Slingjet.Engine;

/// <summary>
/// The run's one source of random numbers, owned by the runtime and seeded once: the same seed, input and frame
/// times give the same run, which is what makes replays and the solver exact. Game code never makes its own
/// generator and never reads the clock for a random choice. Integer arithmetic only, so every machine draws the
/// same numbers.
/// </summary>
public sealed class GameRandom
{
    private ulong state;

    public GameRandom(ulong seed) => Reseed(seed);

    /// <summary>The seed the run started from (what a replay records).</summary>
    public ulong Seed { get; private set; }

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(ulong seed)
    {
        Seed = seed;
        state = seed;
    }

    /// <summary>The next 32 random bits (splitmix64, upper half).</summary>
    public uint NextUInt() => (uint)(Mix(state += 0x9E3779B97F4A7C15UL) >> 32);

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A whole number uniform in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A number uniform in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        (float)(minInclusive + (maxInclusive - (double)minInclusive) * (NextUInt() / (double)uint.MaxValue));

    /// <summary>
    /// A seed for a stream of its own (a particle system, a tile map's pictures), fixed by the run's seed and a
    /// stable key: it draws nothing from this sequence, so adding such a stream changes no other random choice.
    /// </summary>
    public uint DeriveSeed(string key)
    {
        // FNV-1a of the key, stable across runs unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (char c in key) { h ^= c; h *= 1099511628211UL; }
        uint derived = (uint)(Mix(Seed ^ h) >> 32);
        return derived == 0 ? 1u : derived;
    }

    /// <summary>A seed for a new run when the player did not choose one: not a game-state clock, only a start.</summary>
    public static ulong FreshSeed() => (ulong)System.Random.Shared.NextInt64(1, long.MaxValue);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
