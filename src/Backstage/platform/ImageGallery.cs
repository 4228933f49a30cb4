using Backstage.Engine;
using StbImageSharp;

namespace Backstage.Platform;

/// <summary>
/// The player's own pictures: picking one, and loading a picture file into a texture no larger
/// than a given edge. Swappable so tests and other desktops can provide their own.
/// </summary>
public interface IImageGallery
{
    /// <summary>
    /// Lets the player pick a picture. The answer comes on the main thread on a later frame: the
    /// callback gets the picture's path, or null on a cancel. While a pick is open a second request
    /// gets no answer at all.
    /// </summary>
    void PickImage(string title, string mimeType, int maxSize, Action<string?> callback);

    /// <summary>True from a pick request until its answer has been given.</summary>
    bool IsPicking { get; }

    /// <summary>
    /// True while the back key belongs to the picker: a pick is open, or one was just closed by the
    /// back key and its answer has not been given yet. Screens skip their own back action then.
    /// </summary>
    bool HoldsBackKey { get; }

    /// <summary>A texture of the picture at <paramref name="path"/>, its longest edge at most <paramref name="maxSize"/>; null when it cannot be read.</summary>
    Texture? LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace);
}

/// <summary>
/// Reads picture files from disk. A file is checked before anything is decoded (a regular file,
/// within the size limit, a header that reads as a picture within the pixel limit), so a broken,
/// foreign or enormous file gives none instead of a crash or a huge allocation. A JPEG is turned
/// upright by its orientation mark. Decoded pictures are kept by path, file size, file time and
/// edge, so the cards of a screen do not decode the same photo again and again.
/// </summary>
public class FileImageGallery : IImageGallery
{
    /// <summary>Files larger than this are not read at all.</summary>
    public long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>Pictures with more pixels than this (by their header) are refused.</summary>
    public long MaxPixels = 40_000_000;
    /// <summary>How many decoded pictures are kept, and how many bytes of pixels at most.</summary>
    public int CacheSize = 24;
    public long CacheBytes = 64L * 1024 * 1024;

    public static IImageGallery Current { get; set; } = new DesktopImageGallery();

    // a fresh engine picks from files again, whatever stand-in the last run swapped in
    static FileImageGallery() => GameLoop.AddReset(nameof(FileImageGallery), () => Current = new DesktopImageGallery());

    private readonly record struct CacheKey(string Path, long Length, long Time, int Edge);
    private readonly Dictionary<CacheKey, LinkedListNode<(CacheKey key, Texture tex)>> _cache = new();
    private readonly LinkedList<(CacheKey key, Texture tex)> _order = new();
    private long _cachedBytes;

    /// <summary>How many times a picture was decoded from its file (the rest came from the cache).</summary>
    public int DecodeCount { get; private set; }

    public virtual bool IsPicking => false;
    public virtual bool HoldsBackKey => false;

    public virtual void PickImage(string title, string mimeType, int maxSize, Action<string?> callback)
    {
        Log.Warn("no picture picker here");
    }

    /// <summary>
    /// Why the file at <paramref name="path"/> cannot be used as a picture, or null when it can
    /// (a regular file within the size limit whose header reads as a PNG or JPEG within the pixel limit).
    /// </summary>
    public string? Validate(string? path) => Inspect(path, out _, out _);

