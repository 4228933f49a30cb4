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
/// A picture being read from its file at one edge: done at once when it was decoded before or is
/// small, else on a worker thread while the screen goes on drawing. Once <see cref="IsDone"/> it
/// holds the texture, or none with the reason.
/// </summary>
public sealed class PictureLoad
{
    private readonly ManualResetEventSlim _done = new(false);
    public string Path { get; }
    public Texture? Texture { get; private set; }
    public string? Problem { get; private set; }

    internal PictureLoad(string path) { Path = path; }

    public bool IsDone => _done.IsSet;

    public static PictureLoad Finished(string path, Texture? tex, string? problem)
    {
        var l = new PictureLoad(path);
        l.Finish(tex, problem);
        return l;
    }

    internal void Finish(Texture? tex, string? problem)
    {
        Texture = tex;
        Problem = tex == null ? problem ?? "not a picture" : null;
        _done.Set();
    }

    /// <summary>Waits for the decode (the callers that cannot go on without the picture).</summary>
    public void Wait() => _done.Wait();
}

/// <summary>
/// Reads picture files from disk. A file is checked before anything is decoded (a regular file,
/// within the size limit, a header that reads as a picture within the pixel limit), so a foreign
/// or enormous file gives none instead of a huge allocation; then the whole file is read and every
/// row of it decoded, straight to the size asked for, so a damaged file gives none too. A JPEG is
/// turned upright by its orientation mark. Decoded pictures are kept by path, file size, file time
/// and edge (and known by their content), so the cards of a screen, the chooser's preview and the
/// editor do not decode the same photo again. Large pictures decode on a worker thread when asked
/// for with <see cref="LoadImageAsync"/>.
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
    /// <summary>Pictures up to this many pixels decode at once even when asked for in the background (a few milliseconds).</summary>
    public long InlinePixels = 1_200_000;
    /// <summary>Whether a refused file is written to the log (the chooser's small pictures pass over many quietly).</summary>
    public bool logRefusals = true;

    public static IImageGallery Current { get; set; } = new DesktopImageGallery();

    // a fresh engine picks from files again, whatever stand-in the last run swapped in
    internal static void Reset() => Current = new DesktopImageGallery();

    private readonly record struct CacheKey(string Path, long Length, long Time, int Edge);
    private readonly record struct Cached(CacheKey key, Texture tex, UInt128 content);
    private readonly object _gate = new();
    private readonly Dictionary<CacheKey, LinkedListNode<Cached>> _cache = new();
    private readonly LinkedList<Cached> _order = new();
    private readonly Dictionary<CacheKey, PictureLoad> _running = new();
    private long _cachedBytes;
    private int _decodeCount;

    /// <summary>How many times a picture was decoded from its file (the rest came from the cache).</summary>
    public int DecodeCount => Volatile.Read(ref _decodeCount);

    public virtual bool IsPicking => false;
    public virtual bool HoldsBackKey => false;

    public virtual void PickImage(string title, string mimeType, int maxSize, Action<string?> callback)
    {
        Log.Warn("no picture picker here");
    }

    /// <summary>
    /// Why the file at <paramref name="path"/> cannot be used as a picture by its header, or null
    /// when it may be (a regular file within the size limit whose header reads as a PNG or JPEG
    /// within the pixel limit). Only a whole decode tells that every row is there.
    /// </summary>
    public string? Validate(string? path) => Inspect(path, out _, out _);

    protected string? Inspect(string? path, out FileInfo? info, out ImageInfo header)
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

    /// <summary>The whole file as it is now, when it still has the length it was checked with.</summary>
    protected byte[]? ReadWhole(FileInfo info, out string? problem)
    {
        problem = null;
        try
        {
            using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = fs.Length;
            if (length != info.Length || length == 0 || length > MaxFileBytes) { problem = "the file changed while it was read"; return null; }
            var bytes = new byte[length];
            int n = ReadUpTo(fs, bytes);
            if (n != length || fs.ReadByte() != -1) { problem = "the file changed while it was read"; return null; }
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = e.Message;
            return null;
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

    /// <summary>The name-giving hash of a picture's bytes (a stored copy is named by it).</summary>
    public static string HashOf(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)).ToLowerInvariant();

    /// <summary>
    /// What the decoded pictures are known by, to find the same bytes under another path: a fast
    /// 128-bit hash of the whole file, so a screen that only shows photos never loads the
    /// cryptography library (the name of a stored copy still comes from <see cref="HashOf"/>).
    /// </summary>
    public static UInt128 ContentOf(byte[] bytes) => System.IO.Hashing.XxHash128.HashToUInt128(bytes);

    /// <summary>PNG or JPEG by the first bytes.</summary>
    public static bool IsPngOrJpeg(byte[] b) => IsPng(b) || IsJpeg(b);
    public static bool IsPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';
    public static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    public Texture? LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace)
    {
        var load = Load(path, maxSize, background: false);
        load.Wait();
        return load.Texture;
    }

    /// <summary>
    /// The picture at <paramref name="path"/> no larger than <paramref name="maxSize"/>, decoded on
    /// a worker thread unless it was decoded before or is small: poll <see cref="PictureLoad.IsDone"/>.
    /// Two requests for the same file and edge share one decode.
    /// </summary>
    public PictureLoad LoadImageAsync(string path, int maxSize) => Load(path, maxSize, background: true);

    private PictureLoad Load(string path, int maxSize, bool background)
    {
        try
        {
            string? why = Inspect(path, out var info, out var header);
            if (why != null || info == null)
            {
                if (logRefusals) Log.Warn($"picture refused ({why}): {path}");
                return PictureLoad.Finished(path, null, why);
            }
            var key = KeyOf(info, maxSize);
            PictureLoad load;
            lock (_gate)
            {
                if (Lookup(key) is { } hit) return PictureLoad.Finished(path, hit.tex, null);
                if (_running.TryGetValue(key, out var running)) return running;
                load = new PictureLoad(path);
                _running[key] = load;
            }
            if (!background || (long)header.Width * header.Height <= InlinePixels) Decode(load, info, key);
            else Task.Run(() => Decode(load, info, key));
            return load;
        }
        catch (Exception e)
        {
            Log.Warn($"picture could not be loaded: {path}: {e.Message}");
            return PictureLoad.Finished(path, null, e.Message);
        }
    }

    private static CacheKey KeyOf(FileInfo info, int edge) => new(info.FullName, info.Length, info.LastWriteTimeUtc.Ticks, edge);

    private void Decode(PictureLoad load, FileInfo info, CacheKey key)
    {
        Texture? tex = null;
        string? why = null;
        try
        {
            var bytes = ReadWhole(info, out why);
            if (bytes != null)
            {
                tex = DecodeBytes(bytes, key.Edge, info.Name, out why);
                if (tex != null) lock (_gate) Remember(key, tex, ContentOf(bytes));
            }
        }
        catch (Exception e) { why = $"{e.GetType().Name}: {e.Message}"; }
        finally
        {
            lock (_gate) _running.Remove(key);
            if (tex == null && logRefusals) Log.Warn($"picture refused ({why}): {info.FullName}");
            load.Finish(tex, why);
        }
    }

    /// <summary>Decodes a whole file's bytes (counted in <see cref="DecodeCount"/>).</summary>
    protected Texture? DecodeBytes(byte[] bytes, int edge, string name, out string? why)
    {
        Interlocked.Increment(ref _decodeCount);
        return PictureDecoder.Decode(bytes, edge, MaxPixels, name, out why);
    }

    /// <summary>A picture of these very bytes decoded before at this edge, under whatever path.</summary>
    protected Texture? CachedByContent(UInt128 content, int edge)
    {
        lock (_gate)
        {
            foreach (var c in _order)
                if (c.key.Edge == edge && c.content == content) return c.tex;
        }
        return null;
    }

    /// <summary>Keeps a decoded picture for a file as it is now (a stored copy of a picture decoded under another path).</summary>
    protected void RememberFor(string path, int edge, Texture tex, UInt128 content)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return;
            lock (_gate) Remember(KeyOf(info, edge), tex, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    private Cached? Lookup(CacheKey key)
    {
        if (!_cache.TryGetValue(key, out var node)) return null;
        _order.Remove(node);
        _order.AddFirst(node);
        return node.Value;
    }

    private void Remember(CacheKey key, Texture tex, UInt128 content)
    {
        if (_cache.TryGetValue(key, out var old))
        {
            _order.Remove(old);
            _cachedBytes -= old.Value.tex.Pixels.LongLength;
        }
        var node = _order.AddFirst(new Cached(key, tex, content));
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
