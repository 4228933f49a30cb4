using Backstage.Engine;
using RenderTarget2D = Microsoft.Xna.Framework.Graphics.RenderTarget2D;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XColor = Microsoft.Xna.Framework.Color;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;

namespace Backstage.Tests.Render;

/// <summary>
/// Pictures of a group are drawn from shared GPU pages: what reaches the screen must be what the
/// picture drawn from a texture of its own gives, at its edges too (where filtering reads beyond
/// them), and a picture changed after it was placed must show the change.
/// </summary>
[Collection("Engine")]
public sealed class SharedPagesTests
{
    private const int Size = 96;
    private readonly Device _device;
    public SharedPagesTests(Device device) => _device = device;

    /// <summary>One window and graphics device for the class (the renderer's states bind to one device).</summary>
    public sealed class Device : IDisposable
    {
        private DeviceGame? _game;
        public GraphicsDevice Get()
        {
            if (_game == null) { _game = new DeviceGame(); _game.RunOneFrame(); }
            return _game.GraphicsDevice;
        }
        public void Dispose() => _game?.Dispose();
    }

    [Fact]
    public void Places_never_overlap_and_stay_on_the_page()
    {
        var rand = new System.Random(5);
        for (int round = 0; round < 3; round++)
        {
            var packer = new SkylinePacker(256, 256);
            var placed = new List<(int x, int y, int w, int h)>();
            for (int i = 0; i < 400; i++)
            {
                int w = rand.Next(1, round == 2 ? 120 : 40), h = rand.Next(1, round == 1 ? 120 : 40);
                if (!packer.TryAdd(w, h, out int x, out int y)) continue;
                Assert.InRange(x, 0, 256 - w);
                Assert.InRange(y, 0, 256 - h);
                foreach (var p in placed)
                    Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
                placed.Add((x, y, w, h));
            }
            // small pieces keep going in until the page is nearly full
            Assert.True(packer.Used > 256 * 256 * 0.7, $"only {packer.Used} pixels of {256 * 256} used");
            Assert.Equal(placed.Sum(p => (long)p.w * p.h), packer.Used);
        }
        Assert.False(new SkylinePacker(64, 64).TryAdd(65, 1, out _, out _));
    }

