using Backstage.Server.Store;

namespace Backstage.Server;

/// <summary>
/// The tree as the endpoints see it: reads, writes and removals with the access rules applied, and
/// the whole-ranking read served from a copy that is rebuilt at most every few seconds, since every
/// game downloads all of <c>rank_kor</c> on its refreshes.
/// </summary>
public sealed class TreeService
{
    private readonly INodeStore _store;
    private readonly TimeSpan _snapshotAge;
    private readonly Func<DateTime> _now;
    private readonly SemaphoreSlim _rebuild = new(1, 1);
    private volatile Snapshot? _rank;
    private long _writes;

    private sealed record Snapshot(byte[] Json, DateTime Built, long Writes);

    public TreeService(INodeStore store, ServerSettings settings, Func<DateTime>? now = null)
    {
        _store = store;
        _snapshotAge = TimeSpan.FromSeconds(Math.Max(0, settings.SnapshotSeconds));
        _now = now ?? (() => DateTime.UtcNow);
    }

    public INodeStore Store => _store;

    public async Task<byte[]> ReadAsync(TreePath path, CancellationToken ct)
    {
        if (path.Depth == 1 && path[0] == Tree.RankRoot) return await ReadRankAsync(ct);
        var rows = await _store.ReadAsync(path.Text, ct);
        return TreeJson.Build(path.Text, rows);
    }

    private async Task<byte[]> ReadRankAsync(CancellationToken ct)
    {
        var snap = _rank;
        if (Fresh(snap)) return snap!.Json;
        await _rebuild.WaitAsync(ct);
        try
        {
            snap = _rank;
            if (Fresh(snap)) return snap!.Json;
            long writes = Interlocked.Read(ref _writes);
            var rows = await _store.ReadAsync(Tree.RankRoot, ct);
            snap = new Snapshot(TreeJson.Build(Tree.RankRoot, rows), _now(), writes);
            _rank = snap;
            return snap.Json;
        }
        finally { _rebuild.Release(); }
    }

    // A copy serves while it is younger than the snapshot age; with no writes since it was built
    // (in this process) it serves a little longer, since other processes sharing a database may
    // still have written.
    private bool Fresh(Snapshot? s)
    {
        if (s == null) return false;
        var age = _now() - s.Built;
        if (age < _snapshotAge) return true;
        return Interlocked.Read(ref _writes) == s.Writes && age < _snapshotAge * 2;
    }

    public async Task<Verdict> WriteAsync(Caller caller, TreePath path, string value, CancellationToken ct)
    {
        var v = AccessRules.CanWrite(caller, path, value, out var stored);
        if (!v.Allowed) return v;
        await _store.WriteAsync(path.Text, stored, path.Week, ct);
        if (path[0] == Tree.RankRoot) Interlocked.Increment(ref _writes);
        return Verdict.Ok;
    }

    public async Task<Verdict> RemoveAsync(Caller caller, TreePath path, CancellationToken ct)
    {
        var v = AccessRules.CanRemove(caller, path);
        if (!v.Allowed) return v;
        await _store.RemoveAsync(path.Text, ct);
        if (path[0] == Tree.RankRoot) Interlocked.Increment(ref _writes);
        return Verdict.Ok;
    }

    /// <summary>Removes the ranking weeks older than the previous one, by the server's clock.</summary>
    public async Task<int> PruneAsync(CancellationToken ct)
    {
        int previous = WeekKey.Of(_now()) - 1;
        int n = await _store.PruneWeeksBeforeAsync(previous, ct);
        if (n > 0) Interlocked.Increment(ref _writes);
        return n;
    }
}
