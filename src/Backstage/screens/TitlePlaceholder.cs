using Backstage.Engine;

namespace Backstage.Screens;

/// <summary>
/// The title scene until the real title screen is laid out: a camera, a soft gradient and the
/// game's name drawn in rounded blocks.
/// </summary>
internal static class TitlePlaceholder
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

    public static void Build(Scene scene)
    {
        // the hub and the connection live on the title scene and survive every later load
        GameServices.Make();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6.4f;
        cam.backgroundColor = new Color(0.99f, 0.93f, 0.95f, 1f);
        camGo.transform.position = new Vector3(0, 0, -10);

        var bg = new GameObject("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = Gradient();
        bgr.sortingOrder = -10;
        // the gradient picture is 8 x 128 pixels: stretch it over the 7.2 x 12.8 view
        bg.transform.localScale = new Vector3(7.2f / 0.08f, 12.8f / 1.28f, 1f);

        var title = new GameObject("Title");
        var tr = title.AddComponent<SpriteRenderer>();
        tr.sprite = Word("BACKSTAGE");
        tr.color = new Color(0.36f, 0.22f, 0.47f, 1f);
        title.transform.position = new Vector3(0, 1.2f, 0);

        var shadow = new GameObject("TitleShadow");
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.sprite = tr.sprite;
        sr.color = new Color(1f, 1f, 1f, 0.7f);
        sr.sortingOrder = -1;
        shadow.transform.position = new Vector3(0.04f, 1.16f, 0);
    }

    /// <summary>A vertical gradient from soft pink at the top to pale lilac at the bottom.</summary>
    private static Sprite? Gradient()
    {
        var tex = new Texture(8, 128) { name = "title_gradient" };
        var top = new Color(1f, 0.84f, 0.88f, 1f);
        var bottom = new Color(0.80f, 0.82f, 1f, 1f);
        for (int y = 0; y < tex.height; y++)
        {
            Color32 c = Color.Lerp(bottom, top, y / (float)(tex.height - 1));
            for (int x = 0; x < tex.width; x++) tex.SetPixel32(x, y, c);
        }
        return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>The word in white block letters (tinted by the renderer), each block a rounded square.</summary>
    private static Sprite? Word(string word)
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
