using Backstage.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Backstage.Tests.Render;

public sealed class HostMathTests
{
    [Theory]
    // window size, then the design screen's rectangle in it
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1000, 1280, 140, 0, 720, 1280)]   // bars left and right
    [InlineData(360, 1000, 0, 180, 360, 640)]     // bars above and below
    [InlineData(709, 1260, 0, 0, 709, 1260)]      // 90 % of a 1400-pixel monitor
    [InlineData(0, 0, 0, 0, 1, 1)]                // a minimised window does not divide by zero
    public void Letterbox_fits_and_centres_the_design_screen(int ww, int wh, int x, int y, int w, int h)
    {
        var lb = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (lb.x, lb.y, lb.width, lb.height));
    }

    [Theory]
    // window 1000 x 1280: the screen starts 140 pixels in; window y runs down, design y up
    [InlineData(140, 1280, 0, 0)]
    [InlineData(500, 640, 360, 640)]
    [InlineData(860, 0, 720, 1280)]
    [InlineData(150, 1270, 10, 10)]
    [InlineData(20, 300, 0, 980)]        // on the left bar: stuck to the left edge
    [InlineData(990, -50, 720, 1280)]    // above and right of the window
    [InlineData(500, 5000, 360, 0)]
    public void Window_points_map_to_design_pixels_y_up_and_clamped(float wx, float wy, float dx, float dy)
    {
        var p = Letterbox.Fit(1000, 1280).WindowToDesign(wx, wy);
        Assert.Equal(dx, p.x, 3);
        Assert.Equal(dy, p.y, 3);
    }

    [Fact]
    public void Half_size_window_scales_pointer_back_to_design_pixels()
    {
        var p = Letterbox.Fit(360, 640).WindowToDesign(90, 160);
        Assert.Equal(new Vector2(180, 960), p);
    }

    [Theory]
    [InlineData(Keys.Escape, KeyCode.Escape)]
    [InlineData(Keys.Enter, KeyCode.Return)]
    [InlineData(Keys.Back, KeyCode.Backspace)]
    [InlineData(Keys.Left, KeyCode.LeftArrow)]
    [InlineData(Keys.Down, KeyCode.DownArrow)]
    [InlineData(Keys.RightAlt, KeyCode.RightAlt)]
    [InlineData(Keys.Kana, KeyCode.HangulToggle)]
    [InlineData(Keys.ImeConvert, KeyCode.HangulToggle)]
    [InlineData(Keys.F12, KeyCode.F12)]
    [InlineData(Keys.Z, KeyCode.Z)]
    [InlineData(Keys.D9, KeyCode.Alpha9)]
    [InlineData(Keys.OemTilde, KeyCode.None)]
    public void Keys_map_to_the_game_codes(Keys key, KeyCode code) => Assert.Equal(code, KeyMap.From(key));

    [Fact]
    public void Png_writer_keeps_every_pixel_exactly_including_transparent_colours()
    {
        const int w = 37, h = 11; // odd sizes: rows are not a multiple of anything convenient
        var rgba = new byte[w * h * 4];
        var rng = new Random(5);
        rng.NextBytes(rgba);
        for (int i = 3; i < rgba.Length; i += 16) rgba[i] = 0; // some fully transparent pixels keep their colour
        var decoded = Texture.Decode(PngWriter.Encode(w, h, rgba), "roundtrip");
        Assert.NotNull(decoded);
        Assert.Equal((w, h), (decoded!.width, decoded.height));
        Assert.Equal(rgba, decoded.Pixels);
    }
}
