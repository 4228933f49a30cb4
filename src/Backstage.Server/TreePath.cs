using System.Globalization;

namespace Backstage.Server;

/// <summary>
/// A path in the ranking tree: a few short segments of letters, digits, '_' and '-'. Anything
/// else (dots, slashes inside a segment, empty segments, very deep or long paths) is refused
/// before it reaches a store, so a path can never name more than the node it spells.
/// </summary>
public sealed class TreePath
{
    public const int MaxSegments = 6;
    public const int MaxSegmentLength = 64;

    public IReadOnlyList<string> Segments { get; }
    public string Text { get; }

    private TreePath(string[] segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public static bool TryParse(string? raw, out TreePath path)
    {
        path = null!;
        if (string.IsNullOrEmpty(raw)) return false;
        var parts = raw.Split('/');
        if (parts.Length > MaxSegments) return false;
        foreach (var p in parts)
            if (!IsSegment(p)) return false;
        path = new TreePath(parts);
        return true;
    }

    public static bool IsSegment(string s)
    {
        if (s.Length == 0 || s.Length > MaxSegmentLength) return false;
        foreach (char c in s)
        {
            bool ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-';
            if (!ok) return false;
        }
        return true;
    }

    public int Depth => Segments.Count;
    public string this[int i] => Segments[i];

    /// <summary>The ranking week a path below <c>rank_kor/&lt;user&gt;/week_N</c> belongs to, or null.</summary>
    public int? Week => Depth >= 3 && Segments[0] == Tree.RankRoot && WeekKey.TryParse(Segments[2], out int w) ? w : null;

    public override string ToString() => Text;
}

/// <summary>The names of the tree's fixed nodes.</summary>
public static class Tree
{
    public const string RankRoot = "rank_kor";
    public const string NoticeRoot = "Notice";
    public const string GroupName = "groupName";
    public const string RankPoints = "rankPt";
}

/// <summary>Week keys: "week_" and the week number in at least three digits (a minus sign allowed).</summary>
public static class WeekKey
{
    public static bool TryParse(string key, out int week)
    {
        week = 0;
        if (!key.StartsWith("week_", StringComparison.Ordinal)) return false;
        var num = key.AsSpan(5);
        bool neg = num.Length > 0 && num[0] == '-';
        var digits = neg ? num[1..] : num;
        if (digits.Length < 3 || digits.Length > 9) return false;
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        if (!int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out week)) return false;
        // the game writes the shortest form ("week_005", "week_1000"); other spellings of the
        // same number would make a second node for one week
        return Format(week) == key;
    }

    /// <summary>
    /// Whether a player may write the week at a moment: the running week, and within
    /// <paramref name="change"/> of the week turning also the week on its other side (a game whose
    /// clock runs a little behind or ahead, or whose season ends just as the week turns).
    /// </summary>
    public static bool IsWritable(int week, DateTime utc, TimeSpan change) =>
        week == Of(utc) || week == Of(utc - change) || week == Of(utc + change);

    public static string Format(int week) => "week_" + week.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>
    /// The ranking week of a moment, as the game counts it: whole days since 2020-01-01 09:00 in the
    /// game's +9 zone (00:00 UTC), over seven.
    /// </summary>
    public static int Of(DateTime utc)
    {
        var origin = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        int days = (int)(utc.ToUniversalTime() - origin).TotalDays;
        return days / 7;
    }
}

/// <summary>
/// The order children come back in, as a hosted realtime database sorts them: keys that read as
/// 32-bit integers first, by value, then the rest by ordinal comparison.
/// </summary>
public sealed class TreeKeyComparer : IComparer<string>
{
    public static readonly TreeKeyComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        bool xi = TryInt(x, out int a), yi = TryInt(y, out int b);
        if (xi && yi) return a != b ? a.CompareTo(b) : string.CompareOrdinal(x, y);
        if (xi) return -1;
        if (yi) return 1;
        return string.CompareOrdinal(x, y);
    }

    private static bool TryInt(string? s, out int v)
    {
        v = 0;
        if (string.IsNullOrEmpty(s)) return false;
        // only canonical integers count ("007" and "+1" sort as text)
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)) return false;
        return v.ToString(CultureInfo.InvariantCulture) == s;
    }
}
