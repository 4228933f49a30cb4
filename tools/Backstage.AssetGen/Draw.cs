using System.Globalization;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// The one drawing kit of every picture family (figures, guests, stages, board, icons, interface):
/// the house palette, flat fills with darker outlines, soft cel shading clipped to a shape, and the
/// common shapes. Shading leans toward the palette's plum "shade" and highlights toward white, the
/// same way everywhere, so a button rim and a figure's sleeve are darkened alike. Files, sheets and
/// the seeded random live in Draw.Files.cs. Everything is deterministic: no clocks, no system fonts,
/// fixed seeds only.
/// </summary>
public static partial class Draw
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Outline width used for figure parts and shapes by default, in pixels.</summary>
    public const float LineWidth = 4f;

    // ---- the house palette (assets/ui/palette.json): soft, bright, friendly ----
    public static readonly SKColor Ink = Palette.Get("ink");          // outline plum
    public static readonly SKColor Shade = Palette.Get("shade");      // what shading leans toward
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
    public static readonly SKColor Paper = Palette.Get("paper");
    public static readonly SKColor Grey = Palette.Get("grey");
    public static readonly SKColor Slate = Palette.Get("slate");
    public static readonly SKColor Coral = Palette.Get("coral");
    public static readonly SKColor Teal = Palette.Get("teal");
    public static readonly SKColor Brown = Palette.Get("brown");

    // ---- colours ----

    /// <summary>A neutral grey of level v (0 black .. 255 white): the shading of parts drawn for tinting.</summary>
    public static SKColor GreyLevel(int v, int a = 255) => new((byte)v, (byte)v, (byte)v, (byte)a);

    /// <summary>Mixes two colours: t = 0 gives a, 1 gives b.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t), (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>The colour moved t of the way toward the plum shade (rims, shadows, pressed buttons); alpha kept.</summary>
    public static SKColor Darker(SKColor c, float t = 0.45f) => Mix(c, WithAlpha(Shade, c.Alpha), t);

    /// <summary>The colour moved t of the way toward white (highlights, pale fills); alpha kept.</summary>
    public static SKColor Lighter(SKColor c, float t = 0.5f) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor WithAlpha(SKColor c, byte a) => new(c.Red, c.Green, c.Blue, a);

    public static string HexRgb(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    // ---- paints ----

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

    public static void Stroke(SKCanvas c, SKPath p, SKColor line, float w = LineWidth)
    {
        using var s = StrokePaint(line, w);
        c.DrawPath(p, s);
    }

    /// <summary>
    /// A filled shape with its outline: the house style of every shape. Without an outline colour
    /// the rim is the fill's own darker shade; a width of 0 draws no outline.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath p, SKColor fill, SKColor? line = null, float w = LineWidth)
    {
        Fill(c, p, fill);
        if (w > 0) Stroke(c, p, line ?? Darker(fill, 0.4f), w);
    }

    /// <summary>
    /// A filled shape with a soft shade: the shade path is drawn only inside the shape, then the
    /// outline goes on top. Used for the grey shading of tinted parts.
    /// </summary>
    public static void Shaded(SKCanvas c, SKPath p, SKColor fill, SKPath? shade, SKColor shadeColor, SKColor line, float w = LineWidth, SKPath? highlight = null, SKColor? hiColor = null)
    {
        Fill(c, p, fill);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        if (shade != null) Fill(c, shade, shadeColor);
        if (highlight != null) Fill(c, highlight, hiColor ?? SKColors.White);
        c.Restore();
        if (w > 0) Stroke(c, p, line, w);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float w)
    {
        using var s = StrokePaint(col, w);
        c.DrawLine(x0, y0, x1, y1, s);
    }

    /// <summary>A soft white shine on the upper left of a round shape.</summary>
    public static void Shine(SKCanvas c, float cx, float cy, float r, byte alpha = 150)
    {
        using var f = FillPaint(new SKColor(255, 255, 255, alpha));
        using var p = Ellipse(cx - r * 0.38f, cy - r * 0.42f, r * 0.32f, r * 0.2f);
        c.Save();
        c.RotateDegrees(-35, cx - r * 0.38f, cy - r * 0.42f);
        c.DrawPath(p, f);
        c.Restore();
    }

    /// <summary>A round badge: coloured disc, darker rim, soft shine.</summary>
    public static void Badge(SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        using (var p = Circle(cx, cy, r)) Shape(c, p, col, Darker(col, 0.38f), r * 0.09f);
        using (var p = Circle(cx, cy, r * 0.82f))
        using (var f = FillPaint(Lighter(col, 0.18f))) c.DrawPath(p, f);
        Shine(c, cx, cy, r, 110);
    }

    // ---- shapes ----

    public static SKPoint P(float x, float y) => new(x, y);

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Poly(params (float x, float y)[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0].x, pts[0].y);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i].x, pts[i].y);
        p.Close();
        return p;
    }

    /// <summary>
    /// A star of n points (outer radius r1, inner r2, the first point at rot degrees; -90 is up).
    /// With a corner radius above 0 the points are rounded off (the board's and icons' soft stars);
    /// 0 keeps them sharp (the sparkles of faces and backdrops).
    /// </summary>
    public static SKPath Star(float cx, float cy, float r1, float r2, int n = 5, float rot = -90f, float corner = 0.12f)
    {
        var p = new SKPath();
        for (int i = 0; i < n * 2; i++)
        {
            float r = i % 2 == 0 ? r1 : r2;
            double a = (rot + i * 180.0 / n) * Math.PI / 180.0;
            float x = cx + (float)(Math.Cos(a) * r), y = cy + (float)(Math.Sin(a) * r);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        if (corner <= 0) return p;
        using var eff = SKPathEffect.CreateCorner(r1 * corner);
        using var paint = new SKPaint { PathEffect = eff, Style = SKPaintStyle.Fill };
        var outp = new SKPath();
        paint.GetFillPath(p, outp);
        p.Dispose();
        return outp;
    }

    /// <summary>A heart centred on (cx, cy), about 2.4 s wide, its point s below the centre.</summary>
    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s);
        p.CubicTo(cx - s * 1.6f, cy - s * 0.1f, cx - s * 0.9f, cy - s * 1.3f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 0.9f, cy - s * 1.3f, cx + s * 1.6f, cy - s * 0.1f, cx, cy + s);
        p.Close();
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
}
