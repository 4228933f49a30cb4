/*
 * Paints the stage pictures from plain shapes with fixed coordinates. Generate pairs the paths in
 * Backdrops with the drawing methods by index, then writes the bubbles, the label sheets and the
 * effects. A backdrop method paints back to front: Wall first, then wall props, Floor and standing
 * props, and Audience last, so moving a call changes what covers what. The helpers above them
 * (Box, Window, Table and so on) keep no state and take pixel positions on the 720 x 1280 canvas,
 * most colours coming from Palette.
 */
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// The work stage: the ten backdrops (stage/back_*, 720 x 1280, the design screen: at the
/// stage camera's view they fill the play area's width), the comment bubbles, the rating texts
/// ("good" and "bad" labels shown over idols) and the two rating effects. Labels use the game's
/// shipped font so the output never depends on the machine's fonts.
/// Backdrop layout: back wall above y 700, floor from 700, the front of the floor (where the
/// audience stands) from about 1000 down.
/// </summary>
public sealed class StagesGenerator : IGenerator
{
    public string Name => "stages";
    public const int BackW = 720, BackH = 1280;
    /// <summary>
    /// Default lower end of Wall and upper end of Floor, in pixels from the top. Event passes its
    /// own values for both.
    /// </summary>
    const float Horizon = 700;

    /// <summary>Backdrop resource paths in backdrop order (show stage first, radio last).</summary>
    public static readonly string[] Backdrops =
    {
        "stage/back_show", "stage/back_rest", "stage/back_chat", "stage/back_event", "stage/back_interview",
        "stage/back_dance", "stage/back_vocal", "stage/back_teach", "stage/back_record", "stage/back_radio",
    };

    /// <summary>
    /// The position of a word becomes the number in its cell name, so "GOOD!" is rating_good_0 and
    /// "PERFECT!" is rating_good_3. Reordering the words changes which name shows which text.
    /// </summary>
    public static readonly string[] GoodLabels = { "GOOD!", "GREAT!", "NICE!", "PERFECT!" };
    /// <summary>
    /// Numbered by position like the good labels: "MISS" is rating_bad_1.
    /// </summary>
    public static readonly string[] BadLabels = { "BAD...", "MISS", "OOPS!" };

    /// <summary>
    /// Outline for small props whose edge is not derived from their fill, as Box does it.
    /// </summary>
    static readonly SKColor Line = Draw.Ink;

    /// <summary>
    /// Loads the font first, since both the radio backdrop and the label sheets need it, then
    /// writes the pictures one by one under root.
    /// </summary>
    public void Generate(string root)
    {
        // The font is read from the output root, while the palettes come from the source tree. A
        // run with --out therefore needs fonts/NanumGothicBold.ttf in that folder too, or it stops
        // here before a picture is written.
        using var font = SKTypeface.FromFile(Path.Combine(root, "fonts/NanumGothicBold.ttf"))
            ?? throw new FileNotFoundException("fonts/NanumGothicBold.ttf under the assets folder");
        // Must stay in the same order as Backdrops, because the loop below matches the two by
        // index. Radio is wrapped in a lambda since it also needs the font.
        Action<SKCanvas>[] draws = { Show, Rest, Chat, Event, Interview, Dance, Vocal, Teach, Record, c => Radio(c, font) };
        for (int i = 0; i < Backdrops.Length; i++) Draw.Picture(root, Backdrops[i], BackW, BackH, draws[i]);

        // The size is given twice, once for the canvas and once for the shape, and the two must
        // agree or the bubble is cut off or leaves a gap.
        Draw.Picture(root, "stage/bubble", 260, 120, c => Bubble(c, 260, 120, 18));
        Draw.Picture(root, "stage/bubble_chat", 440, 180, c => Bubble(c, 440, 180, 26));
        Labels(root, "stage/rating_good", GoodLabels, Palette.Get("stage.generate.labels"), Palette.Get("stage.generate.labels2"), font);
        Labels(root, "stage/rating_bad", BadLabels, Palette.Get("stage.generate.labels3"), Palette.Get("stage.generate.labels4"), font);
        Draw.Picture(root, "stage/effect_happy", 240, 160, HappyEffect);
        Draw.Picture(root, "stage/effect_sad", 160, 120, SadEffect);
    }

    // ---- pieces ----

    static void Rect(SKCanvas c, float x, float y, float w, float h, SKColor col)
    {
        using var p = Draw.FillPaint(col);
        c.DrawRect(new SKRect(x, y, x + w, y + h), p);
    }

    /// <summary>
    /// Rounded box outlined in a darker shade of its own fill, so callers choose one colour. The
    /// outline is centred on the edge as drawn by Draw.Shape, and later boxes cover earlier ones.
    /// </summary>
    static void Box(SKCanvas c, float x, float y, float w, float h, float r, SKColor col, float line = 5)
    {
        using var p = Draw.RoundRect(x, y, w, h, r);
        Draw.Shape(c, p, col, Draw.Darker(col, 0.55f), line);
    }

