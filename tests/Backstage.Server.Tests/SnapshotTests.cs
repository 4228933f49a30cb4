using System.Text;
using Backstage.Server.Store;

namespace Backstage.Server.Tests;

/// <summary>The whole-ranking read while its copy is rebuilt: the previous copy serves, nobody waits for the store.</summary>
public sealed class SnapshotTests : IDisposable
{
    /// <summary>A SQLite store whose whole-ranking reads wait while the gate is shut.</summary>
    private sealed class GatedStore(INodeStore inner) : INodeStore
    {
        public volatile TaskCompletionSource Gate = Open();
        public int RankReads;
        private static TaskCompletionSource Open() { var t = new TaskCompletionSource(); t.SetResult(); return t; }
        public void Shut() => Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task InitAsync(CancellationToken ct = default) => inner.InitAsync(ct);
        public async Task<List<(string path, string value)>> ReadAsync(string path, CancellationToken ct = default)
        {
            if (path == Tree.RankRoot)
            {
                Interlocked.Increment(ref RankReads);
                await Gate.Task;
            }
            return await inner.ReadAsync(path, ct);
        }
        public Task WriteAsync(string path, string value, int? week, CancellationToken ct = default) => inner.WriteAsync(path, value, week, ct);
        public Task RemoveAsync(string path, CancellationToken ct = default) => inner.RemoveAsync(path, ct);
        public Task<int> PruneWeeksBeforeAsync(int week, CancellationToken ct = default) => inner.PruneWeeksBeforeAsync(week, ct);
        public void Dispose() => inner.Dispose();
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "backstage-snap-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_stale_copy_serves_at_once_while_one_rebuild_runs_and_the_next_read_has_the_new_one()
    {
        Directory.CreateDirectory(_dir);
        using var store = new GatedStore(new SqliteNodeStore(Path.Combine(_dir, "tree.db")));
        await store.InitAsync();
        var now = ServerHost.Now;
        var tree = new TreeService(store, new ServerSettings { SnapshotSeconds = 3 }, () => now);
        var rank = TreePath.TryParse(Tree.RankRoot, out var p) ? p : throw new InvalidOperationException();
        string week = WeekKey.Format(WeekKey.Of(now));
        async Task Put(string user, string points) =>
            Assert.True((await tree.WriteAsync(new Caller(user, false), Parse($"rank_kor/{user}/{week}/rankPt"), points, default)).Allowed);
        string Text(byte[] json) => Encoding.UTF8.GetString(json);

        await Put("u1", "10");
        string first = Text(await tree.ReadAsync(rank, default));
        Assert.Contains("u1", first);

        await Put("u2", "20");
        now += TimeSpan.FromSeconds(4);   // the copy is stale now
        store.Shut();                     // and the store is slow to give the next one
        var reads = Enumerable.Range(0, 20).Select(_ => tree.ReadAsync(rank, default)).ToList();
        Assert.All(reads, r => Assert.True(r.IsCompletedSuccessfully, "a read waited for the rebuild"));
        Assert.All(reads, r => Assert.Equal(first, Text(r.Result)));
        // the rebuild starts on a worker of its own: give it time to reach the store before counting
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); Volatile.Read(ref store.RankReads) < 2 && clock.Elapsed < TimeSpan.FromSeconds(10);)
            await Task.Delay(5);
        Assert.Equal(2, store.RankReads);   // the first copy and one rebuild, however many read meanwhile

        store.Gate.SetResult();
        await tree.Rebuilding;
        string next = Text(await tree.ReadAsync(rank, default));
        Assert.Contains("u2", next);
        Assert.Equal(2, store.RankReads);
    }

    [Fact]
    public async Task A_copy_long_out_of_date_is_not_served_the_read_waits_for_a_fresh_one()
    {
        Directory.CreateDirectory(_dir);
        using var store = new GatedStore(new SqliteNodeStore(Path.Combine(_dir, "tree.db")));
        await store.InitAsync();
        // a Thursday: the hour before and now lie in the same running week
        var now = new DateTime(2026, 12, 31, 1, 0, 0, DateTimeKind.Utc);
        var tree = new TreeService(store, new ServerSettings { SnapshotSeconds = 3 }, () => now);
        var rank = Parse(Tree.RankRoot);
        string week = WeekKey.Format(WeekKey.Of(now));
        Assert.True((await tree.WriteAsync(new Caller("u1", false), Parse($"rank_kor/u1/{week}/rankPt"), "10", default)).Allowed);
        Assert.Contains("u1", Encoding.UTF8.GetString(await tree.ReadAsync(rank, default)));

        // a quiet server: nobody read the ranking for an hour, while a player wrote
        now += TimeSpan.FromHours(1);
        Assert.True((await tree.WriteAsync(new Caller("u2", false), Parse($"rank_kor/u2/{week}/rankPt"), "20", default)).Allowed);
        string next = Encoding.UTF8.GetString(await tree.ReadAsync(rank, default));
        Assert.Contains("u2", next);
        Assert.Equal(2, store.RankReads);
    }

    private static TreePath Parse(string path) => TreePath.TryParse(path, out var p) ? p : throw new ArgumentException(path);

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }
}
