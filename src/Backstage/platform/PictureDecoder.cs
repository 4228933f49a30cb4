using System.Runtime.InteropServices;
using Backstage.Engine;
using SkiaSharp;

namespace Backstage.Platform;

/// <summary>
/// Turns the whole of a photo file's bytes into a texture no larger than a given edge, or says why
/// it cannot. Nothing full-sized is kept: a JPEG is decoded already scaled down (to the smallest
/// eighth that is still at least the size needed) a few rows at a time, each row folded into the
/// small picture as it comes; a PNG is decoded once outside the managed heap, shrunk at once and
/// its full-size pixels freed, so only the small picture stays. Every row must decode: a
/// file cut short or damaged anywhere is refused, not shown half grey. Safe to call on any thread.
/// Where the native decoder cannot be loaded, the managed one decodes the whole picture and shrinks it.
/// </summary>
public static class PictureDecoder
{
    private static volatile bool _nativeMissing;

    /// <summary>Whether the native decoder is given up on (it could not be loaded; tests set it to try the managed one).</summary>
    internal static bool NativeMissing { get => _nativeMissing; set => _nativeMissing = value; }

    /// <summary>The size a picture of <paramref name="w"/> x <paramref name="h"/> is kept at with a longest edge of at most <paramref name="maxEdge"/> (0 or less: as it is).</summary>
    public static (int w, int h) Target(int w, int h, int maxEdge)
    {
        int longest = Math.Max(w, h);
        if (maxEdge <= 0 || longest <= maxEdge) return (w, h);
        float k = maxEdge / (float)longest;
        return (Math.Max(1, (int)MathF.Round(w * k)), Math.Max(1, (int)MathF.Round(h * k)));
    }

    /// <summary>
    /// The picture of <paramref name="bytes"/> (PNG or JPEG), its longest edge at most
    /// <paramref name="maxEdge"/>, upright by a JPEG's orientation mark; null with
    /// <paramref name="problem"/> saying why when it is not a whole picture within <paramref name="maxPixels"/>.
    /// </summary>
    public static Texture? Decode(byte[] bytes, int maxEdge, long maxPixels, string name, out string? problem)
    {
        problem = null;
        bool jpeg = FileImageGallery.IsJpeg(bytes);
        if (!jpeg && !FileImageGallery.IsPng(bytes)) { problem = "not a PNG or JPEG picture"; return null; }
        // a PNG ends with its end mark: one cut short may still hold every row, but it is not a whole file
        if (!jpeg && bytes.AsSpan(Math.Max(0, bytes.Length - 1024)).IndexOf("IEND"u8) < 0) { problem = "damaged: the file is cut short"; return null; }
        Texture? tex = null;
        if (!_nativeMissing)
        {
            try { tex = DecodeNative(bytes, maxEdge, maxPixels, out problem); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
            {
                _nativeMissing = true;
                Log.Warn($"the native picture decoder is missing ({e.GetType().Name}); photos are decoded whole and shrunk");
            }
        }
        if (_nativeMissing) tex = DecodeManaged(bytes, maxEdge, maxPixels, out problem);
        if (tex == null) return null;
        tex.name = name;
        if (jpeg) tex = JpegOrientation.Apply(tex, JpegOrientation.Read(bytes));
        return tex;
    }

    private static Texture? DecodeNative(byte[] bytes, int maxEdge, long maxPixels, out string? problem)
    {
        problem = null;
        // the codec owns the stream (a copy of the bytes) from here on
        var stream = new SKMemoryStream(bytes);
        using var codec = SKCodec.Create(stream, out var created);
        if (codec == null) { stream.Dispose(); problem = $"not a picture ({created})"; return null; }
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0) { problem = "not a picture"; return null; }
        if ((long)w * h > maxPixels) { problem = $"{w} x {h} pixels"; return null; }
        var (tw, th) = Target(w, h, maxEdge);
        var dims = new SKSizeI(w, h);
        if (codec.EncodedFormat == SKEncodedImageFormat.Jpeg && (tw < w || th < h))
        {
            // the decoder's own scaling: an eighth, a quarter, ... of the picture, never below what is kept
            var s = codec.GetScaledDimensions(MathF.Max(tw / (float)w, th / (float)h));
            if (s.Width >= tw && s.Height >= th && s.Width <= w && s.Height <= h) dims = s;
        }
        var info = new SKImageInfo(dims.Width, dims.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var shrink = new RowShrinker(dims.Width, dims.Height, tw, th);
        int stride = dims.Width * 4;
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
        {
            const int Batch = 16;
            var rows = new byte[stride * Batch];
            var handle = GCHandle.Alloc(rows, GCHandleType.Pinned);
            try
            {
                for (int y = 0; y < dims.Height; y += Batch)
                {
                    int want = Math.Min(Batch, dims.Height - y);
                    int got = codec.GetScanlines(handle.AddrOfPinnedObject(), want, stride);
                    if (got != want) { problem = $"damaged: rows {y + got} to {dims.Height} are missing"; return null; }
                    for (int i = 0; i < want; i++) shrink.Add(rows.AsSpan(i * stride, stride));
                }
            }
            finally { handle.Free(); }
            return shrink.Result();
        }
        // no row-by-row decoding for this file (an interlaced PNG): the whole picture, outside the managed heap, once
        nint buffer = Marshal.AllocHGlobal((nint)((long)stride * dims.Height));
        try
        {
            var r = codec.GetPixels(info, buffer);
            if (r != SKCodecResult.Success) { problem = $"damaged ({r})"; return null; }
            var row = new byte[stride];
            for (int y = 0; y < dims.Height; y++)
            {
                Marshal.Copy(buffer + (nint)((long)y * stride), row, 0, stride);
                shrink.Add(row);
            }
            return shrink.Result();
        }
        finally { Marshal.FreeHGlobal(buffer); }
    }

    private static Texture? DecodeManaged(byte[] bytes, int maxEdge, long maxPixels, out string? problem)
    {
        problem = null;
        // this decoder fills a JPEG cut short with grey: a whole one has its end mark after its picture
        // data starts (the data itself never holds one; a thumbnail's comes before)
        if (FileImageGallery.IsJpeg(bytes))
        {
            var span = bytes.AsSpan();
            int sos = span.IndexOf(new byte[] { 0xFF, 0xDA });
            if (sos < 0 || span[sos..].IndexOf(new byte[] { 0xFF, 0xD9 }) < 0) { problem = "damaged: the file is cut short"; return null; }
        }
        try
        {
            using (var ms = new MemoryStream(bytes, false))
                if (StbImageSharp.ImageInfo.FromStream(ms) is { } hi && (long)hi.Width * hi.Height > maxPixels)
                {
                    problem = $"{hi.Width} x {hi.Height} pixels";
                    return null;
                }
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var tex = new Texture(img.Width, img.Height, img.Data);
            return maxEdge > 0 ? FileImageGallery.Downscale(tex, maxEdge) : tex;
        }
        catch (Exception e)
        {
            problem = $"damaged ({e.GetType().Name}{(string.IsNullOrEmpty(e.Message) ? "" : ": " + e.Message)})";
            return null;
        }
    }
}

/// <summary>
/// Shrinks a picture that arrives a row at a time from the top (RGBA, not premultiplied) to a
/// smaller size with a box filter weighted by alpha, keeping only the small picture and one row of
/// sums. Each small pixel is the average of the block of source pixels it covers, the same blocks
/// <see cref="FileImageGallery.Downscale"/> takes.
/// </summary>
public sealed class RowShrinker
{
    private readonly int _sw, _sh, _dw, _dh;
    private readonly int[] _colOf;
    private readonly int[] _colCount;
    private readonly long[] _sums;
    private readonly byte[] _dst;
    private int _row, _outRow, _rowsInBin, _binEnd;

