using System.IO.MemoryMappedFiles;
using StbTrueTypeSharp;

namespace Backstage.Engine;

/// <summary>
/// One face of a TrueType file, measured and rasterised by StbTrueType. A face read from its file
/// reads the file mapped into memory: a Hangul face is some 4.7 MB, of which the screens only
/// ever read the tables and the outlines of the glyphs they draw, so only those pages are in
/// memory (a copy of the file would be there whole, once as the bytes read and once as the
/// rasteriser's own copy). Sizes are pixel heights from the highest ascender to the lowest
/// descender, and every figure is rounded as FontStashSharp's StbTrueType source rounds it.
/// </summary>
internal sealed unsafe class TrueTypeFace
{
    private readonly StbTrueType.stbtt_fontinfo _font;
    private readonly int _ascent, _descent, _lineHeight;
    private readonly Dictionary<long, int> _kernings = new();
    // the mapping the face reads (kept while the face lives)
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;

    private TrueTypeFace(StbTrueType.stbtt_fontinfo font, MemoryMappedFile? file, MemoryMappedViewAccessor? view)
    {
        _font = font; _file = file; _view = view;
        int a, d, gap;
        StbTrueType.stbtt_GetFontVMetrics(_font, &a, &d, &gap);
        _ascent = a; _descent = d; _lineHeight = a - d + gap;
    }

    /// <summary>The face of a font file, read where it lies; an exception when it is not a font.</summary>
    public static TrueTypeFace FromFile(string path)
    {
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            data += view.PointerOffset;
            var font = new StbTrueType.stbtt_fontinfo();
            if (!HasWholeTables(data, new FileInfo(path).Length) || StbTrueType.stbtt_InitFont(font, data, 0) == 0)
                throw new InvalidDataException("not a TrueType font");
            return new TrueTypeFace(font, file, view);
        }
        catch
        {
            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    /// <summary>The face of a font file's bytes (copied); an exception when they are not a font.</summary>
    public static TrueTypeFace FromBytes(byte[] bytes)
    {
        fixed (byte* data = bytes)
            if (!HasWholeTables(data, bytes.Length)) throw new InvalidDataException("not a TrueType font");
        return new TrueTypeFace(StbTrueType.CreateFont(bytes, 0) ?? throw new InvalidDataException("not a TrueType font"), null, null);
    }

    /// <summary>
    /// Whether the bytes start as a TrueType or OpenType font whose table directory and every
    /// table it lists lie within them: the rasteriser reads the tables without bounds of its own.
    /// </summary>
    private static bool HasWholeTables(byte* data, long length)
    {
        static uint U32(byte* p) => (uint)(p[0] << 24 | p[1] << 16 | p[2] << 8 | p[3]);
        if (length < 12) return false;
        uint tag = U32(data);
        if (tag != 0x00010000 && tag != 0x74727565 /* true */ && tag != 0x4F54544F /* OTTO */) return false;
        int tables = data[4] << 8 | data[5];
        if (tables == 0 || 12 + 16L * tables > length) return false;
        for (int i = 0; i < tables; i++)
        {
            byte* record = data + 12 + 16 * i;
            if ((long)U32(record + 8) + U32(record + 12) > length) return false;
        }
        return true;
    }

    private float Scale(float size) => StbTrueType.stbtt_ScaleForPixelHeight(_font, size);

    public void GetMetricsForSize(float size, out int ascent, out int descent, out int lineHeight)
    {
        float k = Scale(size);
        ascent = (int)(_ascent * k + 0.5f);
        descent = (int)(_descent * k - 0.5f);
        lineHeight = (int)(_lineHeight * k + 0.5f);
    }

    /// <summary>The glyph of a character; null when the face lacks it.</summary>
    public int? GetGlyphId(int codepoint)
    {
        int id = StbTrueType.stbtt_FindGlyphIndex(_font, codepoint);
        return id == 0 ? null : id;
    }

    /// <summary>A glyph's advance and its bitmap's box (y down from the baseline) at a size.</summary>
    public void GetGlyphMetrics(int glyphId, float size, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        float k = Scale(size);
        int adv, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_font, glyphId, &adv, &bearing);
        advance = (int)(adv * k + 0.5f);
        int bx0, by0, bx1, by1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_font, glyphId, k, k, &bx0, &by0, &bx1, &by1);
        x0 = bx0; y0 = by0; x1 = bx1; y1 = by1;
    }

    /// <summary>A glyph's coverage at a size into a buffer of its box's size.</summary>
    public void RasterizeGlyphBitmap(int glyphId, float size, byte[] buffer, int width, int height)
    {
        float k = Scale(size);
        fixed (byte* p = buffer) StbTrueType.stbtt_MakeGlyphBitmap(_font, p, width, height, width, k, k, glyphId);
    }

    public int GetGlyphKernAdvance(int glyphA, int glyphB, float size)
    {
        int units;
        lock (_kernings)
        {
            long key = ((long)glyphA << 32) | (uint)glyphB;
            if (!_kernings.TryGetValue(key, out units)) _kernings[key] = units = StbTrueType.stbtt_GetGlyphKernAdvance(_font, glyphA, glyphB);
        }
        return (int)(units * Scale(size));
    }
}
