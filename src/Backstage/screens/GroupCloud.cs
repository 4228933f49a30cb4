using Backstage.Online;

namespace Backstage.Screens;

/// <summary>
/// The group screens' side of the online ranking, through the connection: the player's entry of
/// the running week follows the current group (its name on a creation, a rename or a switch, the
/// week points on a switch) and goes when the current group is deleted. Without a connection, or
/// signed out, the calls do nothing (a removal is remembered by the connection and sent later).
/// </summary>
internal static class GroupCloud
{
    private static CloudManager? Cloud => CloudManager.instance;

    public static void SaveRankNAME(string name) => Cloud?.SaveRankNAME(name);
    public static void SaveRankData() => Cloud?.SaveRankData();
    public static void RemoveRankData() => Cloud?.RemoveRankData();

    /// <summary>Marks the week points as waiting for their upload, so the hourly sync keeps them.</summary>
    public static void SetRankSave()
    {
        if (Cloud is { } c) c.isRankSave = true;
    }
}
