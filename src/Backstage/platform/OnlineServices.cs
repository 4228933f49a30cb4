using System.Text.Json;
using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>One online backend: its sign-in and its database, which share the signed-in user.</summary>
public sealed class OnlineBackend
{
    public OnlineBackend(IAnonymousAuth auth, IRealtimeDatabase database)
    {
        Auth = auth;
        Database = database;
    }

    public IAnonymousAuth Auth { get; }
    public IRealtimeDatabase Database { get; }
}

/// <summary>
/// Which database the game talks to. The command line's <c>--online URL</c> wins; otherwise the
/// settings file <c>online.json</c> of the data folder (<c>{ "server": "https://..." }</c>); with
/// neither, the embedded database of the data folder.
/// </summary>
public sealed class OnlineSettings
{
    public const string FileName = "online.json";

    /// <summary>The server address (absolute http or https); null for the embedded database.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The address given on the command line (set by the program before the first scene).</summary>
    public static string? CommandLineServer { get; set; }

    /// <summary>The <c>--online URL</c> of a command line, or null.</summary>
    public static string? FromArgs(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--online") return args[i + 1];
        return null;
    }

    /// <summary>The settings of the data folder, with the command line on top.</summary>
    public static OnlineSettings Load(string folder)
    {
        string? url = CommandLineServer;
        if (url == null)
        {
            string path = System.IO.Path.Combine(folder, FileName);
            try
            {
                if (File.Exists(path))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("server", out var s) && s.ValueKind == JsonValueKind.String)
                        url = s.GetString();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warn("online settings could not be read (" + e.Message + "); the embedded database is used");
            }
        }
        if (string.IsNullOrWhiteSpace(url)) return new OnlineSettings();
        url = url.Trim();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn("online server \"" + url + "\" is not an http or https address; the embedded database is used");
            return new OnlineSettings();
        }
        return new OnlineSettings { ServerUrl = uri.ToString() };
    }
}

/// <summary>
/// A backend part that writes files of the data folder from other threads (the embedded
/// database's tree, the installation id): the run's end closes it, so nothing is written into a
/// folder after the game has let go of it.
/// </summary>
public interface IFolderWriter
{
    /// <summary>Refuses work from now on and waits for what runs to end; false when it still runs after <paramref name="limit"/>.</summary>
    bool Close(TimeSpan limit);
}

/// <summary>
/// The one backend of the run, chosen by the settings at first use. Tests put their own in place
/// with <see cref="Default"/>.
/// </summary>
public static class OnlineServices
{
    private static OnlineBackend? _default;


    /// <summary>Makes the backend of a server address; the networked backend sets it. Null: no networked backend in this build.</summary>
    public static Func<string, OnlineBackend>? ServerBackend { get; set; }

    public static OnlineBackend Default
    {
        get => _default ??= Open(OnlineSettings.Load(SaveFolder.Path), SaveFolder.Path);
        set => _default = value;
    }

    /// <summary>Forgets the backend, so the next use chooses again.</summary>
    public static void Reset() => _default = null;

    /// <summary>Closes the backend (what it writes into the data folder ends, and nothing more is written there), then forgets it.</summary>
    public static void Close()
    {
        var backend = _default;
        _default = null;
        if (backend == null) return;
        foreach (var part in new object[] { backend.Auth, backend.Database }.Distinct())
            if (part is IFolderWriter w && !w.Close(TimeSpan.FromSeconds(10)))
                Log.Error("online: " + part.GetType().Name + " was still writing its files when the game let go of them");
    }

    public static OnlineBackend Open(OnlineSettings settings, string folder)
    {
        if (settings.ServerUrl is { } url)
        {
            if (ServerBackend != null)
            {
                Log.Info("online: server " + url);
                return ServerBackend(url);
            }
            Log.Error("online: no networked backend in this build for " + url + "; playing offline");
            return Unreachable(url);
        }
        var auth = new EmbeddedAuth(folder);
        var db = new EmbeddedDatabase(folder, auth);
        Log.Info("online: embedded database " + db.Endpoint);
        return new OnlineBackend(auth, db);
    }

    /// <summary>A backend whose every operation faults (a server that cannot be reached).</summary>
    public static OnlineBackend Unreachable(string endpoint = "unreachable")
    {
        var auth = new UnreachableAuth();
        return new OnlineBackend(auth, new UnreachableDatabase(endpoint));
    }

    private sealed class UnreachableAuth : IAnonymousAuth
    {
        public AuthUser? CurrentUser => null;
        public Task<AuthUser> SignInAnonymouslyAsync() => Task.Run(new Func<AuthUser>(() => throw new IOException("the server cannot be reached")));
    }

    private sealed class UnreachableDatabase : IRealtimeDatabase
    {
        public UnreachableDatabase(string endpoint)
        {
            Endpoint = endpoint;
            RootReference = new DbReference(this, DbPath.Root);
        }

        public string Endpoint { get; }
        public DbReference RootReference { get; }
        public Task<DbSnapshot> GetValueAsync(DbPath path) => Task.Run(new Func<DbSnapshot>(() => throw new IOException("the server cannot be reached")));
        public Task SetValueAsync(DbPath path, string value) => Task.Run(() => throw new IOException("the server cannot be reached"));
        public Task RemoveValueAsync(DbPath path) => Task.Run(() => throw new IOException("the server cannot be reached"));
    }
}
