/*
 * Runs the server application inside the test process and reaches it over real HTTP. StartAsync is
 * the only way in: it builds the app, starts it, learns its address and hands both to the private
 * constructor, which makes the client the helper calls share. SignInAsync gives the token that
 * SendAsync, PutAsync and ReadAsync take. DisposeAsync must run at the end, since it stops the
 * server and deletes the data folder.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Backstage.Server.Tests;

/// <summary>
/// A ranking server on a free loopback port with a scratch data folder, and a few client calls.
/// The token key is fixed so a test can make tokens of its own (expired ones, say). The server's
/// clock stands in the middle of ranking week 364 unless a test gives another.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>
    /// 36 bytes; the server refuses a token key under 32, so keep any replacement at least that
    /// long.
    /// </summary>
    public static readonly byte[] Key = Encoding.ASCII.GetBytes("test-key-test-key-test-key-test-key!");
    /// <summary>
    /// A const, not a readonly field, because attribute arguments such as InlineData need one.
    /// </summary>
    public const string OperatorKey = "operator-test-key-operator-test-key";

    /// <summary>The server's clock unless a test gives its own: half-way through week 364.</summary>
    public static readonly DateTime Now = WeekStart(364).AddDays(3.5);

    /// <summary>When a ranking week begins (UTC).</summary>
    public static DateTime WeekStart(int week) => new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(week * 7);

    public WebApplication App { get; }
    public Uri Base { get; }
    public HttpClient Http { get; }
    public string DataDir { get; }

    private ServerHost(WebApplication app, Uri baseUri, string dir)
    {
        App = app;
        Base = baseUri;
        DataDir = dir;
        Http = new HttpClient { BaseAddress = baseUri, Timeout = TimeSpan.FromSeconds(30) };
    }

    public static async Task<ServerHost> StartAsync(Action<ServerSettings>? configure = null, DateTime? now = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "backstage-server-test-" + Guid.NewGuid().ToString("N"));
        // Port 0 makes the system pick a free port, so hosts running side by side do not collide.
        var app = ServerApp.Build(new[] { "--urls", "http://127.0.0.1:0" }, s =>
        {
            s.DataDir = dir;
            s.TokenKey = Convert.ToBase64String(Key);
            s.OperatorKey = OperatorKey;
            s.SnapshotSeconds = 0;
            s.PruneMinutes = 0;
            s.RankReadsPerMinute = 600;
            s.SignInBurst = 1000;
            // Runs last, so a test's own values win: the sign-in burst of 1000 above becomes 3
            // when a test sets 3.
            configure?.Invoke(s);
        }, () => now ?? Now);
        await app.StartAsync();
        // Read only after the start, when the feature holds the port really bound in place of 0.
        var addr = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHost(app, new Uri(addr), dir);
    }

    /// <summary>
    /// Two GUIDs of 16 bytes each, written as hex: 64 characters.
    /// </summary>
    public static string NewSecret() => Convert.ToHexString(Guid.NewGuid().ToByteArray()) + Convert.ToHexString(Guid.NewGuid().ToByteArray());

    public async Task<(string user, string token)> SignInAsync(string? secret = null)
    {
        var r = await Http.PostAsJsonAsync("/v1/signin", new { secret = secret ?? NewSecret() });
        r.EnsureSuccessStatusCode();
        var j = await r.Content.ReadFromJsonAsync<JsonElement>();
        return (j.GetProperty("userId").GetString()!, j.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Gives the response whatever its status, so tests can assert refusals; a null token sends no
    /// Authorization header.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, string? body = null, string? operatorKey = null)
    {
        var req = new HttpRequestMessage(method, "/v1/tree/" + path);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (operatorKey != null) req.Headers.Add("X-Operator-Key", operatorKey);
        if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return await Http.SendAsync(req);
    }

    public Task<HttpResponseMessage> PutAsync(string path, string? token, string value) =>
        SendAsync(HttpMethod.Put, path, token, JsonSerializer.Serialize(new { value }));

    public async Task<string> ReadAsync(string path, string? token)
    {
        var r = await SendAsync(HttpMethod.Get, path, token);
        r.EnsureSuccessStatusCode();
        return await r.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before its folder is deleted, as it may still hold files there; a
        // failed delete does not fail the test.
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
