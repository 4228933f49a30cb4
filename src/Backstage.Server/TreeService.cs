using Backstage.Server.Store;

namespace Backstage.Server;

/// <summary>
/// The tree as the endpoints see it: reads, writes and removals with the access rules applied, and
/// the whole-ranking read served from a copy that is rebuilt at most every few seconds, since every
/// game downloads all of <c>rank_kor</c> on its refreshes. While the next copy is built the previous
/// one goes on serving, so no read waits for the store; only the very first read (no copy yet) does,
/// and a read that finds the copy much older than the snapshot age (a quiet server's first read in a
/// while, whose copy may be days old). With a snapshot age of 0 every read goes to the store.
/// </summary>
public sealed class TreeService
{
    private readonly INodeStore _store;
    private readonly TimeSpan _snapshotAge;
    // the oldest copy served while the next is built; an older one is not served at all
    private readonly TimeSpan _staleLimit;
    private readonly TimeSpan _weekChange;
    private readonly Func<DateTime> _now;
    private readonly ILogger? _log;
    private readonly SemaphoreSlim _rebuild = new(1, 1);
    private volatile Snapshot? _rank;
    private long _writes;

    private sealed record Snapshot(byte[] Json, DateTime Built, long Writes);

    public TreeService(INodeStore store, ServerSettings settings, Func<DateTime>? now = null, ILogger? log = null)
    {
        _store = store;
        _snapshotAge = TimeSpan.FromSeconds(Math.Max(0, settings.SnapshotSeconds));
        // a busy server rebuilds every few seconds, so its copy never gets near this
        _staleLimit = TimeSpan.FromTicks(Math.Max(_snapshotAge.Ticks * 3, TimeSpan.FromSeconds(10).Ticks));
        _weekChange = TimeSpan.FromMinutes(Math.Max(0, settings.WeekChangeMinutes));
        _now = now ?? (() => DateTime.UtcNow);
        _log = log;
    }

    public INodeStore Store => _store;

    /// <summary>The server's clock (UTC): it decides the running week.</summary>
    public DateTime Now => _now();

    /// <summary>How many copies of the whole ranking have been built (benches and tests).</summary>
    public long SnapshotsBuilt => Interlocked.Read(ref _built);
    private long _built;

    /// <summary>The rebuild running now, if any (tests wait for it).</summary>
    internal Task Rebuilding => _rebuilding ?? Task.CompletedTask;
    private volatile Task? _rebuilding;

    public async Task<byte[]> ReadAsync(TreePath path, CancellationToken ct)
    {
        if (path.Depth == 1 && path[0] == Tree.RankRoot) return await ReadRankAsync(ct);
        var rows = await _store.ReadAsync(path.Text, ct);
        return TreeJson.Build(path.Text, rows);
    }

    private async Task<byte[]> ReadRankAsync(CancellationToken ct)
    {
        if (_snapshotAge <= TimeSpan.Zero) return await BuildRankAsync(ct);
        var snap = _rank;
        if (Fresh(snap)) return snap!.Json;
        if (snap != null && Servable(snap))
        {
            // stale: one rebuild starts in the background and this read is served the copy there is
            if (_rebuild.Wait(0))
            {
                try { _rebuilding = Task.Run(RebuildInBackground, CancellationToken.None); }
                catch { _rebuild.Release(); throw; }
            }
            return snap.Json;
        }
        // no copy yet, or one too old to serve: these reads wait for one
        await _rebuild.WaitAsync(ct);
        try
        {
            snap = _rank;
            if (snap != null && Servable(snap)) return snap.Json;
            return (await BuildSnapshotAsync(CancellationToken.None)).Json;
        }
        finally { _rebuild.Release(); }
    }

    private async Task RebuildInBackground()
    {
        try { await BuildSnapshotAsync(CancellationToken.None); }
        catch (Exception e) { _log?.LogWarning("rebuilding the ranking copy failed ({Error}); the previous copy serves on", e.Message); }
        finally { _rebuild.Release(); }
    }

    private async Task<Snapshot> BuildSnapshotAsync(CancellationToken ct)
    {
        long writes = Interlocked.Read(ref _writes);
        var built = _now();
        var snap = new Snapshot(await BuildRankAsync(ct), built, writes);
        _rank = snap;
        Interlocked.Increment(ref _built);
        return snap;
    }

    private async Task<byte[]> BuildRankAsync(CancellationToken ct) =>
        TreeJson.Build(Tree.RankRoot, await _store.ReadAsync(Tree.RankRoot, ct));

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

    private bool Servable(Snapshot s) => _now() - s.Built < _staleLimit;

    public async Task<Verdict> WriteAsync(Caller caller, TreePath path, string value, CancellationToken ct)
    {
        var v = AccessRules.CanWrite(caller, path, value, _now(), _weekChange, out var stored);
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
