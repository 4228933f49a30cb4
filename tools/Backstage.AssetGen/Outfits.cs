/*
 * Paints a figure's body and clothes on a Skia canvas as plain skin tones and grey levels, with
 * positions mostly taken from FigureGeometry. An OutfitStyle record says which garments and
 * details to draw, and the Men and Women tables list the ready-made styles. Body, Outfit and Front
 * each paint one layer of the same body, and Front belongs above Outfit because it puts neckline
 * skin over the top. Body and Outfit share the Torso outline, so clothes follow the skin beneath
 * them. Within a layer later shapes cover earlier ones, so the order of the drawing steps decides
 * what stays visible.
 */
using SkiaSharp;
using static Backstage.AssetGen.FigureGeometry;

namespace Backstage.AssetGen;

/// <summary>
/// The value picks the sleeve shape, the hem height and extra parts such as a pocket or sailor
/// collar. Tee and Shirt have no branch of their own in Outfit, so only their neck, greys and flags
/// tell them apart.
/// </summary>
public enum Top { Tee, Shirt, Hoodie, Jacket, Tank, Sailor, Frill, Sweater, Coat, Vest, Dress, Gown }
public enum Bottom { Pants, Shorts, Skirt, LongSkirt, MiniSkirt, None }
/// <summary>
/// Split over two layers: Outfit draws something only for Collar and High, while Front adds skin
/// for Round, V and Wide and shortens the neck for High. Both calls need the same value for the
/// layers to match.
/// </summary>
public enum Neck { Round, V, Collar, Wide, High }

/// <summary>One outfit as numbers: top, bottom, neckline and a few details.</summary>
public sealed record OutfitStyle(Top Top, Bottom Bottom, Neck Neck, int TopGrey = 250, int BottomGrey = 196,
    bool Buttons = false, bool Tie = false, bool Stripes = false, bool Ribbon = false, bool Zip = false, bool Belt = false, bool LongSleeve = false);

/// <summary>The body (skin, tinted with the face colour), the arm, the outfits and the body-front layers on the body canvas.</summary>
public static class Outfits
{
    static readonly SKColor L = TLine;

    /// <summary>
    /// Women are 4 units narrower on each side. The torso, sleeves and coat all take their shoulder
    /// width from here, so they stay joined when it changes.
    /// </summary>
    static float ShoulderHalfFor(bool man) => man ? ShoulderHalf : ShoulderHalf - 4;

    /// <summary>
    /// Builds the closed torso outline that serves as skin and, slightly enlarged, as most tops.
    /// grow pushes out the sides and shoulders but not the hem, which only bottom moves. The caller
    /// disposes the path.
    /// </summary>
    static SKPath Torso(bool man, float grow = 0, float bottom = HipY)
    {
        // Half-widths from the centre line. A man's waist of 30 becomes 33 with grow 3; a woman's
        // goes from 25 to 28, with hips of 34 against his 33.
        float sh = ShoulderHalfFor(man) + grow, wa = (man ? 30 : 25) + grow, hi = (man ? 33 : 34) + grow;
        var right = new[]
        {
            Draw.P(BodyCx + 10, ShoulderY - 6 - grow), Draw.P(BodyCx + sh - 6, ShoulderY - 2 - grow), Draw.P(BodyCx + sh, ShoulderY + 10),
            Draw.P(BodyCx + wa, WaistY), Draw.P(BodyCx + hi, bottom - 4), Draw.P(BodyCx + hi - 6, bottom + 2),
        };
        var pts = right.Concat(Draw.MirrorX(right, BodyCx)).ToArray();
        return Draw.Blob(pts);
    }

