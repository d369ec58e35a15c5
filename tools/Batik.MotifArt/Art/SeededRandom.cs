namespace Batik.MotifArt.Art;

/// <summary>SplitMix64: fixed algorithm so the art stays identical across runtimes (System.Random's seeded sequence is not a contract).</summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(ulong seed) => state = seed;

    public static ulong HashText(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    public int Next(int exclusiveMax) => (int)(NextULong() % (ulong)exclusiveMax);

    public int Next(int min, int exclusiveMax) => min + Next(exclusiveMax - min);

    public bool Chance(double probability) => NextDouble() < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public uint NextSeed() => (uint)(NextULong() & 0xFFFFFFFF);

    /// <summary>An independent stream, so adding draws in one layer does not shift another layer's art.</summary>
    public SeededRandom Fork(string salt) => new(NextULong() ^ HashText(salt));
}
