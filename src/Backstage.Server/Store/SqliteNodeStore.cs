using Microsoft.Data.Sqlite;

namespace Backstage.Server.Store;

/// <summary>
/// The default store: one SQLite file in the server's data folder, in WAL mode with full syncs so a
/// write that has returned survives a power cut. Writes go one at a time; reads run beside them.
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
        cmd.CommandText = "SELECT path, value FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi)";
        cmd.Parameters.AddWithValue("$p", path);
        cmd.Parameters.AddWithValue("$lo", lo);
        cmd.Parameters.AddWithValue("$hi", hi);
        var rows = new List<(string, string)>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) rows.Add((r.GetString(0), r.GetString(1)));
        return rows;
    }

    public async Task WriteAsync(string path, string value, int? week, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync(ct);
            using (var del = c.CreateCommand())
            {
                del.Transaction = tx;
                var (lo, hi) = StorePaths.Below(path);
                del.CommandText = "DELETE FROM nodes WHERE path >= $lo AND path < $hi";
                del.Parameters.AddWithValue("$lo", lo);
                del.Parameters.AddWithValue("$hi", hi);
                await del.ExecuteNonQueryAsync(ct);
            }
            foreach (var a in StorePaths.Ancestors(path))
            {
                using var del = c.CreateCommand();
                del.Transaction = tx;
                del.CommandText = "DELETE FROM nodes WHERE path = $a";
                del.Parameters.AddWithValue("$a", a);
                await del.ExecuteNonQueryAsync(ct);
            }
            using (var up = c.CreateCommand())
            {
                up.Transaction = tx;
                up.CommandText = "INSERT INTO nodes(path, value, week) VALUES($p, $v, $w) " +
                                 "ON CONFLICT(path) DO UPDATE SET value = excluded.value, week = excluded.week";
                up.Parameters.AddWithValue("$p", path);
                up.Parameters.AddWithValue("$v", value);
                up.Parameters.AddWithValue("$w", (object?)week ?? DBNull.Value);
                await up.ExecuteNonQueryAsync(ct);
            }
            await tx.CommitAsync(ct);
        }
        finally { _writeGate.Release(); }
    }

    public async Task RemoveAsync(string path, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            using var cmd = c.CreateCommand();
            var (lo, hi) = StorePaths.Below(path);
            cmd.CommandText = "DELETE FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi)";
            cmd.Parameters.AddWithValue("$p", path);
            cmd.Parameters.AddWithValue("$lo", lo);
            cmd.Parameters.AddWithValue("$hi", hi);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        finally { _writeGate.Release(); }
    }

    public async Task<int> PruneWeeksBeforeAsync(int week, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            using var cmd = c.CreateCommand();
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
