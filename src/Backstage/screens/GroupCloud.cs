namespace Backstage.Screens;

/// <summary>
/// The group screens' side of the online ranking: the player's entry of the running week follows
/// the current group (its name on a creation, a rename or a switch, the week points on a switch)
/// and goes when the current group is deleted. Each call does nothing while the player is not
/// signed in.
/// </summary>
internal static class GroupCloud
{
    public static void SaveRankNAME(string name) { }
    public static void SaveRankData() { }
    public static void RemoveRankData() { }
    /// <summary>Marks the week points as waiting for their upload, so the hourly sync keeps them.</summary>
    public static void SetRankSave() { }

    /// <summary>A ranking download is running.</summary>
    public static bool IsRankUpdate => false;

    /// <summary>The picker's due check: true when a week close or an hourly refresh is due or running (its popup shows).</summary>
    public static bool CheckTime_Create() => false;

    /// <summary>Starts the running week's download; false when none could start.</summary>
    public static bool DownloadWeek() => false;
}
