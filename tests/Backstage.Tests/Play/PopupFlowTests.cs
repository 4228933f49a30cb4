/*
 * Plays reward tiles, talk and relation events and work results, then checks what was paid, saved
 * and shown. The screen tests start from Season, which builds a board with a main idol; Under then
 * rewrites the tile below that idol. From there SetEvent opens the tile popup, while
 * ClickOpenReort goes straight to the stage. The fan and currency tests need no screen: they call
 * SetupData on a bare popup many times and compare the balances before and after. SaveFile.Written
 * is a static hook, so a test that sets it clears it in a finally block.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Play;

/// <summary>
/// xUnit does not run classes of one collection in parallel. SeasonPanelTests carries the same
/// name, and both set the static SaveFile.Written hook, so running them side by side would mix
/// their recorded writes.
/// </summary>
[Collection("Engine")]
public class PopupFlowTests
{
    /// <summary>
    /// Needs a built board, since the tile is looked up at the idol's position. The change is made
    /// in memory only; the stored event list shows it once the code under test saves.
    /// </summary>
    private static EventObject Under(PlayWorld w, SCHEDULE_TPYE stype, Tile_TYPES tile)
    {
        var ev = w.Hub.GetPosToEvent_cur()!;
        ev.stype = stype;
        ev.tileType = tile;
        ev.worktype = WORK_TPYE.WORK_NONE;
        ev.isEnd = false;
        return ev;
    }

    /// <summary>
    /// With 0 members one idol is still created, because the season's idol is taken from index 0 of
    /// the group's members and the board is built with it. That idol loses its group afterwards.
    /// </summary>
    private static PlayWorld Season(int members = 5, int seed = GameWorld.DefaultSeed)
    {
        var w = new PlayWorld(Math.Max(members, 1), seed);
        w.Hub.seasonObj!.idolID = w.Hub.GetGroupToIdols(w.Group.idGroup)[0];
        w.Hub.SaveNewSeason();
        w.Open();
        w.BuildBoard();
        if (members == 0)
        {
            // the last member left after the board was built
            w.Hub.idolList[0].groupIndex = -1;
            // The idol stays in idolList with group -1. Together with the season idol of -1 this
            // leaves the event neither a main idol nor a partner.
            w.Hub.InitGroupInIdol();
            w.Hub.seasonObj.idolID = -1;
        }
        return w;
    }

    /// <summary>
    /// At 100 HP nothing can be gained, so the line and the total are compared whole. At 40 HP the
    /// gain is not fixed, so a null total selects the looser checks: the line's start and end, and
    /// a new HP of 41 to 50.
    /// </summary>
    [Theory]
    [InlineData(100f, "평균 아이돌 컨디션 회복 ", "100 %")]
    [InlineData(40f, "평균 아이돌 컨디션 회복 (+", null)]
    public void A_condition_tile_pays_at_once_and_hides_a_gain_of_nothing(float hp, string line, string? total)
    {
        using var w = Season();
        foreach (var idol in w.Hub.idolList) idol.HP = hp;
        var tile = Under(w, SCHEDULE_TPYE.TPYE_REWARD, Tile_TYPES.TILE_HP);
        // The recovery is paid by this call, before any button is tapped; that is why HP is
        // checked while the popup is still open.
        w.Board.SetEvent();
        var p = w.TilePopup();
        Assert.True(GameWorld.Shown(p));
        Assert.Equal("보너스 보상을 얻습니다.", p.Title!.text);
        if (total != null)
        {
            Assert.Equal(line, p._r_title!.text);
            Assert.Equal(total, p._r_value!.text);
        }
        else
        {
            Assert.StartsWith(line, p._r_title!.text);
            Assert.EndsWith(" %)", p._r_title.text);
            Assert.All(w.Hub.idolList, i => Assert.InRange(i.HP, hp + 1f, hp + 10f));
        }
        Assert.True(GameWorld.Shown(p._r_icon[3]));
        Assert.False(tile.isEnd);   // paid on opening, closed by the button
        w.Tap(p.okButton!);
        w.Step(2);
        Assert.True(tile.isEnd);
        // The stored list is read back by event id, so ending the tile only in memory would fail
        // here.
        Assert.True(w.StoredEvents()!.Single(e => e.eventID == tile.eventID).isEnd);
        Assert.False(GameWorld.Shown(p));
    }

    /// <summary>
    /// Runs 300 draws from a seeded source, so the result is repeatable. Which way a draw went is
    /// told by the balances: if the group's fans rose it was a group reward, otherwise exactly one
    /// member must have gained.
    /// </summary>
    [Fact]
    public void A_fan_tile_pays_the_group_about_six_times_in_ten_and_otherwise_a_member_shown_in_the_header()
    {
        using var w = new RulesWorld(new SeededRandomSource(3));
        w.Hub.commentMgr.SetupData();
        var g = w.AddGroup(1);
        g.teamPopLv = 2;
        for (int i = 0; i < 4; i++) w.AddIdol(10 + i, 1).idolName = "멤버" + i;
        w.Hub.seasonObj = new NewSeasonObj { idolID = 10 };
        var popup = new GameObject("Popup").AddComponent<PopupEventResult>();
        popup.idolName = new GameObject("Name").AddComponent<Text>();
        popup._r_title = new GameObject("Line").AddComponent<Text>();
        int toGroup = 0, runs = 300;
        for (int i = 0; i < runs; i++)
        {
            float groupFans = g.fan_Count;
            var fans = w.Hub.idolList.ToDictionary(x => x.idIdol, x => x.fan_Count);
            popup.SetupData(new EventObject { stype = SCHEDULE_TPYE.TPYE_REWARD, tileType = Tile_TYPES.TILE_FAN });
            if (g.fan_Count > groupFans)
            {
                toGroup++;
                Assert.StartsWith("그룹 팬 획득 (+", popup._r_title.text);
                // A group reward keeps the season's idol in the header: idol 10, the first one
                // added, named 멤버0.
                Assert.Equal("멤버0", popup.idolName.text);
                continue;
            }
            // Single throws when no member or more than one gained, so this also proves that the
            // reward went to one idol.
            var gained = w.Hub.idolList.Single(x => x.fan_Count > fans[x.idIdol]);
            Assert.Equal(gained.idolName, popup.idolName.text);
            // the gain shown is the gain paid (a draw of 10..20 fans has a fraction, paid without it)
            Assert.Equal("아이돌 팬 획득 (+" + (gained.fan_Count - fans[gained.idIdol]).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "명)", popup._r_title.text);
        }
        // Allows 150 to 210 group rewards out of 300, a margin around six in ten.
        Assert.InRange(toGroup / (float)runs, 0.5f, 0.7f);
    }

    [Theory]
    [InlineData(Tile_TYPES.TILE_BP, "BP(사업력 획득) (+")]
    [InlineData(Tile_TYPES.TILE_MP, "MP(자금 획득) (+")]
    public void A_currency_tile_shows_the_gain_it_pays_and_the_new_total(Tile_TYPES tile, string line)
    {
        using var w = new RulesWorld(new SeededRandomSource(5));
        w.Hub.commentMgr.SetupData();
        w.AddGroup(1).teamPopLv = 4;   // BP 5..40, money 100..800
        w.AddIdol(10, 1);
        w.Hub.seasonObj = new NewSeasonObj { idolID = 10 };
        var popup = new GameObject("Popup").AddComponent<PopupEventResult>();
        popup._r_title = new GameObject("Line").AddComponent<Text>();
        popup._r_value = new GameObject("Total").AddComponent<Text>();
        var b = w.Hub.basedata!;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < 40; i++)
        {
            // Both balances start each draw at zero, so the balance afterwards is the gain and the
            // total at once. A payment of 25 must read "(+25 Pt)" in the line and "25P" in the
            // total.
            b.bPoint = 0;
            b.mPoint = 0;
            popup.SetupData(new EventObject { stype = SCHEDULE_TPYE.TPYE_REWARD, tileType = tile });
            int paid = tile == Tile_TYPES.TILE_BP ? b.bPoint : b.mPoint;
            Assert.Equal(line + paid.ToString(inv) + " Pt)", popup._r_title.text);
            Assert.Equal(paid.ToString(inv) + "P", popup._r_value.text);
        }
    }

    [Fact]
    public void A_talk_pays_its_first_answer_once_whatever_is_tapped_after()
    {
        using var w = Season();
        var tile = Under(w, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_TALK);
        w.Board.SetEvent();
        Assert.Equal("대화 이벤트를 진행합니다", w.TilePopup().Title!.text);
        w.Tap(w.TilePopup().okButton!);
        w.Step(2);
        var talk = w.Talk();
        Assert.True(GameWorld.Shown(talk));
        Assert.Equal("> 적절한 행동을 선택하면 보상을 받을 수 있습니다.", w.Stage.reportTitle!.text);
        Assert.Equal(4, talk.textBtn.Select(t => t!.text).Distinct().Count());
        Assert.All(talk.textBtn, t => Assert.NotEqual("", t!.text));

        // Recording starts once the talk is open, so the list holds only what answering writes.
        var writes = new List<string>();
        SaveFile.Written = writes.Add;
        try
        {
            w.Tap(talk.answerButtons[0]!);
            w.Step(2);
            var after = Snapshot(w);
            var outcome = talk.isResult;
            w.Tap(talk.answerButtons[1]!);
            w.Step(2);
            // Calls the result step directly, past the buttons, to show that the guard against a
            // second payment does not depend on them being hidden.
            talk.SetupResult(2);
            w.Step(1);
            Assert.Equal(after, Snapshot(w));
            Assert.Equal(outcome, talk.isResult);
            // Distinct keeps the order of first appearance, so this fixes the save order yet
            // tolerates a second write of the base file. The next check is stricter for the idol
            // file: exactly one write.
            Assert.Equal(new[] { "zrbase.dat", "zrgroup.dat", "zridol.dat", "zrevent.dat" }, writes.Distinct());   // a BP or money reward saves the base file first on its own
            Assert.Single(writes, "zridol.dat");
        }
        finally { SaveFile.Written = null; }
        Assert.True(GameWorld.Shown(talk.resultEnd));
        Assert.NotEqual("", talk.Text_reaction!.text);
        w.Tap(talk.endButton!);
        w.Step(2);
        Assert.True(tile.isEnd);
        Assert.True(GameWorld.Shown(w.Board));
        Assert.False(GameWorld.Shown(talk));
    }

    /// <summary>
    /// Joins the values a talk's reward may touch into one string, so that two moments can be
    /// compared at once. A value missing here could change without the talk test noticing.
    /// </summary>
    private static string Snapshot(PlayWorld w) =>
        string.Join(";", w.Hub.idolList.Select(i => $"{i.HP}|{i.trustPoint}|{i.fan_Count}|{i.vocal}|{i.dance}|{i.beauty}|{i.acting}|{i.humor}|{i.charm}|{i.manager}"))
        + $";{w.Hub.GetGroupObj_select()!.teamWork};{w.Hub.basedata!.bPoint};{w.Hub.basedata.mPoint}";

    [Fact]
    public void A_relation_event_changes_the_pair_once_and_shows_the_change_both_ways()
    {
        using var w = Season(seed: 77);
        var tile = Under(w, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_RELATION);
        w.Board.SetEvent();
        w.Tap(w.TilePopup().okButton!);
        w.Step(2);
        var rel = w.Relation();
        Assert.True(GameWorld.Shown(rel));
        var a = rel.idols![0]!;
        var b = rel.idols[1]!;
        Assert.Equal(w.Hub.seasonObj!.idolID, a.idIdol);
        Assert.NotEqual(a.idIdol, b.idIdol);
        Assert.NotEqual("", rel.comment!.text);

        var writes = new List<string>();
        SaveFile.Written = writes.Add;
        try
        {
            // The dialogue has three lines; the third tap ends it and brings up the result popup.
            for (int i = 0; i < 3; i++)
            {
                w.Tap(rel.nextButton!);
                w.Step(2);
            }
            Assert.True(GameWorld.Shown(rel._popup));
            Assert.False(GameWorld.Shown(rel.nextButton));   // the dialogue is over: no button that does nothing
            // Read after the popup has appeared, so the change is already in it. The tap and the
            // two direct calls that follow must leave it alone. The relationship is indexed by the
            // other idol's id.
            float value = a.relationship![b.idIdol];
            w.Tap(rel.nextButton!);
            rel.ClickNextStage();
            rel.ShowPopup();
            w.Step(2);
            Assert.Equal(value, a.relationship[b.idIdol]);
            Assert.Equal(value, b.relationship![a.idIdol]);
            // The whole list is compared, without Distinct, so a second save of the idol file
            // would fail.
            Assert.Equal(new[] { "zridol.dat" }, writes);
            Assert.Equal(value.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "%", rel._popup!._resultT!.text);
            Assert.Equal(w.Hub.GetIdolToRelation(value), rel._popup.relationText!.text);
            Assert.Equal(rel._selRelation!.isPositive, !rel._popup._addValT!.text.StartsWith("-", StringComparison.Ordinal));
        }
        finally { SaveFile.Written = null; }
        w.Tap(rel.endButton!);
        w.Step(2);
        Assert.True(tile.isEnd);
        Assert.True(GameWorld.Shown(w.Board));

        // the next relation event starts with its dialogue button again
        tile.isEnd = false;
        // Reopening the ended tile and going straight to the stage reuses the same relation panel,
        // which must have reset its button and popup.
        w.Mgr.ClickOpenReort();
        Assert.True(w.StepUntil(() => GameWorld.Shown(rel), 10));
        Assert.True(GameWorld.Shown(rel.nextButton));
        Assert.False(GameWorld.Shown(rel._popup));
    }

    /// <summary>
    /// One member means a main idol with nobody to pair with; zero means no idol at all.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_relation_tile_without_a_partner_is_passed_without_a_hang(int members)
    {
        using var w = Season(members);
        var tile = Under(w, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_RELATION);
        w.Board.SetEvent();
        var p = w.TilePopup();
        Assert.True(GameWorld.Shown(p.eventNote));
        Assert.False(PopupKit.Shown(p.okButton));
        Assert.Equal(members > 0, GameWorld.Shown(p.eventProfile));   // no idol: no stale picture
        w.Tap(p.cancelButton!);
        Assert.True(w.StepUntil(() => tile.isEnd, 10));

        // started on the stage all the same, it is passed and told
        tile.isEnd = false;
        // Skips the tile popup, whose OK button is hidden here, so the stage itself has to cope
        // with the missing partner.
        w.Mgr.ClickOpenReort();
        Assert.True(w.StepUntil(() => tile.isEnd && GameWorld.Shown(w.Board), 10));
        Assert.False(GameWorld.Shown(w.Relation()));
        Assert.NotNull(w.Message);
        Assert.True(w.StoredEvents()!.Single(e => e.eventID == tile.eventID).isEnd);
    }

    [Fact]
    public void A_talk_without_a_season_idol_is_passed_and_told()
    {
        using var w = Season();
        // Points the season at an id that no idol has, so the talk finds nobody to speak.
        w.Hub.seasonObj!.idolID = 999;
        var tile = Under(w, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_TALK);
        w.Mgr.ClickOpenReort();
        Assert.True(w.StepUntil(() => tile.isEnd && GameWorld.Shown(w.Board), 10));
        Assert.Equal(Talk_ACT.NoIdolText, w.Message);
    }

    [Fact]
    public void A_work_result_pays_shows_its_card_and_the_joining_idols_and_its_OK_shows_the_level_ups()
    {
        using var w = Season();
        // the board gives every work its BP value: the kind's BP cost at the group's level, in tenths
        Assert.All(w.Hub.eventList.Where(e => e.stype == SCHEDULE_TPYE.TPYE_WORK),
            e => Assert.Equal(w.Hub.getCostBP(e.worktype) * BoardRules.CostBPScale, e.costBP));
        Assert.Contains(w.Hub.eventList, e => e.costBP > 0f);
        var ev = w.StageWork(WORK_TPYE.WORK_SHOW);
        // StageWork changes the tile's kind but not its costBP, so the value the board would have
        // given is set by hand.
        ev.costBP = w.Hub.getCostBP(WORK_TPYE.WORK_SHOW) * BoardRules.CostBPScale;
        // Queues a level-up before the work ends, so that the result's OK has one to show.
        w.Hub.AddLvShow(LVUP_TYPE.LVUP_IDOL, w.Hub.seasonObj!.idolID);
        Assert.True(w.StepUntil(() => ev.isEnd, 600));
        w.Step(2);
        var p = w.TilePopup();
        Assert.Equal("공연일정을 완료하였습니다. ", p.Title!.text);
        var result = p._result!;
        Assert.True(GameWorld.Shown(result));
        Assert.Equal(ev.rewardTotal, ev.rewardPoint);
        Assert.Equal(w.Hub.eventMgr!.GetWorkToSubTitle(1, 0), result.area!.titleName!.text);
        Assert.True(GameWorld.Shown(result.area.layer_end));
        Assert.Equal(5, result.showCount);   // BP, money, fans, joining idols, ranking points
        Assert.True(w.Hub.basedata!.rankPointMe > 0);

        // The results are indexed by WORK_RESULT_TYPE. Tapping the idol entry swaps the first
        // layer for a list with one row per idol that joined.
        w.Tap(result.results[(int)WORK_RESULT_TYPE.TYPE_IDOL]!.GetComponentsInChildren<Button>()[0]);
        w.Step(2);
        Assert.Equal(ev.entry_idol!.Count, result.idolRows.Count);
        Assert.False(GameWorld.Shown(result._layerList[0]));

        w.Tap(p.okButton!);
        w.Step(2);
        Assert.False(GameWorld.Shown(p));
        var lv = w.LevelUp();
        Assert.True(GameWorld.Shown(lv));
        var idol = w.Hub.GetIdolObj(w.Hub.seasonObj.idolID)!;
        // The popup shows the step up to the idol's current level: an idol now at level 3 reads
        // "Lv 2" and then " Lv 3".
        Assert.Equal("Lv " + (idol.popLv - 1), lv.lvText_Prev!.text);
        Assert.Equal(" Lv " + idol.popLv, lv.lvText_next!.text);
        Assert.True(w.CloseLevelUps());
    }
}
