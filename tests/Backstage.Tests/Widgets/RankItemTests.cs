/*
 * Checks one row of the ranking list: place, change since last time, arrow, points and colour. A
 * row is built by WidgetPrefabs and filled by SetupData from a RankingObj and a flag that turns
 * the change display on. The own group's row depends on the group selected in the hub, so the
 * second test sets up that state before filling rows.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Tests.Widgets;

[Collection("Engine")]
public sealed class RankItemTests
{
    /// <summary>
    /// The change is previous less current, as a smaller place is better: 5 to 3 is +2 with the
    /// arrow at 90, 3 to 5 is -2 at -90. A previous place of 0 reads NEW, a current place of 0
    /// reads a dash, and neither has an arrow.
    /// </summary>
    [Theory]
    // current, previous, with arrows -> place text, change text, arrow angle (null = hidden)
    [InlineData(3, 5, true, "3위", "(+2)", 90f)]
    [InlineData(5, 3, true, "5위", "(-2)", -90f)]
    [InlineData(4, 4, true, "4위", "", null)]
    [InlineData(7, 0, true, "7위", "NEW", null)]
    [InlineData(3, 5, false, "3위", "", null)]          // last week's list shows no change
    [InlineData(99, 98, true, "99위", "(-1)", -90f)]
    [InlineData(100, 90, true, "순위밖", "(-10)", -90f)]   // 100 and beyond read as out of the places
    [InlineData(0, 4, true, "순위없음", "-", null)]
    public void A_row_tells_its_place_and_how_it_moved(int cur, int prev, bool arrows, string place, string change, float? angle)
    {
        using var w = new WidgetWorld();
        var row = WidgetPrefabs.BuildRankItem(w.Canvas, Vector2.zero);
        row.SetupData(new RankingObj { _GroupName = "라이벌즈", _rankPoints = 1234.6f, rank_cur = cur, rank_prev = prev, jounCount = 5 }, arrows);

        Assert.Equal(place, row._rankNum!.text);
        Assert.Equal(change, row.OldRank!.text);
        Assert.Equal(angle != null, row.arrowObj!.activeSelf);
        // The engine gives a downward turn back as -90 and not as 270, so the angles compare
        // directly.
        if (angle is float a) Assert.Equal(a, row.arrowObj.transform.localEulerAngles.z);
        // Points are rounded to a whole number, 1234.6 to 1235, and the join count carries a plus.
        Assert.Equal("1235Pt", row.rankPoint_Text!.text);
        Assert.Equal("+5", row.joinNum!.text);
    }

    [Fact]
    public void The_own_group_row_adds_the_own_points_on_yellow_and_names_are_never_markup()
    {
        using var w = new WidgetWorld();
        // The first group added becomes the selected one, which is what makes it the own group
        // here.
        var own = w.AddGroup("<b>하늘</b>");
        w.Hub.basedata!.rankPointMe = 40;
        var mine = WidgetPrefabs.BuildRankItem(w.Canvas, Vector2.zero);
        var other = WidgetPrefabs.BuildRankItem(w.Canvas, Vector2.zero);
        // The record carries no group id; its name equal to the selected group's marks it as the
        // own row, which adds 40 to the record's 100. The other row stays at 100.
        mine.SetupData(new RankingObj { _GroupName = own.groupName, _rankPoints = 100, rank_cur = 2, jounCount = 3 }, true);
        other.SetupData(new RankingObj { _GroupName = "<color=red>남</color>", _rankPoints = 100, rank_cur = 1, jounCount = 1 }, true);

        Assert.Equal("140Pt", mine.rankPoint_Text!.text);
        Assert.Equal(RankItem.OwnRow, mine.backCOLOR!.GetComponent<Image>()!.color);
        Assert.Equal("100Pt", other.rankPoint_Text!.text);
        Assert.Equal(RankItem.OtherRow, other.backCOLOR!.GetComponent<Image>()!.color);
        Assert.Equal("<b>하늘</b>", mine.groupName!.plainText);
        Assert.Equal("<color=red>남</color>", other.groupName!.plainText);

        // with no group selected the ground is left as it was
        w.Hub.basedata.selGroup_Index = -1;
        var plain = WidgetPrefabs.BuildRankItem(w.Canvas, Vector2.zero);
        // A grey that SetupData has no reason to set, so finding it again proves the ground wasn't
        // touched. The points stay at 100 too, although the name still matches.
        plain.backCOLOR!.GetComponent<Image>()!.color = new Color(0.5f, 0.5f, 0.5f, 1);
        plain.SetupData(new RankingObj { _GroupName = own.groupName, _rankPoints = 100, rank_cur = 2, jounCount = 3 }, true);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), plain.backCOLOR.GetComponent<Image>()!.color);
        Assert.Equal("100Pt", plain.rankPoint_Text!.text);
    }
}
