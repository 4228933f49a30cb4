/*
 * Paints the figure's facial features with Skia calls on a canvas the caller supplies, at the
 * shared coordinates of FigureGeometry, so eyes, brows and mouths drawn in separate calls line up
 * on one head. FiguresGenerator passes these methods as drawing callbacks for its sheet cells.
 * Paired features loop over side -1 (left of the picture) and 1 (right) and multiply offsets by it
 * to mirror them. Mouths with an opening end in OpenMouth, while simple ones are a single stroke.
 * No state is kept between calls, but paint order inside a method matters because later shapes
 * cover earlier ones.
 */
using SkiaSharp;
using static Backstage.AssetGen.FigureGeometry;

namespace Backstage.AssetGen;

/// <summary>Eyes, eyebrows and mouths on the head canvas. Eyes and mouths are full colour; eyebrows are grey for the hair tint.</summary>
public static class FaceParts
{
    /// <summary>
    /// FiguresGenerator.Eye picks an entry with a modulo of 8, so fewer than eight entries would
    /// make some eye indices throw, and extra ones would not be picked until that modulo changes.
    /// </summary>
    public static readonly SKColor[] IrisColors =
    {
        Palette.Get("face.irisColors"), Palette.Get("face.irisColors2"), Palette.Get("face.irisColors3"), Palette.Get("face.irisColors4"),
        Palette.Get("face.irisColors5"), Palette.Get("face.irisColors6"), Palette.Get("face.irisColors7"), Palette.Get("face.irisColors8"),
    };

    /// <summary>Eye shapes: 0 round, 1 tall, 2 almond, 3 droopy, 4 sharp, 5 sleepy, 6 sparkly, 7 narrow.</summary>
    public static void DrawEyes(SKCanvas c, int shape, SKColor iris, bool lashes, bool blush, float scale = 1f)
    {
        // With Cx 160 and EyeDx 42 the eye centres fall at x = 118 and x = 202.
        foreach (int side in new[] { -1, 1 })
            OneEye(c, Cx + side * EyeDx, EyeY, side, shape, iris, lashes, scale);
        if (blush)
        {
            // Both cheeks share one translucent paint. The two ovals mirror each other about Cx:
            // 84 to 120 on the left, 200 to 236 on the right.
            using var b = Draw.FillPaint(Blush);
            c.DrawOval(new SKRect(Cx - EyeDx - 34, EyeY + 22, Cx - EyeDx + 2, EyeY + 36), b);
            c.DrawOval(new SKRect(Cx + EyeDx - 2, EyeY + 22, Cx + EyeDx + 34, EyeY + 36), b);
        }
    }

