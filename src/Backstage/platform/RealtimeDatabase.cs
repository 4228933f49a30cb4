namespace Backstage.Platform;

// The game's side of the online tree database with anonymous sign-in. The game calls exactly
// these operations: take the root, compose child references, read a node once, write a text value,
// remove a node, and sign in anonymously. Every operation completes on a thread of the service
// (never on the main thread) as completed, cancelled or faulted; the game hands results to its main
// loop itself. Backends: the embedded JSON file (the default, offline) and the project's server.

/// <summary>The anonymous player: its id keys the player's entries and stays the same for the installation.</summary>
public sealed class AuthUser
{
    public AuthUser(string userId) => UserId = userId;
    public string UserId { get; }
    public override string ToString() => UserId;
}

/// <summary>Anonymous sign-in.</summary>
public interface IAnonymousAuth
{
    /// <summary>The signed-in user, or null before a sign-in has succeeded.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Signs in anonymously; completes on a service thread with the user.</summary>
    Task<AuthUser> SignInAnonymouslyAsync();
}

/// <summary>The tree database. Paths are lists of keys from the root.</summary>
public interface IRealtimeDatabase
{
    /// <summary>Where the database lives (the server address, or the embedded file); a setting.</summary>
    string Endpoint { get; }

    /// <summary>The root of the tree.</summary>
    DbReference RootReference { get; }

    /// <summary>Reads the node at <paramref name="path"/> once; a missing node completes with a snapshot that does not exist.</summary>
    Task<DbSnapshot> GetValueAsync(DbPath path);

    /// <summary>Writes a text value at <paramref name="path"/>, replacing whatever was there.</summary>
    Task SetValueAsync(DbPath path, string value);

    /// <summary>Removes the node at <paramref name="path"/> with everything below it.</summary>
    Task RemoveValueAsync(DbPath path);
}

/// <summary>A path of keys from the root. Keys are never empty and never hold '/', '.', '#', '$', '[' or ']'.</summary>
public readonly struct DbPath : IEquatable<DbPath>
{
    private readonly string[]? _keys;
    private DbPath(string[] keys) => _keys = keys;

    public static DbPath Root => default;
    public int Count => _keys?.Length ?? 0;
    public string this[int i] => _keys![i];
    public string? LastKey => Count == 0 ? null : _keys![^1];
    public IReadOnlyList<string> Keys => _keys ?? Array.Empty<string>();

    public DbPath Child(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException("not a database key: \"" + key + "\"", nameof(key));
        var keys = new string[Count + 1];
        _keys?.CopyTo(keys, 0);
        keys[^1] = key;
        return new DbPath(keys);
    }

    public DbPath Parent => Count <= 1 ? Root : new DbPath(_keys![..^1]);

    /// <summary>Whether a text can be one key of a path.</summary>
    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 768) return false;
        foreach (char c in key)
            if (c is '/' or '.' or '#' or '$' or '[' or ']' || char.IsControl(c)) return false;
        return true;
    }

    /// <summary>The path of a slash-separated text ("rank_kor/uid/week_005").</summary>
    public static DbPath Parse(string path)
    {
        var p = Root;
        foreach (var k in path.Split('/', StringSplitOptions.RemoveEmptyEntries)) p = p.Child(k);
        return p;
    }

    public bool Equals(DbPath other)
    {
        if (Count != other.Count) return false;
        for (int i = 0; i < Count; i++)
            if (!string.Equals(this[i], other[i], StringComparison.Ordinal)) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is DbPath p && Equals(p);
    public override int GetHashCode()
    {
        var h = new HashCode();
        for (int i = 0; i < Count; i++) h.Add(this[i], StringComparer.Ordinal);
        return h.ToHashCode();
    }

    public override string ToString() => Count == 0 ? "/" : string.Join("/", _keys!);
}

/// <summary>A place in the tree of one database; references compose into paths.</summary>
public sealed class DbReference
{
    public DbReference(IRealtimeDatabase database, DbPath path)
    {
        Database = database;
        Path = path;
    }

    public IRealtimeDatabase Database { get; }
    public DbPath Path { get; }
    /// <summary>The last key of the path; null for the root.</summary>
    public string? Key => Path.LastKey;

    public DbReference Child(string key) => new(Database, Path.Child(key));
    public Task<DbSnapshot> GetValueAsync() => Database.GetValueAsync(Path);
    public Task SetValueAsync(string value) => Database.SetValueAsync(Path, value);
    public Task RemoveValueAsync() => Database.RemoveValueAsync(Path);
    public override string ToString() => Path.ToString();
}

