/*
 * Plays one season from a built board to the END tile and checks after each roll that memory, save
 * files and screen agree. Each turn taps the dice, walks with StepsToEnd choosing the way at
 * forks, and then deals with the tile by its kind. Write marks taken along the way prove the order
 * of saves: the roll, then the walk's end, then the stage.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class SeasonTests
{
    /// <summary>Steps from a tile (having come from another) to the nearest END, over the walk's own rule.</summary>
    internal static int StepsToEnd(PlayWorld w, (int x, int y) cur, (int x, int y) from)
    {
        // A place is remembered together with the tile it was entered from, because the next tiles
        // depend on both. The same tile reached from two sides therefore counts as two states, and
        // a loop on the board still ends the search.
        var seen = new HashSet<((int, int), (int, int))> { (cur, from) };
        var todo = new Queue<((int x, int y) cur, (int x, int y) from, int d)>();
        todo.Enqueue((cur, from, 0));
        while (todo.Count > 0)
        {
            // The queue hands out states in order of distance, so the first END taken from it is
            // the nearest. Standing on the END gives 0, and one tile before it gives 1.
            var (c, f, d) = todo.Dequeue();
            if (w.Hub.GetPosToEvent(c.x, c.y)?.tileType == Tile_TYPES.TILE_END) return d;
            foreach (var n in w.Tiles.NextTiles(c, f))
                if (seen.Add((n, c))) todo.Enqueue((n, c, d + 1));
        }
        // No END can be reached this way; the largest number makes such a branch sort last at a
        // fork.
        return int.MaxValue;
    }

    [Fact]
    public void A_whole_season_is_played_by_taps_from_the_first_roll_to_the_END_tile()
    {
        using var w = new PlayWorld(seed: 4242);
        w.Open();
        w.BuildBoard();
        var boardWritten = w.Written("zrevent.dat");
        Assert.True(boardWritten <= w.Written("zrNewSeason.dat"));

        int rolls = 0, works = 0, forks = 0, bp = w.Hub.basedata!.bPoint;
        bool atEnd = false;
        for (int turn = 0; turn < 60 && !atEnd; turn++)
        {
            if (w.Message != null) w.CloseMessage();
            var before = w.Hub.GetIdolTilePos();
            // Read anew on each turn.
            bp = w.Hub.basedata.bPoint;   // tiles and works pay BP too: each roll takes 2 of what there is
            w.TapDice();
            rolls++;
            Assert.Equal(bp - 2, w.Hub.basedata.bPoint);
            var rolled = w.Written("zrbase.dat");

            // walk, picking the way to the END at every fork
            while (true)
            {
                // A walk stops either at its end or at a fork, and one roll may pass several
                // forks, hence the loop around this wait.
                Assert.True(w.StepUntil(() => w.Tiles.walker.phase is BoardWalker.Phase.Ended or BoardWalker.Phase.Waiting, 3000));
                if (w.Tiles.walker.phase == BoardWalker.Phase.Ended) break;
                forks++;
                var best = w.Tiles.selectTileList
                    .OrderBy(t => StepsToEnd(w, (t._selEvent!.positionX, t._selEvent.positionY), w.Tiles.pos_cur)).First();
                w.Host.Tap(w.ScreenOf(best));
                Assert.Equal(BoardWalker.Phase.Moving, w.Tiles.walker.phase);
            }
            var season = w.StoredSeason()!;
            // No steps may be left over in the file, or a restart would find an unfinished walk.
            Assert.Equal(0, season.tileMoveNum);
            Assert.Equal(w.Hub.GetIdolTilePos(), (season.idolPosX, season.idolPosY));
            Assert.True(rolled < w.Written("zrNewSeason.dat"));   // the roll's BP first, the walk's end after it

            // Null is expected at the END: the report has emptied the event list by the time the
            // walk is seen to have ended.
            var tile = w.Hub.GetPosToEvent_cur();
            if (tile == null || tile.tileType == Tile_TYPES.TILE_END)
            {
                // the END: the season-end report has closed the season, its board is gone
                atEnd = true;
                Assert.True(GameWorld.Shown((Component)w.Mgr.p_seasonEnd!));
                break;
            }
            if (tile.stype == SCHEDULE_TPYE.TPYE_WORK)
            {
                works++;
                Assert.True(GameWorld.Shown(w.Stage));
                Assert.Equal(TURN_STATE.TURN_PLAY, w.Mgr.currentTurn);
                // Taken before the stage runs, so that the tile's save can be shown to come after
                // the walk's.
                var walked = w.Written("zrNewSeason.dat");
                Assert.True(w.StepUntil(() => tile.isEnd, 600));
                Assert.True(walked < w.Written("zrevent.dat"));   // the stage saved the tile after the walk
                Assert.True(GameWorld.Shown(w.Board));
                Assert.True(GameWorld.Shown(w.TilePopup()._result));   // the result is shown and paid
                Assert.True(w.StoredEvents()!.Single(e => e.positionX == tile.positionX && e.positionY == tile.positionY).isEnd);
                w.ResolveTile(tile);
            }
            else if (tile.stype is SCHEDULE_TPYE.TPYE_REWARD or SCHEDULE_TPYE.TYPE_EVENTS)
            {
                w.ResolveTile(tile);
                Assert.True(tile.isEnd);
            }
            Assert.NotEqual(before, w.Hub.GetIdolTilePos());
        }
        Assert.True(atEnd, $"the END was not reached in {rolls} rolls");
        // Makes sure the seed led over at least one work tile; without one the stage checks above
        // would have been skipped unnoticed.
        Assert.True(works > 0);
        Assert.Equal(w.Hub.basedata.bPoint, w.StoredBP());
        Assert.False(GameWorld.Shown(w.Stage.pauseButton));
    }
}
