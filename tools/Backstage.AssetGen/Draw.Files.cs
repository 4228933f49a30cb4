using System.Text;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// The kit's files: bitmaps, PNG output (RGBA8, straight alpha, no colour profile), text files
/// (UTF-8 without BOM, LF), sheet and slice descriptions, and the seeded random of the art.
/// </summary>
public static partial class Draw
{
    // ---- bitmaps ----

    /// <summary>A new transparent RGBA8 bitmap (unpremultiplied alpha when encoded).</summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static SKBitmap Render(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            draw(c);
            c.Flush();
        }
        return bmp;
    }

    /// <summary>Writes a PNG (RGBA8, no colour profile) and creates the folder when missing.</summary>
    public static void SavePng(SKBitmap bmp, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Copy into an unpremultiplied RGBA8 bitmap without a colour space so the encoder writes
        // plain straight-alpha pixels and no colour chunk.
        using var straight = new SKBitmap(new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.CopyTo(straight, SKColorType.Rgba8888);
        using var pix = straight.PeekPixels();
        var opts = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6);
        using var data = pix.Encode(opts) ?? throw new InvalidOperationException("png encode failed: " + file);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>Draws one picture of the given size and writes it to a PNG file (one sprite, pivot at its centre).</summary>
    public static void SavePicture(string pngPath, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = Render(w, h, draw);
        SavePng(bmp, pngPath);
    }

    /// <summary>Draws one picture resource under the assets root ("actor/body1" -> actor/body1.png).</summary>
    public static void Picture(string assetsRoot, string resPath, int w, int h, Action<SKCanvas> draw) =>
        SavePicture(Path.Combine(assetsRoot, resPath + ".png"), w, h, draw);

    /// <summary>Alpha bounding box of a bitmap, or an empty rectangle when it is fully clear.</summary>
    public static SKRectI AlphaBounds(SKBitmap bmp)
    {
        int minX = bmp.Width, minY = bmp.Height, maxX = -1, maxY = -1;
        var span = bmp.GetPixelSpan();
        int stride = bmp.RowBytes;
        for (int y = 0; y < bmp.Height; y++)
        {
            int row = y * stride;
            for (int x = 0; x < bmp.Width; x++)
            {
                if (span[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }

    // ---- text files ----

    /// <summary>A number as the data files write it: invariant, at most five decimals.</summary>
    public static string F(double v) => Math.Round(v, 5).ToString("0.#####", Inv);

    /// <summary>Writes a text resource: UTF-8 without BOM, LF line ends.</summary>
    public static void SaveText(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text.Replace("\r\n", "\n"), new UTF8Encoding(false));
    }

    /// <summary>Border widths of a 9-slice picture, written beside it as NAME.slice.json.</summary>
    public static void SaveSlice(string pngPath, int left, int right, int top, int bottom)
    {
        string path = Path.ChangeExtension(pngPath, null) + ".slice.json";
        SaveText(path, $"{{\"left\":{left},\"right\":{right},\"top\":{top},\"bottom\":{bottom}}}\n");
    }

    // ---- sheets ----

    /// <summary>One cell of a sheet: its rectangle in pixels (origin top-left) and its pivot as a fraction from the cell's lower-left.</summary>
    public sealed record Cell(string Name, int X, int Y, int W, int H, double Px = 0.5, double Py = 0.5);

    /// <summary>Writes NAME.sheet.json beside a sheet picture, its cells in the order given (cell N is the N-th).</summary>
    public static void SaveSheetJson(string pngPath, IEnumerable<Cell> cells)
    {
        var sb = new StringBuilder();
        sb.Append("{\"ppu\":100,\"cells\":[\n");
        bool first = true;
        foreach (var c in cells)
        {
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append($"  {{\"name\":\"{c.Name}\",\"x\":{c.X},\"y\":{c.Y},\"w\":{c.W},\"h\":{c.H},\"px\":{F(c.Px)},\"py\":{F(c.Py)}}}");
        }
        sb.Append("\n]}\n");
        SaveText(Path.ChangeExtension(pngPath, null) + ".sheet.json", sb.ToString());
    }

    /// <summary>
    /// Lays equal cells out in a grid, calls draw for each (canvas already translated to the
    /// cell's top-left corner), and writes NAME.png + NAME.sheet.json.
    /// </summary>
    public static void SaveGridSheet(string pngPath, int cellW, int cellH, IReadOnlyList<string> names,
        Action<SKCanvas, int> draw, int columns = 0)
    {
        int n = names.Count;
        int cols = columns > 0 ? columns : Math.Min(n, 8);
        int rows = (n + cols - 1) / cols;
        using var bmp = NewBitmap(cols * cellW, rows * cellH);
        using var canvas = new SKCanvas(bmp);
        var cells = new List<Cell>();
        for (int i = 0; i < n; i++)
        {
            int cx = (i % cols) * cellW, cy = (i / cols) * cellH;
            canvas.Save();
            canvas.ClipRect(new SKRect(cx, cy, cx + cellW, cy + cellH));
            canvas.Translate(cx, cy);
            draw(canvas, i);
            canvas.Restore();
            cells.Add(new Cell(names[i], cx, cy, cellW, cellH));
        }
        canvas.Flush();
        SavePng(bmp, pngPath);
        SaveSheetJson(pngPath, cells);
    }

    /// <summary>Deterministic small random numbers (xorshift), so a seed gives the same art everywhere.</summary>
    public sealed class Rng
    {
        private ulong _s;
        public Rng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x1234567UL; if (_s == 0) _s = 1; Next(); Next(); }
        public ulong Next() { _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17; return _s; }
        /// <summary>a .. b-1</summary>
        public int Range(int a, int b) => b <= a ? a : a + (int)(Next() % (ulong)(b - a));
        public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));
        public bool Chance(double p) => Unit() < p;
    }
}

