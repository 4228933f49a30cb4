using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Logging.Console;
using Backstage.Server.Store;

namespace Backstage.Server;

/// <summary>Builds the ranking server: its store, its token key, its endpoints and their limits.</summary>
public static class ServerApp
{
    public const string SignInPolicy = "signin";

    /// <param name="args">The command line (settings as <c>--Backstage:NAME=VALUE</c>, <c>--settings FILE</c>, <c>--urls</c>).</param>
    /// <param name="configure">Changes to the settings after they are read (tests and benches).</param>
    /// <param name="clock">The server's clock, UTC (tests playing at a moment of their own); the machine's by default.</param>
    /// <exception cref="ServerSettingsException">A setting the server cannot run with.</exception>
    public static WebApplication Build(string[] args, Action<ServerSettings>? configure = null, Func<DateTime>? clock = null)
    {
        args = ServerConfig.TakeSettingsFile(args, out string? settingsFile);
        // settings files sit beside the server, wherever it is started from
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (settingsFile != null) ServerConfig.AddSettingsFile(builder.Configuration, settingsFile);
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole(o => o.FormatterName = LogLines.FormatName).AddConsoleFormatter<LogLines, ConsoleFormatterOptions>();

        var settings = new ServerSettings();
        builder.Configuration.GetSection("Backstage").Bind(settings);
        configure?.Invoke(settings);
        Directory.CreateDirectory(settings.DataDir);
        var proxies = TrustedProxies.Parse(settings.TrustedProxies);
        if (!string.IsNullOrEmpty(settings.OperatorKey) && Encoding.UTF8.GetByteCount(settings.OperatorKey) < ServerSettings.MinKeyBytes)
            throw new ServerSettingsException($"Backstage:OperatorKey must be at least {ServerSettings.MinKeyBytes} bytes");
        // made (or read) now, so a bad key stops the server as it starts rather than at the first sign-in
        var tokens = new Tokens(LoadTokenKey(settings), TimeSpan.FromMinutes(settings.TokenMinutes));

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(proxies);
        builder.Services.AddSingleton<INodeStore>(_ => OpenStore(settings));
        builder.Services.AddSingleton(sp => new TreeService(sp.GetRequiredService<INodeStore>(), settings, clock,
            sp.GetRequiredService<ILoggerFactory>().CreateLogger<TreeService>()));
        builder.Services.AddSingleton(tokens);
        builder.Services.AddSingleton(_ => new RankReadLimiter(settings.RankReadsPerMinute));
        builder.Services.AddHostedService<Pruner>();
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, settings));
        var perAddress = new ConnectionsPerAddress(settings.MaxConnectionsPerAddress, proxies);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.MaxConcurrentConnections = settings.MaxConnections > 0 ? settings.MaxConnections : null;
            k.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Middleware));
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Backstage.Server");
        foreach (var secret in ServerConfig.SecretsOnCommandLine(args))
            log.LogWarning("{Setting} was given on the command line, where every local user can read it; set it in the environment or a settings file", secret);
        app.Services.GetRequiredService<INodeStore>().InitAsync().GetAwaiter().GetResult();
        // forwarded addresses first, so the log and every limit see the player's own
        if (proxies.Any) app.UseForwardedHeaders(proxies.Options());
        app.Use(RequestLog);
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    public static INodeStore OpenStore(ServerSettings s)
    {
        if (string.Equals(s.Store, "postgres", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrWhiteSpace(s.ConnectionString))
                throw new ServerSettingsException("Backstage:ConnectionString is required for the postgres store");
            return new PostgresNodeStore(s.ConnectionString);
        }
        if (!string.Equals(s.Store, "sqlite", StringComparison.OrdinalIgnoreCase))
            throw new ServerSettingsException($"unknown store '{s.Store}' (sqlite or postgres)");
        return new SqliteNodeStore(Path.Combine(s.DataDir, "tree.db"));
    }

    /// <summary>The signing key: the setting when given, else one made at random and kept (owner-only) in the data folder.</summary>
    public static byte[] LoadTokenKey(ServerSettings s)
    {
        if (!string.IsNullOrWhiteSpace(s.TokenKey)) return Key(s.TokenKey, "Backstage:TokenKey");
        var file = Path.Combine(s.DataDir, "token.key");
        if (File.Exists(file)) return Key(File.ReadAllText(file).Trim(), file);
        var key = RandomNumberGenerator.GetBytes(32);
        var tmp = file + ".tmp";
        File.Delete(tmp);   // left by a start that stopped half-way
        // owner-only from the moment it exists, never readable by others even for an instant
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var w = new StreamWriter(tmp, Encoding.ASCII, options))
        {
            w.Write(Convert.ToBase64String(key));
            w.Flush();
            ((FileStream)w.BaseStream).Flush(flushToDisk: true);
        }
        File.Move(tmp, file, overwrite: false);
        return key;
    }

    private static byte[] Key(string base64, string where)
    {
        byte[] key;
        try { key = Convert.FromBase64String(base64); }
        catch (FormatException) { throw new ServerSettingsException(where + " is not base64"); }
        if (key.Length < ServerSettings.MinKeyBytes)
            throw new ServerSettingsException($"{where} must hold at least {ServerSettings.MinKeyBytes} bytes");
        return key;
    }

    private static void ConfigureLimits(RateLimiterOptions o, ServerSettings s)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        var perUser = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            var user = Endpoints.CallerOf(ctx).UserId;
            return user == null
                ? RateLimitPartition.GetNoLimiter("anon")
                : RateLimitPartition.GetTokenBucketLimiter("u:" + user, _ => Bucket(s.RequestsPerMinutePerUser));
        });
        var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetTokenBucketLimiter("a:" + TrustedProxies.ClientKey(ctx.Connection.RemoteIpAddress),
                _ => Bucket(s.RequestsPerMinutePerAddress)));
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(perUser, perAddress);
        // identities cost nothing to make: each address signs in only now and then, after a small burst
        o.AddPolicy(SignInPolicy, ctx => RateLimitPartition.GetTokenBucketLimiter("s:" + TrustedProxies.ClientKey(ctx.Connection.RemoteIpAddress),
            _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, s.SignInBurst),
                TokensPerPeriod = 1,
                ReplenishmentPeriod = TimeSpan.FromSeconds(60.0 / Math.Max(1, s.SignInsPerMinutePerAddress)),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
        o.OnRejected = async (c, ct) =>
        {
            if (c.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                c.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await c.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests" }, ct);
        };
    }

    /// <summary>
    /// Turns a rate per minute into a bucket that starts full, so a quiet client may spend a whole
    /// minute's allowance at once. For 240 it holds 240 tokens and gains 4 each second; for 30 it
    /// gains 1 every 2 seconds. Zero or less counts as 1, and with no queue a request that finds
    /// the bucket empty is refused at once.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int perMinute)
    {
        perMinute = Math.Max(1, perMinute);
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = Math.Max(1, perMinute / 60),
            ReplenishmentPeriod = TimeSpan.FromSeconds(perMinute >= 60 ? 1 : 60.0 / perMinute),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    // One line a request: method, path, status, time and the user id; never the token or the body
    // (every line is escaped on its way out, see LogLines).
    private static async Task RequestLog(HttpContext ctx, RequestDelegate next)
    {
        var sw = Stopwatch.StartNew();
        // The line is written after the rest of the pipeline, when the status and the time taken
        // are known.
        await next(ctx);
        var log = ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Backstage.Server.Requests");
        if (log.IsEnabled(LogLevel.Information))
            log.LogInformation("{Method} {Path} {Status} {Ms:0.0}ms {User}", ctx.Request.Method, ctx.Request.Path.Value,
                ctx.Response.StatusCode, sw.Elapsed.TotalMilliseconds, Endpoints.CallerOf(ctx).UserId ?? "-");
    }

    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
}

/// <summary>Prunes ranking weeks older than the previous one on a schedule.</summary>
internal sealed class Pruner(TreeService tree, ServerSettings settings, ILogger<Pruner> log) : BackgroundService
{
    /// <summary>
    /// The first pass runs at start, and the wait begins only when a pass has ended, so passes
    /// never overlap. A failed pass is logged and the loop goes on, because an exception leaving
    /// this method would by default stop the whole host.
    /// </summary>
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (settings.PruneMinutes <= 0) return;
        var period = TimeSpan.FromMinutes(settings.PruneMinutes);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                int n = await tree.PruneAsync(stop);
                if (n > 0) log.LogInformation("pruned {Count} ranking entries of old weeks", n);
            }
            catch (OperationCanceledException) { break; }
            catch (Exception e) { log.LogWarning(e, "pruning failed; trying again later"); }
            try { await Task.Delay(period, stop); } catch (OperationCanceledException) { break; }
        }
    }
}
