using SkiaSharp;
using static Backstage.AssetGen.Draw;

namespace Backstage.AssetGen;

/// <summary>
/// The title screen's pictures under ui/: the game's name as a marquee of rounded
/// lamps (title_name, white faces on rose sides, drawn in its own colours), the round glow of the stage
/// lights (title_glow, white, tinted by the screen) and the fade that darkens the stage floor under
/// the buttons (title_fade, white, opaque at the bottom, tinted by the screen).
/// </summary>
public sealed class TitleArtGenerator : IGenerator
{
    public string Name => "title";

    // 5 x 7 block letters of the name, top row first
    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
    };

    public const string Word = "BACKSTAGE";

    public void Generate(string root)
    {
        string ui = Path.Combine(root, "ui");
        const int cell = 24;
        int cols = Word.Length * 6 - 1;
        SavePicture(Path.Combine(ui, "title_name.png"), cols * cell, 7 * cell + 4, c => Marquee(c, cell));
        SavePicture(Path.Combine(ui, "title_glow.png"), 256, 256, Glow);
        SavePicture(Path.Combine(ui, "title_fade.png"), 8, 128, Fade);
    }

    /// <summary>One rounded lamp per block of each letter: a soft rose halo, a rose side below it, the white face and a small shine.</summary>
    private static void Marquee(SKCanvas c, int cell)
    {
        float size = cell * 0.88f, rad = cell * 0.3f, depth = cell * 0.16f;
        for (int li = 0; li < Word.Length; li++)
        {
            var rows = Letters[Word[li]];
            for (int r = 0; r < 7; r++)
                for (int col = 0; col < 5; col++)
                {
                    if (rows[r][col] != '#') continue;
                    float cx = (li * 6 + col + 0.5f) * cell, cy = (r + 0.5f) * cell - depth / 2;
                    using (var halo = new SKPaint { IsAntialias = true })
                    {
                        halo.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), cell * 0.8f,
                            new[] { WithAlpha(Pink, 150), WithAlpha(Pink, 0) }, SKShaderTileMode.Clamp);
                        c.DrawCircle(cx, cy, cell * 0.8f, halo);
                    }
                    float x0 = cx - size / 2, y0 = cy - size / 2;
                    using (var side = FillPaint(Rose)) c.DrawRoundRect(x0, y0 + depth, size, size, rad, rad, side);
                    using (var face = FillPaint(SKColors.White)) c.DrawRoundRect(x0, y0, size, size, rad, rad, face);
                    using (var shine = FillPaint(WithAlpha(Lemon, 170))) c.DrawCircle(x0 + size * 0.3f, y0 + size * 0.3f, size * 0.13f, shine);
                }
        }
    }

    /// <summary>White light, full at the centre, fading to nothing at the rim.</summary>
    private static void Glow(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            new[] { SKColors.White, WithAlpha(SKColors.White, 150), WithAlpha(SKColors.White, 0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 256, 256, p);
    }

    /// <summary>White, clear at the top and opaque at the bottom (ease-in).</summary>
    private static void Fade(SKCanvas c)
    {
        using var p = new SKPaint();
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128),
            new[] { WithAlpha(SKColors.White, 0), WithAlpha(SKColors.White, 60), SKColors.White }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 8, 128, p);
    }
}
