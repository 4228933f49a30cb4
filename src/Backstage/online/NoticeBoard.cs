using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;

namespace Backstage.Online;

/// <summary>
/// The title's notices without the title: the cache in the save folder (a map from version to
/// notice), the reads of the tree's <c>Notice</c> node and the merge of what a read brought. The
/// reads complete on another thread and only set flags and hand over what they parsed; the merge
/// and every file write happen on the main thread, in <see cref="Merge"/>.
/// </summary>
public sealed class NoticeBoard
{
    public const string DefaultFile = "notice.dat";

    public string fileName;
    public Dictionary<float, NoticeData>? map;

    /// <summary>No online read has succeeded on this visit yet (written by the completions; a points restore counts too).</summary>
    public volatile bool noReadYet = true;

    private volatile bool _versionReadRunning;
    private volatile bool _versionReadFailed;
    private DateTime _nextVersionRead = DateTime.MinValue;
    private readonly RetryBackoff _versionRetry = new();

    // notices a completed read has parsed, waiting for the main thread's merge
    private readonly object _arrivedGate = new();
    private List<NoticeData>? _arrived;
    private bool _arrivedWhole;

    public NoticeBoard(string fileName = DefaultFile) => this.fileName = fileName;

    public bool VersionReadRunning => _versionReadRunning;

    // ------------------------------------------------------------------ the cache

    /// <summary>Reads the cache; a missing or empty file leaves it unset (true), an unreadable one too (false).</summary>
    public bool Load()
    {
        switch (SaveFile.TryRead<Dictionary<float, NoticeData>>(fileName, out var read))
        {
            case LoadOutcome.Loaded:
                map = read;
                return true;
            case LoadOutcome.Failed:
                // treated as an empty cache; the file is kept aside when the next read writes a new one
                return false;
            default:
                return true;
        }
    }

    /// <summary>Writes the whole cache; true when written.</summary>
    public bool Save() => map != null && SaveFile.Write(fileName, map);

    /// <summary>The cached notice of the greatest version, if any.</summary>
    public NoticeData? Newest()
    {
        if (map == null) return null;
        float best = 0f;
        NoticeData? newest = null;
        foreach (var kv in map)
            if (kv.Key > best) { best = kv.Key; newest = kv.Value; }
        return newest;
    }

    // ------------------------------------------------------------------ online reads

    /// <summary>Reads the newest notice version; a success counts as the visit's first read and, when newer than <paramref name="cached"/>, reads the notices.</summary>
    public void ReadVersion(DbReference? root, float cached)
    {
        if (root == null)
        {
            _versionReadFailed = true;
            return;
        }
        _versionReadRunning = true;
        root.Child("Notice").Child("korVersion").GetValueAsync().Then((status, snap) =>
        {
            if (status == DbStatus.Completed)
            {
                noReadYet = false;
                Log.Info("업데이트버전 읽기성공");
                if (NoticeFeed.TryParseVersion(snap?.Value, out float latest) && latest > cached) ReadNotices(root);
            }
            else
            {
                if (status == DbStatus.Faulted) Log.Info("읽기실패");
                _versionReadFailed = true;
            }
            _versionReadRunning = false;
        });
    }

    /// <summary>
    /// Until a read has succeeded: after a failed version read the next one waits the online
    /// back-off, and is sent once that has passed.
    /// </summary>
    public void RetryWhenDue(DbReference? root, float cached)
    {
        if (_versionReadFailed && !_versionReadRunning)
        {
            _versionReadFailed = false;
            _nextVersionRead = GameClock.Current.UtcNow + _versionRetry.NextDelay();
        }
        if (noReadYet && !_versionReadRunning && _nextVersionRead != DateTime.MinValue && GameClock.Current.UtcNow >= _nextVersionRead)
            ReadVersion(root, cached);
    }

    /// <summary>Reads the notices; what was parsed waits for <see cref="Merge"/>.</summary>
    public void ReadNotices(DbReference? root)
    {
        if (root == null) return;
        root.Child("Notice").Child("kor").GetValueAsync().Then((status, snap) =>
        {
            if (status != DbStatus.Completed || snap == null)
            {
                if (status == DbStatus.Faulted) Log.Info("읽기실패");
                return;
            }
            Log.Info("공지사항 읽기성공");
            var list = NoticeFeed.Parse(snap.Children.Select(NoticeFeed.Fields), out bool whole);
            lock (_arrivedGate)
            {
                _arrived = list;
                _arrivedWhole = whole;
            }
        });
    }

    /// <summary>
    /// Adds the notices a read has brought (main thread), skipping versions already cached;
    /// <paramref name="onNewer"/> hears of each added one above <paramref name="companyVersion"/>
    /// (the company's notice version; null for no company) before it is added. The cache is written
    /// when the read was whole: one that stopped at a malformed notice keeps what came before it
    /// but leaves the file as it was. False when nothing had arrived.
    /// </summary>
    public bool Merge(float? companyVersion, Action<NoticeData> onNewer)
    {
        List<NoticeData>? arrived;
        bool whole;
        lock (_arrivedGate)
        {
            arrived = _arrived;
            whole = _arrivedWhole;
            _arrived = null;
        }
        if (arrived == null) return false;
        map ??= new Dictionary<float, NoticeData>();
        foreach (var note in arrived)
        {
            if (map.ContainsKey(note.version)) continue;
            if (companyVersion is { } v && note.version > v) onNewer(note);
            map.Add(note.version, note);
        }
        if (whole) Save();
        return true;
    }
}

/// <summary>Reading the notices of the online tree.</summary>
public static class NoticeFeed
{
    private static readonly string[] Keys = { "noteVer", "noteVerName", "noteDate", "noteName", "contents" };

    /// <summary>A version number as the tree stores it ("1.27"), read the same way on every machine.</summary>
    public static bool TryParseVersion(string? text, out float version)
    {
        version = 0f;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out version) && float.IsFinite(version);
    }

    /// <summary>The five fields of one notice node (null for a missing one).</summary>
    public static IReadOnlyDictionary<string, string?> Fields(DbSnapshot child)
    {
        var d = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var k in Keys)
        {
            var c = child.Child(k);
            d[k] = c.Exists ? c.Value ?? "" : null;
        }
        return d;
    }

    /// <summary>
    /// The notices in the order given. A notice missing one of its five fields, or whose version is
    /// not a number, ends the reading there: those before it are kept and <paramref name="whole"/> is false.
    /// </summary>
    public static List<NoticeData> Parse(IEnumerable<IReadOnlyDictionary<string, string?>> children, out bool whole)
    {
        var list = new List<NoticeData>();
        whole = true;
        foreach (var c in children)
        {
            if (Keys.Any(k => !c.TryGetValue(k, out var v) || v == null) || !TryParseVersion(c["noteVer"], out float ver))
            {
                whole = false;
                break;
            }
            list.Add(new NoticeData
            {
                version = ver,
                versionText = c["noteVerName"],
                date = c["noteDate"],
                title = c["noteName"],
                detail = c["contents"]!.Replace("\\n", "\n", StringComparison.Ordinal),
            });
        }
        return list;
    }
}
