/*
 * Draws the sprites for spectators shown from behind and writes the JSON tree that puts them
 * together. Generate queues a skin drawing (HeadBack) and a hair drawing (HairBack) for each cell
 * index and saves the two sheets, then the shoulders picture and the layout text. The two head
 * sheets share canvas size and pivot, so cell i of one lies exactly over cell i of the other when
 * both nodes sit at 0,0. HeadY feeds both the rest pose and the layout, which keeps the two in
 * step.
 */
using System.Text;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// Audience guests, seen from behind as they watch the stage. A guest is three renderers:
/// "_outfit" (actor/g_body, shoulders, tinted with a random colour), "_hair2" (a cell of
/// actor/g_hair1: the back of the head with ears and neck in its own skin tone, untinted) and
/// "_hair" (the same cell of actor/g_hair: the hair from behind, grey, tinted with a random
/// colour). actor/guest_layout.json gives the guest's tree like the figure layout does
/// (nodes with name, parent, x, y, part = _outfit/_hair2/_hair, order); the guest clips key
/// "body" and "body/head" only. Both hair sheets have 12 cells on one 200 x 200 canvas whose
/// pivot is the neck point (100, 170 from the top).
/// </summary>
public sealed class GuestsGenerator : IGenerator
{
    public string Name => "guests";
    /// <summary>
    /// Skins is indexed by cell number, so raising this needs as many more skin entries; otherwise
    /// HeadBack runs off the end of the array.
    /// </summary>
    public const int Cells = 12;
    public const float HeadY = 1.08f;
    const int W = 200, Hh = 200;
    const float Px = 100, Py = 170;
    static readonly SKColor L = Draw.GreyLevel(96);

    /// <summary>
    /// Values of the guest's animated properties at rest, as node path, property and value. The
    /// paths must match the node names and parents that Layout writes, and the head height must
    /// equal the one given there.
    /// </summary>
    public static readonly (string, string, float)[] Rest =
    {
        ("body", "pos.x", 0), ("body", "pos.y", 0), ("body", "rot", 0), ("body", "scale.y", 1),
        ("body/head", "pos.y", HeadY), ("body/head", "rot", 0),
    };

    static readonly SKColor[] Skins =
    {
        Palette.Get("guest.skins"), Palette.Get("guest.skins2"), Palette.Get("guest.skins3"), Palette.Get("guest.skins4"), Palette.Get("guest.skins5"), Palette.Get("guest.skins6"),
        Palette.Get("guest.skins7"), Palette.Get("guest.skins8"), Palette.Get("guest.skins9"), Palette.Get("guest.skins10"), Palette.Get("guest.skins11"), Palette.Get("guest.skins12"),
    };

    public void Generate(string root)
    {
        var skin = new SheetBuilder(W, Hh, Px, Py);
        var hair = new SheetBuilder(W, Hh, Px, Py);
        for (int i = 0; i < Cells; i++)
        {
            // A for loop has one variable shared by every lambda made in it. The copy gives each
            // drawing its own index, even if the builder calls it after the loop has moved on.
            int k = i;
            skin.Add($"g_hair1_{i}", c => HeadBack(c, k));
            hair.Add($"g_hair_{i}", c => HairBack(c, k));
        }
        hair.Save(root, "actor/g_hair");
        skin.Save(root, "actor/g_hair1");
        Draw.Picture(root, "actor/g_body", 200, 140, Body);
        Draw.SaveText(Path.Combine(root, "actor/guest_layout.json"), Layout());
    }

    /// <summary>
    /// Paints from back to front: neck, ears, then the head, which hides the top of the neck and
    /// the inner half of each ear. The neck runs from 130 to 180, 10 pixels below the pivot at 170.
    /// </summary>
    static void HeadBack(SKCanvas c, int i)
    {
        var s = Skins[i];
        var line = Draw.Darker(s, 0.5f);
        using var neck = Draw.RoundRect(Px - 18, Py - 40, 36, 50, 14);
        Draw.Shape(c, neck, Draw.Darker(s, 0.08f), line);
        // The ear centres lie 62 pixels from the middle, the same as the head's half width, so
        // about half of each ear shows past the head's edge.
        foreach (int side in new[] { -1, 1 })
        {
            using var ear = Draw.Ellipse(Px + side * 62, 104, 11, 16);
            Draw.Shaded(c, ear, s, Draw.Ellipse(Px + side * 62, 106, 5, 9), Draw.Darker(s, 0.15f), line);
        }
        using var head = Draw.Ellipse(Px, 96, 62, 64);
        Draw.Shape(c, head, s, line);
        // Picks cells 1, 5 and 9. Their remainders by 3 are 1, 2 and 0, so each of the three scarf
        // colours is used once.
        if (i % 4 == 1)
        {
            // a scarf in a fixed colour for a little variety
            var col = new[] { Palette.Get("guest.headBack.col"), Palette.Get("guest.headBack.col2"), Palette.Get("guest.headBack.col3") }[i % 3];
            using var scarf = Draw.RoundRect(Px - 34, Py - 12, 68, 22, 11);
            Draw.Shape(c, scarf, col, Draw.Darker(col, 0.5f));
        }
    }