    /// <summary>
    /// Builds one eye from the back forward: white, iris layers, highlights, optional lid, outline,
    /// lash line. The shape sets half width w, half height h, tilt and lid, and k scales the sizes
    /// but not the tilt or the stroke widths.
    /// </summary>
    static void OneEye(SKCanvas c, float x, float y, int side, int shape, SKColor iris, bool lashes, float k)
    {
        // These defaults serve shape 0 and any number without a case. A positive tilt raises the
        // outer corner: shape 4 puts it at y - 8 against y + 2 for the inner one, while shape 3
        // with -5 drops it to y + 3.
        float w = 15 * k, h = 20 * k, tilt = 0, lid = 0;
        switch (shape)
        {
            case 1: w = 13 * k; h = 23 * k; break;
            case 2: w = 17 * k; h = 16 * k; tilt = 3; break;
            case 3: w = 16 * k; h = 18 * k; tilt = -5; break;
            case 4: w = 16 * k; h = 17 * k; tilt = 6; break;
            // The lid is the share of the full eye height that is covered from the top. At scale
            // 1, h is 18, so 0.35 hides 12.6 of 36 pixels.
            case 5: w = 16 * k; h = 18 * k; lid = 0.35f; break;
            case 6: w = 17 * k; h = 23 * k; break;
            case 7: w = 17 * k; h = 12 * k; tilt = 2; break;
        }
        // outer corner is away from the nose: side -1 is the eye on the left of the picture
        float ox = x + side * w, ix = x - side * w;
        var white = Draw.Blob(
            Draw.P(ix, y + 2), Draw.P(x, y - h + tilt * 0.2f), Draw.P(ox, y - tilt - 2),
            Draw.P(x + side * w * 0.5f, y + h * 0.9f), Draw.P(x - side * w * 0.5f, y + h * 0.9f));
        Draw.Fill(c, white, SKColors.White);
        c.Save();
        // Everything up to Restore is cut to the eye white, so the iris, shadow and lid can be
        // drawn oversized without spilling onto the skin.
        c.ClipPath(white, SKClipOperation.Intersect, true);
        // The smaller half size limits the iris, so narrow eyes keep white at the sides: shape 7
        // at scale 1 has w 17 and h 12, giving a radius of 10.32.
        float ir = Math.Min(w, h) * 0.86f;
        var irisR = new SKRect(x - ir, y - h * 0.8f, x + ir, y + h * 0.95f);
        using (var p = Draw.FillPaint(iris)) c.DrawOval(irisR, p);
        // A plain rectangle is enough for the shadow under the upper lid because the clip rounds
        // it off. It is 2 pixels wider than the iris on both sides, so it also darkens a sliver of
        // the white.
        using (var p = Draw.FillPaint(Draw.Darker(iris, 0.35f))) c.DrawRect(new SKRect(x - ir - 2, y - h - 4, x + ir + 2, y - h * 0.15f), p);
        using (var p = Draw.FillPaint(Draw.Lighter(iris, 0.35f))) c.DrawOval(new SKRect(x - ir * 0.7f, y + h * 0.25f, x + ir * 0.7f, y + h * 0.85f), p);
        using (var p = Draw.FillPaint(Draw.Darker(iris, 0.7f))) c.DrawOval(new SKRect(x - ir * 0.42f, y - h * 0.35f, x + ir * 0.42f, y + h * 0.45f), p);
        using (var p = Draw.FillPaint(SKColors.White))
        {
            // The big highlight is only slightly mirrored: at scale 1 its centre is x in the left
            // eye and x - 4 in the right. The small one below it is fully mirrored through side.
            c.DrawOval(new SKRect(x - side * 2 - 6 * k, y - h * 0.55f, x - side * 2 + 2 * k, y - h * 0.55f + 9 * k), p);
            c.DrawCircle(x + side * 5 * k, y + h * 0.45f, 2.6f * k, p);
            if (shape == 6)
            {
                c.DrawCircle(x + side * 6 * k, y - h * 0.3f, 2.4f * k, p);
                c.DrawCircle(x - side * 6 * k, y + h * 0.2f, 1.8f * k, p);
            }
        }
        // Painted last inside the clip so that it covers the iris and highlights. Its lower edge
        // uses the same formula as top below, which keeps the lash line with the lid; change both
        // together.
        if (lid > 0)
            using (var p = Draw.FillPaint(Palette.Get("face.oneEye.fill"))) c.DrawRect(new SKRect(x - w - 4, y - h - 4, x + w + 4, y - h + 2 * h * lid), p);
        c.Restore();
        // Stroked after Restore, since the clip would cut away the outer half of the line.
        Draw.Stroke(c, white, Ink, 2f);
        // the upper lash line, thick, with a flick at the outer corner
        using var lidPath = new SKPath();
        float top = lid > 0 ? y - h + 2 * h * lid : y - h + tilt * 0.2f;
        // Starts one pixel past the inner corner on the nose side. A lowered lid starts the line
        // higher, by a fifth of h, to suit the flatter curve.
        lidPath.MoveTo(ix - side * 1, y + (lid > 0 ? -h * 0.2f : 0));
        lidPath.QuadTo(x - side * w * 0.2f, top - 6, ox + side * 2, y - tilt - 4);
        if (lashes) lidPath.LineTo(ox + side * 9, y - tilt - 10);
        Draw.Stroke(c, lidPath, Ink, lashes ? 5.5f : 4.5f);
        if (lashes)
        {
            using var lash = new SKPath();
            lash.MoveTo(ox, y - tilt + 2);
            lash.LineTo(ox + side * 7, y - tilt);
            Draw.Stroke(c, lash, Ink, 3f);
        }
    }

