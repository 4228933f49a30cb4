using Backstage.Engine;
using StbImageSharp;

namespace Backstage.Platform;

/// <summary>
/// The player's own pictures: picking one, and loading a picture file into a texture no larger
/// than a given edge. Swappable so tests and other desktops can provide their own.
/// </summary>
public interface IImageGallery
{
    /// <summary>Lets the player pick a picture; the callback gets its path, or null on a cancel.</summary>
    void PickImage(string title, string mimeType, int maxSize, Action<string?> callback);

    /// <summary>A texture of the picture at <paramref name="path"/>, its longest edge at most <paramref name="maxSize"/>; null when it cannot be read.</summary>
    Texture? LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace);
}

/// <summary>
/// Reads picture files from disk. The size in the header is checked before anything is decoded,
/// so a broken, foreign or enormous file gives none instead of a crash or a huge allocation.
/// </summary>
public class FileImageGallery : IImageGallery
{
    /// <summary>Files larger than this are not read at all.</summary>
    public long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>Pictures with more pixels than this (by their header) are refused.</summary>
    public long MaxPixels = 40_000_000;

    public static IImageGallery Current { get; set; } = new FileImageGallery();

    // a fresh engine picks from files again, whatever stand-in the last run swapped in
    static FileImageGallery() => GameLoop.AddReset(nameof(FileImageGallery), () => Current = new FileImageGallery());

    public virtual void PickImage(string title, string mimeType, int maxSize, Action<string?> callback)
    {
        // The desktop has no gallery of its own; a picker is supplied by the screens that need one.
        Log.Warn("no picture picker on this desktop");
    }

    public Texture? LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace)
    {
        try
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length == 0 || info.Length > MaxFileBytes) { Log.Warn($"picture refused (size {info.Length} bytes): {path}"); return null; }
            byte[] bytes = File.ReadAllBytes(path);
            ImageInfo? header;
            using (var ms = new MemoryStream(bytes, false)) header = ImageInfo.FromStream(ms);
            if (header is not ImageInfo h || h.Width <= 0 || h.Height <= 0) { Log.Warn($"not a picture: {path}"); return null; }
            if ((long)h.Width * h.Height > MaxPixels) { Log.Warn($"picture refused ({h.Width} x {h.Height}): {path}"); return null; }
            var tex = Texture.Decode(bytes, Path.GetFileName(path));
            if (tex == null) return null;
            return maxSize > 0 ? Downscale(tex, maxSize) : tex;
        }
        catch (Exception e)
        {
            Log.Warn($"picture could not be loaded: {path}: {e.Message}");
            return null;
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
