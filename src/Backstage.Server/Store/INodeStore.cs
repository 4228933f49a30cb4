namespace Backstage.Server.Store;

/// <summary>
/// Where the tree lives. The store keeps leaves only (a path and its text); a node with children
/// exists because leaves lie below it. Writing a leaf replaces whatever stood at that path or
/// above it; removing a node removes its whole subtree. Every call is durable when it returns.
/// </summary>
public interface INodeStore : IDisposable
{
    /// <summary>Creates the table when missing.</summary>
    Task InitAsync(CancellationToken ct = default);

    /// <summary>Every leaf at or below the path, in no particular order.</summary>
    Task<List<(string path, string value)>> ReadAsync(string path, CancellationToken ct = default);

    Task WriteAsync(string path, string value, int? week, CancellationToken ct = default);

    Task RemoveAsync(string path, CancellationToken ct = default);

    /// <summary>Removes every ranking leaf of a week before the given one; gives how many.</summary>
    Task<int> PruneWeeksBeforeAsync(int week, CancellationToken ct = default);
}

/// <summary>Paths and ranges shared by the SQL stores.</summary>
internal static class StorePaths
{
    /// <summary>The half-open range [lo, hi) of paths strictly below a node: "p/" up to "p0" ('0' follows '/').</summary>
    public static (string lo, string hi) Below(string path) => (path + "/", path + "0");

    /// <summary>The proper ancestors of a path ("a/b/c" gives "a", "a/b").</summary>
    public static IEnumerable<string> Ancestors(string path)
    {
        for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
            yield return path[..i];
    }
}
