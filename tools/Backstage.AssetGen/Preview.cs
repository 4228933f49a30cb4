/*
 * Composes a contact sheet from pictures already on disk. Generate lays out a grid, picks a sprite
 * and tint for each named part of a figure, and hands that table to Compose. Compose walks the
 * layout's node tree, works out a matrix per node and passes the visible sprites to DrawSprite in
 * drawing order. DrawSprite loads pictures and sheet cells on first use and keeps them in the
 * instance's dictionaries, so Generate must set the root folder before anything is drawn.
 */
using System.Text.Json;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// Contact sheet for looking at the figures: composes idols and guests from the written parts
/// by their layout files, as the game would. Runs only when ASSETGEN_PREVIEW names an output
/// PNG (never under assets/); ASSETGEN_PREVIEW_MODE picks "figures" (default), "faces" or "guests".
/// </summary>
public sealed class PreviewGenerator : IGenerator
{
    /// <summary>
    /// Program runs the generators in ordinal order of this name, so in a full run "sounds" and
    /// "stages" are drawn after the preview.
    /// </summary>
    public string Name => "preview";

    /// <summary>
    /// Set by Generate before the first Compose; DrawSprite resolves picture and sheet paths
    /// against it.
    /// </summary>
    string _root = "";
    /// <summary>
    /// Decoded pictures by path without the "#cell" part, so figures that share a sheet decode it
    /// once. Generate disposes them after the sheet is saved.
    /// </summary>
    readonly Dictionary<string, SKBitmap> _tex = new();
    readonly Dictionary<string, JsonElement[]> _cells = new();

