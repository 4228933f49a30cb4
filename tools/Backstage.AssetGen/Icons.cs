/*
 * Draws the game's small pictograms, stickers and dice faces as PNG files and writes the
 * rolling-dice animation. Generate works from tables of symbol and colour pairs, where the
 * position in a table becomes the number in the file name, and paints most of them as a symbol on
 * a round badge. Stickers and Dice then add their own sheets. Contact runs last because it reads
 * the finished files back from disk to make one preview picture.
 */
using System.Text;
using SkiaSharp;
using static Backstage.AssetGen.Draw;

namespace Backstage.AssetGen;

/// <summary>
/// Icons: the work-sticker sheet "icons" (cells in the order the hub reads them: album, show,
/// promotion, business, rest, practice, funding, chat, visit), the event stickers
/// (sticker_bouns1/2, sticker_dark1/2), the dice, and the single pictures under icon/: talk
/// actions act_0..act_11 (by action value), talk results result_0..result_3 (success, good, bad,
/// miss), reward-line icons line_0..line_14 (by reward-line kind), tile-reward icons
/// reward_0..reward_3 (BP, money, fans, condition), result-row icons row_0..row_7 (BP, money, fans,
/// ranking points, condition, teamwork, trust, idols), design icons design_0..design_7, the talk and
/// relation event icons, the completed-goal mark, the level-up arrow and the locked-row mark.
/// </summary>
public sealed class IconsGenerator : IGenerator
{
    public string Name => "icons";

    /// <summary>Cell names of the "icons" sheet in stored order.</summary>
    public static readonly string[] StickerCells = { "album", "show", "promotion", "business", "rest", "practice", "fund", "chat", "visit" };

    /// <summary>
    /// Looked up by cell name, so each name in StickerCells needs an entry here; a missing one
    /// throws KeyNotFoundException while the sheet is drawn. The order of the entries doesn't
    /// matter, since StickerCells sets the order of the cells.
    /// </summary>
    private static readonly Dictionary<string, (string sym, SKColor col)> WorkLook = new()
    {
        ["album"] = ("disc", Lilac), ["show"] = ("mic", Pink), ["promotion"] = ("megaphone", Peach),
        ["business"] = ("briefcase", Palette.Get("icon.briefcase")), ["rest"] = ("moon", Sky), ["practice"] = ("dumbbell", Mint),
        ["fund"] = ("coin", Sun), ["chat"] = ("bubble", Lemon), ["visit"] = ("clapper", Teal),
    };