    /// <summary>Eyebrow shapes by eye index: arch, angle and weight follow the eye's mood.</summary>
    public static void DrawBrows(SKCanvas c, int shape, bool women, int variant)
    {
        float lift = shape switch { 3 => 4, 4 => -6, 5 => 2, _ => 0 };      // inner end up (worried) or down (stern)
        float arch = shape switch { 0 or 6 => 7, 1 => 9, 7 => 3, _ => 5 };
        // The underlying stroke is 3 wider than this and the top one 1 narrower, which leaves a 2
        // pixel dark rim on both sides whatever the weight.
        float weight = women ? 5f : 7.5f;
        if (variant % 2 == 1) weight += 1.5f;
        float len = women ? 30 : 32;
        foreach (int side in new[] { -1, 1 })
        {
            float x = Cx + side * (EyeDx + 2);
            float inner = x - side * len / 2, outer = x + side * len / 2;
            using var p = new SKPath();
            // Lift moves the two ends in opposite directions, the outer one by 0.4 as much. Shape
            // 3 gives inner 108 and outer 113.6; shape 4 gives inner 118 and outer 109.6.
            p.MoveTo(inner, BrowY + 4 - lift);
            p.QuadTo(x, BrowY - arch - (variant % 3) * 1.5f, outer, BrowY + 4 + lift * 0.4f);
            Draw.Stroke(c, p, TLine, weight + 3);
            Draw.Stroke(c, p, Draw.GreyLevel(150), weight - 1);
        }
    }

    /// <summary>Sixty mouths: ten kinds, each in six sizes and offsets.</summary>
    public static void DrawMouth(SKCanvas c, int index)
    {
        // The last digit picks the kind and the tens pick size and offset. Index 34 is kind 4 with
        // v = 3: scale 0.85, x = 157, y = 192.
        int kind = index % 10, v = index / 10;
        float s = 0.85f + (v % 3) * 0.15f;
        float x = Cx + (v >= 3 ? (v - 4) * 3 : 0), y = MouthY + (v % 2) * 2;
        DrawMouthKind(c, kind, x, y, s);
    }

