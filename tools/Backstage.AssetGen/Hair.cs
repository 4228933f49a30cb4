/*
 * Draws a character's hair as grey SkiaSharp paths in two layers, one over the face and one behind
 * the body. A front style is a record of numbers, taken from a table or derived from one for extra
 * cells. Its lower hairline is traced, closed upwards into a region and intersected with a
 * silhouette around the skull; locks and tufts are then merged in before painting. The back layer
 * needs only a style number, a length and a volume, and the women's table lines up with those
 * numbers by index. Coordinates grow rightwards and downwards, so a smaller y is higher on the
 * head. Nothing is kept between calls.
 */
using SkiaSharp;
using static Backstage.AssetGen.FigureGeometry;

namespace Backstage.AssetGen;

/// <summary>How the fringe's lower edge runs across the forehead.</summary>
public enum Bangs { Straight, Choppy, SweptLeft, SweptRight, Middle, Spiky, Back, Curtain, Wispy }

/// <summary>One hairstyle as numbers: volume, fringe, side locks, spikes and curls.</summary>
public sealed record HairStyle(
    float Vol, float Top, Bangs Bangs, float BangY, float SideY, float SideW,
    int Spikes = 0, bool Curly = false, bool Ahoge = false, float SideOut = 0, bool Sideburn = true);

/// <summary>
/// Hair drawing on the head canvas. The front hair is a cap around the skull cut by the fringe
/// line, plus side locks; it is drawn over the face, so it never covers the eyes. The hair tail
/// is the back hair (long hair, tails, buns, braids) that sits behind the body.
/// </summary>
public static class Hair
{
    /// <summary>
    /// The front uses HBase with HShade as its shadow; the tail moves one step down and uses HShade
    /// with HDeep, so changing HShade alters both layers.
    /// </summary>
    static readonly SKColor HBase = Draw.GreyLevel(240), HShade = Draw.GreyLevel(206), HDeep = Draw.GreyLevel(178), HLine = TLine;

