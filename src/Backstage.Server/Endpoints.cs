using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Backstage.Server;

/// <summary>
/// The tree protocol:
/// <list type="bullet">
/// <item><c>POST /v1/signin</c> with <c>{"secret": "..."}</c> gives <c>{"userId", "token", "expiresIn"}</c>; the same secret always gives the same user id.</item>
/// <item><c>GET /v1/tree/PATH</c> reads a node once: its JSON (a leaf's text, an object of children in key order, or null).</item>
/// <item><c>PUT /v1/tree/PATH</c> with <c>{"value": "text"}</c> writes a leaf; <c>DELETE /v1/tree/PATH</c> removes a node.</item>
/// <item><c>GET /health</c>.</item>
/// </list>
/// A player sends its token as <c>Authorization: Bearer TOKEN</c>; the operator sends its key as
/// <c>X-Operator-Key</c>. Refusals carry a status and <c>{"error": "..."}</c>.
/// </summary>
public static class Endpoints
{
    private const string CallerItem = "backstage.caller";

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapPost("/v1/signin", SignIn).RequireRateLimiting(ServerApp.SignInPolicy);
        app.MapGet("/v1/tree/{**path}", Read);
        app.MapPut("/v1/tree/{**path}", Write);
        app.MapDelete("/v1/tree/{**path}", Remove);
    }

    public static Caller CallerOf(HttpContext ctx)
    {
        if (ctx.Items.TryGetValue(CallerItem, out var c) && c is Caller known) return known;
        var settings = ctx.RequestServices.GetRequiredService<ServerSettings>();
        var tokens = ctx.RequestServices.GetRequiredService<Tokens>();
        string? user = null;
        var auth = ctx.Request.Headers.Authorization.ToString();
        if (auth.StartsWith("Bearer ", StringComparison.Ordinal)) user = tokens.Validate(auth[7..].Trim());
        bool op = false;
        var opKey = ctx.Request.Headers["X-Operator-Key"].ToString();
        if (!string.IsNullOrEmpty(settings.OperatorKey) && opKey.Length > 0)
            op = CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(opKey), Encoding.UTF8.GetBytes(settings.OperatorKey));
        var caller = new Caller(user, op);
        ctx.Items[CallerItem] = caller;
        return caller;
    }

    private static IResult Error(int status, string reason) => Results.Json(new { error = reason }, statusCode: status);

    private static async Task<IResult> SignIn(HttpContext ctx, Tokens tokens, ServerSettings settings)
    {
        var (body, err) = await ReadBody(ctx, settings, "secret");
        if (err != null) return err;
        var secret = body!["secret"];
        if (!Tokens.IsValidSecret(secret)) return Error(400, "the secret is 32 to 128 letters, digits, '_' or '-'");
        string user = Tokens.UserIdOf(secret!);
        var (token, _) = tokens.Issue(user);
        return Results.Json(new { userId = user, token, expiresIn = (int)tokens.Life.TotalSeconds });
    }

    private static async Task<IResult> Read(HttpContext ctx, string? path, TreeService tree)
    {
        if (!TreePath.TryParse(path, out var p)) return Error(400, "bad path");
        var v = AccessRules.CanRead(CallerOf(ctx), p);
        if (!v.Allowed) return Error(v.Status, v.Reason);
        if (p.Depth == 1 && p[0] == Tree.RankRoot)
        {
            // the whole ranking is large: each client may read it only now and then
            var limiter = ctx.RequestServices.GetRequiredService<RankReadLimiter>();
            if (!limiter.TryTake(CallerOf(ctx).UserId ?? TrustedProxies.ClientKey(ctx.Connection.RemoteIpAddress)))
                return Error(429, "the whole ranking may be read only a few times a minute");
        }
        var json = await tree.ReadAsync(p, ctx.RequestAborted);
        return Results.Bytes(json, "application/json");
    }

    private static async Task<IResult> Write(HttpContext ctx, string? path, TreeService tree, ServerSettings settings)
    {
        if (!TreePath.TryParse(path, out var p)) return Error(400, "bad path");
        var caller = CallerOf(ctx);
        // refuse what may not be written before reading a body
        if (!caller.SignedIn && !caller.IsOperator) return Error(401, "sign in to write");
        var (body, err) = await ReadBody(ctx, settings, "value");
        if (err != null) return err;
        var value = body!["value"];
        if (value == null) return Error(400, "value must be a text");
        var v = await tree.WriteAsync(caller, p, value, ctx.RequestAborted);
        return v.Allowed ? Results.NoContent() : Error(v.Status, v.Reason);
    }

    private static async Task<IResult> Remove(HttpContext ctx, string? path, TreeService tree)
    {
        if (!TreePath.TryParse(path, out var p)) return Error(400, "bad path");
        var v = await tree.RemoveAsync(CallerOf(ctx), p, ctx.RequestAborted);
        return v.Allowed ? Results.NoContent() : Error(v.Status, v.Reason);
    }

    /// <summary>
    /// A small JSON object with exactly the one text member named, once; anything else is refused
    /// with 400 (a body that is not JSON, not valid text or names the member twice), 413 (too large)
    /// or 408 (too slow to arrive).
    /// </summary>
    private static async Task<(Dictionary<string, string?>?, IResult?)> ReadBody(HttpContext ctx, ServerSettings settings, string member)
    {
        if (ctx.Request.ContentLength > settings.MaxBodyBytes) return (null, Error(413, "body too large"));
        var buffer = new byte[settings.MaxBodyBytes + 1];
        int n = 0;
        try
        {
            while (n < buffer.Length)
            {
                int r = await ctx.Request.Body.ReadAsync(buffer.AsMemory(n), ctx.RequestAborted);
                if (r == 0) break;
                n += r;
            }
        }
        catch (BadHttpRequestException e)
        {
            // the server cuts off a body that trickles in; that is a timeout, not a size
            return e.StatusCode == StatusCodes.Status408RequestTimeout
                ? (null, Error(408, "body too slow"))
                : (null, Error(413, "body too large"));
        }
        if (n > settings.MaxBodyBytes) return (null, Error(413, "body too large"));
        try
        {
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, n), new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, Error(400, "body must be a JSON object"));
            var result = new Dictionary<string, string?>();
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (prop.Name != member) return (null, Error(400, $"unknown field '{Trim(prop.Name)}'"));
                if (result.ContainsKey(member)) return (null, Error(400, $"field '{member}' given twice"));
                if (prop.Value.ValueKind != JsonValueKind.String) return (null, Error(400, $"{member} must be a text"));
                result[member] = prop.Value.GetString();
            }
            if (!result.ContainsKey(member)) return (null, Error(400, $"missing field '{member}'"));
            return (result, null);
        }
        catch (JsonException) { return (null, Error(400, "body is not JSON")); }
        // a text that is not valid UTF-8, or escapes half of a surrogate pair
        catch (InvalidOperationException) { return (null, Error(400, "body is not valid text")); }
    }

    private static string Trim(string s) => s.Length > 32 ? s[..32] : s;
}
