using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Backstage.Server.Tests;

// also linked into the bench, which measures the server on PostgreSQL too

/// <summary>
/// A throwaway PostgreSQL cluster for the store tests: initdb into a scratch folder, started with
/// pg_ctl on a free loopback port and stopped (and deleted) after the tests. PostgreSQL refuses to
/// run as root, so as root the cluster runs as the unprivileged user "nobody". When no PostgreSQL
/// is installed, or it does not start, the tests that need it fail and say why.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public string? ConnectionString { get; }
    public string? Problem { get; }

    private readonly string _dir;
    private readonly string? _bin;
    private readonly bool _asNobody;

    public PostgresCluster()
    {
        _dir = Path.Combine(Path.GetTempPath(), "backstage-pg-" + Guid.NewGuid().ToString("N"));
        _bin = FindBin();
        if (_bin == null) { Problem = "PostgreSQL is not installed (no initdb under /usr/lib/postgresql/*/bin); scripts/test installs it when run as root"; return; }
        _asNobody = Environment.UserName == "root" || geteuid() == 0;
        try
        {
            Directory.CreateDirectory(_dir);
            if (_asNobody)
            {
                File.SetUnixFileMode(_dir, (UnixFileMode)0x1FF); // 0777 so nobody can build its cluster inside
            }
            string data = Path.Combine(_dir, "data");
            int port = FreePort();
            Run("initdb", $"-D {data} -U postgres --auth=trust --no-sync -E UTF8 --locale=C.UTF-8");
            Run("pg_ctl", $"-D {data} -l {Path.Combine(_dir, "log.txt")} -w -t 60 -o \"-p {port} -k {_dir} -c listen_addresses=127.0.0.1 -c fsync=off\" start");
            ConnectionString = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=true;Timeout=30";
        }
        catch (Exception e)
        {
            Problem = "PostgreSQL could not be started: " + e.Message;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>The connection string; throws, saying why, when the cluster is not running.</summary>
    public string Require() =>
        ConnectionString ?? throw new InvalidOperationException("PostgreSQL is needed here and is not running: " + Problem);

    private static string? FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => b, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private void Run(string tool, string args)
    {
        var psi = _asNobody
            ? new ProcessStartInfo("runuser", $"-u nobody -- {Path.Combine(_bin!, tool)} {args}")
            : new ProcessStartInfo(Path.Combine(_bin!, tool), args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = _dir;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(tool + " did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} exited {p.ExitCode}: {err.Result}{outp.Result}");
    }

    public void Dispose()
    {
        if (ConnectionString != null)
        {
            try { Run("pg_ctl", $"-D {Path.Combine(_dir, "data")} -m fast -w stop"); } catch (Exception) { }
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
