using Backstage.Engine;

namespace Backstage.Screens;

/// <summary>
/// The title's own pictures, drawn once when first asked for: the game's name in rounded block
/// letters, the soft round glow of the stage lights, and a fade that darkens the stage floor under
/// the buttons. White pictures are tinted by their images.
/// </summary>
internal static class TitleArt
{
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

    /// <summary>A round glow: white, fully lit at the centre and fading to nothing at the rim.</summary>
    public static Sprite? Glow() => Resources.LoadCustom("title:glow", () =>
    {
        const int n = 128;
        var tex = new Texture(n, n) { name = "title_glow" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                float a = MathF.Pow(d, 0.8f);
                tex.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f));
    });

    /// <summary>A vertical fade from clear at the top to <paramref name="bottom"/> at the bottom.</summary>
    public static Sprite? Fade(Color bottom) => Resources.LoadCustom("title:fade", () =>
    {
        var tex = new Texture(4, 64) { name = "title_fade" };
        for (int y = 0; y < tex.height; y++)
        {
            float t = 1f - y / (float)(tex.height - 1);
            var c = new Color(bottom.r, bottom.g, bottom.b, bottom.a * t * t);
            for (int x = 0; x < tex.width; x++) tex.SetPixel32(x, y, c);
        }
        return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
    });

    /// <summary>The word in white block letters (tinted by the renderer), each block a rounded square.</summary>
    public static Sprite? Word(string word)
    {
        const int cell = 12, gap = 1;
        int cols = word.Length * 6 - 1;
        var tex = new Texture(cols * cell, 7 * cell) { name = "title_word" };
        // transparent pixels stay white so filtered edges do not darken
        for (int i = 0; i < tex.Pixels.Length; i += 4) { tex.Pixels[i] = 255; tex.Pixels[i + 1] = 255; tex.Pixels[i + 2] = 255; }
        for (int li = 0; li < word.Length; li++)
        {
            if (!Letters.TryGetValue(word[li], out var rows)) continue;
            for (int r = 0; r < 7; r++)
                for (int c = 0; c < 5; c++)
                {
                    if (rows[r][c] != '#') continue;
                    int x0 = (li * 6 + c) * cell, y0 = (6 - r) * cell;
                    Block(tex, x0 + gap, y0 + gap, cell - 2 * gap);
                }
        }
        return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
    }

    private static void Block(Texture tex, int x0, int y0, int size)
    {
        float rad = size * 0.3f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // distance outside the rounded square's inner box: soft edge over one pixel
                float dx = MathF.Max(0, MathF.Max(rad - (x + 0.5f), (x + 0.5f) - (size - rad)));
                float dy = MathF.Max(0, MathF.Max(rad - (y + 0.5f), (y + 0.5f) - (size - rad)));
                float a = Math.Clamp(rad + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (a > 0) tex.SetPixel32(x0 + x, y0 + y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
    }
}