    /// <summary>
    /// Cells 0 to 7 have a main shape of their own; 8 to 11 share the last one and differ only in
    /// the extra pieces added below. The shapes are fitted around the head ellipse that HeadBack
    /// draws, so moving the head means moving these too.
    /// </summary>
    static void HairBack(SKCanvas c, int i)
    {
        var fill = Draw.GreyLevel(238);
        var shade = Draw.GreyLevel(204);
        SKPath main = i switch
        {
            0 => Draw.Blob(Draw.P(Px, 24), Draw.P(Px + 66, 60), Draw.P(Px + 64, 124), Draw.P(Px, 136), Draw.P(Px - 64, 124), Draw.P(Px - 66, 60)), // short
            1 => Draw.Blob(Draw.P(Px, 24), Draw.P(Px + 70, 64), Draw.P(Px + 72, 170), Draw.P(Px + 40, 190), Draw.P(Px, 184), Draw.P(Px - 40, 190), Draw.P(Px - 72, 170), Draw.P(Px - 70, 64)), // long
            2 => Draw.Blob(Draw.P(Px, 24), Draw.P(Px + 70, 64), Draw.P(Px + 72, 140), Draw.P(Px, 150), Draw.P(Px - 72, 140), Draw.P(Px - 70, 64)), // bob
            3 => Spiky(),
            4 => Draw.Blob(Draw.P(Px, 28), Draw.P(Px + 64, 58), Draw.P(Px + 62, 110), Draw.P(Px, 118), Draw.P(Px - 62, 110), Draw.P(Px - 64, 58)), // crop
            5 => Curly(),
            6 => Draw.Blob(Draw.P(Px, 16), Draw.P(Px + 72, 50), Draw.P(Px + 68, 96), Draw.P(Px, 88), Draw.P(Px - 68, 96), Draw.P(Px - 72, 50)), // beanie
            7 => Draw.Blob(Draw.P(Px, 20), Draw.P(Px + 70, 56), Draw.P(Px + 66, 100), Draw.P(Px, 96), Draw.P(Px - 66, 100), Draw.P(Px - 70, 56)), // cap
            _ => Draw.Blob(Draw.P(Px, 24), Draw.P(Px + 68, 62), Draw.P(Px + 66, 128), Draw.P(Px, 138), Draw.P(Px - 66, 128), Draw.P(Px - 68, 62)),
        };
        var extras = new List<SKPath>();
        if (i == 8) extras.Add(Draw.Blob(Draw.P(Px - 12, 120), Draw.P(Px + 12, 120), Draw.P(Px + 14, 186), Draw.P(Px, 196), Draw.P(Px - 14, 186))); // ponytail
        if (i == 9) foreach (int sd in new[] { -1, 1 }) extras.Add(Draw.Blob(Draw.P(Px + sd * 56, 90), Draw.P(Px + sd * 86, 110), Draw.P(Px + sd * 84, 176), Draw.P(Px + sd * 66, 180), Draw.P(Px + sd * 60, 120))); // twin tails
        if (i == 10) foreach (int sd in new[] { -1, 1 }) extras.Add(Draw.Ellipse(Px + sd * 50, 30, 24, 22)); // buns
        if (i == 11) extras.Add(Draw.Ellipse(Px, 104, 24, 22)); // low bun
        // The extras go down before the main shape, so it covers the places where the ponytail and
        // twin tails begin.
        foreach (var e in extras) { Draw.Shaded(c, e, fill, Draw.Ellipse(Px + 40, 170, 50, 60), shade, L); }
        Draw.Shaded(c, main, fill, Draw.Ellipse(Px + 60, 130, 70, 80), shade, L, Draw.LineWidth, Draw.Ellipse(Px - 20, 50, 26, 10), Draw.GreyLevel(255));
        if (i == 6)
            using (var rim = Draw.RoundRect(Px - 70, 80, 140, 20, 10)) Draw.Shape(c, rim, Draw.GreyLevel(200), L);
        if (i == 7)
            using (var btn = Draw.Ellipse(Px, 22, 8, 6)) Draw.Shape(c, btn, Draw.GreyLevel(200), L, 3);
        // strands
        using var sp = Draw.StrokePaint(Draw.GreyLevel(190), 2.5f);
        // The clip keeps the strands inside the hair: they run down to 130, while the crop ends
        // near 118. Save and Restore confine the clip to this step, and main must not be disposed
        // before it.
        c.Save(); c.ClipPath(main, SKClipOperation.Intersect, true);
        for (int k = -1; k <= 1; k++)
        {
            using var p = new SKPath();
            p.MoveTo(Px + k * 6, 36); p.QuadTo(Px + k * 30, 80, Px + k * 26, 130);
            c.DrawPath(p, sp);
        }
        c.Restore();
        main.Dispose();
        foreach (var e in extras) e.Dispose();
    }

