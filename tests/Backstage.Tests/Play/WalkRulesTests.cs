using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>A board for the walker: the events of a text map, the forced tiles of its pixels, a grid of 0.8 by 0.4 units.</summary>
internal sealed class TextBoard : IWalkBoard
{
    public readonly List<EventObject> Events = new();
    private readonly TextMap _map;

    public TextBoard(params string[] rows)
    {
        _map = new TextMap(rows);
        for (int x = 0; x < _map.width; x++)
            for (int y = 0; y < _map.height; y++)
                if (BoardRules.Classify(BoardRules.PixelOf(_map, x, y), TextMap.Markers) > 0)
                    Events.Add(new EventObject { positionX = x, positionY = y });
    }

    public List<(int x, int y)> NextTiles((int x, int y) cur, (int x, int y) old) =>
        WalkRules.GetNextTile(cur, old, Events, (x, y) => BoardRules.IsForced(_map, TextMap.Markers, x, y));

    public Vector3 WorldOf(int x, int y) => new(0.8f * x, 0.4f * y, 0);
}

public class WalkRulesTests
{
    // tiles are written mirrored (the board reads the picture right to left): a row "ABCDE" holds tiles x = 4 .. 0
    public static TheoryData<string[], (int, int), (int, int), (int, int)[]> NextTileCases => new()
    {
        // a fork: both upper tiles are open, the tile just left never is
        { new[] { "P...P", ".P.P.", "..P..", ".P...", "....." }, (2, 2), (3, 1), new[] { (1, 3), (3, 3) } },
        // from the start with nothing left behind: every diagonal neighbour, in board order
        { new[] { "P.P", ".S.", "P.P" }, (1, 1), (-1, -1), new[] { (0, 0), (0, 2), (2, 0), (2, 2) } },
        // a forced-path tile among the open ones is taken alone
        { new[] { "F...P", ".P.P.", "..P..", ".P...", "....." }, (3, 3), (2, 2), new[] { (4, 4) } },
        { new[] { "P.F", ".P.", "P.." }, (1, 1), (2, 0), new[] { (0, 2) } },
        // a dead end
        { new[] { "...", ".P.", "P.." }, (1, 1), (2, 0), new (int, int)[0] },
    };

    [Theory]
    [MemberData(nameof(NextTileCases))]
    public void Next_tiles_never_step_back_and_a_forced_tile_goes_alone(string[] rows, (int, int) cur, (int, int) old, (int, int)[] expected)
    {
        var board = new TextBoard(rows);
        Assert.Equal(expected, board.NextTiles(cur, old));
    }

    [Fact]
    public void A_roll_of_five_waits_at_a_fork_after_two_steps_and_then_walks_three_more()
    {
        // a line up to a fork at (2, 2), each branch going on for three more tiles
        var board = new TextBoard(
            "P.....P",
            ".P...P.",
            "..P.P..",
            "...P...",
            "..P....",
            ".P.....");
        var walker = new BoardWalker(board);
        walker.Place((5, 0), (-1, -1));
        int ended = 0;
        IReadOnlyList<(int, int)>? fork = null;
        walker.Ended += () => ended++;
        walker.Fork += f => fork = f.ToList();
        walker.MoveIdol(5);
        for (int i = 0; i < 600 && fork == null; i++) walker.Step(1f / 60f);
        Assert.Equal(BoardWalker.Phase.Waiting, walker.phase);
        Assert.Equal(3, walker.moveNum);
        Assert.Equal((3, 2), walker.pos_cur);
        Assert.Equal(new[] { (2, 3), (4, 3) }, fork);

        Assert.False(walker.Pick((9, 9)));   // not an offered tile: nothing moves
        Assert.True(walker.Pick((4, 3)));
        for (int i = 0; i < 600 && ended == 0; i++) walker.Step(1f / 60f);
        Assert.Equal(1, ended);
        Assert.Equal((6, 5), walker.pos_cur);
        Assert.Equal((5, 4), walker.oldPos);
        Assert.Equal(0, walker.moveNum);
        Assert.False(walker.ismove);
    }

    [Fact]
    public void A_long_frame_lands_on_the_tile_and_never_overshoots()
    {
        var board = new TextBoard("..P", ".P.", "P..");
        var walker = new BoardWalker(board);
        walker.Place((2, 0), (-1, -1));
        walker.MoveIdol(1);
        walker.Step(5f);   // a five-second hitch
        Assert.Equal(board.WorldOf(1, 1), walker.position);
        walker.Step(5f);
        Assert.Equal((1, 1), walker.pos_cur);
        Assert.Equal(BoardWalker.Phase.Ended, walker.phase);
    }

    [Fact]
    public void A_walk_with_no_steps_or_no_way_on_ends_where_it_stands()
    {
        var board = new TextBoard("...", ".P.", "...");
        var walker = new BoardWalker(board);
        walker.Place((1, 1), (-1, -1));
        int ended = 0;
        walker.Ended += () => ended++;
        walker.MoveIdol(4);
        Assert.Equal(1, ended);
        Assert.Equal((1, 1), walker.pos_cur);
        walker.MoveIdol(0);
        Assert.Equal(2, ended);
    }
}
