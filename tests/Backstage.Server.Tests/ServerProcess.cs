using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Backstage.Server.Tests;

/// <summary>
/// The server as it is deployed: its own process on a free loopback port, its settings on the
/// command line, in the environment or in a settings file, its log lines kept for the test to read,
/// stopped with SIGTERM as a service manager stops it.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public static string Dll => typeof(TreeService).Assembly.Location;

    public Process Process { get; }
    public int Port { get; }
    public HttpClient Http { get; }
    /// <summary>Every line the server wrote (standard output and error), in order.</summary>
    public readonly ConcurrentQueue<string> Lines = new();

    private ServerProcess(Process p, int port)
    {
        Process = p;
        Port = port;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>Starts the server on the data folder with these arguments and environment variables (not waiting for it).</summary>
    public static ServerProcess Start(string dataDir, IDictionary<string, string>? env = null, params string[] args)
    {
        int port = FreePort();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Dll, "--urls", $"http://127.0.0.1:{port}", $"--Backstage:DataDir={dataDir}" }.Concat(args))
            psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        var sp = new ServerProcess(p, port);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) sp.Lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) sp.Lines.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return sp;
    }

    public async Task WaitHealthy()
    {
        // a busy machine can take a while to start a process: up to two minutes
        for (int i = 0; i < 1200; i++)
        {
            Assert.False(Process.HasExited, "the server process exited at start (code " + (Process.HasExited ? Process.ExitCode : 0) + "): " + string.Join(" / ", Lines));
            try
            {
                if ((await Http.GetAsync("/health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        Assert.Fail("the server never answered /health");
    }

    /// <summary>Waits until a logged line holds the text; gives it.</summary>
    public async Task<string> WaitLine(string part)
    {
        for (int i = 0; i < 200; i++)
        {
            var line = Lines.FirstOrDefault(l => l.Contains(part, StringComparison.Ordinal));
            if (line != null) return line;
            await Task.Delay(25);
        }
        Assert.Fail($"the server never logged '{part}': " + string.Join(" / ", Lines));
        return "";
    }

    /// <summary>SIGTERM, as a service manager stops it; gives the exit code.</summary>
    public int Stop()
    {
        if (!Process.HasExited) Process.Start("kill", $"-TERM {Process.Id}")!.WaitForExit();
        if (!Process.WaitForExit(120_000)) { Process.Kill(true); Assert.Fail("the server did not stop on SIGTERM"); }
        Process.WaitForExit();   // the last lines are read
        return Process.ExitCode;
    }

    public void Dispose()
    {
        Http.Dispose();
        if (!Process.HasExited) { try { Stop(); } catch (Exception) { Process.Kill(true); } }
        Process.Dispose();
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
