using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>
/// The database the game uses when no server is set: the whole tree in one JSON file of the data
/// folder, so the game plays offline on a fresh machine. Every operation completes on the thread
/// pool like a networked one. The file is written like the save files (temporary file, flush,
/// rename), so a crash leaves the old tree or the new one, never half; a write completes once the
/// file holding it is on disk. A fresh tree starts with the notice version and a welcome notice.
/// The access rules are the server's: anyone reads the notices; a signed-in player reads the ranking
/// and writes only below its own entry (rank_kor / its id / ...).
/// </summary>
public sealed class EmbeddedDatabase : IRealtimeDatabase, IFolderWriter
{
    public const string FileName = "online-tree.json";
    /// <summary>The deepest path a player may write (the file must always read back).</summary>
    public const int MaxDepth = 32;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly IAnonymousAuth _auth;
    private DbNode? _root;
    // persistence: every change gets a version; writers wait until a file holding it is on disk
    private long _version, _persisted;
    private bool _persistRunning;
    private readonly List<(long version, TaskCompletionSource done)> _waiting = new();
    // changes taken and not yet applied, plus the running file writer: none means nothing more is written
    private int _busy;
    private volatile bool _closed;

    /// <summary>Tests: called between writing the temporary file and replacing the old one (a throw stands for a crash).</summary>
    internal Action<string>? BeforeReplace;

    public EmbeddedDatabase(string folder, IAnonymousAuth auth)
    {
        Directory.CreateDirectory(folder);
        _path = System.IO.Path.Combine(folder, FileName);
        _auth = auth;
        _root = Load();
        RootReference = new DbReference(this, DbPath.Root);
    }

    public string Endpoint => _path;
    public DbReference RootReference { get; }

    /// <summary>The whole tree as it stands (tests and benches).</summary>
    public DbNode? Tree { get { lock (_gate) return _root; } }

    public Task<DbSnapshot> GetValueAsync(DbPath path) => Task.Run(() =>
    {
        CheckRead(path);
        DbNode? root;
        lock (_gate) root = _root;
        return new DbSnapshot(path.LastKey, root?.At(path));
    });

    public Task SetValueAsync(DbPath path, string value)
    {
        var leaf = DbNode.Leaf(value ?? "");
        return Change(() => CheckWrite(path), root => DbNode.With(root, path, 0, leaf));
    }

    public Task RemoveValueAsync(DbPath path) => Change(() => CheckWrite(path), root => DbNode.With(root, path, 0, null));

    /// <summary>Replaces the whole tree (tests and benches build large trees this way); written like any change.</summary>
    internal Task ReplaceTree(DbNode? tree) => Change(() => { }, _ => tree);

    private Task Change(Action check, Func<DbNode?, DbNode?> change)
    {
        // counted before the look at the flag, so a close either waits for this change or refuses it
        Interlocked.Increment(ref _busy);
        if (_closed)
        {
            Interlocked.Decrement(ref _busy);
            return Task.FromException(new ObjectDisposedException(nameof(EmbeddedDatabase), "the game has let go of the data folder"));
        }
        return Task.Run(() =>
        {
            try
            {
                check();
                var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                bool start;
                lock (_gate)
                {
                    _root = change(_root);
                    _version++;
                    _waiting.Add((_version, done));
                    start = !_persistRunning;
                    _persistRunning = true;
                }
                if (start)
                {
                    Interlocked.Increment(ref _busy);
                    _ = Task.Run(PersistLoop);
                }
                return done.Task;
            }
            finally { Interlocked.Decrement(ref _busy); }
        });
    }

    public bool Close(TimeSpan limit)
    {
        _closed = true;
        return SpinWait.SpinUntil(() => Volatile.Read(ref _busy) == 0, limit);
    }

    private void CheckRead(DbPath path)
    {
        if (path.Count >= 1 && path[0] == "Notice") return;
        if (_auth.CurrentUser == null) throw new DbAccessDeniedException("permission denied: sign in to read /" + path);
    }

    private void CheckWrite(DbPath path)
    {
        var user = _auth.CurrentUser;
        if (user == null) throw new DbAccessDeniedException("permission denied: sign in to write /" + path);
        if (path.Count < 3 || path.Count > MaxDepth || path[0] != "rank_kor" || path[1] != user.UserId)
            throw new DbAccessDeniedException("permission denied: a player writes only its own entry, not /" + path);
    }

    private void PersistLoop()
    {
        while (true)
        {
            DbNode? root;
            long version;
            lock (_gate)
            {
                if (_persisted == _version)
                {
                    _persistRunning = false;
                    Interlocked.Decrement(ref _busy);
                    return;
                }
                root = _root;
                version = _version;
            }
            Exception? error = null;
            try { WriteFile(root); }
            catch (Exception e)
            {
                // whatever went wrong, the writers hear of it and the loop goes on with the next change
                error = e;
                Log.Error("online tree could not be written, the old file stays: " + e.Message);
            }
            List<TaskCompletionSource> finished = new();
            lock (_gate)
            {
                _persisted = version;
                for (int i = _waiting.Count - 1; i >= 0; i--)
                    if (_waiting[i].version <= version)
                    {
                        finished.Add(_waiting[i].done);
                        _waiting.RemoveAt(i);
                    }
            }
            foreach (var d in finished)
                if (error == null) d.TrySetResult();
                else d.TrySetException(error);
        }
    }

