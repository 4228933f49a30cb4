/*
 * Plays a season by taps from the design choice to the END and its report, then starts the next
 * season the same way. ChooseDesign needs the design list to be open or sliding in, and returns
 * once it has slid away over a new board. PlayToEnd then rolls until the report is shown,
 * borrowing the route search of SeasonTests at forks. Both helpers drive the one PlayWorld, so
 * they must run in that order, and the stored files are read between them.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class SeasonCycleTests
{
    private static void OpenedAndSettled(PlayWorld w, PlayDesignList list) =>
        Assert.True(w.StepUntil(() => list.IsOpen && !list.mover!.isMoving, 300));

    /// <summary>Picks a design card and confirms it by taps; the list slides away over the new board.</summary>
    private static void ChooseDesign(PlayWorld w, PlayDesignList list, GAME_DESIGN design)
    {
        OpenedAndSettled(w, list);
        // The enum value doubles as the index into the cards, so this holds only while the cards
        // stand in enum order.
        w.Tap(list.Cards()[(int)design]);
        w.Tap(list.buttons[1]!.GetComponent<Button>()!);
        Assert.True(w.StepUntil(() => !GameWorld.Shown(list.layer), 300));
    }

    /// <summary>Rolls and walks (taking the way to the END at forks) until the END is reached; the number of rolls.</summary>
    private static int PlayToEnd(PlayWorld w, ReportSeasonEnd report)
    {
        int ends = 0;
        w.Tiles.walker.Ended += () => ends++;
        for (int rolls = 1; rolls <= 60; rolls++)
        {
            if (w.Message != null) w.CloseMessage();
            // Taken before the dice tap, so that an end within this roll raises the count above
            // it.
            int before = ends;
            w.TapDice();
            while (true)
            {
                // a tile resolved at once may rebuild the board in the walk's last frame: count the ends
                Assert.True(w.StepUntil(() => ends > before || w.Tiles.walker.phase == BoardWalker.Phase.Waiting, 3000), "roll " + rolls);
                if (ends > before) break;
                // The tile the idol stands on is passed as the one it came from, so a route that
                // turns straight back is judged by the walk's own rule. On equal distances the
                // first tile in the list wins.
                var best = w.Tiles.selectTileList
                    .OrderBy(t => SeasonTests.StepsToEnd(w, (t._selEvent!.positionX, t._selEvent.positionY), w.Tiles.pos_cur)).First();
                w.Host.Tap(w.ScreenOf(best));
            }
            // Checked before the tile is looked up: once the report has closed the season the
            // event list is empty, and the lookup below would find nothing.
            if (GameWorld.Shown(report.layer)) return rolls;
            var tile = w.Hub.GetPosToEvent_cur()!;
            // A work plays on the stage first, and its tile can be resolved only after the board
            // is back.
            if (tile.stype == SCHEDULE_TPYE.TPYE_WORK) Assert.True(w.StepUntil(() => tile.isEnd && GameWorld.Shown(w.Board), 900));
            if (tile.stype is SCHEDULE_TPYE.TPYE_WORK or SCHEDULE_TPYE.TPYE_REWARD or SCHEDULE_TPYE.TYPE_EVENTS) w.ResolveTile(tile);
        }
        throw new Xunit.Sdk.XunitException("the END was not reached in 60 rolls");
    }

    [Fact]
    public void A_season_runs_from_the_design_choice_to_the_report_and_the_next_season_starts_with_a_new_choice()
    {
        using var w = new PlayWorld(seed: 777);
        w.Hub.seasonObj!.designType = -1;
        w.Hub.SaveNewSeason();
        w.Open();
        var list = (PlayDesignList)w.Board.p_design!;
        var report = (ReportSeasonEnd)w.Mgr.p_seasonEnd!;
        Assert.True(GameWorld.Shown(w.Board.emptyBoard));

        ChooseDesign(w, list, GAME_DESIGN.DESIGN_WORK);
        Assert.Equal((int)GAME_DESIGN.DESIGN_WORK, w.StoredSeason()!.designType);
        Assert.NotEmpty(w.StoredEvents()!);
        Assert.Equal((int)ORDER_TYPE.ORDER_WORK_NUM, w.Hub.orderObj!.list_types![0]);
        int sp = w.Hub.basedata!.goldPoint;

        int rolls = PlayToEnd(w, report);
        Assert.True(rolls > 1);
        int done = report.Rows.Count(r => GameWorld.Shown(r.successObj));
        // The expected bonus comes from the rows shown as done, so the test holds however many
        // goals this seed completes; five done, for example, gives +1.
        Assert.Equal("+" + ReportSeasonEnd.Bonus(done), report._getSPnum!.text);
        Assert.Equal(sp + ReportSeasonEnd.Bonus(done), w.Hub.basedata.goldPoint);
        Assert.Equal(w.Hub.GetRankPointMe() + "P", report._rankText[1]!.text);
        Assert.Equal(-1, w.StoredSeason()!.designType);
        Assert.Empty(w.StoredEvents()!);

        // the dice is refused between the seasons, taking nothing
        int bp = w.Hub.basedata.bPoint;
        w.Tap(report.layer!.transform.Find("Panel")!.Find("NewSeason")!.gameObject.GetComponent<Button>()!);
        Assert.False(GameWorld.Shown(report.layer));
        w.TapDice();
        Assert.Equal(bp, w.Hub.basedata.bPoint);

        ChooseDesign(w, list, GAME_DESIGN.DESIGN_HP);
        Assert.Equal((int)GAME_DESIGN.DESIGN_HP, w.StoredSeason()!.designType);
        Assert.Equal(new[] { ORDER_TYPE.ORDER_REST_NUM, ORDER_TYPE.ORDER_MGR, ORDER_TYPE.ORDER_TRUST },
            w.Hub.orderObj!.list_types!.Take(3).Select(k => (ORDER_TYPE)k));
        SaveFile.TryRead<OrderObject>("zrOrder.dat", out var stored);
        Assert.Equal(w.Hub.orderObj.list_types, stored!.list_types);
        var start = w.StoredEvents()!.Single(e => e.tileType == Tile_TYPES.TILE_START);
        Assert.Equal((start.positionX, start.positionY), w.Hub.GetIdolTilePos());

        // and the new season plays: a roll costs its 2 BP again
        w.TapDice();
        // The balance read under the report still stands here, as neither the refused roll nor the
        // design choice took BP.
        Assert.Equal(bp - 2, w.Hub.basedata.bPoint);
    }
}