    /// <summary>
    /// Draws one mouth around (x, y); s scales the widths and most curve depths, while stroke
    /// widths and small corner offsets stay fixed. Closed outlines go to OpenMouth and open curves
    /// are stroked here. Kind 9 and any unlisted number take the default arc.
    /// </summary>
    public static void DrawMouthKind(SKCanvas c, int kind, float x, float y, float s)
    {
        using var p = new SKPath();
        switch (kind)
        {
            case 0: // small smile
                p.MoveTo(x - 9 * s, y - 2); p.QuadTo(x, y + 8 * s, x + 9 * s, y - 2);
                Draw.Stroke(c, p, MouthLine, 3.5f);
                break;
            case 1: // open smile with tongue
            {
                p.MoveTo(x - 11 * s, y - 4); p.LineTo(x + 11 * s, y - 4); p.QuadTo(x + 10 * s, y + 12 * s, x, y + 12 * s); p.QuadTo(x - 10 * s, y + 12 * s, x - 11 * s, y - 4); p.Close();
                OpenMouth(c, p, x, y + 9 * s, 7 * s);
                break;
            }
            case 2: // cat mouth
                p.MoveTo(x - 11 * s, y - 3); p.QuadTo(x - 5.5f * s, y + 6 * s, x, y - 1); p.QuadTo(x + 5.5f * s, y + 6 * s, x + 11 * s, y - 3);
                Draw.Stroke(c, p, MouthLine, 3.5f);
                break;
            case 3: // little o
                p.AddOval(new SKRect(x - 5 * s, y - 5 * s, x + 5 * s, y + 6 * s));
                OpenMouth(c, p, x, y + 4 * s, 3 * s);
                break;
            case 4: // grin with teeth
            {
                p.MoveTo(x - 13 * s, y - 4); p.LineTo(x + 13 * s, y - 4); p.QuadTo(x + 11 * s, y + 11 * s, x, y + 11 * s); p.QuadTo(x - 11 * s, y + 11 * s, x - 13 * s, y - 4); p.Close();
                OpenMouth(c, p, x, y + 9 * s, 6 * s, teeth: true);
                break;
            }
            case 5: // flat content line
                p.MoveTo(x - 8 * s, y); p.QuadTo(x, y + 2, x + 8 * s, y);
                Draw.Stroke(c, p, MouthLine, 3.5f);
                break;
            case 6: // smirk
                p.MoveTo(x - 9 * s, y + 1); p.QuadTo(x + 2 * s, y + 5 * s, x + 10 * s, y - 4);
                Draw.Stroke(c, p, MouthLine, 3.5f);
                break;
            case 7: // tongue out
                p.MoveTo(x - 10 * s, y - 2); p.QuadTo(x, y + 6 * s, x + 10 * s, y - 2);
                // The tongue goes down before the mouth line, so the line covers its upper edge
                // and it seems to hang from the lip.
                using (var t = Draw.Blob(Draw.P(x + 1 * s, y + 2), Draw.P(x + 7 * s, y + 3), Draw.P(x + 6 * s, y + 11 * s), Draw.P(x + 1, y + 10 * s)))
                    Draw.Shape(c, t, Tongue, MouthLine, 2.5f);
                Draw.Stroke(c, p, MouthLine, 3.5f);
                break;
            case 8: // open triangle
            {
                p.MoveTo(x - 9 * s, y - 3); p.LineTo(x + 9 * s, y - 3); p.LineTo(x, y + 10 * s); p.Close();
                OpenMouth(c, p, x, y + 6 * s, 4 * s);
                break;
            }
            default: // wide happy arc
                p.MoveTo(x - 13 * s, y - 5); p.QuadTo(x, y + 11 * s, x + 13 * s, y - 5);
                Draw.Stroke(c, p, MouthLine, 3.5f);
                break;
        }
    }

