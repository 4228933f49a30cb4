/*
 * Follows a season's board from being built to being walked, comparing what the hub holds in
 * memory with what was saved. Tests open a PlayWorld, build the board and tap the dice, which sets
 * the season's tileMoveNum; the walker then moves the idol, waits at forks for a tap on a
 * highlighted tile, and ends with the steps used up. BP is saved at the tap and the season at the
 * end of the walk, so the write marks of the save files are checked along with their contents.
 * Other cases rebuild the board in mid-walk, reopen the screen with steps pending, or change the
 * group's members.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class PlayFlowTests
{
    [Fact]
    public void A_board_is_built_in_memory_then_saved_board_first_and_the_season_after_it()
    {
        using var w = new PlayWorld();
        w.Open();
        Assert.True(GameWorld.Shown(w.Board.emptyBoard));
        // An event at (99, 99) lies where the new board puts none, so finding it later would mean
        // the build added to the old list instead of replacing it.
        w.Hub.eventList.Add(new EventObject { positionX = 99, positionY = 99 });   // left over from somewhere: never kept
        w.BuildBoard();

        var events = w.StoredEvents()!;
        var season = w.StoredSeason()!;
        Assert.Equal(w.Hub.eventList.Count, events.Count);
        Assert.DoesNotContain(events, e => e.positionX == 99);
        Assert.Single(events, e => e.tileType == Tile_TYPES.TILE_START);
        Assert.Contains(events, e => e.tileType == Tile_TYPES.TILE_END);
        var start = events.Single(e => e.tileType == Tile_TYPES.TILE_START);
        // A new season stands on the START tile with no steps to walk; (-1, -1) as the old
        // position means that the idol has not come from anywhere yet.
        Assert.Equal((start.positionX, start.positionY, -1, -1, 0), (season.idolPosX, season.idolPosY, season.idolPosX_old, season.idolPosY_old, season.tileMoveNum));
        Assert.InRange(season.seasonMap, 0, 24);
        Assert.Contains(season.idolID, w.Hub.GetGroupToIdols(w.Group.idGroup));
        // Board first: a season saved before its board would point at a start tile that is not on
        // disk yet.
        Assert.True(w.Written("zrevent.dat") <= w.Written("zrNewSeason.dat"));
        Assert.False(GameWorld.Shown(w.Board.emptyBoard));
        Assert.Equal(w.Hub.eventList.Count, w.Tiles.Tiles.Count);
    }

    [Fact]
    public void The_main_idol_is_drawn_at_the_first_tile_before_any_tile_rolls_its_content()
    {
        using var w = new PlayWorld();
        w.Open();
        // read right to left: tile 0 is the START, tile 1 a plain tile, tile 2 the END
        w.Tiles.mapTiles = new List<Texture> { new TextMap("EPS").ToTexture() };
        // With -1 no main idol is set, which makes the build draw one.
        w.Hub.seasonObj!.idolID = -1;
        var members = w.Hub.GetGroupToIdols(w.Group.idGroup);
        // The entries answer the draws in the order they are made, so the script itself states the
        // expected order. Only one map is in the list, hence the range of one; index 3 then picks
        // members[3].
        var script = new Backstage.Tests.Rules.ScriptedRandom(
            Backstage.Tests.Rules.ScriptedRandom.Int(0, 0, 1),                // the map
            Backstage.Tests.Rules.ScriptedRandom.Int(3, 0, members.Count),    // the main idol, at the START
            0.99);                                                            // the plain tile: 99, nothing on it
        Rand.Source = script;

        Assert.True(w.Tiles.CreateTile(GAME_DESIGN.DESIGN_WORK));
        // Nothing left over means that the build made all three draws.
        Assert.Equal(0, script.Left);
        Assert.Equal(members[3], w.Hub.seasonObj.idolID);
        Assert.Equal(Tile_TYPES.TILE_NONE, w.Hub.GetPosToEvent(1, 0)!.tileType);
        Assert.Equal(members[3], w.StoredSeason()!.idolID);
    }

    [Fact]
    public void A_board_emptied_at_the_season_end_leaves_no_idol_standing_on_the_empty_screen()
    {
        using var w = new PlayWorld();
        w.Open();
        Assert.False(GameWorld.Shown(w.Tiles.mainIdol));
        w.BuildBoard();
        Assert.True(GameWorld.Shown(w.Tiles.mainIdol));

        // the season is over: the board is gone and a new season waits for its design
        w.Hub.eventList.Clear();
        // The emptied board is saved before the season is reset, which leaves stored events and
        // season both without a board.
        w.Hub.SaveEventData();
        w.Hub.InitSeasonObj();
        w.Mgr.ClickOpenSchedule();
        w.Step(1);
        Assert.True(GameWorld.Shown(w.Board.emptyBoard));
        Assert.False(GameWorld.Shown(w.Tiles.mainIdol));

        // The reset season has no design, so one is chosen before the next board is built.
        w.Hub.seasonObj!.designType = (int)GAME_DESIGN.DESIGN_SHOW;
        w.BuildBoard();
        Assert.True(GameWorld.Shown(w.Tiles.mainIdol));
    }

    [Fact]
    public void A_group_without_members_gets_no_board_and_is_told_why()
    {
        using var w = new PlayWorld(members: 0);
        w.Open();
        // Opening the screen may already have written the season, so the test compares write marks
        // instead of asking whether the file exists.
        var seasonWritten = w.Written("zrNewSeason.dat");
        Assert.False(w.Tiles.CreateTile(GAME_DESIGN.DESIGN_WORK));
        Assert.Empty(w.Hub.eventList);
        Assert.False(w.Saved("zrevent.dat"));
        Assert.Equal(seasonWritten, w.Written("zrNewSeason.dat"));
        Assert.Equal(TileManager.NoMemberBuildText, w.Message);
    }

    [Fact]
    public void The_dice_refuses_with_one_BP_and_says_why_without_taking_it()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        // A roll costs two, so 1 is the largest balance that must still be refused. It is saved
        // too, so that the stored value can be checked at the end.
        w.Hub.basedata!.bPoint = 1;
        w.Hub.SaveBaseData();
        w.TapDice();
        w.Step(120);
        Assert.Equal(DiceRules.NoBPText, w.Message);
        Assert.Equal(1, w.Hub.basedata.bPoint);
        Assert.Equal(0, w.Hub.seasonObj!.tileMoveNum);
        Assert.False(w.Board._popupDiceMove!.IsOpen);
        Assert.Equal(1, w.StoredBP());
    }

    [Fact]
    public void A_roll_costs_two_BP_and_the_walk_saves_the_season_once_at_its_end()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var (sx, sy) = w.Hub.GetIdolTilePos();
        int bp = w.Hub.basedata!.bPoint;
        w.TapDice();
        Assert.Equal(bp - 2, w.Hub.basedata.bPoint);
        // The price is on disk as soon as the tap is handled, while the walk has yet to begin.
        Assert.Equal(bp - 2, w.StoredBP());
        int roll = w.Hub.seasonObj!.tileMoveNum;
        Assert.InRange(roll, 1, 7);
        var seasonBefore = w.Written("zrNewSeason.dat");

        int arrived = 0;
        // Arrived is raised as the idol reaches a tile, so the count can be held against the roll.
        w.Tiles.walker.Arrived += () => arrived++;
        // a second tap while the roll is being walked (a step already taken) takes nothing and adds no step
        Assert.True(w.StepUntil(() => arrived >= 1 || w.Tiles.walker.phase == BoardWalker.Phase.Waiting, 600));
        // The balance must stay at bp - 2; a second charge would make it bp - 4.
        w.TapDice();
        Assert.Equal(bp - 2, w.Hub.basedata.bPoint);

        // The walk can stop in two ways without help: it ends, or it reaches a fork and waits for
        // a choice.
        Assert.True(w.StepUntil(() => w.Tiles.walker.phase is BoardWalker.Phase.Ended or BoardWalker.Phase.Waiting, 2000));
        if (w.Tiles.walker.phase == BoardWalker.Phase.Waiting)
        {
            Assert.Equal(seasonBefore, w.Written("zrNewSeason.dat"));   // nothing saved while walking
            // Which way is taken does not matter here, so the first highlighted tile will do.
            var pick = w.Tiles.selectTileList[0];
            w.Host.Tap(w.ScreenOf(pick));
            Assert.True(w.StepUntil(() => w.Tiles.walker.phase == BoardWalker.Phase.Ended, 2000));
        }
        var season = w.StoredSeason()!;
        Assert.Equal(0, season.tileMoveNum);
        Assert.True(arrived <= roll);   // the whole roll at most (a dead end stops it early)
        // The saved places must match where the walker stands and the tile it came from, since the
        // next showing of the board reads them for position and facing.
        Assert.Equal(w.Tiles.pos_cur, (season.idolPosX, season.idolPosY));
        Assert.Equal(w.Tiles.oldPos, (season.idolPosX_old, season.idolPosY_old));
        Assert.NotEqual((sx, sy), (season.idolPosX, season.idolPosY));
        // Strictly earlier: BP was saved at the tap, the season only after the walk.
        Assert.True(w.Written("zrbase.dat") < w.Written("zrNewSeason.dat"));
    }

    [Fact]
    public void A_board_rebuild_while_walking_leaves_the_walk_going_and_it_ends_once()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        w.TapDice();
        // Waits until the idol is between two tiles, the moment when a rebuild could disturb it
        // most.
        Assert.True(w.StepUntil(() => w.Tiles.ismove, 600));
        int ends = 0;
        w.Tiles.walker.Ended += () => ends++;
        w.Mgr.ClickOpenSchedule();   // what the ranking panel's exit does
        w.Board.UpdateTile();
        Assert.True(w.Tiles.walker.IsRunning);
        Assert.True(w.StepUntil(() => w.Tiles.walker.phase == BoardWalker.Phase.Waiting || ends > 0, 3000));
        if (w.Tiles.walker.phase == BoardWalker.Phase.Waiting) w.Host.Tap(w.ScreenOf(w.Tiles.selectTileList[0]));
        Assert.True(w.StepUntil(() => ends > 0, 3000));
        // Two more seconds of frames give a second Ended the chance to show itself before the
        // count is checked.
        w.Step(120);
        Assert.Equal(1, ends);
        Assert.Equal(0, w.Hub.seasonObj!.tileMoveNum);
    }

    [Fact]
    public void A_rebuild_at_a_fork_keeps_the_highlighted_tiles_and_the_picked_tile_walks_on()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var (fork, from) = w.FindFork();
        // Puts the idol on a fork together with the tile it came from, so the roll meets the
        // choice at its first step.
        w.PlaceIdol(fork, from);
        w.TapDice();
        Assert.True(w.StepUntil(() => w.Tiles.walker.phase == BoardWalker.Phase.Waiting, 600));
        int steps = w.Tiles.moveNum;
        // Waiting costs nothing: with a roll of 5, all 5 steps are still to go.
        Assert.Equal(w.Hub.seasonObj!.tileMoveNum, steps);   // no step lost while waiting

        w.Mgr.ClickOpenSchedule();
        w.Step(2);
        Assert.True(w.Tiles.selectTileList.Count >= 2);
        // After the rebuild the list must hold tiles that exist and are still marked, as the tap
        // further down has to land on one of them.
        Assert.All(w.Tiles.selectTileList, t => Assert.True(t && t.isSelect));

        // a tap beside the highlighted tiles moves nothing
        w.Host.Tap(new Vector2(5, 640));
        Assert.Equal(BoardWalker.Phase.Waiting, w.Tiles.walker.phase);

        var pick = w.Tiles.selectTileList[^1];
        // Read before the tap, so the comparison does not depend on what the list holds once a
        // choice is made.
        var target = (pick._selEvent!.positionX, pick._selEvent.positionY);
        w.Host.Tap(w.ScreenOf(pick));
        Assert.Equal(target, w.Tiles.targetPos);
        // The walk may reach another fork and wait again. The check on pos_cur tells that wait
        // from the one it has just left.
        Assert.True(w.StepUntil(() => w.Tiles.walker.phase is BoardWalker.Phase.Ended || (w.Tiles.walker.phase == BoardWalker.Phase.Waiting && w.Tiles.pos_cur != fork), 3000));
        Assert.NotEqual(fork, w.Tiles.pos_cur);
    }

    [Fact]
    public void A_roll_left_unwalked_is_walked_when_the_play_screen_opens_again()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var start = w.Hub.GetIdolTilePos();
        // A single step keeps the outcome plain: the old position must be the tile where the idol
        // stood. No dice is tapped, so opening the screen alone has to start the walk.
        w.Hub.seasonObj!.tileMoveNum = 1;
        w.Hub.SaveNewSeason();
        w.Open();
        Assert.True(w.StepUntil(() => w.Hub.seasonObj!.tileMoveNum == 0, 600));
        Assert.NotEqual(start, w.Hub.GetIdolTilePos());
        Assert.Equal(start, w.Hub.GetIdolTilePos_old());
    }

    [Fact]
    public void The_dice_walks_a_roll_left_pending_without_taking_BP_again()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        int bp = w.Hub.basedata!.bPoint;
        w.Hub.seasonObj!.tileMoveNum = 1;   // paid for, never walked
        // With steps pending the tap goes straight to the walk: no popup, no new roll and no
        // charge, so the balance stays at bp in memory and on disk.
        w.TapDice();
        Assert.Equal(bp, w.Hub.basedata.bPoint);
        Assert.False(w.Board._popupDiceMove!.IsOpen);
        Assert.True(w.StepUntil(() => w.Hub.seasonObj.tileMoveNum == 0, 600));
        Assert.Equal(bp, w.StoredBP());
    }

    [Fact]
    public void The_idol_faces_the_way_it_walks_and_the_way_it_came_when_the_board_shows()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var idol = w.Tiles.mainIdol!;
        w.TapDice();
        Assert.True(w.StepUntil(() => w.Tiles.ismove, 600));
        // The bound keeps a walk that never ends from hanging the test.
        for (int i = 0; i < 2000 && w.Tiles.walker.phase != BoardWalker.Phase.Ended; i++)
        {
            if (w.Tiles.walker.phase == BoardWalker.Phase.Waiting) w.Host.Tap(w.ScreenOf(w.Tiles.selectTileList[0]));
            // A scale of 1 faces right and -1 mirrors the figure to the left. From x 3 to x 2
            // gives -1; a step straight up or down leaves x equal and counts as right.
            if (w.Tiles.ismove) Assert.Equal(w.Tiles.pos_cur.x <= w.Tiles.targetPos.x ? 1f : -1f, idol.transform.localScale.x);
            w.Step(1);
        }
        var (x, y) = w.Hub.GetIdolTilePos();
        var (ox, _) = w.Hub.GetIdolTilePos_old();
        w.Mgr.ClickOpenSchedule();
        // At rest the facing comes from the saved places by the same rule, so an idol that came
        // from a higher x looks left.
        Assert.Equal(x < ox ? -1f : 1f, idol.transform.localScale.x);
        Assert.Equal(w.Tiles.WorldOf(x, y), idol.transform.localPosition);
    }

    [Fact]
    public void A_main_idol_who_left_the_group_is_replaced_by_a_member()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var gone = w.Hub.GetIdolObj(w.Hub.seasonObj!.idolID)!;
        gone.groupIndex = -1;
        // The membership lists are rebuilt from groupIndex, so the idol is gone from the group
        // before the board is shown again.
        w.Hub.InitGroupInIdol();
        w.Mgr.ClickOpenSchedule();
        Assert.NotEqual(gone.idIdol, w.Hub.seasonObj.idolID);
        Assert.Contains(w.Hub.seasonObj.idolID, w.Hub.GetGroupToIdols(w.Group.idGroup));
        // The replacement is saved as well; otherwise the next load would bring back the idol who
        // left.
        Assert.Equal(w.Hub.seasonObj.idolID, w.StoredSeason()!.idolID);
    }
}

