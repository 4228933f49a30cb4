using System.Collections.Concurrent;

namespace Backstage.Server;

/// <summary>
/// How often one client may read the whole ranking: a small bucket per user (or address) that
/// refills at the configured rate. Clients not seen for a few minutes are forgotten.
/// </summary>
public sealed class RankReadLimiter
{
    private readonly double _perSecond;
    private readonly double _burst;
    private readonly Func<DateTime> _now;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();
    private DateTime _lastSweep;

    private sealed class Bucket { public double Tokens; public DateTime Seen; }

    public RankReadLimiter(int perMinute, Func<DateTime>? now = null)
    {
        perMinute = Math.Max(1, perMinute);
        _perSecond = perMinute / 60.0;
        _burst = Math.Min(3, perMinute);
        _now = now ?? (() => DateTime.UtcNow);
        _lastSweep = _now();
    }

    public bool TryTake(string client)
    {
        var now = _now();
        Sweep(now);
        var b = _buckets.GetOrAdd(client, _ => new Bucket { Tokens = _burst, Seen = now });
        lock (b)
        {
            b.Tokens = Math.Min(_burst, b.Tokens + (now - b.Seen).TotalSeconds * _perSecond);
            b.Seen = now;
            if (b.Tokens < 1) return false;
            b.Tokens -= 1;
            return true;
        }
    }

    private void Sweep(DateTime now)
    {
        if (now - _lastSweep < TimeSpan.FromMinutes(1)) return;
        _lastSweep = now;
        foreach (var (k, b) in _buckets)
            if (now - b.Seen > TimeSpan.FromMinutes(5)) _buckets.TryRemove(k, out _);
    }
}
