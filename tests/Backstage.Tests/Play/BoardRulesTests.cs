/*
 * Checks the rules that turn a map picture and a design into board events, without opening a
 * screen. TextMap draws a small map from rows of text and serves it as a pixel source, so a test
 * can show the picture and state the expected tiles next to it. The weights are checked twice,
 * once by counting the design lists and once by rolling many tiles and comparing the shares. The
 * last test holds the table from schedule id to animation slot.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Play;

/// <summary>A map picture drawn in a test: rows of text, top row first ('.' background, S E F P markers, 'a' a start colour with alpha 0, 'x' a colour that is no marker).</summary>
internal sealed class TextMap : IPixelSource
{
    /// <summary>
    /// The order is part of the contract: the same array goes to BuildEvents and IsForced, which
    /// tell markers apart by it. Index 0 is the background, 1 the start, 2 the end and 3 the forced
    /// tile.
    /// </summary>
    public static readonly Color32[] Markers =
    {
        new(10, 20, 30, 255), new(0, 255, 0, 255), new(255, 0, 0, 255), new(255, 200, 0, 255), new(255, 255, 255, 255),
    };

    private readonly string[] _rows;
    public TextMap(params string[] rows) { _rows = rows; }
    /// <summary>
    /// Taken from the first row, so all rows must be equally long; a shorter one would throw when
    /// its missing pixels are read.
    /// </summary>
    public int width => _rows[0].Length;
    public int height => _rows.Length;

    /// <summary>
    /// Pixel y counts from the bottom while the rows are written top first, hence the flip: with
    /// three rows, y 0 reads row 2 and y 2 reads row 0.
    /// </summary>
    public Color32 GetPixel32(int x, int y) => _rows[height - 1 - y][x] switch
    {
        'S' => Markers[1],
        'E' => Markers[2],
        'F' => Markers[3],
        'P' => Markers[4],
        'a' => new Color32(0, 255, 0, 0),
        'x' => new Color32(1, 2, 3, 255),
        _ => Markers[0],
    };

    /// <summary>The picture as a texture (for the board component).</summary>
    public Texture ToTexture()
    {
        var t = new Texture(width, height);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++) t.SetPixel32(x, y, GetPixel32(x, y));
        // Copied through GetPixel32, so texture and text map agree on which way is up.
        return t;
    }
}

[Collection("Engine")]
public class BoardRulesTests
{
    [Fact]
    public void A_map_is_read_mirrored_with_exact_markers_ids_and_drawing_order()
    {
        using var w = new RulesWorld();
        w.AddGroup(1);
        // pixel column 0 is tile column 3: the picture is read right to left
        var map = new TextMap(
            "S..E",
            ".a.x",
            "P..F");
        var events = BoardRules.BuildEvents(w.Hub, map, TextMap.Markers, GAME_DESIGN.DESIGN_WORK, 10, out var start);

        // ToDictionary throws on a repeated key, so this also proves that no two events share a
        // position.
        var byPos = events.ToDictionary(e => (e.positionX, e.positionY));
        Assert.Equal(4, events.Count); // alpha 0 and a foreign colour make no tile
        // The S is pixel column 0 of the top row; mirrored over a width of 4 it becomes column 3,
        // and the top of three rows is y 2.
        Assert.Equal((3, 2), start);
        Assert.Equal(Tile_TYPES.TILE_START, byPos[(3, 2)].tileType);
        Assert.Equal(Tile_TYPES.TILE_END, byPos[(0, 2)].tileType);
        Assert.Equal(SCHEDULE_TPYE.TYPE_ETC, byPos[(0, 2)].stype);
        Assert.False(byPos.ContainsKey((2, 1)));   // the alpha-0 start colour
        Assert.Equal(3 + 2 * 10, byPos[(3, 2)].eventID);   // ids use the given width, not the picture's
        // built x outer, y inner
        Assert.Equal(new[] { (0, 0), (0, 2), (3, 0), (3, 2) }, events.Select(e => (e.positionX, e.positionY)));

        // These are tile coordinates too: (0, 0) is the F at the right end of the bottom row and
        // (3, 0) is the P at its left end. A position outside the picture answers false and does
        // not throw.
        Assert.True(BoardRules.IsForced(map, TextMap.Markers, 0, 0));
        Assert.False(BoardRules.IsForced(map, TextMap.Markers, 3, 0));
        Assert.False(BoardRules.IsForced(map, TextMap.Markers, 9, 9));
        // From 150 the order falls by one for a step in x and by two for a step in y, so tiles
        // with larger coordinates are drawn behind.
        Assert.Equal(150, BoardRules.SortingOrderOf(0, 0));
        Assert.Equal(149, BoardRules.SortingOrderOf(1, 0));
        Assert.Equal(148, BoardRules.SortingOrderOf(0, 1));
    }

    /// <summary>
    /// Each row holds the list's length and its number of album and rest entries. A kind is as
    /// likely as it is often listed, so DESIGN_HP gives rest 5 times in 11.
    /// </summary>
    [Theory]
    [InlineData(GAME_DESIGN.DESIGN_HP, 11, 0, 5)]
    [InlineData(GAME_DESIGN.DESIGN_WORK, 13, 0, 1)]
    [InlineData(GAME_DESIGN.DESIGN_ALBUM, 12, 4, 1)]
    [InlineData(GAME_DESIGN.DESIGN_SHOW, 12, 0, 1)]
    [InlineData(GAME_DESIGN.DESIGN_PR, 12, 0, 1)]
    [InlineData(GAME_DESIGN.DESIGN_BUSINESS, 16, 0, 1)]
    [InlineData(GAME_DESIGN.DESIGN_HARD, 13, 0, 1)]
    [InlineData(GAME_DESIGN.DESIGN_CMU, 14, 0, 2)]
    public void Each_design_draws_from_its_own_weights(GAME_DESIGN design, int size, int albums, int rests)
    {
        var list = BoardRules.DesignList(design)!;
        Assert.Equal(size, list.Length);
        Assert.Equal(albums, list.Count(k => k == WORK_TPYE.WORK_ALBUM));
        Assert.Equal(rests, list.Count(k => k == WORK_TPYE.WORK_REST));
        // The two bounding values of the enum have no weights and give null, not an empty list.
        Assert.Null(BoardRules.DesignList(GAME_DESIGN.DESIGN_NONE));
        Assert.Null(BoardRules.DesignList(GAME_DESIGN.DESIGN_END));
    }

    [Fact]
    public void A_rest_design_rolls_about_seventy_percent_work_and_five_elevenths_of_it_rest_and_never_an_album()
    {
        using var w = new RulesWorld();
        w.AddGroup(1);
        // Every kind from 0 to 7 gets one zero entry, except key 4 with seven. That fits the
        // checks below: WORK_TEAM_HARD may take any of the seven schedule ids from 17 to 23, and
        // the others stay at level 0.
        w.Hub.lvWork_lock = Enumerable.Range(0, 8).ToDictionary(k => (WORK_TPYE)k, k => new List<int>(new int[k == 4 ? 7 : 1]));
        int n = 20000, rest = 0, album = 0, events = 0, rewards = 0, empty = 0;
        for (int i = 0; i < n; i++)
        {
            var e = new EventObject();
            BoardRules.MakeTileType(w.Hub, e, GAME_DESIGN.DESIGN_HP);
            if (e.tileType == Tile_TYPES.TILE_REST) rest++;
            // The schedule type is tested as well, so only albums rolled as work are counted.
            if (e.tileType == Tile_TYPES.TILE_ALBUM && e.stype == SCHEDULE_TPYE.TPYE_WORK) album++;
            if (e.stype == SCHEDULE_TPYE.TYPE_EVENTS) events++;
            if (e.stype == SCHEDULE_TPYE.TPYE_REWARD) rewards++;
            if (e.tileType == Tile_TYPES.TILE_NONE) empty++;
            if (e.stype == SCHEDULE_TPYE.TPYE_WORK)
            {
                // Tile type and work type share their numbers for work tiles, so the cast must
                // give the same kind.
                Assert.Equal((WORK_TPYE)(int)e.tileType, e.worktype);
                if (e.worktype == WORK_TPYE.WORK_TEAM_HARD) Assert.InRange(e.scheduleID, 17, 23);
                else Assert.Equal(0, e.lvWORK);
            }
        }
        Assert.Equal(0, album);
        // The expected share is 0.7 x 5 / 11, about 0.318. Over 20000 rolls its standard deviation
        // is near 0.0033, so a margin of 0.02 is some six deviations and chance alone will hardly
        // fail the test.
        Assert.InRange(rest / (double)n, 0.7 * 5 / 11 - 0.02, 0.7 * 5 / 11 + 0.02);
        Assert.InRange(events / (double)n, 0.13, 0.17);
        Assert.InRange(rewards / (double)n, 0.08, 0.12);
        // The windows are centred on 15, 10 and 5 percent, which together with the 70 percent of
        // work make up the whole.
        Assert.InRange(empty / (double)n, 0.035, 0.065);
    }

    /// <summary>
    /// The slots do not simply rise with the id: 9 jumps to 20, 10 falls back to 9, and 18 and 20
    /// share 17 while 19 between them has 18. Ids outside the table give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 8)]
    [InlineData(9, 20)]
    [InlineData(10, 9)]
    [InlineData(16, 15)]
    [InlineData(17, 16)]
    [InlineData(18, 17)]
    [InlineData(20, 17)]
    [InlineData(19, 18)]
    [InlineData(23, 18)]
    [InlineData(24, 19)]
    [InlineData(26, 2)]
    [InlineData(28, 14)]
    [InlineData(32, 26)]
    [InlineData(33, -1)]
    [InlineData(-1, -1)]
    public void Work_marks_follow_the_slot_table(int scheduleId, int slot) => Assert.Equal(slot, BoardRules.AnimationSlot(scheduleId));
}
