/*
 * Checks how ranking rows are ordered and numbered, first through RankingRule.Rank alone and then
 * through the hub calls that re-rank rankingList. The hub tests fill that list with rows from Row,
 * call GetRankUpdate and read back the same row objects, so list order, current rank and previous
 * rank can be compared. The player's own points live in basedata.rankPointMe, apart from the rows,
 * and are added only for ranking or display.
 */
using Backstage.GameState;

namespace Backstage.Tests.Rules;

[Collection("Engine")]
public class RankingTests
{
    [Theory]
    [InlineData(new[] { 100f, 90f, 90f, 80f, 0f }, new[] { 0, 1, 2, 3, 4 }, new[] { 1, 2, 2, 4, 0 })]
    [InlineData(new[] { 80f, 100f, 100f }, new[] { 1, 2, 0 }, new[] { 1, 1, 3 })]
    [InlineData(new[] { 50f, 0f, -10f }, new[] { 0, 1, 2 }, new[] { 1, 0, 2 })]
    [InlineData(new[] { 0f, -10f, 50f, 0f, -10f }, new[] { 2, 0, 3, 1, 4 }, new[] { 1, 0, 0, 2, 2 })]
    [InlineData(new[] { 7f, 7f, 7f }, new[] { 0, 1, 2 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 1f, 3f, 3f, 2f, 3f, 1f, 2f, 3f, 0f }, new[] { 1, 2, 4, 7, 3, 6, 0, 5, 8 }, new[] { 1, 1, 1, 1, 5, 5, 7, 7, 0 })]
    [InlineData(new float[0], new int[0], new int[0])]
    public void The_ranking_rule_sorts_stably_and_gives_competition_ranks(float[] sums, int[] order, int[] ranks)
    {
        // Higher sums come first and ties keep their input order. A rank is one more than the
        // number of higher nonzero sums, and a zero sum gets rank 0 without using up a place: for
        // 0, -10, 50, 0, -10 the order is 2, 0, 3, 1, 4 and both -10 rows rank 2.
        var ranked = RankingRule.Rank(Enumerable.Range(0, sums.Length), i => sums[i]);
        Assert.Equal(order, ranked.Select(r => r.Item));
        Assert.Equal(ranks, ranked.Select(r => r.Rank));
        Assert.Equal(order.Select(i => sums[i]), ranked.Select(r => r.Sum));
    }

    private static RankingObj Row(string name, float points, int cur = 0) => new() { _GroupName = name, _rankPoints = points, rank_cur = cur };

    [Fact]
    public void Re_ranking_adds_the_own_points_to_the_selected_groups_row_only()
    {
        using var w = new RulesWorld();
        w.AddGroup(1, "A", select: false);
        w.AddGroup(2, "B");
        w.Hub.basedata!.rankPointMe = 150f;
        RankingObj a = Row("A", 300f, 1), b = Row("B", 200f, 2), c = Row("C", 200f, 3);
        w.Hub.rankingList = new List<RankingObj> { a, b, c };

        // B ranks with 200 + 150 = 350 and passes A at 300, while C, level with B on stored
        // points, stays third.
        Assert.Same(b, w.Hub.GetRankUpdate("B"));
        Assert.Equal(new[] { b, a, c }, w.Hub.rankingList);
        Assert.Equal(new[] { 1, 2, 3 }, w.Hub.rankingList.Select(r => r.rank_cur));
        Assert.Equal(new[] { 2, 1, 3 }, w.Hub.rankingList.Select(r => r.rank_prev));
        Assert.Equal(200f, b._rankPoints);     // the stored points stay
        Assert.True(w.Saved("zrRank.dat"));

        // the card of another group sees the same ranks: the own points still go to B
        Assert.Same(a, w.Hub.GetRankUpdate("A"));
        Assert.Equal(new[] { b, a, c }, w.Hub.rankingList);
        // A second run without changes copies each current rank into the previous one, so no row
        // shows as moved.
        Assert.All(w.Hub.rankingList, r => Assert.Equal(r.rank_cur, r.rank_prev));
    }

    [Fact]
    public void Rows_without_points_stay_unranked_at_the_end_and_an_unknown_name_gives_none()
    {
        using var w = new RulesWorld();
        RankingObj z = Row("Z", 0f, 4), n = Row("N", -10f, 3), p = Row("P", 50f, 1);
        w.Hub.rankingList = new List<RankingObj> { z, n, p };
        // The unknown name gives null, yet the whole list is still sorted, ranked and saved.
        Assert.Null(w.Hub.GetRankUpdate("없음"));
        Assert.Equal(new[] { p, z, n }, w.Hub.rankingList);
        // An unranked row loses its old rank too: the 4 of Z is not carried into rank_prev.
        Assert.Equal((0, 0), (z.rank_cur, z.rank_prev));
        Assert.Equal((2, 3), (n.rank_cur, n.rank_prev));
        Assert.True(w.Saved("zrRank.dat"));
    }

    [Fact]
    public void Own_points_without_a_selected_group_count_for_nobody()
    {
        using var w = new RulesWorld();
        w.Hub.basedata!.rankPointMe = 1000f;
        RankingObj a = Row("A", 10f), b = Row("B", 20f);
        w.Hub.rankingList = new List<RankingObj> { a, b };
        Assert.Same(a, w.Hub.GetRankUpdate("A"));
        // Had the 1000 points gone to A, it would lead with 1010.
        Assert.Equal(new[] { b, a }, w.Hub.rankingList);
        Assert.Equal("1000", w.Hub.GetRankPointMe());
    }

    [Fact]
    public void Own_points_as_text_and_as_a_running_sum()
    {
        using var w = new RulesWorld();
        w.AddGroup(2, "B");
        w.Hub.SetRankData_local(150, false);
        Assert.Equal("150", w.Hub.GetRankPointMe());      // no row yet
        w.Hub.rankingList.Add(Row("B", 2_499_850f));
        // The text shows the row's points plus the own ones: 2,499,850 + 150 = 2,500,000.
        Assert.Equal("2.50M", w.Hub.GetRankPointMe());
        w.Hub.SetRankData_local(-50, false);
        Assert.Equal(100f, w.Hub.basedata!.rankPointMe);
        Assert.False(w.Saved("zrbase.dat"));
        w.Hub.SetRankData_local(1, true);
        Assert.True(w.Saved("zrbase.dat"));
        Assert.Null(w.Hub.GetRank("b"));                   // names match exactly
    }
}
