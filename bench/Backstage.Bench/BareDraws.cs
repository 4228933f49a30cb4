using Backstage.Engine;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec = Microsoft.Xna.Framework.Vector2;
using Color = Backstage.Engine.Color;
using Texture = Backstage.Engine.Texture;

namespace Backstage.Bench;

/// <summary>
/// What a scene's frame draws, captured once, for bare MonoGame to draw the same: each sprite's
/// picture, place, turn, size, mirroring and tint, and each text at its size through FontStashSharp.
/// </summary>
internal sealed class BareDraws
{
    private readonly List<(Texture2D tex, XRect src, XVec pos, float rot, XVec origin, XVec scale, SpriteEffects fx, XColor tint, XRect clip)> _sprites = new();
    private static readonly XRect Whole = new(0, 0, Screen.DesignWidth, Screen.DesignHeight);
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    // the part of the target the camera being captured draws into (what the game clips it to)
    private XRect _clip = Whole;
    private readonly List<(string text, XVec pos, SpriteFontBase font)> _texts = new();

    public int Sprites => _sprites.Count;
    public int Texts => _texts.Count;

    public void Clear() { _sprites.Clear(); _texts.Clear(); }

    /// <summary>A sprite drawn with matrix <paramref name="m"/> (world to target pixels, y up), from the texture given.</summary>
    public void AddSprite(Texture2D texture, Sprite sp, Affine2 m, Color tint)
    {
        var r = sp.rect;
        var src = new XRect((int)r.x, sp.texture.height - (int)r.y - (int)r.height, (int)r.width, (int)r.height);
        float sx = MathF.Sqrt(m.a * m.a + m.b * m.b) / sp.pixelsPerUnit;
        float sy = MathF.Sqrt(m.c * m.c + m.d * m.d) / sp.pixelsPerUnit;
        bool mirrored = m.a * m.d - m.b * m.c < 0;
        float rot = -MathF.Atan2(m.b, m.a);
        var origin = new XVec(sp.pivot.x * r.width, (1 - sp.pivot.y) * r.height);
        _sprites.Add((texture, src, new XVec(m.tx, Screen.DesignHeight - m.ty), rot, origin,
            new XVec(sx, sy), mirrored ? SpriteEffects.FlipHorizontally : SpriteEffects.None, new XColor(tint.r, tint.g, tint.b, tint.a), _clip));
    }

    /// <summary>
    /// A UI text drawn with matrix <paramref name="m"/>, at its font size scaled as the matrix
    /// scales; with an outline, also its eight offset copies, with a shadow its one.
    /// </summary>
    public void AddText(Text t, Affine2 m, FontSystem fonts)
    {
        float px = t.fontSize * MathF.Sqrt(m.a * m.a + m.b * m.b);
        var p = m.Apply(-t.rectTransform.rect.width * 0.3f, 0);
        var at = new XVec(p.x, Screen.DesignHeight - p.y - px / 2);
        var font = fonts.GetFont(MathF.Max(4, px));
        if (t.effect == Text.Effect.Shadow) _texts.Add((t.text, at + new XVec(t.effectDistance.x, -t.effectDistance.y), font));
        else if (t.effect == Text.Effect.Outline)
            for (int j = -1; j <= 1; j++)
                for (int i = -1; i <= 1; i++)
                    if (i != 0 || j != 0) _texts.Add((t.text, at + new XVec(i * t.effectDistance.x, j * t.effectDistance.y), font));
        _texts.Add((t.text, at, font));
    }

    // a flat fill (an image without a picture) is a white pixel stretched over its rectangle
    private static readonly Texture White = MakeWhite();
    private static Texture MakeWhite()
    {
        var t = new Texture(1, 1);
        t.SetPixel32(0, 0, new Color32(255, 255, 255, 255));
        return t;
    }

