/*
 * Starts the built server as a separate dotnet process, writes an entry, stops it with SIGTERM and
 * starts a second process on the same data folder to see that user and entry survived. Start
 * launches the process, WaitHealthy polls until it answers, and Stop ends it and waits for the
 * exit. The order matters: no request is sent before the health check passes, and the first
 * process has ended before the second opens the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;

namespace Backstage.Server.Tests;

/// <summary>The server as it is deployed: its own process on loopback, stopped gracefully.</summary>
public class ServerProcessTests
{
    [Fact]
    public async Task The_server_process_serves_the_tree_keeps_it_across_a_restart_and_stops_on_request()
    {
        // The assembly that holds TreeService is the server itself, so its location is the dll to
        // run.
        string dll = typeof(TreeService).Assembly.Location;
        string dir = Path.Combine(Path.GetTempPath(), "backstage-srvproc-" + Guid.NewGuid().ToString("N"));
        int port = FreePort();
        string secret = ServerHost.NewSecret();
        // the running week: the server prunes weeks older than the previous one as it starts
        string week = WeekKey.Format(WeekKey.Of(DateTime.UtcNow));
        try
        {
            string user;
            using (var p = Start(dll, dir, port))
            using (var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") })
            {
                await WaitHealthy(http, p);
                var j = await (await http.PostAsJsonAsync("/v1/signin", new { secret })).Content.ReadFromJsonAsync<JsonElement>();
                user = j.GetProperty("userId").GetString()!;
                var req = new HttpRequestMessage(HttpMethod.Put, $"/v1/tree/rank_kor/{user}/{week}/groupName")
                {
                    Content = JsonContent.Create(new { value = "별빛소녀" }),
                };
                req.Headers.Authorization = new("Bearer", j.GetProperty("token").GetString());
                Assert.Equal(HttpStatusCode.NoContent, (await http.SendAsync(req)).StatusCode);
                Stop(p);
                // Zero shows that the server handled the signal and shut down by itself; a process
                // killed by SIGTERM would report 143 (128 + 15).
                Assert.Equal(0, p.ExitCode);
            }
            // a new process on the same data folder (and a port of its own): the same user, the same entry, the same key
            port = FreePort();
            using (var p = Start(dll, dir, port))
            using (var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") })
            {
                await WaitHealthy(http, p);
                var j = await (await http.PostAsJsonAsync("/v1/signin", new { secret })).Content.ReadFromJsonAsync<JsonElement>();
                // The user id is derived or remembered across processes: only the secret and the
                // data folder are common to both runs.
                Assert.Equal(user, j.GetProperty("userId").GetString());
                var req = new HttpRequestMessage(HttpMethod.Get, $"/v1/tree/rank_kor/{user}");
                req.Headers.Authorization = new("Bearer", j.GetProperty("token").GetString());
                Assert.Equal($"{{\"{week}\":{{\"groupName\":\"별빛소녀\"}}}}", await (await http.SendAsync(req)).Content.ReadAsStringAsync());
                Stop(p);
            }
            // No token key is passed on the command line, so the server must have written this
            // file itself.
            Assert.False(File.ReadAllText(Path.Combine(dir, "token.key")).Length == 0);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    private static Process Start(string dll, string dir, int port)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --urls http://127.0.0.1:{port} --Backstage:DataDir={dir}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var p = Process.Start(psi)!;
        // The empty handlers drain both pipes. With output redirected and nobody reading, the
        // server would block once a pipe's buffer was full.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static async Task WaitHealthy(HttpClient http, Process p)
    {
        // a busy machine can take a while to start a process: up to two minutes
        for (int i = 0; i < 1200; i++)
        {
            // Checked in each round, so a crash at start fails at once instead of after the full
            // wait. The message is built even when the check passes, and ExitCode throws while the
            // process runs, hence the inner condition.
            Assert.False(p.HasExited, "the server process exited at start (code " + (p.HasExited ? p.ExitCode : 0) + ")");
            try
            {
                // A refused connection only means the port is not open yet, so it is swallowed and
                // tried again, as is an answer that is not a success.
                if ((await http.GetAsync("/health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            // 1200 rounds of 100 ms make the 120 seconds, plus the time the requests take.
            await Task.Delay(100);
        }
        Assert.Fail("the server never answered /health");
    }

    /// <summary>
    /// Process.Kill would end the server on Unix without a chance to shut down, so the kill tool
    /// sends the signal. It is used only as a last resort after two minutes, and the test then
    /// fails.
    /// </summary>
    private static void Stop(Process p)
    {
        // SIGTERM, as a service manager stops it
        Process.Start("kill", $"-TERM {p.Id}")!.WaitForExit();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the server did not stop on SIGTERM"); }
    }

    /// <summary>
    /// The port has to be known beforehand because it goes on the command line and into the
    /// client's address.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
