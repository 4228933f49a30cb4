using Backstage.GameState;

namespace Backstage.Server;

/// <summary>Who is asking: a signed-in player (its user id), the operator, or nobody.</summary>
public readonly record struct Caller(string? UserId, bool IsOperator)
{
    public static readonly Caller Anonymous = new(null, false);
    public bool SignedIn => UserId != null;
}

/// <summary>The outcome of an access check: allowed, or the status and reason of the refusal.</summary>
public readonly record struct Verdict(bool Allowed, int Status, string Reason)
{
    public static readonly Verdict Ok = new(true, 200, "");
    public static Verdict Refuse(int status, string reason) => new(false, status, reason);
}

/// <summary>
/// The tree's access rules. Everybody may read <c>Notice</c>; a signed-in player may read
/// <c>rank_kor</c>; a player writes only its own week entry's <c>groupName</c> and <c>rankPt</c>
/// and removes only its own week entries; only the operator writes <c>Notice</c>. Nothing else is
/// readable or writable.
/// </summary>
public static class AccessRules
{
    /// <summary>
    /// The most digits of week points: as many as the game writes for its largest points
    /// (999,999,999,999; it holds larger ones there).
    /// </summary>
    public const int MaxPointDigits = 12;

    public static Verdict CanRead(Caller caller, TreePath path)
    {
        if (path[0] == Tree.NoticeRoot) return Verdict.Ok;
        if (path[0] == Tree.RankRoot)
            return caller.SignedIn || caller.IsOperator ? Verdict.Ok : Verdict.Refuse(401, "sign in to read the ranking");
        return Verdict.Refuse(403, "no such readable node");
    }

    /// <summary>
    /// Whether the caller may write the value there at <paramref name="now"/>: a player writes only
    /// the running week (and, within <paramref name="weekChange"/> of the week turning, the week on
    /// the other side), so nobody fills the ranking every game downloads with weeks that never come.
    /// </summary>
    public static Verdict CanWrite(Caller caller, TreePath path, string value, DateTime now, TimeSpan weekChange, out string stored)
    {
        stored = value;
        if (path[0] == Tree.NoticeRoot)
            return caller.IsOperator ? Verdict.Ok : Verdict.Refuse(403, "notices are written by the operator");
        if (path[0] != Tree.RankRoot) return Verdict.Refuse(403, "no such writable node");
        if (!caller.SignedIn) return Verdict.Refuse(401, "sign in to write");
        if (path.Depth != 4) return Verdict.Refuse(403, "only a week entry's fields are writable");
        if (path[1] != caller.UserId) return Verdict.Refuse(403, "a player writes only its own entry");
        if (!WeekKey.TryParse(path[2], out int week)) return Verdict.Refuse(400, "bad week key");
        if (!WeekKey.IsWritable(week, now, weekChange)) return Verdict.Refuse(400, "only the running week is written");
        switch (path[3])
        {
            case Tree.GroupName:
                if (!TryGroupName(value, out stored)) return Verdict.Refuse(400, "not a group name the game accepts");
                return Verdict.Ok;
            case Tree.RankPoints:
                if (!IsPoints(value)) return Verdict.Refuse(400, "points are a whole number of at most 12 digits");
                return Verdict.Ok;
            default:
                return Verdict.Refuse(403, "unknown field");
        }
    }

    public static Verdict CanRemove(Caller caller, TreePath path)
    {
        if (path[0] == Tree.NoticeRoot)
            return caller.IsOperator ? Verdict.Ok : Verdict.Refuse(403, "notices are removed by the operator");
        if (path[0] != Tree.RankRoot) return Verdict.Refuse(403, "no such removable node");
        if (!caller.SignedIn) return Verdict.Refuse(401, "sign in to remove");
        if (path.Depth != 3) return Verdict.Refuse(403, "only a week entry is removable");
        if (path[1] != caller.UserId) return Verdict.Refuse(403, "a player removes only its own entry");
        if (!WeekKey.TryParse(path[2], out _)) return Verdict.Refuse(400, "bad week key");
        return Verdict.Ok;
    }

    /// <summary>A group name as stored: what the game's own rule accepts, without the blanks at its ends and composed, as the game uploads it.</summary>
    public static bool TryGroupName(string value, out string normalised)
    {
        normalised = value;
        if (GroupNames.FormRefusal(value) != null) return false;
        normalised = GroupNames.Normalize(value);
        return true;
    }

    /// <summary>Week points: an optional minus and 1 to 12 decimal digits, nothing else.</summary>
    public static bool IsPoints(string value)
    {
        var s = value.AsSpan();
        if (s.Length > 0 && s[0] == '-') s = s[1..];
        if (s.Length < 1 || s.Length > MaxPointDigits) return false;
        foreach (char c in s) if (c is < '0' or > '9') return false;
        return true;
    }
}
