/*
 * Checks the hub and board assets on disk: sheet cells, picture sizes, animation sprite names,
 * slice borders and the click sound, plus the repeatability of the tile generator. Apart from the
 * generator test, the tests read the asset folder that BoardRules.AssetsRoot finds by climbing
 * from the test binaries to the solution file, so they must run from inside the checkout. Json and
 * PngSize turn asset paths into parsed metadata and picture sizes, and the tests compare the two.
 * A missing file fails a test by throwing as it is opened.
 */
using System.Text.Json;
using Backstage.AssetGen;
using StbImageSharp;

namespace Backstage.Tests.BoardArt;

public class IconAndTileResourceTests
{
    private static readonly string Root = BoardRules.AssetsRoot();

    /// <summary>
    /// Takes the path with its extension, unlike PngSize, which appends .png itself. The
    /// JsonDocument is left undisposed because the returned element reads from it and would throw
    /// once it was disposed.
    /// </summary>
    private static JsonElement Json(string path) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, path))).RootElement;

    private static (int w, int h) PngSize(string path)
    {
        // Reads only the picture's header information, so sizes are known without decoding pixels.
        var info = ImageInfo.FromStream(File.OpenRead(Path.Combine(Root, path + ".png")));
        Assert.NotNull(info);
        return (info!.Value.Width, info.Value.Height);
    }

    // the hub stores sticker key k from the sheet's cell (order given by the game): 0..3 from the
    // first four cells, rest (7) from the 5th, practice (4) from the 6th, funding (10) from the 7th,
    // chat (5) from the 8th, visit (6) from the 9th
    [Theory]
    [InlineData(0, 0, "album")]
    [InlineData(1, 1, "show")]
    [InlineData(2, 2, "promotion")]
    [InlineData(3, 3, "business")]
    [InlineData(4, 5, "practice")]
    [InlineData(5, 7, "chat")]
    [InlineData(6, 8, "visit")]
    [InlineData(7, 4, "rest")]
    [InlineData(10, 6, "fund")]
    public void Icons_sheet_holds_each_work_sticker_in_the_cell_the_hub_reads(int key, int cell, string kind)
    {
        var cells = Json("icons.sheet.json").GetProperty("cells");
        Assert.True(cells.GetArrayLength() >= 9);
        Assert.Equal(kind, cells[cell].GetProperty("name").GetString());
        // The key takes no part in the assertions; it records which sticker the cell serves, and
        // the discard keeps the parameter in use. Cells count from zero, so key 4 with cell 5
        // means the sixth cell.
        _ = key;
    }

    /// <summary>
    /// Each row is an extensionless path, used for both the .png and the .sheet.json, and the least
    /// number of cells it must hold. Extra cells are allowed.
    /// </summary>
    public static IEnumerable<object[]> Sheets() => new[]
    {
        new object[] { "icons", 9 }, new object[] { "sticker_bouns1", 16 }, new object[] { "sticker_bouns2", 12 },
        new object[] { "sticker_dark1", 16 }, new object[] { "sticker_dark2", 8 }, new object[] { "ui/dice", 6 },
        new object[] { "tile/marks", 2 },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Sheets_have_enough_cells_inside_their_picture(string sheet, int atLeast)
    {
        var (w, h) = PngSize(sheet);
        var cells = Json(sheet + ".sheet.json").GetProperty("cells");
        Assert.True(cells.GetArrayLength() >= atLeast, $"{sheet}: {cells.GetArrayLength()} cells");
        foreach (var c in cells.EnumerateArray())
        {
            int x = c.GetProperty("x").GetInt32(), y = c.GetProperty("y").GetInt32();
            int cw = c.GetProperty("w").GetInt32(), ch = c.GetProperty("h").GetInt32();
            // Cells may touch the right and bottom edges: in a picture 64 wide, x = 48 with w = 16
            // gives 64 and passes, while x = 49 fails.
            Assert.True(x >= 0 && y >= 0 && cw > 0 && ch > 0 && x + cw <= w && y + ch <= h, $"{sheet} cell {c}");
        }
    }

    // every work-area picture the hub loads, by its exact (case-sensitive) name
    [Theory]
    [InlineData("work_album")] [InlineData("work_show1")] [InlineData("work_show2")] [InlineData("work_show3")]
    [InlineData("work_show4")] [InlineData("WORK_PR1")] [InlineData("WORK_PR2")] [InlineData("WORK_PR3")]
    [InlineData("WORK_PR4")] [InlineData("WORK_PR5")] [InlineData("WORK_PR6")] [InlineData("work_bus1")]
    [InlineData("work_bus2")] [InlineData("work_bus3")] [InlineData("work_bus4")] [InlineData("WORK_hard1")]
    [InlineData("WORK_hard2")] [InlineData("WORK_hard3")] [InlineData("WORK_chat")] [InlineData("work_visit1")]
    [InlineData("work_visit2")] [InlineData("fund")] [InlineData("albumAct")] [InlineData("work_survival")]
    public void Work_area_pictures_exist_with_the_tile_size(string name)
    {
        var files = Directory.GetFiles(Path.Combine(Root, "workicon"), "*.png").Select(Path.GetFileNameWithoutExtension);
        Assert.Contains(name, files); // exact case, also on case-insensitive file systems
        // The plain tile's picture is the size reference, so resizing it means resizing every work
        // picture listed above.
        Assert.Equal(PngSize("tile/plain"), PngSize("workicon/" + name));
    }

    [Fact]
    public void Work_tile_controllers_name_only_sprites_that_exist()
    {
        // Slots run from 0 to 26, and each needs its own controller file, since Json throws when
        // one is absent.
        for (int slot = 0; slot < 27; slot++)
            AssertSpritesExist($"tile/anim/work_{slot}.anim.json");
        AssertSpritesExist("ui/dice_roll.anim.json");
        AssertSpritesExist("ui/cursor.anim.json");
    }

    /// <summary>
    /// Follows a controller from clips to tracks to keys and checks each sprite key against the
    /// pictures and, where a cell is named, against that picture's sheet.
    /// </summary>
    private static void AssertSpritesExist(string controller)
    {
        var clips = Json(controller).GetProperty("clips");
        Assert.True(clips.GetArrayLength() >= 1, controller);
        foreach (var clip in clips.EnumerateArray())
            foreach (var track in clip.GetProperty("tracks").EnumerateArray())
            {
                // Skipped before the keys are read, because only sprite tracks are required to
                // carry a string in "s".
                if (track.GetProperty("prop").GetString() != "sprite") continue;
                foreach (var key in track.GetProperty("keys").EnumerateArray())
                {
                    // A key is either a whole picture, "folder/pic", or a picture and a cell name,
                    // "folder/pic#cell". The second form splits into two parts and also needs
                    // folder/pic.sheet.json to list that cell.
                    var parts = key.GetProperty("s").GetString()!.Split('#');
                    Assert.True(File.Exists(Path.Combine(Root, parts[0] + ".png")), controller + ": " + parts[0]);
                    if (parts.Length == 2)
                    {
                        var names = Json(parts[0] + ".sheet.json").GetProperty("cells").EnumerateArray().Select(c => c.GetProperty("name").GetString());
                        Assert.Contains(parts[1], names);
                    }
                }
            }
    }

    [Fact]
    public void Nine_slice_borders_leave_a_stretchable_middle()
    {
        var slices = Directory.GetFiles(Path.Combine(Root, "ui"), "*.slice.json");
        Assert.NotEmpty(slices);
        foreach (var f in slices)
        {
            var j = JsonDocument.Parse(File.ReadAllText(f)).RootElement;
            // Drops the double extension so PngSize can add its own: panel.slice.json leads to
            // ui/panel and then ui/panel.png.
            string pic = Path.Combine("ui", Path.GetFileName(f).Replace(".slice.json", ""));
            var (w, h) = PngSize(pic);
            // Strictly less keeps at least one pixel column between the borders: for a width of
            // 10, borders of 4 and 5 pass, while 5 and 5 leave nothing to stretch and fail.
            Assert.True(j.GetProperty("left").GetInt32() + j.GetProperty("right").GetInt32() < w, f);
            Assert.True(j.GetProperty("top").GetInt32() + j.GetProperty("bottom").GetInt32() < h, f);
        }
    }

    [Fact]
    public void Click_sound_is_short_16_bit_pcm_at_44100()
    {
        // The fixed offsets below hold only for the plain 44-byte WAV header, with a 16-byte
        // format chunk followed directly by the data chunk. An extra chunk before the data would
        // shift the size read at offset 40.
        byte[] wav = File.ReadAllBytes(Path.Combine(Root, "sound", "click.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));      // PCM
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        int data = BitConverter.ToInt32(wav, 40);
        // Bytes divided by 2 per sample, by the channel count and by the rate: 8820 bytes of mono
        // give 4410 samples, or 0.1 seconds.
        double seconds = data / 2.0 / BitConverter.ToInt16(wav, 22) / 44100;
        Assert.InRange(seconds, 0.02, 0.3);
    }

    [Fact]
    public void Tile_generator_writes_the_same_bytes_twice()
    {
        // Only the names are made here, with a GUID to keep runs apart. The folders appear when
        // the generator writes, which is why the cleanup tests for each before deleting it.
        string a = Path.Combine(Path.GetTempPath(), "art2_det_" + Guid.NewGuid().ToString("N"));
        string b = a + "_b";
        try
        {
            new TilesGenerator().Generate(a);
            new TilesGenerator().Generate(b);
            var files = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
            Assert.NotEmpty(files);
            // The first run's list drives the comparison; a file the second run did not write
            // fails by throwing on the read.
            foreach (var f in files)
                Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f);
        }
        finally
        {
            if (Directory.Exists(a)) Directory.Delete(a, true);
            if (Directory.Exists(b)) Directory.Delete(b, true);
        }
    }
}
