using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// Small drawing kit shared by the figure, guest and stage generators: flat fills with darker
/// outlines, soft cel shading clipped to a shape, deterministic PNG output (RGBA8, no colour
/// profile) and sprite sheets whose cells are trimmed windows of one shared canvas.
/// </summary>
public static class Draw
{
    /// <summary>Outline width used for figure parts, in pixels.</summary>
    public const float Line = 4f;

    public static SKColor Grey(int v, int a = 255) => new((byte)v, (byte)v, (byte)v, (byte)a);
    public static SKColor Hex(string rgb)
    {
        if (!SKColor.TryParse(rgb, out var c)) throw new ArgumentException(rgb);
        return c;
    }

    /// <summary>Mixes two colours: t = 0 gives a, 1 gives b.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t), (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    public static SKColor Darker(SKColor c, float t = 0.45f) => Mix(c, new SKColor(40, 30, 50, c.Alpha), t);
    public static SKColor Lighter(SKColor c, float t = 0.5f) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKPaint FillPaint(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Fill(SKCanvas c, SKPath p, SKColor fill)
    {
        using var f = FillPaint(fill);
        c.DrawPath(p, f);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor line, float w = Line)
    {
        using var s = StrokePaint(line, w);
        c.DrawPath(p, s);
    }

    /// <summary>A filled shape with its outline.</summary>
    public static void Shape(SKCanvas c, SKPath p, SKColor fill, SKColor line, float w = Line)
    {
        Fill(c, p, fill);
        if (w > 0) Stroke(c, p, line, w);
    }

    /// <summary>
    /// A filled shape with a soft shade: the shade path is drawn only inside the shape, then the
    /// outline goes on top. Used for the grey shading of tinted parts.
    /// </summary>
    public static void Shaded(SKCanvas c, SKPath p, SKColor fill, SKPath? shade, SKColor shadeColor, SKColor line, float w = Line, SKPath? highlight = null, SKColor? hiColor = null)
    {
        Fill(c, p, fill);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        if (shade != null) Fill(c, shade, shadeColor);
        if (highlight != null) Fill(c, highlight, hiColor ?? SKColors.White);
        c.Restore();
        if (w > 0) Stroke(c, p, line, w);
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>A closed smooth shape through the points (Catmull-Rom turned into cubic curves).</summary>
    public static SKPath Blob(params SKPoint[] pts) => Smooth(pts, true);

    /// <summary>A smooth open or closed curve through the points.</summary>
    public static SKPath Smooth(SKPoint[] pts, bool closed)
    {
        var p = new SKPath();
        int n = pts.Length;
        if (n < 2) return p;
        p.MoveTo(pts[0]);
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            SKPoint p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            SKPoint p1 = pts[i];
            SKPoint p2 = pts[(i + 1) % n];
            SKPoint p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        if (closed) p.Close();
        return p;
    }

    public static SKPoint P(float x, float y) => new(x, y);

    /// <summary>Mirrors points about the vertical line x = cx (reversing their order keeps the winding).</summary>
    public static SKPoint[] MirrorX(SKPoint[] pts, float cx) => pts.Reverse().Select(q => new SKPoint(2 * cx - q.X, q.Y)).ToArray();

    /// <summary>A path and its mirror image about x = cx, joined.</summary>
    public static SKPath Symmetric(SKPath half, float cx)
    {
        var p = new SKPath(half);
        using var m = new SKPath(half);
        m.Transform(SKMatrix.CreateScale(-1, 1, cx, 0));
        p.AddPath(m);
        return p;
    }

    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    /// <summary>A new transparent RGBA8 bitmap (unpremultiplied alpha when encoded) and its canvas.</summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static SKBitmap Render(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using (var c = new SKCanvas(bmp)) draw(c);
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

    /// <summary>Draws one picture resource (a single sprite, pivot at its centre).</summary>
    public static void Picture(string assetsRoot, string resPath, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = Render(w, h, draw);
        SavePng(bmp, Path.Combine(assetsRoot, resPath + ".png"));
    }

    public static string F(double v) => Math.Round(v, 5).ToString("0.#####", CultureInfo.InvariantCulture);

    /// <summary>Writes a text resource: UTF-8 without BOM, LF line ends.</summary>
    public static void SaveText(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text.Replace("\r\n", "\n"), new UTF8Encoding(false));
    }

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
        using var sheet = Draw.NewBitmap(Math.Max(1, width), Math.Max(1, height));
        var json = new StringBuilder();
        json.Append("{\"ppu\":100,\"cells\":[");
        using (var c = new SKCanvas(sheet))
        {
            for (int i = 0; i < _cells.Count; i++)
            {
                var (name, bmp, r) = _cells[i];
                var (cx, cy) = places[i];
                c.DrawBitmap(bmp, r, new SKRect(cx, cy, cx + r.Width, cy + r.Height));
                float pvx = (_pivotX - r.Left) / r.Width;
                float pvy = (r.Bottom - _pivotY) / r.Height; // y up from the cell's lower edge
                if (i > 0) json.Append(',');
                json.Append("\n{\"name\":\"").Append(name).Append("\",\"x\":").Append(cx).Append(",\"y\":").Append(cy)
                    .Append(",\"w\":").Append(r.Width).Append(",\"h\":").Append(r.Height)
                    .Append(",\"px\":").Append(Draw.F(pvx)).Append(",\"py\":").Append(Draw.F(pvy)).Append('}');
                bmp.Dispose();
            }
        }
        json.Append("\n]}\n");
        Draw.SavePng(sheet, Path.Combine(assetsRoot, resPath + ".png"));
        Draw.SaveText(Path.Combine(assetsRoot, resPath + ".sheet.json"), json.ToString());
        _cells.Clear();
    }
}
