namespace Backstage.GameState;

// The local view of the week's group ranking: the player's own points, the own group's row and
// the re-ranking that the profile card, the play screen, the season-end report and the ranking
// engine call.
public partial class GameManager
{
    /// <summary>Adds to the player's own points of the running week; saves the base file when asked.</summary>
    public void SetRankData_local(int points, bool isSave)
    {
        if (basedata == null) return;
        basedata.rankPointMe += points;
        if (isSave) SaveBaseData();
    }

    /// <summary>The first ranking row carrying exactly this group name, or null.</summary>
    public RankingObj? GetRank(string? groupName) => rankingList.Find(r => r._GroupName == groupName);

    /// <summary>The selected group's points (its row plus the player's own points) as compact text.</summary>
    public string GetRankPointMe()
    {
        var group = GetGroupObj_select();
        var row = group == null ? null : GetRank(group.groupName);
        float points = (row?._rankPoints ?? 0f) + (basedata?.rankPointMe ?? 0f);
        return GetFanCountToString(points);
    }

    /// <summary>
    /// Re-ranks the whole list: every row by its points, the selected group's row with the
    /// player's own points added (the stored points stay as they are). Each ranked row's current
    /// rank becomes its previous rank. The list is stored in ranking order and saved; the result is
    /// the row named <paramref name="groupName"/> (the last one when several are), or null.
    /// </summary>
    public RankingObj? GetRankUpdate(string? groupName)
    {
        // Own points belong to the selected group only, whichever group's card asks, so every
        // screen sees the same ranks.
        var ownRow = GetGroupObj_select() is { } sel ? GetRank(sel.groupName) : null;
        float own = basedata?.rankPointMe ?? 0f;
        var ranked = RankingRule.Rank(rankingList, r => ReferenceEquals(r, ownRow) ? r._rankPoints + own : r._rankPoints);

        var reordered = new List<RankingObj>(ranked.Count);
        RankingObj? named = null;
        foreach (var entry in ranked)
        {
            var row = entry.Item;
            if (entry.Rank == 0)
            {
                row.rank_cur = 0;
                row.rank_prev = 0;
            }
            else
            {
                row.rank_prev = row.rank_cur;
                row.rank_cur = entry.Rank;
            }
            reordered.Add(row);
            if (row._GroupName == groupName) named = row;
        }
        rankingList = reordered;
        SaveRanking();
        return named;
    }
}
