/*
 * Generates the board's tile art under a root folder: PNG pictures drawn with SkiaSharp, one sheet
 * of small marks, and JSON animation clips that refer to that sheet. Generate drives it all,
 * handing drawing callbacks to SavePicture; Plate lays the base on which the flags, the event rim
 * and the work symbols are drawn. The marks sheet and the clips are tied together by name alone:
 * Marks names its cells symbol_0 and symbol_1, and Controllers writes those names into the sprite
 * keys. WriteContact decodes the finished PNGs again to lay them out on one sheet, so it has to
 * run after the pictures are saved.
 */
using System.Text;
using SkiaSharp;
using static Backstage.AssetGen.Draw;

namespace Backstage.AssetGen;

/// <summary>
/// Board tiles. Every tile picture (plain, start, end, the work-area pictures under workicon/) is
/// 160 x 160 px with the diamond plate's top face centred on the picture's centre (the default
/// pivot), so a tile's main picture can be swapped without moving. The top face is 144 x 72 px:
/// grid steps of (0.8, 0.4) world units leave a small gap between neighbouring plates.
///
/// Files: tile/plain, tile/start, tile/end, tile/reward_bp|mp|fan|hp (marks above a reward tile),
/// tile/effect (glow behind a reward tile), tile/event (backing of an event tile), tile/select
/// (highlight of a tile the player may tap), tile/marks (sheet of floating work marks) and the 27
/// work-tile controllers tile/anim/work_0 .. work_26 (one clip each, animating the object itself:
/// its sprite, pos.y and scale), the 24 work-area pictures under workicon/.
/// </summary>
public sealed class TilesGenerator : IGenerator
{
    public string Name => "tiles";

    public const int Size = 160;
    /// <summary>
    /// Cx and Cy are half of Size, and Hw and Hh are half of the 144 x 72 top face. The lowest
    /// thing Plate draws is its shadow, which ends at 80 + 14 + 6 + 36 = 136, inside the 160 px
    /// picture. A larger Depth or Hh uses up that margin, and a new Size needs a new centre.
    /// </summary>
    const float Cx = 80, Cy = 80, Hw = 72, Hh = 36, Depth = 14;

