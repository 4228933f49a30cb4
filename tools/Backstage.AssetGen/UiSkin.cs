/*
 * Draws the interface skin with SkiaSharp and writes it below the root folder it is given.
 * Generate is the entry point: it sends stretchable pieces through Sliced, which saves a PNG and
 * its border together, and saves fixed-size pictures directly. The drawing helpers use absolute
 * pixel coordinates, so a size passed in Generate and the numbers in its helper have to change
 * together. Contact must run last, because it reads the saved pictures and borders back to lay out
 * a sample screen, along with icon and dice pictures that this class does not write.
 */
using System.Text;
using SkiaSharp;
using static Backstage.AssetGen.Draw;

namespace Backstage.AssetGen;

/// <summary>
/// The interface skin under ui/: 9-slice pictures (each with NAME.slice.json giving its border in
/// px), the card frames and overlays, the top bar, the touch mark with its clip (ui/cursor,
/// ui/cursor.anim.json). Pictures meant for tinting are white or grey.
/// </summary>
public sealed class UiSkinGenerator : IGenerator
{
    public string Name => "uiskin";

    public void Generate(string root)
    {
        string ui = Path.Combine(root, "ui");

        // plain panels: white for tinting, and the friendly cream panel with a lilac rim
        Sliced(ui, "panel", 96, 96, 32, c => RoundBox(c, 0, 0, 96, 96, 28, SKColors.White, new SKColor(200, 200, 210), 3));
        Sliced(ui, "panel_cream", 96, 96, 32, c => RoundBox(c, 0, 0, 96, 96, 28, Cream, Lilac, 4));
        Sliced(ui, "panel_dark", 96, 96, 32, c => RoundBox(c, 0, 0, 96, 96, 28, WithAlpha(Ink, 230), null, 0));
        Sliced(ui, "popup", 128, 128, 48, c =>
        {
            // Painted first and 4 px lower than the pink body (6 to 126 against 2 to 122), so only
            // a strip below the body shows as a shadow.
            RoundBox(c, 2, 6, 124, 120, 40, new SKColor(60, 40, 90, 60), null, 0);
            RoundBox(c, 2, 2, 124, 120, 40, Pink, Darker(Rose, 0.2f), 4);
            // Starts 10 px inside the pink body on all four sides, which leaves an even pink band.
            // The outer curves end 42 px in, within the 48 px border, so stretching does not
            // distort them.
            RoundBox(c, 12, 12, 104, 100, 32, Cream, null, 0);
        });
        Sliced(ui, "cover", 64, 64, 24, c => RoundBox(c, 0, 0, 64, 64, 20, new SKColor(40, 30, 60, 150), null, 0));
        Sliced(ui, "line_row", 96, 64, 24, c => RoundBox(c, 2, 2, 92, 60, 20, SKColors.White, Lighter(Lilac, 0.3f), 3));

        // buttons: normal, pressed (darker, pushed down), disabled (grey); pink and sky families
        foreach (var (fam, col) in new[] { ("button", Pink), ("button2", Sky) })
        {
            Sliced(ui, fam + "_normal", 128, 80, 36, c => Button(c, col, false));
            // Button derives its rim from the colour it receives, so darkening the colour here
            // darkens the rim too.
            Sliced(ui, fam + "_pressed", 128, 80, 36, c => Button(c, Darker(col, 0.14f), true));
            Sliced(ui, fam + "_disabled", 128, 80, 36, c => Button(c, Grey, false));
        }
        // tabs: rounded on top only
        Sliced(ui, "tab_on", 96, 72, 30, c => Tab(c, Pink, true));
        Sliced(ui, "tab_off", 96, 72, 30, c => Tab(c, Palette.Get("ui.generate.tab"), false));

        // gauges: a rounded track and a white fill to tint (used as scroll-bar handles too)
        Sliced(ui, "gauge_back", 48, 28, 13, c => RoundBox(c, 0, 0, 48, 28, 14, WithAlpha(Ink, 120), null, 0));
        Sliced(ui, "gauge_fill", 48, 28, 13, c =>
        {
            RoundBox(c, 2, 2, 44, 24, 12, SKColors.White, null, 0);
            RoundBox(c, 6, 5, 36, 7, 4, new SKColor(255, 255, 255, 255), null, 0);
            // Black at alpha 28 over white gives a grey of about 227, so after a multiplying tint
            // the lower part keeps roughly 89% of the tint's brightness.
            using var f = FillPaint(new SKColor(0, 0, 0, 28));
            c.DrawRoundRect(2, 15, 44, 11, 6, 6, f);
        });

        // portrait card frames and the name backings (normal and rare)
        Sliced(ui, "frame_card", 128, 128, 40, c => Frame(c, Lilac, false));
        Sliced(ui, "frame_rare", 128, 128, 40, c => Frame(c, Sun, true));
        Sliced(ui, "name_back", 96, 40, 18, c => RoundBox(c, 0, 0, 96, 40, 18, WithAlpha(Ink, 200), null, 0));
        Sliced(ui, "name_back_rare", 96, 40, 18, c =>
        {
            // Lemon peaks at x 48, in the middle of the stretching part. With equal borders left
            // and right, the highlight stays centred at any width.
            using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(96, 0), new[] { Sun, Lemon, Sun }, SKShaderTileMode.Clamp);
            using var f = new SKPaint { Shader = sh, IsAntialias = true };
            c.DrawRoundRect(0, 0, 96, 40, 18, 18, f);
        });
        // overlays beside a portrait photo (360 x 586): they fade the photo's right edge into the card
        SavePicture(Path.Combine(ui, "gradient.png"), 360, 586, c => Fade(c, Cream));
        SavePicture(Path.Combine(ui, "gradient_rare.png"), 360, 586, c => Fade(c, Lighter(Sun, 0.55f)));

