using Backstage.GameState;

namespace Backstage.Tests.Tables;

/// <summary>The talk and trait tables hold enough rows for a season to vary: what each kind of talk and each answer needs.</summary>
public class TalkContentTests
{
    private static EventManager Em => ShippedTablesTests.Em;

    [Fact]
    public void Every_work_kind_has_six_good_and_six_bad_work_talks()
    {
        for (int k = 0; k <= 7; k++)
        {
            Assert.True(Em.mapRating_U[(WORK_TPYE)k].Count >= 6, $"kind {k}: {Em.mapRating_U[(WORK_TPYE)k].Count} good talks");
            Assert.True(Em.mapRating_D[(WORK_TPYE)k].Count >= 6, $"kind {k}: {Em.mapRating_D[(WORK_TPYE)k].Count} bad talks");
            Assert.Equal(Enumerable.Range(0, Em.mapRating_U[(WORK_TPYE)k].Count), Em.mapRating_U[(WORK_TPYE)k].Select(r => r.id));
        }
    }

    [Fact]
    public void Skipping_an_idol_meets_a_reaction_whatever_the_situation()
    {
        foreach (bool situation in new[] { true, false })
            Assert.Contains(Em.listReactionEvent, r => r.action1 == ACTION_TYPE.ACT_Skip && !r.isPositive && r.isState == situation);
    }

    [Fact]
    public void There_are_forty_normal_and_twelve_rare_traits_and_the_first_rows_kept_their_places()
    {
        Assert.True(Em.listNormalCharactor.Count >= 40, $"{Em.listNormalCharactor.Count} normal traits");
        Assert.True(Em.listRareCharactor.Count >= 12, $"{Em.listRareCharactor.Count} rare traits");
        // saves name traits by their row: the rows that were there first stay where they were
        var byId = Em.listNormalCharactor.Concat(Em.listRareCharactor).ToDictionary(t => t.id, t => t.titleName);
        Assert.Equal("노력파", byId[1]);
        Assert.Equal("눈물샘 폭발", byId[37]);
        Assert.Equal("예민한 완벽주의", byId[47]);
    }
}
