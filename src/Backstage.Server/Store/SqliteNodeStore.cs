/*
 * Keeps the ranking tree as one row per leaf, keyed by full path, with the ranking week beside it
 * where the path has one. InitAsync has to run first, since the other methods expect the table to
 * exist. Each read opens a connection of its own and takes no lock. WriteAsync and RemoveAsync
 * only queue a delegate and return a task, which CommitLoop completes once the batch holding it
 * has ended. PruneWeeksBeforeAsync bypasses the queue but shares _writeGate with the loop, so the
 * two never write at the same time.
 */
using Microsoft.Data.Sqlite;

namespace Backstage.Server.Store;

/// <summary>
/// The default store: one SQLite file in the server's data folder, in WAL mode with full syncs so a
/// write that has returned survives a power cut. Writes are committed in groups (see Enqueue); reads run beside them.
/// </summary>
public sealed class SqliteNodeStore : INodeStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteNodeStore(string file)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    public async Task InitAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        using var cmd = c.CreateCommand();
        // Safe to repeat on an existing database because of IF NOT EXISTS. The index holds only
        // rows with a week, which are the only ones pruning looks for.
        cmd.CommandText =
            "PRAGMA journal_mode=WAL;" +
            "CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL, week INTEGER NULL);" +
            "CREATE INDEX IF NOT EXISTS nodes_week ON nodes(week) WHERE week IS NOT NULL;";
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<List<(string path, string value)>> ReadAsync(string path, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        using var cmd = c.CreateCommand();
        var (lo, hi) = StorePaths.Below(path);
        // The range takes lo and leaves out hi. Rows come back in no promised order, and
        // TreeJson.Build sorts the children itself; no rows gives an empty list, which it turns
        // into null.
        cmd.CommandText = "SELECT path, value FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi)";
        cmd.Parameters.AddWithValue("$p", path);
        cmd.Parameters.AddWithValue("$lo", lo);
        cmd.Parameters.AddWithValue("$hi", hi);
        var rows = new List<(string, string)>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) rows.Add((r.GetString(0), r.GetString(1)));
        return rows;
    }

    // Writes are committed in groups: whatever writes arrive while one transaction commits go
    // together into the next, so many players writing at once share one sync to disk, and each
    // request still returns only after its own write is durable.
    private readonly object _queueGate = new();
    private List<(Func<SqliteConnection, SqliteTransaction, Task> op, TaskCompletionSource done)> _queue = new();
    /// <summary>
    /// True from the first queued write until the loop finds the queue empty. Read and changed only
    /// under _queueGate, like _queue.
    /// </summary>
    private bool _committing;

    private Task Enqueue(Func<SqliteConnection, SqliteTransaction, Task> op)
    {
        // Callers' continuations run elsewhere, so none of them runs inside CommitLoop while it
        // still holds _writeGate.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool start;
        lock (_queueGate)
        {
            _queue.Add((op, done));
            start = !_committing;
            _committing = true;
        }
        if (start) _ = Task.Run(CommitLoop);
        return done.Task;
    }

    private async Task CommitLoop()
    {
        while (true)
        {
            List<(Func<SqliteConnection, SqliteTransaction, Task> op, TaskCompletionSource done)> batch;
            lock (_queueGate)
            {
                // Checking for empty and clearing the flag share one lock with Enqueue. A write is
                // therefore either seen here or starts a new loop, and none is left waiting
                // without one.
                if (_queue.Count == 0) { _committing = false; return; }
                batch = _queue;
                _queue = new();
            }
            await _writeGate.WaitAsync();
            try
            {
                await using var c = await OpenAsync(default);
                await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
                // Errors are held by batch index until the commit, because no caller may hear its
                // result before the transaction has ended.
                var failed = new Exception?[batch.Count];
                for (int i = 0; i < batch.Count; i++)
                {
                    // one bad write fails alone: a savepoint around each
                    await Exec(c, tx, "SAVEPOINT w");
                    // With three writes where the second throws a SqliteException, only the second
                    // is undone and the other two commit. ROLLBACK TO leaves the savepoint open,
                    // hence the RELEASE after it.
                    try { await batch[i].op(c, tx); await Exec(c, tx, "RELEASE w"); }
                    catch (SqliteException e) { failed[i] = e; await Exec(c, tx, "ROLLBACK TO w"); await Exec(c, tx, "RELEASE w"); }
                }
                await tx.CommitAsync();
                for (int i = 0; i < batch.Count; i++)
                    if (failed[i] is { } e) batch[i].done.TrySetException(e); else batch[i].done.TrySetResult();
            }
            catch (Exception e)
            {
                // A failed open or commit, or an exception of another type from an operation,
                // fails the whole batch; the loop then goes on to the next.
                foreach (var b in batch) b.done.TrySetException(e);
            }
            finally { _writeGate.Release(); }
        }
    }

    private static async Task Exec(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Clears the rows below the path and at its ancestors in the same transaction as the insert,
    /// so a node is never both a leaf and a parent. TreeJson.Write relies on this.
    /// </summary>
    public Task WriteAsync(string path, string value, int? week, CancellationToken ct = default) => Enqueue(async (c, tx) =>
    {
        using (var del = c.CreateCommand())
        {
            del.Transaction = tx;
            var (lo, hi) = StorePaths.Below(path);
            del.CommandText = "DELETE FROM nodes WHERE path >= $lo AND path < $hi";
            del.Parameters.AddWithValue("$lo", lo);
            del.Parameters.AddWithValue("$hi", hi);
            await del.ExecuteNonQueryAsync();
        }
        foreach (var a in StorePaths.Ancestors(path))
        {
            using var del = c.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM nodes WHERE path = $a";
            del.Parameters.AddWithValue("$a", a);
            await del.ExecuteNonQueryAsync();
        }
        using var up = c.CreateCommand();
        up.Transaction = tx;
        // An existing row gets its week replaced too, even by null.
        up.CommandText = "INSERT INTO nodes(path, value, week) VALUES($p, $v, $w) " +
                         "ON CONFLICT(path) DO UPDATE SET value = excluded.value, week = excluded.week";
        up.Parameters.AddWithValue("$p", path);
        up.Parameters.AddWithValue("$v", value);
        up.Parameters.AddWithValue("$w", (object?)week ?? DBNull.Value);
        await up.ExecuteNonQueryAsync();
    });

    public Task RemoveAsync(string path, CancellationToken ct = default) => Enqueue(async (c, tx) =>
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        var (lo, hi) = StorePaths.Below(path);
        cmd.CommandText = "DELETE FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi)";
        cmd.Parameters.AddWithValue("$p", path);
        cmd.Parameters.AddWithValue("$lo", lo);
        cmd.Parameters.AddWithValue("$hi", hi);
        await cmd.ExecuteNonQueryAsync();
    });

    public async Task<int> PruneWeeksBeforeAsync(int week, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            using var cmd = c.CreateCommand();
            // The bound is exclusive: with week 300, rows of week 299 go, while those of week 300
            // and those without a week stay. The count returned tells TreeService whether its
            // ranking copy is out of date.
            cmd.CommandText = "DELETE FROM nodes WHERE week IS NOT NULL AND week < $w";
            cmd.Parameters.AddWithValue("$w", week);
            return await cmd.ExecuteNonQueryAsync(ct);
        }
        finally { _writeGate.Release(); }
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _writeGate.Dispose();
    }
}
