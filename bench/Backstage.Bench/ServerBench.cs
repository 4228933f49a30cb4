/*
 * Times the ranking server by hosting it in this process on a loopback port and driving it with
 * real HTTP requests. RunAsync seeds a temporary SQLite file, builds the ranking's JSON from it
 * once, and gives those bytes to a bare endpoint whose figures are the divisor in the printed
 * ratios. Measure runs the mixed four-request load and MeasureReads the read-only load with
 * optional writers. Both start the WebApplication they are given and dispose it at the end, so
 * each measurement needs a newly built app. The SQLite apps are configured with one shared folder,
 * which must be seeded before the first of them starts.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Backstage.Server;
using Backstage.Server.Store;
using Backstage.Server.Tests;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Backstage.Bench;

/// <summary>
/// The ranking server under 200 concurrent clients on loopback, each signing in, writing its group
/// name and points and reading the whole ranking, with 10,000 players stored; on SQLite and on
/// PostgreSQL, next to a bare endpoint that answers the same requests with the same bytes and no
/// store, in the same run. Then the whole-ranking read alone while its copy is rebuilt again and
/// again (a copy at most 0.2 s old, players writing all the while), against the bare endpoint and
/// against a server that builds the ranking afresh for every read.
/// </summary>
public sealed class ServerBench : IBenchMode
{
    public string Name => "server";

    private const int Players = 10_000;
    private const int Clients = 200;
    private const int Rounds = 5;

    public void Run(string[] args) => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        int week = WeekKey.Of(DateTime.UtcNow);
        Console.WriteLine($"{Clients} clients x {Rounds} rounds (sign in, name, points, whole ranking) with {Players:N0} players stored");

        byte[] rankJson;
        var sqliteDir = Path.Combine(Path.GetTempPath(), "backstage-bench-srv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(sqliteDir);
        // Seeding comes first because both the JSON below and the server runs need the stored
        // players.
        SeedSqlite(Path.Combine(sqliteDir, "tree.db"), week);
        {
            // Built from the seeded store before any client writes, so the bytes hold only the
            // seeded players. The enclosing block disposes this store before an app is pointed at
            // the same folder.
            using var s = new SqliteNodeStore(Path.Combine(sqliteDir, "tree.db"));
            rankJson = TreeJson.Build(Tree.RankRoot, await s.ReadAsync(Tree.RankRoot));
        }
        Console.WriteLine($"whole ranking: {rankJson.Length / 1024.0:N0} KiB");

        var bare = await Measure("bare endpoint", BareApp(rankJson));
        var sqlite = await Measure("sqlite", ServerApp.Build(Args(), s => Configure(s, sqliteDir)));
        // Stays null when the cluster offers no connection string, and the PostgreSQL report is
        // then left out.
        Result? pg = null;
        // The block keeps the cluster alive until Measure has stopped the app that uses it.
        using (var cluster = new PostgresCluster())
        {
            if (cluster.ConnectionString == null) Console.WriteLine("postgres: not measured: " + cluster.Problem);
            else
            {
                await SeedPostgres(cluster.ConnectionString, week);
                pg = await Measure("postgres", ServerApp.Build(Args(), s =>
                {
                    // A sibling folder keeps this app's data directory apart from the seeded
                    // SQLite one.
                    Configure(s, sqliteDir + "-pg");
                    s.Store = "postgres";
                    s.ConnectionString = cluster.ConnectionString;
                }));
            }
        }
        Console.WriteLine();
        Report("sqlite", sqlite, bare);
        if (pg != null) Report("postgres", pg, bare);

        Console.WriteLine();
        Console.WriteLine($"whole-ranking reads during rebuilds: {Readers} readers and {Writers} writers for {ReadSeconds:0} s, {Players:N0} players");
        // Without writes MeasureReads does not ask for a TreeService, which the bare app does not
        // register; asking would throw.
        var bareReads = await MeasureReads("bare endpoint", BareApp(rankJson), writes: false);
        // Configure runs first and the snapshot age is set after it, so the two SQLite read runs
        // differ in this setting alone.
        var rebuilding = await MeasureReads("sqlite, copy rebuilt", ServerApp.Build(Args(), s => { Configure(s, sqliteDir); s.SnapshotSeconds = 0.2; }));
        var afresh = await MeasureReads("sqlite, built per read", ServerApp.Build(Args(), s => { Configure(s, sqliteDir); s.SnapshotSeconds = 0; }));
        // A time ratio above 1 means slower than the bare endpoint, while a reads-per-second ratio
        // below 1 means less throughput. With a p50 of 12 ms against 10 ms the line shows 1.20x.
        foreach (var (name, r) in new[] { ("sqlite, copy rebuilt", rebuilding), ("sqlite, built per read", afresh) })
            Console.WriteLine($"{name}: p50 {r.P50:0.0} ms ({r.P50 / bareReads.P50:0.00}x the bare endpoint), p99 {r.P99:0.0} ms ({r.P99 / bareReads.P99:0.00}x), "
                + $"{r.Reads / r.Seconds:N0} reads/s ({r.Reads / r.Seconds / (bareReads.Reads / bareReads.Seconds):0.00}x)" + (r.Rebuilds > 0 ? $", {r.Rebuilds} copies built meanwhile" : ""));
        Console.WriteLine($"copy rebuilt vs built per read: p99 {rebuilding.P99 / afresh.P99:0.00}x");
        // The figures are already printed, so a file still held open only leaves a temporary
        // folder behind instead of failing the run.
        try { Directory.Delete(sqliteDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Readers and Writers together size the connection limit and the token list: indexes 0 to 49
    /// belong to readers, 50 to 69 to writers.
    /// </summary>
    private const int Readers = 50;
    private const int Writers = 20;
    private const double ReadSeconds = 5;

    /// <summary>
    /// Seconds is the measured time, not the nominal ReadSeconds, because requests begun before the
    /// deadline finish after it. Rebuilds is 0 for a run without writers.
    /// </summary>
    private sealed record ReadFigures(double P50, double P99, int Reads, double Seconds, long Rebuilds);

    /// <summary>Readers fetch the whole ranking over and over while writers change their points (so every copy goes stale).</summary>
    private static async Task<ReadFigures> MeasureReads(string name, WebApplication app, bool writes = true)
    {
        await app.StartAsync();
        // The apps listen on port 0, so the real port is known only once StartAsync has returned.
        var addr = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // One connection for each of the 70 workers, so requests do not queue inside the client
        // and inflate the times.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Readers + Writers };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(addr), Timeout = TimeSpan.FromSeconds(120) };
        // Users sign in one after another before the clock starts, so sign-in cost is in no
        // sample. A token's place in the list is its worker's number.
        var tokens = new List<(string user, string token)>();
        for (int i = 0; i < Readers + Writers; i++)
        {
            // The prefix differs from the one in Client, so these secrets never coincide with
            // those of the mixed load.
            var res = await http.PostAsJsonAsync("/v1/signin", new { secret = "benchreader" + i.ToString("D6") + new string('x', 24) });
            var j = await res.Content.ReadFromJsonAsync<JsonElement>();
            tokens.Add((j.GetProperty("userId").GetString()!, j.GetProperty("token").GetString()!));
        }
        string week = WeekKey.Format(WeekKey.Of(DateTime.UtcNow));
        // one read first, so the first copy is there (the bare endpoint has its bytes from the start)
        await Get(http, tokens[0].token);
        var tree = writes ? app.Services.GetRequiredService<TreeService>() : null;
        // Read after the first ranking request, so the copy that request caused is not counted as
        // a rebuild.
        long builtBefore = tree?.SnapshotsBuilt ?? 0;
        var samples = new List<double>();
        // The deadline is tested only before a request, so one already under way is completed and
        // still counted.
        var end = DateTime.UtcNow.AddSeconds(ReadSeconds);
        var sw = Stopwatch.StartNew();
        // Select is lazy: no reader starts here. The tasks begin when Task.WhenAll walks the
        // sequence, and walking it a second time would start a second set of readers.
        var readers = Enumerable.Range(0, Readers).Select(i => Task.Run(async () =>
        {
            // Each reader collects into a list of its own and takes the lock once at the end, so
            // readers do not contend while they are being timed.
            var mine = new List<double>();
            while (DateTime.UtcNow < end)
            {
                var t = Stopwatch.StartNew();
                await Get(http, tokens[i].token);
                mine.Add(t.Elapsed.TotalMilliseconds);
            }
            lock (samples) samples.AddRange(mine);
        }));
        // The range starts at Readers so that writers use tokens 50 to 69, and its length is 0
        // when writes is false, which leaves no writer at all.
        var writers = Enumerable.Range(Readers, writes ? Writers : 0).Select(i => Task.Run(async () =>
        {
            int n = 0;
            while (DateTime.UtcNow < end)
            {
                // A writer changes only its own user's points. The post-increment sends 0, 1, 2
                // and so on, so each value differs from the one before.
                using var req = new HttpRequestMessage(HttpMethod.Put, $"/v1/tree/rank_kor/{tokens[i].user}/{week}/rankPt")
                {
                    Content = new StringContent("{\"value\":\"" + (n++) + "\"}", Encoding.UTF8, "application/json"),
                };
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i].token);
                using var r = await http.SendAsync(req);
                // A refused write ends the measurement through Task.WhenAll; otherwise the readers
                // would be timed against data that is not changing.
                if (!r.IsSuccessStatusCode) throw new InvalidOperationException("write: " + (int)r.StatusCode);
                // The pause caps a writer near 20 writes a second, so the 20 writers together make
                // about 400 at most.
                await Task.Delay(50);
            }
        }));
        await Task.WhenAll(readers.Concat(writers));
        sw.Stop();
        // The counter is read before the app is disposed, and the count from before the run is
        // taken off.
        long rebuilds = (tree?.SnapshotsBuilt ?? 0) - builtBefore;
        await app.StopAsync();
        await app.DisposeAsync();
        // Pct indexes straight into the list and needs it in ascending order.
        samples.Sort();
        Console.WriteLine($"{name}: {samples.Count} reads in {sw.Elapsed.TotalSeconds:0.00} s");
        return new ReadFigures(Pct(samples, 0.5), Pct(samples, 0.99), samples.Count, sw.Elapsed.TotalSeconds, rebuilds);

        // Reads the body to the end before returning, so a sample covers the transfer of the whole
        // ranking and not just its headers. An error status throws, which keeps quick refusals out
        // of the samples.
        static async Task Get(HttpClient http, string token)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, "/v1/tree/rank_kor");
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var r = await http.SendAsync(req);
            if (!r.IsSuccessStatusCode) throw new InvalidOperationException("read: " + (int)r.StatusCode);
            await r.Content.ReadAsByteArrayAsync();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so runs do not collide with each other or with a
    /// server already running. The Warning level keeps per-request log lines out of the timings.
    /// </summary>
    private static string[] Args() => new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" };

    /// <summary>
    /// Sets the rates far above the load, so that the figures show the server's work and not its
    /// throttling. One Measure run sends 201 clients x 5 rounds x 4 requests = 4,020 requests, all
    /// from one address.
    /// </summary>
    private static void Configure(ServerSettings s, string dir)
    {
        s.DataDir = dir;
        s.PruneMinutes = 0;
        s.RankReadsPerMinute = 100_000;
        s.RequestsPerMinutePerAddress = 10_000_000;
        s.RequestsPerMinutePerUser = 100_000;
        // every client of the bench is on loopback: one address
        s.SignInBurst = 1_000_000;
        s.SignInsPerMinutePerAddress = 1_000_000;
        s.MaxConnectionsPerAddress = 0;
    }

    /// <summary>
    /// ByKind has the same four keys in every result, and Report relies on that when it looks up
    /// the bare figures by kind.
    /// </summary>
    private sealed record Result(double Rps, double P50, double P99, Dictionary<string, (double p50, double p99)> ByKind);

    private static void Report(string name, Result r, Result bare)
    {
        Console.WriteLine($"{name}: {r.Rps:N0} req/s ({r.Rps / bare.Rps:0.00}x the bare endpoint), p50 {r.P50:0.0} ms ({r.P50 / bare.P50:0.00}x), p99 {r.P99:0.0} ms ({r.P99 / bare.P99:0.00}x)");
        foreach (var (kind, (p50, p99)) in r.ByKind)
            Console.WriteLine($"    {kind,-8} p50 {p50,7:0.0} ms  p99 {p99,7:0.0} ms   (bare {bare.ByKind[kind].p50:0.0} / {bare.ByKind[kind].p99:0.0})");
    }

    /// <summary>
    /// Runs one warm-up client, then all clients at once, and turns their samples into overall and
    /// per-request figures. The app is stopped and disposed here, so the caller must not use it
    /// again.
    /// </summary>
    private static async Task<Result> Measure(string name, WebApplication app)
    {
        app.Services.GetRequiredService<ILoggerFactory>();
        await app.StartAsync();
        var addr = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(addr), Timeout = TimeSpan.FromSeconds(120) };
        // The keys must match the names Client passes to Add; a name missing here would throw on
        // its first sample.
        var samples = new Dictionary<string, List<double>> { ["signin"] = new(), ["name"] = new(), ["points"] = new(), ["ranking"] = new() };
        // One lock guards all four lists, since List does not support concurrent adds.
        var gate = new object();
        // one warm-up client first
        await Client(http, 0, null, gate);
        // The clock starts after the warm-up, which runs as client 0 with no sample store; the
        // measured clients are 1 to 200.
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(1, Clients).Select(i => Task.Run(() => Client(http, i, samples, gate))));
        sw.Stop();
        await app.StopAsync();
        await app.DisposeAsync();
        // A failed request throws, so a run that gets here holds all 200 x 5 x 4 = 4,000 samples.
        int total = samples.Values.Sum(l => l.Count);
        var all = samples.Values.SelectMany(l => l).OrderBy(x => x).ToList();
        var r = new Result(total / sw.Elapsed.TotalSeconds, Pct(all, 0.5), Pct(all, 0.99),
            samples.ToDictionary(kv => kv.Key, kv => { var l = kv.Value.OrderBy(x => x).ToList(); return (Pct(l, 0.5), Pct(l, 0.99)); }));
        Console.WriteLine($"{name}: {total} requests in {sw.Elapsed.TotalSeconds:0.00} s");
        return r;
    }

    /// <summary>
    /// Picks the value at index q x Count, with no interpolation, from an ascending list. For 1,000
    /// samples and q 0.99 that is index 990; for q 1 the index would equal Count and is held to the
    /// last entry. An empty list gives 0.
    /// </summary>
    private static double Pct(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    /// <summary>
    /// Plays one player for all rounds, its requests strictly one after another. Null samples means
    /// the requests are made but not recorded.
    /// </summary>
    private static async Task Client(HttpClient http, int i, Dictionary<string, List<double>>? samples, object gate)
    {
        // The padded number gives each client its own secret, all of the same length.
        string secret = "benchclient" + i.ToString("D6") + new string('x', 24);
        int week = WeekKey.Of(DateTime.UtcNow);
        for (int round = 0; round < Rounds; round++)
        {
            // One stopwatch serves the whole round: Add reads and restarts it, so the time between
            // two Add calls belongs to the later kind, parsing of the reply included.
            var t = Stopwatch.StartNew();
            var res = await http.PostAsJsonAsync("/v1/signin", new { secret });
            var j = await res.Content.ReadFromJsonAsync<JsonElement>();
            Add("signin");
            string user = j.GetProperty("userId").GetString()!, token = j.GetProperty("token").GetString()!;
            await Send(HttpMethod.Put, $"rank_kor/{user}/{WeekKey.Format(week)}/groupName", "{\"value\":\"벤치 " + i + "\"}");
            Add("name");
            // Rounds 0 to 4 fit into the last digit, so no two clients send the same points:
            // client 7 in round 3 sends 73.
            await Send(HttpMethod.Put, $"rank_kor/{user}/{WeekKey.Format(week)}/rankPt", "{\"value\":\"" + (i * 10 + round) + "\"}");
            Add("points");
            await Send(HttpMethod.Get, "rank_kor", null);
            Add("ranking");

            // Uses the token of the current round's sign-in, and throws on an error status so that
            // a fast refusal cannot pass for a fast answer.
            async Task Send(HttpMethod m, string path, string? body)
            {
                using var req = new HttpRequestMessage(m, "/v1/tree/" + path);
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
                using var r = await http.SendAsync(req);
                if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"{m} {path}: {(int)r.StatusCode}");
                await r.Content.ReadAsByteArrayAsync();
            }
            void Add(string kind)
            {
                double ms = t.Elapsed.TotalMilliseconds;
                t.Restart();
                if (samples != null) lock (gate) samples[kind].Add(ms);
            }
        }
    }

    /// <summary>The same four requests answered from memory: the sign-in's shape, 204s and the ranking's bytes.</summary>
    private static WebApplication BareApp(byte[] rankJson)
    {
        var b = WebApplication.CreateSlimBuilder(Args());
        var app = b.Build();
        // Sign-in derives the user id and issues a token through the Tokens class, so a bare
        // client gets usable userId and token fields as from the real server.
        var tokens = new Tokens(Encoding.ASCII.GetBytes("bare-key-bare-key-bare-key-bare-key!"), TimeSpan.FromHours(1));
        app.MapPost("/v1/signin", async (HttpContext ctx) =>
        {
            var j = await JsonSerializer.DeserializeAsync<JsonElement>(ctx.Request.Body);
            var user = Tokens.UserIdOf(j.GetProperty("secret").GetString()!);
            return Results.Json(new { userId = user, token = tokens.Issue(user).token, expiresIn = 3600 });
        });
        // The body is drained so the upload is paid for here too. The catch-all route accepts
        // paths with any number of segments, and the handler looks at neither path nor token.
        app.MapPut("/v1/tree/{**path}", async (HttpContext ctx) => { await ctx.Request.Body.CopyToAsync(Stream.Null); return Results.NoContent(); });
        app.MapGet("/v1/tree/{**path}", () => Results.Bytes(rankJson, "application/json"));
        return app;
    }

    /// <summary>
    /// Yields 10,000 players x 2 weeks x 2 values = 40,000 rows, one at a time, for both stores to
    /// insert.
    /// </summary>
    private static IEnumerable<(string path, string value, int week)> SeedRows(int week)
    {
        // A fixed seed created inside the iterator restarts the sequence on each enumeration, so
        // SQLite and PostgreSQL get identical rows. Adding or reordering draws changes all the
        // data that follows.
        var rnd = new Random(7);
        for (int p = 0; p < Players; p++)
        {
            // Pads the hexadecimal number to 28 digits, so ids are unique and equally long: player
            // 255 becomes u, 26 zeros and ff.
            string user = "u" + p.ToString("x28");
            foreach (int w in new[] { week - 1, week })
            {
                yield return ($"rank_kor/{user}/{WeekKey.Format(w)}/groupName", "그룹" + rnd.Next(3000), w);
                yield return ($"rank_kor/{user}/{WeekKey.Format(w)}/rankPt", rnd.Next(0, 50000).ToString(), w);
            }
        }
    }

    private static void SeedSqlite(string file, int week)
    {
        // InitAsync has to run first, because the insert below needs the nodes table.
        using (var s = new SqliteNodeStore(file)) s.InitAsync().GetAwaiter().GetResult();
        using var c = new SqliteConnection("Data Source=" + file);
        c.Open();
        // One transaction for all 40,000 rows; without it each insert would be committed by
        // itself, which is far slower.
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO nodes(path, value, week) VALUES($p, $v, $w)";
        // The parameters are created once and only given new values per row, so the same command
        // is reused throughout.
        var p = cmd.Parameters.Add("$p", SqliteType.Text);
        var v = cmd.Parameters.Add("$v", SqliteType.Text);
        var w = cmd.Parameters.Add("$w", SqliteType.Integer);
        foreach (var row in SeedRows(week)) { p.Value = row.path; v.Value = row.value; w.Value = row.week; cmd.ExecuteNonQuery(); }
        tx.Commit();
        // Closed connections stay in the provider's pool and can keep the file open; clearing the
        // pools releases them.
        SqliteConnection.ClearAllPools();
    }

    private static async Task SeedPostgres(string cs, int week)
    {
        using (var s = new PostgresNodeStore(cs)) await s.InitAsync();
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        // Emptying the table first means the ranking holds the seeded rows only.
        await using (var t = new NpgsqlCommand("TRUNCATE nodes", c)) await t.ExecuteNonQueryAsync();
        // Binary COPY converts nothing: each row must supply its values in this column order, with
        // .NET types that match the column types.
        await using var w = await c.BeginBinaryImportAsync("COPY nodes(path, value, week) FROM STDIN (FORMAT BINARY)");
        foreach (var row in SeedRows(week))
        {
            await w.StartRowAsync();
            await w.WriteAsync(row.path);
            await w.WriteAsync(row.value);
            await w.WriteAsync(row.week);
        }
        // Commits the import. Disposing the writer without this call cancels it and leaves the
        // table empty.
        await w.CompleteAsync();
    }
}
