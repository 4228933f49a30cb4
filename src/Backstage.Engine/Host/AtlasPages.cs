using XRect = Microsoft.Xna.Framework.Rectangle;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Backstage.Engine;

/// <summary>
/// Shared GPU pages for the pictures of a group (<see cref="Texture.AtlasGroup"/>): a picture is
/// placed on a page of its group the first time it is drawn, so pictures drawn one after another
/// (a figure's hair, eyes, mouth and outfit, the guests, the bubbles and their texts) go to the
/// device in one batch instead of one batch per picture. Each picture keeps a border of its own
/// edge pixels around it on the page, so filtered sampling at its edges reads what clamped
/// sampling of the picture alone would. A picture changed after it was placed (a glyph page that
/// grew) has the changed part, with the border next to it, sent again.
/// </summary>
internal sealed class AtlasPages : IDisposable
{
    /// <summary>Edge pixels repeated around each picture (filtering reads one beyond the edge).</summary>
    public const int Border = 2;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<string, List<Page>> _groups = new(StringComparer.Ordinal);
    private byte[] _upload = new byte[256 * 1024];

    /// <summary>The largest side of a page, in pixels.</summary>
    public int PageSize { get; }

    /// <summary>Picture bytes sent to the device (for the bench).</summary>
    public long UploadedBytes { get; private set; }

    public int PageCount { get { int n = 0; foreach (var g in _groups.Values) n += g.Count; return n; } }

    /// <summary>Pixels of all pages together (what they hold on the device).</summary>
    public long PagePixels { get { long n = 0; foreach (var g in _groups.Values) foreach (var p in g) n += (long)p.Width * p.Height; return n; } }

    internal sealed class Page
    {
        public required Texture2D Gpu;
        public required SkylinePacker Packer;
        /// <summary>Size of the page in pixels (it grows while pictures come, a side at a time, up to the largest square).</summary>
        public int Width, Height;
        /// <summary>The pictures placed on the page (a picture that is gone leaves its place unused until the next layout).</summary>
        public readonly List<WeakReference<Texture>> Placed = new();
        /// <summary>A white pixel of the page (its left, top), with white all round it.</summary>
        public int WhiteX => Border;
        public int WhiteY => Border;
    }

    /// <summary>Where a picture lies on a page (its top-left pixel, rows from the top).</summary>
    internal sealed class Slot
    {
        public required AtlasPages Owner;
        public required Page Page;
        public int X, Y;
    }

    public AtlasPages(GraphicsDevice device, int pageSize = 4096)
    {
        _device = device;
        PageSize = pageSize;
    }

    /// <summary>Whether the picture has its place on one of these pages.</summary>
    public bool IsPlaced(Texture t) => t.GpuHandle is Slot s && s.Owner == this && !s.Page.Gpu.IsDisposed;

    /// <summary>
    /// The page a picture of a group is drawn from and its place there (refreshed when its pixels
    /// changed); false when it does not fit on a page (it is drawn from a copy of its own).
    /// </summary>
    public bool TryGet(Texture t, out Page page, out int x, out int y)
    {
        if (t.GpuHandle is Slot s && s.Owner == this && !s.Page.Gpu.IsDisposed)
        {
            if (t.GpuVersion != t.Version)
            {
                bool whole = t.ChangedRegion(out int cx, out int cy, out int cw, out int ch);
                if (whole) Send(t, s, 0, 0, t.width, t.height);
                else if (cw > 0 && ch > 0) Send(t, s, cx, cy, cw, ch);
                t.Refreshed();
            }
            page = s.Page; x = s.X; y = s.Y;
            return true;
        }
        page = null!; x = y = 0;
        if (t.AtlasGroup == null || !Fits(t.width, t.height)) return false;
        var slot = Place(t);
        t.GpuHandle = slot;
        Send(t, slot, 0, 0, t.width, t.height);
        t.Refreshed();
        page = slot.Page; x = slot.X; y = slot.Y;
        return true;
    }

    private const int WhiteBlock = 1 + 2 * Border;

    /// <summary>Whether a picture of that size goes on a page (with its border), beside the page's white pixel.</summary>
    public bool Fits(int w, int h) => w + 2 * Border <= PageSize && h + 2 * Border <= PageSize - WhiteBlock;

