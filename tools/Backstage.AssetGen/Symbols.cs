/*
 * Paints small named pictures onto a Skia canvas. Draw computes an outline width from the size,
 * then a switch on the name picks the block that builds the paths and paints them back to front,
 * so later shapes hide the joins and raw ends of earlier ones. Positions are offsets from the
 * centre, written as fractions of the size, with y growing downwards. Two helpers do work that
 * Draw hands over: Face paints the three face symbols, and Zz adds the letter beside the moon.
 * Nothing is kept between calls, but the blocks that rotate or clip the canvas must restore it
 * before they end, or the next picture would inherit the change.
 */
using SkiaSharp;
using static Backstage.AssetGen.Draw;

namespace Backstage.AssetGen;

/// <summary>
/// The little pictures the board and the interface share: a microphone for shows, a disc for
/// albums, a coin for money... Each is drawn centred on (cx, cy) to fit a box of size s, in full
/// colour with the house outline.
/// </summary>
internal static class Symbols
{
    /// <summary>
    /// Names are matched exactly, including case. Because painting is back to front, swapping two
    /// steps within a case changes which part lies on top, not just the order of work.
    /// </summary>
    public static void Draw(SKCanvas c, string name, float cx, float cy, float s)
    {
        // The width follows the size but stops shrinking at 2: s = 100 gives 4.5, while s = 40
        // would give 1.8 and is raised to 2. The switch-over lies near s = 44. Finer details use a
        // fraction of o, so they can still fall below 2.
        float o = Math.Max(2f, s * 0.045f); // outline width
        switch (name)
        {
            case "disc":
                using (var p = Circle(cx, cy, s * 0.42f)) Shape(c, p, Palette.Get("symbol.disc.circle"), Ink, o);
                // The two rings lie at radii 0.32s and 0.25s, between the label at 0.15s and the
                // rim at 0.42s. One paint serves both circles.
                using (var st = StrokePaint(Palette.Get("symbol.disc.stroke"), o * 0.8f)) { c.DrawCircle(cx, cy, s * 0.32f, st); c.DrawCircle(cx, cy, s * 0.25f, st); }
                using (var p = Circle(cx, cy, s * 0.15f)) Shape(c, p, Pink, Ink, o * 0.8f);
                using (var p = Circle(cx, cy, s * 0.04f)) Shape(c, p, Cream, Ink, 0);
                Shine(c, cx, cy, s * 0.42f, 90);
                break;
            case "mic":
                // The handle goes first. Its top is at cy + 0.02s and the head painted next
                // reaches down to cy + 0.08s, so the head overlaps it and no gap can show.
                using (var p = RoundRect(cx - s * 0.07f, cy + s * 0.02f, s * 0.14f, s * 0.38f, s * 0.05f)) Shape(c, p, Slate, Ink, o);
                using (var p = Circle(cx, cy - s * 0.14f, s * 0.22f)) Shape(c, p, Palette.Get("symbol.mic.circle"), Ink, o);
                using (var st = StrokePaint(Palette.Get("symbol.mic.stroke"), o * 0.7f))
                {
                    c.DrawLine(cx - s * 0.15f, cy - s * 0.18f, cx + s * 0.15f, cy - s * 0.18f, st);
                    c.DrawLine(cx - s * 0.12f, cy - s * 0.06f, cx + s * 0.12f, cy - s * 0.06f, st);
                }
                // This collar covers the heights from 0.02s to 0.09s below the centre, which hides
                // the place where head and handle meet.
                using (var p = RoundRect(cx - s * 0.2f, cy + s * 0.02f, s * 0.4f, s * 0.07f, s * 0.03f)) Shape(c, p, Rose, Ink, o * 0.8f);
                Shine(c, cx, cy - s * 0.14f, s * 0.22f, 140);
                break;
            case "megaphone":
                using (var p = Poly((cx - s * 0.3f, cy - s * 0.1f), (cx + s * 0.28f, cy - s * 0.36f), (cx + s * 0.28f, cy + s * 0.3f), (cx - s * 0.3f, cy + s * 0.08f)))
                    Shape(c, p, Coral, Ink, o);
                // The rim spans 0.22s to 0.34s right of the centre and so covers the horn's wide
                // edge at 0.28s. The mouthpiece on the next line does the same for the narrow edge
                // at -0.3s. Move the horn and both must follow.
                using (var p = RoundRect(cx + s * 0.22f, cy - s * 0.38f, s * 0.12f, s * 0.7f, s * 0.06f)) Shape(c, p, Sun, Ink, o);
                using (var p = RoundRect(cx - s * 0.42f, cy - s * 0.14f, s * 0.15f, s * 0.26f, s * 0.05f)) Shape(c, p, Peach, Ink, o);
                using (var p = RoundRect(cx - s * 0.22f, cy + s * 0.06f, s * 0.1f, s * 0.26f, s * 0.04f)) Shape(c, p, Slate, Ink, o * 0.8f);
                break;
            case "briefcase":
                // The handle is a stroked loop whose lower edge is at cy - 0.12s. The body starts
                // at cy - 0.18s and is painted afterwards, so it hides the bottom of the loop and
                // leaves an arch.
                using (var st = StrokePaint(Ink, o * 1.6f)) c.DrawRoundRect(cx - s * 0.12f, cy - s * 0.3f, s * 0.24f, s * 0.18f, s * 0.05f, s * 0.05f, st);
                using (var p = RoundRect(cx - s * 0.4f, cy - s * 0.18f, s * 0.8f, s * 0.52f, s * 0.08f)) Shape(c, p, Brown, Ink, o);
                Line(c, cx - s * 0.4f, cy + s * 0.02f, cx + s * 0.4f, cy + s * 0.02f, Darker(Brown, 0.3f), o);
                using (var p = RoundRect(cx - s * 0.08f, cy - s * 0.04f, s * 0.16f, s * 0.12f, s * 0.03f)) Shape(c, p, Sun, Ink, o * 0.8f);
                break;
            case "dumbbell":
                // The parts below are laid out as if the bar were level; the canvas turn tilts
                // them together. Negative degrees turn anticlockwise in Skia, so the right end
                // rises.
                c.Save(); c.RotateDegrees(-25, cx, cy);
                using (var p = RoundRect(cx - s * 0.3f, cy - s * 0.05f, s * 0.6f, s * 0.1f, s * 0.04f)) Shape(c, p, Slate, Ink, o);
                // sx mirrors the weights. The inner plate is centred 0.3s from the middle and is
                // 0.2s wide, so sx = -1 puts it from cx - 0.4s to cx - 0.2s, and sx = 1 from cx +
                // 0.2s to cx + 0.4s. The outer plate comes second and overlaps it slightly.
                foreach (float sx in new[] { -1f, 1f })
                {
                    using (var p = RoundRect(cx + sx * s * 0.3f - s * 0.1f, cy - s * 0.24f, s * 0.2f, s * 0.48f, s * 0.07f)) Shape(c, p, Rose, Ink, o);
                    using (var p = RoundRect(cx + sx * s * 0.43f - s * 0.05f, cy - s * 0.15f, s * 0.1f, s * 0.3f, s * 0.04f)) Shape(c, p, Pink, Ink, o);
                }
                c.Restore();
                break;
            case "shoe":
                using (var p = new SKPath())
                {
                    // The outline runs from the bottom of the heel up the back, over the opening
                    // and down the instep to the toe. Close supplies the straight underside.
                    p.MoveTo(cx - s * 0.38f, cy + s * 0.2f);
                    p.LineTo(cx - s * 0.36f, cy - s * 0.22f);
                    p.QuadTo(cx - s * 0.2f, cy - s * 0.28f, cx - s * 0.08f, cy - s * 0.16f);
                    p.QuadTo(cx + s * 0.05f, cy - s * 0.02f, cx + s * 0.3f, cy + s * 0.02f);
                    p.QuadTo(cx + s * 0.44f, cy + s * 0.08f, cx + s * 0.42f, cy + s * 0.2f);
                    p.Close();
                    Shape(c, p, Sky, Ink, o);
                }
                // The sole covers cy + 0.16s to cy + 0.26s, so it hides the closing edge of the
                // upper at cy + 0.2s. The laces come afterwards and lie on the upper.
                using (var p = RoundRect(cx - s * 0.42f, cy + s * 0.16f, s * 0.88f, s * 0.1f, s * 0.05f)) Shape(c, p, Cream, Ink, o);
                Line(c, cx - s * 0.12f, cy - s * 0.1f, cx - s * 0.02f, cy - s * 0.02f, Cream, o);
                Line(c, cx - s * 0.04f, cy - s * 0.14f, cx + s * 0.06f, cy - s * 0.06f, Cream, o);
                break;
            case "gem":
                using (var p = Poly((cx - s * 0.34f, cy - s * 0.12f), (cx - s * 0.18f, cy - s * 0.3f), (cx + s * 0.18f, cy - s * 0.3f), (cx + s * 0.34f, cy - s * 0.12f), (cx, cy + s * 0.36f)))
                    Shape(c, p, Palette.Get("symbol.gem.shape"), Ink, o);
                // This triangle reuses the two side corners and the bottom point of the gem,
                // repainting its lower part in a second colour and leaving the top band in the
                // first. If those corners move, change them in both polygons.
                using (var p = Poly((cx - s * 0.34f, cy - s * 0.12f), (cx + s * 0.34f, cy - s * 0.12f), (cx, cy + s * 0.36f))) Shape(c, p, Palette.Get("symbol.gem.poly"), Ink, o * 0.7f);
                Shine(c, cx, cy - s * 0.1f, s * 0.3f, 150);
                break;
            case "bubble":
                using (var p = new SKPath())
                {
                    p.AddRoundRect(new SKRect(cx - s * 0.4f, cy - s * 0.32f, cx + s * 0.4f, cy + s * 0.2f), s * 0.2f, s * 0.2f);
                    // The tail's two upper points are at 0.14s and 0.16s, above the body's lower
                    // edge at 0.2s. That overlap is what lets the two contours merge into one
                    // shape.
                    p.MoveTo(cx - s * 0.18f, cy + s * 0.14f); p.LineTo(cx - s * 0.26f, cy + s * 0.38f); p.LineTo(cx + s * 0.02f, cy + s * 0.16f); p.Close();
                    // Simplify joins body and tail into a single outline; without it the stroke
                    // would also follow the edges inside the bubble. It can return null, and then
                    // a copy of the raw path is drawn, with those inner edges showing. The result
                    // is a separate path with its own disposal.
                    using var q = p.Simplify() ?? new SKPath(p);
                    Shape(c, q, Cream, Ink, o);
                }
                foreach (float dx in new[] { -0.18f, 0f, 0.18f })
                    using (var p = Circle(cx + dx * s, cy - s * 0.06f, s * 0.05f)) Shape(c, p, Rose, Ink, 0);
                break;
            case "clapper":
                using (var p = RoundRect(cx - s * 0.36f, cy - s * 0.1f, s * 0.72f, s * 0.44f, s * 0.05f)) Shape(c, p, Palette.Get("symbol.clapper.roundRect"), Ink, o);
                // The pivot is the left end of the bar rather than the centre, so the turn lifts
                // the right end and opens the clapper like a hinge. The bar and its stripes share
                // the turn.
                c.Save(); c.RotateDegrees(-14, cx - s * 0.36f, cy - s * 0.12f);
                using (var p = RoundRect(cx - s * 0.36f, cy - s * 0.3f, s * 0.72f, s * 0.16f, s * 0.04f)) Shape(c, p, Cream, Ink, o);
                // Stripes are 0.22s apart and lean to the left at the bottom. The first reaches cx
                // - 0.32s and the third ends at cx + 0.30s, so they stay inside the bar, which
                // spans 0.36s either side.
                for (int i = 0; i < 3; i++)
                    using (var p = Poly((cx - s * 0.26f + i * s * 0.22f, cy - s * 0.3f), (cx - s * 0.14f + i * s * 0.22f, cy - s * 0.3f), (cx - s * 0.2f + i * s * 0.22f, cy - s * 0.14f), (cx - s * 0.32f + i * s * 0.22f, cy - s * 0.14f)))
                        Shape(c, p, Palette.Get("symbol.clapper.roundRect"), Ink, 0);
                // Restoring here keeps the star on the board upright.
                c.Restore();
                using (var p = Star(cx, cy + s * 0.12f, s * 0.12f, s * 0.055f)) Shape(c, p, Sun, Ink, 0);
                break;
            case "radio":
                using (var p = RoundRect(cx - s * 0.4f, cy - s * 0.14f, s * 0.8f, s * 0.46f, s * 0.1f)) Shape(c, p, Mint, Ink, o);
                Line(c, cx - s * 0.2f, cy - s * 0.14f, cx + s * 0.22f, cy - s * 0.4f, Ink, o);
                using (var p = Circle(cx - s * 0.16f, cy + s * 0.09f, s * 0.13f)) Shape(c, p, Cream, Ink, o);
                using (var p = RoundRect(cx + s * 0.06f, cy - s * 0.04f, s * 0.24f, s * 0.08f, s * 0.03f)) Shape(c, p, Sun, Ink, o * 0.7f);
                using (var p = RoundRect(cx + s * 0.06f, cy + s * 0.1f, s * 0.24f, s * 0.08f, s * 0.03f)) Shape(c, p, Rose, Ink, o * 0.7f);
                break;
            case "moon":
                using (var p = new SKPath())
                {
                    p.AddCircle(cx - s * 0.04f, cy + s * 0.04f, s * 0.32f);
                    // The cutting circle is smaller and shifted up and to the right, so
                    // subtracting it leaves a crescent that opens that way. The centres are about
                    // 0.228s apart, which makes the crescent 0.32 + 0.228 - 0.26, or about 0.29s,
                    // at its thickest.
                    using var cut = new SKPath(); cut.AddCircle(cx + s * 0.14f, cy - s * 0.1f, s * 0.26f);
                    using var m = p.Op(cut, SKPathOp.Difference);
                    // Op can return null when the path operation fails. The crescent is then
                    // skipped, while the letter is still drawn.
                    if (m != null) Shape(c, m, Sun, Ink, o);
                }
                // The letter sits in the space opened by the cut. It gets its own small size, but
                // the moon's outline width.
                Zz(c, cx + s * 0.22f, cy - s * 0.26f, s * 0.18f, o);
                break;
            case "coin":
                // The coin's palette entries are shared: its line colour also outlines the bolt,
                // crown, star, trophy, lock, warning sign, bulb and storm flash, and its star
                // colour fills parts of the crown and trophy. Changing them recolours those
                // pictures too.
                using (var p = Circle(cx, cy, s * 0.38f)) Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o);
                using (var st = StrokePaint(Palette.Get("symbol.coin.stroke"), o)) c.DrawCircle(cx, cy, s * 0.28f, st);
                using (var p = Star(cx, cy, s * 0.17f, s * 0.08f)) Shape(c, p, Palette.Get("symbol.coin.star"), Palette.Get("symbol.coin.circleLine"), o * 0.6f);
                Shine(c, cx, cy, s * 0.38f, 150);
                break;
            case "bolt":
                using (var p = Poly((cx + s * 0.08f, cy - s * 0.42f), (cx - s * 0.26f, cy + s * 0.06f), (cx - s * 0.02f, cy + s * 0.06f), (cx - s * 0.1f, cy + s * 0.42f), (cx + s * 0.26f, cy - s * 0.08f), (cx + s * 0.02f, cy - s * 0.08f)))
                    Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o);
                break;
            case "fans":
                // The order matters: left, right, then middle, so the middle figure stands in
                // front of both neighbours.
                foreach (var (dx, col) in new[] { (-0.18f, Sky), (0.18f, Lilac), (0f, Pink) })
                {
                    // The middle figure is set lower, the outer two higher. Its head centre lands
                    // at cy + 0 and theirs at cy - 0.08s. Comparing dx with 0 is exact here
                    // because the value comes straight from the literal above.
                    float x = cx + dx * s, yo = dx == 0 ? 0.04f : -0.04f;
                    // The body is painted before the head, so the head covers its top.
                    using (var p = Ellipse(x, cy + s * (0.26f + yo), s * 0.17f, s * 0.13f)) Shape(c, p, col, Ink, o);
                    using (var p = Circle(x, cy + s * (-0.04f + yo), s * 0.13f)) Shape(c, p, Cream, Ink, o);
                }
                using (var p = Heart(cx, cy - s * 0.32f, s * 0.08f)) Shape(c, p, Rose, Ink, 0);
                break;
            case "cross":
                using (var p = new SKPath())
                {
                    p.AddRoundRect(new SKRect(cx - s * 0.12f, cy - s * 0.36f, cx + s * 0.12f, cy + s * 0.36f), s * 0.06f, s * 0.06f);
                    p.AddRoundRect(new SKRect(cx - s * 0.36f, cy - s * 0.12f, cx + s * 0.36f, cy + s * 0.12f), s * 0.06f, s * 0.06f);
                    // The two bars overlap in a square 0.24s wide. Merging them removes the lines
                    // that would otherwise cross the middle; if merging gives null, the raw path
                    // is used.
                    using var q = p.Simplify() ?? new SKPath(p);
                    Shape(c, q, Mint, Palette.Get("symbol.cross.shapeLine"), o);
                }
                break;
            case "crown":
                using (var p = Poly((cx - s * 0.36f, cy + s * 0.24f), (cx - s * 0.4f, cy - s * 0.2f), (cx - s * 0.18f, cy), (cx, cy - s * 0.32f), (cx + s * 0.18f, cy), (cx + s * 0.4f, cy - s * 0.2f), (cx + s * 0.36f, cy + s * 0.24f)))
                    Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o);
                foreach (float dx in new[] { -0.4f, 0f, 0.4f })
                    using (var p = Circle(cx + dx * s, cy - (dx == 0 ? 0.32f : 0.2f) * s, s * 0.06f)) Shape(c, p, Rose, Ink, o * 0.6f);
                // The band covers cy + 0.16s to cy + 0.26s and so hides the crown's lower edge at
                // cy + 0.24s.
                using (var p = RoundRect(cx - s * 0.36f, cy + s * 0.16f, s * 0.72f, s * 0.1f, s * 0.03f)) Shape(c, p, Palette.Get("symbol.coin.star"), Palette.Get("symbol.coin.circleLine"), o * 0.7f);
                break;
            case "rings":
                // Both dark rings are laid down before any colour, so the second ring's dark edge
                // doesn't cut across the first one's colour. The coloured strokes are 0.09s wide
                // on 0.15s of ink, which leaves a 0.03s border on each side.
                using (var st = StrokePaint(Ink, s * 0.15f)) { c.DrawCircle(cx - s * 0.14f, cy, s * 0.22f, st); c.DrawCircle(cx + s * 0.14f, cy, s * 0.22f, st); }
                using (var st = StrokePaint(Sky, s * 0.09f)) c.DrawCircle(cx - s * 0.14f, cy, s * 0.22f, st);
                using (var st = StrokePaint(Pink, s * 0.09f)) c.DrawCircle(cx + s * 0.14f, cy, s * 0.22f, st);
                break;
            case "shield":
                using (var p = new SKPath())
                {
                    // The path goes from the top point down the right side to the bottom tip, then
                    // back up the left with mirrored control points. To keep the shield
                    // symmetrical, change the curves in pairs.
                    p.MoveTo(cx, cy - s * 0.4f);
                    p.QuadTo(cx + s * 0.2f, cy - s * 0.3f, cx + s * 0.36f, cy - s * 0.3f);
                    p.QuadTo(cx + s * 0.36f, cy + s * 0.22f, cx, cy + s * 0.4f);
                    p.QuadTo(cx - s * 0.36f, cy + s * 0.22f, cx - s * 0.36f, cy - s * 0.3f);
                    p.QuadTo(cx - s * 0.2f, cy - s * 0.3f, cx, cy - s * 0.4f);
                    p.Close();
                    Shape(c, p, Sky, Palette.Get("symbol.shield.shapeLine"), o);
                }
                using (var p = Heart(cx, cy - s * 0.02f, s * 0.136f)) Shape(c, p, Cream, Ink, 0);
                break;
            case "idol":
                using (var p = Ellipse(cx, cy + s * 0.28f, s * 0.26f, s * 0.16f)) Shape(c, p, Pink, Ink, o);
                using (var p = Circle(cx, cy - s * 0.02f, s * 0.2f)) Shape(c, p, Cream, Ink, o);
                using (var p = Star(cx + s * 0.2f, cy - s * 0.26f, s * 0.14f, s * 0.06f)) Shape(c, p, Sun, Ink, o * 0.6f);
                break;
            case "star":
                using (var p = Star(cx, cy + s * 0.02f, s * 0.42f, s * 0.2f)) Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o);
                Shine(c, cx, cy, s * 0.3f, 140);
                break;
            case "heart":
                using (var p = Heart(cx, cy, s * 0.288f)) Shape(c, p, Rose, Palette.Get("symbol.heart.heartLine"), o);
                Shine(c, cx - s * 0.05f, cy - s * 0.02f, s * 0.3f, 150);
                break;
            case "note":
                // The stems come first because both of their ends get covered: the beam starts
                // from the same two upper points, and the note heads overlap the feet.
                using (var st = StrokePaint(Ink, o * 1.8f)) { c.DrawLine(cx - s * 0.1f, cy + s * 0.22f, cx - s * 0.1f, cy - s * 0.3f, st); c.DrawLine(cx + s * 0.26f, cy + s * 0.14f, cx + s * 0.26f, cy - s * 0.38f, st); }
                using (var p = Poly((cx - s * 0.1f, cy - s * 0.3f), (cx + s * 0.26f, cy - s * 0.38f), (cx + s * 0.26f, cy - s * 0.24f), (cx - s * 0.1f, cy - s * 0.16f))) Shape(c, p, Ink, Ink, o);
                using (var p = Ellipse(cx - s * 0.2f, cy + s * 0.24f, s * 0.13f, s * 0.1f)) Shape(c, p, Violet, Ink, o);
                using (var p = Ellipse(cx + s * 0.16f, cy + s * 0.16f, s * 0.13f, s * 0.1f)) Shape(c, p, Violet, Ink, o);
                break;
            case "trophy":
                // The handles are whole circles. The cup painted next covers their inner parts, so
                // that only the outer loops remain visible.
                using (var st = StrokePaint(Palette.Get("symbol.coin.circleLine"), o * 2f)) { c.DrawCircle(cx - s * 0.26f, cy - s * 0.12f, s * 0.12f, st); c.DrawCircle(cx + s * 0.26f, cy - s * 0.12f, s * 0.12f, st); }
                using (var p = new SKPath())
                {
                    p.MoveTo(cx - s * 0.28f, cy - s * 0.34f); p.LineTo(cx + s * 0.28f, cy - s * 0.34f);
                    p.QuadTo(cx + s * 0.28f, cy + s * 0.08f, cx, cy + s * 0.1f);
                    p.QuadTo(cx - s * 0.28f, cy + s * 0.08f, cx - s * 0.28f, cy - s * 0.34f); p.Close();
                    Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o);
                }
                // The stem starts 0.02s above the cup's lowest point and ends where the base
                // begins, so the pieces meet. Its corner value is a fixed 2 and does not grow with
                // s.
                using (var p = RoundRect(cx - s * 0.06f, cy + s * 0.08f, s * 0.12f, s * 0.16f, 2)) Shape(c, p, Palette.Get("symbol.coin.star"), Palette.Get("symbol.coin.circleLine"), o * 0.7f);
                using (var p = RoundRect(cx - s * 0.22f, cy + s * 0.24f, s * 0.44f, s * 0.12f, s * 0.04f)) Shape(c, p, Brown, Ink, o);
                using (var p = Star(cx, cy - s * 0.14f, s * 0.1f, s * 0.045f)) Shape(c, p, Cream, Ink, 0);
                break;
            case "discstar":
                // The disc is reused through a call back into this method, which goes one level
                // deep. It is shrunk and moved down and left to make room for the star. Its
                // outline is worked out again from the smaller size: for s = 100 that is 3.87
                // rather than 4.5.
                Draw(c, "disc", cx - s * 0.06f, cy + s * 0.04f, s * 0.86f);
                using (var p = Star(cx + s * 0.28f, cy - s * 0.28f, s * 0.18f, s * 0.08f)) Shape(c, p, Sun, Ink, o * 0.7f);
                break;
            case "tv":
                using (var p = RoundRect(cx - s * 0.4f, cy - s * 0.26f, s * 0.8f, s * 0.56f, s * 0.1f)) Shape(c, p, Lilac, Ink, o);
                using (var p = RoundRect(cx - s * 0.3f, cy - s * 0.17f, s * 0.6f, s * 0.38f, s * 0.06f)) Shape(c, p, Palette.Get("symbol.tv.roundRect"), Ink, o * 0.7f);
                Line(c, cx - s * 0.14f, cy - s * 0.26f, cx - s * 0.26f, cy - s * 0.42f, Ink, o);
                Line(c, cx + s * 0.14f, cy - s * 0.26f, cx + s * 0.26f, cy - s * 0.42f, Ink, o);
                using (var p = Heart(cx, cy + s * 0.03f, s * 0.08f)) Shape(c, p, Rose, Ink, 0);
                break;
            case "pen":
                // The pen is built upright and then turned clockwise about the centre. Its tip at
                // (0, 0.38s) ends up at about (-0.22s, 0.31s), in the lower left.
                c.Save(); c.RotateDegrees(35, cx, cy);
                using (var p = RoundRect(cx - s * 0.08f, cy - s * 0.4f, s * 0.16f, s * 0.6f, s * 0.05f)) Shape(c, p, Sky, Ink, o);
                using (var p = Poly((cx - s * 0.08f, cy + s * 0.2f), (cx + s * 0.08f, cy + s * 0.2f), (cx, cy + s * 0.38f))) Shape(c, p, Cream, Ink, o);
                c.Restore();
                // Drawn after the restore, so the heart is upright and its position is in unturned
                // coordinates. It was placed by the tip's turned position; a different angle means
                // moving it as well.
                using (var p = Heart(cx - s * 0.24f, cy + s * 0.24f, s * 0.08f)) Shape(c, p, Rose, Ink, 0);
                break;
            case "sofa":
                using (var p = RoundRect(cx - s * 0.34f, cy - s * 0.22f, s * 0.68f, s * 0.34f, s * 0.1f)) Shape(c, p, Mint, Ink, o);
                // The seat overlaps the lower part of the back, which is why it follows it. The
                // two feet are then painted over the seat's bottom edge.
                using (var p = RoundRect(cx - s * 0.42f, cy - s * 0.02f, s * 0.84f, s * 0.26f, s * 0.1f)) Shape(c, p, Leaf, Ink, o);
                using (var p = RoundRect(cx - s * 0.3f, cy + s * 0.22f, s * 0.08f, s * 0.1f, 2)) Shape(c, p, Brown, Ink, o * 0.6f);
                using (var p = RoundRect(cx + s * 0.22f, cy + s * 0.22f, s * 0.08f, s * 0.1f, 2)) Shape(c, p, Brown, Ink, o * 0.6f);
                break;
            case "party":
                using (var p = Poly((cx - s * 0.34f, cy + s * 0.36f), (cx - s * 0.06f, cy - s * 0.3f), (cx + s * 0.3f, cy + s * 0.02f))) Shape(c, p, Lilac, Ink, o);
                // Each entry holds an offset in fractions of s and a colour. The dots lie to the
                // upper right, beyond the cone's open side.
                foreach (var (dx, dy, col) in new[] { (0.18f, -0.3f, Sun), (0.34f, -0.16f, Pink), (0.06f, -0.4f, Mint), (0.36f, -0.36f, Sky) })
                    using (var p = Circle(cx + dx * s, cy + dy * s, s * 0.05f)) Shape(c, p, col, Ink, 0);
                break;
            case "sparkle":
                using (var p = Star(cx, cy, s * 0.42f, s * 0.11f, 4)) Shape(c, p, Cream, Palette.Get("symbol.sparkle.starLine"), o);
                using (var p = Star(cx + s * 0.3f, cy - s * 0.3f, s * 0.12f, s * 0.04f, 4)) Shape(c, p, Cream, Palette.Get("symbol.sparkle.starLine"), o * 0.6f);
                break;
            case "check":
                // The tick is stroked twice along the same points, dark and wide, then Mint and
                // narrower. The difference leaves a border of (0.2 - 0.11) / 2 = 0.045s, the same
                // as the usual outline on larger symbols. The points here and on the next line
                // must stay identical.
                using (var st = StrokePaint(Palette.Get("symbol.cross.shapeLine"), s * 0.2f)) { using var p = new SKPath(); p.MoveTo(cx - s * 0.3f, cy); p.LineTo(cx - s * 0.08f, cy + s * 0.22f); p.LineTo(cx + s * 0.32f, cy - s * 0.24f); c.DrawPath(p, st); }
                using (var st = StrokePaint(Mint, s * 0.11f)) { using var p = new SKPath(); p.MoveTo(cx - s * 0.3f, cy); p.LineTo(cx - s * 0.08f, cy + s * 0.22f); p.LineTo(cx + s * 0.32f, cy - s * 0.24f); c.DrawPath(p, st); }
                break;
            case "arrowup":
                using (var p = Poly((cx, cy - s * 0.4f), (cx + s * 0.32f, cy - s * 0.02f), (cx + s * 0.13f, cy - s * 0.02f), (cx + s * 0.13f, cy + s * 0.36f), (cx - s * 0.13f, cy + s * 0.36f), (cx - s * 0.13f, cy - s * 0.02f), (cx - s * 0.32f, cy - s * 0.02f)))
                    Shape(c, p, Mint, Palette.Get("symbol.cross.shapeLine"), o);
                break;
            case "lock":
                // Skia measures angles clockwise from the right-hand side, so starting at 180 and
                // sweeping 180 traces the top half of the oval, from left to right.
                using (var st = StrokePaint(Slate, s * 0.1f)) c.DrawArc(new SKRect(cx - s * 0.2f, cy - s * 0.42f, cx + s * 0.2f, cy), 180, 180, false, st);
                using (var p = RoundRect(cx - s * 0.3f, cy - s * 0.14f, s * 0.6f, s * 0.48f, s * 0.08f)) Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o);
                using (var p = Circle(cx, cy + s * 0.06f, s * 0.06f)) Shape(c, p, Ink, Ink, 0);
                break;
            case "vein":
                c.Save(); c.RotateDegrees(45, cx, cy);
                foreach (int q in new[] { 0, 90, 180, 270 })
                {
                    // Each pass adds its quarter turn to the outer 45 degrees. The inner save and
                    // restore undo only the quarter turn; without them the angles would add up
                    // from pass to pass.
                    c.Save(); c.RotateDegrees(q, cx, cy);
                    using var p = new SKPath();
                    // One curve in the upper left quarter, bending in towards the centre. The
                    // outer 45 degrees bring it to the top, and the passes repeat it on the right,
                    // bottom and left.
                    p.MoveTo(cx - s * 0.08f, cy - s * 0.36f); p.QuadTo(cx - s * 0.06f, cy - s * 0.1f, cx - s * 0.3f, cy - s * 0.08f);
                    using var st = StrokePaint(Palette.Get("symbol.vein.stroke"), s * 0.11f); c.DrawPath(p, st);
                    c.Restore();
                }
                c.Restore();
                break;
            case "warn":
                using (var p = Poly((cx, cy - s * 0.38f), (cx + s * 0.4f, cy + s * 0.32f), (cx - s * 0.4f, cy + s * 0.32f))) Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o * 1.2f);
                Line(c, cx, cy - s * 0.14f, cx, cy + s * 0.08f, Ink, s * 0.09f);
                using (var p = Circle(cx, cy + s * 0.2f, s * 0.05f)) Shape(c, p, Ink, Ink, 0);
                break;
            case "bulb":
                using (var p = Circle(cx, cy - s * 0.08f, s * 0.26f)) Shape(c, p, Lemon, Palette.Get("symbol.coin.circleLine"), o);
                using (var p = RoundRect(cx - s * 0.12f, cy + s * 0.16f, s * 0.24f, s * 0.18f, s * 0.04f)) Shape(c, p, Slate, Ink, o);
                Line(c, cx - s * 0.1f, cy + s * 0.24f, cx + s * 0.1f, cy + s * 0.24f, Ink, o * 0.7f);
                // Angles are in degrees and negative ones point upwards, as y grows downwards. The
                // rays run from 0.34s to 0.44s from the bulb's centre, not the symbol's. At -90
                // the ray starts at cy - 0.08s - 0.34s = cy - 0.42s, clear of the glass, whose
                // radius is 0.26s.
                foreach (int a in new[] { -150, -90, -30 })
                {
                    double r = a * Math.PI / 180;
                    Line(c, cx + (float)Math.Cos(r) * s * 0.34f, cy - s * 0.08f + (float)Math.Sin(r) * s * 0.34f, cx + (float)Math.Cos(r) * s * 0.44f, cy - s * 0.08f + (float)Math.Sin(r) * s * 0.44f, Palette.Get("symbol.sparkle.starLine"), o);
                }
                Shine(c, cx, cy - s * 0.08f, s * 0.26f, 160);
                break;
            case "drop":
                using (var p = new SKPath())
                {
                    p.MoveTo(cx, cy - s * 0.4f);
                    p.CubicTo(cx + s * 0.1f, cy - s * 0.18f, cx + s * 0.3f, cy, cx + s * 0.3f, cy + s * 0.14f);
                    // The control points lie at cy + 0.46s, but the curve only gets to cy + 0.38s:
                    // a quarter of 0.14 plus three quarters of 0.46. They stand directly below the
                    // side points, so the belly joins the upper curves without a corner.
                    p.CubicTo(cx + s * 0.3f, cy + s * 0.46f, cx - s * 0.3f, cy + s * 0.46f, cx - s * 0.3f, cy + s * 0.14f);
                    p.CubicTo(cx - s * 0.3f, cy, cx - s * 0.1f, cy - s * 0.18f, cx, cy - s * 0.4f);
                    p.Close();
                    Shape(c, p, Sky, Palette.Get("symbol.shield.shapeLine"), o);
                }
                Shine(c, cx, cy + s * 0.14f, s * 0.26f, 170);
                break;
            case "cloud":
            case "storm":
            {
                // Both names share the cloud outline; the name decides the colour and what hangs
                // below it. The outline is a darker shade of the chosen colour.
                var col = name == "cloud" ? Palette.Get("symbol.storm") : Palette.Get("symbol.storm2");
                // The flash or the rain is painted before the cloud. The flash begins at cy +
                // 0.02s, inside the cloud, so its top is hidden and it seems to come out from
                // underneath.
                if (name == "storm")
                    using (var p = Poly((cx + s * 0.04f, cy + s * 0.02f), (cx - s * 0.14f, cy + s * 0.26f), (cx, cy + s * 0.26f), (cx - s * 0.06f, cy + s * 0.46f), (cx + s * 0.16f, cy + s * 0.18f), (cx + s * 0.02f, cy + s * 0.18f)))
                        Shape(c, p, Sun, Palette.Get("symbol.coin.circleLine"), o * 0.8f);
                else
                    foreach (float dx in new[] { -0.2f, 0f, 0.2f })
                        Line(c, cx + dx * s, cy + s * 0.2f, cx + dx * s - s * 0.05f, cy + s * 0.36f, Blue, o * 1.3f);
                using (var p = new SKPath())
                {
                    p.AddCircle(cx - s * 0.18f, cy - s * 0.02f, s * 0.17f);
                    p.AddCircle(cx + s * 0.04f, cy - s * 0.14f, s * 0.22f);
                    p.AddCircle(cx + s * 0.24f, cy - s * 0.0f, s * 0.15f);
                    p.AddRoundRect(new SKRect(cx - s * 0.36f, cy - s * 0.02f, cx + s * 0.4f, cy + s * 0.15f), s * 0.08f, s * 0.08f);
                    // Three circles and a flat base are merged, so the outline follows the outer
                    // edge and not the circles inside. The raw path stands in if merging gives
                    // null.
                    using var q = p.Simplify() ?? new SKPath(p);
                    Shape(c, q, col, Darker(col, 0.4f), o);
                }
                break;
            }
            case "broken":
                using (var p = Heart(cx, cy, s * 0.288f))
                {
                    // The same heart is painted twice, each time clipped to one side. The clip is
                    // set before the shift and turn, so its edge stays vertical at 0.02s from the
                    // centre and the gap is 0.04s wide. The left half turns anticlockwise and the
                    // right half clockwise, so their tops lean apart. Each Restore drops clip and
                    // movement together.
                    c.Save(); c.ClipRect(new SKRect(cx - s, cy - s, cx - s * 0.02f, cy + s)); c.Translate(-s * 0.04f, s * 0.02f); c.RotateDegrees(-6, cx, cy);
                    Shape(c, p, Palette.Get("symbol.broken.shape"), Palette.Get("symbol.broken.shapeLine"), o); c.Restore();
                    c.Save(); c.ClipRect(new SKRect(cx + s * 0.02f, cy - s, cx + s, cy + s)); c.Translate(s * 0.04f, s * 0.02f); c.RotateDegrees(6, cx, cy);
                    Shape(c, p, Palette.Get("symbol.broken.shape"), Palette.Get("symbol.broken.shapeLine"), o); c.Restore();
                }
                break;
            case "spiral":
                using (var p = new SKPath())
                {
                    // Sixty short straight segments approximate the curve. The angle grows by 0.3
                    // radians a step to 18, nearly three turns, while the radius grows from 0.02s
                    // to 0.392s. A full turn takes about 21 steps and adds 0.13s, so the 0.08s
                    // stroke leaves space between the windings.
                    for (int i = 0; i <= 60; i++)
                    {
                        double a = i * 0.3; float r = s * 0.02f + i * s * 0.0062f;
                        float x = cx + (float)Math.Cos(a) * r, y = cy + (float)Math.Sin(a) * r;
                        if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
                    }
                    using var st = StrokePaint(Violet, s * 0.08f); c.DrawPath(p, st);
                }
                break;
            case "bomb":
                using (var p = Circle(cx - s * 0.04f, cy + s * 0.06f, s * 0.3f)) Shape(c, p, Palette.Get("symbol.bomb.circle"), Ink, o);
                using (var p = RoundRect(cx + s * 0.06f, cy - s * 0.32f, s * 0.16f, s * 0.14f, s * 0.03f)) Shape(c, p, Slate, Ink, o * 0.8f);
                // The fuse starts on the cap's top edge and leads up to the spark, which is
                // painted over its far end.
                Line(c, cx + s * 0.16f, cy - s * 0.32f, cx + s * 0.26f, cy - s * 0.4f, Brown, o);
                using (var p = Star(cx + s * 0.3f, cy - s * 0.42f, s * 0.1f, s * 0.04f, 6)) Shape(c, p, Sun, Coral, o * 0.5f);
                Shine(c, cx - s * 0.04f, cy + s * 0.06f, s * 0.3f, 80);
                break;
            case "ghost":
                using (var p = new SKPath())
                {
                    p.MoveTo(cx - s * 0.3f, cy + s * 0.36f);
                    p.LineTo(cx - s * 0.3f, cy - s * 0.06f);
                    // The arc draws the domed head, from left to right over the top. Passing false
                    // continues the current contour, so the sides and the head stay one closed
                    // shape.
                    p.ArcTo(new SKRect(cx - s * 0.3f, cy - s * 0.38f, cx + s * 0.3f, cy + s * 0.24f), 180, 180, false);
                    p.LineTo(cx + s * 0.3f, cy + s * 0.36f);
                    // The hem runs from right to left in three arches, each 0.2s wide, ending at
                    // 0.1s, -0.1s and -0.3s from the centre. The control point is 0.12s above the
                    // ends, so each arch rises 0.06s.
                    for (int i = 0; i < 3; i++) p.QuadTo(cx + s * (0.2f - i * 0.2f), cy + s * 0.24f, cx + s * (0.1f - i * 0.2f), cy + s * 0.36f);
                    p.QuadTo(cx - s * 0.3f, cy + s * 0.24f, cx - s * 0.3f, cy + s * 0.36f);
                    p.Close();
                    Shape(c, p, Palette.Get("symbol.ghost.shape"), Slate, o);
                }
                using (var f = FillPaint(Ink)) { c.DrawOval(cx - s * 0.1f, cy - s * 0.06f, s * 0.04f, s * 0.06f, f); c.DrawOval(cx + s * 0.1f, cy - s * 0.06f, s * 0.04f, s * 0.06f, f); }
                break;
            case "crack":
                using (var p = Circle(cx, cy, s * 0.36f)) Shape(c, p, Palette.Get("symbol.crack.circle"), Slate, o);
                using (var st = StrokePaint(Ink, o))
                using (var p = new SKPath())
                {
                    p.MoveTo(cx - s * 0.1f, cy - s * 0.36f); p.LineTo(cx + s * 0.04f, cy - s * 0.12f); p.LineTo(cx - s * 0.08f, cy + s * 0.02f); p.LineTo(cx + s * 0.08f, cy + s * 0.2f); p.LineTo(cx + s * 0.02f, cy + s * 0.34f);
                    c.DrawPath(p, st);
                }
                break;
            case "xmark":
                // Both dark strokes come before both Rose ones. Painting one whole bar after the
                // other would put a dark edge across the middle of the first.
                Line(c, cx - s * 0.26f, cy - s * 0.26f, cx + s * 0.26f, cy + s * 0.26f, Palette.Get("symbol.heart.heartLine"), s * 0.2f);
                Line(c, cx + s * 0.26f, cy - s * 0.26f, cx - s * 0.26f, cy + s * 0.26f, Palette.Get("symbol.heart.heartLine"), s * 0.2f);
                Line(c, cx - s * 0.26f, cy - s * 0.26f, cx + s * 0.26f, cy + s * 0.26f, Rose, s * 0.11f);
                Line(c, cx + s * 0.26f, cy - s * 0.26f, cx - s * 0.26f, cy + s * 0.26f, Rose, s * 0.11f);
                break;
            case "omark":
                using (var st = StrokePaint(Palette.Get("symbol.cross.shapeLine"), s * 0.18f)) c.DrawCircle(cx, cy, s * 0.3f, st);
                using (var st = StrokePaint(Mint, s * 0.1f)) c.DrawCircle(cx, cy, s * 0.3f, st);
                break;
            case "triangle":
                // The triangle is left unfilled. One path is stroked twice, and the widths leave a
                // dark border of (0.16 - 0.08) / 2 = 0.04s on each side of the Sky line.
                using (var p = Poly((cx, cy - s * 0.32f), (cx + s * 0.34f, cy + s * 0.26f), (cx - s * 0.34f, cy + s * 0.26f)))
                {
                    using (var st = StrokePaint(Palette.Get("symbol.shield.shapeLine"), s * 0.16f)) c.DrawPath(p, st);
                    using (var st = StrokePaint(Sky, s * 0.08f)) c.DrawPath(p, st);
                }
                break;
            // The last argument is the mood that Face uses to pick eyes and mouth: 1 for happy, 2
            // for laughing and 0 for sad.
            case "face_happy": Face(c, cx, cy, s, Lemon, 1); break;
            case "face_laugh": Face(c, cx, cy, s, Palette.Get("symbol.faceLaugh.face"), 2); break;
            case "face_sad": Face(c, cx, cy, s, Palette.Get("symbol.faceSad.face"), 0); break;
            default:
                // A name with no case stops the run here, before anything is painted, instead of
                // leaving a blank picture. A new symbol needs its own case above.
                throw new ArgumentException("unknown symbol " + name);
        }
    }

    public static void Zz(SKCanvas c, float x, float y, float s, float o)
    {
        // Here s is the letter's own size, and o comes from the caller so that the stroke matches
        // the larger picture. The path is one open line through four points, reaching 0.4s from
        // (x, y) each way.
        using var st = StrokePaint(Blue, o * 1.3f);
        using var p = new SKPath();
        p.MoveTo(x - s * 0.4f, y - s * 0.4f); p.LineTo(x + s * 0.4f, y - s * 0.4f); p.LineTo(x - s * 0.4f, y + s * 0.4f); p.LineTo(x + s * 0.4f, y + s * 0.4f);
        c.DrawPath(p, st);
    }

    /// <summary>A simple happy or sad face in a circle (used by stickers and talk icons).</summary>
    public static void Face(SKCanvas c, float cx, float cy, float s, SKColor col, int mood)
    {
        // Same rule as in Draw, so a face has the same outline as other symbols of its size,
        // including when called directly.
        float o = Math.Max(2f, s * 0.045f);
        using (var p = Circle(cx, cy, s * 0.4f)) Shape(c, p, col, Ink, o);
        using (var f = FillPaint(Ink))
        {
            // Only mood 2 closes the eyes, drawing the upper half of an oval for each. Other
            // values get round, open eyes.
            if (mood == 2) // laughing: closed eyes
            {
                using var st = StrokePaint(Ink, o);
                c.DrawArc(new SKRect(cx - s * 0.22f, cy - s * 0.16f, cx - s * 0.06f, cy), 180, 180, false, st);
                c.DrawArc(new SKRect(cx + s * 0.06f, cy - s * 0.16f, cx + s * 0.22f, cy), 180, 180, false, st);
            }
            else
            {
                c.DrawCircle(cx - s * 0.13f, cy - s * 0.06f, s * 0.045f, f);
                c.DrawCircle(cx + s * 0.13f, cy - s * 0.06f, s * 0.045f, f);
            }
        }
        using (var st = StrokePaint(Ink, o))
        {
            // Angles run clockwise from the right, so 20 to 160 follows the bottom of the oval and
            // gives a smile. The other branch follows the top, 200 to 340, and gives a frown. Any
            // mood of 1 or more smiles; 0 and below frown.
            if (mood >= 1) c.DrawArc(new SKRect(cx - s * 0.16f, cy - s * 0.04f, cx + s * 0.16f, cy + s * 0.22f), 20, 140, false, st);
            else c.DrawArc(new SKRect(cx - s * 0.14f, cy + s * 0.1f, cx + s * 0.14f, cy + s * 0.3f), 200, 140, false, st);
        }
        // The cheeks are painted last with alpha 110 of 255, about 43 percent, so the face colour
        // shows through and tints them.
        using (var f = FillPaint(new SKColor(255, 120, 150, 110)))
        {
            c.DrawOval(cx - s * 0.24f, cy + s * 0.06f, s * 0.07f, s * 0.045f, f);
            c.DrawOval(cx + s * 0.24f, cy + s * 0.06f, s * 0.07f, s * 0.045f, f);
        }
    }
}
