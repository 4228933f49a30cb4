/*
 * Checks what only a separately started server process can show: data and identity that outlive a
 * restart, the exit code, and the lines it prints when it refuses a setting. Both tests launch it
 * through ServerProcess on a scratch folder with a unique name and delete that folder in a finally
 * block. The first runs two processes in turn on one folder, so the first must have stopped before
 * the second starts. The second expects either one refusal line and an exit, or a healthy server
 * with a warning.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Backstage.Server.Tests;

/// <summary>The server as it is deployed: its own process on loopback, stopped gracefully.</summary>
public class ServerProcessTests
{
    [Fact]
    public async Task The_server_process_serves_the_tree_keeps_it_across_a_restart_and_stops_on_request()
    {
        string dir = Path.Combine(Path.GetTempPath(), "backstage-srvproc-" + Guid.NewGuid().ToString("N"));
        // Shared by both runs: signing in with the same secret is what must lead back to the same
        // user.
        string secret = ServerHost.NewSecret();
        // the running week: the server prunes weeks older than the previous one as it starts
        string week = WeekKey.Format(WeekKey.Of(DateTime.UtcNow));
        try
        {
            string user;
            using (var p = ServerProcess.Start(dir))
            {
                var http = p.Http;
                await p.WaitHealthy();
                var j = await (await http.PostAsJsonAsync("/v1/signin", new { secret })).Content.ReadFromJsonAsync<JsonElement>();
                user = j.GetProperty("userId").GetString()!;
                var req = new HttpRequestMessage(HttpMethod.Put, $"/v1/tree/rank_kor/{user}/{week}/groupName")
                {
                    Content = JsonContent.Create(new { value = "별빛소녀" }),
                };
                req.Headers.Authorization = new("Bearer", j.GetProperty("token").GetString());
                Assert.Equal(HttpStatusCode.NoContent, (await http.SendAsync(req)).StatusCode);
                // Stop waits for the process to end, so the data folder is free for the second
                // run; exit code 0 means SIGTERM led to an orderly shutdown.
                Assert.Equal(0, p.Stop());
            }
            // a new process on the same data folder (and a port of its own): the same user, the same entry, the same key
            using (var p = ServerProcess.Start(dir))
            {
                var http = p.Http;
                await p.WaitHealthy();
                var j = await (await http.PostAsJsonAsync("/v1/signin", new { secret })).Content.ReadFromJsonAsync<JsonElement>();
                // The user id was given out by the first process, so a match shows that it was
                // kept on disk or follows from the secret, not from memory.
                Assert.Equal(user, j.GetProperty("userId").GetString());
                var req = new HttpRequestMessage(HttpMethod.Get, $"/v1/tree/rank_kor/{user}");
                req.Headers.Authorization = new("Bearer", j.GetProperty("token").GetString());
                // Reading the user's node gives the subtree below it as JSON, keyed by week and
                // then by field. The exact match also proves that nothing else was stored there
                // and that the Korean text comes back unescaped.
                Assert.Equal($"{{\"{week}\":{{\"groupName\":\"별빛소녀\"}}}}", await (await http.SendAsync(req)).Content.ReadAsStringAsync());
                p.Stop();
            }
            Assert.False(File.ReadAllText(Path.Combine(dir, "token.key")).Length == 0);
            // the key the server made for itself is its owner's alone
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "token.key")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Settings the server will not run with stop it as it starts, saying which; a secret on the command line works but is warned about.</summary>
    [Theory]
    [InlineData("Backstage__OperatorKey", "operator-key-of-31-bytes-......", "Backstage:OperatorKey must be at least 32 bytes")]
    [InlineData("Backstage__TokenKey", "c2hvcnQta2V5LW9mLTE2LWI=", "Backstage:TokenKey must hold at least 32 bytes")]
    [InlineData("Backstage__TokenKey", "not base64 at all!", "Backstage:TokenKey is not base64")]
    [InlineData("Backstage__TrustedProxies", "10.0.0.1, proxy.example", "Backstage:TrustedProxies: 'proxy.example' is not an address")]
    [InlineData("Backstage__TrustedProxies", "10.0.0.0/33", "Backstage:TrustedProxies: '10.0.0.0/33' is not a network")]
    [InlineData("Backstage__Store", "postgres", "Backstage:ConnectionString is required for the postgres store")]
    [InlineData("--Backstage:OperatorKey", ServerHost.OperatorKey, null)]
    public async Task A_bad_setting_stops_the_server_at_start(string setting, string value, string? refusal)
    {
        string dir = Path.Combine(Path.GetTempPath(), "backstage-srvset-" + Guid.NewGuid().ToString("N"));
        // The prefix chooses the route: names with "--" become an argument of the form name=value,
        // the others environment variables, where .NET configuration reads "__" as ":".
        bool onCommandLine = setting.StartsWith("--", StringComparison.Ordinal);
        using var p = onCommandLine
            ? ServerProcess.Start(dir, null, setting + "=" + value)
            : ServerProcess.Start(dir, new Dictionary<string, string> { [setting] = value });
        try
        {
            // The null case is the accepted setting: the server must come up healthy and still log
            // the warning.
            if (refusal == null)
            {
                await p.WaitHealthy();
                await p.WaitLine("Backstage:OperatorKey was given on the command line");
                return;
            }
            Assert.True(p.Process.WaitForExit(120_000), "the server went on running");
            // The wait with a timeout can return before the redirected output is fully read; this
            // one without a timeout also waits for the last lines, which the check on Lines needs.
            p.Process.WaitForExit();
            Assert.Equal(2, p.Process.ExitCode);
            // Lines holds standard output and error together, so Single also fails on a stack
            // trace or any other log line beside the refusal.
            Assert.Equal("Backstage.Server: " + refusal, Assert.Single(p.Lines));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
