/*
 * Tests the group scene through GroupWorld: groups, ranking rows and season data are put in the
 * hub first, then Open shows the scene and taps on rows and popups do the rest. Results are
 * checked in up to three places: the hub's memory, the save files read back from disk, and the
 * online entry under g.Entry in g.Db. Online checks wait with WaitDb, because the entry may change
 * after the tap has returned. Where a target scene may not be registered, the expected result is
 * taken from SceneManager.IsRegistered.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;
using Backstage.Stage;
using static Backstage.Tests.GameWorld;

namespace Backstage.Tests.Screens;

[Collection("Engine")]
public sealed class GroupSceneTests
{
    /// <summary>
    /// Rows are found by the group's id in their name, and anew at each call, so no test holds a
    /// row from before the list changed.
    /// </summary>
    private static Transform Row(GroupWorld g, GroupObject group)
        => GroupWorld.Find(g.Mgr._groupList!.targetList!.transform, "Group_" + group.idGroup)!;

    /// <summary>
    /// Two worlds are used in turn; the first is disposed before the second starts, so the company
    /// without groups does not inherit the first one's data.
    /// </summary>
    [Fact]
    public void The_scene_opens_on_the_current_group_and_a_company_without_groups_on_the_creation_popup()
    {
        using (var g = new GroupWorld())
        {
            var a = g.AddGroup("하늘");
            var b = g.AddGroup("바다");
            // The second group is selected so that the card proves the scene follows the selection
            // and not the order of the list.
            g.Hub.SelectGroup(b.idGroup);
            g.Open();
            Assert.Equal(2, g.Mgr._groupList!.targetList!.transform.childCount);
            Assert.Equal(CARD_TYPE.CARD_GROUP, g.Mgr._profileCard!.ShownType);
            Assert.Equal("바다", g.Mgr._profileCard.groupText[2]!.plainText);
            Assert.False(Shown(g.Mgr._groupCreate));
            Assert.False(Shown(g.Mgr._groupFormating));
            Assert.False(Shown(g.Mgr._groupRemove));

            // tapping the current group only shows its card
            g.Tap(Row(g, b));
            Assert.False(Shown(g.Mgr._groupList.layerChange));
            g.Tap(Row(g, a));
            Assert.True(Shown(g.Mgr._groupList.layerChange));
            // Tapping another row already shows that group's card while the question is open, yet
            // the selection changes only on Ok; Cancel must leave selGroup_Index on b.
            Assert.Equal("하늘", g.Mgr._profileCard.groupText[2]!.plainText);
            g.Tap(g.Mgr._groupList.layerChange!.transform.Find("Box")!.Find("Cancel")!);
            Assert.False(Shown(g.Mgr._groupList.layerChange));
            Assert.Equal(b.idGroup, g.Hub.basedata!.selGroup_Index);
        }
        using (var g = new GroupWorld())
        {
            g.Open();
            Assert.True(Shown(g.Mgr._groupCreate));
            Assert.Equal("0/4", g.Mgr._groupCreate!.beforeCountG!.text);
            // the buttons that act on a current group are locked while there is none
            foreach (var b in new[] { g.Mgr.renameButton!, g.Mgr.formationButton!, g.Mgr.removeButton!, g.Mgr.editorButton! })
            {
                Assert.False(b.interactable);
                // in the disabled skin, as every locked button
                Assert.Same(b.GetComponent<SceneLock>()!.lockedSkin, ((Image)b.targetGraphic!).sprite);
            }
        }
    }

    [Fact]
    public void Picture_editor_and_home_stay_locked_while_their_scenes_are_not_in_the_game()
    {
        using var g = new GroupWorld();
        g.AddGroup("하늘");
        g.Open();
        Assert.Equal(SceneManager.IsRegistered(SceneNames.GroupEdit), g.Mgr.editorButton!.interactable);
        Assert.Equal(SceneManager.IsRegistered(SceneNames.Home), g.Mgr.homeButton!.interactable);
        // The tap is sent even when the button is locked, to prove that a locked button does not
        // change the scene.
        g.Tap(g.Mgr.editorButton.transform);
        if (!SceneManager.IsRegistered(SceneNames.GroupEdit)) Assert.Equal(SceneNames.Group, SceneManager.GetActiveScene().name);
        else Assert.Equal(SceneNames.GroupEdit, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Follows jounCount and the points through two switches. Going from a to b lowers a's count
    /// from 3 to 2 and gives b a new row with 0 points and count 1; going back restores a to 3 and
    /// drops b to 0. The player's 50 points stay in rankPointMe throughout and are not added to any
    /// row.
    /// </summary>
    [Fact]
    public void A_switch_and_back_moves_the_week_points_and_restarts_the_season()
    {
        using var g = new GroupWorld();
        var a = g.AddGroup("하늘");
        var b = g.AddGroup("바다");
        g.Hub.SelectGroup(a.idGroup);
        g.Hub.basedata!.rankPointMe = 50;
        g.Hub.rankingList.Add(new RankingObj { _GroupName = "하늘", _rankPoints = 200, jounCount = 3, rank_cur = 1 });
        g.Hub.rankingList.Add(new RankingObj { _GroupName = "다른팀", _rankPoints = 90, jounCount = 1, rank_cur = 2 });
        g.Hub.seasonObj = new NewSeasonObj { designType = 4 };
        g.Hub.eventList.Add(new EventObject());
        // The event is written to disk first, so the empty zrevent.dat checked later proves that
        // the switch cleared the file and not only the list.
        g.Hub.SaveEventData();
        g.Open();

        // A switch takes two taps: the row opens the question, and Ok in its box confirms it.
        void SwitchTo(GroupObject to)
        {
            g.Tap(Row(g, to));
            g.Tap(g.Mgr._groupList!.layerChange!.transform.Find("Box")!.Find("Ok")!);
        }

        // "바다" has no row: one is added with the player in it; the rows hold the other players' points,
        // the player's own stand apart and go with the current group
        SwitchTo(b);
        Assert.Equal(b.idGroup, g.Hub.basedata.selGroup_Index);
        Assert.False(Shown(g.Mgr._groupList!.layerChange));
        Assert.True(Shown(Row(g, b).Find(UI_Group_List.CurrentMarkName)));
        Assert.False(Shown(Row(g, a).Find(UI_Group_List.CurrentMarkName)));
        // Season type 4 becomes -1 in memory here and in zrNewSeason.dat below.
        Assert.Equal(-1, g.Hub.seasonObj!.designType);
        Assert.Empty(g.Hub.eventList);
        var onDisk = GroupWorld.Read<RankingObj>("zrRank.dat").ToDictionary(r => r._GroupName!);
        Assert.Equal((200f, 2), (onDisk["하늘"]._rankPoints, onDisk["하늘"].jounCount));
        Assert.Equal((0f, 1), (onDisk["바다"]._rankPoints, onDisk["바다"].jounCount));
        Assert.Equal((90f, 1), (onDisk["다른팀"]._rankPoints, onDisk["다른팀"].jounCount));
        Assert.Equal(b.idGroup, GroupWorld.ReadOne<BaseData>("zrbase.dat").selGroup_Index);
        Assert.Equal(-1, GroupWorld.ReadOne<NewSeasonObj>("zrNewSeason.dat").designType);
        Assert.Empty(GroupWorld.Read<EventObject>("zrevent.dat"));
        Assert.Equal(50f, g.Hub.basedata.rankPointMe);
        // the player's entry now names the new group, with the week points unchanged
        g.WaitDb(g.Entry + "/groupName", "바다");
        g.WaitDb(g.Entry + "/rankPt", "50");
        // The second switch must not begin while the first rank save is still running, so the test
        // waits up to five seconds for the flag to drop.
        Assert.True(SpinWait.SpinUntil(() => !Backstage.Online.CloudManager.instance!.isRankSave, 5000));

        // and back: the player returns, the row made for "바다" stays with nobody in it
        SwitchTo(a);
        onDisk = GroupWorld.Read<RankingObj>("zrRank.dat").ToDictionary(r => r._GroupName!);
        Assert.Equal((200f, 3), (onDisk["하늘"]._rankPoints, onDisk["하늘"].jounCount));
        Assert.Equal(50f, g.Hub.basedata.rankPointMe);
        Assert.Equal((0f, 0), (onDisk["바다"]._rankPoints, onDisk["바다"].jounCount));
        Assert.Equal(a.idGroup, g.Hub.basedata.selGroup_Index);
        g.WaitDb(g.Entry + "/groupName", "하늘");
    }

    /// <summary>
    /// Deletes the current group by way of the remove button, then the last one left. It covers
    /// what goes with the group: its members' link, their relationships, its ranking row, its
    /// schedule and this week's online entry.
    /// </summary>
    [Fact]
    public void Deleting_the_current_group_through_the_popup_frees_its_members_and_selects_the_next()
    {
        using var g = new GroupWorld();
        var a = g.AddGroup("하늘");
        var b = g.AddGroup("바다");
        var member = g.AddIdol("서윤", a);
        // A relationship is saved beforehand so that the empty one read back later shows it was
        // cleared.
        member.relationship = new Dictionary<int, float> { [1] = 40 };
        g.Hub.SaveIdolData();
        g.Hub.basedata!.rankPointMe = 75;
        g.Hub.rankingList.Add(new RankingObj { _GroupName = "하늘", _rankPoints = 200, jounCount = 3 });
        g.Open();
        // The online entry is put there by hand after the scene opens, so the removal has
        // something to delete; the entry under week_001 is the control that has to survive.
        g.Db.Put(g.Entry + "/groupName", "하늘");
        g.Db.Put(g.Entry + "/rankPt", "75");
        string lastWeek = "rank_kor/" + g.Db.UserId + "/week_001/groupName";
        g.Db.Put(lastWeek, "하늘");

        g.Tap(g.Mgr.removeButton!.transform);
        Assert.True(Shown(g.Mgr._groupRemove));
        // The button hands the current group to the popup, and the warning mentions the season
        // because deleting this group affects it. The test for a group that is not current expects
        // no such word.
        Assert.Same(a, g.Mgr._groupRemove!.selectGroup);
        Assert.Contains("시즌", g.Mgr._groupRemove.warnText!.text);
        g.Tap(g.Mgr._groupRemove, "Ok");

        Assert.False(Shown(g.Mgr._groupRemove));
        Assert.Null(g.Mgr._groupRemove.selectGroup);
        Assert.Equal(new[] { b }, g.Hub.groupList);
        Assert.Equal(b.idGroup, g.Hub.basedata.selGroup_Index);
        // The 75 points do not pass to the next group: b becomes current and starts from zero.
        Assert.Equal(0f, g.Hub.basedata.rankPointMe);
        Assert.Empty(g.Hub.rankingList);
        Assert.Equal(1, g.Mgr._groupList!.targetList!.transform.childCount);
        Assert.Equal("바다", g.Mgr._profileCard!.groupText[2]!.plainText);
        // The idol itself stays in the file; just its group link becomes -1 and its relationships
        // go.
        var idol = GroupWorld.Read<IdolObject>("zridol.dat").Single();
        Assert.Equal(-1, idol.groupIndex);
        Assert.Empty(idol.relationship!);
        Assert.Equal(new[] { b.idGroup }, GroupWorld.Read<GroupObject>("zrgroup.dat").Select(x => x.idGroup));
        Assert.Equal(new[] { b.idGroup }, GroupWorld.Read<ScheduleObject>("zrschedule.dat").Select(x => x.groupID));
        Assert.Empty(GroupWorld.Read<RankingObj>("zrRank.dat"));
        // the week's entry goes, earlier weeks stay
        g.WaitDb(g.Entry + "/groupName", null);
        Assert.False(g.Db.Has(g.Entry));
        Assert.Equal("하늘", g.Db.ValueAt(lastWeek));

        // the last group: nothing is selected, and the popup's cancel leaves everything be
        g.Tap(g.Mgr.removeButton.transform);
        g.Tap(g.Mgr._groupRemove, "Cancel");
        Assert.Single(g.Hub.groupList);
        g.Tap(g.Mgr.removeButton.transform);
        g.Tap(g.Mgr._groupRemove, "Ok");
        Assert.Empty(g.Hub.groupList);
        // With no group left the index is -1, the card turns to its empty type and the remove
        // button locks.
        Assert.Equal(-1, g.Hub.basedata.selGroup_Index);
        Assert.Equal(CARD_TYPE.CARD_Empty, g.Mgr._profileCard.ShownType);
        Assert.False(g.Mgr.removeButton.interactable);
    }

    [Fact]
    public void The_back_key_goes_home_once()
    {
        using var g = new GroupWorld();
        g.AddGroup("하늘");
        g.Open();
        // held over the scene change: home does not take it as its own press (which would go to the title)
        Input.FeedKey(KeyCode.Escape, true);
        // Thirty frames with the key down reach past the scene change. The key is then released
        // and given a frame of its own, so a second reaction to the same press would show as a
        // different active scene.
        g.Host.Step(30);
        Input.FeedKey(KeyCode.Escape, false);
        g.Host.Step(1);
        // without the home scene in the game the key does nothing
        Assert.Equal(SceneManager.IsRegistered(SceneNames.Home) ? SceneNames.Home : SceneNames.Group, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Deleting_a_group_that_is_not_current_keeps_the_current_one_and_its_entry()
    {
        using var g = new GroupWorld();
        var a = g.AddGroup("하늘");
        var b = g.AddGroup("바다");
        g.Hub.basedata!.rankPointMe = 75;
        g.Hub.seasonObj = new NewSeasonObj { designType = 4 };
        g.Open();
        g.Db.Put(g.Entry + "/groupName", "하늘");
        // The remove button offers the current group, so the popup is opened and given b by hand.
        // Settle comes before the tap on Ok.
        UIMgr_GroupList.Slide(g.Mgr._groupRemove, MOVE_TYPE.ACT_OPEN, false);
        g.Mgr._groupRemove!.SetupData(b, g.Mgr);
        g.Settle();
        Assert.DoesNotContain("시즌", g.Mgr._groupRemove.warnText!.text);
        g.Tap(g.Mgr._groupRemove, "Ok");

        Assert.Equal(new[] { a }, g.Hub.groupList);
        Assert.Equal(a.idGroup, g.Hub.basedata.selGroup_Index);
        Assert.Equal(75f, g.Hub.basedata.rankPointMe);
        // Points and season type keep the values set above, in contrast to deleting the current
        // group, which takes the points to zero.
        Assert.Equal(4, g.Hub.seasonObj!.designType);
        // Something that must not happen cannot be waited for, so ten frames are stepped to give a
        // wrong removal time to appear in the log.
        g.Host.Step(10);
        Assert.DoesNotContain(g.Db.Log, l => l.StartsWith("remove"));
        Assert.Equal("하늘", g.Db.ValueAt(g.Entry + "/groupName"));
    }
}
