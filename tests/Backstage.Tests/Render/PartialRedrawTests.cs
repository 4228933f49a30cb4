using Backstage.Engine;

namespace Backstage.Tests.Render;

/// <summary>
/// The window draws a frame only where it differs from the last one: after every frame of a
/// running scene, the target must hold exactly what drawing that frame whole gives.
/// </summary>
[Collection("Engine")]
public sealed class PartialRedrawTests
{
    private readonly SharedPagesTests.Device _device;
    public PartialRedrawTests(SharedPagesTests.Device device) => _device = device;

    [NeedsDisplayTheory]
    [InlineData("MainNew", true)]              // home: the idols walk about a still room
    [InlineData("OpenSC", false)]              // the title: lights and sparkles all over, popups coming
    [InlineData("PlayLook/Business", false)]   // a stage: guests, bubbles and texts changing, pictures arriving on the pages
    public void Each_frame_drawn_where_it_changed_is_the_frame_drawn_whole(string scene, bool mostlyStill)
    {
        var device = _device.Get();
        using var w = new GameWorld();
        w.LoadScene(scene);
        using var renderer = new FrameRenderer(device) { PartialRedraw = true };
        long full = (long)Screen.DesignWidth * Screen.DesignHeight, least = full;
        for (int frame = 0; frame < 45; frame++)
        {
            w.Step();
            renderer.Render();
            var partial = renderer.ReadPixels();
            least = Math.Min(least, renderer.Context.RedrawnPixels);
            // the same frame again, drawn whole (pictures first shown in the frame went on their
            // pages as this one started, which may move a level of one channel at a few pixels)
            long sent = renderer.Context.UploadedBytes;
            renderer.Context.RedrawAll();
            renderer.Render();
            Same(partial, renderer.ReadPixels(), renderer.Context.UploadedBytes == sent, $"frame {frame}");
            if (frame == 0)
            {
                // drawn whole by the device's own clears and batches, as without partial drawing
                var whole = renderer.ReadPixels();
                sent = renderer.Context.UploadedBytes;
                renderer.PartialRedraw = false;
                renderer.Render();
                Same(whole, renderer.ReadPixels(), renderer.Context.UploadedBytes == sent, "a recorded frame drawn whole, against one drawn directly,");
                renderer.PartialRedraw = true;
                renderer.Context.RedrawAll();
            }
        }
        if (mostlyStill) Assert.True(least < full / 4, $"the least a frame drew again was {least} of {full} pixels");
    }

    [NeedsDisplayFact]
    public void A_picture_that_jumps_changes_its_pixels_or_gives_its_place_to_another_is_drawn_again_where_it_was_and_is()
    {
        var device = _device.Get();
        using var w = new GameWorld();
        var root = UiFactory.Canvas("Canvas").transform;
        UiFactory.Image("Back", root, Vector2.zero, new Vector2(720, 1280), new Color(0.3f, 0.35f, 0.4f, 1f));
        Sprite Solid(Color32 c)
        {
            var t = new Texture(8, 8);
            for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) t.SetPixel32(x, y, c);
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))!;
        }
        var jumper = UiFactory.Image("Jumper", root, Vector2.zero, new Vector2(60, 60), Color.white, Solid(new Color32(250, 20, 20, 255)));
        var painted = Solid(new Color32(20, 250, 20, 255));
        UiFactory.Image("Painted", root, new Vector2(0, 300), new Vector2(80, 80), Color.white, painted);
        var left = UiFactory.Image("Left", root, new Vector2(-250, -300), new Vector2(50, 50), Color.white, Solid(new Color32(20, 20, 250, 255)));
        var right = UiFactory.Image("Right", root, new Vector2(250, -300), new Vector2(50, 50), Color.white, Solid(new Color32(250, 250, 20, 255)));
        using var renderer = new FrameRenderer(device) { PartialRedraw = true };
        for (int frame = 0; frame < 12; frame++)
        {
            jumper.rectTransform.anchoredPosition = new Vector2(-300 + frame * 170 % 600, -100 + frame * 90 % 400);
            // the picture's pixels change, nothing of how it is drawn does
            painted.texture.SetPixel32(frame % 8, frame % 8, new Color32((byte)(frame * 20), 0, 200, 255));
            painted.texture.Apply();
            left.gameObject.SetActive(frame % 2 == 0);
            right.gameObject.SetActive(frame % 2 == 1);
            w.Step();
            renderer.Render();
            var partial = renderer.ReadPixels();
            renderer.Context.RedrawAll();
            renderer.Render();
            Same(partial, renderer.ReadPixels(), exact: true, $"frame {frame}");
        }
    }

    [NeedsDisplayTheory]
    [InlineData(255, true)]   // an opaque panel hides what moves under it
    [InlineData(254, false)]  // one pixel of it lets a little through: what moves under it shows
    public void What_moves_under_an_opaque_panel_is_not_drawn_again_and_what_shows_is(byte cornerAlpha, bool hides)
    {
        var device = _device.Get();
        using var w = new GameWorld();
        var root = UiFactory.Canvas("Canvas").transform;
        UiFactory.Image("Back", root, Vector2.zero, new Vector2(720, 1280), new Color(0.3f, 0.35f, 0.4f, 1f));
        var walker = UiFactory.Image("Walker", root, Vector2.zero, new Vector2(60, 60), Color.white, Solid(new Color32(250, 20, 20, 200), 255));
        UiFactory.Image("Panel", root, Vector2.zero, new Vector2(300, 300), Color.white, Solid(new Color32(240, 230, 200, 255), cornerAlpha));
        using var renderer = new FrameRenderer(device) { PartialRedraw = true };
        // (where the walker is, whether it is wholly under the panel's opaque middle)
        var steps = new (float x, bool under)[] { (0, true), (-50, true), (50, true), (130, false), (0, true), (-20, true) };
        for (int frame = 0; frame < steps.Length; frame++)
        {
            walker.rectTransform.anchoredPosition = new Vector2(steps[frame].x, 10 * frame);
            w.Step();
            renderer.Render();
            var partial = renderer.ReadPixels();
            if (frame > 0)
            {
                bool hidden = hides && steps[frame].under && steps[frame - 1].under;
                Assert.True(hidden == (renderer.Context.RedrawnPixels == 0), $"frame {frame} drew {renderer.Context.RedrawnPixels} pixels again");
            }
            renderer.Context.RedrawAll();
            renderer.Render();
            Same(partial, renderer.ReadPixels(), exact: true, $"frame {frame}");
        }
    }

    // an 8 x 8 picture of one colour, its top left pixel with the alpha given
    private static Sprite Solid(Color32 c, byte cornerAlpha)
    {
        var t = new Texture(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) t.SetPixel32(x, y, c);
        t.SetPixel32(0, 7, new Color32(c.r, c.g, c.b, cornerAlpha));
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))!;
    }

    private static void Same(byte[] expected, byte[] actual, bool exact, string what)
    {
        int worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        Assert.True(worst <= (exact ? 0 : 2), $"{what} differs from the frame drawn whole by {worst} levels");
    }
}
