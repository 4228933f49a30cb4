namespace Backstage.Engine;

/// <summary>Where random numbers come from. Tests swap in a scripted source.</summary>
public interface IRandomSource
{
    /// <summary>A value in [0, 1) with full double precision.</summary>
    double NextDouble();
    /// <summary>A value in [0, 1] (both ends included).</summary>
    float NextFloatInclusive();
}

/// <summary>The default source: a seedable xorshift generator.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private ulong _state;
    public SeededRandomSource(int seed) { Reseed(seed); }
    public void Reseed(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
        if (_state == 0) _state = 1;
        for (int i = 0; i < 4; i++) Next();
    }
    private ulong Next()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));
    public float NextFloatInclusive() => (float)((Next() >> 40) / (double)((1UL << 24) - 1));
}

/// <summary>
/// The engine's random numbers. Integer ranges exclude the upper bound (and give the lower bound
/// when the bounds are equal or reversed); float ranges and <see cref="Value"/> include both ends.
/// </summary>
public static class Rand
{
    public static IRandomSource Source { get; set; } = new SeededRandomSource(Environment.TickCount);

    public static void Seed(int seed) => Source = new SeededRandomSource(seed);

    /// <summary>a .. b-1; a when b &lt;= a.</summary>
    public static int Range(int a, int b)
    {
        if (b <= a) return a;
        long span = (long)b - a;
        long v = a + (long)(Source.NextDouble() * span);
        if (v >= b) v = b - 1;
        return (int)v;
    }

    /// <summary>a .. b, both included.</summary>
    public static float Range(float a, float b)
    {
        float t = Source.NextFloatInclusive();
        // the ends are given exactly, and rounding (or a span too wide for a float) never
        // carries a draw past them
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        float v = a + (b - a) * t;
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    /// <summary>0 .. 1, both included.</summary>
    public static float Value => Source.NextFloatInclusive();
}
