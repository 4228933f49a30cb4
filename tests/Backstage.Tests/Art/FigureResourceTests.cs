
namespace Backstage.Tests.Art;

/// <summary>
/// Every resource the figure, guest and stage code can ask for exists with the cells it needs.
/// The requests follow the figure's path scheme (sheet number = index div cells + 1, cell = index
/// mod cells) over the picture ids the shop table hands out and the eye and mouth ranges a look can roll.
/// </summary>
public class FigureResourceTests
{
    const int HairCells = 30, EyeCells = 32, MouthCells = 80;
    const int MenEyes = 32, WomenEyes = 33, Mouths = 60;

    static string Sheet(string prefix, int index, int perSheet, string suffix = "") => $"{prefix}{index / perSheet + 1}{suffix}";

    /// <summary>(sheet, cell) pairs the look assembly can read.</summary>
    public static IEnumerable<(string sheet, int cell)> SheetRequests()
    {
        foreach (var (type, pic, sub, man) in ArtAssets.ShopPictures())
        {
            if (type != 2) continue;
            yield return (Sheet("actor/hair", pic, HairCells, man ? "_m" : "_w"), pic % HairCells);
            if (!man && sub != -1) yield return (Sheet("actor/hairtail", sub, HairCells), sub % HairCells);
        }
        for (int e = 0; e < MenEyes; e++)
        {
            yield return (Sheet("actor/eyeSet", e, EyeCells), e % EyeCells);
            yield return (Sheet("actor/eyebow", e, EyeCells), e % EyeCells);
        }
        for (int e = 0; e < WomenEyes; e++)
        {
            yield return (Sheet("actor/eyeSet", e, EyeCells, "_w"), e % EyeCells);
            yield return (Sheet("actor/eyebow", e, EyeCells, "_w"), e % EyeCells);
        }
        for (int m = 0; m < Mouths; m++) yield return (Sheet("actor/mouth", m, MouthCells), m % MouthCells);
    }

    public static IEnumerable<string> PictureRequests()
    {
        yield return "actor/body1";
        yield return "actor/body2";
        yield return "actor/faceSet0";
        yield return "actor/front_M_outfit0";
        foreach (var (type, pic, _, man) in ArtAssets.ShopPictures())
        {
            if (type != 1) continue;
            yield return (man ? "actor/M_outfit" : "actor/W_outfit") + pic;
            if (!man) yield return "actor/front_W_outfit" + pic;
        }
    }

