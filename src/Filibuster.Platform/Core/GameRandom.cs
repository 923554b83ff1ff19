namespace Filibuster.Platform.Core;

/// <summary>A source of random integers; seeded in play, queued in tests so dice rolls are exact.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1.</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    float NextFloat();
}

/// <summary>A seeded xorshift generator: the same seed gives the same fight.</summary>
public sealed class SeededRandom : IRandomSource
{
    ulong state;

    public SeededRandom(ulong seed) => state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    ulong NextBits()
    {
        // xorshift64*: fast, allocation-free and good enough for game dice.
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    public int Next(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (ulong)((long)maxExclusive - minInclusive);
        // Rejection sampling keeps every value equally likely.
        var limit = ulong.MaxValue - ulong.MaxValue % range;
        ulong r;
        do r = NextBits(); while (r >= limit);
        return (int)((long)minInclusive + (long)(r % range));
    }

    public float NextFloat() => (NextBits() >> 40) / (float)(1 << 24);
}

/// <summary>Hands out queued values in order (tests), falling back to a seeded source when the queue is empty.</summary>
public sealed class QueuedRandom : IRandomSource
{
    readonly Queue<int> ints = new();
    readonly Queue<float> floats = new();
    readonly SeededRandom fallback;

    public QueuedRandom(ulong seed = 1) => fallback = new SeededRandom(seed);

    public QueuedRandom Enqueue(params int[] values) { foreach (var v in values) ints.Enqueue(v); return this; }
    public QueuedRandom EnqueueFloat(params float[] values) { foreach (var v in values) floats.Enqueue(v); return this; }
    public int Pending => ints.Count;

    public int Next(int minInclusive, int maxExclusive)
    {
        if (ints.Count == 0) return fallback.Next(minInclusive, maxExclusive);
        var v = ints.Dequeue();
        if (v < minInclusive || (maxExclusive > minInclusive && v >= maxExclusive))
            throw new InvalidOperationException($"queued die {v} is outside [{minInclusive}, {maxExclusive})");
        return v;
    }

    public float NextFloat() => floats.Count > 0 ? floats.Dequeue() : fallback.NextFloat();
}

/// <summary>The engine's random source, as game code uses it.</summary>
public static class GameRandom
{
    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Engine.Require().Random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float between the bounds.</summary>
    public static float Range(float min, float max) => min + (max - min) * Engine.Require().Random.NextFloat();

    public static float value => Engine.Require().Random.NextFloat();
}
