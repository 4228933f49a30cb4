/*
 * Runs the server as a separate process, once for the whole test class, and sends it requests an
 * ordinary client would not produce. The fixture writes the settings, starts the process, waits
 * until it is healthy and signs in one player, whose id and token the tests then use. Accepted
 * rows leave their values in the shared tree, so a refusal is proved by comparing the tree before
 * and after, not by its being empty. xUnit runs the tests of one class one after another, which
 * keeps other rows from changing the tree between the two reads.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Backstage.Server.Tests;

/// <summary>
/// One server process for the table: its token key from the environment, its operator key and
/// limits from a settings file, as an operator would run it.
/// </summary>
public sealed class HostileServer : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the first test, so tests can
    /// use it without a check.
    /// </summary>
    public ServerProcess P { get; private set; } = null!;
    public string Me { get; private set; } = "";
    public string Token { get; private set; } = "";
    /// <summary>
    /// A new name for each run, so no data or settings from an earlier run are picked up.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "backstage-hostile-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        string settings = Path.Combine(_dir, "settings.json");
        // The ranking limit is set far above need because Tree reads the whole ranking twice for
        // each refused row; at a low limit those reads would get 429 and fail the test for the
        // wrong reason. The sign-in allowance is raised for the rows that post to the sign-in
        // path.
        File.WriteAllText(settings, JsonSerializer.Serialize(new
        {
            Backstage = new { OperatorKey = ServerHost.OperatorKey, SnapshotSeconds = 0, PruneMinutes = 0, RankReadsPerMinute = 100_000, SignInBurst = 1000 },
        }));
        // The double underscore in the variable's name is how .NET configuration writes a section
        // separator in the environment, so the key lands in the same Backstage section as the
        // file's settings.
        P = ServerProcess.Start(Path.Combine(_dir, "data"), new Dictionary<string, string> { ["Backstage__TokenKey"] = Convert.ToBase64String(ServerHost.Key) },
            "--settings", settings);
        // The sign-in below would fail if it were sent before the process is listening.
        await P.WaitHealthy();
        var r = await P.Http.PostAsJsonAsync("/v1/signin", new { secret = ServerHost.NewSecret() });
        var j = await r.Content.ReadFromJsonAsync<JsonElement>();
        (Me, Token) = (j.GetProperty("userId").GetString()!, j.GetProperty("token").GetString()!);
    }

    /// <summary>The whole stored tree, read back as the operator.</summary>
    public async Task<string> Tree()
    {
        string all = "";
        foreach (var root in new[] { "rank_kor", "Notice" })
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, "/v1/tree/" + root);
            req.Headers.Add("X-Operator-Key", ServerHost.OperatorKey);
            using var r = await P.Http.SendAsync(req);
            // Without this check two failed reads could return the same error text and pass as an
            // unchanged tree.
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            all += await r.Content.ReadAsStringAsync();
        }
        return all;
    }

    public Task DisposeAsync()
    {
        // The process is stopped first because it keeps its data inside the folder deleted next. A
        // file still held then raises IOException, which is swallowed so that a leftover temporary
        // folder does not fail the run.
        P.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        return Task.CompletedTask;
    }
}

/// <summary>What no game sends, against the server process: each refused with its status, nothing stored.</summary>
public sealed class HostileRequestTests(HostileServer server) : IClassFixture<HostileServer>
{
    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Joins strings, encoded as UTF-8, with byte arrays taken as they are, so broken bytes can sit
    /// inside otherwise correct JSON. A part of any other type fails on the cast.
    /// </summary>
    private static byte[] Raw(params object[] parts) => parts.SelectMany(p => p is string s ? U(s) : (byte[])p).ToArray();
    /// <summary>
    /// The bytes 0xff and 0xfe never occur in UTF-8, and 0xc3 opens a two-byte sequence that the
    /// quote or letter after it does not complete.
    /// </summary>
    private static readonly byte[] BadUtf8 = { 0xff, 0xfe, 0xc3 };
    /// <summary>
    /// The braces are filled in when a test runs, since the player's id does not exist yet when the
    /// table is built.
    /// </summary>
    private const string Name = "/v1/tree/rank_kor/{me}/{week}/groupName";
    private const string Points = "/v1/tree/rank_kor/{me}/{week}/rankPt";
    private const string SignIn = "/v1/signin";

    /// <summary>
    /// Bodies are bytes because a string could not carry the invalid UTF-8 rows. The escaped
    /// surrogates travel as plain ASCII and become half a pair only when the JSON is decoded.
    /// TRICKLE is not an HTTP method but a mark that sends the row through the slow writer. The
    /// points rows sit on the limit: 999999999999 has 12 digits and passes, 1000000000000 has 13
    /// and does not.
    /// </summary>
    public static TheoryData<string, string, string, byte[]?, int> Requests => new()
    {
        // case, method, path ({me}: the player, {week}: the running week, {week+N}), body, status
        { "own name", "PUT", Name, U("{\"value\":\"블루 문\"}"), 204 },
        { "own points, the game's most digits", "PUT", Points, U("{\"value\":\"999999999999\"}"), 204 },
        { "own entry read", "GET", "/v1/tree/rank_kor/{me}", null, 200 },
        { "notices read", "GET", "/v1/tree/Notice", null, 200 },
        { "a sign-in", "POST", SignIn, U("{\"secret\":\"" + new string('s', 40) + "\"}"), 200 },
        { "a week that never comes", "PUT", "/v1/tree/rank_kor/{me}/week_999999999/rankPt", U("{\"value\":\"5\"}"), 400 },
        { "the week after next", "PUT", "/v1/tree/rank_kor/{me}/{week+2}/groupName", U("{\"value\":\"미래\"}"), 400 },
        { "two weeks ago", "PUT", "/v1/tree/rank_kor/{me}/{week-2}/rankPt", U("{\"value\":\"5\"}"), 400 },
        { "one letter piled with 900 marks", "PUT", Name, U("{\"value\":\"가" + string.Concat(Enumerable.Repeat("\u0301", 900)) + "\"}"), 400 },
        { "an invisible name", "PUT", Name, U("{\"value\":\"\u200b\"}"), 400 },
        { "points of 13 digits", "PUT", Points, U("{\"value\":\"1000000000000\"}"), 400 },
        { "half a surrogate pair in a sign-in", "POST", SignIn, U("{\"secret\":\"\\ud800" + new string('s', 40) + "\"}"), 400 },
        { "half a surrogate pair in a name", "PUT", Name, U("{\"value\":\"별\\udc00\"}"), 400 },
        { "invalid UTF-8 in a sign-in", "POST", SignIn, Raw("{\"secret\":\"", BadUtf8, new string('s', 40) + "\"}"), 400 },
        { "invalid UTF-8 in a name", "PUT", Name, Raw("{\"value\":\"별", BadUtf8, "\"}"), 400 },
        { "invalid UTF-8 in a field's name", "PUT", Name, Raw("{\"va", BadUtf8, "\":\"별\"}"), 400 },
        { "the value twice", "PUT", Points, U("{\"value\":\"1\",\"value\":\"2\"}"), 400 },
        { "the secret twice", "POST", SignIn, U("{\"secret\":\"" + new string('a', 40) + "\",\"secret\":\"" + new string('b', 40) + "\"}"), 400 },
        { "a path forging a log line", "GET", "/v1/tree/Notice%0aforged%1b[2J", null, 400 },
        { "a body too large", "PUT", Name, U("{\"value\":\"" + new string('a', 5000) + "\"}"), 413 },
        { "a body trickling in", "TRICKLE", Name, U("{\"value\":\"느릿느릿 오는 이름\"}"), 408 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Each_is_answered_with_its_status_and_a_refusal_stores_nothing(string @case, string method, string path, byte[]? body, int status)
    {
        // Taken from the real clock, which the separate process runs on; a fixed week would soon
        // be refused as past.
        int week = WeekKey.Of(DateTime.UtcNow);
        // The order of the replacements does not matter, because {week} with its closing brace
        // does not match inside {week+2} or {week-2}.
        path = path.Replace("{me}", server.Me).Replace("{week}", WeekKey.Format(week))
            .Replace("{week+2}", WeekKey.Format(week + 2)).Replace("{week-2}", WeekKey.Format(week - 2));
        string before = await server.Tree();
        int got = method == "TRICKLE" ? await Trickle(path, body!) : await Send(method, path, body);
        Assert.True(status == got, $"{@case}: expected {status}, got {got}");
        // Accepted rows are left out, since a successful write is expected to change the tree.
        if (status >= 400) Assert.Equal(before, await server.Tree());
    }

    [Fact]
    public async Task What_a_client_sends_never_breaks_or_forges_a_log_line()
    {
        // The path decodes to a line feed, an escape character and U+2028, a line separator;
        // written raw to a log, the first would begin a new line with a text of the client's
        // choosing.
        await Send("GET", "/v1/tree/Notice%0a" + "info: forged line%1b[31m%e2%80%a8", null);
        await Send("POST", SignIn, U("{\"secret\":\"\\udfff\"}"));
        string line = await server.P.WaitLine("forged line");
        // All three characters must appear as visible escapes, with the status still at the end of
        // the same line.
        Assert.Contains("Notice\\u000ainfo: forged line\\u001b[31m\\u2028 400", line);
        // Waiting for the second request's line as well makes sure both are in the output before
        // it is searched for what must be absent.
        await server.P.WaitLine("POST /v1/signin 400");
        var lines = server.P.Lines.ToArray();
        Assert.DoesNotContain(lines, l => l.StartsWith("info: forged", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains('\u001b') || l.Contains('\u2028'));
        // a refusal is the one request line: no failure, no stack trace
        Assert.DoesNotContain(lines, l => l.StartsWith("fail:", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    private async Task<int> Send(string method, string path, byte[]? body)
    {
        // The player's token goes along with each request, sign-ins included, so a refusal here is
        // not for want of one.
        using var req = new HttpRequestMessage(new HttpMethod(method), path);
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", server.Token);
        if (body != null)
        {
            req.Content = new ByteArrayContent(body);
            req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        using var r = await server.P.Http.SendAsync(req);
        return (int)r.StatusCode;
    }

    /// <summary>A write whose body comes one byte a second; gives the status the server answers with.</summary>
    private async Task<int> Trickle(string path, byte[] body)
    {
        // A plain socket is used because the pace of the body has to be controlled byte by byte.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.P.Port);
        var s = tcp.GetStream();
        // Content-Length announces the whole body at once, so the server knows that more is to
        // come and has to decide how long to wait for it.
        await s.WriteAsync(U($"PUT {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nAuthorization: Bearer {server.Token}\r\n" +
            $"Content-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n"));
        var buffer = new byte[1024];
        // Reading starts before the body is sent, so an answer that comes early is noticed and
        // ends the loop.
        var answer = s.ReadAsync(buffer).AsTask();
        foreach (byte b in body)
        {
            if (answer.IsCompleted) break;
            await s.WriteAsync(new[] { b });
            // Waits a second or until the answer arrives. The table's body is 38 bytes and would
            // take about 38 seconds to complete, so the expected 408 has to come before that.
            await Task.WhenAny(answer, Task.Delay(1000));
        }
        // A server that never answers ends in a TimeoutException after 30 seconds instead of
        // stalling the run.
        int n = await answer.WaitAsync(TimeSpan.FromSeconds(30));
        string head = Encoding.ASCII.GetString(buffer, 0, n);
        Assert.StartsWith("HTTP/1.1 ", head);
        // The prefix checked above is nine characters long, so the status is the three digits
        // after it: HTTP/1.1 408 gives 408. A connection closed without an answer gives an empty
        // text and fails at that check.
        return int.Parse(head.AsSpan(9, 3));
    }
}