    /// <summary>
    /// Fills from the top down to the given y, with the gradient ending at the same y so the bottom
    /// colour is reached exactly where the wall stops.
    /// </summary>
    static void Wall(SKCanvas c, SKColor top, SKColor bottom, float to = Horizon)
    {
        using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, to), new[] { top, bottom }, SKShaderTileMode.Clamp) };
        c.DrawRect(new SKRect(0, 0, BackW, to), p);
    }

    /// <summary>
    /// Fills from the given y to the bottom of the canvas, darkening toward the front, and adds
    /// perspective lines when planks is set. It covers whatever was painted there, so props
    /// standing on the floor must be drawn after it.
    /// </summary>
    static void Floor(SKCanvas c, SKColor col, bool planks, float from = Horizon)
    {
        using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, from), new SKPoint(0, BackH), new[] { col, Draw.Darker(col, 0.25f) }, SKShaderTileMode.Clamp) };
        c.DrawRect(new SKRect(0, from, BackW, BackH), p);
        // Strip over the seam, from 6 pixels above the floor line to 8 below it; the plank lines
        // start where it ends.
        Rect(c, 0, from - 6, BackW, 14, Draw.Darker(col, 0.3f));
        if (!planks) return;
        using var s = Draw.StrokePaint(Draw.Darker(col, 0.12f), 3);
        // Lines are 40 apart at the back and 120 apart at the front, which gives the perspective.
        // For i = -8 a line runs from x 40 down to x -600, so the outer ones leave the canvas at
        // the side.
        for (int i = -8; i <= 8; i++)
            c.DrawLine(BackW / 2f + i * 40, from + 8, BackW / 2f + i * 120, BackH, s);
        // The gap grows with the distance from the wall. From 700 the cross lines fall at 760,
        // 868, about 1008 and about 1191; the next would be past the bottom.
        for (float y = from + 60; y < BackH; y += 90 + (y - from) * 0.3f)
            c.DrawLine(0, y, BackW, y, s);
    }

    /// <summary>
    /// The rectangle given is the glass; the frame reaches 10 pixels further on each side, which
    /// matters when placing a window near an edge.
    /// </summary>
    static void Window(SKCanvas c, float x, float y, float w, float h, SKColor sky)
    {
        Box(c, x - 10, y - 10, w + 20, h + 20, 14, Palette.Get("stage.window.box"));
        using var g = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, y), new SKPoint(0, y + h), new[] { sky, Draw.Lighter(sky, 0.6f) }, SKShaderTileMode.Clamp) };
        c.DrawRoundRect(new SKRect(x, y, x + w, y + h), 8, 8, g);
        using var cloud = Draw.FillPaint(new SKColor(255, 255, 255, 220));
        // Cloud positions are fractions of the glass, so they stay inside it at the different
        // window sizes the backdrops use.
        c.DrawOval(new SKRect(x + w * 0.15f, y + h * 0.3f, x + w * 0.5f, y + h * 0.45f), cloud);
        c.DrawOval(new SKRect(x + w * 0.3f, y + h * 0.22f, x + w * 0.6f, y + h * 0.42f), cloud);
        // The cross bars come last so that they lie over the sky and clouds, centred on the glass
        // by taking off half their 8 pixel thickness.
        Rect(c, x + w / 2 - 4, y, 8, h, Palette.Get("stage.window.box"));
        Rect(c, x, y + h / 2 - 4, w, 8, Palette.Get("stage.window.box"));
    }

    /// <summary>
    /// The point (x, y) is the middle of the pot's base, and s scales the offsets from it, so a
    /// smaller plant still stands on the same spot.
    /// </summary>
    static void Plant(SKCanvas c, float x, float y, float s = 1)
    {
        // Leaves go before the pot, whose rim starts 50 * s above the base and hides the lower
        // edge of the foliage.
        foreach (var (dx, dy, r) in new[] { (-30f, -90f, 34f), (26f, -100f, 36f), (0f, -140f, 38f), (-6f, -70f, 30f) })
            using (var leaf = Draw.Ellipse(x + dx * s, y + dy * s, r * s, r * s * 0.8f)) Draw.Shape(c, leaf, Palette.Get("stage.plant.leaf"), Palette.Get("stage.plant.leafLine"), 4);
        using var pot = Draw.Blob(Draw.P(x - 40 * s, y - 50 * s), Draw.P(x + 40 * s, y - 50 * s), Draw.P(x + 30 * s, y), Draw.P(x - 30 * s, y));
        Draw.Shape(c, pot, Palette.Get("stage.plant.shape"), Palette.Get("stage.plant.shapeLine"), 4);
    }

    /// <summary>
    /// A beam 28 pixels wide at the top that opens to 2 * w at the bottom. With bottomX 250 and w
    /// 130 it spans x 120 to 380 at bottomY.
    /// </summary>
    static void Spot(SKCanvas c, float x, float topY, float bottomX, float bottomY, float w, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(x - 14, topY); p.LineTo(x + 14, topY); p.LineTo(bottomX + w, bottomY); p.LineTo(bottomX - w, bottomY); p.Close();
        // light adds to what it falls on (screen blend), so a beam glows over the dark stage instead of greying it
        using var paint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = SKShader.CreateLinearGradient(new SKPoint(0, topY), new SKPoint(0, bottomY), new[] { col.WithAlpha(150), col.WithAlpha(25) }, SKShaderTileMode.Clamp) };
        c.DrawPath(p, paint);
        // The lit patch where the beam lands: an ellipse as wide as the beam and 52 high, centred
        // on bottomY. It uses the same blend so it brightens the floor.
        using var pool = Draw.FillPaint(col.WithAlpha(70));
        pool.BlendMode = SKBlendMode.Screen;
        c.DrawOval(new SKRect(bottomX - w, bottomY - 26, bottomX + w, bottomY + 26), pool);
    }

    /// <summary>
    /// Housing centred on (x, y) with the coloured light at its lower edge, drawn second so it
    /// shows in front.
    /// </summary>
    static void Lamp(SKCanvas c, float x, float y, SKColor col)
    {
        Box(c, x - 22, y - 18, 44, 36, 12, Palette.Get("stage.lamp.box"), 4);
        using var g = Draw.Ellipse(x, y + 14, 16, 8);
        Draw.Fill(c, g, col);
    }

    /// <summary>
    /// Runs from fully transparent at y 1010 to alpha 200 at the bottom. The backdrops call it
    /// last, so it also dims floor, rugs and bands already painted there.
    /// </summary>
    static void Audience(SKCanvas c, SKColor col)
    {
        // the dim front where the guests stand
        using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1010), new SKPoint(0, BackH), new[] { col.WithAlpha(0), col.WithAlpha(200) }, SKShaderTileMode.Clamp) };
        c.DrawRect(new SKRect(0, 1010, BackW, BackH), p);
    }

    /// <summary>
    /// Scatters n small stars between y0 and y1 over the full width. The seed is fixed by the
    /// caller to keep the output the same from run to run.
    /// </summary>
    static void Sparkles(SKCanvas c, int seed, int n, float y0, float y1, SKColor col)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < n; i++)
        {
            // Each star takes four random values in this order: x, y, size, alpha. Changing the
            // order or number of draws moves the stars that follow.
            float x = (float)rnd.NextDouble() * BackW, y = y0 + (float)rnd.NextDouble() * (y1 - y0);
            using var s = Draw.Star(x, y, 8 + (float)rnd.NextDouble() * 8, 3, 4, corner: 0);
            // Alpha lies between 120 and 239, since the upper bound of Next is exclusive.
            Draw.Fill(c, s, col.WithAlpha((byte)(120 + rnd.Next(120))));
        }
    }

    /// <summary>
    /// x is the middle and y the upper edge of the top. The legs sit 30 pixels in from both ends,
    /// start 4 pixels inside the 34 pixel top so no gap shows, and end at y + 150.
    /// </summary>
    static void Table(SKCanvas c, float x, float y, float w, SKColor col)
    {
        Box(c, x - w / 2, y, w, 34, 14, col);
        Box(c, x - w / 2 + 30, y + 30, 22, 120, 8, Draw.Darker(col, 0.2f));
        Box(c, x + w / 2 - 52, y + 30, 22, 120, 8, Draw.Darker(col, 0.2f));
    }

    /// <summary>
    /// x is the middle; y lies where back and seat meet, not at the feet. The back ends at y + 10,
    /// the seat covers its last 20 pixels, and the legs reach y + 82.
    /// </summary>
    static void Chair(SKCanvas c, float x, float y, SKColor col)
    {
        Box(c, x - 46, y - 110, 92, 120, 22, col);
        Box(c, x - 56, y - 10, 112, 36, 14, Draw.Lighter(col, 0.2f));
        Box(c, x - 48, y + 22, 14, 60, 6, Draw.Darker(col, 0.3f));
        Box(c, x + 34, y + 22, 14, 60, 6, Draw.Darker(col, 0.3f));
    }

    /// <summary>
    /// y is the foot and h the length of the pole; the head is centred 16 pixels above the pole's
    /// end. With y 820 and h 200 it sits at y 604.
    /// </summary>
    static void Mic(SKCanvas c, float x, float y, float h)
    {
        using var s = Draw.StrokePaint(Palette.Get("stage.mic.stroke"), 8);
        c.DrawLine(x, y, x, y - h, s);
        c.DrawLine(x - 40, y, x + 40, y, s);
        using var head = Draw.Ellipse(x, y - h - 16, 16, 22);
        Draw.Shape(c, head, Palette.Get("stage.mic.shape"), Palette.Get("stage.mic.shapeLine"), 4);
    }

    // ---- the ten backdrops ----

    static void Show(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.show.wall"), Palette.Get("stage.show.wall2"));
        // curtains
        foreach (int side in new[] { 0, 1 })
        {
            // Left edge of each 120 pixel curtain. The box starts 10 pixels further left and above
            // the canvas, and its lower end at 710 is later covered by the floor.
            float x = side == 0 ? 0 : BackW - 120;
            Box(c, x - 10, -10, 130, Horizon + 20, 40, Palette.Get("stage.show.box"));
            using var fold = Draw.StrokePaint(Palette.Get("stage.show.fold"), 5);
            for (int k = 1; k < 4; k++) c.DrawLine(x + k * 30, 10, x + k * 30, Horizon, fold);
        }
        // big screen with a star
        Box(c, 180, 130, 360, 230, 24, Palette.Get("stage.show.box2"), 6);
        using (var star = Draw.Star(360, 245, 80, 34, 5, corner: 0)) Draw.Shape(c, star, Palette.Get("stage.show.star"), Palette.Get("stage.show.starLine"), 6);
        Sparkles(c, 11, 40, 20, 660, Palette.Get("stage.show.sparkles"));
        // The bar is painted over curtains and sparkles, and the lamps after it: their housings
        // start at y 36 and so overlap its lower edge at 40.
        Rect(c, 0, 0, BackW, 40, Palette.Get("stage.show.rect"));
        foreach (float x in new[] { 100f, 250f, 470f, 620f }) Lamp(c, x, 54, Palette.Get("stage.show.lamp"));
        Floor(c, Palette.Get("stage.show.floor"), true);
        // Beams come from the two outer lamps at x 100 and 620 and lean inward, mirrored about the
        // middle at 360. They must follow Floor, because the screen blend brightens only what is
        // already there.
        Spot(c, 100, 70, 250, 880, 130, Palette.Get("stage.show.spot"));
        Spot(c, 620, 70, 470, 880, 130, Palette.Get("stage.show.spot2"));
        // Band from 1000 to 1024 that hides the floor lines there; the audience shade starts
        // within it.
        Rect(c, 0, 1000, BackW, 24, Palette.Get("stage.show.rect2"));
        Audience(c, Palette.Get("stage.show.audience"));
    }

    static void Rest(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.rest.wall"), Palette.Get("stage.rest.wall2"));
        // Stripes 28 wide every 60 pixels leave 32 pixels of wall between them. They come before
        // the window and frame, which cover them.
        using (var stripes = Draw.FillPaint(Palette.Get("stage.rest.stripes")))
            for (int x = 0; x < BackW; x += 60) c.DrawRect(new SKRect(x, 0, x + 28, Horizon), stripes);
        Window(c, 80, 160, 240, 260, Palette.Get("stage.rest.window"));
        // picture frame and lamp
        Box(c, 440, 180, 170, 130, 10, Palette.Get("stage.rest.box"));
        // Centred in the frame: 440 + 170 / 2 = 525 and 180 + 130 / 2 = 245. Move both together.
        using (var h = Draw.Heart(525, 245, 36)) Draw.Shape(c, h, Palette.Get("stage.rest.heart"), Palette.Get("stage.rest.heartLine"), 4);
        Floor(c, Palette.Get("stage.rest.floor"), true);
        // sofa
        Box(c, 150, 560, 420, 170, 50, Palette.Get("stage.rest.box2"));
        // Seat over back, then the two arms over both, then the cushion. The sofa reaches from y
        // 560 to 790 across the floor line, so it has to come after Floor.
        Box(c, 120, 660, 480, 110, 40, Palette.Get("stage.rest.box3"));
        Box(c, 100, 620, 80, 170, 36, Palette.Get("stage.rest.box4"));
        Box(c, 540, 620, 80, 170, 36, Palette.Get("stage.rest.box4"));
        Box(c, 200, 630, 100, 70, 30, Palette.Get("stage.rest.box5"));
        // rug
        using (var rug = Draw.Ellipse(360, 960, 300, 80)) Draw.Shape(c, rug, Palette.Get("stage.rest.rug"), Palette.Get("stage.rest.rugLine"), 5);
        Plant(c, 660, 720);
        Audience(c, Palette.Get("stage.rest.audience"));
    }

    static void Chat(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.chat.wall"), Palette.Get("stage.chat.wall2"));
        Rect(c, 0, 520, BackW, 180, Palette.Get("stage.chat.rect"));
        // Covers the upper edge of the panel below, which starts at 520; this strip runs from 512
        // to 524.
        Rect(c, 0, 512, BackW, 12, Palette.Get("stage.chat.rect2"));
        // shelves with cups and books
        foreach (float y in new[] { 200f, 340f })
        {
            Box(c, 60, y, 260, 18, 6, Palette.Get("stage.chat.box"), 4);
            // Odd items start 14 lower and are 14 shorter, so heights alternate between 64 and 50
            // while the bottoms stay on the shelf at y.
            for (int k = 0; k < 5; k++)
                Box(c, 76 + k * 48, y - 64 + (k % 2) * 14, 34, 64 - (k % 2) * 14, 8, new[] { Palette.Get("stage.chat"), Palette.Get("stage.chat2"), Palette.Get("stage.rest.box5"), Palette.Get("stage.chat3") }[k % 4], 4);
        }
        Window(c, 420, 150, 220, 250, Palette.Get("stage.chat.window"));
        Floor(c, Palette.Get("stage.chat.floor"), true);
        Table(c, 360, 700, 300, Palette.Get("stage.chat.table"));
        // The cups end at y 704, 4 pixels below the table's upper edge, so they must be drawn
        // after the table to stand on it.
        using (var cup = Draw.RoundRect(300, 660, 40, 44, 10)) Draw.Shape(c, cup, Palette.Get("stage.chat.cup"), Line, 4);
        using (var cup2 = Draw.RoundRect(390, 660, 40, 44, 10)) Draw.Shape(c, cup2, Palette.Get("stage.rest.rug"), Line, 4);
        Plant(c, 70, 740, 0.9f);
        Audience(c, Palette.Get("stage.chat.audience"));
    }

    static void Event(SKCanvas c)
    {
        // The sky goes down to 760 while this backdrop's floor starts at 740; the overlap keeps
        // the seam closed.
        Wall(c, Palette.Get("stage.event.wall"), Palette.Get("stage.event.wall2"), 760);
        using (var cloud = Draw.FillPaint(SKColors.White))
            foreach (var (x, y, r) in new[] { (110f, 150f, 50f), (170f, 130f, 60f), (540f, 220f, 50f), (600f, 200f, 64f) })
                c.DrawOval(new SKRect(x - r * 1.4f, y - r * 0.8f, x + r * 1.4f, y + r * 0.8f), cloud);
        // bunting
        using (var string_ = Draw.StrokePaint(Palette.Get("stage.event.string"), 3))
            c.DrawLine(0, 300, BackW, 300, string_);
        // Twelve flags 44 wide every 60 pixels, from x 20 to 680. The last one ends at 724, so its
        // corner runs off the canvas.
        for (int k = 0; k < 12; k++)
        {
            using var flag = new SKPath();
            float x = 20 + k * 60;
            flag.MoveTo(x, 300); flag.LineTo(x + 44, 300); flag.LineTo(x + 22, 350); flag.Close();
            // Four colours repeat by k % 4, giving three full rounds over the twelve flags.
            Draw.Shape(c, flag, new[] { Palette.Get("stage.event"), Palette.Get("stage.rest.box5"), Palette.Get("stage.event2"), Palette.Get("stage.event3") }[k % 4], Line, 3);
        }
        // the stage roof and truss
        Box(c, 40, 380, 640, 60, 20, Palette.Get("stage.rest.heart"));
        Box(c, 50, 440, 36, 300, 10, Palette.Get("stage.event.box"));
        Box(c, 634, 440, 36, 300, 10, Palette.Get("stage.event.box"));
        // Fills exactly the space between the posts: 50 + 36 = 86 on the left and 86 + 548 = 634
        // on the right. Change a post and this must follow.
        Rect(c, 86, 440, 548, 300, Palette.Get("stage.event.rect"));
        Sparkles(c, 5, 16, 460, 700, Palette.Get("stage.event.sparkles"));
        Floor(c, Palette.Get("stage.event.floor"), true, 740);
        // Flat ground from 1000 to the bottom, painted over the planks; the strip after it hides
        // the joint from 996 to 1008.
        Rect(c, 0, 1000, BackW, 280, Palette.Get("stage.event.rect2"));
        Rect(c, 0, 996, BackW, 12, Palette.Get("stage.event.rect3"));
        Audience(c, Palette.Get("stage.event.audience"));
    }

    static void Interview(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.interview.wall"), Palette.Get("stage.interview.wall2"));
        // a step-and-repeat wall of little star and heart logos
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 6; col++)
            {
                // Odd rows shift by 60, half the 120 step. Even rows run from x 60 to 660, odd
                // ones from 120 to 720, where the last logo is cut in half by the edge.
                float x = 60 + col * 120 + (row % 2) * 60, y = 70 + row * 90;
                // Star and heart alternate along a row, and the next row starts with the other
                // one, because the parity of row + col changes with either.
                if ((row + col) % 2 == 0) { using var s = Draw.Star(x, y, 22, 10, 5, corner: 0); Draw.Fill(c, s, Palette.Get("stage.interview.fill")); }
                else { using var h = Draw.Heart(x, y, 18); Draw.Fill(c, h, Palette.Get("stage.interview.fill2")); }
            }
        Floor(c, Palette.Get("stage.interview.floor"), false);
        // Band from 820 to 860, painted before the chairs: with y 760 their legs end at 842, so
        // they stand on it.
        Rect(c, 0, 820, BackW, 40, Palette.Get("stage.interview.rect"));
        // a row of chairs for the panel
        for (int k = 0; k < 5; k++) Chair(c, 80 + k * 140, 760, Palette.Get("stage.chat"));
        Audience(c, Palette.Get("stage.interview.audience"));
    }

    static void Dance(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.dance.wall"), Palette.Get("stage.dance.wall2"));
        // mirrors with shine
        for (int k = 0; k < 3; k++)
        {
            // Three mirrors of 206 with 20 between them: x 30 to 236, 256 to 462 and 482 to 688.
            float x = 30 + k * 226;
            Box(c, x, 120, 206, 520, 10, Palette.Get("stage.dance.box"), 6);
            using var shine = Draw.FillPaint(new SKColor(255, 255, 255, 150));
            using var p = new SKPath();
            // Slanted highlight in half-transparent white, placed relative to x so that it repeats
            // in each mirror.
            p.MoveTo(x + 40, 140); p.LineTo(x + 90, 140); p.LineTo(x + 30, 400); p.LineTo(x + 10, 400); p.Close();
            c.DrawPath(p, shine);
        }
        // the barre
        Box(c, 0, 520, BackW, 16, 8, Palette.Get("stage.dance.box2"), 4);
        // Painted after the wall props and before the loudspeaker shape below, which reaches down
        // to the floor line at 700.
        Floor(c, Palette.Get("stage.dance.floor"), true);
        Box(c, 600, 640, 90, 60, 14, Palette.Get("stage.dance.box3"));
        using (var sp = Draw.Ellipse(630, 670, 16, 16)) Draw.Shape(c, sp, Palette.Get("stage.dance.ellipse"), Line, 3);
        using (var sp2 = Draw.Ellipse(666, 670, 10, 10)) Draw.Shape(c, sp2, Palette.Get("stage.dance.ellipse"), Line, 3);
        Audience(c, Palette.Get("stage.chat.audience"));
    }

    static void Vocal(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.vocal.wall"), Palette.Get("stage.vocal.wall2"));
        // foam panels
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 6; col++)
            {
                // Two shades in a checkerboard. Panels of 104 x 110 step by 118 and 124, leaving
                // 14 pixels both ways; the grid ends at x 710 and y 646, above the floor.
                var panel = (row + col) % 2 == 0 ? Palette.Get("stage.vocal") : Palette.Get("stage.vocal2");
                Box(c, 16 + col * 118, 40 + row * 124, 104, 110, 16, panel, 4);
            }
        Floor(c, Palette.Get("stage.vocal.floor"), false);
        using (var rug = Draw.Ellipse(360, 900, 320, 90)) Draw.Shape(c, rug, Palette.Get("stage.chat"), Palette.Get("stage.rest.heartLine"), 5);
        // upright piano and mic stand
        Box(c, 470, 470, 230, 260, 16, Palette.Get("stage.vocal.box"));
        Rect(c, 480, 600, 210, 40, SKColors.White);
        using (var keys = Draw.StrokePaint(Palette.Get("stage.vocal.box"), 3))
            for (int k = 1; k < 12; k++) c.DrawLine(480 + k * 17.5f, 600, 480 + k * 17.5f, 640, keys);
        Mic(c, 130, 760, 230);
        using (var note = Draw.Star(580, 420, 20, 8, 5, corner: 0)) Draw.Fill(c, note, Palette.Get("stage.show.star"));
        Audience(c, Palette.Get("stage.show.audience"));
    }

    static void Teach(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.teach.wall"), Palette.Get("stage.teach.wall2"));
        // whiteboard with doodles
        Box(c, 120, 140, 480, 300, 14, Palette.Get("stage.teach.box"), 8);
        using (var pen = Draw.StrokePaint(Palette.Get("stage.teach.pen"), 6))
        {
            // Six curves of 60 pixels from x 170 to 530. The control points alternate between 230
            // and 370 around the base line at 300, so the line swings to about 265, then about
            // 335.
            using var wave = new SKPath();
            wave.MoveTo(170, 300);
            for (int k = 0; k < 6; k++) wave.QuadTo(200 + k * 60, k % 2 == 0 ? 230 : 370, 230 + k * 60, 300);
            c.DrawPath(wave, pen);
        }
        using (var st = Draw.Star(520, 210, 30, 13, 5, corner: 0)) Draw.Shape(c, st, Palette.Get("stage.rest.box5"), Palette.Get("stage.teach.starLine"), 4);
        // Starts at y 440, the lower edge of the board (140 + 300), as a tray under it.
        Box(c, 140, 440, 440, 18, 8, Palette.Get("stage.event.box"), 4);
        Window(c, 630, 150, 70, 250, Palette.Get("stage.rest.window"));
        Floor(c, Palette.Get("stage.teach.floor"), true);
        // The top lies at 690, so the box placed next, ending at 694, rests on it by a 4 pixel
        // overlap.
        Table(c, 360, 690, 260, Palette.Get("stage.teach.table"));
        Box(c, 330, 650, 70, 44, 6, Palette.Get("stage.chat"), 4);
        Plant(c, 70, 740, 0.9f);
        Audience(c, Palette.Get("stage.chat.audience"));
    }

    static void Record(SKCanvas c)
    {
        Wall(c, Palette.Get("stage.record.wall"), Palette.Get("stage.record.wall2"));
        // control-room glass
        Box(c, 60, 120, 600, 330, 18, Palette.Get("stage.record.box"), 8);
        // The shine comes before the console, which then covers its lower part between y 360 and
        // 440.
        using (var shine = Draw.FillPaint(new SKColor(255, 255, 255, 90)))
        {
            using var p = new SKPath();
            p.MoveTo(120, 130); p.LineTo(220, 130); p.LineTo(140, 440); p.LineTo(70, 440); p.Close();
            c.DrawPath(p, shine);
        }
        // console behind the glass
        Box(c, 120, 360, 480, 80, 10, Palette.Get("stage.dance.box3"), 5);
        // Twelve knobs 38 apart, from x 150 to 568, stay within the console's 120 to 600.
        using (var knobs = Draw.FillPaint(Palette.Get("stage.rest.box5")))
            for (int k = 0; k < 12; k++) c.DrawCircle(150 + k * 38, 385, 6, knobs);
        // ON AIR style lamp, without words
        Box(c, 300, 40, 120, 50, 16, Palette.Get("stage.record.box2"), 5);
        Floor(c, Palette.Get("stage.record.floor"), false);
        using (var rug = Draw.Ellipse(360, 900, 300, 80)) Draw.Shape(c, rug, Palette.Get("stage.record.rug"), Palette.Get("stage.record.rugLine"), 5);
        // The head is centred at y 604. The half-transparent disc painted next is centred at 560
        // and overlaps its upper edge, so the order matters.
        Mic(c, 360, 820, 200);
        // pop filter
        using (var pop = Draw.Ellipse(360, 560, 30, 30)) Draw.Shape(c, pop, new SKColor(40, 40, 50, 120), Palette.Get("stage.record.popLine"), 4);
        // headphones on a stand
        Box(c, 600, 660, 60, 130, 10, Palette.Get("stage.dance.box3"));
        Audience(c, Palette.Get("stage.record.audience"));
    }

    static void Radio(SKCanvas c, SKTypeface font)
    {
        Wall(c, Palette.Get("stage.radio.wall"), Palette.Get("stage.radio.wall2"));
        // the on-air light
        Box(c, 250, 60, 220, 80, 24, Palette.Get("stage.radio.box"), 6);
        // 360 is the middle of the light (250 + 220 / 2), and 116 is the text's baseline, not its
        // top.
        using (var f = new SKFont(font, 44))
        using (var p = Draw.FillPaint(SKColors.White))
            c.DrawText("ON AIR", 360, 116, SKTextAlign.Center, f, p);
        // sound waves either side
        using (var w = Draw.StrokePaint(Palette.Get("stage.rest.heart"), 6))
            for (int k = 0; k < 3; k++)
            {
                // Angles run clockwise from the right: 120 to 240 degrees bulges left, -60 to 60
                // bulges right. Each k enlarges the box, mainly away from the light, and the two
                // sides mirror each other about x 360.
                c.DrawArc(new SKRect(170 - k * 30, 60 - k * 20, 250 + k * 10, 140 + k * 20), 120, 120, false, w);
                c.DrawArc(new SKRect(470 - k * 10, 60 - k * 20, 550 + k * 30, 140 + k * 20), -60, 120, false, w);
            }
        Window(c, 80, 220, 200, 220, Palette.Get("stage.rest.window"));
        Box(c, 420, 220, 220, 220, 16, Palette.Get("stage.radio.box2"));
        // Four bars 30 wide every 50 pixels leave 20 pixels at both sides of the cabinet. The
        // colour is picked by k directly, so a fifth bar would need a fifth colour.
        for (int k = 0; k < 4; k++) Box(c, 440 + k * 50, 250, 30, 160, 6, new[] { Palette.Get("stage.chat"), Palette.Get("stage.chat2"), Palette.Get("stage.rest.box5"), Palette.Get("stage.chat3") }[k], 4);
        Floor(c, Palette.Get("stage.radio.floor"), false);
        // the desk with two microphones on arms
        Box(c, 40, 720, 640, 70, 20, Palette.Get("stage.radio.box3"));
        // The desk's front starts 10 pixels above the lower edge of its top and is drawn over it,
        // so no wall or floor shows between them.
        Box(c, 60, 780, 600, 120, 16, Palette.Get("stage.vocal.floor"));
        foreach (float x in new[] { 180f, 540f })
        {
            // Arms start on the desk's upper edge at 720 and lean 30 pixels right; the head
            // follows at the end of the arm and hides it.
            using var arm = Draw.StrokePaint(Palette.Get("stage.mic.stroke"), 8);
            c.DrawLine(x, 720, x + 30, 600, arm);
            using var head = Draw.Ellipse(x + 30, 585, 18, 26);
            Draw.Shape(c, head, Palette.Get("stage.mic.shape"), Palette.Get("stage.mic.shapeLine"), 4);
        }
        Audience(c, Palette.Get("stage.radio.audience"));
    }

    // ---- bubbles, labels, effects ----

    static void Bubble(SKCanvas c, int w, int h, float tail)
    {
        // Leaves a 6 pixel margin for the outline and keeps tail pixels free below. For h 120 and
        // tail 18 the body ends at y 96 and the tip at 114.
        using var body = Draw.RoundRect(6, 6, w - 12, h - 12 - tail, 30);
        using var t = new SKPath();
        // The tail's upper edge is 10 pixels inside the body (86 against 96), so the two shapes
        // truly overlap and can be joined.
        t.MoveTo(w * 0.38f, h - 12 - tail - 4); t.LineTo(w * 0.42f, h - 6); t.LineTo(w * 0.56f, h - 12 - tail - 4); t.Close();
        // Joined into one path so that a single outline runs round both, with no line across the
        // foot of the tail.
        using var all = Draw.Union(body, t);
        Draw.Shape(c, all, SKColors.White, Palette.Get("stage.vocal.floor"), 5);
    }

    /// <summary>
    /// Builds one sheet with a 300 x 110 cell per word; the other pair of numbers, 150 and 55, is
    /// the middle of that cell.
    /// </summary>
    static void Labels(string root, string path, string[] words, SKColor fill, SKColor glow, SKTypeface font)
    {
        var sheet = new SheetBuilder(300, 110, 150, 55, trim: false);
        for (int i = 0; i < words.Length; i++)
        {
            // Copied into a local of the loop body because the callback captures it; the counter i
            // is shared by the iterations and would have moved on if the callback ran later.
            string word = words[i];
            sheet.Add($"{Path.GetFileName(path)}_{i}", c =>
            {
                // Words over six characters get the smaller size to fit the cell: "PERFECT!" has
                // eight and uses 54, "GREAT!" has six and uses 64.
                using var f = new SKFont(font, word.Length > 6 ? 54 : 64) { Embolden = true };
                using var outline = new SKPaint { Color = Draw.Darker(fill, 0.55f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeJoin = SKStrokeJoin.Round };
                // Strokes are centred on the letter's edge, so the halo reaches 11 pixels out and
                // the outline 7, which leaves a 4 pixel rim of glow.
                using var halo = new SKPaint { Color = glow, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeJoin = SKStrokeJoin.Round };
                using var body = Draw.FillPaint(fill);
                float y = 78;
                // Widest first: the halo, the outline over it, then the fill, which hides the
                // inner halves of both strokes.
                c.DrawText(word, 150, y, SKTextAlign.Center, f, halo);
                c.DrawText(word, 150, y, SKTextAlign.Center, f, outline);
                c.DrawText(word, 150, y, SKTextAlign.Center, f, body);
            });
        }
        sheet.Save(root, path);
    }

    static void HappyEffect(SKCanvas c)
    {
        // hearts and sparkles that burst around the head
        foreach (var (x, y, r, heart) in new[] { (40f, 70f, 20f, true), (200f, 60f, 22f, true), (120f, 24f, 16f, false), (24f, 130f, 12f, false), (216f, 126f, 14f, false), (176f, 20f, 10f, false) })
        {
            // The flag in the tuple chooses the shape, and r gives its size; stars have four
            // points with an inner radius of 0.4 * r.
            using var p = heart ? Draw.Heart(x, y, r) : Draw.Star(x, y, r, r * 0.4f, 4, corner: 0);
            Draw.Shape(c, p, heart ? Palette.Get("stage.happyEffect.shape") : Palette.Get("stage.show.star"), heart ? Palette.Get("stage.happyEffect.shapeLine") : Palette.Get("stage.teach.starLine"), 3.5f);
        }
    }

    static void SadEffect(SKCanvas c)
    {
        // a little rain cloud
        using var cloud = Draw.Union(Draw.Union(Draw.Ellipse(56, 50, 34, 28), Draw.Ellipse(96, 42, 38, 32)), Draw.RoundRect(26, 44, 110, 36, 18));
        // Two ellipses and a rounded base are merged before this call, so the outline follows the
        // cloud as one shape. The drops come after it, at y 98 to 108, below the base that ends at
        // 80.
        Draw.Shape(c, cloud, Palette.Get("stage.sadEffect.shape"), Palette.Get("stage.sadEffect.shapeLine"), 4);
        foreach (var (x, y) in new[] { (50f, 100f), (80f, 108f), (110f, 98f) })
            using (var d = FaceParts.Drop(x, y, 6)) Draw.Shape(c, d, Palette.Get("stage.sadEffect.faceParts"), Palette.Get("stage.sadEffect.facePartsLine"), 2.5f);
    }
}