    private void WriteFile(DbNode? root)
    {
        byte[] bytes = DbJson.ToUtf8(root);
        string tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(tmp);
        File.Move(tmp, _path, overwrite: true);
    }

    private DbNode? Load()
    {
        if (!File.Exists(_path)) return Seed();
        try
        {
            byte[] bytes = File.ReadAllBytes(_path);
            return DbJson.Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // a broken tree is kept for a look, never overwritten unseen
            string aside = _path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(_path, aside); } catch (Exception) { }
            Log.Warn("online tree could not be read (" + e.Message + "); kept as " + System.IO.Path.GetFileName(aside) + ", starting afresh");
            return Seed();
        }
    }

    /// <summary>What a fresh tree holds: the newest notice version and one welcome notice.</summary>
    public static DbNode Seed()
    {
        DbNode Leaf(string v) => DbNode.Leaf(v);
        var welcome = DbNode.Branch(new KeyValuePair<string, DbNode>[]
        {
            new("noteVer", Leaf("1.0")),
            new("noteVerName", Leaf("Ver.1.0.0")),
            new("noteDate", Leaf("2026.12.27")),
            new("noteName", Leaf("기획사에 오신 것을 환영합니다!")),
            new("contents", Leaf("새로운 기획사의 대표님, 환영합니다.\\n아이돌을 모집하고 그룹을 만들어 시즌을 진행해 보세요.\\n매주 수요일 오전 9시에 주간 순위가 집계됩니다.")),
        })!;
        var notice = DbNode.Branch(new KeyValuePair<string, DbNode>[]
        {
            new("korVersion", Leaf("1.0")),
            new("kor", DbNode.Branch(new KeyValuePair<string, DbNode>[] { new("0", welcome) })!),
        })!;
        return DbNode.Branch(new KeyValuePair<string, DbNode>[] { new("Notice", notice) })!;
    }
}

/// <summary>
/// Anonymous sign-in of the embedded database: the user id is this installation's id, kept in the
/// data folder outside the save files, so it stays the same across runs and data wipes.
/// </summary>
public sealed class EmbeddedAuth : IAnonymousAuth, IFolderWriter
{
    private readonly string _folder;
    private volatile AuthUser? _user;
    // sign-ins running (the first one writes the installation id)
    private int _running;
    private volatile bool _closed;

    public EmbeddedAuth(string folder) => _folder = folder;

    public AuthUser? CurrentUser => _user;

    public Task<AuthUser> SignInAnonymouslyAsync()
    {
        Interlocked.Increment(ref _running);
        if (_closed)
        {
            Interlocked.Decrement(ref _running);
            return Task.FromException<AuthUser>(new ObjectDisposedException(nameof(EmbeddedAuth), "the game has let go of the data folder"));
        }
        return Task.Run(() =>
        {
            try { return _user ??= new AuthUser(InstallationId.Get(_folder)); }
            finally { Interlocked.Decrement(ref _running); }
        });
    }

    public bool Close(TimeSpan limit)
    {
        _closed = true;
        return SpinWait.SpinUntil(() => Volatile.Read(ref _running) == 0, limit);
    }
}

/// <summary>The id of this installation: made once at random, kept in the data folder (never in a save file).</summary>
public static class InstallationId
{
    public const string FileName = "installation-id";
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private static readonly object Gate = new();

    public static string Get(string folder)
    {
        lock (Gate)
        {
            string path = System.IO.Path.Combine(folder, FileName);
            try
            {
                if (File.Exists(path))
                {
                    string id = File.ReadAllText(path).Trim();
                    if (IsValid(id)) return id;
                    Log.Warn("installation id unreadable; a new one is made");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn("installation id could not be read: " + e.Message);
            }
            string made = Make();
            string tmp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(folder);
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(System.Text.Encoding.ASCII.GetBytes(made));
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("installation id could not be kept: " + e.Message);
            }
            return made;
        }
    }

    public static bool IsValid(string? id)
    {
        if (id is null || id.Length < 16 || id.Length > 64) return false;
        foreach (char c in id)
            if (Alphabet.IndexOf(c) < 0) return false;
        return true;
    }

    /// <summary>
    /// 28 characters of the alphabet, each from an unbiased random byte. The bytes are the random
    /// ones of new GUIDs (the system's secure generator on every desktop), which a first start gets
    /// without loading the cryptography library for this one id.
    /// </summary>
    internal static string Make()
    {
        Span<char> chars = stackalloc char[28];
        Span<byte> bytes = stackalloc byte[16];
        int n = 0;
        while (n < chars.Length)
        {
            Guid.NewGuid().TryWriteBytes(bytes);
            for (int i = 0; i < bytes.Length && n < chars.Length; i++)
            {
                // bytes 7 and 8 carry the version and variant marks; a byte at or over the last
                // whole multiple of the alphabet is skipped so no character is likelier than another
                if (i is 7 or 8 || bytes[i] >= 256 / Alphabet.Length * Alphabet.Length) continue;
                chars[n++] = Alphabet[bytes[i] % Alphabet.Length];
            }
        }
        return new string(chars);
    }
}