        // top bar and its currency slots
        Sliced(ui, "topbar", 120, 120, 40, c =>
        {
            // The shadow reaches y 120 while the bar ends at 112, so 8 px of it show along the
            // bottom edge.
            using (var f = FillPaint(new SKColor(60, 40, 90, 50))) c.DrawRoundRect(0, 8, 120, 112, 36, 36, f);
            RoundBox(c, 0, 0, 120, 112, 36, Palette.Get("ui.generate.roundBox"), Pink, 4);
        });
        Sliced(ui, "topbar_slot", 96, 48, 22, c => RoundBox(c, 2, 2, 92, 44, 22, SKColors.White, Lighter(Lilac, 0.2f), 3));

        Cursor(ui);
        Contact(root);
    }

    // ------------------------------------------------------------------ pieces

    private static void Sliced(string dir, string name, int w, int h, int border, Action<SKCanvas> draw)
    {
        // One border serves all four sides, so twice its value must stay below both w and h or no
        // middle is left to stretch. The tightest case is the gauge: 28 px high with a border of
        // 13 leaves 2 px.
        string path = Path.Combine(dir, name + ".png");
        SavePicture(path, w, h, draw);
        SaveSlice(path, border, border, border, border);
    }

    /// <summary>
    /// A stroke is centred on its path, so the path is inset by half the rim to keep the rim inside
    /// the box. For panel_cream, a 96 px box with a 4 px rim gives a path from 2 to 94 with radius
    /// 26, and the stroke's outer edge lands on 0 and 96 with radius 28. Pass rimW 0 with a null
    /// rim, or the fill shrinks with no rim around it.
    /// </summary>
    private static void RoundBox(SKCanvas c, float x, float y, float w, float h, float r, SKColor fill, SKColor? rim, float rimW)
    {
        float i = rimW / 2;
        using var p = RoundRect(x + i, y + i, w - rimW, h - rimW, r - i);
        using (var f = FillPaint(fill)) c.DrawPath(p, f);
        if (rim != null && rimW > 0) using (var s = StrokePaint(rim.Value, rimW)) c.DrawPath(p, s);
    }

    /// <summary>
    /// Expects a 128 x 80 canvas. Unpressed, the body spans y 2 to 70 over a darker base that ends
    /// at 78, leaving an 8 px ledge. Pressed, the base is skipped and the body drops 6 px, to 8 to
    /// 76; the gloss follows through top.
    /// </summary>
    private static void Button(SKCanvas c, SKColor col, bool pressed)
    {
        float top = pressed ? 8 : 2;
        if (!pressed) RoundBox(c, 2, 10, 124, 68, 32, Darker(col, 0.25f), null, 0);
        RoundBox(c, 2, top, 124, 68, 32, col, Darker(col, 0.38f), 4);
        using var f = FillPaint(new SKColor(255, 255, 255, pressed ? (byte)40 : (byte)90));
        c.DrawRoundRect(14, top + 8, 100, 20, 10, 10, f);
    }

    private static void Tab(SKCanvas c, SKColor col, bool on)
    {
        using var p = new SKPath();
        // The shape runs to y 110 on a canvas 72 high. Its lower curves begin at 84, below the
        // cut, so the sides reach the bottom edge straight and no outline closes them there.
        p.AddRoundRect(new SKRoundRect(new SKRect(2, 2, 94, 110), 26));
        c.Save(); c.ClipRect(new SKRect(0, 0, 96, 72));
        Shape(c, p, col, on ? Darker(col, 0.38f) : Darker(col, 0.2f), 4);
        if (on) using (var f = FillPaint(new SKColor(255, 255, 255, 80))) c.DrawRoundRect(14, 10, 68, 16, 8, 8, f);
        c.Restore();
    }

    /// <summary>
    /// Strokes one path three times, widest first, so each narrower line leaves the previous one
    /// visible on both sides: 2.5 px of dark edge, then 3 px of colour around a 3 px highlight.
    /// Nothing is filled, so the centre stays transparent.
    /// </summary>
    private static void Frame(SKCanvas c, SKColor col, bool rare)
    {
        using (var p = RoundRect(6, 6, 116, 116, 30))
        {
            using (var s = StrokePaint(Darker(col, 0.38f), 14)) c.DrawPath(p, s);
            using (var s = StrokePaint(col, 9)) c.DrawPath(p, s);
            using (var s = StrokePaint(Lighter(col, 0.5f), 3)) c.DrawPath(p, s);
        }
        // Drawn after the strokes so the stars cover the frame. Their centres lie 14 px in from
        // the edges, inside the 40 px corner pieces, which keep their shape when the frame
        // stretches.
        if (rare)
            foreach (var (x, y) in new[] { (14f, 14f), (114f, 14f), (14f, 114f), (114f, 114f) })
                using (var s = Star(x, y, 13, 6)) Shape(c, s, Lemon, Palette.Get("ui.frame.starLine"), 3);
    }

    /// <summary>
    /// Runs left to right: clear at x 0, alpha 200 at x 198 (0.55 of 360), solid at 360. The width
    /// and height are repeated here and must match the pictures saved in Generate.
    /// </summary>
    private static void Fade(SKCanvas c, SKColor col)
    {
        using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(360, 0),
            new[] { WithAlpha(col, 0), WithAlpha(col, 200), col }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        using var f = new SKPaint { Shader = sh };
        c.DrawRect(0, 0, 360, 586, f);
    }

    /// <summary>The touch mark: a white ring with four sparkles (tinted by the layout if wanted).</summary>
    private static void Cursor(string ui)
    {
        SavePicture(Path.Combine(ui, "cursor.png"), 128, 128, c =>
        {
            using (var s = StrokePaint(new SKColor(255, 255, 255, 110), 16)) c.DrawCircle(64, 64, 40, s);
            using (var s = StrokePaint(SKColors.White, 6)) c.DrawCircle(64, 64, 40, s);
            foreach (int a in new[] { 45, 135, 225, 315 })
            {
                double r = a * Math.PI / 180;
                // The centres sit 54 px from the middle, beyond the soft ring's outer edge at 48.
                // At 45 degrees that is about (102, 102), the lower right, since y grows
                // downwards.
                using var p = Star(64 + (float)Math.Cos(r) * 54, 64 + (float)Math.Sin(r) * 54, 9, 3, 4);
                using var f = FillPaint(SKColors.White);
                c.DrawPath(p, f);
            }
        });
        // one clip: the ring pops out and fades; the mark hides itself at 0.9 of it
        var sb = new StringBuilder();
        // The last key of each track falls at 0.4, equal to length, so a new length means moving
        // those keys as well. The two scale tracks hold the same keys, which keeps the ring round.
        sb.Append("{\"clips\":[{\"name\":\"tap\",\"length\":0.4,\"loop\":false,\"tracks\":[\n");
        sb.Append("  {\"path\":\"\",\"prop\":\"scale.x\",\"keys\":[{\"t\":0,\"v\":0.4},{\"t\":0.25,\"v\":1.1},{\"t\":0.4,\"v\":1.3}]},\n");
        sb.Append("  {\"path\":\"\",\"prop\":\"scale.y\",\"keys\":[{\"t\":0,\"v\":0.4},{\"t\":0.25,\"v\":1.1},{\"t\":0.4,\"v\":1.3}]},\n");
        sb.Append("  {\"path\":\"\",\"prop\":\"rot\",\"keys\":[{\"t\":0,\"v\":0},{\"t\":0.4,\"v\":45}]},\n");
        // As the last track it has no trailing comma, which JSON would reject; a track added after
        // it needs one here.
        sb.Append("  {\"path\":\"\",\"prop\":\"alpha\",\"keys\":[{\"t\":0,\"v\":1},{\"t\":0.2,\"v\":0.9},{\"t\":0.4,\"v\":0}]}\n");
        sb.Append("]}]}\n");
        SaveText(Path.Combine(ui, "cursor.anim.json"), sb.ToString());
    }

    /// <summary>
    /// Cuts the image into 3 x 3 parts and draws the corners at b px while the rest stretches. If
    /// dst is too small for two borders, they shrink to half of it: with b 13 and a height of 20,
    /// the corners become 10 px high and the middle row gets no height. A paint passed in remains
    /// the caller's to dispose.
    /// </summary>
    private static void NineDraw(SKCanvas c, SKImage img, int b, SKRect dst, SKPaint? paint)
    {
        float[] sx = { 0, b, img.Width - b, img.Width }, sy = { 0, b, img.Height - b, img.Height };
        float bx = Math.Min(b, dst.Width / 2), by = Math.Min(b, dst.Height / 2);
        float[] dx = { dst.Left, dst.Left + bx, dst.Right - bx, dst.Right }, dy = { dst.Top, dst.Top + by, dst.Bottom - by, dst.Bottom };
        using var p = paint == null ? new SKPaint() : null;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                c.DrawImage(img, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), paint ?? p);
    }

    private static void Contact(string root)
    {
        // An IOException, such as ReadAllText meeting a missing border file, ends the sheet
        // quietly and Generate still returns normally. Other exception types pass through.
        try
        {
            string ui = Path.Combine(root, "ui");
            SavePicture("/tmp/assetgen_ui.png", 720, 1280, c =>
            {
                c.Clear(Palette.Get("ui.contact.clear"));
                void Nine(string name, float x, float y, float w, float h)
                {
                    using var b = SKBitmap.Decode(Path.Combine(ui, name + ".png"));
                    string js = File.ReadAllText(Path.Combine(ui, name + ".slice.json"));
                    // Takes the text between the first colon and the next comma, so the file's
                    // first value must be a whole number followed by a comma. That one value is
                    // enough because Sliced writes equal borders.
                    int bd = int.Parse(js.Split(':')[1].Split(',')[0], Inv);
                    using var img = SKImage.FromBitmap(b);
                    NineDraw(c, img, bd, new SKRect(x, y, x + w, y + h), null);
                }
                void Pic(string name, float x, float y, float w, float h)
                {
                    // Names here are relative to root, not to ui as in Nine, and the whole picture
                    // is scaled without any border.
                    using var b = SKBitmap.Decode(Path.Combine(root, name + ".png"));
                    c.DrawBitmap(b, new SKRect(x, y, x + w, y + h));
                }
                // Extends 30 px past both sides and 20 px above the 720 px wide sheet, so the side
                // and top rims fall outside it.
                Nine("topbar", -30, -20, 780, 140);
                Nine("topbar_slot", 40, 30, 180, 56); Nine("topbar_slot", 250, 30, 180, 56); Nine("topbar_slot", 460, 30, 180, 56);
                Pic("icon/reward_0", 36, 26, 64, 64); Pic("icon/reward_1", 246, 26, 64, 64);
                Nine("popup", 60, 160, 600, 700);
                Nine("frame_card", 100, 220, 220, 300); Nine("frame_rare", 400, 220, 220, 300);
                Nine("name_back", 120, 470, 180, 40); Nine("name_back_rare", 420, 470, 180, 40);
                Nine("gauge_back", 120, 560, 480, 28);
                // Modulate multiplies each pixel by Mint: white turns into Mint and the grey lower
                // strip into a darker Mint.
                using (var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Mint, SKBlendMode.Modulate) })
                {
                    using var b = SKBitmap.Decode(Path.Combine(ui, "gauge_fill.png"));
                    using var img = SKImage.FromBitmap(b);
                    // Covers 300 of the track's 480 px, a gauge at 62.5%. The border 13 is written
                    // out here and must match the one given to gauge_fill in Generate.
                    NineDraw(c, img, 13, new SKRect(120, 560, 420, 588), tint);
                }
                Nine("line_row", 100, 620, 520, 72); Pic("icon/line_13", 112, 628, 56, 56);
                Nine("button_normal", 100, 740, 240, 80); Nine("button2_normal", 380, 740, 240, 80);
                Nine("button_pressed", 100, 900, 240, 80); Nine("button_disabled", 380, 900, 240, 80);
                Nine("tab_on", 60, 1010, 190, 72); Nine("tab_off", 260, 1010, 190, 72); Nine("tab_off", 460, 1010, 190, 72);
                Nine("panel_cream", 60, 1080, 600, 160);
                Pic("ui/cursor", 520, 1100, 128, 128);
                Pic("ui/dice_stop", 100, 1100, 120, 120);
                // Drawn after panel_cream because it is translucent and has to darken what already
                // lies beneath it.
                Nine("cover", 240, 1100, 240, 120);
            });
        }
        catch (IOException) { }
    }
}
