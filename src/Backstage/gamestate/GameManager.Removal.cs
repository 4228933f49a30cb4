namespace Backstage.GameState;

/// <summary>What an idol's leaving did to the running season.</summary>
public enum SEASON_AFTER_LEAVE
{
    /// <summary>The idol was not the season's main idol (or there was no idol to remove).</summary>
    SEASON_KEPT = 0,
    /// <summary>The idol was the main idol: another member of the group took its place.</summary>
    MAIN_IDOL_REDRAWN = 1,
    /// <summary>The group was left without members: the running season was closed (board, goals and season record reset).</summary>
    SEASON_ENDED = 2,
}

// An idol leaving the company, by dismissal or consumed by teaching: the idol and its trait record
// go, and so does every other record that names it, so no screen or rule meets a dangling id.
public partial class GameManager
{
    /// <summary>
    /// Removes the idol with that id from the company and from everything that names it: the
    /// selection, other idols' relation entries, pending level-up notices, groups' starting
    /// members, the board tiles' joining idols, the season's goals and the season's main idol.
    /// A main idol is redrawn from the selected group; when the group has no member left while a
    /// season runs, the season is closed as a group switch closes it. The idol file is written
    /// before the trait file (a stray trait record is harmless, an idol without one is not),
    /// then the other files that changed.
    /// </summary>
    public SEASON_AFTER_LEAVE RemoveIdolEverywhere(int id)
    {
        var idol = GetIdolObj(id);
        if (idol == null) return SEASON_AFTER_LEAVE.SEASON_KEPT;
        bool wasInSelectedGroup = basedata != null && idol.groupIndex != -1 && idol.groupIndex == basedata.selGroup_Index;

        idolList.Remove(idol);
        InitGroupInIdol();
        if (basedata != null && basedata.selIdol_index == id)
        {
            basedata.selIdol_index = -1;
            SaveBaseData();
        }
        foreach (var other in idolList) other.relationship?.Remove(id);
        _listLV_GnIdol.RemoveAll(x => x == id);
        bool groupsChanged = false;
        foreach (var g in groupList)
            if (g.oldManber != null && g.oldManber.RemoveAll(x => x == id) > 0) groupsChanged = true;

        SaveIdolData();
        RemoveIdentity(id);
        if (groupsChanged) SaveGroupData();

        var outcome = SEASON_AFTER_LEAVE.SEASON_KEPT;
        bool running = seasonObj != null && seasonObj.designType != (int)GAME_DESIGN.DESIGN_NONE;
        if (running && wasInSelectedGroup && GetGroupToIdolsCount(basedata!.selGroup_Index) == 0)
        {
            // nobody left to walk the board: the season ends here, without a report
            ChangeGroupToDelEvent();
            return SEASON_AFTER_LEAVE.SEASON_ENDED;
        }
        if (seasonObj != null && seasonObj.idolID == id)
        {
            seasonObj.idolID = CreateID(false);
            SaveNewSeason();
            outcome = SEASON_AFTER_LEAVE.MAIN_IDOL_REDRAWN;
        }

        bool boardChanged = false;
        foreach (var e in eventList)
        {
            if (e.entry_idol != null && e.entry_idol.RemoveAll(x => x == id) > 0) boardChanged = true;
            if (e.resultIdolsID != null)
            {
                // the results are parallel lists: drop the idol's value with its id
                for (int i = e.resultIdolsID.Count - 1; i >= 0; i--)
                {
                    if (e.resultIdolsID[i] != id) continue;
                    e.resultIdolsID.RemoveAt(i);
                    if (e.resultIdols_data != null && i < e.resultIdols_data.Count) e.resultIdols_data.RemoveAt(i);
                    boardChanged = true;
                }
            }
        }
        if (boardChanged) SaveEventData();

        if (orderObj?.list_types != null && orderObj.list_typeID != null)
        {
            bool goalsChanged = false;
            for (int i = 0; i < orderObj.list_types.Count && i < orderObj.list_typeID.Count; i++)
            {
                int kind = orderObj.list_types[i];
                bool idolGoal = kind >= (int)ORDER_TYPE.ORDER_IDOL_LV && kind <= (int)ORDER_TYPE.ORDER_MGR;
                if (!idolGoal || orderObj.list_typeID[i] != id) continue;
                orderObj.list_typeID[i] = CreateID(false);
                goalsChanged = true;
            }
            if (goalsChanged) SaveOrder();
        }
        return outcome;
    }
}