    /// <summary>
    /// Eighteen points, 20 degrees apart, alternate between radius 78 and 62, and straight lines
    /// join them into nine spikes. The first point is (178, 86), the second about (158, 104). The
    /// point count must stay even, or two equal radii would meet where the path closes.
    /// </summary>
    static SKPath Spiky()
    {
        var p = new SKPath();
        for (int k = 0; k < 18; k++)
        {
            double a = Math.PI * 2 * k / 18;
            float r = k % 2 == 0 ? 78 : 62;
            var q = Draw.P(Px + (float)Math.Cos(a) * r, 86 + (float)Math.Sin(a) * r * 0.85f);
            if (k == 0) p.MoveTo(q); else p.LineTo(q);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Works like Spiky with 20 points and a smaller step between radii, 76 and 68, but passes the
    /// points to Draw.Blob instead of joining them with straight lines.
    /// </summary>
    static SKPath Curly()
    {
        var pts = new SKPoint[20];
        for (int k = 0; k < 20; k++)
        {
            double a = Math.PI * 2 * k / 20;
            float r = k % 2 == 0 ? 76 : 68;
            pts[k] = Draw.P(Px + (float)Math.Cos(a) * r, 90 + (float)Math.Sin(a) * r * 0.85f);
        }
        return Draw.Blob(pts);
    }

    /// <summary>
    /// Drawn for the 200 x 140 picture asked for in Generate and centred on x = 100. It is all grey
    /// because the colour comes from the tint.
    /// </summary>
    static void Body(SKCanvas c)
    {
        using var body = Draw.Blob(Draw.P(100, 10), Draw.P(150, 16), Draw.P(180, 44), Draw.P(190, 136), Draw.P(10, 136), Draw.P(20, 44), Draw.P(50, 16));
        Draw.Shaded(c, body, Draw.GreyLevel(246), Draw.Ellipse(180, 120, 60, 100), Draw.GreyLevel(212), L);
        using var seam = new SKPath();
        seam.MoveTo(100, 30); seam.LineTo(100, 136);
        Draw.Stroke(c, seam, Draw.GreyLevel(196), 2.5f);
        using var collar = Draw.Blob(Draw.P(66, 14), Draw.P(134, 14), Draw.P(126, 30), Draw.P(74, 30));
        Draw.Shape(c, collar, Draw.GreyLevel(220), L, 3);
    }

    /// <summary>
    /// Builds the JSON by hand, each parent node ahead of its children. A child names its parent by
    /// full path, as in "body/head", and the last node carries no trailing comma.
    /// </summary>
    static string Layout()
    {
        // the root sits at the bottom of the shoulders; g_body's centre is 0.7 above it
        var sb = new StringBuilder();
        sb.Append("{\n\"ppu\":100,\n\"nodes\":[\n");
        sb.Append("{\"name\":\"body\",\"parent\":\"\",\"x\":0,\"y\":0},\n");
        // The picture is 140 pixels high at 100 pixels per unit, so 1.4 units, and half of that is
        // 0.7. A new picture height in Generate needs a new value here.
        sb.Append("{\"name\":\"outfit\",\"parent\":\"body\",\"x\":0,\"y\":0.7,\"part\":\"_outfit\",\"sprite\":\"actor/g_body\",\"order\":1},\n");
        sb.Append("{\"name\":\"head\",\"parent\":\"body\",\"x\":0,\"y\":").Append(Draw.F(HeadY)).Append("},\n");
        sb.Append("{\"name\":\"hair2\",\"parent\":\"body/head\",\"x\":0,\"y\":0,\"part\":\"_hair2\",\"order\":2},\n");
        sb.Append("{\"name\":\"hair\",\"parent\":\"body/head\",\"x\":0,\"y\":0,\"part\":\"_hair\",\"order\":3}\n");
        sb.Append("],\n\"controllers\":{");
        // Field names and paths go in without escaping, so they must not hold quotes or
        // backslashes.
        sb.Append(string.Join(",", AnimsGenerator.GuestControllers.Select(g => $"\"{g.field}\":\"{g.path}\"")));
        sb.Append("}\n}\n");
        return sb.ToString();
    }
}