    /// <summary>The lower edge of the hair, left to right, as points on the head canvas.</summary>
    static List<SKPoint> FringeEdge(HairStyle s)
    {
        var pts = new List<SKPoint>();
        // Both ends lie 10 units beyond the plain radius that Outer uses (FaceHalfW + Vol), so the
        // region's side walls stand clear of an unspiked, uncurled cap.
        float L = Cx - FaceHalfW - s.Vol - 10, R = Cx + FaceHalfW + s.Vol + 10;
        float by = s.BangY;
        pts.Add(Draw.P(L, s.SideY));
        pts.Add(Draw.P(Cx - 84 + s.SideW * 0.3f, s.SideY));
        // Min picks the higher of the two heights, so the step into the fringe never drops below
        // the side hair. With SideY 150 and BangY 100 it gives 118.
        pts.Add(Draw.P(Cx - 76, Math.Min(s.SideY, by + 18)));
        switch (s.Bangs)
        {
            case Bangs.Straight:
                for (int i = 0; i <= 8; i++) pts.Add(Draw.P(Cx - 70 + i * 17.5f, by + (i % 2 == 0 ? 2 : -1)));
                break;
            case Bangs.Choppy:
                // Nine points 17.5 apart span Cx - 70 to Cx + 70. At BangY 100 they alternate
                // between 106 and 90, and DrawFront keeps the corners sharp.
                for (int i = 0; i <= 8; i++) pts.Add(Draw.P(Cx - 70 + i * 17.5f, by + (i % 2 == 0 ? 6 : -10)));
                break;
            case Bangs.Wispy:
                // Point 5 is the centre and an odd, raised one; the extra 6 makes its offset -8
                // instead of -14, so the middle gap is shallower.
                for (int i = 0; i <= 10; i++) pts.Add(Draw.P(Cx - 70 + i * 14f, by + (i % 2 == 0 ? 8 : -14) + (i == 5 ? 6 : 0)));
                break;
            case Bangs.SweptLeft:
            case Bangs.SweptRight:
            {
                bool left = s.Bangs == Bangs.SweptLeft;
                for (int i = 0; i <= 6; i++)
                {
                    float t = i / 6f;
                    float x = Cx - 70 + t * 140;
                    float tt = left ? t : 1 - t; // the low side is where the fringe falls
                    // The edge slopes 44 units across the forehead with a 6 unit zigzag. SweptLeft
                    // at BangY 108 starts at y 74 on the left and ends at 118 on the right;
                    // SweptRight mirrors that slope.
                    float y = by - 40 + tt * 44 + (i % 2 == 0 ? 6 : -6);
                    pts.Add(Draw.P(x, y));
                }
                break;
            }
            // Mirrored around Cx: the hair opens to by - 44 on both sides of the parting and falls
            // to by + 4 at the temples.
            case Bangs.Middle:
                pts.Add(Draw.P(Cx - 56, by + 4));
                pts.Add(Draw.P(Cx - 30, by - 18));
                pts.Add(Draw.P(Cx - 6, by - 44));
                pts.Add(Draw.P(Cx, by - 40));
                pts.Add(Draw.P(Cx + 6, by - 44));
                pts.Add(Draw.P(Cx + 30, by - 18));
                pts.Add(Draw.P(Cx + 56, by + 4));
                break;
            // Deliberately uneven, unlike Middle: a strand at Cx + 2 hangs down to by - 8 between
            // two openings at by - 30 and by - 28.
            case Bangs.Curtain:
                pts.Add(Draw.P(Cx - 60, by + 6));
                pts.Add(Draw.P(Cx - 36, by - 6));
                pts.Add(Draw.P(Cx - 12, by - 30));
                pts.Add(Draw.P(Cx + 2, by - 8));
                pts.Add(Draw.P(Cx + 20, by - 28));
                pts.Add(Draw.P(Cx + 40, by - 4));
                pts.Add(Draw.P(Cx + 60, by + 6));
                break;
            case Bangs.Spiky:
                // Here the odd points are the low ones, so three teeth hang to by + 10 at i = 1, 3
                // and 5, while both ends stay raised.
                for (int i = 0; i <= 6; i++) pts.Add(Draw.P(Cx - 66 + i * 22f, by + (i % 2 == 0 ? -16 : 10)));
                break;
            // All offsets are negative, which lifts the hairline 26 to 40 units above BangY and
            // bares the forehead.
            case Bangs.Back:
                pts.Add(Draw.P(Cx - 60, by - 26));
                pts.Add(Draw.P(Cx - 30, by - 40));
                pts.Add(Draw.P(Cx, by - 36));
                pts.Add(Draw.P(Cx + 30, by - 40));
                pts.Add(Draw.P(Cx + 60, by - 26));
                break;
        }
        // Mirrors the opening three points in reverse order. DrawFront relies on the first and
        // last points being the outermost ones when it closes the region.
        pts.Add(Draw.P(Cx + 76, Math.Min(s.SideY, by + 18)));
        pts.Add(Draw.P(Cx + 84 - s.SideW * 0.3f, s.SideY));
        pts.Add(Draw.P(R, s.SideY));
        return pts;
    }

