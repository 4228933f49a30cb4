/*
 * Compares the engine's picture loading with StbImageSharp and with known pixels. The nested Png
 * class encodes pictures with chosen filters, formats and damage, and SameAsGeneral demands the
 * same pixels, or the same refusal, from both decoders. Two further tests write folders of
 * pictures and go through Resources: one loads from several threads and switches folders during
 * preloading, the other checks single cells of a grouped sheet. Resources is static state shared
 * with the other engine tests, so the tests change its root and Dispose restores it.
 */
using System.IO.Compression;
using Backstage.Engine;
using StbImageSharp;

namespace Backstage.Tests.Engine;

/// <summary>
/// Pictures decode to exactly the pixels of the general decoder (StbImageSharp), whichever way
/// their rows were filtered, whatever kind of PNG they are, damaged or not; and pictures decoded
/// ahead on workers are the ones the loads hand out.
/// </summary>
[Collection("Engine")]
public sealed class PictureDecodeTests : IDisposable
{
    private readonly string _a = Directory.CreateTempSubdirectory("pic-a").FullName;
    private readonly string _b = Directory.CreateTempSubdirectory("pic-b").FullName;

    /// <summary>
    /// Root and cache are put back before the folders go; otherwise the next engine test could look
    /// in a deleted directory.
    /// </summary>
    public void Dispose()
    {
        Resources.ClearCache();
        Resources.Root = HeadlessHost.FindAssets();
        Directory.Delete(_a, true);
        Directory.Delete(_b, true);
    }

    /// <summary>What the general decoder makes of the bytes: RGBA8 rows, or null when it refuses them.</summary>
    private static byte[]? General(byte[] png, out int w, out int h)
    {
        // A refusal shows as null with w and h left at 0; whatever exception the decoder throws
        // counts as one.
        w = h = 0;
        try
        {
            var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            w = img.Width; h = img.Height;
            return img.Data;
        }
        catch (Exception) { return null; }
    }

    private static void SameAsGeneral(byte[] png)
    {
        var expected = General(png, out int w, out int h);
        var tex = Texture.Decode(png, "case");
        if (expected == null) { Assert.Null(tex); return; }
        Assert.NotNull(tex);
        Assert.Equal((w, h), (tex!.width, tex.height));
        Assert.True(expected.AsSpan().SequenceEqual(tex.Pixels), "pixels differ from the general decoder's");
    }

