using System.Collections.Concurrent;

namespace Batik.Services.Hosting;

/// <summary>
/// Answers kept under the stamp of <see cref="ServicesDatabase.ReadStamped{TState, T}"/> they were read with, so they are given
/// again only to callers holding the same stamp (nothing committed by anyone in between). A newer stamp starts an
/// empty generation and the old one is dropped whole. At most <paramref name="capacity"/> entries per generation,
/// so a flood of distinct keys costs database reads, not memory.
/// </summary>
public sealed class StampedCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private Generation? _current;

    public bool TryGet(TKey key, long stamp, out TValue value)
    {
        var generation = Volatile.Read(ref _current);
        if (generation is not null && generation.Stamp == stamp && generation.Entries.TryGetValue(key, out value!)) return true;
        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value, long stamp)
    {
        var generation = Volatile.Read(ref _current);
        while (generation is null || generation.Stamp < stamp)
        {
            var fresh = new Generation(stamp);
            var seen = Interlocked.CompareExchange(ref _current, fresh, generation);
            generation = seen == generation ? fresh : seen;
        }
        // Stamps only grow: an answer read under an older one is already out of date.
        if (generation.Stamp != stamp) return;
        if (Interlocked.Increment(ref generation.Count) > capacity) return;
        generation.Entries[key] = value;
    }

    private sealed class Generation(long stamp)
    {
        public readonly long Stamp = stamp;
        // Reads take no lock; adds are few (after a change), so a few locks do and the generation stays cheap to start.
        public readonly ConcurrentDictionary<TKey, TValue> Entries = new(concurrencyLevel: 4, capacity: 16);
        // Counted apart: the dictionary's own Count takes every one of its locks.
        public int Count;
    }
}
