namespace Backstage.Engine;

/// <summary>
/// A TrueType font (the game ships NanumGothic and its bold face under assets/fonts). Metrics
/// come straight from the font file, so texts measure and wrap without a graphics device;
/// glyphs are rasterised on first use (StbTrueType, see <see cref="TrueTypeFace"/>) into shared
/// atlas pictures on the CPU, which the renderer copies to the GPU like any other texture, so
/// every Hangul syllable works and text draws through the same context as images.
/// </summary>
public sealed class Font
{
    public string name { get; }
    private readonly TrueTypeFace _source;
    private readonly Dictionary<long, GlyphMetrics> _metrics = new();
    private readonly Dictionary<long, AtlasGlyph?> _glyphs = new();
    private readonly Dictionary<int, (int ascent, int descent, int lineHeight)> _vmetrics = new();
    private readonly object _gate = new();

    private static readonly Dictionary<string, Font?> Loaded = new();

    private Font(string name, TrueTypeFace source) { this.name = name; _source = source; }

    /// <summary>A font from a file's bytes; null when they are not a font.</summary>
    public static Font? FromBytes(byte[] bytes, string name) => Read(name, () => TrueTypeFace.FromBytes(bytes));

    /// <summary>A font read from its file where it lies (see <see cref="TrueTypeFace"/>); null when it is not a font.</summary>
    private static Font? FromFile(string file, string name) => Read(name, () => TrueTypeFace.FromFile(file));

    private static Font? Read(string name, Func<TrueTypeFace> face)
    {
        try { return new Font(name, face()); }
        catch (Exception e) { Log.Error($"font '{name}' could not be read: {e.Message}"); return null; }
    }

    /// <summary>A font resource ("fonts/NanumGothic", a .ttf under the resources root), cached; null when missing.</summary>
    public static Font? Load(string path)
    {
        string? file = Resources.FilePath(path, "ttf");
        string key = file ?? ("missing:" + path);
        lock (Loaded)
        {
            if (Loaded.TryGetValue(key, out var f)) return f;
            f = file == null ? null : FromFile(file, path);
            if (f == null) Log.Error($"font '{path}' is missing");
            Loaded[key] = f;
            return f;
        }
    }

    public const string DefaultPath = "fonts/NanumGothic";
    public const string DefaultBoldPath = "fonts/NanumGothicBold";
    public static Font? Default => Load(DefaultPath);
    public static Font? DefaultBold => Load(DefaultBoldPath) ?? Default;

    internal readonly struct GlyphMetrics
    {
        public readonly int GlyphId; public readonly float Advance;
        public GlyphMetrics(int id, float adv) { GlyphId = id; Advance = adv; }
    }

    private static int SizeKey(float size) => (int)MathF.Round(size * 16f);

    /// <summary>Ascent (above the baseline, positive), descent (below, negative) and line height at a size, in pixels.</summary>
    public (float ascent, float descent, float lineHeight) VerticalMetrics(float size)
    {
        int k = SizeKey(size);
        lock (_gate)
        {
            if (!_vmetrics.TryGetValue(k, out var v))
            {
                // measured at 16x and scaled down, so fractional sizes stay proportional
                _source.GetMetricsForSize(size * 16f, out int a, out int d, out int lh);
                v = (a, d, lh);
                _vmetrics[k] = v;
            }
            return (v.ascent / 16f, v.descent / 16f, v.lineHeight / 16f);
        }
    }

    /// <summary>The glyph of a character and its advance at a size; glyph -1 when the font lacks it.</summary>
    internal GlyphMetrics Metrics(int codepoint, float size)
    {
        long key = ((long)codepoint << 20) | (uint)SizeKey(size);
        lock (_gate)
        {
            if (_metrics.TryGetValue(key, out var m)) return m;
            int? id = _source.GetGlyphId(codepoint);
            if (id == null) m = new GlyphMetrics(-1, 0);
            else
            {
                _source.GetGlyphMetrics(id.Value, size * 16f, out int adv, out _, out _, out _, out _);
                m = new GlyphMetrics(id.Value, adv / 16f);
            }
            _metrics[key] = m;
            return m;
        }
    }

    internal float Kerning(int glyphA, int glyphB, float size)
    {
        if (glyphA < 0 || glyphB < 0) return 0;
        return _source.GetGlyphKernAdvance(glyphA, glyphB, size * 16f) / 16f;
    }

    public bool HasCharacter(int codepoint) => Metrics(codepoint, 16).GlyphId >= 0;

    /// <summary>A glyph's picture at a whole pixel size: its atlas page and rectangle, and its offset from the pen (y down from the baseline).</summary>
    internal sealed class AtlasGlyph
    {
        public Texture Page = null!;
        public Rect Src;          // pixels of the page, y up
        public int OffsetX, OffsetY, Width, Height;
    }

    internal AtlasGlyph? Raster(int glyphId, int pixelSize)
    {
        if (glyphId < 0 || pixelSize <= 0) return null;
        long key = ((long)glyphId << 20) | (uint)pixelSize;
        lock (_gate)
        {
            if (_glyphs.TryGetValue(key, out var g)) return g;
            _source.GetGlyphMetrics(glyphId, pixelSize, out _, out int x0, out int y0, out int x1, out int y1);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0) { _glyphs[key] = null; return null; }
            var buffer = new byte[w * h];
            _source.RasterizeGlyphBitmap(glyphId, pixelSize, buffer, w, h);
            g = GlyphAtlas.Add(buffer, w, h);
            if (g != null) { g.OffsetX = x0; g.OffsetY = y0; }
            _glyphs[key] = g;
            return g;
        }
    }
}

/// <summary>Pages of rasterised glyphs shared by all fonts: white pixels whose alpha is the glyph's coverage.</summary>
internal static class GlyphAtlas
{
    // pages are small, so a screen's few hundred glyphs take the memory they need (a page is held
    // on the CPU and on the device) and not a whole 1024 page; with the border each gets on the
    // renderer's shared pages, four fit on a 1024 one beside its fill pixel, with room for
    // the audience's pictures that share them
    public const int PageSize = 500;
    private static readonly List<Texture> Pages = new();
    private static int _x, _y, _rowHeight;

    public static int PageCount => Pages.Count;

    public static Font.AtlasGlyph? Add(byte[] coverage, int w, int h)
    {
        if (w + 2 > PageSize || h + 2 > PageSize) return null;
        if (Pages.Count == 0 || _x + w + 1 > PageSize) { _x = 1; _y += _rowHeight + 1; _rowHeight = 0; }
        if (Pages.Count == 0 || _y + h + 1 > PageSize) NewPage();
        var page = Pages[^1];
        var px = page.Pixels;
        for (int row = 0; row < h; row++)
        {
            int dst = ((_y + row) * PageSize + _x) * 4;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4) px[dst + 3] = coverage[src + col];
        }
        page.Apply(_x, _y, w, h);
        var g = new Font.AtlasGlyph { Page = page, Src = new Rect(_x, PageSize - _y - h, w, h), Width = w, Height = h };
        _x += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        return g;
    }

    private static void NewPage()
    {
        var t = new Texture(PageSize, PageSize) { name = "glyphs" + Pages.Count, AtlasGroup = Resources.GlyphAtlasGroup };
        // white everywhere, so filtered edges never pick up a dark fringe
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; }
        Pages.Add(t);
        _x = 1; _y = 1; _rowHeight = 0;
    }
}