    /// <summary>
    /// Fills p, then paints the tongue and optional teeth clipped to it, and strokes the outline
    /// last so it hides the clip edge. The tongue is an oval about (tx, ty) sized by tr and may
    /// reach past the mouth. The path stays the caller's to dispose.
    /// </summary>
    static void OpenMouth(SKCanvas c, SKPath p, float tx, float ty, float tr, bool teeth = false)
    {
        Draw.Fill(c, p, MouthIn);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var tp = Draw.FillPaint(Tongue)) c.DrawOval(new SKRect(tx - tr * 1.4f, ty - tr * 0.6f, tx + tr * 1.4f, ty + tr * 1.6f), tp);
        if (teeth)
        {
            var b = p.Bounds;
            using var w = Draw.FillPaint(SKColors.White);
            // Covers the top third of the bounds and relies on the clip for its side edges. Kind 4
            // at scale 1 is 15 pixels high, so the teeth take about 5.
            c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.33f), w);
        }
        c.Restore();
        Draw.Stroke(c, p, MouthLine, 3f);
    }

    // ---- emotion faces ----

    /// <summary>Closed eyes for blinking: soft downward lash arcs.</summary>
    public static void ClosedEyes(SKCanvas c)
    {
        foreach (int side in new[] { -1, 1 })
        {
            float x = Cx + side * EyeDx;
            using var p = new SKPath();
            // A quadratic curve gets only halfway to its control point: ends at 152 and control at
            // 162 put the lowest point at 157.
            p.MoveTo(x - 15, EyeY + 2); p.QuadTo(x, EyeY + 12, x + 15, EyeY + 2);
            Draw.Stroke(c, p, Ink, 5f);
        }
    }

    /// <summary>Happy eyes, kind 0..5: arcs, sparkles, stars, hearts, wink, closed smile.</summary>
    public static void HappyEyes(SKCanvas c, int kind)
    {
        foreach (int side in new[] { -1, 1 })
        {
            float x = Cx + side * EyeDx, y = EyeY;
            using var p = new SKPath();
            switch (kind)
            {
                case 0:
                    p.MoveTo(x - 15, y + 6); p.QuadTo(x, y - 14, x + 15, y + 6);
                    Draw.Stroke(c, p, Ink, 5.5f);
                    break;
                case 1:
                    DrawEyes1(c, x, y, side, Palette.Get("face.happyEyes.drawEyes1"));
                    break;
                case 2:
                    using (var star = Draw.Star(x, y, 17, 8, 5, corner: 0)) Draw.Shape(c, star, Palette.Get("face.happyEyes.star"), Palette.Get("face.happyEyes.starLine"), 3);
                    break;
                case 3:
                    using (var h = Draw.Heart(x, y, 16)) Draw.Shape(c, h, Palette.Get("face.happyEyes.heart"), Palette.Get("face.happyEyes.heartLine"), 3);
                    break;
                case 4:
                    // The wink is the one lopsided kind: the left eye closes to the arc of kind 0
                    // and the right one stays open.
                    if (side < 0) { p.MoveTo(x - 15, y + 6); p.QuadTo(x, y - 14, x + 15, y + 6); Draw.Stroke(c, p, Ink, 5.5f); }
                    else DrawEyes1(c, x, y, side, Palette.Get("face.happyEyes.drawEyes12"));
                    break;
                default:
                    p.MoveTo(x - 15, y - 2); p.QuadTo(x, y + 12, x + 15, y - 2);
                    Draw.Stroke(c, p, Ink, 5.5f);
                    break;
            }
        }
        using var b = Draw.FillPaint(Palette.Get("face.blush"));
        c.DrawOval(new SKRect(Cx - EyeDx - 32, EyeY + 20, Cx - EyeDx + 4, EyeY + 36), b);
        c.DrawOval(new SKRect(Cx + EyeDx - 4, EyeY + 20, Cx + EyeDx + 32, EyeY + 36), b);
    }

    /// <summary>
    /// Fixed in size, unlike OneEye, and with highlights at the same offsets in both eyes. Save and
    /// Restore are balanced, so callers can paint over the eye unclipped.
    /// </summary>
    static void DrawEyes1(SKCanvas c, float x, float y, int side, SKColor iris)
    {
        // a round sparkling eye used inside emotion sets
        using var white = Draw.Ellipse(x, y, 15, 20);
        Draw.Fill(c, white, SKColors.White);
        c.Save(); c.ClipPath(white, SKClipOperation.Intersect, true);
        using (var p = Draw.FillPaint(iris)) c.DrawOval(new SKRect(x - 13, y - 16, x + 13, y + 19), p);
        using (var p = Draw.FillPaint(Draw.Darker(iris, 0.6f))) c.DrawOval(new SKRect(x - 6, y - 6, x + 6, y + 8), p);
        using (var p = Draw.FillPaint(SKColors.White)) { c.DrawCircle(x - 4, y - 7, 5, p); c.DrawCircle(x + 5, y + 8, 2.5f, p); c.DrawCircle(x + 5, y - 4, 2, p); }
        c.Restore();
        Draw.Stroke(c, white, Ink, 2);
        using var lid = new SKPath();
        lid.MoveTo(x - 16, y - 4); lid.QuadTo(x, y - 26, x + 16, y - 4);
        Draw.Stroke(c, lid, Ink, 5);
    }

    /// <summary>Sad eyes, kind 0..5: teary, worried, squeezed, downcast, tear drop, dizzy.</summary>
    public static void SadEyes(SKCanvas c, int kind)
    {
        var tearCol = Palette.Get("face.sadEyes.tearCol");
        foreach (int side in new[] { -1, 1 })
        {
            float x = Cx + side * EyeDx, y = EyeY;
            using var p = new SKPath();
            switch (kind)
            {
                case 0:
                case 4:
                    DrawEyes1(c, x, y, side, Palette.Get("face.sadEyes.drawEyes1"));
                    // Lies over the finished eye and is not clipped to it, so the pool of tears
                    // spills a little past the lower rim.
                    using (var t = Draw.FillPaint(Palette.Get("face.sadEyes.tear"))) c.DrawOval(new SKRect(x - 15, y + 8, x + 15, y + 20), t);
                    // Only the right eye sheds the drop, which hangs from about y = 162 to 186.
                    if (kind == 4 && side > 0)
                        using (var drop = Drop(x + 10, y + 26, 8)) Draw.Shape(c, drop, tearCol, Palette.Get("face.sadEyes.dropLine"), 2.5f);
                    break;
                case 1:
                    p.MoveTo(x - 14, y); p.QuadTo(x, y + 10, x + 14, y);
                    Draw.Stroke(c, p, Ink, 5);
                    break;
                case 2:
                    // The tip points away from the nose: the left eye runs from x = 132 to a tip
                    // at 108 and back.
                    p.MoveTo(x - side * 14, y - 10); p.LineTo(x + side * 10, y); p.LineTo(x - side * 14, y + 10);
                    Draw.Stroke(c, p, Ink, 5);
                    break;
                case 3:
                    using (var d = Draw.Ellipse(x, y + 4, 7, 9)) Draw.Fill(c, d, Ink);
                    break;
                default:
                    using (var sp = Spiral(x, y, 14)) Draw.Stroke(c, sp, Ink, 3.5f);
                    break;
            }
            // worried brows drawn with the eye so the mood reads even under a fringe
            using var brow = new SKPath();
            // The inner end sits 8 pixels above the outer one, at 124 against 132, which gives the
            // worried slant on both sides.
            brow.MoveTo(x - side * 14, y - 26); brow.LineTo(x + side * 14, y - 18);
            if (kind != 3) Draw.Stroke(c, brow, Palette.Get("face.sadEyes.brow"), 3);
        }
    }

    /// <summary>
    /// Maps the emotion kind to a DrawMouthKind number, which is a different numbering, and draws
    /// it centred and enlarged. Kinds from 5 up share the open triangle.
    /// </summary>
    public static void HappyMouth(SKCanvas c, int kind)
    {
        switch (kind)
        {
            case 0: DrawMouthKind(c, 1, Cx, MouthY, 1.25f); break;
            case 1: DrawMouthKind(c, 4, Cx, MouthY, 1.15f); break;
            case 2: DrawMouthKind(c, 2, Cx, MouthY, 1.2f); break;
            case 3: DrawMouthKind(c, 9, Cx, MouthY, 1.1f); break;
            case 4: DrawMouthKind(c, 7, Cx, MouthY, 1.15f); break;
            default: DrawMouthKind(c, 8, Cx, MouthY, 1.3f); break;
        }
    }

    public static void SadMouth(SKCanvas c, int kind)
    {
        float x = Cx, y = MouthY + 2;
        using var p = new SKPath();
        switch (kind)
        {
            case 0: p.MoveTo(x - 10, y + 5); p.QuadTo(x, y - 6, x + 10, y + 5); Draw.Stroke(c, p, MouthLine, 3.5f); break;
            case 1:
                p.MoveTo(x - 12, y + 2);
                // Four curves, each 6 pixels wide, run from x - 12 to x + 12. Alternating control
                // points bend them above and below the baseline y + 2, making a trembling line.
                for (int i = 0; i < 4; i++) p.QuadTo(x - 9 + i * 6, y + (i % 2 == 0 ? -5 : 7), x - 6 + i * 6, y + 2);
                Draw.Stroke(c, p, MouthLine, 3);
                break;
            case 2:
                // The second curve returns to the start with a shallower bend, leaving a crescent
                // about 6 pixels thick in the middle.
                p.MoveTo(x - 12, y + 8); p.QuadTo(x, y - 10, x + 12, y + 8); p.QuadTo(x, y + 2, x - 12, y + 8); p.Close();
                OpenMouth(c, p, x, y + 6, 4);
                break;
            case 3:
                p.AddOval(new SKRect(x - 4, y - 3, x + 4, y + 6));
                OpenMouth(c, p, x, y + 4, 2);
                break;
            case 4:
                p.MoveTo(x - 12, y - 2); p.LineTo(x + 12, y - 2); p.LineTo(x + 10, y + 8); p.LineTo(x - 10, y + 8); p.Close();
                Draw.Shape(c, p, SKColors.White, MouthLine, 3);
                // The line between the teeth is at mid height, where the sides, narrowing from 12
                // to 10, are 11 from the centre, so it just meets them.
                using (var t = new SKPath()) { t.MoveTo(x - 11, y + 3); t.LineTo(x + 11, y + 3); Draw.Stroke(c, t, MouthLine, 2); }
                break;
            default: p.MoveTo(x - 8, y + 2); p.LineTo(x + 8, y); Draw.Stroke(c, p, MouthLine, 3.5f); break;
        }
    }

    /// <summary>Talking frames: the mouth wide open and half open.</summary>
    public static void TalkMouth(SKCanvas c, bool wide)
    {
        using var p = new SKPath();
        float x = Cx, y = MouthY;
        // Both frames keep the same centre x, so switching between them changes only the opening:
        // 18 by 18 pixels wide open, 20 by 9 half open.
        if (wide) p.AddOval(new SKRect(x - 9, y - 6, x + 9, y + 12));
        else p.AddOval(new SKRect(x - 10, y - 3, x + 10, y + 6));
        OpenMouth(c, p, x, y + (wide ? 9 : 5), wide ? 6 : 3);
    }

    /// <summary>
    /// Returns a new closed path that the caller must dispose. The tip is 1.8 r above y and the
    /// bottom 1.2 r below it.
    /// </summary>
    public static SKPath Drop(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x, y - r * 1.8f);
        p.CubicTo(x + r * 0.4f, y - r, x + r, y - r * 0.3f, x + r, y + r * 0.2f);
        // The arc starts at angle 0, exactly where the first curve ends, and sweeps through the
        // bottom to the left side. If the rectangle and that end point stop matching, Skia joins
        // them with a straight line.
        p.ArcTo(new SKRect(x - r, y - r * 0.8f, x + r, y + r * 1.2f), 0, 180, false);
        p.CubicTo(x - r, y - r * 0.3f, x - r * 0.4f, y - r, x, y - r * 1.8f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Returns a new open path for the caller to stroke and dispose. Forty steps of 0.45 radians
    /// make 18 radians, nearly three turns, while the radius grows evenly from 0 to r. With r = 14
    /// the turns lie about 4.9 pixels apart, so a stroke much wider than the 3.5 used by SadEyes
    /// would close the gaps.
    /// </summary>
    static SKPath Spiral(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x, y);
        for (int i = 1; i <= 40; i++)
        {
            double a = i * 0.45;
            float rr = r * i / 40f;
            p.LineTo(x + (float)Math.Cos(a) * rr, y + (float)Math.Sin(a) * rr);
        }
        return p;
    }
}
