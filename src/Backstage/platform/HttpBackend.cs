using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>
/// The networked backend: the project's ranking server over HTTP(S). Sign-in sends the
/// installation's secret (kept owner-only in the data folder, outside the save files, so a data
/// wipe keeps the same player) and receives a short-lived token; reads, writes and removals carry
/// it. Every request has a time-out; a request that fails, is refused or times out completes as
/// faulted on a thread of the pool, which the online code already meets with its back-off.
/// </summary>
public sealed class HttpBackend : IAnonymousAuth, IRealtimeDatabase, IDisposable
{
    public const string SecretFile = "online-secret";
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    private readonly HttpClient _http;
    private readonly string _folder;
    private readonly object _gate = new();
    private volatile AuthUser? _user;
    private string? _token;
    private DateTime _tokenExpires;

    public HttpBackend(string serverUrl, string folder, HttpMessageHandler? handler = null)
    {
        var baseUri = new Uri(serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/");
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = baseUri;
        _http.Timeout = RequestTimeout;
        _folder = folder;
        Endpoint = baseUri.ToString();
        RootReference = new DbReference(this, DbPath.Root);
    }

    /// <summary>Makes the server backend the program uses for <c>--online URL</c>.</summary>
    public static OnlineBackend Open(string url)
    {
        var b = new HttpBackend(url, SaveFolder.Path);
        return new OnlineBackend(b, b);
    }

    public string Endpoint { get; }
    public DbReference RootReference { get; }
    public AuthUser? CurrentUser => _user;

    public Task<AuthUser> SignInAnonymouslyAsync() => Task.Run(async () =>
    {
        await RefreshToken(force: true).ConfigureAwait(false);
        return _user!;
    });

    public Task<DbSnapshot> GetValueAsync(DbPath path) => Task.Run(async () =>
    {
        using var req = await Request(HttpMethod.Get, path, null).ConfigureAwait(false);
        using var res = await Send(req).ConfigureAwait(false);
        var bytes = await res.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        return new DbSnapshot(path.LastKey, ToNode(doc.RootElement));
    });

    public Task SetValueAsync(DbPath path, string value) => Task.Run(async () =>
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["value"] = value });
        using var req = await Request(HttpMethod.Put, path, body).ConfigureAwait(false);
        using var res = await Send(req).ConfigureAwait(false);
    });

    public Task RemoveValueAsync(DbPath path) => Task.Run(async () =>
    {
        using var req = await Request(HttpMethod.Delete, path, null).ConfigureAwait(false);
        using var res = await Send(req).ConfigureAwait(false);
    });

    private async Task<HttpRequestMessage> Request(HttpMethod method, DbPath path, byte[]? body)
    {
        if (path.Count == 0) throw new ArgumentException("the root is not read or written whole");
        var sb = new StringBuilder("v1/tree");
        foreach (var k in path.Keys) sb.Append('/').Append(Uri.EscapeDataString(k));
        var req = new HttpRequestMessage(method, sb.ToString());
        // notices are read without signing in; everything else carries the token once there is one
        if (_user != null)
        {
            await RefreshToken(force: false).ConfigureAwait(false);
            string? token;
            lock (_gate) token = _token;
            if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        if (body != null) req.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        return req;
    }

    private async Task<HttpResponseMessage> Send(HttpRequestMessage req)
    {
        var res = await _http.SendAsync(req).ConfigureAwait(false);
        if (res.IsSuccessStatusCode) return res;
        if (res.StatusCode == HttpStatusCode.Unauthorized) lock (_gate) _token = null;
        string reason = await ReadError(res).ConfigureAwait(false);
        res.Dispose();
        if (res.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            throw new DbAccessDeniedException(reason);
        throw new HttpRequestException($"the server answered {(int)res.StatusCode}: {reason}", null, res.StatusCode);
    }

    private static async Task<string> ReadError(HttpResponseMessage res)
    {
        try
        {
            var text = await res.Content.ReadAsStringAsync().ConfigureAwait(false);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) return e.GetString() ?? "";
        }
        catch (Exception ex) when (ex is JsonException or HttpRequestException or IOException) { }
        return res.ReasonPhrase ?? "";
    }

    /// <summary>Signs in (again) when there is no token or it is about to run out.</summary>
    private async Task RefreshToken(bool force)
    {
        lock (_gate)
            if (!force && _token != null && DateTime.UtcNow < _tokenExpires) return;
        var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["secret"] = Secret(_folder) });
        using var req = new HttpRequestMessage(HttpMethod.Post, "v1/signin")
        {
            Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
        };
        using var res = await Send(req).ConfigureAwait(false);
        using var doc = JsonDocument.Parse(await res.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
        var root = doc.RootElement;
        string user = root.GetProperty("userId").GetString() ?? throw new IOException("the server gave no user id");
        string token = root.GetProperty("token").GetString() ?? throw new IOException("the server gave no token");
        int life = root.TryGetProperty("expiresIn", out var e) && e.TryGetInt32(out int s) ? s : 600;
        lock (_gate)
        {
            _token = token;
            // sign in again a little before the token runs out
            _tokenExpires = DateTime.UtcNow.AddSeconds(Math.Max(10, life - 60));
        }
        _user ??= new AuthUser(user);
    }

    /// <summary>
    /// The installation's sign-in secret: made once at random and kept owner-only in the data folder
    /// (never in a save file, so the data wipe keeps it).
    /// </summary>
    public static string Secret(string folder)
    {
        string path = System.IO.Path.Combine(folder, SecretFile);
        try
        {
            if (File.Exists(path))
            {
                var s = File.ReadAllText(path).Trim();
                if (s.Length >= 32 && s.Length <= 128 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return s;
                Log.Warn("online: the sign-in secret file is damaged; a new one is made (a new player id)");
            }
        }
        catch (IOException e) { Log.Warn("online: the sign-in secret could not be read: " + e.Message); throw; }
        var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, fresh);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, path, overwrite: true);
        return fresh;
    }

    /// <summary>The tree of a JSON value: a text is a leaf, an object a branch (keys that no path may hold are dropped), null nothing.</summary>
    private static DbNode? ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: return DbNode.Leaf(e.GetString() ?? "");
            case JsonValueKind.Number:
            case JsonValueKind.True:
            case JsonValueKind.False: return DbNode.Leaf(e.GetRawText());
            case JsonValueKind.Object:
                var list = new List<KeyValuePair<string, DbNode>>();
                foreach (var p in e.EnumerateObject())
                {
                    if (!DbPath.IsValidKey(p.Name)) continue;
                    var child = ToNode(p.Value);
                    if (child != null) list.Add(new(p.Name, child));
                }
                return DbNode.Branch(list);
            default: return null;
        }
    }

    public void Dispose() => _http.Dispose();
}