    /// <summary>
    /// Finds a picture its place: in a gap of its group's pages; else on those pages laid out
    /// again, tallest first (pictures come in the order they are first drawn, which leaves gaps);
    /// else on the last page grown (pages start small, so a few pictures do not take the memory
    /// of a full page, and grow a side at a time, twice as wide, then as tall as wide, so a page
    /// that needs a little more room does not take four times the memory); else on a new page.
    /// </summary>
    private Slot Place(Texture t)
    {
        if (!_groups.TryGetValue(t.AtlasGroup!, out var pages)) _groups[t.AtlasGroup!] = pages = new List<Page>();
        int w = t.width + 2 * Border, h = t.height + 2 * Border;
        foreach (var p in pages)
            if (p.Packer.TryAdd(w, h, out int px, out int py))
                return Keep(t, new Slot { Owner = this, Page = p, X = px + Border, Y = py + Border });
        if (pages.Count > 0)
        {
            var sizes = pages.Select(p => (p.Width, p.Height)).ToArray();
            if (Relayout(pages, sizes, t) is { } moved) return moved;
            while (sizes[^1].Height < PageSize)
            {
                sizes[^1] = Grown(sizes[^1]);
                if (Relayout(pages, sizes, t) is { } grown) return grown;
            }
        }
        int side = FirstSide;
        while (side < PageSize && !(w <= side && h <= side - WhiteBlock)) side *= 2;
        var page = NewPage(side);
        pages.Add(page);
        page.Packer.TryAdd(w, h, out int nx, out int ny);
        return Keep(t, new Slot { Owner = this, Page = page, X = nx + Border, Y = ny + Border });
    }

    /// <summary>Side of a group's new page before it grows (1024 for pages up to 4096).</summary>
    private int FirstSide => Math.Max(WhiteBlock + 1, PageSize / 4);

    /// <summary>A page's next size: a square doubles its width, a wide page becomes a square.</summary>
    private (int Width, int Height) Grown((int Width, int Height) size) =>
        size.Width == size.Height ? (Math.Min(PageSize, size.Width * 2), size.Height) : (size.Width, Math.Min(PageSize, size.Width));

    private Slot Keep(Texture t, Slot s)
    {
        s.Page.Placed.Add(new WeakReference<Texture>(t));
        return s;
    }

