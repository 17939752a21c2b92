using System.Collections.Concurrent;

namespace Server;

/// <summary>
/// Runs per player per minute, counted by this instance (a sliding minute). Behind a load balancer each instance
/// counts its own share, so the whole service allows up to this many per instance.
/// </summary>
public sealed class PlayerRateLimiter
{
    private readonly int _perMinute;
    private readonly ConcurrentDictionary<string, Queue<long>> _seen = new();
    private long _lastPrune;

    public PlayerRateLimiter(int perMinute) => _perMinute = perMinute;

    public bool Allow(string player, long nowMs)
    {
        Prune(nowMs);
        var q = _seen.GetOrAdd(player, _ => new Queue<long>());
        lock (q)
        {
            while (q.Count > 0 && q.Peek() <= nowMs - 60_000) q.Dequeue();
            if (q.Count >= _perMinute) return false;
            q.Enqueue(nowMs);
            return true;
        }
    }

    // Players not seen for a minute are forgotten, so the table stays the size of the last minute's players.
    private void Prune(long nowMs)
    {
        long last = Interlocked.Read(ref _lastPrune);
        if (nowMs - last < 60_000 || Interlocked.CompareExchange(ref _lastPrune, nowMs, last) != last) return;
        foreach (var (id, q) in _seen)
            lock (q)
                if (q.Count == 0 || q.Last() <= nowMs - 60_000) _seen.TryRemove(id, out _);
    }
}