    private string? Inspect(string? path, out FileInfo? info, out ImageInfo header)
    {
        info = null; header = default;
        try
        {
            if (string.IsNullOrEmpty(path)) return "no path";
            var fi = new FileInfo(path);
            if (!fi.Exists) return "no such file";
            if ((fi.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0) return "not a regular file";
            if (fi.Length == 0 || fi.Length > MaxFileBytes) return $"size {fi.Length} bytes";
            info = fi;
            // only the head is read to check it: a file of the right size may still be a device or a pipe
            var head = new byte[(int)Math.Min(fi.Length, 256 * 1024)];
            int n;
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
                n = ReadUpTo(fs, head);
            if (n == 0) return "nothing to read";
            if (!IsPngOrJpeg(head)) return "not a PNG or JPEG picture";
            ImageInfo? h;
            using (var ms = new MemoryStream(head, 0, n, false)) h = ImageInfo.FromStream(ms);
            if (h is not ImageInfo hi || hi.Width <= 0 || hi.Height <= 0) return "not a picture";
            if ((long)hi.Width * hi.Height > MaxPixels) return $"{hi.Width} x {hi.Height} pixels";
            header = hi;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return e.Message;
        }
    }

    private static int ReadUpTo(Stream s, byte[] buf)
    {
        int total = 0;
        while (total < buf.Length)
        {
            int n = s.Read(buf, total, buf.Length - total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    /// <summary>PNG or JPEG by the first bytes.</summary>
    public static bool IsPngOrJpeg(byte[] b) => IsPng(b) || IsJpeg(b);
    public static bool IsPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';
    public static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    public Texture? LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace)
    {
        try
        {
            string? why = Inspect(path, out var info, out _);
            if (why != null || info == null) { Log.Warn($"picture refused ({why}): {path}"); return null; }
            var key = new CacheKey(info.FullName, info.Length, info.LastWriteTimeUtc.Ticks, maxSize);
            if (_cache.TryGetValue(key, out var node))
            {
                _order.Remove(node);
                _order.AddFirst(node);
                return node.Value.tex;
            }
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length > MaxFileBytes) return null;   // it grew since it was checked
            DecodeCount++;
            var tex = Texture.Decode(bytes, Path.GetFileName(path));
            if (tex == null) return null;
            if (IsJpeg(bytes)) tex = JpegOrientation.Apply(tex, JpegOrientation.Read(bytes));
            if (maxSize > 0) tex = Downscale(tex, maxSize);
            Remember(key, tex);
            return tex;
        }
        catch (Exception e)
        {
            Log.Warn($"picture could not be loaded: {path}: {e.Message}");
            return null;
        }
    }

    private void Remember(CacheKey key, Texture tex)
    {
        var node = _order.AddFirst((key, tex));
        _cache[key] = node;
        _cachedBytes += tex.Pixels.LongLength;
        // the newest stays even alone over the byte bound: its caller holds it anyway
        while (_order.Count > 1 && (_order.Count > Math.Max(1, CacheSize) || _cachedBytes > CacheBytes))
        {
            var last = _order.Last!;
            _order.RemoveLast();
            _cache.Remove(last.Value.key);
            _cachedBytes -= last.Value.tex.Pixels.LongLength;
        }
    }

    /// <summary>Shrinks a texture so its longest edge is at most maxSize, keeping its aspect (box filter).</summary>
    public static Texture Downscale(Texture src, int maxSize)
    {
        int longest = Math.Max(src.width, src.height);
        if (longest <= maxSize) return src;
        float k = maxSize / (float)longest;
        int w = Math.Max(1, (int)MathF.Round(src.width * k));
        int h = Math.Max(1, (int)MathF.Round(src.height * k));
        var dst = new Texture(w, h) { name = src.name };
        byte[] sp = src.Pixels, dp = dst.Pixels;
        for (int y = 0; y < h; y++)
        {
            int sy0 = y * src.height / h, sy1 = Math.Max(sy0 + 1, (y + 1) * src.height / h);
            for (int x = 0; x < w; x++)
            {
                int sx0 = x * src.width / w, sx1 = Math.Max(sx0 + 1, (x + 1) * src.width / w);
                long r = 0, g = 0, b = 0, a = 0; int n = 0;
                for (int yy = sy0; yy < sy1; yy++)
                    for (int xx = sx0; xx < sx1; xx++)
                    {
                        int i = (yy * src.width + xx) * 4;
                        int al = sp[i + 3];
                        r += sp[i] * al; g += sp[i + 1] * al; b += sp[i + 2] * al; a += al; n++;
                    }
                int o = (y * w + x) * 4;
                if (a > 0) { dp[o] = (byte)(r / a); dp[o + 1] = (byte)(g / a); dp[o + 2] = (byte)(b / a); }
                dp[o + 3] = (byte)(a / n);
            }
        }
        return dst;
    }
}