    /// <summary>
    /// Lays out the pictures of a group's pages again at the sizes given, tallest first, with a
    /// newcomer among them, and sends those that moved; null (nothing changed) when they do not
    /// all fit.
    /// </summary>
    private Slot? Relayout(List<Page> pages, (int Width, int Height)[] sizes, Texture newcomer)
    {
        var all = new List<Texture> { newcomer };
        foreach (var p in pages)
            foreach (var wr in p.Placed)
                if (wr.TryGetTarget(out var t) && t.GpuHandle is Slot s && s.Page == p) all.Add(t);
        all.Sort((a, b) => b.height != a.height ? b.height.CompareTo(a.height)
            : b.width != a.width ? b.width.CompareTo(a.width) : string.CompareOrdinal(a.name, b.name));
        var packers = new SkylinePacker[pages.Count];
        for (int i = 0; i < packers.Length; i++) { packers[i] = new SkylinePacker(sizes[i].Width, sizes[i].Height); ReserveWhite(packers[i]); }
        var places = new (int page, int x, int y)[all.Count];
        for (int k = 0; k < all.Count; k++)
        {
            int w = all[k].width + 2 * Border, h = all[k].height + 2 * Border, i = 0;
            int x = 0, y = 0;
            while (i < packers.Length && !packers[i].TryAdd(w, h, out x, out y)) i++;
            if (i == packers.Length) return null;
            places[k] = (i, x + Border, y + Border);
        }
        // what is already queued for drawing reads the pages as they are now
        BeforeMove?.Invoke();
        var remade = new bool[pages.Count];
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if ((p.Width, p.Height) != sizes[i]) { p.Gpu.Dispose(); MakeGpu(p, sizes[i].Width, sizes[i].Height); remade[i] = true; }
            p.Packer = packers[i];
            p.Placed.Clear();
        }
        Slot? result = null;
        for (int k = 0; k < all.Count; k++)
        {
            var t = all[k];
            var page = pages[places[k].page];
            if (t == newcomer) { result = Keep(t, new Slot { Owner = this, Page = page, X = places[k].x, Y = places[k].y }); continue; }
            var slot = (Slot)t.GpuHandle!;
            bool stays = slot.Page == page && slot.X == places[k].x && slot.Y == places[k].y && !remade[places[k].page];
            slot.Page = page; slot.X = places[k].x; slot.Y = places[k].y;
            Keep(t, slot);
            if (!stays) { Send(t, slot, 0, 0, t.width, t.height); t.Refreshed(); }
        }
        Repacks++;
        return result;
    }

    /// <summary>Called after pixels were sent to a page (the context notes that what it shows may have changed).</summary>
    public Action<Page>? Sent { get; set; }

    /// <summary>Called before pictures move on their pages (the context flushes what it queued).</summary>
    public Action? BeforeMove { get; set; }

    /// <summary>Times the pages were laid out again (for the bench).</summary>
    public int Repacks { get; private set; }

    // the white block goes first on every layout, so it stays in the page's top-left corner
    private static void ReserveWhite(SkylinePacker packer) => packer.TryAdd(WhiteBlock, WhiteBlock, out _, out _);

    private Page NewPage(int side)
    {
        var page = new Page { Gpu = null!, Packer = new SkylinePacker(side, side) };
        ReserveWhite(page.Packer);
        MakeGpu(page, side, side);
        return page;
    }

    private void MakeGpu(Page page, int width, int height)
    {
        page.Gpu = new Texture2D(_device, width, height);
        page.Width = width; page.Height = height;
        // flat fills drawn between pictures of the page use this pixel, so they do not break the batch
        var white = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(white, (byte)255);
        page.Gpu.SetData(0, new XRect(0, 0, WhiteBlock, WhiteBlock), white, 0, white.Length);
    }

    /// <summary>
    /// Sends a changed part of a picture (pixels, rows from the top) to its place, widened by the
    /// border: what lies beyond the picture's edge repeats its edge pixels. A large part goes in
    /// bands of rows through one small buffer, so a page-sized picture does not leave a buffer of
    /// its size behind.
    /// </summary>
    private void Send(Texture t, Slot s, int x, int y, int w, int h)
    {
        int x0 = Math.Max(-Border, x - Border), y0 = Math.Max(-Border, y - Border);
        int x1 = Math.Min(t.width + Border, x + w + Border), y1 = Math.Min(t.height + Border, y + h + Border);
        int rw = x1 - x0, rh = y1 - y0;
        if (rw <= 0 || rh <= 0) return;
        int rowBytes = rw * 4;
        if (_upload.Length < rowBytes) _upload = new byte[rowBytes];
        int band = Math.Min(rh, _upload.Length / rowBytes);
        var src = t.Pixels;
        int inner0 = Math.Max(x0, 0), inner1 = Math.Min(x1, t.width);
        for (int first = 0; first < rh; first += band)
        {
            int rows = Math.Min(band, rh - first);
            for (int row = 0; row < rows; row++)
            {
                int sy = Math.Clamp(y0 + first + row, 0, t.height - 1);
                int srcRow = sy * t.width * 4, dst = row * rowBytes;
                for (int col = x0; col < inner0; col++, dst += 4) Buffer.BlockCopy(src, srcRow, _upload, dst, 4);
                int span = (inner1 - inner0) * 4;
                Buffer.BlockCopy(src, srcRow + inner0 * 4, _upload, dst, span);
                dst += span;
                for (int col = inner1; col < x1; col++, dst += 4) Buffer.BlockCopy(src, srcRow + (t.width - 1) * 4, _upload, dst, 4);
            }
            s.Page.Gpu.SetData(0, new XRect(s.X + x0, s.Y + y0 + first, rw, rows), _upload, 0, rows * rowBytes);
        }
        UploadedBytes += (long)rowBytes * rh;
        Sent?.Invoke(s.Page);
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) foreach (var p in g) p.Gpu.Dispose();
        _groups.Clear();
    }
}