    public void Generate(string root)
    {
        SaveGridSheet(Path.Combine(root, "icons.png"), 128, 128, StickerCells, (c, i) =>
        {
            var (sym, col) = WorkLook[StickerCells[i]];
            Badge(c, 64, 64, 56, col);
            Symbols.Draw(c, sym, 64, 66, 80);
        }, columns: 9);

        string d = Path.Combine(root, "icon");
        // talk actions, by action value 0..11
        var acts = new (string sym, SKColor col)[]
        {
            ("xmark", Grey), ("arrowup", Coral), ("star", Sun), ("vein", Rose), ("warn", Peach), ("bulb", Sky),
            ("moon", Mint), ("bubble", Lilac), ("face_laugh", Lemon), ("heart", Pink), ("shield", Leaf), ("drop", Blue),
        };
        // The array position is the file number, so putting a new entry in the middle would
        // renumber the pictures after it. The same holds for the other tables below.
        for (int i = 0; i < acts.Length; i++)
        {
            var (sym, col) = acts[i];
            SavePicture(Path.Combine(d, $"act_{i}.png"), 96, 96, c => { Badge(c, 48, 48, 42, col); Symbols.Draw(c, sym, 48, 49, 58); });
        }
        // talk results: success, good, bad, miss
        var results = new (string sym, SKColor col)[] { ("star", Sun), ("omark", Mint), ("triangle", Sky), ("xmark", Rose) };
        for (int i = 0; i < results.Length; i++)
        {
            var (sym, col) = results[i];
            // The drawing needs the index to single out result 0, so it captures a copy and not
            // the shared loop variable. The symbol and colour are declared inside the loop body
            // and are already separate for each pass.
            int k = i;
            SavePicture(Path.Combine(d, $"result_{i}.png"), 256, 256, c =>
            {
                // Only success gets the starburst. It is painted before the disc, which covers its
                // middle and leaves the points showing as rays.
                if (k == 0)
                    using (var p = Star(128, 128, 122, 92, 12, -90)) Shape(c, p, Lighter(Sun, 0.5f), Palette.Get("icon.generate.starLine"), 5);
                using (var p = Circle(128, 128, 92)) Shape(c, p, Cream, Darker(col, 0.3f), 8);
                // The dashed ring is 6 wide at radius 78, so it covers 75 to 81 and stays inside
                // the disc's edge at 92.
                using (var st = StrokePaint(Lighter(col, 0.3f), 6)) { st.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 10f }, 0); c.DrawCircle(128, 128, 78, st); }
                Symbols.Draw(c, sym, 128, 130, 150);
            });
        }
        // reward-line icons by kind value: 0..6 abilities, 7 teamwork, 8 group fans, 9 idol fans,
        // 10 trust, 11 relation, 12 idol condition, 13 BP, 14 money
        var lines = new (string sym, SKColor col)[]
        {
            ("mic", Pink), ("shoe", Sky), ("gem", Teal), ("clapper", Lilac), ("face_laugh", Lemon), ("heart", Rose), ("check", Mint),
            ("rings", Lilac), ("fans", Pink), ("idol", Peach), ("shield", Sky), ("heart", Violet), ("cross", Mint), ("bolt", Sun), ("coin", Sun),
        };
        // Kinds 5 and 11 both use the heart; only the badge colours, Rose and Violet, tell them
        // apart.
        for (int i = 0; i < lines.Length; i++)
        {
            var (sym, col) = lines[i];
            SavePicture(Path.Combine(d, $"line_{i}.png"), 64, 64, c => { Badge(c, 32, 32, 29, Lighter(col, 0.35f)); Symbols.Draw(c, sym, 32, 33, 44); });
        }
        var rewards = new (string sym, SKColor col)[] { ("bolt", Sun), ("coin", Sun), ("fans", Pink), ("cross", Mint) };
        for (int i = 0; i < rewards.Length; i++)
        {
            var (sym, col) = rewards[i];
            SavePicture(Path.Combine(d, $"reward_{i}.png"), 128, 128, c => { Badge(c, 64, 64, 56, Lighter(col, 0.3f)); Symbols.Draw(c, sym, 64, 66, 86); });
        }
        // Rows 0, 1, 2 and 4 repeat the four tile rewards; the crown at 3 moves condition to 4, so
        // the two numberings can't be swapped.
        var rows = new (string sym, SKColor col)[] { ("bolt", Sun), ("coin", Sun), ("fans", Pink), ("crown", Peach), ("cross", Mint), ("rings", Lilac), ("shield", Sky), ("idol", Rose) };
        for (int i = 0; i < rows.Length; i++)
        {
            var (sym, col) = rows[i];
            SavePicture(Path.Combine(d, $"row_{i}.png"), 64, 64, c => { Badge(c, 32, 32, 29, Lighter(col, 0.35f)); Symbols.Draw(c, sym, 32, 33, 44); });
        }
        // designs: easy, heavy, album, show, promotion, business, practice, trust
        var designs = new (string sym, SKColor col)[]
        {
            ("sofa", Sky), ("bolt", Coral), ("disc", Lilac), ("mic", Pink), ("megaphone", Peach), ("briefcase", Palette.Get("icon.briefcase")), ("dumbbell", Mint), ("bubble", Lemon),
        };
        for (int i = 0; i < designs.Length; i++)
        {
            var (sym, col) = designs[i];
            // Designs sit on a rounded square instead of a round badge. The gloss goes over the
            // plate but under the symbol, so it doesn't wash the symbol out.
            SavePicture(Path.Combine(d, $"design_{i}.png"), 128, 128, c =>
            {
                using (var p = RoundRect(8, 8, 112, 112, 28)) Shape(c, p, col, Darker(col, 0.38f), 5);
                using (var p = RoundRect(16, 14, 96, 50, 22)) using (var f = FillPaint(Palette.Get("icon.design.gloss"))) c.DrawPath(p, f);
                Symbols.Draw(c, sym, 64, 66, 84);
            });
        }
        SavePicture(Path.Combine(d, "event_talk.png"), 128, 128, c => { Badge(c, 64, 64, 56, Lemon); Symbols.Draw(c, "bubble", 64, 66, 86); });
        SavePicture(Path.Combine(d, "event_relation.png"), 128, 128, c =>
        {
            Badge(c, 64, 64, 56, Pink);
            // The hearts' centres are 32 pixels apart across and each is drawn at size 56, so they
            // overlap, with the lower right one on top.
            Symbols.Draw(c, "heart", 48, 60, 56);
            Symbols.Draw(c, "heart", 80, 74, 56);
        });
        SavePicture(Path.Combine(d, "goal_done.png"), 96, 96, c =>
        {
            using (var p = Star(48, 48, 44, 36, 14)) Shape(c, p, Mint, Palette.Get("icon.generate.starLine2"), 4);
            Symbols.Draw(c, "check", 48, 50, 60);
        });
        SavePicture(Path.Combine(d, "levelup.png"), 128, 128, c => { Badge(c, 64, 64, 56, Lighter(Mint, 0.2f)); Symbols.Draw(c, "arrowup", 64, 64, 86); });
        SavePicture(Path.Combine(d, "lock.png"), 96, 96, c => Symbols.Draw(c, "lock", 48, 52, 80));

        // Stickers and Dice must come before Contact, which opens the sheets they save.
        Stickers(root);
        Dice(root);
        Contact(root);
    }

    // ------------------------------------------------------------------ stickers

    private static readonly string[] Happy = { "heart", "star", "note", "sparkle", "crown", "trophy", "gem", "coin", "party", "fans", "disc", "face_happy", "face_laugh", "mic" };
    private static readonly string[] Gloomy = { "cloud", "storm", "broken", "drop", "vein", "face_sad", "spiral", "bomb", "ghost", "crack", "warn", "xmark" };

    /// <summary>A die-cut sticker: the symbol with a thick white edge and a soft shadow.</summary>
    internal static void Sticker(SKCanvas c, int size, Action<SKCanvas> drawSymbol)
    {
        using var layer = NewBitmap(size, size);
        // The canvas is flushed and closed before the bitmap is used, so the layer is complete
        // when it is stamped.
        using (var lc = new SKCanvas(layer)) { drawSymbol(lc); lc.Flush(); }
        float edge = size * 0.06f;
        using (var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDilate(edge, edge), ColorFilter = SKColorFilter.CreateBlendMode(Palette.Get("icon.sticker.shadow"), SKBlendMode.SrcIn) })
            c.DrawBitmap(layer, 0, size * 0.03f, shadow);
        using (var white = new SKPaint { ImageFilter = SKImageFilter.CreateDilate(edge, edge), ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn) })
            c.DrawBitmap(layer, 0, 0, white);
        c.DrawBitmap(layer, 0, 0);
    }

    private static void Stickers(string root)
    {
        const int s = 96;
        // Fills one sheet with a stretch of the symbol list, starting at position first. Cell
        // names restart at 0 on each sheet, so sticker_bouns2_0 is position 16. The happy flag
        // only picks the tilt and the companion; the symbols come from the list passed in.
        void Sheet(string name, string[] syms, int first, int count, bool happy)
        {
            var names = Enumerable.Range(0, count).Select(i => $"{name}_{i}").ToList();
            SaveGridSheet(Path.Combine(root, name + ".png"), s, s, names, (c, i) =>
            {
                int k = first + i;
                // Wraps round at the end of the list. With 14 happy symbols, position 13 is the
                // plain mic, 14 is the heart again in its second form, and 16 is the note.
                string sym = syms[k % syms.Length];
                bool second = k >= syms.Length; // second round: tilted, with a small companion
                Sticker(c, s, lc =>
                {
                    lc.Save();
                    if (second) lc.RotateDegrees(happy ? -12 : 12, s / 2f, s / 2f);
                    Symbols.Draw(lc, sym, s / 2f, s / 2f + 2, s * (second ? 0.62f : 0.7f));
                    // Restoring here ends the tilt, so the companion in the upper right corner is
                    // drawn upright.
                    lc.Restore();
                    if (second)
                        Symbols.Draw(lc, happy ? "sparkle" : "drop", s * 0.76f, s * 0.26f, s * 0.3f);
                });
            }, columns: 8);
        }
        // Each second sheet starts at 16, where the first one stopped. Together they show each
        // symbol once plain and once tilted; a position past the second round would only repeat a
        // tilted sticker.
        Sheet("sticker_bouns1", Happy, 0, 16, true);
        Sheet("sticker_bouns2", Happy, 16, 12, true);
        Sheet("sticker_dark1", Gloomy, 0, 16, false);
        Sheet("sticker_dark2", Gloomy, 16, 8, false);
    }

    // ------------------------------------------------------------------ dice

    private static void Dice(string root)
    {
        string ui = Path.Combine(root, "ui");
        var names = Enumerable.Range(1, 6).Select(n => $"face_{n}").ToList();
        // Cells count from 0 and faces from 1, hence i + 1. The animation below refers to these
        // cell names, so the two must change together.
        SaveGridSheet(Path.Combine(ui, "dice.png"), 128, 128, names, (c, i) => DieFace(c, i + 1), columns: 6);
        SavePicture(Path.Combine(ui, "dice_stop.png"), 128, 128, c => DieFace(c, 6));
        // the dice button while the idol walks: faces flicker with a little wobble
        var sb = new StringBuilder();
        sb.Append("{\"clips\":[{\"name\":\"roll\",\"length\":0.48,\"loop\":true,\"tracks\":[\n");
        sb.Append("  {\"path\":\"\",\"prop\":\"sprite\",\"keys\":[");
        // Each face shows once per loop. Six keys 0.08 apart start at 0 and end at 0.40, and the
        // last face holds until the clip's length of 0.48, so another face needs a longer clip.
        int[] order = { 3, 5, 2, 6, 1, 4 };
        for (int i = 0; i < order.Length; i++) sb.Append(i > 0 ? "," : "").Append($"{{\"t\":{F(i * 0.08f)},\"s\":\"ui/dice#face_{order[i]}\"}}");
        sb.Append("]},\n");
        // The turn and both scales end on the value they began with, so the loop restarts without
        // a jump.
        sb.Append("  {\"path\":\"\",\"prop\":\"rot\",\"keys\":[{\"t\":0,\"v\":-10},{\"t\":0.12,\"v\":10},{\"t\":0.24,\"v\":-8},{\"t\":0.36,\"v\":8},{\"t\":0.48,\"v\":-10}]},\n");
        sb.Append("  {\"path\":\"\",\"prop\":\"scale.x\",\"keys\":[{\"t\":0,\"v\":1},{\"t\":0.24,\"v\":1.08},{\"t\":0.48,\"v\":1}]},\n");
        sb.Append("  {\"path\":\"\",\"prop\":\"scale.y\",\"keys\":[{\"t\":0,\"v\":1},{\"t\":0.24,\"v\":1.08},{\"t\":0.48,\"v\":1}]}\n");
        sb.Append("]}]}\n");
        SaveText(Path.Combine(ui, "dice_roll.anim.json"), sb.ToString());
    }

    /// <summary>
    /// Expects n from 1 to 6; any other number is drawn as a six. It paints the shadow, the plate 6
    /// pixels higher, the gloss and then the pips.
    /// </summary>
    private static void DieFace(SKCanvas c, int n)
    {
        using (var p = RoundRect(12, 16, 104, 104, 26)) using (var f = FillPaint(Palette.Get("icon.die.shadow"))) c.DrawPath(p, f);
        using (var p = RoundRect(12, 10, 104, 104, 26)) Shape(c, p, Palette.Get("paper"), Ink, 5);
        using (var p = RoundRect(20, 16, 88, 40, 18)) using (var f = FillPaint(new SKColor(255, 255, 255, 200))) c.DrawPath(p, f);
        var pips = n switch
        {
            1 => new[] { (0, 0) },
            2 => new[] { (-1, -1), (1, 1) },
            3 => new[] { (-1, -1), (0, 0), (1, 1) },
            4 => new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) },
            5 => new[] { (-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1) },
            _ => new[] { (-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1) },
        };
        // Pip positions are steps of -1, 0 or 1, each worth 26 pixels, from the plate's centre at
        // (64, 62). A six thus has columns at x = 38 and 90 and rows at y = 36, 62 and 88. The
        // single pip of a one is larger and rose.
        foreach (var (x, y) in pips)
        {
            using var p = Circle(64 + x * 26, 62 + y * 26, n == 1 ? 15 : 10);
            Shape(c, p, n == 1 ? Rose : Ink, Ink, 0);
        }
    }

    /// <summary>
    /// Makes a preview for checking by eye: the sheets stacked at full size, then the single icons
    /// in rows of ten. A file error is swallowed, so a preview that can't be read or written
    /// doesn't stop the generator.
    /// </summary>
    private static void Contact(string root)
    {
        try
        {
            var list = new List<string> { "icons", "sticker_bouns1", "sticker_bouns2", "sticker_dark1", "sticker_dark2", "ui/dice" };
            int y = 0;
            var pics = new List<(SKBitmap, int)>();
            // Stores each sheet with its top edge and leaves 8 pixels between sheets. After the
            // loop, y is where the grid of single icons begins.
            foreach (var l in list) { var b = SKBitmap.Decode(Path.Combine(root, l + ".png")); pics.Add((b, y)); y += b.Height + 8; }
            // Ordinal sorting gives the same order under any culture. It compares text, so act_10
            // comes before act_2.
            var singles = Directory.GetFiles(Path.Combine(root, "icon"), "*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
            int w = Math.Max(pics.Max(p => p.Item1.Width), 1280);
            // Adding 9 before dividing by 10 rounds the row count up: 56 icons give 65 / 10 = 6
            // rows, or 840 pixels plus a margin of 20.
            SavePicture("/tmp/assetgen_icons.png", w, y + 140 * ((singles.Count + 9) / 10) + 20, c =>
            {
                c.Clear(new SKColor(235, 230, 245));
                foreach (var (b, py) in pics) c.DrawBitmap(b, 0, py);
                for (int i = 0; i < singles.Count; i++)
                {
                    using var b = SKBitmap.Decode(singles[i]);
                    // Scales the longer side to 128, so a 64 pixel icon doubles and a 256 pixel
                    // one is halved. That fits the grid step of 130 by 140.
                    float sc = 128f / Math.Max(b.Width, b.Height);
                    c.DrawBitmap(b, new SKRect((i % 10) * 130, y + (i / 10) * 140, (i % 10) * 130 + b.Width * sc, y + (i / 10) * 140 + b.Height * sc));
                }
            });
            // The sheets are released only after SavePicture, since its drawing still uses them.
            foreach (var (b, _) in pics) b.Dispose();
        }
        catch (IOException) { }
    }
}
