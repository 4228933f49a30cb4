/*
 * Drives the play scene's ranking board by tapping its real buttons, then reads back the texts,
 * colours and visibility it produces. Each test calls Open, which saves a prepared company, loads
 * the scene, replaces both ranking lists with the test's own rows and taps the ranking button. Row
 * builds the list entries going in and Rows reads the displayed items coming out. Time is moved
 * only by setting stored times or the world's clock, and a few frames are stepped after a tap
 * before anything is checked.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Play;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Screens;

namespace Backstage.Tests.Online;

/// <summary>The play scene's ranking screen and the ranking row, through the scene and its buttons.</summary>
[Collection("Engine")]
public sealed class RankingScreenTests
{
    /// <summary>
    /// Returns a live world that the caller must dispose, which is why the tests wrap w in a using
    /// block. The lists callback runs after the scene has started but before the board opens, so
    /// the rows it adds are the ones displayed. With group false no group is created or selected.
    /// </summary>
    private static (ScreenWorld w, UImgr_play screen, PlayRanking pr) Open(Action<GameManager>? lists = null, bool group = true)
    {
        var w = new ScreenWorld();
        w.StartHub();
        if (group)
        {
            // The name carries markup on purpose, so that tests can check it is shown as typed and
            // still matches its ranking row.
            var g = w.AddGroup("별빛<b>소녀</b>");
            w.AddIdol("하늘", g);
            w.Hub.SelectGroup(g.idGroup);
        }
        var b = w.Hub.basedata!;
        // These 250 points are what the own-group test adds to its row and measures as a
        // contribution.
        b.rankPointMe = 250;
        // Week and week end both come from the current game clock, so the stored week is the
        // running one and has not ended when the scene loads.
        b.rankWeek = w.Hub.GetWeekOf(RankManager.GameNow());
        b.endRankTime_OAdate = RankManager.WeekEnd(w.Hub, b.rankWeek);
        // no refresh of its own while the screen is tested
        b.updateRankTime_OAdate = w.Hub.GetTimeCur() + 30.0 / (24 * 60);
        w.Hub.SaveBaseData();
        // a season under way: a season without a design opens the design choice over the board
        w.Hub.seasonObj = new NewSeasonObj { designType = (int)GAME_DESIGN.DESIGN_WORK };
        w.Hub.SaveNewSeason();
        w.LoadScene(SceneNames.Play);
        w.Step(3);
        // the lists as a download left them (the board re-ranks the local list as the scene starts)
        w.Hub.rankingList.Clear();
        w.Hub.rankingList_prev.Clear();
        lists?.Invoke(w.Hub);
        var screen = GameWorld.Find<UImgr_play>()!;
        w.Tap(screen.rankButton!);
        w.Step(2);
        return (w, screen, (PlayRanking)screen.p_ranking!);
    }

    /// <summary>
    /// A prev of 0 means no earlier place, and a cur of 0 means no place at all; the row theory
    /// below covers both.
    /// </summary>
    private static RankingObj Row(string name, float pts, int cur, int prev, int players = 1) =>
        new() { _GroupName = name, _rankPoints = pts, rank_cur = cur, rank_prev = prev, jounCount = players };

    /// <summary>
    /// Reads the items in child order, so index 0 is the top row. It takes a snapshot, so call it
    /// again after the board has changed lists.
    /// </summary>
    private static RankItem[] Rows(PlayRanking pr) =>
        Enumerable.Range(0, pr.rankList!.transform.childCount).Select(i => pr.rankList.transform.GetChild(i).GetComponent<RankItem>()!).ToArray();

    /// <summary>
    /// The change is previous minus current place: 5 to 3 gives +2 with the arrow at 90 degrees, 3
    /// to 5 gives -2 at -90. Place 100 already reads as out of the ranking yet keeps its change of
    /// -1. Without a current place the change is a dash, even though a previous place exists.
    /// </summary>
    [Theory]
    // current and previous place: the place text, the change and the arrow's turn (null: hidden)
    [InlineData(3, 5, "3위", "(+2)", 90f)]
    [InlineData(5, 3, "5위", "(-2)", -90f)]
    [InlineData(4, 4, "4위", "", null)]
    [InlineData(7, 0, "7위", "NEW", null)]
    [InlineData(100, 99, "순위밖", "(-1)", -90f)]
    [InlineData(0, 3, "순위없음", "-", null)]
    public void A_row_tells_the_place_and_its_change(int cur, int prev, string place, string change, float? arrow)
    {
        var (w, _, pr) = Open(hub => hub.rankingList.Add(Row("라이벌즈", 900, cur, prev, 12)));
        using (w)
        {
            var row = Rows(pr).Single();
            Assert.Equal(place, row._rankNum!.text);
            Assert.Equal(change, row.OldRank!.text);
            Assert.Equal(arrow != null, GameWorld.Shown(row.arrowObj));
            // Euler angles may come back in the 0 to 360 range, so a turn of -90 can read as 270;
            // subtracting 360 above 180 makes both forms compare equal.
            if (arrow != null) Assert.Equal(arrow.Value, row.arrowObj!.transform.localEulerAngles.z is var z && z > 180 ? z - 360 : z, 1);
            Assert.Equal("+12", row.joinNum!.text);
            Assert.Equal("900Pt", row.rankPoint_Text!.text);
        }
    }

    [Fact]
    public void The_own_group_shows_its_sum_with_the_own_points_on_yellow_and_its_name_as_typed()
    {
        var (w, _, pr) = Open(hub =>
        {
            hub.rankingList.Add(Row("라이벌즈", 2000, 1, 1));
            hub.rankingList.Add(Row("별빛<b>소녀</b>", 1000, 100, 100, 3));
        });
        using (w)
        {
            var own = Rows(pr)[1];
            // 1000 points from the list plus the player's own 250.
            Assert.Equal("1250Pt", own.rankPoint_Text!.text);
            Assert.Equal("별빛<b>소녀</b>", own.groupName!.plainText);
            Assert.Equal(RankItem.OwnRow, own.backCOLOR!.GetComponent<Image>()!.color);
            Assert.Equal(RankItem.OtherRow, Rows(pr)[0].backCOLOR!.GetComponent<Image>()!.color);
            // the same place 100 is "out" in its row but ranked in the own texts
            Assert.Equal("순위밖", own._rankNum!.text);
            Assert.Equal("100위", pr.rankNUm!.text);
            // The own block shows the list's 1000 without the own points, and the contribution is
            // 250 / 1000 = 25%, not a share of the 1250 sum.
            Assert.Equal("1000Pt", pr.pointRank!.text);
            Assert.Equal("(기여도\n+25.00%)", pr._contribution!.text);
            Assert.True(GameWorld.Shown(pr.ownBlock));
        }
    }

    [Fact]
    public void Without_a_selected_group_or_its_row_the_own_block_is_hidden()
    {
        // Here a group is selected but has no row in the list; the second world below has no
        // selected group at all.
        var (w, _, pr) = Open(hub => hub.rankingList.Add(Row("라이벌즈", 2000, 1, 1)), group: true);
        using (w)
        {
            Assert.False(GameWorld.Shown(pr.ownBlock));
            Assert.Single(Rows(pr));
        }
        var (w2, _, pr2) = Open(hub => hub.rankingList.Add(Row("라이벌즈", 2000, 1, 1)), group: false);
        using (w2)
        {
            Assert.False(GameWorld.Shown(pr2.ownBlock));
            Assert.Single(Rows(pr2));
        }
    }

    [Fact]
    public void The_countdowns_run_to_the_week_end_and_show_an_overdue_refresh_with_a_minus()
    {
        var (w, _, pr) = Open();
        using (w)
        {
            var b = w.Hub.basedata!;
            double now = w.Hub.GetTimeCur();
            // Times are counted in days, so this is one day plus 187 minutes, shown as 1 day 03
            // hours 07 minutes.
            b.endRankTime_OAdate = now + 1 + (3 * 60 + 7) / (24.0 * 60);
            // Half minutes are dropped toward zero: -5.5 shows as -05, and the +12.5 set further
            // down shows as 12.
            b.updateRankTime_OAdate = now - 5.5 / (24 * 60);
            // Called directly, so no frame runs between changing the stored times and reading the
            // texts.
            pr.LoadTime();
            Assert.Equal("주간순위 집계 완료까지 <color=blue>1일03시07분</color> 남음", pr.timeText[0]!.text);
            Assert.Equal("1시간마다 순위집계가 갱신됩니다.\n다음 갱신까지 <color=red>-05</color>분 남음", pr.timeText[1]!.text);
            b.updateRankTime_OAdate = now + 12.5 / (24 * 60);
            pr.LoadTime();
            Assert.EndsWith("<color=red>12</color>분 남음", pr.timeText[1]!.text);
        }
    }

    [Fact]
    public void The_week_toggle_shows_last_week_with_its_top_three()
    {
        var (w, _, pr) = Open(hub =>
        {
            // One row this week against two last week, so the row count alone tells which list is
            // on display.
            hub.rankingList.Add(Row("별빛<b>소녀</b>", 1000, 1, 1));
            hub.rankingList_prev.Add(Row("라이벌즈", 5000, 1, 0));
            hub.rankingList_prev.Add(Row("별빛<b>소녀</b>", 3000, 2, 0));
        });
        using (w)
        {
            var toggle = GameWorld.Button("PrevButton");
            w.Tap(toggle);
            w.Step(2);
            Assert.False(pr.isCurRank);
            Assert.Equal("현재순위", pr.rankBtnText!.text);
            Assert.True(GameWorld.Shown(pr.topRank_prev));
            Assert.Equal("라이벌즈", pr.topGroups[0]!.groupName!.plainText);
            Assert.Null(pr.topGroups[0]!.obj);
            // the player's own group of that name, with its own record
            Assert.Equal(w.Hub.GetGroupNameToObj("별빛<b>소녀</b>"), pr.topGroups[1]!.obj);
            // Last week has only two groups, so the third podium place falls back to the "no
            // place" text.
            Assert.Equal("순위없음", pr.topGroups[2]!.groupName!.plainText);
            Assert.Equal(2, Rows(pr).Length);
            // A previous place of 0 would read NEW in the current week; last week's rows leave the
            // change empty.
            Assert.Equal("", Rows(pr)[0].OldRank!.text);

            w.Tap(toggle);
            w.Step(2);
            Assert.True(pr.isCurRank);
            Assert.Equal("이전순위", pr.rankBtnText!.text);
            Assert.False(GameWorld.Shown(pr.topRank_prev));
            Assert.Single(Rows(pr));
        }
    }

    [Fact]
    public void Week_zero_has_no_previous_week_and_an_empty_previous_list_is_downloaded()
    {
        var (w, _, pr) = Open();
        using (w)
        {
            // Set only after the board is open, so the tap on the toggle is what meets week zero.
            // The board must then stay on the current week and explain itself in a message.
            w.Hub.basedata!.rankWeek = 0;
            var toggle = GameWorld.Button("PrevButton");
            w.Tap(toggle);
            w.Step(2);
            Assert.True(pr.isCurRank);
            Assert.Equal("이전주간순위가 없습니다", pr.log!.comment!.text);

            // the message closes with its own button
            w.Tap(pr.log.GetComponentInChildren<Button>()!);
            w.Step(1);
            // With a week above zero the same tap is accepted. Open left the previous list empty,
            // so the board has to fetch it.
            w.Hub.basedata.rankWeek = 5;
            w.Tap(toggle);
            w.Step(1);
            // The view switches at once, while isChange stays set until the download has ended.
            Assert.False(pr.isCurRank);
            // the list comes once the download has ended (offline, it ends at once with nothing)
            Assert.True(w.StepUntil(() => !pr.isChange, 300));
        }
    }

    [Fact]
    public void Opened_at_minute_58_it_asks_again_at_the_next_hour_and_every_two_whole_minutes_after()
    {
        var (w, screen, pr) = Open();
        using (w)
        {
            // opened again at 16:58:30 on the game clock (07:58:30 UTC)
            w.TapButton("ExitButton");
            w.Step(2);
            w.Clock.UtcNow = new DateTime(2024, 5, 6, 7, 58, 30, DateTimeKind.Utc);
            // The clock has just jumped, so the scheduled refresh is moved to 17:28:30, beyond the
            // last moment tested, and cannot mix with the asks counted here.
            w.Hub.basedata!.updateRankTime_OAdate = w.Hub.GetTimeCur() + 30.0 / (24 * 60);
            w.Tap(screen.rankButton!);
            w.Step(2);
            // oldDT holds the game-clock time of the last ask, and opening the board counts as
            // one.
            Assert.Equal(new DateTime(2024, 5, 6, 16, 58, 30), pr.oldDT);
            // (moment on the UTC clock, game-clock time of the last ask after it)
            foreach (var (utc, asked) in new[]
            {
                (new DateTime(2024, 5, 6, 7, 59, 59), new DateTime(2024, 5, 6, 16, 58, 30)),
                (new DateTime(2024, 5, 6, 8, 0, 0), new DateTime(2024, 5, 6, 17, 0, 0)),
                (new DateTime(2024, 5, 6, 8, 1, 59), new DateTime(2024, 5, 6, 17, 0, 0)),
                (new DateTime(2024, 5, 6, 8, 2, 0), new DateTime(2024, 5, 6, 17, 2, 0)),
            })
            {
                // The table's times carry no kind; SpecifyKind marks them as UTC without shifting
                // them. 17:00:00 asks although only 90 seconds have passed since the opening,
                // 17:01:59 does not at 119 seconds after the last ask, and 17:02:00 does at 120.
                w.Clock.UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
                w.Step(2);
                Assert.Equal(asked, pr.oldDT);
            }
        }
    }

    [Fact]
    public void Exit_goes_back_to_the_board()
    {
        var (w, screen, pr) = Open();
        using (w)
        {
            Assert.True(GameWorld.Shown(pr));
            // The board's turn is stopped while the ranking covers it.
            Assert.Equal(TURN_STATE.TURN_STOP, screen.currentTurn);
            w.TapButton("ExitButton");
            w.Step(2);
            Assert.False(GameWorld.Shown(pr));
        }
    }
}