    /// <summary>
    /// Captures what the frame as it stands draws: every sprite each enabled camera draws (by
    /// depth), every picture and text of the world-space canvases they draw and of the screen
    /// canvases; each picture from the GPU texture <paramref name="gpu"/> gives, each text in
    /// <paramref name="fonts"/>.
    /// </summary>
    public void CaptureFrame(Func<Texture, Texture2D> gpu, FontSystem fonts)
    {
        DrawOrder.IndexHierarchy();
        var list = new List<IWorldDrawable>();
        foreach (var cam in Camera.AllCameras.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth))
        {
            list.Clear();
            DrawOrder.Collect(cam, list);
            var pr = cam.pixelRect;
            int x0 = (int)MathF.Floor(pr.xMin), top = (int)MathF.Floor(Screen.DesignHeight - pr.yMax);
            _clip = XRect.Intersect(Whole, new XRect(x0, top, (int)MathF.Ceiling(pr.xMax) - x0, (int)MathF.Ceiling(Screen.DesignHeight - pr.yMin) - top));
            var w2s = cam.WorldToScreenMatrix;
            foreach (var d in list)
            {
                if (d is SpriteRenderer sr && sr.sprite != null) AddSprite(gpu(sr.sprite.texture), sr.sprite, w2s * sr.transform.localToWorld, sr.color);
                else if (d is Canvas c) AddCanvas(c, w2s, gpu, fonts);
            }
        }
        _clip = Whole;
        // a canvas under another is drawn as part of the outer one's tree
        foreach (var c in Component.FindObjectsOfType<Canvas>())
            if (c.renderMode != RenderMode.WorldSpace && c.isActiveAndEnabled && c.isRootCanvas) AddCanvas(c, Affine2.Identity, gpu, fonts);
    }

    private void AddCanvas(Canvas c, Affine2 view, Func<Texture, Texture2D> gpu, FontSystem fonts)
    {
        var parts = new (Rect src, Rect dst)[9];
        foreach (var img in c.GetComponentsInChildren<Image>())
        {
            if (!img.isActiveAndEnabled || img.color.a <= 0 || !Shows(img, c, view)) continue;
            var sp = img.sprite ?? Sprite.Create(White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f)!;
            // a sliced panel is drawn as the game draws it: its corners, edges and middle
            int n = img.type == Image.Type.Sliced ? img.SlicedParts(parts) : 0;
            if (n == 0) AddPart(sp, img.rectTransform.rect);
            for (int k = 0; k < n; k++) AddPart(Sprite.Create(sp.texture, parts[k].src, new Vector2(0.5f, 0.5f), sp.pixelsPerUnit)!, parts[k].dst);

            void AddPart(Sprite part, Rect r)
            {
                float sx = r.width * part.pixelsPerUnit / MathF.Max(1f, part.rect.width), sy = r.height * part.pixelsPerUnit / MathF.Max(1f, part.rect.height);
                AddSprite(gpu(part.texture), part, view * img.transform.localToWorld * Affine2.TRS(r.center.x, r.center.y, 0, sx, sy), img.color);
            }
        }
        foreach (var t in c.GetComponentsInChildren<Text>())
        {
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || !Shows(t, c, view)) continue;
            AddText(t, view * t.transform.localToWorld, fonts);
        }
    }

    /// <summary>
    /// Whether the game draws a graphic of a canvas at all: not under a faded-out canvas group, and
    /// not wholly outside the screen or the masks above it (a list's rows scrolled away).
    /// </summary>
    private static bool Shows(Graphic g, Canvas c, Affine2 view)
    {
        var box = ScreenBox(view * g.transform.localToWorld, g.rectTransform.rect);
        float x0 = 0, y0 = 0, x1 = Screen.DesignWidth, y1 = Screen.DesignHeight;
        for (var t = g.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true } group && group.alpha <= 0.001f) return false;
            if (t != g.transform && t.gameObject.GetComponent<Mask>() is { enabled: true } && t is RectTransform rt)
            {
                var m = ScreenBox(view * t.localToWorld, rt.rect);
                x0 = MathF.Max(x0, m.x0); y0 = MathF.Max(y0, m.y0); x1 = MathF.Min(x1, m.x1); y1 = MathF.Min(y1, m.y1);
            }
            if (t == c.transform) break;
        }
        return box.x1 > x0 && box.x0 < x1 && box.y1 > y0 && box.y0 < y1;
    }

    private static (float x0, float y0, float x1, float y1) ScreenBox(Affine2 m, Rect r)
    {
        var a = m.Apply(r.xMin, r.yMin); var b = m.Apply(r.xMax, r.yMin);
        var d = m.Apply(r.xMin, r.yMax); var e = m.Apply(r.xMax, r.yMax);
        return (MathF.Min(MathF.Min(a.x, b.x), MathF.Min(d.x, e.x)), MathF.Min(MathF.Min(a.y, b.y), MathF.Min(d.y, e.y)),
            MathF.Max(MathF.Max(a.x, b.x), MathF.Max(d.x, e.x)), MathF.Max(MathF.Max(a.y, b.y), MathF.Max(d.y, e.y)));
    }

    /// <summary>Draws everything captured into <paramref name="target"/>, a batch for each camera's part of it.</summary>
    public void Draw(GraphicsDevice device, SpriteBatch batch, RenderTarget2D target)
    {
        device.SetRenderTarget(target);
        device.Clear(XColor.Black);
        XRect? clip = null;
        foreach (var s in _sprites)
        {
            if (clip != s.clip)
            {
                if (clip != null) batch.End();
                clip = s.clip;
                device.ScissorRectangle = s.clip;
                batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
            }
            batch.Draw(s.tex, s.pos, s.src, s.tint, s.rot, s.origin, s.scale, s.fx, 0f);
        }
        if (clip != null) batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
        foreach (var t in _texts) t.font.DrawText(batch, t.text, t.pos, XColor.Black);
        batch.End();
        device.SetRenderTarget(null);
    }
}