    /// <summary>
    /// The torso comes last so that it hides the tops of the legs, which start 16 units above HipY
    /// while the torso reaches about 2 below it.
    /// </summary>
    public static void Body(SKCanvas c, bool man)
    {
        using var neck = Draw.RoundRect(BodyCx - 12, NeckTop, 24, 44, 10);
        Draw.Shaded(c, neck, TBase, Draw.RoundRect(BodyCx - 12, NeckTop, 24, 20, 8), TShade, L);
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = BodyCx + side * (man ? 16 : 14);
            // HipY cancels out of the bottom edge: HipY - 16 + FeetY - HipY + 10 gives FeetY - 6.
            // That lies inside the height of the shoe, which spans FeetY - 14 to FeetY - 2.
            using var leg = Draw.RoundRect(x0 - 11, HipY - 16, 22, FeetY - HipY + 10, 11);
            Draw.Shaded(c, leg, TBase, Draw.Ellipse(x0 + 10, 180, 10, 60), TShade, L);
        }
        using var torso = Torso(man);
        using var sh = Draw.Ellipse(BodyCx + 34, WaistY, 20, 60);
        Draw.Shaded(c, torso, TBase, sh, TShade, L);
    }

    /// <summary>Arm with hand, pointing down from the shoulder at (20, 10) of a 40 x 100 canvas.</summary>
    public static void Arm(SKCanvas c)
    {
        // Fixed coordinates on the arm's own canvas, so moving the body constants does not move
        // them. The side points are pairs mirrored about x = 20, for example 31 and 9.
        using var arm = Draw.Blob(Draw.P(20, 4), Draw.P(31, 12), Draw.P(29, 60), Draw.P(30, 80), Draw.P(20, 95), Draw.P(10, 80), Draw.P(11, 60), Draw.P(9, 12));
        Draw.Shaded(c, arm, TBase, Draw.Ellipse(32, 50, 8, 50), TShade, L);
    }

    /// <summary>
    /// Paints clothes only, from back to front: shoes, bottoms, belt, sleeves, top, details on the
    /// top, then collar, tie and bow. Moving a block changes what it covers.
    /// </summary>
    public static void Outfit(SKCanvas c, OutfitStyle o, bool man)
    {
        var topCol = Draw.GreyLevel(o.TopGrey);
        var botCol = Draw.GreyLevel(o.BottomGrey);
        // Shade is 34 levels darker than its cloth, so 250 gives 216. The clamp keeps dark cloth
        // from going below 0: a grey of 20 gives 0, not -14.
        var shadeTop = Draw.GreyLevel(Math.Max(0, o.TopGrey - 34));
        var shadeBot = Draw.GreyLevel(Math.Max(0, o.BottomGrey - 34));
        // shoes
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = BodyCx + side * (man ? 17 : 15);
            using var shoe = Draw.Blob(Draw.P(x0 - 14, FeetY - 2), Draw.P(x0 - 12, FeetY - 14), Draw.P(x0 + 10, FeetY - 14), Draw.P(x0 + 15 + side * 2, FeetY - 3));
            Draw.Shaded(c, shoe, Draw.GreyLevel(120), Draw.RoundRect(x0 - 20, FeetY - 5, 40, 8, 3), Draw.GreyLevel(235), L, 3.5f);
        }
        // bottoms
        float hem = o.Bottom switch { Bottom.Shorts => 174, Bottom.Skirt => 178, Bottom.MiniSkirt => 166, Bottom.LongSkirt => 204, _ => 200 };
        // A dress or gown brings its own skirt in the top's colour, so Bottom and BottomGrey have
        // no effect on it.
        if (o.Top is Top.Dress or Top.Gown)
        {
            // Skirt hems, like the trouser and coat hems, are absolute canvas heights, while waist
            // and shoulder points follow the constants. Moving WaistY or FeetY therefore means
            // revisiting these numbers too.
            float h2 = o.Top == Top.Gown ? 212 : 184;
            float flare = o.Top == Top.Gown ? 64 : 50;
            using var skirt = Draw.Blob(Draw.P(BodyCx - 26, WaistY - 6), Draw.P(BodyCx + 26, WaistY - 6), Draw.P(BodyCx + flare, h2 - 6), Draw.P(BodyCx + flare - 6, h2 + 2),
                Draw.P(BodyCx, h2 + 6), Draw.P(BodyCx - flare + 6, h2 + 2), Draw.P(BodyCx - flare, h2 - 6));
            Draw.Shaded(c, skirt, topCol, Draw.Ellipse(BodyCx + 60, h2, 40, 80), shadeTop, L);
            Folds(c, skirt, WaistY + 10, h2, flare);
            // On a dress or gown Ribbon means a frilled hem; the bow test at the end of this
            // method leaves both out.
            if (o.Ribbon) Frills(c, BodyCx, h2, flare, topCol);
        }
        else if (o.Bottom is Bottom.Pants or Bottom.Shorts)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Trouser legs sit one unit further out than the skin legs and are 28 wide against
                // 22, so they overlap the skin by 2 on the inside and 4 on the outside.
                float x0 = BodyCx + side * (man ? 17 : 15);
                // Starting at WaistY + 4 with height hem - WaistY - 4 puts the bottom edge exactly
                // on hem: 174 for shorts, 200 for pants.
                using var leg = Draw.RoundRect(x0 - 14, WaistY + 4, 28, hem - WaistY - 4, 8);
                Draw.Shaded(c, leg, botCol, Draw.Ellipse(x0 + 14, hem - 20, 10, 50), shadeBot, L);
            }
            using var seat = Draw.RoundRect(BodyCx - (man ? 33 : 31), WaistY - 4, man ? 66 : 62, 30, 10);
            Draw.Shaded(c, seat, botCol, null, botCol, L);
            // A patch without an outline, reaching 6 units below the seat. It paints over the
            // seat's lower line and the leg lines beneath it, so seat and legs read as one
            // garment. The fly has to follow, or the patch would hide it.
            using var fill = Draw.RoundRect(BodyCx - 28, WaistY - 2, 56, 34, 8);
            Draw.Fill(c, fill, botCol);
            using var fly = new SKPath();
            fly.MoveTo(BodyCx, WaistY + 6); fly.LineTo(BodyCx, WaistY + 28);
            Draw.Stroke(c, fly, Draw.GreyLevel(Math.Max(0, o.BottomGrey - 60)), 2.5f);
        }
        else if (o.Bottom != Bottom.None)
        {
            // Only the three skirts get here. Their flare is nearly the same; the hem height, 166,
            // 178 or 204, sets them apart.
            float flare = o.Bottom == Bottom.LongSkirt ? 48 : 46;
            using var skirt = Draw.Blob(Draw.P(BodyCx - 28, WaistY - 4), Draw.P(BodyCx + 28, WaistY - 4), Draw.P(BodyCx + flare, hem - 4), Draw.P(BodyCx + flare - 6, hem + 2),
                Draw.P(BodyCx, hem + 5), Draw.P(BodyCx - flare + 6, hem + 2), Draw.P(BodyCx - flare, hem - 4));
            Draw.Shaded(c, skirt, botCol, Draw.Ellipse(BodyCx + 50, hem, 30, 60), shadeBot, L);
            Folds(c, skirt, WaistY + 6, hem, flare);
        }
        if (o.Belt)
            using (var belt = Draw.RoundRect(BodyCx - 31, WaistY - 6, 62, 9, 4)) Draw.Shape(c, belt, Draw.GreyLevel(110), L, 2.5f);

        // top with its sleeves
        float topBottom = o.Top switch { Top.Coat => 186, Top.Hoodie or Top.Sweater => HipY + 4, Top.Tank => WaistY + 8, Top.Dress or Top.Gown => WaistY + 2, _ => HipY - 4 };
        // Sleeves go before the top so that its body covers their inner ends. Multiplying the
        // offsets by side mirrors one set of points for both arms.
        foreach (int side in new[] { -1, 1 })
        {
            if (o.Top is Top.Tank) break;
            float sx = BodyCx + side * (ShoulderHalfFor(man) - 2);
            // Only the blob sleeve uses this length. Frill, Dress and Gown have a puff of fixed
            // size, so LongSleeve does not change them.
            float len = o.LongSleeve ? 46 : (o.Top == Top.Frill || o.Top == Top.Dress ? 22 : 26);
            using var sleeve = o.Top is Top.Frill or Top.Dress or Top.Gown
                ? Draw.Ellipse(sx + side * 8, ShoulderY + 8, 17, 15)
                : Draw.Blob(Draw.P(sx - side * 8, ShoulderY - 6), Draw.P(sx + side * 12, ShoulderY), Draw.P(sx + side * 19, ShoulderY + len),
                    Draw.P(sx + side * 4, ShoulderY + len + 4), Draw.P(sx - side * 4, ShoulderY + 16));
            Draw.Shaded(c, sleeve, topCol, Draw.Ellipse(sx + side * 14, ShoulderY + 20, 10, 30), shadeTop, L);
        }
        // The coat needs its own outline because it widens towards the hem, to 40 each side, where
        // Torso narrows at the waist. Other tops use Torso grown by 3, which leaves a margin of
        // cloth around the skin.
        using var top = o.Top == Top.Coat
            ? Draw.Blob(Draw.P(BodyCx + 10, ShoulderY - 8), Draw.P(BodyCx + ShoulderHalfFor(man) - 4, ShoulderY - 4), Draw.P(BodyCx + ShoulderHalfFor(man) + 4, ShoulderY + 12),
                Draw.P(BodyCx + 40, topBottom - 6), Draw.P(BodyCx + 36, topBottom), Draw.P(BodyCx - 36, topBottom), Draw.P(BodyCx - 40, topBottom - 6),
                Draw.P(BodyCx - ShoulderHalfFor(man) - 4, ShoulderY + 12), Draw.P(BodyCx - ShoulderHalfFor(man) + 4, ShoulderY - 4), Draw.P(BodyCx - 10, ShoulderY - 8))
            : Torso(man, 3, topBottom);
        using var topShade = Draw.Ellipse(BodyCx + 46, WaistY, 24, 70);
        Draw.Shaded(c, top, topCol, topShade, shadeTop, L);

        // Details are drawn wider than the top and cut to its outline, such as stripes that run 60
        // units each way. The matching Restore must come before the collar, sailor collar and tie,
        // or those would be cut as well.
        c.Save();
        c.ClipPath(top, SKClipOperation.Intersect, true);
        var det = Draw.GreyLevel(Math.Max(0, o.TopGrey - 80));
        // Four bands, 6 high and 16 apart: the first covers ShoulderY + 18 to + 24, the last + 66
        // to + 72. The open front is painted later, so it hides their middle on a jacket.
        if (o.Stripes)
            using (var sp = Draw.FillPaint(Draw.GreyLevel(Math.Max(0, o.TopGrey - 45))))
                for (int i = 0; i < 4; i++) c.DrawRect(new SKRect(BodyCx - 60, ShoulderY + 18 + i * 16, BodyCx + 60, ShoulderY + 24 + i * 16), sp);
        if (o.Top is Top.Jacket or Top.Coat or Top.Vest)
        {
            // open front showing a lighter shirt
            using var inner = Draw.Blob(Draw.P(BodyCx - 14, ShoulderY - 10), Draw.P(BodyCx + 14, ShoulderY - 10), Draw.P(BodyCx + 6, topBottom + 6), Draw.P(BodyCx - 6, topBottom + 6));
            Draw.Shape(c, inner, Draw.GreyLevel(255), L, 3);
            using var lap = new SKPath();
            lap.MoveTo(BodyCx - 14, ShoulderY - 4); lap.LineTo(BodyCx - 4, ShoulderY + 28); lap.LineTo(BodyCx - 20, ShoulderY + 12);
            lap.MoveTo(BodyCx + 14, ShoulderY - 4); lap.LineTo(BodyCx + 4, ShoulderY + 28); lap.LineTo(BodyCx + 20, ShoulderY + 12);
            Draw.Stroke(c, lap, L, 3);
        }
        // A hoodie gets the centre line even without Zip, and setting both still draws it once.
        if (o.Zip || o.Top == Top.Hoodie)
            using (var z = new SKPath()) { z.MoveTo(BodyCx, ShoulderY + 6); z.LineTo(BodyCx, topBottom); Draw.Stroke(c, z, det, 3); }
        if (o.Top == Top.Hoodie)
            using (var pocket = Draw.RoundRect(BodyCx - 22, WaistY - 4, 44, 18, 6)) Draw.Stroke(c, pocket, det, 2.5f);
        if (o.Buttons)
            using (var bp = Draw.FillPaint(det))
                for (int i = 0; i < 3; i++) c.DrawCircle(BodyCx + (o.Top is Top.Jacket or Top.Coat ? 0 : 0), ShoulderY + 20 + i * 16, 3, bp);
        if (o.Top == Top.Sweater)
            using (var rib = Draw.FillPaint(shadeTop)) c.DrawRect(new SKRect(BodyCx - 50, topBottom - 9, BodyCx + 50, topBottom), rib);
        c.Restore();

        // neckline and collar
        switch (o.Neck)
        {
            case Neck.Collar:
                foreach (int side in new[] { -1, 1 })
                    using (var col = Draw.Blob(Draw.P(BodyCx + side * 2, ShoulderY - 6), Draw.P(BodyCx + side * 22, ShoulderY - 10), Draw.P(BodyCx + side * 18, ShoulderY + 6), Draw.P(BodyCx + side * 3, ShoulderY + 10)))
                        Draw.Shape(c, col, Draw.GreyLevel(255), L, 3);
                break;
            case Neck.High:
                // Uses the top's colour to look like part of it. The band starts at ShoulderY - 16
                // and Front ends the neck at ShoulderY - 14 for High, so they overlap by 2 and
                // leave no gap.
                using (var hi = Draw.RoundRect(BodyCx - 15, ShoulderY - 16, 30, 16, 6)) Draw.Shape(c, hi, topCol, L, 3);
                break;
        }
        if (o.Top == Top.Sailor)
        {
            using var sail = Draw.Blob(Draw.P(BodyCx - 34, ShoulderY - 6), Draw.P(BodyCx + 34, ShoulderY - 6), Draw.P(BodyCx + 30, ShoulderY + 14), Draw.P(BodyCx, ShoulderY + 34), Draw.P(BodyCx - 30, ShoulderY + 14));
            Draw.Shape(c, sail, Draw.GreyLevel(Math.Max(0, o.TopGrey - 70)), L, 3);
            using var stripe = new SKPath();
            stripe.MoveTo(BodyCx - 26, ShoulderY + 8); stripe.LineTo(BodyCx, ShoulderY + 26); stripe.LineTo(BodyCx + 26, ShoulderY + 8);
            Draw.Stroke(c, stripe, Draw.GreyLevel(255), 2.5f);
        }
        if (o.Tie)
            using (var tie = Draw.Blob(Draw.P(BodyCx - 5, ShoulderY + 4), Draw.P(BodyCx + 5, ShoulderY + 4), Draw.P(BodyCx + 7, ShoulderY + 36), Draw.P(BodyCx, ShoulderY + 44), Draw.P(BodyCx - 7, ShoulderY + 36)))
                Draw.Shape(c, tie, Draw.GreyLevel(120), L, 2.5f);
        // && binds tighter than ||, so Sailor and Frill get a bow even when Ribbon is false, while
        // other tops need the flag.
        if (o.Ribbon && o.Top is not (Top.Dress or Top.Gown) || o.Top == Top.Sailor || o.Top == Top.Frill)
            Bow(c, BodyCx, ShoulderY + 8, Draw.GreyLevel(150));
    }

    /// <summary>
    /// Draws three creases that fan out with the skirt: the outer ones start 11 units from the
    /// centre (0.55 * 20) and, for a flare of 50, end 27.5 away. The clip keeps them inside the
    /// skirt.
    /// </summary>
    static void Folds(SKCanvas c, SKPath clip, float y0, float y1, float flare)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var s = Draw.StrokePaint(TDetail, 2.5f);
        foreach (float t in new[] { -0.55f, 0f, 0.55f })
        {
            using var p = new SKPath();
            p.MoveTo(BodyCx + t * 20, y0 + 12);
            p.LineTo(BodyCx + t * flare, y1 - 2);
            c.DrawPath(p, s);
        }
        c.Restore();
    }

    static void Frills(SKCanvas c, float cx, float y, float flare, SKColor col)
    {
        // Seven scallops centred on cx and spaced by flare / 3.4, so they spread with the skirt. A
        // flare of 64 puts the outermost centres about 56 units out.
        for (int i = -3; i <= 3; i++)
            using (var f = Draw.Ellipse(cx + i * flare / 3.4f, y + 2, flare / 6.2f, 7)) Draw.Shape(c, f, Draw.GreyLevel(255), TLine, 2.5f);
    }

    public static void Bow(SKCanvas c, float x, float y, SKColor col)
    {
        using var l = Draw.Blob(Draw.P(x, y), Draw.P(x - 16, y - 10), Draw.P(x - 18, y + 8));
        using var r = Draw.Blob(Draw.P(x, y), Draw.P(x + 16, y - 10), Draw.P(x + 18, y + 8));
        Draw.Shape(c, l, col, TLine, 2.5f);
        Draw.Shape(c, r, col, TLine, 2.5f);
        // The knot goes last to cover the point where both loops meet.
        using var k = Draw.Ellipse(x, y, 5, 5);
        Draw.Shape(c, k, col, TLine, 2.5f);
    }

    /// <summary>
    /// Body front: the neck and the skin of the neckline, drawn over the outfit's collar so each
    /// women's outfit shows its own neckline (men share one).
    /// </summary>
    public static void Front(SKCanvas c, Neck neck, bool man)
    {
        using var n = Draw.RoundRect(BodyCx - 12, NeckTop, 24, ShoulderY - NeckTop + (neck == Neck.High ? -14 : 0), 10);
        // Collar and High give null, which leaves just the neck.
        SKPath? extra = neck switch
        {
            Neck.V => Draw.Blob(Draw.P(BodyCx - 16, ShoulderY - 8), Draw.P(BodyCx + 16, ShoulderY - 8), Draw.P(BodyCx + 3, ShoulderY + 22), Draw.P(BodyCx - 3, ShoulderY + 22)),
            Neck.Wide => Draw.Blob(Draw.P(BodyCx - 30, ShoulderY - 5), Draw.P(BodyCx + 30, ShoulderY - 5), Draw.P(BodyCx + 24, ShoulderY + 8), Draw.P(BodyCx, ShoulderY + 12), Draw.P(BodyCx - 24, ShoulderY + 8)),
            Neck.Round => Draw.Ellipse(BodyCx, ShoulderY - 4, 15, 8),
            _ => null,
        };
        // Merging neck and neckline into one path avoids an outline across the skin where they
        // meet. Without extra skin the neck is copied, so that shape and n can each be disposed.
        using var shape = extra != null ? Draw.Union(n, extra) : new SKPath(n);
        extra?.Dispose();
        using var shade = Draw.RoundRect(BodyCx - 14, NeckTop, 28, 20, 8);
        Draw.Shaded(c, shape, TBase, shade, TShade, TLine, 3.5f);
    }

    /// <summary>
    /// The two numbers are the top's grey, then the bottom's. Entries that omit them take the
    /// record's defaults, so the first one is 250 over 196.
    /// </summary>
    public static readonly OutfitStyle[] Men =
    {
        new(Top.Tee, Bottom.Pants, Neck.Round),
        new(Top.Hoodie, Bottom.Pants, Neck.Round, 240, 170),
        new(Top.Shirt, Bottom.Pants, Neck.Collar, 250, 150, Buttons: true, Tie: true),
        new(Top.Jacket, Bottom.Pants, Neck.Round, 200, 180),
        new(Top.Jacket, Bottom.Pants, Neck.Collar, 150, 150, Tie: true),
        new(Top.Tank, Bottom.Shorts, Neck.Round, 240, 180),
        new(Top.Sweater, Bottom.Pants, Neck.High, 230, 140),
        new(Top.Jacket, Bottom.Pants, Neck.Collar, 170, 200, Tie: true, Buttons: true),
        new(Top.Jacket, Bottom.Pants, Neck.Round, 210, 130, Stripes: true),
        new(Top.Shirt, Bottom.Shorts, Neck.Collar, 250, 190, Buttons: true),
        new(Top.Tee, Bottom.Shorts, Neck.V, 250, 160, Stripes: true),
        new(Top.Hoodie, Bottom.Pants, Neck.Round, 220, 220, Zip: true, LongSleeve: true),
        new(Top.Coat, Bottom.Pants, Neck.Collar, 190, 120, Belt: true),
        new(Top.Vest, Bottom.Pants, Neck.Collar, 180, 160, Buttons: true),
        new(Top.Sailor, Bottom.Pants, Neck.V, 250, 200),
        new(Top.Shirt, Bottom.Pants, Neck.V, 255, 110, Belt: true, LongSleeve: true),
    };

    /// <summary>
    /// Dresses and gowns are paired with Bottom.None and give one grey, since their skirt takes the
    /// top's colour.
    /// </summary>
    public static readonly OutfitStyle[] Women =
    {
        new(Top.Tee, Bottom.Skirt, Neck.Round, 250, 190),
        new(Top.Dress, Bottom.None, Neck.Round, 245),
        new(Top.Sailor, Bottom.Skirt, Neck.V, 250, 150),
        new(Top.Shirt, Bottom.MiniSkirt, Neck.Collar, 250, 170, Ribbon: true),
        new(Top.Dress, Bottom.None, Neck.Wide, 240, Ribbon: true),
        new(Top.Hoodie, Bottom.Shorts, Neck.Round, 240, 170),
        new(Top.Gown, Bottom.None, Neck.V, 235),
        new(Top.Frill, Bottom.Skirt, Neck.Round, 250, 200, Belt: true),
        new(Top.Jacket, Bottom.MiniSkirt, Neck.V, 190, 170),
        new(Top.Sweater, Bottom.LongSkirt, Neck.Round, 230, 180),
        new(Top.Tank, Bottom.Shorts, Neck.Wide, 240, 160),
        new(Top.Shirt, Bottom.Pants, Neck.Wide, 250, 150, Stripes: true),
        new(Top.Frill, Bottom.MiniSkirt, Neck.Wide, 245, 220, Ribbon: true),
        new(Top.Hoodie, Bottom.Pants, Neck.High, 220, 200, Zip: true, LongSleeve: true),
        new(Top.Dress, Bottom.None, Neck.High, 200, Buttons: true),
        new(Top.Gown, Bottom.None, Neck.Wide, 250, Ribbon: true),
    };
}
