/*
 * Tests a season's cycle on the play screen: choosing a design, following the goals, and the
 * report that closes the season and pays star points. Helpers reach the three panels through
 * PlayWorld and put the game into a known state, such as a season without a design or an idol
 * standing on END. SaveRecorder hooks the static SaveFile.Written callback to check which files
 * are written and in what order, and CountingUpload stands in for the ranking upload. The order of
 * saves matters as much as their content, because the board and season must be closed before the
 * bonus is paid.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>Follows the order in which save files are written, from a test's start to its end.</summary>
internal sealed class SaveRecorder : IDisposable
{
    /// <summary>
    /// Holds one entry per write, repeats included, in order, so tests can check both sequence and
    /// count.
    /// </summary>
    public readonly List<string> Writes = new();
    /// <summary>The season record's design as each write of the season file left it.</summary>
    public readonly List<int> SeasonDesigns = new();

    /// <summary>
    /// Takes over the one static callback. Dispose sets it to null and does not restore an earlier
    /// one, so two recorders must not overlap.
    /// </summary>
    public SaveRecorder()
    {
        SaveFile.Written = name =>
        {
            Writes.Add(name);
            // Reads the season file back inside the callback, since a later write would replace
            // this design. A read that does not load adds nothing, so SeasonDesigns can be shorter
            // than the number of season writes.
            if (name == "zrNewSeason.dat" && SaveFile.TryRead<NewSeasonObj>(name, out var s) == LoadOutcome.Loaded) SeasonDesigns.Add(s!.designType);
        };
    }

    public int Count(string file) => Writes.Count(n => n == file);

    public void Dispose() => SaveFile.Written = null;
}

/// <summary>A week-points upload that counts the calls.</summary>
internal sealed class CountingUpload : IRankPointsUpload
{
    /// <summary>
    /// Counts only and sends nothing, so a test can prove that a season's points are uploaded once.
    /// </summary>
    public int Calls;
    public void SaveRankData() => Calls++;
}

[Collection("Engine")]
public class SeasonPanelTests
{
    private static PlayDesignList Design(PlayWorld w) => (PlayDesignList)w.Board.p_design!;
    private static PlayOrder Goals(PlayWorld w) => (PlayOrder)w.Mgr.p_order!;
    private static ReportSeasonEnd Report(PlayWorld w) => (ReportSeasonEnd)w.Mgr.p_seasonEnd!;
    /// <summary>
    /// buttons[1] is the confirm button, which shows only once a card is picked; until then
    /// buttons[0] is shown in its place.
    /// </summary>
    private static Button Confirm(PlayDesignList d) => d.buttons[1]!.GetComponent<Button>()!;
    /// <summary>
    /// Found by its child name under the moving panel, so renaming that child breaks this helper.
    /// </summary>
    private static Button Cancel(PlayDesignList d) => d.mover!.movePanel!.transform.Find("Cancel")!.gameObject.GetComponent<Button>()!;

    /// <summary>The play screen on a season without a design: the design list opens and has slid in.</summary>
    private static PlayWorld OpenOnNewSeason(int members = 5)
    {
        var w = new PlayWorld(members);
        // A designType of -1 marks a season without a design, which makes the play screen open the
        // list by itself. It is saved before Open loads the scene.
        w.Hub.seasonObj!.designType = -1;
        w.Hub.SaveNewSeason();
        w.Open();
        var list = Design(w);
        // Waits for open and at rest together, so a caller gets a list that has finished sliding.
        Assert.True(w.StepUntil(() => list.IsOpen && !list.mover!.isMoving, 300));
        return w;
    }

    /// <summary>
    /// Waits out a slide in either direction and does not tell whether the list ended open or
    /// closed.
    /// </summary>
    private static void SettleSlide(PlayWorld w, PlayDesignList list) => Assert.True(w.StepUntil(() => !list.mover!.isMoving, 300));

    // ------------------------------------------------------------------ the design choice

    [Fact]
    public void The_list_shows_eight_designs_the_album_one_cannot_be_picked_and_the_others_highlight_one_at_a_time()
    {
        using var w = OpenOnNewSeason();
        var list = Design(w);
        var cards = list.Cards();
        // The cards lie in the order of the enum's values 0 to 7, which lets tests pick a card by
        // indexing with a GAME_DESIGN value.
        Assert.Equal(Enumerable.Range(0, 8), cards.Select(c => (int)c._selType));
        Assert.Equal("고강도일정", cards[1].title!.text);
        Assert.Equal("1", cards[1].number!.text);
        Assert.Equal("힘든 일정을 진행하지만 얻는 보상이 많아집니다.", cards[1].summary!.text);
        Assert.True(GameWorld.Shown(list.buttons[0]));
        Assert.False(GameWorld.Shown(list.buttons[1]));

        var album = cards[(int)GAME_DESIGN.DESIGN_ALBUM];
        Assert.True(GameWorld.Shown(album._ready));
        Assert.False(album.button!.interactable);
        // The button is not interactable, so the tap must leave nothing selected and the confirm
        // button hidden.
        w.Tap(album);
        Assert.Null(list._selItem);
        Assert.False(GameWorld.Shown(list.buttons[1]));

        // Two picks in a row: the second must take the cover off the first, so exactly one card is
        // highlighted each time.
        foreach (int pick in new[] { 0, 1 })
        {
            w.Tap(cards[pick]);
            Assert.Same(cards[pick], list._selItem);
            Assert.Equal(new[] { pick }, cards.Where(c => GameWorld.Shown(c._selectCover)).Select(c => (int)c._selType));
            Assert.False(GameWorld.Shown(list.buttons[0]));
            Assert.True(GameWorld.Shown(list.buttons[1]));
        }
        Assert.All(cards.Where(c => c._selType != GAME_DESIGN.DESIGN_ALBUM), c => Assert.False(GameWorld.Shown(c._ready)));
    }

    /// <summary>
    /// Covers two leftovers of a cancelled choice: the old pick must be gone when the list opens
    /// again, and the empty board must not let the dice charge BP or count a move.
    /// </summary>
    [Fact]
    public void A_pick_from_an_earlier_opening_no_longer_counts_and_cancel_stores_nothing_and_leaves_no_dice_to_roll()
    {
        using var w = OpenOnNewSeason();
        var list = Design(w);
        // Started after the list has opened, so the saves of the setup are not counted. Using
        // declarations end in reverse order, so the hook is released before the world is disposed.
        using var rec = new SaveRecorder();
        w.Tap(list.Cards()[0]);
        w.Tap(Cancel(list));
        Assert.True(w.StepUntil(() => !GameWorld.Shown(list.layer), 300));

        w.Tap(w.Board.designButton!);
        Assert.True(w.StepUntil(() => list.IsOpen && !list.mover!.isMoving, 300));
        Assert.Null(list._selItem);
        Assert.False(GameWorld.Shown(list.buttons[1]));
        Assert.All(list.Cards(), c => Assert.False(GameWorld.Shown(c._selectCover)));
        Confirm(list).onClick.Invoke();   // even called directly, the hidden confirm has nothing to confirm

        Assert.Empty(rec.Writes);
        Assert.Equal(-1, w.Hub.seasonObj!.designType);
        Assert.Empty(w.Hub.eventList);
        Assert.Null(w.Hub.orderObj);

        // with the list closed again the empty board's dice takes nothing and offers the list
        w.Tap(Cancel(list));
        Assert.True(w.StepUntil(() => !GameWorld.Shown(list.layer), 300));
        int bp = w.Hub.basedata!.bPoint;
        w.TapDice();
        Assert.Equal(bp, w.Hub.basedata.bPoint);
        // A roll on a board without tiles must cost no BP and count no move; the dice opens the
        // design list instead.
        Assert.Equal(0, w.Hub.seasonObj.tileMoveNum);
        Assert.True(w.StepUntil(() => list.IsOpen, 300));
        Assert.DoesNotContain("zrbase.dat", rec.Writes);
    }

    [Fact]
    public void Confirming_makes_the_missing_season_record_stores_the_design_then_builds_the_board_then_draws_goals_from_it()
    {
        using var w = OpenOnNewSeason();
        var list = Design(w);
        w.Hub.seasonObj = null;   // as after a lost season file
        using var rec = new SaveRecorder();
        var trust = list.Cards()[(int)GAME_DESIGN.DESIGN_CMU];
        // Selects by calling the handler, as the card cannot be tapped where it lies.
        list.ClickSelect(trust);   // the card lies beyond the strip's view
        w.Tap(Confirm(list));
        w.Tap(Confirm(list));   // a second tap while the list slides out
        // A third confirm, called directly, must be ignored just like the second tap.
        list.ClickFinalDesign();
        SettleSlide(w, list);
        w.Step(2);

        // Keeps repeats and drops other files. The expected order is: the new season record (still
        // -1), the season with its design, the board, the season again, and last the goals, whose
        // targets are drawn from the finished board.
        var files = rec.Writes.Where(n => n is "zrNewSeason.dat" or "zrevent.dat" or "zrOrder.dat").ToList();
        Assert.Equal(new[] { "zrNewSeason.dat", "zrNewSeason.dat", "zrevent.dat", "zrNewSeason.dat", "zrOrder.dat" }, files);
        Assert.Equal(new[] { -1, (int)GAME_DESIGN.DESIGN_CMU, (int)GAME_DESIGN.DESIGN_CMU }, rec.SeasonDesigns);
        Assert.Equal(1, rec.Count("zrevent.dat"));   // one board, whatever was tapped after

        var o = w.Hub.orderObj!;
        // The first four goal kinds belong to this design; later entries are not checked.
        Assert.Equal(new[] { ORDER_TYPE.ORDER_CHAT_NUM, ORDER_TYPE.ORDER_CHAT_MAX, ORDER_TYPE.ORDER_TRUST, ORDER_TYPE.ORDER_EVENT_NUM },
            o.list_types!.Take(4).Select(k => (ORDER_TYPE)k));
        int events = w.Hub.eventList.Count(e => e.stype == SCHEDULE_TPYE.TYPE_EVENTS);
        Assert.True(events > 0);
        // The event goal asks for a share of the board's event tiles, between 0.55 and 0.74
        // rounded down. With 10 event tiles the target lies from 5 to 7.
        Assert.InRange(o.list_targetData![3], MathF.Floor(events * 0.55f), MathF.Floor(events * 0.74f));
        Assert.False(GameWorld.Shown(list.layer));
        Assert.False(GameWorld.Shown(w.Board.emptyBoard));
        // Each event of the board has one tile object.
        Assert.Equal(w.Hub.eventList.Count, w.Tiles.Tiles.Count);
    }

    // ------------------------------------------------------------------ the goal panel

    /// <summary>A goal set written by hand: (kind, subject, start, target, counter) per goal.</summary>
    private static void SetGoals(PlayWorld w, params (ORDER_TYPE kind, int subject, float start, float target, float counter)[] goals)
    {
        // The five lists are parallel: index i in each describes goal i, and count must equal
        // their length.
        w.Hub.orderObj = new OrderObject
        {
            count = goals.Length,
            list_types = goals.Select(g => (int)g.kind).ToList(),
            list_typeID = goals.Select(g => g.subject).ToList(),
            list_initData = goals.Select(g => g.start).ToList(),
            list_targetData = goals.Select(g => g.target).ToList(),
            list_counting = goals.Select(g => g.counter).ToList(),
        };
        // Saved at once, so that later write times and SavedGoals have a file to compare with.
        w.Hub.SaveOrder();
    }

    [Fact]
    public void The_goal_panel_heads_with_rate_and_goals_done_and_rows_show_label_target_gauge_and_the_idol()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var members = w.Hub.GetGroupToIdols(w.Group.idGroup).ToList();
        // Added after the member list was copied, and to group 999, so this idol is not among the
        // members to whom its goal may move.
        var gone = w.AddIdol("떠난아이돌", new GroupObject { idGroup = 999 });
        // Raises the group to level 4 for the first goal, which runs from 3 to 5.
        w.Group.teamPopLv = 4;
        SetGoals(w,
            (ORDER_TYPE.ORDER_G_LV, -1, 3, 5, 0),            // level 4 of 5 (from 3): half done, gauge 0.8
            (ORDER_TYPE.ORDER_EVENT_NUM, 0, 0, 0, 0),         // target 0: done, full gauge
            (ORDER_TYPE.ORDER_EVENT_NUM, 0, 0, 3, 1),         // a third of it
            (ORDER_TYPE.ORDER_VOCAL, gone.idIdol, 40, 60, 0), // its idol left: moved to a member
            (ORDER_TYPE.ORDER_SHOW_NUM, (int)WORK_TPYE.WORK_SHOW, 0, 3, 0));
        // Taken after SetGoals has saved, so a later time proves another save.
        var goalWritten = w.Written("zrOrder.dat");
        w.Step(2);

        Assert.True(w.Mgr.orderButton!.interactable);
        w.Tap(w.Mgr.orderButton);
        var panel = Goals(w);
        Assert.True(GameWorld.Shown(panel.layer));
        // Opening the panel halts the turn.
        Assert.Equal(TURN_STATE.TURN_STOP, w.Mgr.currentTurn);
        // (0.5 + 1 + 1/3 + 0.5 + 0) / 5 with vocal 50 of 40..60
        Assert.Equal("달성율 : 47%", panel.headText[0]!.text);
        // Only the goal with target 0 counts as done, hence 1 of 5; the partly reached ones add to
        // the rate but not to this number.
        Assert.Equal("임무수 <color=yellow>01 / 05</color> ", panel.headText[1]!.text);
        // The sum of the five shares is 2.3333, and a fifth of it is 0.4667, shown rounded as 47%.
        Assert.Equal(0.4667f, panel.headbar!.size, 3);

        var rows = panel.Rows;
        Assert.Equal(5, rows.Count);
        Assert.Equal(("그룹인기레벨", "Lv 5이상"), (rows[0].textCmt[0]!.text, rows[0].textCmt[1]!.text));
        // A row's gauge is the current value over the target, 4 / 5 = 0.8, while the header's rate
        // measures from the start value, (4 - 3) / (5 - 3) = 0.5. The two differ on purpose in
        // this check.
        Assert.Equal(0.8f, rows[0]._orderBar!.size, 4);
        Assert.False(GameWorld.Shown(rows[0].successObj));
        Assert.Equal("그룹인기레벨 목표레벨 달성함.", rows[0].comment!.text);
        Assert.Equal((1f, true), (rows[1]._orderBar!.size, GameWorld.Shown(rows[1].successObj)));
        Assert.Equal(("이벤트타일완료 ", "3% 이상"), (rows[2].textCmt[0]!.text, rows[2].textCmt[1]!.text));
        Assert.Equal(1f / 3f, rows[2]._orderBar!.size, 4);
        Assert.Equal("공연일정완료", rows[4].textCmt[0]!.text);
        Assert.Equal("3이상", rows[4].textCmt[1]!.text);

        // The panel rewrites the goal's subject from the idol who left to a current member, and
        // the row must show that member's picture and name.
        int moved = w.Hub.orderObj!.list_typeID![3];
        Assert.Contains(moved, members);
        Assert.True(GameWorld.Shown(rows[3].idolProfile));
        Assert.Equal(moved, rows[3].idolProfile!.objID);
        Assert.Equal(w.Hub.GetIdolObj(moved)!.idolName + "의 보컬능력 목표치 달성함", rows[3].comment!.text);
        // 50 / 60 for the gauge, against (50 - 40) / (60 - 40) = 0.5 in the header's rate.
        Assert.Equal(0.8333f, rows[3]._orderBar!.size, 3);   // vocal 50 of target 60
        Assert.All(new[] { 0, 1, 2, 4 }, i => Assert.False(GameWorld.Shown(rows[i].idolProfile)));
        Assert.True(w.Written("zrOrder.dat") > goalWritten);   // the move was saved
        Assert.Equal(moved, SavedGoals(w)!.list_typeID![3]);

        // closed and opened again, the header reads the same
        var heads = panel.headText.Select(t => t!.text).ToArray();
        w.Tap(panel.layer!.transform.Find("Panel")!.Find("Close")!.gameObject.GetComponent<Button>()!);
        Assert.False(GameWorld.Shown(panel.layer));
        w.Tap(w.Mgr.orderButton);
        // A second opening must neither move the goal again in a way that changes the rate nor add
        // rows to the first five.
        Assert.Equal(heads, panel.headText.Select(t => t!.text).ToArray());
        Assert.Equal(5, panel.Rows.Count);
    }

    /// <summary>
    /// Returns null when the file does not load, so callers can tell that from a stored goal set.
    /// </summary>
    private static OrderObject? SavedGoals(PlayWorld w) =>
        SaveFile.TryRead<OrderObject>("zrOrder.dat", out var o) == LoadOutcome.Loaded ? o : null;

    [Fact]
    public void A_finished_event_counts_on_the_first_event_goal_only_and_is_saved_even_without_one_and_nothing_is_written_without_goals()
    {
        using var w = new PlayWorld();
        w.Open();
        var panel = Goals(w);

        // Without a goal set the count has nowhere to go, and no file may be created for it.
        w.Hub.orderObj = null;
        using (var rec = new SaveRecorder())
        {
            panel.CheckEventNum();
            Assert.Empty(rec.Writes);
        }

        // The first event goal already stands at 4 of 3 and still goes to 5; the second event goal
        // stays at 0, because only the first match is counted.
        SetGoals(w, (ORDER_TYPE.ORDER_G_LV, -1, 3, 5, 0), (ORDER_TYPE.ORDER_EVENT_NUM, 0, 0, 3, 4), (ORDER_TYPE.ORDER_EVENT_NUM, 0, 0, 3, 0));
        panel.CheckEventNum();
        Assert.Equal(new[] { 0f, 5f, 0f }, SavedGoals(w)!.list_counting);   // no upper bound on the counter

        SetGoals(w, (ORDER_TYPE.ORDER_G_LV, -1, 3, 5, 0), (ORDER_TYPE.ORDER_SHOW_NUM, 1, 0, 3, 2));
        // No goal here is an event goal, so the counters must stay as they are, yet the file's
        // newer time shows that it is saved anyway.
        var before = w.Written("zrOrder.dat");
        w.Step(2);
        panel.CheckEventNum();
        Assert.Equal(new[] { 0f, 2f }, SavedGoals(w)!.list_counting);
        Assert.True(w.Written("zrOrder.dat") > before);
    }

    // ------------------------------------------------------------------ the season-end report

    /// <summary>Eight count goals of which <paramref name="done"/> are done (target 0), the idol on END.</summary>
    private static void EndWithGoalsDone(PlayWorld w, int done)
    {
        // Takes eight kinds in a row from ORDER_SHOW_NUM. A target of 0 is reached at once, while
        // a target of 5 with a counter of 0 is not; done = 5 therefore completes goals 0 to 4.
        var goals = Enumerable.Range(0, 8)
            .Select(i => ((ORDER_TYPE)((int)ORDER_TYPE.ORDER_SHOW_NUM + i), 0, 0f, i < done ? 0f : 5f, 0f)).ToArray();
        SetGoals(w, goals);
        // Needs a built board: First throws when there is no END tile.
        var end = w.Hub.eventList.First(e => e.tileType == Tile_TYPES.TILE_END);
        w.PlaceIdol((end.positionX, end.positionY), (-1, -1));
    }

    /// <summary>
    /// Throws when the file does not load, so a failed read cannot pass for a balance of zero.
    /// </summary>
    private static BaseData StoredBase() => SaveFile.TryRead<BaseData>("zrbase.dat", out var b) == LoadOutcome.Loaded ? b! : throw new InvalidOperationException();

    /// <summary>
    /// The rows sit on the edges of the bonus: 4 goals give nothing, 5 and 7 give one point, 8 give
    /// two. In the last row the text still says +2 although only one point fits below 9999.
    /// </summary>
    [Theory]
    [InlineData(4, 10, "+0", 10)]
    [InlineData(5, 10, "+1", 11)]
    [InlineData(7, 10, "+1", 11)]
    [InlineData(8, 10, "+2", 12)]
    [InlineData(8, 9998, "+2", 9999)]   // the bonus stops at the star-point maximum
    public void The_report_pays_one_star_point_for_five_to_seven_goals_and_two_for_all_eight(int done, int sp, string shown, int after)
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        w.Hub.basedata!.goldPoint = sp;
        w.Hub.SaveBaseData();
        EndWithGoalsDone(w, done);
        w.Board.SetEvent();   // the walk has ended on the END tile

        var report = Report(w);
        Assert.True(GameWorld.Shown(report.layer));
        Assert.Equal(shown, report._getSPnum!.text);
        Assert.Equal(after, w.Hub.basedata.goldPoint);
        // Checked in memory and in the file, so a bonus that is paid but not saved fails.
        Assert.Equal(after, StoredBase().goldPoint);
        Assert.Equal(8, report.Rows.Count);
        Assert.Equal(done, report.Rows.Count(r => GameWorld.Shown(r.successObj)));
        Assert.All(report.Rows, r => Assert.False(GameWorld.Shown(r.comment)));
        Assert.Equal("F", report.seasonClass!.text);
    }

    [Fact]
    public void Without_a_ranking_row_the_report_closes_the_season_before_paying_and_a_second_END_pays_nothing()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var upload = new CountingUpload();
        // Replaces the scene's upload before the season ends, so that the call is counted instead
        // of sent.
        Report(w).p_upload = upload;
        w.Hub.rankingList.Clear();
        // The report looks for its own row by group name. This row has another name, so the rank
        // reads as unranked and the joined count as +0, while the points come from rankPointMe.
        w.Hub.rankingList.Add(new RankingObj { _GroupName = "옛이름", _rankPoints = 500, rank_cur = 1, jounCount = 4 });   // the group was renamed
        w.Hub.basedata!.rankPointMe = 120;
        w.Hub.basedata.goldPoint = 3;
        w.Hub.SaveBaseData();
        EndWithGoalsDone(w, 8);
        // Kept now, because ending the season empties the event list.
        var end = w.Hub.GetPosToEvent_cur()!;

        using var rec = new SaveRecorder();
        w.Board.SetEvent();
        var report = Report(w);
        Assert.True(GameWorld.Shown(report.layer));
        Assert.Equal(new[] { "순위없음", "120P", "+0명" }, report._rankText.Select(t => t!.text));
        // The 3 star points held before, plus 2 for all eight goals.
        Assert.Equal(5, w.Hub.basedata.goldPoint);
        Assert.Equal(1, upload.Calls);

        // the board and the season go first, the bonus after them, saved once
        var order = rec.Writes.Where(n => n is "zrevent.dat" or "zrNewSeason.dat" or "zrbase.dat").ToList();
        // The board and season are stored as closed before the bonus is saved. A stop between
        // these writes can therefore lose the bonus but cannot leave an open END tile that pays it
        // again.
        Assert.Equal(new[] { "zrevent.dat", "zrNewSeason.dat", "zrbase.dat" }, order);
        Assert.Empty(w.StoredEvents()!);
        var season = w.StoredSeason()!;
        Assert.Equal((-1, -1, -1), (season.designType, season.idolPosX, season.idolPosY));
        Assert.NotNull(w.Hub.orderObj);   // the goals stay until the next design

        // the same END again (the walk's end told twice, the report asked again): nothing more
        w.Hub.eventList.Add(end);
        w.Board.SetEvent();
        report.SetupData();
        w.Hub.eventList.Clear();
        Assert.Equal(5, w.Hub.basedata.goldPoint);
        Assert.Equal(5, StoredBase().goldPoint);
        // One base write for the whole test shows that the repeats did not even save an unchanged
        // balance.
        Assert.Equal(1, rec.Count("zrbase.dat"));
        Assert.Equal(1, upload.Calls);
    }

    /// <summary>
    /// above is the group's place, not the number of rows over it: 3 adds two rows and puts the
    /// group third. At 100 there are 99 rows ahead, which is outside the shown places. At 0 no
    /// other row is added and the group has no points.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "순위없음")]    // no points: unranked
    [InlineData(3, 40f, "3위")]
    [InlineData(100, 40f, "순위밖")]
    public void The_reports_rank_line_reads_unranked_out_of_the_places_or_the_rank(int above, float points, string rank)
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        w.Hub.rankingList.Clear();
        for (int i = 0; i < above - 1; i++) w.Hub.rankingList.Add(new RankingObj { _GroupName = "그룹" + i, _rankPoints = 100000 - i, jounCount = 1 });
        w.Hub.rankingList.Add(new RankingObj { _GroupName = w.Group.groupName, _rankPoints = points, jounCount = 6 });
        w.Hub.basedata!.rankPointMe = 0;
        EndWithGoalsDone(w, 0);
        w.Board.SetEvent();
        var report = Report(w);
        Assert.Equal(rank, report._rankText[0]!.text);
        // The joined count comes from the group's own row whatever the rank line says, even when
        // unranked.
        Assert.Equal("+6명", report._rankText[2]!.text);
        Assert.True(GameWorld.Shown(report.layer));
    }

    [Fact]
    public void The_new_season_button_opens_the_design_choice_over_the_empty_board()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        EndWithGoalsDone(w, 2);
        var report = Report(w);
        Assert.IsType<Backstage.Screens.CloudPointsUpload>(report.p_upload);   // the scene's upload goes through the connection
        w.Board.SetEvent();
        w.Tap(report.layer!.transform.Find("Panel")!.Find("NewSeason")!.gameObject.GetComponent<Button>()!);
        var list = Design(w);
        // The list slides in over the board, so the checks below wait until it is at rest.
        Assert.True(w.StepUntil(() => list.IsOpen && !list.mover!.isMoving, 300));
        Assert.False(GameWorld.Shown(report.layer));
        Assert.True(GameWorld.Shown(w.Board));
        Assert.True(GameWorld.Shown(w.Board.emptyBoard));
        Assert.Empty(w.Tiles.Tiles);
    }

    /// <summary>
    /// Follows one figure through a season's end: hidden on the empty board, still hidden after a
    /// pick, and shown with the picked idol once a new board exists.
    /// </summary>
    [Fact]
    public void Between_seasons_the_main_idol_picker_leaves_no_figure_on_the_empty_board()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        EndWithGoalsDone(w, 0);
        w.Board.SetEvent();
        w.Tap(Report(w).layer!.transform.Find("Panel")!.Find("NewSeason")!.gameObject.GetComponent<Button>()!);
        var list = Design(w);
        Assert.True(w.StepUntil(() => list.IsOpen && !list.mover!.isMoving, 300));
        w.Tap(Cancel(list));
        Assert.True(w.StepUntil(() => !GameWorld.Shown(list.layer), 300));
        var figure = w.Tiles.mainIdol!;
        Assert.False(GameWorld.Shown(figure));

        // the picker opens on the empty board; a pick is kept for the next season, the figure stays away
        var menu = Component.FindObjectOfType<IdolMenu>(true)!;
        w.Tap(menu.openButton!);
        w.Step(2);
        Assert.True(GameWorld.Shown(menu));
        // Read before the tap, so the stored id is compared with the row as it was offered.
        int picked = menu.rows[1].objID;
        w.Tap(menu.rows[1]._btn!);
        w.Step(2);
        w.Tap(menu.closeButton!);
        w.Step(2);
        Assert.False(GameWorld.Shown(menu));
        Assert.False(GameWorld.Shown(figure));
        // The pick is saved in the season record even though that record has no design yet.
        Assert.Equal(picked, w.StoredSeason()!.idolID);

        // the next board puts the picked idol on it
        w.Hub.seasonObj!.designType = (int)GAME_DESIGN.DESIGN_HP;
        w.BuildBoard();
        Assert.True(GameWorld.Shown(figure));
        Assert.Equal(picked, figure.selID);
    }
}