    /// <summary>The outer silhouette of the hair mass around the skull.</summary>
    static SKPath Outer(HairStyle s, float extraDown = 0)
    {
        float rx = FaceHalfW + s.Vol, ry = 92 + s.Vol + s.Top;
        // Top enlarges the radius and also lifts the centre, so it acts mostly on the crown: the
        // top sits at 44 - Vol - 1.6 * Top. Vol 10 and Top 6 put it near y 24, while the bottom
        // moves down by only 0.4 * Top.
        float cy = 136 - s.Top * 0.6f;
        // An even count keeps the alternating radii below regular where the outline closes, since
        // point 35 is odd and point 0 is even.
        int n = 36;
        var pts = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.PI * 2 * i / n;
            float r = 1f;
            // Negative sines are the upper half, and the 0.2 limit lets the spikes run just below
            // the sides (10 degrees passes, 20 does not). Spikes is only tested for being above
            // zero; its size does not set a number of spikes.
            if (s.Spikes > 0 && Math.Sin(a) < 0.2)
                r += (i % 2 == 0 ? 0.13f : -0.02f);
            if (s.Curly) r += (i % 2 == 0 ? 0.05f : -0.03f);
            float x = Cx + (float)Math.Cos(a) * rx * r;
            float y = cy + (float)Math.Sin(a) * ry * r;
            if (Math.Sin(a) > 0) y += extraDown * (float)Math.Sin(a);
            pts[i] = Draw.P(x, y);
        }
        // Straight segments keep the spike tips pointed. The caller owns the returned path and
        // must dispose it.
        return s.Spikes > 0 ? Polygon(pts) : Draw.Blob(pts);
    }

    /// <summary>
    /// Joins the points in the order given with straight lines and closes the ring, so the sequence
    /// has to walk around the shape. The caller disposes the result.
    /// </summary>
    static SKPath Polygon(IEnumerable<SKPoint> pts)
    {
        var p = new SKPath();
        bool first = true;
        foreach (var q in pts) { if (first) p.MoveTo(q); else p.LineTo(q); first = false; }
        p.Close();
        return p;
    }

    /// <summary>Front hair (men and women): cap cut by the fringe, side locks, details.</summary>
    public static void DrawFront(SKCanvas c, HairStyle s)
    {
        var edge = FringeEdge(s);
        // The edge runs left to right, so adding the top right corner and then the top left one
        // makes a ring that does not cross itself. The height -20 must stay above the tallest
        // hair: the spikes of Men[10] reach about y -14.
        var above = new List<SKPoint>(edge) { Draw.P(edge[^1].X, -20), Draw.P(edge[0].X, -20) };
        // The jagged fringes need true corners, so they bypass Draw.Blob.
        using var region = s.Bangs is Bangs.Spiky or Bangs.Choppy or Bangs.Wispy ? Polygon(above) : Draw.Blob(Smoothed(above));
        using var outer = Outer(s);
        // Not a using variable, because the unions below replace it. Each replacement disposes the
        // old path, and the last one is disposed at the end of the method.
        var hair = Draw.Intersect(outer, region);
        // The limit is exclusive: Men[13] with SideY 170 still gets sideburns, while Men[15] with
        // 176 gets locks. The Sideburn flag has no effect in this branch.
        if (s.SideY > 170)
        {
            // long side locks framing the face, over the cheeks
            foreach (int side in new[] { -1, 1 })
            {
                // SideOut pushes the outer edge away from the face and SideW pulls the inner edge
                // towards the centre. Vol 20, SideOut 8 and SideW 24 give edges at FaceHalfW + 26
                // and FaceHalfW - 24, a lock about 50 wide.
                float ox = Cx + side * (FaceHalfW + s.Vol - 2 + s.SideOut);
                float ix = Cx + side * (FaceHalfW - s.SideW);
                var lock_ = Draw.Blob(
                    Draw.P(ox, 96), Draw.P(ox + side * 4, s.SideY * 0.55f + 60), Draw.P(ox - side * 6, s.SideY - 16),
                    Draw.P((ox + ix) / 2 + side * 2, s.SideY + 6), Draw.P(ix + side * 2, s.SideY - 30),
                    Draw.P(ix, 150), Draw.P(Cx + side * 70, 104));
                // Merging before painting gives one outline around cap and lock, with no line
                // where they meet.
                var u = Draw.Union(hair, lock_);
                hair.Dispose(); lock_.Dispose();
                hair = u;
            }
        }
        else if (s.Sideburn)
        {
            foreach (int side in new[] { -1, 1 })
            {
                float ox = Cx + side * (FaceHalfW + 2);
                var burn = Draw.Blob(Draw.P(ox + side * 6, 110), Draw.P(ox + side * 2, s.SideY + 8), Draw.P(ox - side * 12, s.SideY + 4), Draw.P(ox - side * 14, 120));
                var u = Draw.Union(hair, burn);
                hair.Dispose(); burn.Dispose();
                hair = u;
            }
        }
        if (s.Ahoge)
        {
            // Fixed canvas points, not scaled by the style. The root at y 36 to 38 has to lie
            // inside the cap for the union to join them; the crown of Men[14] is near y 26, so it
            // overlaps.
            var a = Draw.Blob(Draw.P(156, 36), Draw.P(150, 4), Draw.P(176, -8 + 12), Draw.P(166, 12), Draw.P(166, 38));
            var u = Draw.Union(hair, a);
            hair.Dispose(); a.Dispose();
            hair = u;
        }

        using var shade = Draw.Ellipse(Cx + 80, 170, 110, 120);
        using var hi = HighlightBand(s);
        Draw.Shaded(c, hair, HBase, shade, HShade, HLine, Draw.LineWidth, hi, Draw.GreyLevel(255));
        // strands from the crown to the fringe
        c.Save();
        // Strands are clipped to the merged hair so that none crosses the face. Save and Restore
        // bracket the clip, which would otherwise limit later drawing on the caller's canvas.
        c.ClipPath(hair, SKClipOperation.Intersect, true);
        using var strand = Draw.StrokePaint(HDeep, 2.5f);
        float crownY = 40 - s.Top;
        // Odd indexes take the side point and then fringe points 0, 2, 4 and so on, which are the
        // low tips for Choppy and Wispy.
        for (int i = 1; i < edge.Count - 1; i += 2)
        {
            var e = edge[i];
            // This drops side points when the locks are narrow: SideW 10 puts them 81 from the
            // centre, skipped, but SideW 14 puts them at 79.8, drawn.
            if (e.X < Cx - 80 || e.X > Cx + 80) continue;
            using var sp = new SKPath();
            // Starting at a fifth of the final offset makes the strands fan out from the crown:
            // one ending at Cx + 50 starts at Cx + 10. It stops 8 above the edge.
            sp.MoveTo(Cx + (e.X - Cx) * 0.2f, crownY + 20);
            sp.QuadTo(Cx + (e.X - Cx) * 0.8f, (crownY + e.Y) / 2, e.X, e.Y - 8);
            c.DrawPath(sp, strand);
        }
        c.Restore();
        hair.Dispose();
    }

    /// <summary>
    /// Only copies the list to an array in the same order; no point is moved or added here.
    /// </summary>
    static SKPoint[] Smoothed(List<SKPoint> pts) => pts.ToArray();

    /// <summary>
    /// Four separate glints, the outer two narrower and 10 lower to follow the curve of the head.
    /// They rise by 0.6 * Top, the same amount as the centre in Outer. The caller disposes the
    /// path.
    /// </summary>
    static SKPath HighlightBand(HairStyle s)
    {
        var p = new SKPath();
        float y = 66 - s.Top * 0.6f;
        foreach (var (x, dy, w) in new[] { (112f, 10f, 16f), (142f, 0f, 20f), (178f, 0f, 20f), (208f, 10f, 16f) })
            p.AddOval(new SKRect(x - w / 2, y + dy - 5, x + w / 2, y + dy + 5));
        return p;
    }

    /// <summary>Back hair styles (hair tails); style 0..9 pairs with women's hair 0..9.</summary>
    public static void DrawTail(SKCanvas c, int style, float len, float vol)
    {
        // Parts are painted in list order, each with its own outline, so later parts overlap
        // earlier ones. Ties are kept apart so they can go on top of all the hair.
        var parts = new List<SKPath>();
        var ties = new List<SKPath>();
        SKPath BackCap() => Draw.Ellipse(Cx, 128, FaceHalfW + 10 + vol, 96 + vol);
        // Numbers outside 0 to 9 fall through to the braid.
        switch (style)
        {
            case 0: // long straight
            case 8: // half-up long
                // Only the lower points take len, so a longer style stretches downwards and leaves
                // the crown alone; vol widens both sides equally.
                parts.Add(Draw.Blob(Draw.P(Cx, 30), Draw.P(Cx + 100 + vol, 70), Draw.P(Cx + 112 + vol, 200), Draw.P(Cx + 104 + vol, 300 + len),
                    Draw.P(Cx + 60, 320 + len), Draw.P(Cx, 312 + len), Draw.P(Cx - 60, 320 + len), Draw.P(Cx - 104 - vol, 300 + len),
                    Draw.P(Cx - 112 - vol, 200), Draw.P(Cx - 100 - vol, 70)));
                if (style == 8)
                {
                    parts.Add(Draw.Ellipse(Cx, 30, 30, 22));
                    ties.Add(Draw.RoundRect(Cx - 14, 44, 28, 10, 5));
                }
                break;
            case 1: // high twin tails
            case 5: // low twin tails
            {
                parts.Add(BackCap());
                // Only the root height differs. The tips use absolute heights (330 + len), so high
                // and low tails end level and the low ones are simply shorter.
                float ty = style == 1 ? 76 : 190;
                foreach (int side in new[] { -1, 1 })
                {
                    float x0 = Cx + side * 100;
                    parts.Add(Draw.Blob(Draw.P(x0, ty - 20), Draw.P(x0 + side * 44, ty + 10), Draw.P(x0 + side * 60, ty + 110),
                        Draw.P(x0 + side * 40, 300 + len), Draw.P(x0 + side * 16, 330 + len), Draw.P(x0 + side * 4, 250), Draw.P(x0 - side * 12, ty + 40)));
                    ties.Add(Draw.Ellipse(x0 + side * 2, ty, 14, 16));
                }
                break;
            }
            case 2: // ponytail
                parts.Add(BackCap());
                parts.Add(Draw.Blob(Draw.P(Cx + 60, 40), Draw.P(Cx + 118, 30), Draw.P(Cx + 150, 110), Draw.P(Cx + 140, 230 + len),
                    Draw.P(Cx + 118, 300 + len), Draw.P(Cx + 108, 220), Draw.P(Cx + 96, 100)));
                ties.Add(Draw.Ellipse(Cx + 100, 52, 16, 14));
                break;
            case 3: // long wavy
            case 9: // very long curled ends
            {
                var pts = new List<SKPoint> { Draw.P(Cx, 30), Draw.P(Cx + 104 + vol, 70) };
                // The length is spread down the side, so waves lower down move further. With len
                // 50, point 0 stays at y 120, point 1 goes from 164 to 174 and point 4 from 296 to
                // 336.
                for (int i = 0; i < 5; i++) pts.Add(Draw.P(Cx + 116 + vol + (i % 2 == 0 ? 10 : -4), 120 + i * 44 + len * i / 5f));
                float bottom = (style == 9 ? 340 : 318) + len;
                pts.Add(Draw.P(Cx + 80, bottom)); pts.Add(Draw.P(Cx + 40, bottom - 14)); pts.Add(Draw.P(Cx, bottom + 4));
                pts.Add(Draw.P(Cx - 40, bottom - 14)); pts.Add(Draw.P(Cx - 80, bottom));
                // Counts back up so the points keep circling the outline; using the same i test
                // makes the left waves mirror the right ones.
                for (int i = 4; i >= 0; i--) pts.Add(Draw.P(Cx - 116 - vol - (i % 2 == 0 ? 10 : -4), 120 + i * 44 + len * i / 5f));
                pts.Add(Draw.P(Cx - 104 - vol, 70));
                parts.Add(Draw.Blob(pts.ToArray()));
                break;
            }
            case 4: // side ponytail
                parts.Add(BackCap());
                parts.Add(Draw.Blob(Draw.P(Cx - 90, 160), Draw.P(Cx - 132, 170), Draw.P(Cx - 146, 250), Draw.P(Cx - 124, 320 + len),
                    Draw.P(Cx - 104, 330 + len), Draw.P(Cx - 96, 250), Draw.P(Cx - 78, 190)));
                ties.Add(Draw.Ellipse(Cx - 106, 172, 15, 15));
                break;
            case 6: // twin buns
                parts.Add(BackCap());
                foreach (int side in new[] { -1, 1 })
                {
                    parts.Add(Draw.Ellipse(Cx + side * 78, 44, 38 + vol * 0.5f, 36 + vol * 0.5f));
                    ties.Add(Draw.Ellipse(Cx + side * 66, 70, 14, 8));
                }
                // Loose strands appear under the buns only above this length; at 10 or less the
                // style is buns alone.
                if (len > 10)
                    foreach (int side in new[] { -1, 1 })
                        parts.Add(Draw.Blob(Draw.P(Cx + side * 90, 60), Draw.P(Cx + side * 112, 120), Draw.P(Cx + side * 104, 200 + len), Draw.P(Cx + side * 90, 130)));
                break;
            case 7: // single braid over the back
            default:
                parts.Add(BackCap());
                // Six links shrink from radius 22 to 17 and sway 4 units to either side. With len
                // 40 the step is 31, so they sit at y 190 to 345, each painted over the one above.
                for (int i = 0; i < 6; i++)
                {
                    float y = 190 + i * (26 + len / 8f);
                    parts.Add(Draw.Ellipse(Cx + 96 + (i % 2 == 0 ? -4 : 4), y, 22 - i, 18));
                }
                // The 6 here and in the tuft below must match the loop count, or the tie leaves
                // the end of the braid. With len 40 the tie is at y 366 and the tuft runs from 368
                // to 402.
                ties.Add(Draw.Ellipse(Cx + 96, 190 + 6 * (26 + len / 8f) - 10, 12, 9));
                parts.Add(Draw.Blob(Draw.P(Cx + 96, 190 + 6 * (26 + len / 8f) - 8), Draw.P(Cx + 110, 190 + 6 * (26 + len / 8f) + 26), Draw.P(Cx + 82, 190 + 6 * (26 + len / 8f) + 26)));
                break;
        }
        // back hair is one shade darker than the front so the head reads in front of it
        using var shade = Draw.Ellipse(Cx + 60, 260, 160, 140);
        foreach (var p in parts)
        {
            Draw.Shaded(c, p, HShade, shade, HDeep, HLine);
            p.Dispose();
        }
        foreach (var t in ties)
        {
            Draw.Shape(c, t, Draw.GreyLevel(130), HLine, 3);
            t.Dispose();
        }
    }

    /// <summary>
    /// Positions matter, because Variant picks its base style by index. Only the last entry has a
    /// SideY above 170 and so gets long locks.
    /// </summary>
    public static readonly HairStyle[] Men =
    {
        new(10, 6, Bangs.Choppy, 100, 150, 10),
        new(12, 8, Bangs.SweptLeft, 108, 152, 10),
        new(16, 14, Bangs.Spiky, 96, 148, 8, Spikes: 1),
        new(8, 4, Bangs.Straight, 104, 146, 10),
        new(12, 10, Bangs.Middle, 106, 160, 12),
        new(10, 18, Bangs.Back, 96, 140, 8),
        new(6, 2, Bangs.Back, 92, 130, 8, Sideburn: false),
        new(14, 8, Bangs.Curtain, 104, 164, 12),
        new(16, 10, Bangs.Choppy, 106, 166, 10, Curly: true),
        new(12, 8, Bangs.SweptRight, 108, 152, 10, Ahoge: true),
        new(18, 16, Bangs.Spiky, 92, 150, 8, Spikes: 1, Ahoge: true),
        new(12, 6, Bangs.Wispy, 110, 168, 14),
        new(10, 10, Bangs.Middle, 100, 148, 10, Curly: true),
        new(14, 12, Bangs.SweptLeft, 112, 170, 14),
        new(8, 6, Bangs.Straight, 112, 150, 10, Ahoge: true),
        new(16, 12, Bangs.Wispy, 104, 176, 16, SideOut: 4),
    };

    /// <summary>
    /// Entries 0 to 9 must keep their places to match the cases in DrawTail. Every SideY here is
    /// above 170, so all of them get side locks, even the pixie at 172.
    /// </summary>
    public static readonly HairStyle[] Women =
    {
        new(12, 8, Bangs.Straight, 110, 250, 14),          // 0 long straight (tail 0)
        new(12, 10, Bangs.Choppy, 108, 200, 12),           // 1 twin tails (tail 1)
        new(12, 10, Bangs.SweptLeft, 110, 196, 12),        // 2 ponytail (tail 2)
        new(14, 10, Bangs.Wispy, 110, 240, 14, Curly: true), // 3 long wavy (tail 3)
        new(12, 8, Bangs.SweptRight, 110, 206, 12),        // 4 side ponytail (tail 4)
        new(12, 8, Bangs.Straight, 112, 214, 12),          // 5 low twin tails (tail 5)
        new(12, 12, Bangs.Choppy, 106, 190, 10, Ahoge: true), // 6 buns (tail 6)
        new(12, 8, Bangs.Curtain, 110, 210, 12),           // 7 braid (tail 7)
        new(12, 10, Bangs.Middle, 108, 240, 14),           // 8 half-up (tail 8)
        new(14, 10, Bangs.Wispy, 112, 260, 16, Curly: true), // 9 very long (tail 9)
        new(20, 12, Bangs.Straight, 112, 236, 24, SideOut: 8), // 10 bob
        new(10, 8, Bangs.SweptLeft, 104, 172, 10),         // 11 pixie
        new(16, 10, Bangs.Choppy, 110, 222, 20, SideOut: 6), // 12 shaggy short
        new(14, 8, Bangs.Straight, 114, 262, 12),          // 13 hime sidelocks
        new(20, 14, Bangs.Wispy, 108, 226, 22, Curly: true, SideOut: 8), // 14 curly bob
        new(16, 10, Bangs.SweptRight, 108, 230, 20, SideOut: 6, Ahoge: true), // 15 side-swept bob
    };

    /// <summary>Cells 16..29 of sheet 1: variants of the sixteen styles.</summary>
    public static HairStyle Variant(HairStyle[] styles, int i)
    {
        // The index must not be negative; the tables' own entries come back unchanged.
        if (i < styles.Length) return styles[i];
        // 7 shares no factor with 16, so neighbouring cells get different bases and cells 16 to 29
        // use fourteen distinct ones. A table whose length is a multiple of 7 would repeat bases
        // far sooner.
        var b = styles[(i * 7) % styles.Length];
        Bangs[] swaps = { Bangs.Choppy, Bangs.SweptRight, Bangs.Curtain, Bangs.Wispy, Bangs.Straight, Bangs.SweptLeft, Bangs.Middle };
        // The with expression copies the record, so the table stays intact. For men, cell 16 takes
        // style 0, swaps Choppy for Curtain, raises Vol from 10 to 13, and turns both Ahoge and
        // Curly on.
        return b with { Bangs = swaps[i % swaps.Length], Vol = b.Vol + (i % 3) * 3, Ahoge = !b.Ahoge, Curly = i % 4 == 0 ? !b.Curly : b.Curly };
    }
}
