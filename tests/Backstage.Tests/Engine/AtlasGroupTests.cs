using Backstage.Engine;

namespace Backstage.Tests.Engine;

/// <summary>
/// Which pictures the renderer draws from shared pages is read from atlas.json at the resources
/// root: the first group whose folders hold a picture takes it unless an excepted prefix names it.
/// </summary>
[Collection("Engine")]
public sealed class AtlasGroupTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("atlas-groups").FullName;

    public void Dispose()
    {
        Resources.ClearCache();
        Resources.Root = HeadlessHost.FindAssets();
        Directory.Delete(_root, true);
    }

    private void Picture(string path)
    {
        string file = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, TinyPng.Encode(1, 1, new byte[] { 1, 2, 3, 255 }));
    }

    [Theory]
    [InlineData("actor/hair", "figures")]
    [InlineData("actor/g_body", "crowd")]      // excepted from the first group, taken by the second
    [InlineData("stage/bubble", "crowd")]
    [InlineData("stage/back_rest", null)]      // a backdrop: a texture of its own
    [InlineData("ui/button", null)]            // in no group's folders
    [InlineData("actors/hair", null)]          // a folder named alike is not the folder
    public void A_picture_joins_the_first_group_whose_folders_hold_it(string path, string? group)
    {
        File.WriteAllText(Path.Combine(_root, "atlas.json"), """
            {"groups":[
              {"name":"figures","folders":["actor/"],"except":["actor/g_"]},
              {"name":"crowd","folders":["actor/g_","stage/"],"except":["stage/back_"],"glyphs":true}
            ]}
            """);
        Picture(path);
        Resources.Root = _root;
        Assert.Equal(group, Resources.LoadTexture(path)!.AtlasGroup);
        Assert.Equal("crowd", Resources.GlyphAtlasGroup);
    }

    [Theory]
    [InlineData(null)]                          // no file: every picture has a texture of its own
    [InlineData("{\"groups\":[{\"name\":")]     // a broken file: the same, with a warning, never a fault
    public void Without_a_readable_file_no_picture_shares_a_page(string? content)
    {
        if (content != null) File.WriteAllText(Path.Combine(_root, "atlas.json"), content);
        Picture("actor/hair");
        Resources.Root = _root;
        Assert.Null(Resources.LoadTexture("actor/hair")!.AtlasGroup);
        Assert.Null(Resources.GlyphAtlasGroup);
    }

    [Theory]
    [InlineData("actor/sheet", true)]      // a grouped sheet: each cell a picture of its own, with the sheet's pixels around it
    [InlineData("ui/sheet", false)]        // not grouped: the cells stay rectangles of the one sheet
    public void A_grouped_sheet_is_cut_into_its_cells_with_their_surroundings(string path, bool cut)
    {
        File.WriteAllText(Path.Combine(_root, "atlas.json"), """{"groups":[{"name":"figures","folders":["actor/"]}]}""");
        // 8 x 6, every pixel telling its place; two cells, one at the sheet's edge, one inside
        var px = new byte[8 * 6 * 4];
        for (int i = 0; i < 8 * 6; i++) { px[i * 4] = (byte)(i % 8); px[i * 4 + 1] = (byte)(i / 8); px[i * 4 + 2] = 9; px[i * 4 + 3] = 255; }
        string file = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, TinyPng.Encode(8, 6, px));
        File.WriteAllText(Path.Combine(_root, path + ".sheet.json"), """
            {"ppu":50,"cells":[{"name":"a","x":0,"y":0,"w":2,"h":2,"px":0.5,"py":0},{"name":"b","x":3,"y":2,"w":3,"h":2,"px":0.25,"py":0.75}]}
            """);
        Resources.Root = _root;
        var cells = Resources.LoadAll(path);
        Assert.Equal(new[] { "a", "b" }, cells.Select(c => c.name));
        Assert.Equal(cut, cells[0].texture != cells[1].texture);
        foreach (var (cell, x, yTop, w, h) in new[] { (cells[0], 0, 0, 2, 2), (cells[1], 3, 2, 3, 2) })
        {
            Assert.Equal((w, h), ((int)cell.rect.width, (int)cell.rect.height));
            Assert.Equal(50f, cell.pixelsPerUnit);
            var t = cell.texture;
            // every pixel of the cell, and of the sheet within the margin around it, where the sheet has them
            int m = cut ? Resources.CellMargin : 0;
            for (int dy = -m; dy < h + m; dy++)
                for (int dx = -m; dx < w + m; dx++)
                {
                    int sx = x + dx, sy = yTop + dy;
                    if (sx < 0 || sx >= 8 || sy < 0 || sy >= 6) continue;
                    // the cell's rectangle is y up from the texture's bottom; the sheet's place y down from its top
                    var c = t.GetPixel32((int)cell.rect.x + dx, (int)cell.rect.y + h - 1 - dy);
                    Assert.Equal(((byte)sx, (byte)sy), (c.r, c.g));
                }
            if (cut) Assert.Equal("figures", t.AtlasGroup);
        }
        Assert.Equal(cut ? (4, 4, 7, 6) : (8, 6, 8, 6),
            (cells[0].texture.width, cells[0].texture.height, cells[1].texture.width, cells[1].texture.height));
    }

    public static TheoryData<string> FigureSheets()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(HeadlessHost.FindAssets(), "actor"), "*.sheet.json").Order(StringComparer.Ordinal))
            data.Add("actor/" + Path.GetFileName(f)[..^".sheet.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(FigureSheets))]
    public void A_figure_sheet_cut_from_its_rows_gives_the_cells_cut_from_the_whole_sheet(string path)
    {
        Resources.ClearCache();
        Resources.Root = HeadlessHost.FindAssets();
        var sprites = Resources.LoadAll(path);
        // every other cell wanted together (decoded in one pass over the rows), the rest one by one
        for (int i = 0; i < sprites.Length; i += 2) sprites[i].texture.Want();
        var streamed = sprites.Select(Cell).ToArray();
        // the sheet loaded whole first: its cells are cut from that picture
        Resources.ClearCache();
        var whole = Resources.LoadTexture(path)!;
        Assert.NotNull(whole.AtlasGroup);
        var cut = Resources.LoadAll(path).Select(Cell).ToArray();
        Assert.NotEmpty(cut);
        Assert.Equal(cut.Length, streamed.Length);
        for (int i = 0; i < cut.Length; i++)
        {
            Assert.Equal(cut[i].shape, streamed[i].shape);
            Assert.True(cut[i].pixels.AsSpan().SequenceEqual(streamed[i].pixels), $"{path} cell {cut[i].shape.name}");
        }

        static ((string name, Rect rect, Vector2 pivot, float ppu, int w, int h, string? group) shape, byte[] pixels) Cell(Sprite s) =>
            ((s.name, s.rect, s.pivot, s.pixelsPerUnit, s.texture.width, s.texture.height, s.texture.AtlasGroup), s.texture.Pixels.ToArray());
    }

    [Fact]
    public void A_grouped_sheets_cells_are_decoded_when_taken_and_those_wanted_together_in_one_pass()
    {
        File.WriteAllText(Path.Combine(_root, "atlas.json"), """{"groups":[{"name":"figures","folders":["actor/"]}]}""");
        string file = Path.Combine(_root, "actor/sheet.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // 4 x 12, every pixel telling the version of the file it came from
        void Write(byte version) => File.WriteAllBytes(file, TinyPng.Encode(4, 12, Enumerable.Range(0, 4 * 12).SelectMany(_ => new byte[] { version, 0, 0, 255 }).ToArray()));
        Write(1);
        File.WriteAllText(Path.Combine(_root, "actor/sheet.sheet.json"), """
            {"cells":[{"name":"a","x":0,"y":8,"w":4,"h":2},{"name":"b","x":0,"y":4,"w":4,"h":2},{"name":"c","x":0,"y":0,"w":4,"h":2}]}
            """);
        Resources.Root = _root;
        var cells = Resources.LoadAll("actor/sheet").Select(c => c.texture).ToArray();
        // loading read the cells' places only: the pixels come from the file as it is when they are taken
        Write(2);
        cells[0].Want();
        cells[2].Want();
        Assert.Equal(2, cells[0].GetPixel32(0, 0).r);
        // the cell wanted with it was decoded in the same pass; the one not wanted is decoded when taken
        Write(3);
        Assert.Equal(2, cells[2].GetPixel32(0, 0).r);
        Assert.Equal(3, cells[1].GetPixel32(0, 0).r);
    }

    [Fact]
    public void Cells_decoded_ahead_while_they_are_drawn_are_the_cells_of_their_rows()
    {
        File.WriteAllText(Path.Combine(_root, "atlas.json"), """{"groups":[{"name":"figures","folders":["actor/"]}]}""");
        var sheets = new[] { "actor/a", "actor/b", "actor/c" };
        foreach (var (sheet, k) in sheets.Select((s, k) => (s, k)))
        {
            // 6 x 40, each pixel telling its sheet and its row
            var px = Enumerable.Range(0, 6 * 40).SelectMany(i => new byte[] { (byte)k, (byte)(i / 6), 0, 255 }).ToArray();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, sheet))!);
            File.WriteAllBytes(Path.Combine(_root, sheet + ".png"), TinyPng.Encode(6, 40, px));
            File.WriteAllText(Path.Combine(_root, sheet + ".sheet.json"), string.Concat("""{"cells":[""",
                string.Join(",", Enumerable.Range(0, 5).Select(c => $$"""{"name":"c{{c}}","x":0,"y":{{c * 8 + 2}},"w":6,"h":4}""")), "]}"));
        }
        Resources.Root = _root;
        var cells = sheets.SelectMany((s, k) => Resources.LoadAll(s).Select((c, i) => (k, i, c.texture))).ToArray();
        // some decoded ahead on a worker, others wanted together as a frame does, while every cell is read at once
        var ahead = cells.Where(c => c.i % 3 == 1).Select(c => c.texture).ToList();
        var worker = Task.Run(() => Texture.MakePixels(ahead));
        Texture.MakePixels(cells.Where(c => c.i % 2 == 0).Select(c => c.texture).ToList());
        Parallel.ForEach(cells, c =>
        {
            // the cell's picture: its four rows with the margin's two above and below
            for (int y = 0; y < c.texture.height; y++)
                Assert.Equal(new Color32((byte)c.k, (byte)(c.i * 8 + y), 0, 255), c.texture.GetPixel32(3, c.texture.height - 1 - y));
        });
        worker.Wait();
    }

    [Fact]
    public void A_picture_of_a_file_lets_go_of_its_pixels_only_while_they_can_be_made_again_as_they_are()
    {
        File.WriteAllText(Path.Combine(_root, "atlas.json"), """{"groups":[{"name":"figures","folders":["actor/"]}]}""");
        var px = new byte[4 * 3 * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        foreach (var path in new[] { "actor/sheet", "ui/single" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, path))!);
            File.WriteAllBytes(Path.Combine(_root, path + ".png"), TinyPng.Encode(4, 3, px));
        }
        File.WriteAllText(Path.Combine(_root, "actor/sheet.sheet.json"), """{"cells":[{"name":"a","x":1,"y":1,"w":2,"h":1}]}""");
        Resources.Root = _root;
        var cell = Resources.LoadSprite("actor/sheet")!.texture;
        var single = Resources.LoadTexture("ui/single")!;
        var cellPixels = cell.Pixels.ToArray();
        // the sheet the cell was cut from is gone: the cell is cut again from the file
        Resources.LetGoOfSheets();
        GC.Collect();
        foreach (var t in new[] { cell, single })
        {
            var before = t.Pixels.ToArray();
            Assert.True(t.ReleasePixels());
            Assert.Equal(before, t.Pixels);
        }
        Assert.Equal(cellPixels, cell.Pixels);
        Assert.Equal(px, single.Pixels);
        // changed pixels, or pixels made in the game, are only in the picture: they stay
        single.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        single.Apply();
        Assert.False(single.ReleasePixels());
        Assert.Equal(new Color32(1, 2, 3, 4), single.GetPixel32(0, 0));
        Assert.False(new Texture(2, 2).ReleasePixels());
    }
}
