/*
 * Checks what the tiles of a built board show: picture, tint, markers, drawing order and position.
 * PlayWorld must be opened before BuildBoard, which makes the events and the tiles that view them.
 * The tests then compare each tile with its event, and an event changed after the build reaches
 * its tile only through UpdateTile.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class TileViewTests
{
    /// <summary>
    /// Single makes the lookup a check of its own: it throws unless exactly one tile holds this
    /// event.
    /// </summary>
    private static TileItem TileAt(PlayWorld w, EventObject ev) =>
        w.Tiles.Tiles.Single(t => t._selEvent == ev);

    [Fact]
    public void Tiles_are_pictured_by_what_they_hold_and_a_done_tile_is_plain()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var events = w.Hub.eventList;
        var work = events.First(e => e.stype == SCHEDULE_TPYE.TPYE_WORK);
        var reward = events.FirstOrDefault(e => e.stype == SCHEDULE_TPYE.TPYE_REWARD) ?? MakeTile(events, SCHEDULE_TPYE.TPYE_REWARD, Tile_TYPES.TILE_FAN);
        var talk = events.FirstOrDefault(e => e.stype == SCHEDULE_TPYE.TYPE_EVENTS) ?? MakeTile(events, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_TALK);
        var done = events.First(e => e.stype == SCHEDULE_TPYE.TPYE_WORK && e != work);
        // The event is changed after the board was built, so UpdateTile has to run before any tile
        // is read.
        done.isEnd = true;
        w.Board.UpdateTile();

        var wt = TileAt(w, work);
        Assert.True(wt.setAni!.gameObject.activeSelf);
        Assert.Same(wt._aniControls[BoardRules.AnimationSlot(work.scheduleID)], wt.setAni.runtimeAnimatorController);

        var rt = TileAt(w, reward);
        Assert.Equal(TileItem.RewardTint, rt.mainSprite!.color);
        Assert.True(rt.effectBG!.activeSelf);
        // The four reward markers follow the order of the tile types from TILE_BP on, so the
        // distance from TILE_BP is the marker's index: TILE_BP itself gives 0. Reordering that
        // enum would light the wrong marker.
        int mark = (int)reward.tileType - (int)Tile_TYPES.TILE_BP;
        for (int i = 0; i < 4; i++) Assert.Equal(i == mark, rt._rewardItems[i]!.activeSelf);

        var et = TileAt(w, talk);
        Assert.True(et.eventBG!.activeSelf);
        var sticker = et.eventSprite[1]!.sprite;
        Assert.NotNull(sticker);
        Assert.Same(sticker, et.eventSprite[0]!.sprite);
        // Only the start of the name is compared, which leaves the choice among stickers of one
        // mood open.
        Assert.StartsWith(et.IsEventPositive ? "sticker_bouns" : "sticker_dark", sticker!.name);

        var dt = TileAt(w, done);
        // Being done outranks the kind: the event is still TPYE_WORK, yet its animation, effects
        // and markers must all be off.
        Assert.Same(dt.defaultBG, dt.mainSprite!.sprite);
        Assert.False(dt.setAni!.gameObject.activeSelf);
        Assert.False(dt.effectBG!.activeSelf || dt.eventBG!.activeSelf);
        Assert.All(dt._rewardItems, r => Assert.False(r!.activeSelf));

        var start = TileAt(w, events.Single(e => e.tileType == Tile_TYPES.TILE_START));
        Assert.Same(start.startTile, start.mainSprite!.sprite);
        var end = TileAt(w, events.First(e => e.tileType == Tile_TYPES.TILE_END));
        Assert.Same(end.endTile, end.mainSprite!.sprite);
    }

    /// <summary>
    /// Alters an existing event in place and adds none, so the tile count stays as built. The start
    /// tile is passed over because its own picture is checked later.
    /// </summary>
    private static EventObject MakeTile(List<EventObject> events, SCHEDULE_TPYE stype, Tile_TYPES type)
    {
        var e = events.First(x => x.stype == SCHEDULE_TPYE.TPYE_WORK && x.tileType != Tile_TYPES.TILE_START);
        e.stype = stype;
        e.tileType = type;
        return e;
    }

    [Fact]
    public void Tiles_draw_back_to_front_with_their_parts_just_above_them()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        foreach (var t in w.Tiles.Tiles)
        {
            var ev = t._selEvent!;
            // Tiles with smaller x and y lie in front. At (3, 2) the order is 150 - 3 - 4 = 143,
            // and its first two children get 144 and 145.
            int order = 150 - ev.positionX - 2 * ev.positionY;
            Assert.Equal(order, t.mainSprite!.sortingOrder);
            var tr = t.transform;
            for (int i = 0; i < tr.childCount; i++)
            {
                var sr = tr.GetChild(i).GetComponent<SpriteRenderer>();
                // A child without a SpriteRenderer is skipped but still uses up its index, so the
                // numbers can have gaps.
                if (sr != null) Assert.Equal(order + i + 1, sr.sortingOrder);
            }
            Assert.Equal(w.Tiles.WorldOf(ev.positionX, ev.positionY), t.transform.localPosition);
        }
    }
}
