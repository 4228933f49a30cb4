/*
 * Renders pictures through Skia and writes them as PNG files, with JSON text beside those that
 * need it, and supplies the paints, paths and random numbers to draw them with. SaveGridSheet and
 * SavePicture follow one path: NewBitmap gives a cleared bitmap, the caller's callback draws on a
 * canvas over it, and SavePng stores the pixels. SaveGridSheet also records where each cell landed
 * and passes the list to SaveSheetJson, which like SaveSlice writes through SaveText. The path
 * builders return a new SKPath that the caller must dispose. The static fields are readonly, so
 * changing state lives only in Rng instances.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// Drawing and file helpers for the board, icon and interface families. Everything here is
/// deterministic: no clocks, no system fonts, fixed seeds only.
/// </summary>
internal static class Draw2
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- the house palette (assets/ui/palette.json): soft, bright, friendly ----
    public static readonly SKColor Ink = Palette.Get("ink");
    public static readonly SKColor Pink = Palette.Get("pink");
    public static readonly SKColor Rose = Palette.Get("rose");
    public static readonly SKColor Peach = Palette.Get("peach");
    public static readonly SKColor Sun = Palette.Get("sun");
    public static readonly SKColor Lemon = Palette.Get("lemon");
    public static readonly SKColor Mint = Palette.Get("mint");
    public static readonly SKColor Leaf = Palette.Get("leaf");
    public static readonly SKColor Sky = Palette.Get("sky");
    public static readonly SKColor Blue = Palette.Get("blue");
    public static readonly SKColor Lilac = Palette.Get("lilac");
    public static readonly SKColor Violet = Palette.Get("violet");
    public static readonly SKColor Cream = Palette.Get("cream");
    public static readonly SKColor Grey = Palette.Get("grey");
    public static readonly SKColor Slate = Palette.Get("slate");
    public static readonly SKColor Coral = Palette.Get("coral");
    public static readonly SKColor Teal = Palette.Get("teal");
    public static readonly SKColor Brown = Palette.Get("brown");

    /// <summary>
    /// Throws on text that does not parse, so a mistyped colour stops the run and cannot become a
    /// wrong pixel.
    /// </summary>
    public static SKColor Hex(string s)
    {
        if (!SKColor.TryParse(s, out var c)) throw new ArgumentException("bad colour " + s);
        return c;
    }

    /// <summary>
    /// Multiplies each channel by f, so a smaller f gives a darker colour, the reverse of the
    /// amount taken by Draw.Darker. The cast drops the fraction: a channel of 200 at 0.72 becomes
    /// 144, and alpha is kept.
    /// </summary>
    public static SKColor Darker(SKColor c, float f = 0.72f) =>
        new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>
    /// Closes the fraction f of each channel's gap to 255: 100 at 0.45 becomes 169 (169.75 cut
    /// down). An f above 1 would overflow the byte, so keep it within 0 to 1.
    /// </summary>
    public static SKColor Lighter(SKColor c, float f = 0.45f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f),
            (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    public static SKColor WithAlpha(SKColor c, byte a) => new(c.Red, c.Green, c.Blue, a);

    /// <summary>
    /// Alpha is left out, so a translucent colour does not survive a round trip through Hex.
    /// </summary>
    public static string HexRgb(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    // ---- bitmaps ----
    public static SKBitmap NewBitmap(int w, int h)
    {
        // Premultiplied alpha is what a Skia canvas draws on; SavePng converts it later.
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>Writes an RGBA8 PNG without a colour profile.</summary>
    public static void SavePng(SKBitmap bmp, string path)
    {
        // The path needs a directory part, because CreateDirectory rejects the empty string that a
        // bare file name yields.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SKBitmap src = bmp;
        SKBitmap? tmp = null;
        // PNG stores straight alpha, so premultiplied pixels are first copied into an
        // unpremultiplied bitmap. Bitmaps from NewBitmap always take this branch.
        if (bmp.ColorType != SKColorType.Rgba8888 || bmp.AlphaType != SKAlphaType.Unpremul)
        {
            tmp = new SKBitmap(new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using var pm = bmp.PeekPixels();
            if (!pm.ReadPixels(tmp.Info, tmp.GetPixels(), tmp.RowBytes, 0, 0))
                throw new InvalidOperationException("pixel conversion failed");
            src = tmp;
        }
        using (var data = src.Encode(SKEncodedImageFormat.Png, 100))
        using (var fs = File.Create(path))
            data.SaveTo(fs);
        // The copy may only go after encoding, since src can point at it; the caller's own bitmap
        // is never disposed here.
        tmp?.Dispose();
    }

    public static void SaveText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // No byte order mark and only LF line ends, so the same text gives the same bytes on every
        // platform.
        File.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text.Replace("\r\n", "\n")));
    }

    /// <summary>
    /// At most four decimals and always a point as separator, whatever the machine's culture: 0.5
    /// gives 0.5 and 1 gives 1. JSON would break on a decimal comma.
    /// </summary>
    public static string F(float v) => v.ToString("0.####", Inv);

    /// <summary>Border widths of a 9-slice picture, written beside it as NAME.slice.json.</summary>
    public static void SaveSlice(string pngPath, int left, int right, int top, int bottom)
    {
        // A null extension strips .png with its dot, so ui/box.png leads to ui/box.slice.json.
        string path = Path.ChangeExtension(pngPath, null) + ".slice.json";
        SaveText(path, $"{{\"left\":{left},\"right\":{right},\"top\":{top},\"bottom\":{bottom}}}\n");
    }

    // ---- sheets ----
    public sealed record Cell(string Name, int X, int Y, int W, int H, float Px = 0.5f, float Py = 0.5f);

    /// <summary>
    /// Cells are written in the order given. Names go in verbatim, so they must not hold quotes or
    /// backslashes.
    /// </summary>
    public static void SaveSheetJson(string pngPath, IEnumerable<Cell> cells)
    {
        var sb = new StringBuilder();
        sb.Append("{\"ppu\":100,\"cells\":[\n");
        bool first = true;
        foreach (var c in cells)
        {
            // The comma is written before each cell but the first, because JSON allows none after
            // the last.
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
        // With no column count the sheet is up to 8 wide. The list must then hold at least one
        // name, or cols is 0 and the division below throws.
        int cols = columns > 0 ? columns : Math.Min(n, 8);
        // Rounds up: 10 names in 8 columns give (10 + 7) / 8 = 2 rows, and name 9 lands in column
        // 1 of row 1.
        int rows = (n + cols - 1) / cols;
        using var bmp = NewBitmap(cols * cellW, rows * cellH);
        using var canvas = new SKCanvas(bmp);
        var cells = new List<Cell>();
        for (int i = 0; i < n; i++)
        {
            int cx = (i % cols) * cellW, cy = (i / cols) * cellH;
            canvas.Save();
            // The clip is set before the translation, so it is in sheet coordinates. It stops a
            // drawing from spilling into its neighbours, and Restore undoes both clip and
            // translation before the next cell.
            canvas.ClipRect(new SKRect(cx, cy, cx + cellW, cy + cellH));
            canvas.Translate(cx, cy);
            draw(canvas, i);
            canvas.Restore();
            cells.Add(new Cell(names[i], cx, cy, cellW, cellH));
        }
        // Drawing must have reached the bitmap before SavePng reads its pixels.
        canvas.Flush();
        SavePng(bmp, pngPath);
        SaveSheetJson(pngPath, cells);
    }

    /// <summary>Draws one picture of the given size and saves it.</summary>
    public static void SavePicture(string pngPath, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = NewBitmap(w, h);
        using (var canvas = new SKCanvas(bmp))
        {
            draw(canvas);
            canvas.Flush();
        }
        SavePng(bmp, pngPath);
    }

    // ---- paints and shapes ----
    public static SKPaint FillPaint(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Fills a path, then outlines it: the house style of every shape.</summary>
    public static void Shape(SKCanvas c, SKPath p, SKColor fill, SKColor? outline = null, float width = 4f)
    {
        using (var f = FillPaint(fill)) c.DrawPath(p, f);
        // The stroke is centred on the path, so half its width lies outside the shape: a 4 px
        // outline adds 2 px on each side.
        if (width > 0)
            using (var s = StrokePaint(outline ?? Darker(fill, 0.6f), width)) c.DrawPath(p, s);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float w)
    {
        using var s = StrokePaint(col, w);
        c.DrawLine(x0, y0, x1, y1, s);
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Poly(params (float x, float y)[] pts)
    {
        var p = new SKPath();
        // At least one point is required; an empty list fails on this index.
        p.MoveTo(pts[0].x, pts[0].y);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i].x, pts[i].y);
        p.Close();
        return p;
    }

    /// <summary>A star with rounded corners (points n, outer r1, inner r2).</summary>
    public static SKPath Star(float cx, float cy, float r1, float r2, int n = 5, float rot = -90f)
    {
        var p = new SKPath();
        for (int i = 0; i < n * 2; i++)
        {
            // Even steps take the outer radius and odd ones the inner. With n = 5 the step is 36
            // degrees, so the first tip is at -90 (up) and the first notch at -54.
            float r = i % 2 == 0 ? r1 : r2;
            double a = (rot + i * 180.0 / n) * Math.PI / 180.0;
            float x = cx + (float)(Math.Cos(a) * r), y = cy + (float)(Math.Sin(a) * r);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        using var eff = SKPathEffect.CreateCorner(r1 * 0.12f);
        using var paint = new SKPaint { PathEffect = eff, Style = SKPaintStyle.Fill };
        var outp = new SKPath();
        // Bakes the rounding into the geometry, so the result can be filled, stroked or clipped
        // like any other path. The sharp path is then no longer needed.
        paint.GetFillPath(p, outp);
        p.Dispose();
        return outp;
    }

    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        // The tip lies 0.9 s below the centre and the notch between the lobes 0.42 s above it; the
        // second curve mirrors the first.
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.25f, cy + s * 0.05f, cx - s * 0.95f, cy - s * 0.95f, cx, cy - s * 0.42f);
        p.CubicTo(cx + s * 0.95f, cy - s * 0.95f, cx + s * 1.25f, cy + s * 0.05f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>A soft white shine on the upper left of a round shape.</summary>
    public static void Shine(SKCanvas c, float cx, float cy, float r, byte alpha = 150)
    {
        using var f = FillPaint(new SKColor(255, 255, 255, alpha));
        using var p = Oval(cx - r * 0.38f, cy - r * 0.42f, r * 0.32f, r * 0.2f);
        c.Save();
        // Turns about the ellipse's own centre, so the shine tilts without moving.
        c.RotateDegrees(-35, cx - r * 0.38f, cy - r * 0.42f);
        c.DrawPath(p, f);
        c.Restore();
    }

    /// <summary>A round badge: coloured disc, darker rim, soft shine.</summary>
    public static void Badge(SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        using (var p = Circle(cx, cy, r)) Shape(c, p, col, Darker(col, 0.62f), r * 0.09f);
        // The paler disc ends at 0.82 r, which leaves a ring of the plain colour inside the rim.
        using (var p = Circle(cx, cy, r * 0.82f))
        using (var f = FillPaint(Lighter(col, 0.18f))) c.DrawPath(p, f);
        Shine(c, cx, cy, r, 110);
    }

    /// <summary>Deterministic small random numbers (xorshift), so a seed gives the same art everywhere.</summary>
    public sealed class Rng
    {
        private ulong _s;
        /// <summary>
        /// A xorshift state of zero would stay zero for ever, hence the replacement by 1. Two
        /// values are thrown away before the first one is handed out.
        /// </summary>
        public Rng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x1234567UL; if (_s == 0) _s = 1; Next(); Next(); }
        /// <summary>
        /// Each call advances the state, so adding or removing one draw shifts every later value
        /// from the same instance.
        /// </summary>
        public ulong Next() { _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17; return _s; }
        /// <summary>a .. b-1</summary>
        public int Range(int a, int b) => b <= a ? a : a + (int)(Next() % (ulong)(b - a));
        /// <summary>
        /// Keeps the top 53 bits, as many as a double holds exactly, and scales them to 0 up to but
        /// not including 1. Chance(0) is therefore never true and Chance(1) always is.
        /// </summary>
        public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));
        public bool Chance(double p) => Unit() < p;
    }
}
