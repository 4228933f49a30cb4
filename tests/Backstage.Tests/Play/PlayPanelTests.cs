/*
 * Checks three panels of the play screen: the idol's ability bars, the work card and the main idol
 * picker. The first two need only a RulesWorld and components made by hand, filled through
 * SetupData and read back from bars, texts and layers. The picker runs in a full PlayWorld, where
 * taps on its rows change the season's idolID; a hook on SaveFile records the names of the files
 * written meanwhile.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class PlayPanelTests
{
    private static Scrollbar Bar() => new GameObject("Bar").AddComponent<Scrollbar>();

    [Fact]
    public void Ability_bars_read_through_the_getters_and_an_empty_maximum_gives_an_empty_bar()
    {
        using var w = new RulesWorld();
        var info = new GameObject("Info").AddComponent<IdolInfo>();
        for (int i = 0; i < 7; i++) info.abilitybar[i] = Bar();
        info.hpBar = Bar();
        info.lvBar = Bar();
        var idol = new IdolObject { idIdol = 1, vocal = 120f, vocal_max = 80f, dance = 40f, dance_max = 80f, beauty = 50f, beauty_max = 0f, acting = -5f, HP = 30f, maxHp = 0f, trustPoint = 42.26f, fan_Count = 12.6f };
        RulesWorld.SetAll(idol, 50f);
        // SetAll has just put 50 over the figures, so the three that matter are set again: one
        // above its maximum, one at half and one below zero.
        idol.vocal = 120f; idol.dance = 40f; idol.acting = -5f;
        info.trust = new GameObject("T").AddComponent<Text>();
        info.fan = new GameObject("F").AddComponent<Text>();
        info.SetupData(idol);
        Assert.Equal(1f, info.abilitybar[0]!.size);   // 100 / 80, held by the bar
        Assert.Equal(100f, idol.vocal);                // the getter wrote its clamp back
        // 40 / 80 = 0.5.
        Assert.Equal(0.5f, info.abilitybar[1]!.size);
        Assert.Equal(0f, info.abilitybar[2]!.size);    // a maximum of 0
        // A negative figure still leaves a sliver of 0.01, unlike a maximum of 0, which empties
        // the bar altogether.
        Assert.Equal(0.01f, info.abilitybar[3]!.size, 4);
        Assert.Equal(0f, info.hpBar!.size);
        // One decimal for trust, so 42.26 reads 42.3; fans are rounded to whole people, so 12.6
        // reads 13.
        Assert.Equal("42.3%", info.trust.text);
        Assert.Equal("13명", info.fan.text);

        idol.curState = IDOL_STATE.STATE_TIRED;
        info.SetupData(idol);
        // 40 * 0.7 = 28, and 28 / 80 = 0.35.
        Assert.Equal(0.35f, info.abilitybar[1]!.size, 4);   // a tired idol performs at 70 %
    }

    [Fact]
    public void The_work_card_marks_a_finished_work_and_locks_a_sub_level_the_group_has_not_reached()
    {
        using var w = new RulesWorld();
        w.AddGroup(1);
        w.Hub.eventMgr!.listWorkSchedule.Add(new WorkData { typeid = 1, typeLV = 2, title = "단독콘서트" });
        // The sub level is the index into this list: 0 needs level 0, 1 needs level 5 and 2 needs
        // level 10.
        w.Hub.lvWork_lock = new Dictionary<WORK_TPYE, List<int>> { [WORK_TPYE.WORK_SHOW] = new() { 0, 5, 10 } };
        var card = new GameObject("Card").AddComponent<PlayAreaObject>();
        card.titleName = new GameObject("Title").AddComponent<Text>();
        card.layer_end = new GameObject("End");
        card.layer_LvLock = new GameObject("Lock");
        card.lvlockText = new GameObject("Need").AddComponent<Text>();

        // Set up from an event, the card shows the end mark but no lock, although the group's
        // level 1 is below the 10 that the list asks for.
        card.SetupData(new EventObject { worktype = WORK_TPYE.WORK_SHOW, lvWORK = 2, scheduleID = 6, isEnd = true }, false);
        Assert.Equal("단독콘서트", card.titleName.text);
        Assert.True(card.layer_end.activeSelf);
        Assert.False(card.layer_LvLock.activeSelf);

        Assert.True(card.SetupData_lv(WORK_TPYE.WORK_SHOW, 2, true));   // level 1 of 10
        // Cards are used again, so the mark left by the finished event has to be cleared here.
        Assert.False(card.layer_end.activeSelf);
        Assert.True(card.layer_LvLock.activeSelf);
        Assert.Equal("Lv10이상", card.lvlockText.text);
        // Exactly the level asked for is enough; the lock goes at 10, not at 11.
        w.Hub.scheduleList[0].lv_Show = 10;
        Assert.True(card.SetupData_lv(WORK_TPYE.WORK_SHOW, 2, true));
        Assert.False(card.layer_LvLock.activeSelf);
        Assert.True(card.SetupData_lv(WORK_TPYE.WORK_TEAM_HARD, 5, true));   // a kind without a lock list
        // Without a list there is nothing to compare with, so the card stays open and index 5 is
        // never looked up.
        Assert.False(card.layer_LvLock.activeSelf);
    }

    [Fact]
    public void The_main_idol_picker_lists_the_members_and_saves_only_a_change()
    {
        using var w = new PlayWorld(members: 4);
        var members = w.Hub.GetGroupToIdols(w.Group.idGroup).ToList();
        w.Hub.seasonObj!.idolID = members[0];
        w.Open();
        w.BuildBoard();
        var menu = Component.FindObjectOfType<IdolMenu>(true)!;
        w.Tap(menu.openButton!);
        w.Step(2);
        Assert.True(GameWorld.Shown(menu));
        Assert.Equal(4, menu.rows.Count);
        Assert.Equal(members, menu.rows.Select(r => r.objID));

        var writes = new List<string>();
        // The hook is static and would go on collecting writes of other tests, hence the reset in
        // the finally block.
        SaveFile.Written = writes.Add;
        try
        {
            w.Tap(menu.rows[2]._btn!);
            w.Step(2);
            Assert.Equal(members[2], w.Hub.seasonObj.idolID);
            w.Tap(menu.rows[2]._btn!);
            w.Step(2);
            // Two taps on the same row but one write: the second finds the idol already chosen.
            // The exact list also shows that no other file is touched.
            Assert.Equal(new[] { "zrNewSeason.dat" }, writes);
        }
        finally { SaveFile.Written = null; }
        Assert.Equal(members[2], w.StoredSeason()!.idolID);
        w.Tap(menu.closeButton!);
        w.Step(2);
        Assert.False(GameWorld.Shown(menu));
        // Beyond the record, the figure on the board has to change to the chosen idol.
        Assert.Equal(members[2], w.Tiles.mainIdol!.selID);

        // not while the rolled steps are walked
        w.Hub.seasonObj.tileMoveNum = 3;
        w.Tap(menu.openButton!);
        w.Step(2);
        Assert.False(GameWorld.Shown(menu));
        Assert.Equal(IdolMenu.WalkingText, w.Message);
        w.CloseMessage();
        w.Step(2);
        // With the message closed and the steps back at 0, the missing season record is the only
        // thing special about the next opening.
        w.Hub.seasonObj.tileMoveNum = 0;

        // without a season record the picker shows the group and changes nothing
        w.Hub.seasonObj = null;
        w.Tap(menu.openButton!);
        w.Step(2);
        w.Tap(menu.rows[1]._btn!);
        w.Step(2);
        // The tap on a row must neither fail nor create a season just to hold the choice.
        Assert.Null(w.Hub.seasonObj);
        w.Tap(menu.closeButton!);
        w.Step(2);
        Assert.False(GameWorld.Shown(menu));
    }
}
