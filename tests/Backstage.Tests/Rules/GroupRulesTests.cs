using Backstage.GameState;
using Backstage.Tests.Screens;
using Backstage.Tests.Widgets;

namespace Backstage.Tests.Rules;

[Collection("Engine")]
public sealed class GroupRulesTests
{
    [Theory]
    [InlineData("", GroupNames.EmptyText)]
    [InlineData("   ", GroupNames.EmptyText)]
    [InlineData("별빛소녀", GroupNames.DuplicateText)]
    [InlineData("  별빛소녀 ", GroupNames.DuplicateText)]     // blanks at the ends are not part of a name
    [InlineData("STARS", null)]                              // "Stars" is taken, another letter case is another name
    [InlineData("<b>별</b>", null)]                          // kept as typed, escaped where shown
    [InlineData("가나다라마바사아자차카타파하가나다라마바사아자차", null)]   // 24 characters
    [InlineData("가나다라마바사아자차카타파하가나다라마바사아자차카", "long")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", null)]   // a pair of surrogates is one character
    [InlineData("🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷🇰🇷", null)]   // so is a flag: 24 of them fit
    [InlineData("별\n빛", GroupNames.ControlText)]
    [InlineData("별\t빛", GroupNames.ControlText)]
    [InlineData("별\u0007", GroupNames.ControlText)]
    [InlineData("별\u2028빛", GroupNames.ControlText)]
    [InlineData("별\u200b", GroupNames.ControlText)]           // an invisible space is no letter
    [InlineData("\u200b", GroupNames.ControlText)]
    [InlineData("가\u0301\u0301", null)]                       // a letter with its marks is one letter
    [InlineData("가\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301"
        + "\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301"
        + "\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301"
        + "\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301"
        + "\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301", "long")]   // but not a pile of them (past the bytes a name may take)
    public void Names_are_refused_for_what_a_player_could_not_see_or_tell_apart(string typed, string? refusal)
    {
        // A null refusal means the name is accepted, and "long" is a marker that the next line
        // turns into TooLongText. The limit lies between the two long samples: 24 characters pass
        // and 25 are refused.
        var groups = new[] { new GroupObject { groupName = "별빛소녀" }, new GroupObject { groupName = "Stars" } };
        Assert.Equal(refusal == "long" ? GroupNames.TooLongText : refusal, GroupNames.Refusal(typed, groups));
    }

    /// <summary>(groups, selected, deleted) by position; the selection after by position, -1 for none.</summary>
    [Theory]
    [InlineData(1, 0, 0, -1, true)]
    [InlineData(3, 0, 0, 1, true)]      // the first of three, current: the next one takes over
    [InlineData(3, 2, 2, 0, true)]
    [InlineData(3, 1, 0, 1, false)]     // another group: the current one, its season and points stay
    [InlineData(3, 0, 2, 0, false)]
    public void Deleting_a_group_resets_the_company_only_when_it_was_the_current_one(int groups, int selected, int deleted, int after, bool current)
    {
        using var w = new WidgetWorld();
        var hub = w.Hub;
        // ToList gives the test its own list, so the positions in the test data still point at the
        // same groups after the hub has removed one.
        var list = Enumerable.Range(0, groups).Select(i => w.AddGroup("그룹" + i)).ToList();
        hub.SelectGroup(list[selected].idGroup);
        var member = w.AddIdol("멤버", group: list[deleted]);
        member.relationship = new Dictionary<int, float> { [7] = 55f };
        // The bystander sits in a group that is not deleted: the last one when position 0 goes,
        // otherwise the first. With a single group there is no such place, hence null.
        var bystander = groups > 1 ? w.AddIdol("다른", group: list[deleted == 0 ? groups - 1 : 0]) : null;
        // The member is on disk with its group before the deletion, so the -1 read back later can
        // only come from a save made afterwards.
        hub.SaveIdolData();
        // Points, ranking row, season and event are the company state that must vanish with the
        // current group and survive the deletion of another.
        hub.basedata!.rankPointMe = 120;
        hub.rankingList.Add(new RankingObj { _GroupName = "그룹0", _rankPoints = 500, jounCount = 3 });
        hub.seasonObj = new NewSeasonObj { designType = 3 };
        hub.eventList.Add(new EventObject { positionX = 1, positionY = 1 });
        hub.SaveEventData();
        hub.GetGroupToIdols(list[deleted].idGroup);                    // the member cache is filled

        bool wasCurrent = hub.RemoveGroup(list[deleted]);

        Assert.Equal(current, wasCurrent);
        // selGroup_Index holds a group id, not a list position, so the expected position is
        // translated into an id first. Deleting the last of three wraps round to the first.
        Assert.Equal(after == -1 ? -1 : list[after].idGroup, hub.basedata.selGroup_Index);
        Assert.Equal(current ? 0f : 120f, hub.basedata.rankPointMe);
        Assert.Equal(current ? 0 : 1, hub.rankingList.Count);
        Assert.Equal(current ? -1 : 3, hub.seasonObj!.designType);
        Assert.Equal(current ? 0 : 1, hub.eventList.Count);
        Assert.Null(hub._listLoadGroupInIdol);
        // The member outlives its group: the record stays with group -1 and loses its
        // relationships, while the bystander keeps its group.
        Assert.Equal(-1, member.groupIndex);
        Assert.Empty(member.relationship);
        if (bystander != null) Assert.NotEqual(-1, bystander.groupIndex);

        // on disk
        int goneId = list[deleted].idGroup;
        // These reads prove that RemoveGroup leaves the files in step with memory, without a save
        // call by the test after the deletion.
        Assert.DoesNotContain(GroupWorld.Read<GroupObject>("zrgroup.dat"), g => g.idGroup == goneId);
        Assert.DoesNotContain(GroupWorld.Read<ScheduleObject>("zrschedule.dat"), s => s.groupID == goneId);
        // One schedule record per remaining group: the deleted group's record goes, the others
        // stay.
        Assert.Equal(groups - 1, GroupWorld.Read<ScheduleObject>("zrschedule.dat").Count);
        var idolOnDisk = GroupWorld.Read<IdolObject>("zridol.dat").Single(i => i.idIdol == member.idIdol);
        Assert.Equal(-1, idolOnDisk.groupIndex);
        Assert.Empty(idolOnDisk.relationship!);
        var baseOnDisk = GroupWorld.ReadOne<BaseData>("zrbase.dat");
        Assert.Equal(hub.basedata.selGroup_Index, baseOnDisk.selGroup_Index);
        Assert.Equal(hub.basedata.rankPointMe, baseOnDisk.rankPointMe);
        Assert.Equal(current ? 0 : 1, GroupWorld.Read<EventObject>("zrevent.dat").Count);
    }

    [Theory]
    // old row's players, new row's players (null = no row) -> after
    [InlineData(3, null, 2, 1)]
    [InlineData(3, 2, 2, 3)]
    [InlineData(0, 1, 0, 2)]          // the old row's count never goes below 0
    public void A_switch_moves_the_player_between_the_names_rows_and_leaves_their_points(int oldPlayers, int? newPlayers, int oldAfter, int newAfter)
    {
        // The move takes one player from the old row and adds one to the new row. With 3 and 2
        // players the counts become 2 and 3; with 0 and 1 they become 0 and 2.
        using var w = new WidgetWorld();
        var hub = w.Hub;
        hub.rankingList.Add(new RankingObj { _GroupName = "A", _rankPoints = 200, jounCount = oldPlayers, rank_cur = 1 });
        if (newPlayers is int np) hub.rankingList.Add(new RankingObj { _GroupName = "B", _rankPoints = 90, jounCount = np, rank_cur = 2 });

        hub.MoveRankPlayer("A", "B");

        var a = hub.GetRank("A")!;
        var b = hub.GetRank("B")!;
        Assert.Equal((200f, oldAfter), (a._rankPoints, a.jounCount));
        // A missing row is created with 0 points and rank 0 and then gets the moved player, so its
        // count is 1. An existing row keeps its 90 points and rank 2.
        Assert.Equal((newPlayers == null ? 0f : 90f, newAfter), (b._rankPoints, b.jounCount));
        Assert.Equal(newPlayers == null ? 0 : 2, b.rank_cur);
        Assert.Equal(2, hub.rankingList.Count);
    }
}