    public RowShrinker(int srcWidth, int srcHeight, int width, int height)
    {
        _sw = srcWidth; _sh = srcHeight;
        _dw = Math.Clamp(width, 1, srcWidth); _dh = Math.Clamp(height, 1, srcHeight);
        _colOf = new int[_sw];
        _colCount = new int[_dw];
        for (int x = 0; x < _dw; x++)
        {
            int x0 = x * _sw / _dw, x1 = Math.Max(x0 + 1, (x + 1) * _sw / _dw);
            for (int sx = x0; sx < x1 && sx < _sw; sx++) _colOf[sx] = x;
            _colCount[x] = x1 - x0;
        }
        _sums = new long[_dw * 4];
        _dst = new byte[_dw * _dh * 4];
        _binEnd = BinEnd(0);
    }

    private int BinEnd(int y) => Math.Max(y * _sh / _dh + 1, (y + 1) * _sh / _dh);

    /// <summary>The next source row, <c>4 x width</c> bytes.</summary>
    public void Add(ReadOnlySpan<byte> row)
    {
        if (_outRow >= _dh) return;
        var sums = _sums;
        var colOf = _colOf;
        for (int sx = 0, i = 0; sx < _sw; sx++, i += 4)
        {
            int a = row[i + 3];
            int o = colOf[sx] * 4;
            sums[o] += row[i] * a; sums[o + 1] += row[i + 1] * a; sums[o + 2] += row[i + 2] * a; sums[o + 3] += a;
        }
        _row++;
        _rowsInBin++;
        if (_row < _binEnd) return;
        int d = _outRow * _dw * 4;
        for (int x = 0; x < _dw; x++)
        {
            int o = x * 4;
            long a = sums[o + 3];
            if (a > 0) { _dst[d + o] = (byte)(sums[o] / a); _dst[d + o + 1] = (byte)(sums[o + 1] / a); _dst[d + o + 2] = (byte)(sums[o + 2] / a); }
            _dst[d + o + 3] = (byte)(a / (_colCount[x] * _rowsInBin));
        }
        Array.Clear(sums);
        _rowsInBin = 0;
        _outRow++;
        if (_outRow < _dh) _binEnd = BinEnd(_outRow);
    }

    /// <summary>The small picture, once every source row came.</summary>
    public Texture? Result() => _outRow == _dh ? new Texture(_dw, _dh, _dst) : null;
}
