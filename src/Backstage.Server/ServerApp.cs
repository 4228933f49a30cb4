/*
 * Assembles the web server and the background job that prunes old weeks. Build binds the settings,
 * registers the shared services, prepares the store and then sets up the request path: logging
 * first, then the rate limits, then the endpoints. OpenStore and LoadTokenKey choose the storage
 * and the signing key from the same settings, and the notice command also calls OpenStore. Pruner
 * runs beside the requests for as long as the host does and works through the same TreeService.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Backstage.Server.Store;

namespace Backstage.Server;

/// <summary>Builds the ranking server: its store, its token key, its endpoints and their limits.</summary>
public static class ServerApp
{
    public static WebApplication Build(string[] args, Action<ServerSettings>? configure = null)
    {
        // settings files sit beside the server, wherever it is started from
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var settings = new ServerSettings();
        builder.Configuration.GetSection("Backstage").Bind(settings);
        // The callback runs after binding, so it overrides configured values, and before anything
        // below reads the settings.
        configure?.Invoke(settings);
        // The folder must exist before the SQLite file or the token key is created in it.
        Directory.CreateDirectory(settings.DataDir);

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<INodeStore>(_ => OpenStore(settings));
        builder.Services.AddSingleton(sp => new TreeService(sp.GetRequiredService<INodeStore>(), settings));
        // The factory runs when Tokens is first asked for, so a malformed key shows up then and
        // not during registration.
        builder.Services.AddSingleton(_ => new Tokens(LoadTokenKey(settings), TimeSpan.FromMinutes(settings.TokenMinutes)));
        builder.Services.AddSingleton(_ => new RankReadLimiter(settings.RankReadsPerMinute));
        builder.Services.AddHostedService<Pruner>();
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, settings));
        // Kestrel enforces the same limit that ReadBody checks; when a body without a declared
        // length runs over it, the read throws and ReadBody answers 413.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes);

        var app = builder.Build();
        // Blocks until the table exists, since requests and the pruner start only once the built
        // app is run. A store that cannot be opened therefore stops the start.
        app.Services.GetRequiredService<INodeStore>().InitAsync().GetAwaiter().GetResult();
        // The log wraps the limiter, so requests refused with 429 are logged too.
        app.Use(RequestLog);
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    /// <summary>
    /// Store names ignore case, and an unknown name throws instead of falling back to SQLite. The
    /// caller owns the result: the command disposes it itself, the server leaves that to its
    /// container.
    /// </summary>
    public static INodeStore OpenStore(ServerSettings s)
    {
        if (string.Equals(s.Store, "postgres", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrWhiteSpace(s.ConnectionString))
                throw new InvalidOperationException("Backstage:ConnectionString is required for the postgres store");
            return new PostgresNodeStore(s.ConnectionString);
        }
        if (!string.Equals(s.Store, "sqlite", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"unknown store '{s.Store}' (sqlite or postgres)");
        return new SqliteNodeStore(Path.Combine(s.DataDir, "tree.db"));
    }

    /// <summary>The signing key: the setting when given, else one made at random and kept (owner-only) in the data folder.</summary>
    public static byte[] LoadTokenKey(ServerSettings s)
    {
        if (!string.IsNullOrWhiteSpace(s.TokenKey)) return Convert.FromBase64String(s.TokenKey);
        var file = Path.Combine(s.DataDir, "token.key");
        // Reusing the file keeps the signing key the same across restarts.
        if (File.Exists(file)) return Convert.FromBase64String(File.ReadAllText(file).Trim());
        var key = RandomNumberGenerator.GetBytes(32);
        // The key is written under a temporary name and restricted to its owner before the move,
        // so the final name never shows a half-written key. With overwrite off, the move throws if
        // token.key has appeared meanwhile, and the existing key stays.
        var tmp = file + ".tmp";
        File.WriteAllText(tmp, Convert.ToBase64String(key));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, file, overwrite: false);
        return key;
    }

    private static void ConfigureLimits(RateLimiterOptions o, ServerSettings s)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        var perUser = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            // CallerOf keeps its result in the request's items, so the endpoint and the log reuse
            // this token check.
            var user = Endpoints.CallerOf(ctx).UserId;
            return user == null
                ? RateLimitPartition.GetNoLimiter("anon")
                : RateLimitPartition.GetTokenBucketLimiter("u:" + user, _ => Bucket(s.RequestsPerMinutePerUser));
        });
        var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetTokenBucketLimiter("a:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "?"),
                _ => Bucket(s.RequestsPerMinutePerAddress)));
        // A request must pass both limiters. One without a valid token has no user bucket and is
        // held back by its address alone.
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(perUser, perAddress);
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

    // One line a request: method, path, status, time and the user id; never the token or the body.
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