    [Fact]
    public void Every_sheet_cell_a_look_can_name_exists_and_is_drawn()
    {
        var missing = new List<string>();
        foreach (var (sheet, cell) in SheetRequests().Distinct())
        {
            var cells = ArtAssets.Cells(sheet);
            if (cell >= cells.Count) { missing.Add($"{sheet} cell {cell} (sheet has {cells.Count})"); continue; }
            var c = cells[cell];
            var img = ArtAssets.Image(sheet);
            if (c.X < 0 || c.Y < 0 || c.X + c.W > img.Width || c.Y + c.H > img.Height) missing.Add($"{sheet} cell {cell} outside the picture");
            else if (ArtAssets.Opaque(img, c.X, c.Y, c.W, c.H) < 20) missing.Add($"{sheet} cell {cell} is blank");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_single_sprite_a_look_can_name_exists()
    {
        var missing = PictureRequests().Distinct().Where(p => !ArtAssets.Exists(p) || ArtAssets.Opaque(ArtAssets.Image(p), 0, 0, ArtAssets.Image(p).Width, ArtAssets.Image(p).Height) == 0).ToList();
        Assert.Empty(missing);
    }

    /// <summary>The first sheet of each part is full, so the sheet-number arithmetic lands index 30 (32, 80) on sheet 2.</summary>
    [Theory]
    [InlineData("actor/hair1_m", HairCells)]
    [InlineData("actor/hair1_w", HairCells)]
    [InlineData("actor/hairtail1", HairCells)]
    [InlineData("actor/eyeSet1", EyeCells)]
    [InlineData("actor/eyebow1", EyeCells)]
    [InlineData("actor/eyeSet1_w", EyeCells)]
    [InlineData("actor/eyebow1_w", EyeCells)]
    [InlineData("actor/mouth1", MouthCells)]
    public void First_sheets_hold_exactly_their_cell_count_all_drawn(string sheet, int count)
    {
        var cells = ArtAssets.Cells(sheet);
        Assert.Equal(count, cells.Count);
        var img = ArtAssets.Image(sheet);
        Assert.All(cells, c => Assert.True(ArtAssets.Opaque(img, c.X, c.Y, c.W, c.H) >= 20, $"{sheet} {c.Name} is blank"));
    }

    [Theory]
    [InlineData("actor/happy_eye", 1)]
    [InlineData("actor/happy_mouth", 1)]
    [InlineData("actor/sad_eye", 1)]
    [InlineData("actor/sad_mouth", 1)]
    [InlineData("actor/face_frames", 6)]   // open eye, closed eye, two spares, two talking mouths
    [InlineData("actor/g_hair", 12)]
    [InlineData("actor/g_hair1", 12)]
    [InlineData("stage/rating_good", 1)]
    [InlineData("stage/rating_bad", 1)]
    public void Drawn_at_random_sheets_have_enough_cells(string sheet, int atLeast)
    {
        var cells = ArtAssets.Cells(sheet);
        Assert.True(cells.Count >= atLeast, $"{sheet}: {cells.Count} cells");
        Assert.All(cells, c => Assert.InRange(c.Px, 0, 1));
        Assert.All(cells, c => Assert.InRange(c.Py, 0, 1));
    }

    /// <summary>Head cells are windows of one head canvas: their pivots all mark the same canvas point, so the parts line up.</summary>
    [Fact]
    public void Head_sheets_share_one_pivot_point()
    {
        string[] sheets = { "actor/hair1_m", "actor/hair1_w", "actor/hairtail1", "actor/eyeSet1", "actor/eyeSet1_w", "actor/eyeSet2_w", "actor/eyebow1", "actor/mouth1", "actor/happy_eye", "actor/sad_mouth", "actor/face_frames" };
        // each cell's name is unique in its sheet and cells never overlap
        foreach (var s in sheets)
        {
            var cells = ArtAssets.Cells(s);
            Assert.Equal(cells.Count, cells.Select(c => c.Name).Distinct().Count());
            for (int i = 0; i < cells.Count; i++)
                for (int j = i + 1; j < cells.Count; j++)
                {
                    var a = cells[i]; var b = cells[j];
                    bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                    Assert.False(overlap, $"{s}: {a.Name} overlaps {b.Name}");
                }
            // placed by its pivot on the chin point (160, 216) of the 320 x 360 head canvas, every
            // cell must fall inside that canvas: otherwise it was cut with another pivot
            foreach (var c in cells)
            {
                double left = 160 - c.Px * c.W, top = 216 - (1 - c.Py) * c.H;
                Assert.True(left > -0.6 && top > -0.6 && left + c.W < 320.6 && top + c.H < 360.6, $"{s}: {c.Name} is not a window of the head canvas");
            }
        }
    }

    [Fact]
    public void Ten_backdrops_fill_the_play_area()
    {
        string[] backs = { "stage/back_show", "stage/back_rest", "stage/back_chat", "stage/back_event", "stage/back_interview", "stage/back_dance", "stage/back_vocal", "stage/back_teach", "stage/back_record", "stage/back_radio" };
        foreach (var b in backs)
        {
            Assert.True(ArtAssets.Exists(b), b);
            var img = ArtAssets.Image(b);
            Assert.Equal((720, 1280), (img.Width, img.Height));
            Assert.Equal(720 * 1280, ArtAssets.Opaque(img, 0, 0, 720, 1280)); // no hole shows the clear colour
        }
        Assert.True(ArtAssets.Exists("stage/bubble") && ArtAssets.Exists("stage/bubble_chat"));
    }
}
