/*
 * Holds one set of store tests in an abstract class, which xunit runs once for each derived class.
 * A derived class supplies only Open, which returns a store on its own kind of database. The
 * SQLite class uses a new folder per test, while the PostgreSQL class shares one cluster and
 * empties the table. The tests compare whole trees as JSON text, so key order and leftovers count.
 */
using System.Text;
using Backstage.Server.Store;

namespace Backstage.Server.Tests;

/// <summary>The same store behaviour on SQLite and on a real PostgreSQL cluster.</summary>
public abstract class StoreTests
{
    /// <summary>
    /// Must return a store without any nodes, since the tests compare complete trees.
    /// </summary>
    protected abstract INodeStore Open();

    /// <summary>
    /// Turns the rows at and below the path into JSON text; a path with nothing stored gives
    /// "null".
    /// </summary>
    private async Task<string> Json(INodeStore s, string path) =>
        Encoding.UTF8.GetString(TreeJson.Build(path, await s.ReadAsync(path)));

    [Fact]
    public async Task Writes_replace_what_stood_above_and_below_and_removals_take_the_subtree()
    {
        using var s = Open();
        await s.InitAsync();
        // The last argument is the week number named in the path, and null for a leaf that belongs
        // to no week.
        await s.WriteAsync("rank_kor/u1/week_005/groupName", "달빛", 5);
        await s.WriteAsync("rank_kor/u1/week_005/rankPt", "10", 5);
        await s.WriteAsync("rank_kor/u1/week_006/rankPt", "7", 6);
        await s.WriteAsync("rank_kor/u10/week_005/rankPt", "3", 5);
        await s.WriteAsync("rank_kor/u1/week_005/rankPt", "11", 5);
        Assert.Equal("{\"u1\":{\"week_005\":{\"groupName\":\"달빛\",\"rankPt\":\"11\"},\"week_006\":{\"rankPt\":\"7\"}},\"u10\":{\"week_005\":{\"rankPt\":\"3\"}}}",
            await Json(s, "rank_kor"));
        // a prefix that is not a parent ("u1" of "u10") is untouched by a removal
        await s.RemoveAsync("rank_kor/u1");
        Assert.Equal("{\"u10\":{\"week_005\":{\"rankPt\":\"3\"}}}", await Json(s, "rank_kor"));
        // a leaf written where a node stood replaces it, and a leaf below a leaf replaces the leaf
        await s.WriteAsync("rank_kor/u10", "x", null);
        Assert.Equal("\"x\"", await Json(s, "rank_kor/u10"));
        await s.WriteAsync("rank_kor/u10/week_001/rankPt", "1", 1);
        Assert.Equal("{\"week_001\":{\"rankPt\":\"1\"}}", await Json(s, "rank_kor/u10"));
        Assert.Equal("null", await Json(s, "Notice"));
    }

    [Fact]
    public async Task Children_come_in_key_order_and_old_weeks_are_pruned()
    {
        using var s = Open();
        await s.InitAsync();
        // Whole numbers come first by value (-1, 2, 10), then the rest as text. "007" counts as
        // text because of its leading zeros, and plain text order would put "10" before "2".
        foreach (var k in new[] { "b", "10", "a", "2", "-1", "007" })
            await s.WriteAsync($"Notice/kor/{k}/noteName", k, null);
        Assert.Equal("{\"-1\":{\"noteName\":\"-1\"},\"2\":{\"noteName\":\"2\"},\"10\":{\"noteName\":\"10\"},\"007\":{\"noteName\":\"007\"},\"a\":{\"noteName\":\"a\"},\"b\":{\"noteName\":\"b\"}}",
            await Json(s, "Notice/kor"));
        await s.WriteAsync("rank_kor/u1/week_-001/rankPt", "1", -1);
        await s.WriteAsync("rank_kor/u1/week_004/rankPt", "1", 4);
        await s.WriteAsync("rank_kor/u1/week_005/rankPt", "1", 5);
        await s.WriteAsync("rank_kor/u1/week_006/rankPt", "1", 6);
        // The bound is exclusive: of weeks -1, 4, 5 and 6, the first two go and week 5 stays.
        // Notices were written with a null week and must survive.
        Assert.Equal(2, await s.PruneWeeksBeforeAsync(5));
        Assert.Equal("{\"week_005\":{\"rankPt\":\"1\"},\"week_006\":{\"rankPt\":\"1\"}}", await Json(s, "rank_kor/u1"));
        Assert.Contains("noteName", await Json(s, "Notice"));
    }
}

public sealed class SqliteStoreTests : StoreTests, IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test, so each one gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "backstage-sqlite-" + Guid.NewGuid().ToString("N"));
    protected override INodeStore Open()
    {
        Directory.CreateDirectory(_dir);
        return new SqliteNodeStore(Path.Combine(_dir, "tree.db"));
    }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }
}

/// <summary>
/// Ties one PostgresCluster to the collection: it starts once and is disposed after the last test.
/// Tests in a collection do not run in parallel, which the shared table relies on.
/// </summary>
[CollectionDefinition("postgres")]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster> { }

[Collection("postgres")]
public sealed class PostgresStoreTests(PostgresCluster cluster) : StoreTests
{
    protected override INodeStore Open()
    {
        // Require throws with the reason when no cluster runs, so the tests fail instead of being
        // skipped.
        var s = new PostgresNodeStore(cluster.Require());
        // each test starts on an empty table
        s.InitAsync().GetAwaiter().GetResult();
        using var c = new Npgsql.NpgsqlConnection(cluster.ConnectionString);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand("TRUNCATE nodes", c);
        cmd.ExecuteNonQuery();
        return s;
    }
}