    /// <summary>
    /// The output folders derive from root, except for the contact sheet, which goes to a fixed
    /// path. The calls before WriteContact don't depend on each other's files; WriteContact does,
    /// and must stay last.
    /// </summary>
    public void Generate(string root)
    {
        string t = Path.Combine(root, "tile");
        SavePicture(Path.Combine(t, "plain.png"), Size, Size, c => Plate(c, Cream, Palette.Get("tile.generate.plate")));
        SavePicture(Path.Combine(t, "start.png"), Size, Size, c =>
        {
            Plate(c, Palette.Get("tile.generate.plate2"), Leaf);
            // The foot of the pole sits 6 px left of and 4 px below the plate's centre. The cloth
            // reaches 44 px to the right of the pole, so the shift brings the whole flag nearer
            // the middle.
            Flag(c, Cx - 6, Cy + 4, Leaf, false);
        });
        SavePicture(Path.Combine(t, "end.png"), Size, Size, c =>
        {
            Plate(c, Palette.Get("tile.generate.plate3"), Rose);
            Flag(c, Cx - 6, Cy + 4, Rose, true);
        });
        SavePicture(Path.Combine(t, "event.png"), Size, Size, c =>
        {
            // a lilac plate with a dotted rim: a sticker is shown on top of it
            Plate(c, Palette.Get("tile.generate.plate4"), Lilac);
            using var st = StrokePaint(Cream, 4);
            // 2 px drawn and 12 px skipped, so a dot starts at each 14 px along the rim.
            st.PathEffect = SKPathEffect.CreateDash(new[] { 2f, 12f }, 0);
            using var p = Diamond(Cx, Cy, Hw - 12, Hh - 6);
            c.DrawPath(p, st);
        });
        SavePicture(Path.Combine(t, "effect.png"), Size, Size, c =>
        {
            using var sh = SKShader.CreateRadialGradient(new SKPoint(Cx, Cy), 78,
                new[] { new SKColor(255, 240, 150, 230), new SKColor(255, 220, 120, 120), new SKColor(255, 220, 120, 0) },
                new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            using var f = new SKPaint { Shader = sh, IsAntialias = true };
            // Flattening around the centre turns the circle of radius 78 into an ellipse about 48
            // px high on each side (78 x 0.62) and keeps it centred on the plate. The gradient is
            // squashed along with it, so it still fades to zero alpha exactly at the ellipse's
            // edge.
            c.Save(); c.Scale(1, 0.62f, Cx, Cy);
            c.DrawCircle(Cx, Cy, 78, f);
            c.Restore();
        });
        SavePicture(Path.Combine(t, "select.png"), Size, Size, c =>
        {
            // white so the layout can tint it; a bright ring around the plate's top face
            using (var p = Diamond(Cx, Cy, Hw + 4, Hh + 2)) using (var st = StrokePaint(new SKColor(255, 255, 255, 120), 14)) c.DrawPath(p, st);
            // Same outline as the wide translucent stroke before it, now narrow and opaque: 4 px
            // of the soft band stay visible on both sides as a halo. Drawn in the other order, the
            // band would lie over the crisp line.
            using (var p = Diamond(Cx, Cy, Hw + 4, Hh + 2)) using (var st = StrokePaint(SKColors.White, 6)) c.DrawPath(p, st);
            foreach (var (x, y) in new[] { (Cx, Cy - Hh - 26f), (Cx, Cy - Hh - 26f) })
                using (var p = Poly((x - 12, y), (x + 12, y), (x, y + 16))) Shape(c, p, SKColors.White, new SKColor(200, 200, 200), 3);
        });
        // The name becomes the file name and sym the symbol drawn on the disc; col only tints the
        // rim, darkened. WriteContact lists these four names again, so a renamed mark must change
        // there too.
        foreach (var (name, sym, col) in new[] { ("reward_bp", "bolt", Sun), ("reward_mp", "coin", Sun), ("reward_fan", "fans", Pink), ("reward_hp", "cross", Mint) })
            SavePicture(Path.Combine(t, name + ".png"), 96, 96, c =>
            {
                using (var p = Circle(48, 48, 40)) Shape(c, p, Cream, Darker(col, 0.3f), 5);
                Symbols.Draw(c, sym, 48, 48, 70);
            });

        WorkIcons(Path.Combine(root, "workicon"));
        Marks(t);
        Controllers(Path.Combine(t, "anim"));
        WriteContact(root);
    }

    // ------------------------------------------------------------------ plate

    internal static SKPath Diamond(float cx, float cy, float hw, float hh)
    {
        // The corner effect works on a paint, not on a path, so GetFillPath is used to bake the
        // rounding into a new path q. That lets callers fill, stroke or dash the rounded shape
        // like any other. The sharp path is disposed here; q belongs to the caller, who must
        // dispose it.
        var p = Poly((cx - hw, cy), (cx, cy - hh), (cx + hw, cy), (cx, cy + hh));
        using var eff = SKPathEffect.CreateCorner(14);
        using var paint = new SKPaint { PathEffect = eff };
        var q = new SKPath();
        paint.GetFillPath(p, q);
        p.Dispose();
        return q;
    }

    /// <summary>The isometric tile plate: a rounded diamond with a darker skirt below it.</summary>
    internal static void Plate(SKCanvas c, SKColor top, SKColor side, float cx = Cx, float cy = Cy)
    {
        // Painted from back to front: shadow, lower diamond, side band, top face. Each layer hides
        // part of the one before, so the order matters.
        using (var f = FillPaint(new SKColor(40, 30, 60, 40)))
        using (var p = Diamond(cx, cy + Depth + 6, Hw, Hh)) c.DrawPath(p, f);
        using (var p = Diamond(cx, cy + Depth, Hw, Hh)) Shape(c, p, side, Darker(side, 0.4f), 4);
        // Joins the lower diamond to the top face at the left and right corners, where two
        // diamonds 14 px apart would leave notches. The top face drawn next covers the band's
        // middle.
        using (var f = FillPaint(side))
            c.DrawRect(cx - Hw + 2, cy, Hw * 2 - 4, Depth, f);
        using (var p = Diamond(cx, cy, Hw, Hh)) Shape(c, p, top, Darker(side, 0.4f), 4);
        // A lighter diamond 3 px higher, then the same diamond in the top colour at the true
        // centre. Only a thin light strip along the two upper edges survives, which reads as a
        // bevel.
        using (var p = Diamond(cx, cy - 3, Hw - 14, Hh - 8))
        using (var f = FillPaint(Lighter(top, 0.35f))) c.DrawPath(p, f);
        using (var p = Diamond(cx, cy, Hw - 14, Hh - 8))
        using (var f = FillPaint(top)) c.DrawPath(p, f);
    }

    /// <summary>
    /// x, y is the foot of the pole, and the cloth hangs between 70 and 34 px above it. The ball
    /// and the base are drawn last so that they cover the pole's ends.
    /// </summary>
    private static void Flag(SKCanvas c, float x, float y, SKColor col, bool checkered)
    {
        Line(c, x, y, x, y - 62, Ink, 5);
        using (var p = new SKPath())
        {
            p.MoveTo(x + 2, y - 62);
            p.QuadTo(x + 22, y - 70, x + 44, y - 58);
            p.LineTo(x + 44, y - 34);
            p.QuadTo(x + 22, y - 46, x + 2, y - 38);
            p.Close();
            Shape(c, p, checkered ? Cream : col, Ink, 4);
            if (checkered)
            {
                // The clip keeps the squares inside the waving cloth. It must be undone before the
                // ball and base are drawn, as they lie mostly outside the cloth.
                c.Save(); c.ClipPath(p);
                using var f = FillPaint(Ink);
                // Squares of 11 x 9 px where i + j is even; the cream cloth shows through the
                // others. Each column starts 2 px lower than the last (i * 2), so the pattern
                // slopes with the cloth.
                for (int i = 0; i < 4; i++) for (int j = 0; j < 4; j++)
                    if ((i + j) % 2 == 0) c.DrawRect(x + 2 + i * 11, y - 70 + j * 9 + i * 2, 11, 9, f);
                c.Restore();
            }
            else
                using (var s = Star(x + 22, y - 50, 8, 3.5f)) Shape(c, s, Cream, Ink, 0);
        }
        using (var p = Circle(x, y - 64, 5)) Shape(c, p, Sun, Ink, 3);
        using (var p = Ellipse(x, y, 10, 5)) Shape(c, p, Slate, Ink, 3);
    }

    // ------------------------------------------------------------------ work-area pictures

    /// <summary>Colour and landmark of each work-area picture: (name, plate colour, symbol, tier pips).</summary>
    internal static readonly (string name, SKColor plate, string sym, int tier)[] WorkPictures =
    {
        ("work_album", Palette.Get("tile.work_album"), "disc", 0),
        ("work_show1", Palette.Get("tile.work_show1"), "mic", 1),
        ("work_show2", Palette.Get("tile.work_show1"), "mic", 2),
        ("work_show3", Palette.Get("tile.work_show1"), "mic", 3),
        ("work_show4", Palette.Get("tile.work_show1"), "mic", 4),
        ("WORK_PR1", Palette.Get("tile.WORK_PR1"), "megaphone", 1),
        ("WORK_PR2", Palette.Get("tile.WORK_PR1"), "pen", 0),
        ("WORK_PR3", Palette.Get("tile.WORK_PR1"), "tv", 0),
        ("WORK_PR4", Palette.Get("tile.WORK_PR1"), "megaphone", 2),
        ("WORK_PR5", Palette.Get("tile.WORK_PR1"), "radio", 0),
        ("WORK_PR6", Palette.Get("tile.WORK_PR6"), "sofa", 0),
        ("work_bus1", Palette.Get("tile.work_bus1"), "briefcase", 1),
        ("work_bus2", Palette.Get("tile.work_bus1"), "party", 0),
        ("work_bus3", Palette.Get("tile.work_bus1"), "clapper", 0),
        ("work_bus4", Palette.Get("tile.work_bus1"), "briefcase", 3),
        ("WORK_hard1", Palette.Get("tile.WORK_hard1"), "gem", 0),
        ("WORK_hard2", Palette.Get("tile.WORK_hard1"), "note", 0),
        ("WORK_hard3", Palette.Get("tile.WORK_hard1"), "shoe", 0),
        ("WORK_chat", Palette.Get("tile.WORK_chat"), "bubble", 0),
        ("work_visit1", Palette.Get("tile.work_visit1"), "radio", 1),
        ("work_visit2", Palette.Get("tile.work_visit1"), "clapper", 1),
        ("fund", Palette.Get("tile.fund"), "coin", 0),
        ("albumAct", Palette.Get("tile.work_album"), "discstar", 0),
        ("work_survival", Palette.Get("tile.fund"), "trophy", 0),
    };

    /// <summary>
    /// One picture per row of WorkPictures. The name is used as the file name with its case
    /// unchanged, and WriteContact builds its paths from the same table, so a new row shows up in
    /// both.
    /// </summary>
    private static void WorkIcons(string dir)
    {
        foreach (var (name, plate, sym, tier) in WorkPictures)
            SavePicture(Path.Combine(dir, name + ".png"), Size, Size, c => DrawWorkPicture(c, plate, sym, tier));
    }

    /// <summary>
    /// The rim colour is derived from the plate colour, so a row of the table needs just one
    /// colour. A tier of 0 draws no stars.
    /// </summary>
    internal static void DrawWorkPicture(SKCanvas c, SKColor plate, string sym, int tier)
    {
        Plate(c, plate, Darker(plate, 0.18f));
        using (var f = FillPaint(new SKColor(60, 40, 80, 45))) c.DrawOval(Cx, Cy + 6, 34, 12, f);
        Symbols.Draw(c, sym, Cx, Cy - 30, 84);
        for (int i = 0; i < tier; i++)
        {
            // Spaces the stars 26 px apart and centres the row on the plate: tier 1 gives x = 80,
            // tier 2 gives 67 and 93, tier 4 gives 41, 67, 93 and 119.
            float x = Cx - (tier - 1) * 13 + i * 26;
            using var p = Star(x, Cy + 20, 11, 5);
            Shape(c, p, Sun, Palette.Get("tile.drawWorkPicture.shapeLine"), 3);
        }
    }

    // ------------------------------------------------------------------ floating work marks and their clips

    internal static readonly string[] MarkSymbols = { "disc", "note", "heart", "coin", "sparkle", "bubble", "star", "moon", "trophy" };

    /// <summary>
    /// Two cells per symbol, which a clip swaps between. The names are added in pairs, so cell i
    /// belongs to symbol i / 2 and is the second frame when i is odd: cell 5 is heart_1. The nine
    /// symbols fill 18 cells; changing the order of the names without the index arithmetic would
    /// put pictures under wrong names.
    /// </summary>
    private static void Marks(string dir)
    {
        var names = new List<string>();
        foreach (var s in MarkSymbols) { names.Add(s + "_0"); names.Add(s + "_1"); }
        SaveGridSheet(Path.Combine(dir, "marks.png"), 64, 64, names, (c, i) =>
        {
            string sym = MarkSymbols[i / 2];
            bool second = i % 2 == 1;
            c.Save();
            // Turns about the middle of the 64 px cell. The disc gets a larger angle than the
            // other symbols.
            if (second) c.RotateDegrees(sym == "disc" ? 45 : 10, 32, 32);
            Symbols.Draw(c, sym, 32, second ? 30 : 33, second ? 52 : 48);
            c.Restore();
        }, columns: 6);
    }

    /// <summary>Mark of each controller slot (the slot table of the board: schedule id to slot).</summary>
    internal static string SlotMark(int slot) => slot switch
    {
        <= 3 => "disc",          // albums
        <= 7 => "note",          // shows
        8 or 9 or 10 or 11 or 12 or 20 => "heart", // promotion
        <= 15 => "coin",         // business
        16 => "note",            // vocal practice
        17 or 18 => "sparkle",   // dance and other practice
        19 => "bubble",          // chat
        21 or 22 => "star",      // guest visits
        23 => "coin",            // funding
        24 => "disc",            // album activity
        25 => "moon",            // rest
        _ => "trophy",           // survival
    };

    /// <summary>
    /// Slots run from 0 to 26. SlotMark sends numbers above 25 to its default, so raising this
    /// count gives the added slots the trophy until they get an arm of their own. Whatever SlotMark
    /// returns must also stand in MarkSymbols, or the clip would name a cell the sheet lacks.
    /// </summary>
    public const int SlotCount = 27;

    private static void Controllers(string dir)
    {
        for (int slot = 0; slot < SlotCount; slot++)
        {
            // The clip length below depends on slot % 4 alone: slots 0 to 3 get 1.2, 1.1, 1.0 and
            // 0.9, and slot 4 starts again at 1.2.
            string m = SlotMark(slot);
            // livelier marks for bigger works: a quicker bob
            float len = 1.2f - (slot % 4) * 0.1f;
            var sb = new StringBuilder();
            sb.Append("{\"clips\":[{\"name\":\"work_").Append(slot).Append("\",\"length\":").Append(F(len)).Append(",\"loop\":true,\"tracks\":[\n");
            // Doubled braces in these interpolated strings come out as single JSON braces. The
            // first frame is keyed at 0 and the second at half the length, with no key at the end,
            // since the loop returns to the first.
            sb.Append($"  {{\"path\":\"\",\"prop\":\"sprite\",\"keys\":[{{\"t\":0,\"s\":\"tile/marks#{m}_0\"}},{{\"t\":{F(len / 2)},\"s\":\"tile/marks#{m}_1\"}}]}},\n");
            // Rises from 0.5 to 0.62 at half time and comes back. The first and last values are
            // equal here and in both scale tracks, so the loop closes without a jump.
            sb.Append($"  {{\"path\":\"\",\"prop\":\"pos.y\",\"keys\":[{{\"t\":0,\"v\":0.5}},{{\"t\":{F(len / 2)},\"v\":0.62}},{{\"t\":{F(len)},\"v\":0.5}}]}},\n");
            sb.Append($"  {{\"path\":\"\",\"prop\":\"scale.x\",\"keys\":[{{\"t\":0,\"v\":1}},{{\"t\":{F(len / 2)},\"v\":1.08}},{{\"t\":{F(len)},\"v\":1}}]}},\n");
            // Shrinks in height while scale.x widens, both peaking at half time together with the
            // rise. This is the last track, so it ends without a comma to keep the JSON valid.
            sb.Append($"  {{\"path\":\"\",\"prop\":\"scale.y\",\"keys\":[{{\"t\":0,\"v\":1}},{{\"t\":{F(len / 2)},\"v\":0.94}},{{\"t\":{F(len)},\"v\":1}}]}}\n");
            sb.Append("]}]}\n");
            SaveText(Path.Combine(dir, $"work_{slot}.anim.json"), sb.ToString());
        }
    }

    // ------------------------------------------------------------------ look

    private static void WriteContact(string root)
    {
        try
        {
            // Paths relative to root without the extension; each must already have been saved in
            // this run or an earlier one.
            var files = new List<string> { "tile/plain", "tile/start", "tile/end", "tile/event", "tile/effect", "tile/select" };
            files.AddRange(WorkPictures.Select(w => "workicon/" + w.name));
            const int cols = 8;
            // Rounds up to whole rows, with 2 extra cells because the four small reward marks are
            // shown two to a cell: 30 pictures + 2 = 32 cells, and (32 + 7) / 8 = 4 rows.
            int rows = (files.Count + 2 + cols - 1) / cols;
            SavePicture("/tmp/assetgen_tiles.png", cols * 170, rows * 170, c =>
            {
                c.Clear(new SKColor(120, 150, 190));
                for (int i = 0; i < files.Count; i++)
                {
                    using var img = SKBitmap.Decode(Path.Combine(root, files[i] + ".png"));
                    float x = (i % cols) * 170 + 5, y = (i / cols) * 170 + 5;
                    // The glow is shown over a plain plate, as it lies behind a tile's content on
                    // the board and has no plate of its own.
                    if (files[i] == "tile/effect") using (var pl = SKBitmap.Decode(Path.Combine(root, "tile/plain.png"))) c.DrawBitmap(pl, x, y);
                    c.DrawBitmap(img, x, y);
                }
                int k = files.Count;
                foreach (var r in new[] { "reward_bp", "reward_mp", "reward_fan", "reward_hp" })
                {
                    using var img = SKBitmap.Decode(Path.Combine(root, "tile", r + ".png"));
                    // bp and fan take the left of a cell, mp and hp start 80 px further right, and
                    // k moves on after each right-hand mark. So bp and mp share cell 30, fan and
                    // hp cell 31. This relies on the order of the names in the loop.
                    c.DrawBitmap(img, (k % cols) * 170 + 5 + (r.EndsWith("bp") || r.EndsWith("fan") ? 0 : 80), (k / cols) * 170 + 5);
                    if (r.EndsWith("mp") || r.EndsWith("hp")) k++;
                }
            });
        }
        catch (IOException) { }
    }
}