/// <summary>
/// The key order of the tree, as the hosted database sorts children: keys that are 32-bit integers
/// (written plainly: an optional minus, no leading zeros) come first, in numeric order; then every
/// other key in ordinal order.
/// </summary>
public sealed class DbKeyOrder : IComparer<string>
{
    public static readonly DbKeyOrder Instance = new();

    public int Compare(string? a, string? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        bool ia = TryInt(a, out int na), ib = TryInt(b, out int nb);
        if (ia && ib) return na.CompareTo(nb);
        if (ia) return -1;
        if (ib) return 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>Whether a key is a plainly written 32-bit integer, and its value.</summary>
    public static bool TryInt(string key, out int value)
    {
        value = 0;
        int n = key.Length;
        if (n == 0 || n > 11) return false;
        int i = key[0] == '-' ? 1 : 0;
        if (i == n) return false;
        if (key[i] == '0' && (n - i > 1 || i == 1)) return false; // "007" and "-0" are names
        long v = 0;
        for (; i < n; i++)
        {
            char c = key[i];
            if (c < '0' || c > '9') return false;
            v = v * 10 + (c - '0');
        }
        if (key[0] == '-') v = -v;
        if (v < int.MinValue || v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }
}

/// <summary>
/// One node of the tree, immutable: either a leaf holding a text value, or a branch whose children
/// are kept in the key order. A branch never is empty (removing its last child removes it).
/// Snapshots share nodes, so a read costs nothing and never sees a later write.
/// </summary>
public sealed class DbNode
{
    private static readonly KeyValuePair<string, DbNode>[] NoChildren = Array.Empty<KeyValuePair<string, DbNode>>();

    private DbNode(string? value, KeyValuePair<string, DbNode>[] children)
    {
        Value = value;
        Children = children;
    }

    /// <summary>The text of a leaf; null for a branch.</summary>
    public string? Value { get; }
    /// <summary>The children of a branch in key order; empty for a leaf.</summary>
    public KeyValuePair<string, DbNode>[] Children { get; }
    public bool IsLeaf => Value != null;

    public static DbNode Leaf(string value) => new(value ?? "", NoChildren);

    /// <summary>A branch of the given children (any order; duplicate keys: the last wins); null when there are none.</summary>
    public static DbNode? Branch(IEnumerable<KeyValuePair<string, DbNode>> children)
    {
        var list = new List<KeyValuePair<string, DbNode>>(children);
        if (list.Count == 0) return null;
        var byKey = new Dictionary<string, DbNode>(StringComparer.Ordinal);
        foreach (var kv in list) byKey[kv.Key] = kv.Value;
        var arr = byKey.ToArray();
        Array.Sort(arr, (x, y) => DbKeyOrder.Instance.Compare(x.Key, y.Key));
        return new DbNode(null, arr);
    }

    /// <summary>A branch from children already in key order with unique keys (no check).</summary>
    internal static DbNode? BranchSorted(KeyValuePair<string, DbNode>[] sorted) => sorted.Length == 0 ? null : new DbNode(null, sorted);

    public int IndexOf(string key)
    {
        int lo = 0, hi = Children.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int c = DbKeyOrder.Instance.Compare(Children[mid].Key, key);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    public DbNode? Child(string key)
    {
        int i = IndexOf(key);
        return i >= 0 ? Children[i].Value : null;
    }

    public DbNode? At(DbPath path)
    {
        DbNode? n = this;
        for (int i = 0; i < path.Count && n != null; i++) n = n.Child(path[i]);
        return n;
    }

    /// <summary>This tree with <paramref name="node"/> at <paramref name="path"/> (null removes it, pruning branches left empty).</summary>
    public static DbNode? With(DbNode? root, DbPath path, int depth, DbNode? node)
    {
        if (depth == path.Count) return node;
        string key = path[depth];
        var children = root == null || root.IsLeaf ? NoChildren : root.Children;
        int i = root == null || root.IsLeaf ? ~0 : root.IndexOf(key);
        DbNode? old = i >= 0 ? children[i].Value : null;
        DbNode? replaced = With(old, path, depth + 1, node);
        if (i >= 0)
        {
            if (replaced == null)
            {
                if (children.Length == 1) return null;
                var less = new KeyValuePair<string, DbNode>[children.Length - 1];
                Array.Copy(children, 0, less, 0, i);
                Array.Copy(children, i + 1, less, i, children.Length - i - 1);
                return new DbNode(null, less);
            }
            var same = (KeyValuePair<string, DbNode>[])children.Clone();
            same[i] = new(key, replaced);
            return new DbNode(null, same);
        }
        if (replaced == null) return root;
        int at = ~i;
        var more = new KeyValuePair<string, DbNode>[children.Length + 1];
        Array.Copy(children, 0, more, 0, at);
        more[at] = new(key, replaced);
        Array.Copy(children, at, more, at + 1, children.Length - at);
        return new DbNode(null, more);
    }
}

/// <summary>
/// The result of one read: whether the node exists, its value as text, its children in the key
/// order, and a child by key.
/// </summary>
public sealed class DbSnapshot
{
    private readonly DbNode? _node;

    public DbSnapshot(string? key, DbNode? node)
    {
        Key = key;
        _node = node;
    }

    public string? Key { get; }
    public bool Exists => _node != null;
    /// <summary>A leaf's value as text; null for a missing node or a branch.</summary>
    public string? Value => _node?.Value;
    public bool HasChildren => _node is { IsLeaf: false };
    public int ChildrenCount => _node is { IsLeaf: false } n ? n.Children.Length : 0;
    public DbNode? Node => _node;

    /// <summary>The children in the database's key order.</summary>
    public ChildEnumerable Children => new(_node);

    /// <summary>The child under <paramref name="key"/> (a snapshot that does not exist when there is none).</summary>
    public DbSnapshot Child(string key) => new(key, _node is { IsLeaf: false } n ? n.Child(key) : null);

    public override string ToString() => $"{Key}: {(Exists ? Value ?? "{" + ChildrenCount + " children}" : "none")}";

    /// <summary>Walks the children without making a list.</summary>
    public readonly struct ChildEnumerable : IEnumerable<DbSnapshot>
    {
        private readonly DbNode? _node;
        public ChildEnumerable(DbNode? node) => _node = node;
        public ChildEnumerator GetEnumerator() => new(_node);
        IEnumerator<DbSnapshot> IEnumerable<DbSnapshot>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public struct ChildEnumerator : IEnumerator<DbSnapshot>
    {
        private readonly KeyValuePair<string, DbNode>[] _children;
        private int _i;
        public ChildEnumerator(DbNode? node)
        {
            _children = node is { IsLeaf: false } n ? n.Children : Array.Empty<KeyValuePair<string, DbNode>>();
            _i = -1;
        }
        public DbSnapshot Current => new(_children[_i].Key, _children[_i].Value);
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++_i < _children.Length;
        public void Reset() => _i = -1;
        public void Dispose() { }
    }
}

/// <summary>A read or write the access rules refuse (not signed in, or outside the player's own entry).</summary>
public sealed class DbAccessDeniedException : Exception
{
    public DbAccessDeniedException(string message) : base(message) { }
}

/// <summary>How one completion ended.</summary>
public enum DbStatus { Completed, Cancelled, Faulted }

/// <summary>Runs a continuation once a database task ends, on a thread of the service, with a time-out.</summary>
public static class DbCompletion
{
    internal static void Reset() => Timeout = TimeSpan.FromSeconds(30);

    /// <summary>A completion that never comes is reported as faulted after this long.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How a finished task ended.</summary>
    public static DbStatus StatusOf(Task t) => t.IsCanceled ? DbStatus.Cancelled : t.IsFaulted ? DbStatus.Faulted : DbStatus.Completed;

    /// <summary>The task, faulted with a TimeoutException when it has not ended within <see cref="Timeout"/>.</summary>
    public static Task<T> Guard<T>(Task<T> task) => task.IsCompleted ? task : task.WaitAsync(Timeout);
    public static Task Guard(Task task) => task.IsCompleted ? task : task.WaitAsync(Timeout);

    /// <summary>Calls <paramref name="then"/> once on a service thread with the outcome and (when completed) the result.</summary>
    public static void Then<T>(this Task<T> task, Action<DbStatus, T?> then)
    {
        Interlocked.Increment(ref _outstanding);
        Guard(task).ContinueWith(t =>
        {
            try
            {
                var status = StatusOf(t);
                then(status, status == DbStatus.Completed ? t.Result : default);
            }
            catch (Exception e) { Failed(e); }
            finally { Interlocked.Decrement(ref _outstanding); }
        }, CancellationToken.None, TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);
    }

    private static int _outstanding;

    // a continuation that throws would otherwise vanish without a word
    private static void Failed(Exception e) => Backstage.Engine.Log.Error("online completion failed: " + e);

    /// <summary>Continuations registered and not yet run to their end (tests wait for none).</summary>
    internal static int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>Calls <paramref name="then"/> once on a service thread with the outcome.</summary>
    public static void Then(this Task task, Action<DbStatus> then)
    {
        Interlocked.Increment(ref _outstanding);
        Guard(task).ContinueWith(t =>
        {
            try { then(StatusOf(t)); }
            catch (Exception e) { Failed(e); }
            finally { Interlocked.Decrement(ref _outstanding); }
        }, CancellationToken.None, TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);
    }
}