    // a picture with a sharp pattern and a coloured rim, so a wrong neighbour or a shifted place shows
    private static Texture Pattern(int w, int h, int seed)
    {
        var rand = new System.Random(seed);
        var t = new Texture(w, h) { name = "pattern" + seed };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool rim = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                t.SetPixel32(x, y, rim ? new Color32(20, 200, 60, 255)
                    : new Color32((byte)rand.Next(256), (byte)rand.Next(256), (byte)rand.Next(256), (byte)(rand.Next(2) == 0 ? 255 : rand.Next(256))));
            }
        return t;
    }

    private static Texture Copy(Texture t, string? group)
    {
        var c = new Texture(t.width, t.height, (byte[])t.Pixels.Clone()) { name = t.name, AtlasGroup = group };
        return c;
    }

    private sealed class DeviceGame : Game
    {
        public DeviceGame() => _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
    }

    // how a picture is drawn: scale, turn (degrees), place on the target, mirrored, the source part
    public static TheoryData<float, float, float, float, bool, int> Ways => new()
    {
        { 1f, 0f, 20f, 30f, false, 0 },        // pixel for pixel
        { 1.7f, 30f, 47.3f, 41.6f, false, 0 }, // enlarged and turned
        { 0.45f, 0f, 30.25f, 50.5f, true, 0 }, // shrunk and mirrored
        { 2.3f, -12f, 60.4f, 20.2f, false, 1 },// a cell at the picture's corner, enlarged
        { 3.1f, 90f, 50f, 48f, false, 2 },     // a cell inside the picture
    };

    [NeedsDisplayTheory]
    [MemberData(nameof(Ways))]
    public void A_picture_on_a_shared_page_draws_as_it_does_alone_and_shows_later_changes(float scale, float turn, float px, float py, bool mirrored, int part)
    {
        var device = _device.Get();
        using var target = new RenderTarget2D(device, Size, Size);
        using var ctx = new MonoGameRenderContext(device, Size);

        var picture = Pattern(37, 23, 1);
        // neighbours on the page in loud colours: a picture reading past its edge would pick them up
        var neighbours = new[] { Solid(29, 41, new Color32(255, 0, 255, 255)), Solid(50, 17, new Color32(0, 0, 255, 255)) };
        var packed = Copy(picture, "test");
        var alone = Copy(picture, null);
        var src = part switch
        {
            1 => new Rect(0, 0, 12, 9),            // y up: the lower-left corner cell
            2 => new Rect(10, 6, 14, 10),
            _ => new Rect(0, 0, picture.width, picture.height),
        };
        var m = Affine2.TRS(px, py, turn, scale, scale);

        byte[] Draw(Texture t, bool withNeighbours)
        {
            ctx.BeginFrame();
            device.SetRenderTarget(target);
            device.Clear(new XColor(40, 40, 40, 255));
            ctx.View = Affine2.Identity;
            ctx.Begin(new XRect(0, 0, Size, Size));
            if (withNeighbours) foreach (var n in neighbours) ctx.DrawTexture(n, new Rect(0, 0, n.width, n.height), new Rect(0, 0, 0.5f, 0.5f), Affine2.Identity, Color.white);
            var dst = new Rect(-src.width / 2, -src.height / 2, src.width, src.height);
            ctx.DrawTexture(t, src, dst, m, Color.white, flipX: mirrored);
            // a flat fill after the picture (drawn from the page's white pixel when packed)
            ctx.FillRect(new Rect(3.3f, 70.6f, 21.2f, 9.7f), Affine2.Identity, new Color(0.9f, 0.5f, 0.2f, 0.6f));
            ctx.End();
            device.SetRenderTarget(null);
            var px2 = new byte[Size * Size * 4];
            target.GetData(px2);
            return px2;
        }

        foreach (var n in neighbours) n.AtlasGroup = "test";
        // the frame they first show, the pictures are drawn from copies of their own; they go on
        // the page as the next frame starts
        var first = Draw(packed, true);
        Assert.Equal(0, ctx.AtlasPageCount);
        var before = Draw(packed, true);
        Assert.True(ctx.AtlasPageCount >= 1);
        var reference = Draw(alone, false);
        AssertSame(reference, first, exact: true);
        AssertSame(reference, before, exact: scale == 1f && turn == 0f);

        // a change after the picture went on the page: its rim's right column and a block inside
        foreach (var t in new[] { packed, alone })
        {
            for (int y = 0; y < t.height; y++) t.SetPixel32(t.width - 1, y, new Color32(250, 240, 10, 255));
            for (int y = 8; y < 14; y++) for (int x = 12; x < 20; x++) t.SetPixel32(x, y, new Color32(10, 10, 250, 255));
        }
        packed.Apply(12, packed.height - 14, packed.width - 12, 6);   // rows from the top
        packed.Apply(packed.width - 1, 0, 1, packed.height);
        alone.Apply();
        var after = Draw(packed, true);
        AssertSame(Draw(alone, false), after, exact: scale == 1f && turn == 0f);
        Assert.False(after.AsSpan().SequenceEqual(before), "the change does not show");
    }

    [NeedsDisplayFact]
    public void Pictures_moved_to_make_room_on_a_full_page_still_draw_as_they_do_alone()
    {
        var device = _device.Get();
        using var target = new RenderTarget2D(device, Size, Size);
        // small pages (they start at a side of 32 and grow to 128): a few pictures fill one, in the
        // order they come, and are laid out again, on a grown page or beside each other
        using var ctx = new MonoGameRenderContext(device, Size, atlasPageSize: 128);
        var sizes = new[] { (6, 6), (44, 9), (9, 40), (20, 20), (30, 12), (12, 14), (16, 8), (40, 6), (70, 50), (90, 31), (60, 60), (33, 90) };
        var packed = sizes.Select((s, i) => Copy(Pattern(s.Item1, s.Item2, 10 + i), "test")).ToArray();
        var alone = packed.Select(t => Copy(t, null)).ToArray();

        byte[] Draw(Texture[] set, int count)
        {
            ctx.BeginFrame();
            device.SetRenderTarget(target);
            device.Clear(new XColor(40, 40, 40, 255));
            ctx.View = Affine2.Identity;
            ctx.Begin(new XRect(0, 0, Size, Size));
            for (int i = 0; i < count; i++)
            {
                var t = set[i];
                ctx.DrawTexture(t, new Rect(0, 0, t.width, t.height), new Rect(0, 0, t.width, t.height),
                    Affine2.TRS((4 + 17 * i) % 60, (3 + 23.5f * i) % 60, 7 * i, 0.9f, 0.9f), Color.white);
            }
            ctx.End();
            device.SetRenderTarget(null);
            var px = new byte[Size * Size * 4];
            target.GetData(px);
            return px;
        }

        // each frame draws the pictures placed before and one more: last frame's newcomer goes on
        // the pages as the frame starts and may move those placed before it
        for (int n = 1; n <= packed.Length; n++) AssertSame(Draw(alone, n), Draw(packed, n), exact: false);
        Assert.True(ctx.AtlasRepacks > 2, $"the pages were laid out again {ctx.AtlasRepacks} times");
        Assert.True(ctx.AtlasPageCount > 1, "one page held them all");
        AssertSame(Draw(alone, packed.Length), Draw(packed, packed.Length), exact: false);
    }

    [NeedsDisplayFact]
    public void A_full_page_that_needs_a_little_more_room_grows_one_side_at_a_time()
    {
        var device = _device.Get();
        using var target = new RenderTarget2D(device, Size, Size);
        // pages start at a side of 32 and grow to 128: each picture needs more room than its page
        // has left, as a few figures do beside the glyph page that fills the audience's first page
        using var ctx = new MonoGameRenderContext(device, Size, atlasPageSize: 128);
        var pictures = new[] { (20, 20), (20, 20), (20, 20), (50, 20) }.Select((s, i) => Copy(Pattern(s.Item1, s.Item2, 5 + i), "test")).ToArray();
        var pixels = new List<long>();
        foreach (var t in pictures)
        {
            ctx.BeginFrame();
            device.SetRenderTarget(target);
            ctx.View = Affine2.Identity;
            ctx.Begin(new XRect(0, 0, Size, Size));
            ctx.DrawTexture(t, new Rect(0, 0, t.width, t.height), new Rect(0, 0, t.width, t.height), Affine2.Identity, Color.white);
            ctx.End();
            device.SetRenderTarget(null);
            ctx.BeginFrame();
            pixels.Add(ctx.AtlasPagePixels);
        }
        // 32 x 32, then twice as wide, then square, then twice as wide again
        Assert.Equal(new long[] { 32 * 32, 64 * 32, 64 * 64, 128 * 64 }, pixels);
        Assert.Equal(1, ctx.AtlasPageCount);
    }

    [NeedsDisplayTheory]
    [InlineData(10f, 10f, 0f, true)]       // inside the clip
    [InlineData(-30f, 10f, 0f, true)]      // half inside, on its left edge
    [InlineData(10f, 40.5f, 0f, true)]     // just below it, within the pixel filtering reads
    [InlineData(-60f, 10f, 0f, false)]     // wholly left of it
    [InlineData(10f, 75f, 0f, false)]      // wholly below it (y up), as a list's row scrolled away
    [InlineData(70f, 10f, 0.3f, false)]    // turned, wholly right of it
    [InlineData(-25f, 35f, 0.785f, true)]  // turned, a corner reaching in
    [InlineData(-45f, 35f, 0.785f, false)] // turned, wholly left of it
    public void A_picture_wholly_outside_the_clip_is_neither_drawn_nor_placed_on_a_page(float x, float y, float turn, bool shows)
    {
        var device = _device.Get();
        using var target = new RenderTarget2D(device, Size, Size);
        using var ctx = new MonoGameRenderContext(device, Size);
        var picture = Copy(Pattern(40, 20, 3), "test");
        var shown = new List<bool>();
        for (int frame = 0; frame < 2; frame++)
        {
            ctx.BeginFrame();
            device.SetRenderTarget(target);
            device.Clear(new XColor(40, 40, 40, 255));
            ctx.View = Affine2.Identity;
            // the clip: 40 x 40 pixels from the target's top-left (design y up: from 56 to 96)
            ctx.Begin(new XRect(0, 0, Size, Size));
            ctx.PushClip(new Rect(0, 56, 40, 40), Affine2.Identity);
            int before = ctx.DrawCalls;
            ctx.DrawTexture(picture, new Rect(0, 0, 40, 20), new Rect(0, 0, 40, 20), Affine2.TRS(x, 96 - y - 20, turn, 1f, 1f), Color.white);
            shown.Add(ctx.DrawCalls - before == 1);
            ctx.PopClip();
            ctx.End();
            device.SetRenderTarget(null);
        }
        Assert.Equal(new[] { shows, shows }, shown);
        Assert.Equal(shows ? 1 : 0, ctx.AtlasPageCount);
    }

    private static Texture Solid(int w, int h, Color32 c)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel32(x, y, c);
        return t;
    }

    // filtering on a page reads the same pixels; its weights may round one step apart where the
    // sampling point lands within a rounding step of a weight boundary (coordinates are fractions
    // of the page's size, not the picture's)
    private static void AssertSame(byte[] expected, byte[] actual, bool exact)
    {
        int differing = 0, worst = 0;
        for (int i = 0; i < expected.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(expected[i + k] - actual[i + k]));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        if (exact) Assert.Equal(0, differing);
        Assert.True(worst <= 2 && differing <= expected.Length / 4 / 50, $"{differing} pixels differ, by up to {worst}");
    }
}

/// <summary>A theory that needs a display: skipped, with the reason, when none is set.</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window test runs under xvfb-run (scripts/test sets it up)";
    }
}
