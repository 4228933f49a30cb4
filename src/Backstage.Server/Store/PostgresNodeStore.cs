/*
 * Keeps the tree's leaves as rows of one PostgreSQL table, keyed by full path. Commands draw
 * pooled connections from one data source that lives as long as the store. Reads and removals find
 * a subtree as a range of paths from StorePaths.Below, and WriteAsync also clears leaves that
 * would conflict with the new one. InitAsync must have run before the other calls, since it
 * creates the table they use.
 */
using Npgsql;

namespace Backstage.Server.Store;

/// <summary>
/// The store for more players than one machine serves: a PostgreSQL table that several server
/// processes share. Paths use the "C" collation so the subtree ranges compare byte by byte.
/// </summary>
public sealed class PostgresNodeStore : INodeStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresNodeStore(string connectionString)
    {
        // PostgreSQL takes 100 connections by default, shared by every server process: unless the
        // connection string says otherwise, one process keeps to a pool of 40 and queues beyond it
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // The raw text is searched because the builder reports a default pool size whether or not
        // one was given.
        if (!connectionString.Contains("Pool Size", StringComparison.OrdinalIgnoreCase) &&
            !connectionString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase))
            b.MaxPoolSize = 40;
        _source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public async Task InitAsync(CancellationToken ct = default)
    {
        // Both statements do nothing when their object exists, so every start may run them. The
        // index holds only rows that have a week, which are the ones pruning looks for.
        await using var cmd = _source.CreateCommand(
            "CREATE TABLE IF NOT EXISTS nodes (path TEXT COLLATE \"C\" PRIMARY KEY, value TEXT NOT NULL, week INTEGER NULL);" +
            "CREATE INDEX IF NOT EXISTS nodes_week ON nodes(week) WHERE week IS NOT NULL;");
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<List<(string path, string value)>> ReadAsync(string path, CancellationToken ct = default)
    {
        // For "a/b" the range runs from "a/b/" up to "a/b0": it takes in "a/b/c" but not the
        // sibling "a/bc". This holds only while paths compare by bytes. A path with nothing at or
        // below it gives an empty list.
        var (lo, hi) = StorePaths.Below(path);
        await using var cmd = _source.CreateCommand("SELECT path, value FROM nodes WHERE path = $1 OR (path >= $2 AND path < $3)");
        cmd.Parameters.Add(new NpgsqlParameter { Value = path });
        cmd.Parameters.Add(new NpgsqlParameter { Value = lo });
        cmd.Parameters.Add(new NpgsqlParameter { Value = hi });
        var rows = new List<(string, string)>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) rows.Add((r.GetString(0), r.GetString(1)));
        return rows;
    }

    /// <summary>
    /// Keeps the rule that no leaf lies above or below another. Writing "a/b/c" deletes leaves at
    /// "a" and "a/b" and everything under "a/b/c/", then inserts the leaf or replaces its value and
    /// week. One transaction covers both steps, so other connections never see the old leaves gone
    /// without the new one, and a failure before the commit rolls both back.
    /// </summary>
    public async Task WriteAsync(string path, string value, int? week, CancellationToken ct = default)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var (lo, hi) = StorePaths.Below(path);
        await using (var del = new NpgsqlCommand("DELETE FROM nodes WHERE (path >= $1 AND path < $2) OR path = ANY($3)", c, tx))
        {
            del.Parameters.Add(new NpgsqlParameter { Value = lo });
            del.Parameters.Add(new NpgsqlParameter { Value = hi });
            del.Parameters.Add(new NpgsqlParameter { Value = StorePaths.Ancestors(path).ToArray() });
            await del.ExecuteNonQueryAsync(ct);
        }
        await using (var up = new NpgsqlCommand(
            "INSERT INTO nodes(path, value, week) VALUES($1, $2, $3) ON CONFLICT (path) DO UPDATE SET value = excluded.value, week = excluded.week", c, tx))
        {
            up.Parameters.Add(new NpgsqlParameter { Value = path });
            up.Parameters.Add(new NpgsqlParameter { Value = value });
            // The typed parameter lets a null week go out as an integer NULL; an untyped one would
            // need DBNull.Value.
            up.Parameters.Add(new NpgsqlParameter<int?> { TypedValue = week });
            await up.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// A single statement is atomic by itself, so no transaction is opened. Removing a path that is
    /// not there changes nothing.
    /// </summary>
    public async Task RemoveAsync(string path, CancellationToken ct = default)
    {
        var (lo, hi) = StorePaths.Below(path);
        await using var cmd = _source.CreateCommand("DELETE FROM nodes WHERE path = $1 OR (path >= $2 AND path < $3)");
        cmd.Parameters.Add(new NpgsqlParameter { Value = path });
        cmd.Parameters.Add(new NpgsqlParameter { Value = lo });
        cmd.Parameters.Add(new NpgsqlParameter { Value = hi });
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The given week itself stays: with 10, week 9 goes and week 10 is kept. Rows without a week
    /// are untouched, and the count is of leaves, so an entry with two fields counts twice.
    /// </summary>
    public async Task<int> PruneWeeksBeforeAsync(int week, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("DELETE FROM nodes WHERE week IS NOT NULL AND week < $1");
        cmd.Parameters.Add(new NpgsqlParameter { Value = week });
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    public void Dispose() => _source.Dispose();
}