    public void Generate(string assetsRoot)
    {
        string? outFile = Environment.GetEnvironmentVariable("ASSETGEN_PREVIEW");
        if (string.IsNullOrEmpty(outFile)) return;
        _root = assetsRoot;
        string mode = Environment.GetEnvironmentVariable("ASSETGEN_PREVIEW_MODE") ?? "figures";
        // The fixed seed makes the picks repeatable. Colours and part choices draw from this one
        // sequence, so adding or moving a call changes the figures after it.
        var rnd = new Random(7);
        float scale = float.TryParse(Environment.GetEnvironmentVariable("ASSETGEN_PREVIEW_SCALE"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sc) ? sc : 0.5f;
        int count = int.TryParse(Environment.GetEnvironmentVariable("ASSETGEN_PREVIEW_COUNT"), out var cn) ? cn : (mode == "guests" ? 24 : 32);
        int cols = Math.Min(8, count), cellW = (int)(360 * scale), cellH = (int)(460 * scale);
        // Rounds up so a partly filled last row still gets space: 32 figures in 8 columns give 39
        // / 8 = 4 rows.
        int rows = (count + cols - 1) / cols;
        using var bmp = Draw.NewBitmap(cols * cellW, rows * cellH);
        using var c = new SKCanvas(bmp);
        c.Clear(Palette.Get("preview.generate.clear"));
        var layout = JsonDocument.Parse(File.ReadAllText(Path.Combine(assetsRoot, mode == "guests" ? "actor/guest_layout.json" : "actor/figure_layout.json"))).RootElement;
        SKColor[] skins = { Palette.Get("preview.generate.skins"), Palette.Get("preview.generate.skins2"), Palette.Get("preview.generate.skins3"), Palette.Get("preview.generate.skins4") };
        for (int i = 0; i < count; i++)
        {
            // The layout's origin goes to the middle of the cell, 14 pixels above its bottom edge.
            // At scale 0.5 a cell is 180 x 230, so figure 0 stands at (90, 216).
            float ox = (i % cols) * cellW + cellW / 2f, oy = (i / cols) * cellH + cellH - 14;
            // Keyed by the "part" value of the layout's nodes; an entry here replaces the node's
            // own sprite and tint in Compose.
            var look = new Dictionary<string, (string? sprite, SKColor tint)>();
            SKColor Rc() => new((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256));
            if (mode == "guests")
            {
                int a = i % 12;
                look["_hair"] = ($"actor/g_hair#{a}", Rc());
                look["_hair2"] = ($"actor/g_hair1#{a}", SKColors.White);
                look["_outfit"] = ("actor/g_body", Rc());
            }
            else
            {
                bool man = i < 16;
                int k = i % 16;
                var skin = skins[rnd.Next(skins.Length)];
                var hairC = Rc();
                // Faces mode steps through the eyes in order, others pick at random. Women have
                // one more choice: value 32 selects the second sheet, where 32 % 32 gives cell 0.
                int eye = mode == "faces" ? i : rnd.Next(man ? 32 : 33);
                string eyeSheet = man ? "actor/eyeSet1" : (eye >= 32 ? "actor/eyeSet2_w" : "actor/eyeSet1_w");
                string browSheet = man ? "actor/eyebow1" : (eye >= 32 ? "actor/eyebow2_w" : "actor/eyebow1_w");
                int mouth = mode == "faces" ? i * 2 : rnd.Next(60);
                look["bodyObj"] = (man ? "actor/body1" : "actor/body2", skin);
                look["bpdyObj_front"] = (man ? "actor/front_M_outfit0" : $"actor/front_W_outfit{k}", skin);
                look["outfitObj"] = ((man ? "actor/M_outfit" : "actor/W_outfit") + k, Rc());
                look["faceObj"] = ("actor/faceSet0", skin);
                look["armImg"] = ("actor/arm", skin);
                look["eyeObj"] = ($"{eyeSheet}#{eye % 32}", SKColors.White);
                look["eyeBowObj"] = ($"{browSheet}#{eye % 32}", hairC);
                look["mouthObj"] = ($"actor/mouth1#{mouth}", SKColors.White);
                if (man) look["hairObj_M"] = ($"actor/hair1_m#{k}", hairC);
                else
                {
                    look["hairObj_W"] = ($"actor/hair1_w#{k}", hairC);
                    if (k < 10) look["hairTailObj"] = ($"actor/hairtail1#{k}", hairC);
                }
                look["shadowImg"] = ("actor/shadow", SKColors.White);
            }
            Compose(c, layout, look, ox, oy, scale);
        }
        c.Flush();
        Draw.SavePng(bmp, outFile);
        Console.WriteLine("preview -> " + outFile);
        foreach (var t in _tex.Values) t.Dispose();
    }

    /// <summary>
    /// Draws one figure with the layout's origin at canvas point (ox, oy). Nodes must list parents
    /// before children, because a child looks up its parent's finished matrix by path.
    /// </summary>
    void Compose(SKCanvas c, JsonElement layout, Dictionary<string, (string? sprite, SKColor tint)> look, float ox, float oy, float scale)
    {
        // world transform of every node (y up in the world, y down on the canvas)
        var world = new Dictionary<string, SKMatrix> { [""] = SKMatrix.CreateTranslation(ox, oy).PostConcat(SKMatrix.Identity) };
        // One world unit is 100 * scale pixels and the negative y factor turns y up into y down.
        // At scale 0.5 a node at (0, 1) lands 50 pixels above oy.
        world[""] = SKMatrix.CreateScale(scale * 100, -scale * 100).PostConcat(SKMatrix.CreateTranslation(ox, oy));
        var draws = new List<(int order, SKMatrix m, string sprite, SKColor tint)>();
        foreach (var n in layout.GetProperty("nodes").EnumerateArray())
        {
            string name = n.GetProperty("name").GetString()!, parent = n.GetProperty("parent").GetString()!;
            string path = parent == "" ? name : parent + "/" + name;
            float x = n.GetProperty("x").GetSingle(), y = n.GetProperty("y").GetSingle();
            float rot = n.TryGetProperty("rot", out var r) ? r.GetSingle() : 0;
            // Rotation comes before translation, so a node turns about its own origin and not
            // about its parent's.
            var local = SKMatrix.CreateRotationDegrees(rot).PostConcat(SKMatrix.CreateTranslation(x, y));
            var m = local.PostConcat(world[parent]);
            world[path] = m;
            // This test comes after the matrix is stored, so children of an inactive node can
            // still find their parent; an active child is drawn even then.
            if (n.TryGetProperty("active", out var act) && !act.GetBoolean()) continue;
            if (!n.TryGetProperty("order", out var ord)) continue;
            string? part = n.TryGetProperty("part", out var pp) ? pp.GetString() : null;
            string? sprite = n.TryGetProperty("sprite", out var sp) ? sp.GetString() : null;
            var tint = SKColors.White;
            if (part != null && look.TryGetValue(part, out var lk)) { sprite = lk.sprite; tint = lk.tint; }
            else if (part != null && part != "shadowImg" && sprite == null) continue;
            if (sprite == null) continue;
            draws.Add((ord.GetInt32(), m, sprite, tint));
        }
        // OrderBy is stable, so nodes with equal order keep their sequence in the layout file.
        foreach (var d in draws.OrderBy(d => d.order)) DrawSprite(c, d.m, d.sprite, d.tint);
    }

    void DrawSprite(SKCanvas c, SKMatrix m, string sprite, SKColor tint)
    {
        // A sprite name is a path with an optional cell: "actor/mouth1#4" splits into
        // "actor/mouth1" and "4". Without '#' the whole picture is used.
        string path = sprite, cell = "";
        int hash = sprite.IndexOf('#');
        if (hash >= 0) { path = sprite[..hash]; cell = sprite[(hash + 1)..]; }
        if (!_tex.TryGetValue(path, out var tex))
        {
            string file = Path.Combine(_root, path + ".png");
            // A missing picture leaves that part out and the rest of the figure is still drawn.
            if (!File.Exists(file)) return;
            tex = SKBitmap.Decode(file);
            _tex[path] = tex;
        }
        SKRect src; float px, py;
        if (hash >= 0)
        {
            if (!_cells.TryGetValue(path, out var cells))
            {
                cells = JsonDocument.Parse(File.ReadAllText(Path.Combine(_root, path + ".sheet.json"))).RootElement.GetProperty("cells").EnumerateArray().ToArray();
                _cells[path] = cells;
            }
            // A cell that parses as a number is an index into the array; other text is matched
            // against the cell names, and First throws when none fits.
            var e = int.TryParse(cell, out int idx) ? cells[idx] : cells.First(q => q.GetProperty("name").GetString() == cell);
            src = SKRect.Create(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle());
            px = e.GetProperty("px").GetSingle(); py = e.GetProperty("py").GetSingle();
        }
        else { src = SKRect.Create(0, 0, tex.Width, tex.Height); px = 0.5f; py = 0.5f; }
        // sprite in world units: lower-left at -pivot, 100 px per unit, image rows flipped to y up
        float w = src.Width / 100f, h = src.Height / 100f;
        // The pivot is a fraction of the size, counted from the lower left. A 200 x 100 picture
        // with pivot 0.5, 0.5 covers 2 x 1 units starting at (-1, -0.5).
        var dst = SKRect.Create(-px * w, -py * h, w, h);
        c.Save();
        c.SetMatrix(m);
        // These three calls mirror the image about the middle of dst. The node matrix already
        // flips y, so without them the picture would stand on its head inside the correct
        // rectangle.
        c.Translate(0, dst.MidY);
        c.Scale(1, -1);
        c.Translate(0, -dst.MidY);
        // Modulate multiplies the picture's channels by the tint, so white leaves the colours as
        // they are.
        using var paint = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
        using var img = SKImage.FromBitmap(tex);
        c.DrawImage(img, src, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        c.Restore();
    }
}
