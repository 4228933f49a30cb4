using Backstage.Engine;

namespace Backstage.Tests.Render;

/// <summary>
/// What the renderer sends to the graphics device again after a picture changed: the whole
/// picture, or only the rectangle that changed (a text's new glyphs on the shared glyph page).
/// </summary>
[Collection("Engine")]
public sealed class UploadRegionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    // rectangles given as x, y from the top, w, h; the expected union (empty: nothing to refresh)
    [InlineData(new int[0], 0, 0, 0, 0)]
    [InlineData(new[] { 2, 3, 4, 5 }, 2, 3, 4, 5)]
    [InlineData(new[] { 2, 3, 4, 5, 10, 1, 2, 2 }, 2, 1, 10, 7)]
    [InlineData(new[] { 30, 30, 10, 10 }, 30, 30, 2, 2)]      // clipped to the 32 x 32 picture
    [InlineData(new[] { 40, 5, 3, 3, -9, -9, 2, 2 }, 0, 0, 0, 0)]   // wholly outside: nothing
    public void Changed_rectangles_add_up_to_the_one_part_refreshed(int[] rects, int x, int y, int w, int h)
    {
        var tex = new Texture(32, 32);
        Assert.True(tex.ChangedRegion(out _, out _, out _, out _));     // never sent: all of it
        tex.Refreshed();
        for (int i = 0; i < rects.Length; i += 4) tex.Apply(rects[i], rects[i + 1], rects[i + 2], rects[i + 3]);
        Assert.False(tex.ChangedRegion(out int cx, out int cy, out int cw, out int ch));
        Assert.Equal((x, y, w, h), (cx, cy, cw, ch));

        // a change of every pixel sends all of it, whatever part was marked before or after
        tex.Apply();
        tex.Apply(1, 1, 1, 1);
        Assert.True(tex.ChangedRegion(out _, out _, out cw, out ch));
        Assert.Equal((32, 32), (cw, ch));
        tex.Refreshed();
        Assert.False(tex.ChangedRegion(out _, out _, out cw, out _));
        Assert.Equal(0, cw);
    }

    private sealed class Recorder : RenderContext
    {
        public readonly List<(Texture tex, Rect src)> Quads = new();
        public override void DrawTexture(Texture texture, Rect src, Rect dst, Affine2 m, Color tint, bool flipX = false, bool flipY = false) => Quads.Add((texture, src));
        public override void FillRect(Rect dst, Affine2 m, Color color) { }
        public override void PushClip(Rect rect, Affine2 m) { }
        public override void PopClip() { }
        public override object NativeBatch => null!;
        public override object NativeDevice => null!;
        public override void Flush() { }
    }

    private static Recorder Draw()
    {
        var rec = new Recorder();
        foreach (var o in DrawRegistry.Overlay.ToArray()) if (o.isActiveAndEnabled) o.Draw(rec);
        return rec;
    }

    [Fact]
    public void A_text_that_adds_glyphs_marks_only_their_rows_of_the_glyph_page()
    {
        var canvas = UiFactory.Canvas();
        // a size no other test draws at, so every glyph here is new to the page
        var text = UiFactory.Text("t", canvas.transform, "첫", Vector2.zero, new Vector2(600, 100), fontSize: 37);
        _host.Step();
        var page = Draw().Quads.Single().tex;
        page.Refreshed();                              // as the renderer does once it has sent it

        text.text = "첫눈꽃";
        _host.Step();
        var glyphs = Draw().Quads;
        Assert.Equal(3, glyphs.Count);
        Assert.All(glyphs, q => Assert.Same(page, q.tex));
        Assert.False(page.ChangedRegion(out int x, out int y, out int w, out int h));
        // the two new glyphs lie inside the part marked (y from the top there, y up in a sprite's rectangle)
        foreach (var (_, src) in glyphs.Skip(1))
        {
            Assert.InRange(src.x, x, x + w - src.width);
            Assert.InRange(page.height - src.y - src.height, y, y + h - src.height);
        }
        Assert.True(w * h * 8 < page.width * page.height, $"{w} x {h} of the page marked for two glyphs");
    }
}
