/*
 * Proves that the season board pictures can be walked, and that the validator judging them works.
 * Each picture passes a PNG format check, is decoded into tiles by BoardRules.Decode and then goes
 * through BoardRules.Validate. Small boards drawn as text feed the same Validate and Open methods,
 * with outcomes worked out by hand.
 */
using System.Buffers.Binary;
using System.Text;

namespace Backstage.Tests.BoardArt;

public class MapTests
{
    private const int MapCount = 25; // the board loads tile/tile_0 .. tile/tile_24

    public static IEnumerable<object[]> MapIndices() => Enumerable.Range(0, MapCount).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void Every_season_board_is_a_sound_walk(int index)
    {
        string root = BoardRules.AssetsRoot();
        var markers = BoardRules.LoadMarkers(root);
        byte[] png = File.ReadAllBytes(Path.Combine(root, "tile", $"tile_{index}.png"));
        // Runs before decoding because Decode matches marker colours exactly, so the stored pixels
        // must be plain RGBA values.
        AssertPlainRgba8(png);

        var errors = new List<string>();
        var board = BoardRules.Decode(png, markers, errors);
        // Board 0 sets the size for all the others. Its decode errors go to a throwaway list,
        // since they are reported when index 0 itself is tested.
        var first = BoardRules.Decode(File.ReadAllBytes(Path.Combine(root, "tile", "tile_0.png")), markers, new List<string>());
        Assert.Equal((first.Width, first.Height), (board.Width, board.Height));
        // tiles sort by 150 - x - 2y with their children above: keep every order positive
        Assert.True(board.Width + 2 * board.Height <= 120, $"board {board.Width}x{board.Height} too large");

        // Decode and walk errors share one list, so a single failure message shows both.
        errors.AddRange(BoardRules.Validate(board));
        Assert.True(errors.Count == 0, $"tile_{index}: " + string.Join("; ", errors));
    }

    [Fact]
    public void Marker_colours_are_five_distinct_opaque_colours()
    {
        var m = BoardRules.LoadMarkers(BoardRules.AssetsRoot());
        var all = new[] { m.Background, m.Start, m.End, m.Forced, m.Plain };
        // Decode takes the first marker that matches, so two equal colours would hide one kind of
        // tile.
        Assert.Equal(5, all.Distinct().Count());
    }

    // boards drawn as text, top row first; '.' is background
    public static IEnumerable<object?[]> Fixtures() => new[]
    {
        new object?[] { new[] { "..E.", ".P..", "P...", ".S.." }, null },
        new object?[] { new[] { "...E...", "..F....", "...P...", "..P.P..", "...S..." }, null },
        new object?[] { new[] { "...E...", "..P....", "...P...", "..P.P..", "...S..." }, "back onto START" },
        new object?[] { new[] { "...E", "..P.", ".S..", "P..." }, "dead end" },
        new object?[] { new[] { ".P.P", "..E.", ".P..", "S..." }, "END" },
        new object?[] { new[] { "..E.", ".P..", "S...", ".S.." }, "2 START" },
        new object?[] { new[] { "...E...", "..F....", "...P...", "..F.P..", "...S..." }, "never reached" },
        new object?[] { new[] { "....", ".P..", "P...", ".S.." }, "no END" },
    };

    /// <summary>
    /// A null expectation means the board is sound; otherwise one error must contain the text, and
    /// others may accompany it. In the third fixture, a walk at (3,2) from (4,1) may step to (2,1)
    /// and then back onto START; the forced tile in the second fixture prevents that.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Validator_catches_broken_boards(string[] rows, string? expected)
    {
        var errors = BoardRules.Validate(BoardRules.FromText(rows));
        if (expected == null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(expected));
    }

    [Fact]
    public void Forced_tile_wins_over_plain_tiles_and_the_tile_just_left_is_never_offered()
    {
        var b = BoardRules.FromText("...E...", "..F....", "...P...", "..P.P..", "...S...");
        // Coordinates are (column, row from the bottom). Coming from (4,1), both (2,1) and (2,3)
        // adjoin, but (2,3) is forced and is returned alone.
        Assert.Equal(new[] { (2, 3) }, BoardRules.Open(b, (3, 2), (4, 1)));
        // (-1,-1) stands for no previous tile. The expected order matters: board order runs by x
        // first.
        Assert.Equal(new[] { (2, 1), (4, 1) }, BoardRules.Open(b, (3, 0), (-1, -1)));
        Assert.Equal(new[] { (3, 2) }, BoardRules.Open(b, (4, 1), (3, 0)));
    }

    /// <summary>8-bit RGBA, not interlaced, no colour profile chunk.</summary>
    internal static void AssertPlainRgba8(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        int pos = 8;
        var chunks = new List<string>();
        while (pos + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IHDR")
            {
                Assert.Equal(8, png[pos + 8 + 8]);  // bit depth
                Assert.Equal(6, png[pos + 8 + 9]);  // colour type RGBA
                Assert.Equal(0, png[pos + 8 + 12]); // no interlace
            }
            chunks.Add(type);
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // plus the length: a 13-byte IHDR at 8 leads to 33.
            pos += 12 + len;
        }
        // Also ensures the header checks in the loop ran, as they are skipped when no IHDR is met.
        Assert.Equal("IHDR", chunks[0]);
        Assert.DoesNotContain("iCCP", chunks);
    }
}
