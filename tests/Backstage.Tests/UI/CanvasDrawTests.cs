/*
 * Checks what canvases draw by looking at recorded quads instead of pixels. Each test builds a
 * small UI with UiFactory, lets HeadlessHost step frames where a change needs them, and then calls
 * DrawOverlays, which sends the registered canvases through a Recorder. Quads are picked out by
 * tint, size or texture, so each test gives its subject a value that stands out.
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

/// <summary>What canvases draw and where, read through a render context that records every quad.</summary>
[Collection("Engine")]
public sealed class CanvasDrawTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has a host of its own,
    /// which Dispose shuts down afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Notes each rectangle as it was passed in, without applying the matrix, so positions are
    /// local to the thing drawn. Plain fills are stored with a null texture, which lets a test tell
    /// them from pictures. Clipping is ignored, so clipped quads are recorded too.
    /// </summary>
    private sealed class Recorder : RenderContext
    {
        public readonly List<(Rect dst, Color tint, Texture? tex)> Quads = new();
        public override void DrawTexture(Texture texture, Rect src, Rect dst, Affine2 m, Color tint, bool flipX = false, bool flipY = false) => Quads.Add((dst, tint, texture));
        public override void FillRect(Rect dst, Affine2 m, Color color) => Quads.Add((dst, color, null));
        public override void PushClip(Rect rect, Affine2 m) { }
        public override void PopClip() { }
        public override object NativeBatch => null!;
        public override object NativeDevice => null!;
        public override void Flush() { }
    }

    /// <summary>Draws every registered screen canvas, as the window does each frame.</summary>
    private static Recorder DrawOverlays()
    {
        var rec = new Recorder();
        // The loop runs over a copy, so a canvas that joins or leaves the registry while drawing
        // does not break it.
        foreach (var o in DrawRegistry.Overlay.ToArray()) if (o.isActiveAndEnabled) o.Draw(rec);
        return rec;
    }

    [Fact]
    public void A_world_canvas_made_during_play_keeps_its_size_and_pivot()
    {
        // outside a scene build the canvas wakes at once, before it is told it sits in the world
        var figure = new GameObject("figure");
        var bubble = UiFactory.WorldCanvas("bubble", figure.transform, new Vector2(260, 120));
        var rt = bubble.rectTransform;
        Assert.Equal(new Vector2(260, 120), rt.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.pivot);
        // At a scale of 0.01 the canvas of 260 by 120 covers 2.6 by 1.2 units under an unscaled
        // parent.
        Assert.Equal(0.01f, rt.localScale.x, 5);
        // a screen canvas still spans the design screen
        var screen = UiFactory.Canvas();
        Assert.Equal(new Vector2(720, 1280), screen.rectTransform.rect.size);
    }

    [Theory]
    [InlineData(true)]   // a canvas put under another canvas
    [InlineData(false)]  // a canvas taken out of another canvas
    public void A_canvas_moved_between_trees_is_drawn_once_by_the_tree_it_is_in(bool intoOther)
    {
        var outer = UiFactory.Canvas("outer");
        // made where it starts: on its own, or inside the outer canvas
        Canvas moved;
        if (intoOther) moved = UiFactory.Canvas("moved", 5);
        else { moved = UiFactory.Node("moved", outer.transform).gameObject.AddComponent<Canvas>(); moved.sortingOrder = 5; }
        var mark = new Color(0.2f, 0.4f, 0.6f, 1f);
        UiFactory.Image("mark", moved.transform, Vector2.zero, new Vector2(50, 50), mark);
        // One frame passes before the move, so the canvas has settled where it starts and the move
        // has an old place to clear.
        _host.Step();
        moved.transform.SetParent(intoOther ? outer.transform : null, false);
        _host.Step();
        Assert.Equal(1, DrawOverlays().Quads.Count(q => q.tint == mark));
        // and a touch finds it once
        var hits = new List<RaycastResult>();
        // The mark sits at the centre of its canvas, which is (360, 640) on the design screen of
        // 720 by 1280.
        EventSystem.Raycast(new Vector2(360, 640), hits);
        Assert.Single(hits, h => h.gameObject.name == "mark");
    }

    [Theory]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.LowerCenter)]
    public void A_text_realigned_after_it_was_drawn_moves_its_glyphs(TextAnchor next)
    {
        var canvas = UiFactory.Canvas();
        var t = UiFactory.Text("t", canvas.transform, "가나다", Vector2.zero, new Vector2(400, 200), 24, Color.black, TextAnchor.UpperLeft);
        Rect Bounds()
        {
            // The bounds take in every quad drawn, so only the text being measured may be active.
            var q = DrawOverlays().Quads;
            float x0 = q.Min(r => r.dst.xMin), y0 = q.Min(r => r.dst.yMin), x1 = q.Max(r => r.dst.xMax), y1 = q.Max(r => r.dst.yMax);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        var before = Bounds();
        // The box is 400 wide around 0, so text aligned to the left begins near -200.
        Assert.InRange(before.xMin, -200.5f, -195f);
        t.alignment = next;
        // No frame is stepped after the change: drawing alone has to notice the new alignment and
        // lay the glyphs out again.
        var after = Bounds();
        var fresh = UiFactory.Text("fresh", canvas.transform, "가나다", Vector2.zero, new Vector2(400, 200), 24, Color.black, next);
        // The first text is switched off so that the bounds below hold only the fresh one, which
        // gives the expected place.
        t.gameObject.SetActive(false);
        var expected = Bounds();
        Assert.Equal(expected.xMin, after.xMin, 2);
        Assert.Equal(expected.yMin, after.yMin, 2);
        Assert.NotEqual(before.xMin + before.yMin, after.xMin + after.yMin);
    }

    public enum ButtonChange { Locked, SwitchedOff, Removed }

    [Theory]
    [InlineData(ButtonChange.Locked, true)]
    [InlineData(ButtonChange.SwitchedOff, false)]
    [InlineData(ButtonChange.Removed, false)]
    public void Only_a_locked_button_looks_disabled_one_switched_off_or_removed_keeps_its_own_colour(ButtonChange change, bool greyed)
    {
        var canvas = UiFactory.Canvas();
        var own = new Color(0.9f, 0.5f, 0.1f, 1f);
        var button = UiFactory.Button("b", canvas.transform, "", Vector2.zero, new Vector2(200, 80));
        var image = button.GetComponent<Image>()!;
        image.color = own;
        _host.Step();
        switch (change)
        {
            case ButtonChange.Locked: button.interactable = false; break;
            case ButtonChange.SwitchedOff: button.enabled = false; break;
            // Only the Button component is destroyed; its Image stays and goes on being drawn.
            case ButtonChange.Removed: EngineObject.Destroy(button); break;
        }
        _host.Step(2);
        // The button's picture is found by its size of 200 by 80, as its colour is what is being
        // tested.
        var drawn = DrawOverlays().Quads.Single(q => q.dst.width == 200 && q.dst.height == 80).tint;
        Assert.Equal(greyed ? own * button.disabledColor : own, drawn);
    }

    [Fact]
    public void A_round_portrait_reuses_its_masked_copy_until_the_picture_changes()
    {
        var canvas = UiFactory.Canvas();
        var frame = UiFactory.Image("frame", canvas.transform, Vector2.zero, new Vector2(100, 100), Color.white);
        // With the frame's own graphic hidden, the photo is the only quad with a texture, which
        // the Single call in Drawn relies on.
        frame.gameObject.AddComponent<CircleMask>().showMaskGraphic = false;
        var tex = new Texture(8, 8) { name = "face" };
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) tex.SetPixel32(x, y, new Color32(200, 100, 50, 255));
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        UiFactory.Image("photo", frame.transform, Vector2.zero, new Vector2(100, 100), Color.white, sprite);
        Texture Drawn() => DrawOverlays().Quads.Single(q => q.tex != null).tex!;
        var first = Drawn();
        Assert.NotSame(tex, first);
        Assert.Equal(0, first.GetPixel32(0, 0).a);        // the corner lies outside the circle
        Assert.Equal(255, first.GetPixel32(50, 50).a);
        // Drawing again without a change must give the very same object, not an equal copy, or a
        // new texture would be made each frame.
        Assert.Same(first, Drawn());
        // Changing one pixel and calling Apply must make the masked copy out of date, though the
        // Texture object itself stays the same.
        tex.SetPixel32(4, 4, new Color32(0, 0, 0, 255)); tex.Apply();
        Assert.NotSame(first, Drawn());
    }
}