    /// <summary>
    /// The switch in the theory below turns each name into bytes. Its default arm serves "not-png",
    /// so a name added here without an arm of its own would test only those ten junk bytes.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "none", "sub", "up", "average", "paeth", "mixed",                  // RGBA, each row filter
        "rgb", "grey", "rgba16", "two-idat", "extra-rows", "truncated", "bad-filter", "short-idat", "not-png",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_picture_decodes_as_the_general_decoder_decodes_it(string kind)
    {
        // The mask keeps the seed non-negative. .NET seeds string hashes per process, so the noise
        // differs from run to run; the expected pixels are decoded from the same bytes, not
        // stored.
        var rnd = new Random(kind.GetHashCode() & 0x7fff);
        // smooth gradients with noise, so every predictor has something to predict (and wraps around)
        int w = 37, h = 23;
        // Values run past 255 and wrap in the cast: x 36, y 22, c 3 gives 1008 + 242 = 1250 before
        // noise, stored as 226.
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                    rgba[(y * w + x) * 4 + c] = (byte)(x * 7 * (c + 1) + y * 11 + rnd.Next(0, 40));
        // "rgb" skips alpha: i = 4 reads offset 1 * 4 + 1 = 5, the green of pixel 1. "rgba16"
        // writes each byte twice, as the high and low half of a sample. Cutting 40 bytes takes
        // IEND (12), the IDAT checksum (4) and 24 bytes of compressed data. Filter type 7 lies
        // outside PNG's 0 to 4, and -3 extra rows leave 20 of the 23.
        byte[] png = kind switch
        {
            "none" => Png.Rgba(w, h, rgba, _ => 0),
            "sub" => Png.Rgba(w, h, rgba, _ => 1),
            "up" => Png.Rgba(w, h, rgba, _ => 2),
            "average" => Png.Rgba(w, h, rgba, _ => 3),
            "paeth" => Png.Rgba(w, h, rgba, _ => 4),
            "mixed" => Png.Rgba(w, h, rgba, y => (byte)(y % 5)),
            "rgb" => Png.Raw(w, h, 8, 2, Enumerable.Range(0, h).Select(y => Enumerable.Range(0, w * 3).Select(i => rgba[y * w * 4 + i / 3 * 4 + i % 3]).ToArray()).ToArray()),
            "grey" => Png.Raw(w, h, 8, 0, Enumerable.Range(0, h).Select(y => Enumerable.Range(0, w).Select(x => rgba[(y * w + x) * 4]).ToArray()).ToArray()),
            "rgba16" => Png.Raw(w, h, 16, 6, Enumerable.Range(0, h).Select(y => Enumerable.Range(0, w * 8).Select(i => rgba[(y * w * 4 + i / 2) % rgba.Length]).ToArray()).ToArray()),
            "two-idat" => Png.Rgba(w, h, rgba, y => (byte)(y % 5), splitIdat: true),
            "extra-rows" => Png.Rgba(w, h, rgba, _ => 0, extraRows: 2),
            "truncated" => Png.Rgba(w, h, rgba, _ => 4)[..^40],
            "bad-filter" => Png.Rgba(w, h, rgba, y => (byte)(y == 5 ? 7 : 1)),
            "short-idat" => Png.Rgba(w, h, rgba, _ => 2, extraRows: -3),
            _ => new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 },
        };
        SameAsGeneral(png);
    }

    [Theory]
    [InlineData("actor/hairtail1")]
    [InlineData("actor/hair1_w")]
    [InlineData("actor/eyeSet1_w")]
    [InlineData("stage/back_show")]
    [InlineData("ui/title_name")]
    [InlineData("icons")]
    public void The_games_own_pictures_decode_as_the_general_decoder_decodes_them(string path)
    {
        SameAsGeneral(File.ReadAllBytes(Path.Combine(HeadlessHost.FindAssets(), path + ".png")));
    }

    [Fact]
    public void Pictures_decoded_ahead_are_the_ones_every_load_hands_out_and_never_those_of_a_folder_given_up()
    {
        string[] names = Enumerable.Range(0, 12).Select(i => "p" + i).ToArray();
        // Red tells both folder and picture: 10 to 21 in the first folder, 200 to 211 in the
        // second.
        foreach (var (dir, shade) in new[] { (_a, (byte)10), (_b, (byte)200) })
            for (int i = 0; i < names.Length; i++)
                File.WriteAllBytes(Path.Combine(dir, names[i] + ".png"), Png.Rgba(64, 64, Enumerable.Repeat((byte)(shade + i), 64 * 64 * 4).ToArray(), y => (byte)(y % 5)));

        foreach (var name in names)
            File.WriteAllText(Path.Combine(_a, name + ".sheet.json"), "{\"cells\":[{\"name\":\"l\",\"x\":0,\"y\":0,\"w\":32,\"h\":64},{\"name\":\"r\",\"x\":32,\"y\":0,\"w\":32,\"h\":64}]}");

        Resources.Root = _a;
        Resources.Preload(names);
        // callers on several threads at once, while the workers decode: one picture and one set of cells per path for all of them
        var got = new Texture?[4][];
        var cells = new Sprite[4][][];
        // Each thread fills only slot t, so the arrays need no lock, and the comparisons wait
        // until all four have finished.
        Parallel.For(0, 4, t =>
        {
            got[t] = names.Select(Resources.LoadTexture).ToArray();
            cells[t] = names.Select(Resources.LoadAll).ToArray();
        });
        for (int i = 0; i < names.Length; i++)
        {
            Assert.All(got, g => Assert.Same(got[0][i], g[i]));
            Assert.All(cells, c => Assert.Same(cells[0][i], c[i]));
            Assert.Same(cells[0][i], Resources.LoadAll(names[i]));
            Assert.Equal(new[] { "l", "r" }, cells[0][i].Select(c => c.name));
            Assert.Equal(10 + i, got[0][i]!.GetPixel32(0, 0).r);
        }

        // decoding ahead on one folder, then moving to another: each folder shows its own pictures
        Resources.ClearCache();
        Resources.Root = _a;
        Resources.Preload(names);
        // The root moves while pictures of the first folder may still be decoding; a late result
        // kept under the bare name would show 10 + i here instead of 200 + i.
        Resources.Root = _b;
        for (int i = 0; i < names.Length; i++) Assert.Equal(200 + i, Resources.LoadTexture(names[i])!.GetPixel32(0, 0).r);
        Resources.Root = _a;
        for (int i = 0; i < names.Length; i++) Assert.Equal(10 + i, Resources.LoadTexture(names[i])!.GetPixel32(0, 0).r);
    }

    [Theory]
    [InlineData("mixed", true, true)]
    [InlineData("palette", true, true)]            // a chunk the quick reader leaves alone: both cells as the general decoder gives them
    [InlineData("bad-filter-below", true, false)]  // the top cell's pass stops above the damage; the bottom one meets it and shows nothing
    [InlineData("truncated", false, false)]        // no cell of a file cut short
    public void A_grouped_sheets_cells_are_the_pixels_of_their_rows_or_nothing_when_those_rows_are_damaged(string kind, bool topShows, bool bottomShows)
    {
        int w = 24, h = 30;
        var rgba = new byte[w * h * 4];
        // Without i / 97 the bytes would repeat every 256, and a cell read from the wrong place
        // could still match.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 13 + i / 97);
        // The bad filter sits on row 24, inside the bottom cell (rows 22 to 27) and below the top
        // one (3 to 7).
        byte[] png = kind switch
        {
            "palette" => Png.Rgba(w, h, rgba, y => (byte)(y % 5), palette: true),
            "bad-filter-below" => Png.Rgba(w, h, rgba, y => (byte)(y == 24 ? 7 : y % 5)),
            "truncated" => Png.Rgba(w, h, rgba, y => (byte)(y % 5))[..^40],
            _ => Png.Rgba(w, h, rgba, y => (byte)(y % 5)),
        };
        File.WriteAllText(Path.Combine(_a, "atlas.json"), """{"groups":[{"name":"figures","folders":["s/"]}]}""");
        Directory.CreateDirectory(Path.Combine(_a, "s"));
        File.WriteAllBytes(Path.Combine(_a, "s/sheet.png"), png);
        // a cell at the top rows, one at the bottom (y counts rows from the top)
        File.WriteAllText(Path.Combine(_a, "s/sheet.sheet.json"), """{"cells":[{"name":"top","x":4,"y":3,"w":10,"h":5},{"name":"bottom","x":6,"y":22,"w":12,"h":6}]}""");
        Resources.Root = _a;
        var cells = Resources.LoadAll("s/sheet");
        Assert.Equal(new[] { "top", "bottom" }, cells.Select(c => c.name));
        foreach (var (cell, shows, x0, top) in new[] { (cells[0], topShows, 4, 3), (cells[1], bottomShows, 6, 22) })
        {
            var t = cell.texture;
            // the cell's picture is its rectangle widened by the margin
            Assert.Equal((cell.rect.width + 2 * Resources.CellMargin, cell.rect.height + 2 * Resources.CellMargin), (t.width, t.height));
            for (int y = 0; y < t.height; y++)
                for (int x = 0; x < t.width; x++)
                {
                    // Offset in the source picture, moved back by the margin. The bottom cell's
                    // last row is 27 of 0 to 29, so a CellMargin above 2 would index past the
                    // array and these rectangles would have to move.
                    int at = ((top - Resources.CellMargin + y) * w + x0 - Resources.CellMargin + x) * 4;
                    // A damaged cell still has a texture of full size, with every pixel
                    // transparent black. GetPixel32 counts rows from the bottom and the file from
                    // the top, hence the flip in the next step.
                    var want = shows ? new Color32(rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) : default;
                    Assert.Equal(want, t.GetPixel32(x, t.height - 1 - y));
                }
        }
    }

    /// <summary>PNG bytes of any shape, each row filtered as asked (the test's own encoder).</summary>
    private static class Png
    {
        public static byte[] Rgba(int w, int h, byte[] rgba, Func<int, byte> filterOf, bool splitIdat = false, int extraRows = 0, bool palette = false)
        {
            var rows = Enumerable.Range(0, h).Select(y => rgba.AsSpan(y * w * 4, w * 4).ToArray()).ToArray();
            return Raw(w, h, 8, 6, rows, filterOf, splitIdat, extraRows, palette);
        }

        /// <summary>
        /// Rows are unfiltered bytes; filterOf gives the filter type per row, 0 if absent. A
        /// negative extraRows leaves out the last rows and a positive one appends zeroed rows,
        /// while the header claims h either way.
        /// </summary>
        public static byte[] Raw(int w, int h, int depth, int colourType, byte[][] rows, Func<int, byte>? filterOf = null,
            bool splitIdat = false, int extraRows = 0, bool palette = false)
        {
            // Bytes per pixel, the distance the filters look back: 4 for RGBA, 3 for RGB, 1 for
            // grey, 8 for 16-bit RGBA.
            int bpp = Math.Max(1, rows[0].Length / w);
            var raw = new MemoryStream();
            int count = h + Math.Min(0, extraRows);
            for (int y = 0; y < count; y++)
            {
                byte f = filterOf?.Invoke(y) ?? 0;
                raw.WriteByte(f);
                // A type above 4 is written as it is, but its row stays unfiltered. Prediction
                // takes the previous row before filtering, because that is what a decoder has
                // rebuilt by then.
                raw.Write(Filter(f > 4 ? (byte)0 : f, rows[y], y > 0 ? rows[y - 1] : null, bpp));
            }
            for (int e = 0; e < extraRows; e++) { raw.WriteByte(0); raw.Write(new byte[rows[0].Length]); }
            var z = new MemoryStream();
            // Closing the ZLibStream writes the last block and checksum, so the data is taken only
            // after it.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) raw.WriteTo(zs);
            var data = z.ToArray();

            var png = new MemoryStream();
            png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
            var ihdr = new byte[13];
            BE(ihdr, 0, w); BE(ihdr, 4, h);
            ihdr[8] = (byte)depth; ihdr[9] = (byte)colourType;
            Chunk(png, "IHDR", ihdr);
            // a suggested palette, which a picture with its own colours may carry
            if (palette) Chunk(png, "PLTE", new byte[] { 0, 0, 0, 255, 255, 255 });
            Chunk(png, "tEXt", System.Text.Encoding.ASCII.GetBytes("Comment\0made by the test"));
            if (splitIdat)
            {
                // The cut can fall anywhere in the compressed data, so a reader has to treat both
                // chunks as one stream.
                int half = data.Length / 2;
                Chunk(png, "IDAT", data[..half]);
                Chunk(png, "IDAT", data[half..]);
            }
            else Chunk(png, "IDAT", data);
            Chunk(png, "IEND", Array.Empty<byte>());
            return png.ToArray();
        }

        private static byte[] Filter(byte f, byte[] row, byte[]? up, int bpp)
        {
            var o = new byte[row.Length];
            for (int i = 0; i < row.Length; i++)
            {
                // Left, above and upper left; a neighbour outside the picture counts as 0.
                int a = i >= bpp ? row[i - bpp] : 0, b = up?[i] ?? 0, c = i >= bpp && up != null ? up[i - bpp] : 0;
                int pred = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // Differences wrap modulo 256: 5 - 10 is stored as 251, and a decoder's 251 + 10
                // wraps back to 5.
                o[i] = (byte)(row[i] - pred);
            }
            return o;
        }

        private static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour nearest to a + b - c, with ties going to a, then b, as PNG
            // requires. For 10, 20, 15: p = 15, the distances are 5, 5, 0, so c wins.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        private static void BE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

        private static void Chunk(Stream s, string type, byte[] data)
        {
            // The length counts the data alone; the checksum below covers type and data but not
            // the length.
            var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
            var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            s.Write(td);
            // CRC-32 bit by bit, low bit first: it starts at all ones and is inverted before it is
            // written.
            uint c = 0xFFFFFFFF;
            foreach (var x in td) { c ^= x; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
            var crc = new byte[4]; BE(crc, 0, (int)~c); s.Write(crc);
        }
    }
}
