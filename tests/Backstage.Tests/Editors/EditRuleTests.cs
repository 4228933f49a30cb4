/*
 * Checks the rules beneath the editors without opening an editor scene: crop geometry, touch
 * dragging, birth dates and the turning of camera pictures. The crop tests chain FitShown into
 * Crop, since the first gives the shown size and the texture pixels per shown unit that the second
 * needs. The touch tests feed made-up touches to EditorTouch and compare the events it raises, in
 * order. The JPEG tests build a file head byte by byte for Read, and turn a tiny texture with
 * Apply.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Screens;
using Backstage.Stage;

namespace Backstage.Tests.Editors;

[Collection("Engine")]
public sealed class CropRuleTests
{
    // shown picture size, height scale, frame side, scale, frame position -> crop (x, y, w, h) and the frame left where it cuts
    public static TheoryData<string, float[], float[]> Cases() => new()
    {
        // a 400 x 300 picture shown at full size, a 100 frame at scale 1
        { "centre", new[] { 400f, 300, 1, 100, 1, 0, 0 }, new[] { 150f, 100, 100, 100, 0, 0, 1 } },
        { "left edge held at 0", new[] { 400f, 300, 1, 100, 1, -200, 0 }, new[] { 0f, 100, 100, 100, -150, 0, 1 } },
        // the right edge stops at W - w instead of jumping back to an older crop
        { "right edge held at W - w", new[] { 400f, 300, 1, 100, 1, 200, 0 }, new[] { 300f, 100, 100, 100, 150, 0, 1 } },
        { "top edge held at H - h", new[] { 400f, 300, 1, 100, 1, 0, 170 }, new[] { 150f, 200, 100, 100, 0, 100, 1 } },
        { "bottom edge held at 0", new[] { 400f, 300, 1, 100, 1, 0, -999 }, new[] { 150f, 0, 100, 100, 0, -100, 1 } },
        // a frame larger than the picture shrinks to the picture's short side and stays square
        { "frame larger than the picture", new[] { 400f, 300, 1, 100, 5, 0, 0 }, new[] { 50f, 0, 300, 300, 0, 0, 3 } },
        // growing at the right edge pushes the frame back inside
        { "scale change at an edge", new[] { 400f, 300, 1, 100, 2, 150, 0 }, new[] { 200f, 50, 200, 200, 100, 0, 2 } },
        // a picture shown at half its texture size: position, width and height all scale by 2
        { "downscaled texture", new[] { 400f, 300, 2, 100, 1, 50, 25 }, new[] { 400f, 250, 200, 200, 50, 25, 1 } },
        { "no picture", new[] { 0f, 0, 1, 100, 1, 10, 10 }, new[] { 0f, 0, 0, 0, 0, 0, 1 } },
    };

    /// <summary>
    /// Positions count from the picture's middle. For the left edge case the frame's middle is 200
    /// - 200 = 0, so its left side would be -50; the crop is held at 0 and the frame comes back at
    /// 50 - 200 = -150. In the downscaled case x is (200 + 50 - 50) * 2 = 400 texture pixels, while
    /// the frame's position stays in shown units.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_crop_is_a_square_inside_the_picture_and_the_frame_is_left_where_it_cuts(string what, float[] a, float[] e)
    {
        var r = PictureEditKit.Crop(new Vector2(a[0], a[1]), a[2], a[3], a[4], new Vector2(a[5], a[6]));
        Assert.True(Near(r.crop.x, e[0]) && Near(r.crop.y, e[1]) && Near(r.crop.width, e[2]) && Near(r.crop.height, e[3]),
            $"{what}: crop {r.crop.x},{r.crop.y},{r.crop.width},{r.crop.height}");
        Assert.True(Near(r.framePos.x, e[4]) && Near(r.framePos.y, e[5]) && Near(r.frameScale, e[6]), $"{what}: frame {r.framePos} x{r.frameScale}");
        // Compared without a tolerance: width and height must be the same number, not merely
        // close.
        Assert.Equal(r.crop.width, r.crop.height);
    }

    [Fact]
    public void Any_frame_position_and_scale_give_a_crop_within_the_texture()
    {
        // The fixed seed gives the same 500 rounds on each run, so a failure can be repeated.
        var rng = new System.Random(3);
        for (int i = 0; i < 500; i++)
        {
            int tw = rng.Next(1, 3000), th = rng.Next(1, 3000);
            var (shown, hs) = PictureEditKit.FitShown(tw, th, new Vector2(600, 540));
            // The frame may lie far outside the 600 x 540 view and be scaled from 0 up to nearly
            // 6, which forces both the holding at the edges and the shrinking.
            var r = PictureEditKit.Crop(shown, hs, 200, (float)(rng.NextDouble() * 6), new Vector2(rng.Next(-900, 900), rng.Next(-900, 900)));
            // An empty crop has no place in the texture to check.
            if (r.crop.width == 0) continue;
            Assert.InRange(r.crop.x, -0.01f, tw - r.crop.width + 0.01f);
            Assert.InRange(r.crop.y, -0.01f, th - r.crop.height + 0.01f);
            Assert.InRange(r.crop.width, 0, Math.Min(tw, th) + 0.01f);
        }
    }

    /// <summary>
    /// The smaller of the two ratios decides. For 1200 x 600 they are 600 / 1200 = 0.5 and 540 /
    /// 600 = 0.9, so it is shown at 600 x 300 with 2 texture pixels per unit. Small pictures are
    /// enlarged: 150 x 100 grows four times, which gives 0.25.
    /// </summary>
    [Theory]
    // texture, box -> shown size and texture pixels per shown unit
    [InlineData(1200, 600, 600, 540, 600, 300, 2)]
    [InlineData(300, 600, 600, 540, 270, 540, 600f / 540f)]
    [InlineData(150, 100, 600, 540, 600, 400, 0.25f)]
    public void A_picture_is_fitted_into_its_view(int tw, int th, float bw, float bh, float sw, float sh, float hs)
    {
        var (shown, k) = PictureEditKit.FitShown(tw, th, new Vector2(bw, bh));
        Assert.True(Near(shown.x, sw) && Near(shown.y, sh) && Near(k, hs, 1e-3f), $"{shown} {k}");
    }

    /// <summary>
    /// An ordinary overlay stops at 480 on the right and at -120 on the left for a width of 360,
    /// and in between it takes the edge's own value. The rare one follows a different rule, as -100
    /// gives 200.
    /// </summary>
    [Theory]
    // right edge, rare, overlay width -> overlay x
    [InlineData(700, false, 360, 480)]
    [InlineData(-500, false, 360, -120)]
    [InlineData(100, false, 360, 100)]
    [InlineData(-100, true, 0, 200)]
    [InlineData(-400, true, 0, -56)]
    public void The_overlay_follows_the_right_edge_within_its_bounds(float right, bool rare, float width, float x)
        => Assert.Equal(x, PictureEditKit.OverlayX(right, rare, width));

    [Theory]
    [InlineData(0, 1024)]
    [InlineData(-5, 1024)]
    [InlineData(512, 512)]
    public void An_unusable_photo_edge_falls_back(int edge, int used)
    {
        var hub = new GameManager { _maxSize_b = edge };
        Assert.Equal(used, PictureEditKit.MaxEdge(hub));
    }

    /// <summary>
    /// The default tolerance absorbs float rounding in shown units and texture pixels; the fit
    /// factor, being a small ratio, is held to a tighter one.
    /// </summary>
    private static bool Near(float a, float b, float eps = 0.01f) => MathF.Abs(a - b) <= eps;
}

/// <summary>
/// Feed takes the number of touches, the touch itself and whether it lies over a control. The tests
/// check which touches become a drag and what offsets that drag reports.
/// </summary>
public sealed class EditorTouchTests
{
    private static Touch T(TouchPhase p, float x, float y, int finger = 0) => new() { phase = p, position = new Vector2(x, y), fingerId = finger };

    private static (EditorTouch touch, List<string> seen) Make(float factor)
    {
        var t = new EditorTouch(factor);
        var seen = new List<string>();
        listener log = (type, id, x, y, dx, dy) => seen.Add($"{type} {dx:0.#} {dy:0.#}");
        // One listener serves all three events, so the list also proves the order in which they
        // were raised.
        t.begin0 += log; t.move0 += log; t.end0 += log;
        return (t, seen);
    }

    /// <summary>
    /// Offsets are measured from where the drag began, not from the last frame, and are multiplied
    /// by the factor: (110 - 100) * 1.2 = 12, then (150 - 100) * 1.2 = 60. The stationary touch
    /// adds no entry.
    /// </summary>
    [Fact]
    public void A_drag_off_the_controls_is_followed_with_the_drag_factor_and_ends_over_a_control()
    {
        var (t, seen) = Make(1.2f);
        t.Feed(1, T(TouchPhase.Began, 100, 100), false);
        t.Feed(1, T(TouchPhase.Moved, 110, 90), false);
        t.Feed(1, T(TouchPhase.Stationary, 110, 90), false);
        // over a button now: the drag that was taken still moves and ends
        t.Feed(1, T(TouchPhase.Moved, 150, 100), true);
        t.Feed(1, T(TouchPhase.Ended, 150, 100), true);
        Assert.Equal(new[] { "begin 0 0", "move 12 -12", "move 60 0", "end 60 0" }, seen);
        Assert.False(t.IsTracking);
    }

    /// <summary>
    /// What lies under the finger at the start decides for the whole touch, so leaving the control
    /// later does not turn it into a drag.
    /// </summary>
    [Fact]
    public void A_drag_that_began_on_a_control_moves_nothing_when_it_slides_onto_the_picture()
    {
        var (t, seen) = Make(1f);
        t.Feed(1, T(TouchPhase.Began, 100, 100), true);
        t.Feed(1, T(TouchPhase.Moved, 300, 300), false);
        t.Feed(1, T(TouchPhase.Ended, 300, 300), false);
        Assert.Empty(seen);
    }

    [Fact]
    public void Only_finger_zero_counts_and_no_touch_does_nothing()
    {
        var (t, seen) = Make(1f);
        // With a touch count of 0 the touch passed along must be ignored, even though it says
        // Began.
        t.Feed(0, T(TouchPhase.Began, 1, 1), false);
        t.Feed(1, T(TouchPhase.Began, 1, 1, finger: 1), false);
        t.Feed(1, T(TouchPhase.Moved, 5, 5, finger: 1), false);
        Assert.Empty(seen);
        // a cancelled touch ends the drag it belonged to, so the picture is never left half-dragged
        t.Feed(1, T(TouchPhase.Began, 10, 10), false);
        t.Feed(1, T(TouchPhase.Canceled, 20, 10), false);
        Assert.Equal(new[] { "begin 0 0", "end 10 0" }, seen);
    }
}

public sealed class BirthDateRuleTests
{
    /// <summary>
    /// Check returns null when it accepts and the refusal text otherwise. The word "year" stands in
    /// the rows for YearRangeText, whose text comes from a call and so cannot be written in an
    /// attribute. 2004 is a leap year and 2003 is not, which decides the two rows for 29 February.
    /// </summary>
    [Theory]
    [InlineData("하늘", "", "2004", "3", "15", null, "2004-3-15")]
    [InlineData("하늘", "", "2004", "02", "29", null, "2004-2-29")]
    [InlineData("", "", "", "", "", null, null)]                                   // nothing typed: the date stays as it is
    [InlineData("하늘", "", "2003", "2", "29", IdolProfileRules.NoSuchDateText, null)]
    [InlineData("하늘", "", "2004", "13", "1", IdolProfileRules.NoSuchDateText, null)]
    [InlineData("하늘", "", "2004", "0", "10", IdolProfileRules.NoSuchDateText, null)]
    [InlineData("하늘", "", "2004", "4", "31", IdolProfileRules.NoSuchDateText, null)]
    [InlineData("하늘", "", "1899", "1", "1", "year", null)]
    [InlineData("하늘", "", "2030", "1", "1", "year", null)]
    [InlineData("하늘", "", "204", "1", "1", "year", null)]
    [InlineData("하늘", "", "20x4", "1", "1", IdolProfileRules.NotDigitsText, null)]
    [InlineData("하늘", "", "-200", "1", "1", IdolProfileRules.NotDigitsText, null)]
    [InlineData("하늘", "", "２００４", "1", "1", IdolProfileRules.NotDigitsText, null)]   // full-width digits are not taken as numbers
    [InlineData("하늘", "", "20040", "1", "1", IdolProfileRules.NotDigitsText, null)]
    [InlineData("하늘", "", "2004", "", "1", IdolProfileRules.MissingPartText, null)]
    [InlineData("열한글자가넘는아이돌이름", "", "2004", "1", "1", IdolProfileRules.NameTooLongText, null)]
    public void The_name_view_takes_real_dates_of_plausible_years_in_digits(string name, string nick, string y, string m, string d, string? refusal, string? date)
    {
        // The current year is passed in as 2024, so the row for 2030 does not start to pass as
        // time goes by.
        string? got = IdolProfileRules.Check(name, nick, y, m, d, 2024, out var births);
        if (refusal == "year") Assert.Equal(IdolProfileRules.YearRangeText(2024), got);
        else Assert.Equal(refusal, got);
        // Dates come back as numbers, so "02" is joined as 2. After a refusal, or when nothing was
        // typed, there must be no date at all.
        Assert.Equal(date, births == null ? null : string.Join("-", births));
    }
}

public sealed class JpegOrientationTests
{
    /// <summary>The head of a JPEG with an Exif block holding one orientation entry.</summary>
    private static byte[] Head(int orientation, bool little)
    {
        // The TIFF block is built first because the segment length written later depends on its
        // size, and because offsets inside it count from its own start.
        var tiff = new List<byte>();
        void U16(int v) { if (little) { tiff.Add((byte)v); tiff.Add((byte)(v >> 8)); } else { tiff.Add((byte)(v >> 8)); tiff.Add((byte)v); } }
        // Built from two U16 calls, so the halves and the bytes within them follow the same byte
        // order.
        void U32(int v) { if (little) { U16(v & 0xFFFF); U16(v >> 16); } else { U16(v >> 16); U16(v & 0xFFFF); } }
        tiff.AddRange(little ? "II"u8.ToArray() : "MM"u8.ToArray());
        // The directory offset is 8, just past the header: two letters, the number 42 and this
        // offset itself.
        U16(42); U32(8);
        U16(2);                                   // two entries: a width first, then the orientation
        // A 16-bit value fills the first half of the four-byte value field, and the last U16(0)
        // pads the rest. With this entry in front, a reader has to look for the orientation's tag
        // and cannot just take the first entry.
        U16(0x0100); U16(3); U32(1); U16(640); U16(0);
        U16(0x0112); U16(3); U32(1); U16(orientation); U16(0);
        U32(0);
        var app1 = new List<byte>();
        app1.AddRange("Exif\0\0"u8.ToArray());
        app1.AddRange(tiff);
        // A JPEG segment length counts its own two bytes but not the marker: 6 + 38 + 2 = 46. It
        // is written high byte first even when the TIFF block is little-endian.
        int len = app1.Count + 2;
        // A short APP0 segment stands before the Exif one, so the reader has to step over a
        // segment by its length.
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xE1, (byte)(len >> 8), (byte)len };
        b.AddRange(app1);
        b.AddRange(new byte[] { 0xFF, 0xDA, 0, 2 });
        return b.ToArray();
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(8, false)]
    [InlineData(3, true)]
    public void The_orientation_mark_is_read_in_either_byte_order(int o, bool little) => Assert.Equal(o, JpegOrientation.Read(Head(o, little)));

    [Fact]
    public void A_file_without_a_readable_mark_is_taken_as_stored()
    {
        Assert.Equal(1, JpegOrientation.Read(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0, 2 }));
        var cut = Head(6, true);
        // Twenty bytes end right after the byte order letters: 12 for the segment heads, 6 for the
        // Exif mark and 2 for the letters. The stated segment length then runs past the end of the
        // data.
        Assert.Equal(1, JpegOrientation.Read(cut.Take(20).ToArray()));
        // Orientations go from 1 to 8, so 9 is treated like a missing mark.
        Assert.Equal(1, JpegOrientation.Read(Head(9, true)));
    }

    // a 3 x 2 picture with a marked top-left pixel: where that pixel lands (x, y from the top) after turning upright
    [Theory]
    [InlineData(1, 3, 2, 0, 0)]
    [InlineData(2, 3, 2, 2, 0)]
    [InlineData(3, 3, 2, 2, 1)]
    [InlineData(4, 3, 2, 0, 1)]
    [InlineData(5, 2, 3, 0, 0)]
    [InlineData(6, 2, 3, 1, 0)]
    [InlineData(7, 2, 3, 1, 2)]
    [InlineData(8, 2, 3, 0, 2)]
    public void Turning_upright_moves_the_top_left_pixel_as_the_camera_meant(int o, int w, int h, int x, int y)
    {
        var src = new Texture(3, 2);
        src.Pixels[0] = 255; src.Pixels[3] = 255;   // the top-left pixel is red
        var up = JpegOrientation.Apply(src, o);
        // Orientations 5 to 8 swap the sides, so 3 x 2 becomes 2 x 3.
        Assert.Equal((w, h), (up.width, up.height));
        int i = (y * up.width + x) * 4;
        Assert.Equal(255, up.Pixels[i]);
        // Counting the red pixels shows that the marked one was moved and not copied as well; only
        // the first byte of each pixel is looked at, so alpha does not count.
        Assert.Equal(1, Enumerable.Range(0, up.width * up.height).Count(p => up.Pixels[p * 4] == 255));
    }
}