/// <summary>
/// Builds a sprite sheet whose every cell is drawn on the same canvas size and shares one pivot
/// point of that canvas (so stacked cells line up). Each cell is trimmed to its drawn pixels
/// (always keeping the pivot point inside, so pivots stay within 0..1), then the cells are packed
/// in rows. Cells keep the order they were added in: cell index N is the N-th added.
/// </summary>
public sealed class SheetBuilder
{
    private readonly int _canvasW, _canvasH;
    private readonly float _pivotX, _pivotY; // canvas pixels, origin top-left
    private readonly bool _trim;
    private readonly List<(string name, SKBitmap bmp, SKRectI rect)> _cells = new();

    /// <param name="pivotX">pivot in canvas pixels from the left</param>
    /// <param name="pivotY">pivot in canvas pixels from the top</param>
    public SheetBuilder(int canvasW, int canvasH, float pivotX, float pivotY, bool trim = true)
    {
        _canvasW = canvasW; _canvasH = canvasH; _pivotX = pivotX; _pivotY = pivotY; _trim = trim;
    }

    public int Count => _cells.Count;

    public void Add(string name, Action<SKCanvas> draw)
    {
        var bmp = Draw.Render(_canvasW, _canvasH, draw);
        SKRectI r;
        if (_trim)
        {
            var b = Draw.AlphaBounds(bmp);
            int px = (int)Math.Floor(_pivotX), py = (int)Math.Floor(_pivotY);
            if (b.IsEmpty) b = new SKRectI(px, py, px + 1, py + 1);
            r = new SKRectI(Math.Max(0, Math.Min(b.Left, px) - 1), Math.Max(0, Math.Min(b.Top, py) - 1),
                Math.Min(_canvasW, Math.Max(b.Right, px + 1) + 1), Math.Min(_canvasH, Math.Max(b.Bottom, py + 1) + 1));
        }
        else r = new SKRectI(0, 0, _canvasW, _canvasH);
        _cells.Add((name, bmp, r));
    }

    /// <summary>Packs the cells and writes NAME.png and NAME.sheet.json under the assets root.</summary>
    public void Save(string assetsRoot, string resPath, int maxWidth = 2048)
    {
        const int pad = 2;
        var places = new List<(int x, int y)>();
        int x = pad, y = pad, rowH = 0, width = 0;
        foreach (var (_, _, r) in _cells)
        {
            if (x + r.Width + pad > maxWidth && x > pad) { x = pad; y += rowH + pad; rowH = 0; }
            places.Add((x, y));
            x += r.Width + pad;
            rowH = Math.Max(rowH, r.Height);
            width = Math.Max(width, x);
        }
        int height = y + rowH + pad;
        string png = Path.Combine(assetsRoot, resPath + ".png");
        var cells = new List<Draw.Cell>();
        using var sheet = Draw.NewBitmap(Math.Max(1, width), Math.Max(1, height));
        using (var c = new SKCanvas(sheet))
        {
            for (int i = 0; i < _cells.Count; i++)
            {
                var (name, bmp, r) = _cells[i];
                var (cx, cy) = places[i];
                c.DrawBitmap(bmp, r, new SKRect(cx, cy, cx + r.Width, cy + r.Height));
                float pvx = (_pivotX - r.Left) / r.Width;
                float pvy = (r.Bottom - _pivotY) / r.Height; // y up from the cell's lower edge
                cells.Add(new Draw.Cell(name, cx, cy, r.Width, r.Height, pvx, pvy));
                bmp.Dispose();
            }
        }
        Draw.SavePng(sheet, png);
        Draw.SaveSheetJson(png, cells);
        _cells.Clear();
    }
}
