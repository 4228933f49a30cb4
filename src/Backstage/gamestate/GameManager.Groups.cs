namespace Backstage.GameState;

// The company's groups as a whole: the slot limit, switching the current group, deleting a group
// and the local ranking rows that follow the player's group name. The online side of a switch or
// a deletion (uploads, removing the week's entry) is the group screen's, after these have run.
public partial class GameManager
{
    /// <summary>Whether another group fits in the company's group slots.</summary>
    public bool CanCreateGroup() => basedata != null && groupList.Count < basedata.maxGroup;

    /// <summary>
    /// Makes another group the current one: it is selected, the member cache and the running season
    /// are dropped, and in the local ranking list the player moves from the old name's row to the new
    /// name's (a row is added when the new name has none). Saves the base, season and ranking files.
    /// The rows hold the other players' points; the player's own week points stand apart in
    /// <c>rankPointMe</c> and count for whichever group is current, so they follow the switch as they are.
    /// </summary>
    public void SwitchGroup(int id)
    {
        if (basedata == null) return;
        var old = GetGroupObj_select();
        var next = GetGroupObj(id);
        SelectGroup(id);
        InitGroupInIdol();
        ChangeGroupToDelEvent();
        // a group without a name (an old save's) has no row to join
        if (!string.IsNullOrEmpty(next?.groupName)) MoveRankPlayer(old?.groupName, next!.groupName!);
        SaveRanking();
        SaveBaseData();
    }

    /// <summary>
    /// The player leaves the row of <paramref name="oldName"/> (its player count held at 0) and joins
    /// the row of <paramref name="newName"/>, which is appended unranked with no points when the list
    /// has none. Saves nothing.
    /// </summary>
    public void MoveRankPlayer(string? oldName, string newName)
    {
        if (!string.IsNullOrEmpty(oldName) && GetRank(oldName) is { } from)
            from.jounCount = Math.Max(0, from.jounCount - 1);
        if (GetRank(newName) is { } to) to.jounCount += 1;
        else rankingList.Add(new RankingObj { _GroupName = newName, _rankPoints = 0, rank_cur = 0, jounCount = 1 });
    }

    /// <summary>
    /// Counts the player under a name that was just taken or given: every row of that name gains a
    /// player, or an unranked row with no points and one player is appended. Saves the ranking file.
    /// </summary>
    public void AddRankPlayer(string name)
    {
        bool found = false;
        foreach (var row in rankingList)
            if (row._GroupName == name) { row.jounCount += 1; found = true; }
        if (!found) rankingList.Add(new RankingObj { _GroupName = name, _rankPoints = 0, rank_cur = 0, jounCount = 1 });
        SaveRanking();
    }

    /// <summary>
    /// Deletes a group. Its idols leave it and forget their relations; its work levels go with it;
    /// the member cache is dropped. Only when it was the selected group does the company lose the
    /// running season, the local ranking list and the week's own points, and the first remaining group
    /// (or none) becomes the selected one; deleting another group keeps all of that. Saves the idol,
    /// schedule, group and base files (and the season and ranking files when it was selected).
    /// Returns true when the deleted group was the selected one, so the week's online entry goes too.
    /// </summary>
    public bool RemoveGroup(GroupObject group)
    {
        if (basedata == null) return false;
        bool wasSelected = basedata.selGroup_Index == group.idGroup;
        if (wasSelected) ChangeGroupToDelEvent();

        foreach (var idol in idolList)
        {
            if (idol.groupIndex != group.idGroup) continue;
            idol.groupIndex = -1;
            idol.relationship?.Clear();
        }
        SaveIdolData();

        if (wasSelected)
        {
            rankingList.Clear();
            SaveRanking();
            var first = groupList.Find(g => g != group && g.idGroup != group.idGroup);
            basedata.selGroup_Index = first?.idGroup ?? -1;
            basedata.rankPointMe = 0;
        }
        SaveBaseData();

        scheduleList.RemoveAll(s => s.groupID == group.idGroup);
        SaveScheduleData();
        groupList.Remove(group);
        SaveGroupData();
        InitGroupInIdol();
        return wasSelected;
    }
}
