using StbImageSharp;

namespace Backstage.Engine;

/// <summary>
/// A picture kept on the CPU as RGBA8 (not premultiplied; transparent pixels keep their colour).
/// The renderer makes a GPU copy when it first draws it, and again after <see cref="Apply"/>.
/// Pixel reads use y = 0 for the bottom row.
/// </summary>
public sealed class Texture
{
    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "";
    /// <summary>RGBA8 rows from the top row down, as stored in a PNG.</summary>
    public byte[] Pixels => _pixels ?? Remade();

    private byte[]? _pixels;
    /// <summary>Whether the pixels are on the CPU now (reading <see cref="Pixels"/> does not have to make them).</summary>
    internal bool HasPixels => _pixels != null;
    // how a picture loaded from a file makes its pixels again (null: they are only here)
    private Func<byte[]?>? _remake;
    /// <summary>Bumped by <see cref="Apply"/> so the renderer refreshes its copy.</summary>
    public int Version { get; private set; }
    /// <summary>The renderer's GPU copy (owned by the host).</summary>
    public object? GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;
    /// <summary>
    /// Pictures of one group are drawn from shared GPU pages, so the renderer can draw them one
    /// after another in one batch (null: a GPU copy of its own). The picture itself, its size and
    /// its pixels stay as they are; only where the renderer keeps its copy changes.
    /// </summary>
    public string? AtlasGroup { get; set; }

    public Texture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        _pixels = new byte[this.width * this.height * 4];
    }

    public Texture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        this.width = width; this.height = height; _pixels = rgba;
    }

    /// <summary>
    /// A picture of a resource file whose pixels are made when first used (and again after
    /// <see cref="ReleasePixels"/>) by <paramref name="remake"/>; when given, <paramref name="rgba"/>
    /// are its pixels now.
    /// </summary>
    internal Texture(int width, int height, Func<byte[]?> remake, byte[]? rgba = null)
    {
        this.width = Math.Max(1, width); this.height = Math.Max(1, height);
        _remake = remake;
        _pixels = rgba;
    }

    /// <summary>What the pixels of a picture are cut from, and which of its parts it is (null: nothing; see <see cref="Want"/>).</summary>
    internal (ICutSource source, int part)? CutFrom { get; init; }

    /// <summary>
    /// Says the pixels are about to be read, before anything reads them: pictures cut from one
    /// file that are wanted together are then decoded from it in one pass. The renderer says it
    /// of the pictures a frame shows for the first time before it reads any of them.
    /// </summary>
    public void Want()
    {
        if (_pixels == null && CutFrom is { } c) c.source.Want(c.part);
    }

    /// <summary>
    /// Makes the pixels of the pictures given that are not made yet, each wanted first (see
    /// <see cref="Want"/>), and those cut from different files side by side on worker threads.
    /// </summary>
    public static void MakePixels(IReadOnlyList<Texture> pictures)
    {
        var groups = new Dictionary<object, List<Texture>>(ReferenceEqualityComparer.Instance);
        foreach (var t in pictures)
        {
            if (t._pixels != null || t._remake == null) continue;
            t.Want();
            object key = t.CutFrom?.source ?? (object)t;
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Texture>();
            list.Add(t);
        }
        if (groups.Count == 1) foreach (var t in groups.Values.First()) _ = t.Pixels;
        else if (groups.Count > 1) Parallel.ForEach(groups.Values, list => { foreach (var t in list) _ = t.Pixels; });
    }

    /// <summary>The pixels of a resource file can be made again from it (see <see cref="ReleasePixels"/>).</summary>
    internal void RemakeWith(Func<byte[]?> remake) => _remake = remake;

    /// <summary>
    /// Lets go of the pixels kept on the CPU when they can be made again as they are: a picture of
    /// a resource file that was never changed. The renderer calls it once its GPU copy holds them,
    /// so a picture is not kept twice; reading the pixels afterwards (a relayout of the pages, a
    /// pixel read) makes them again from the file. False when they stay.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_remake == null || Version != 0) return false;
        lock (this) _pixels = null;
        return true;
    }

    private byte[] Remade()
    {
        lock (this)
        {
            if (_pixels != null) return _pixels;
            byte[]? px = null;
            try { px = _remake?.Invoke(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"picture '{name}' could not be read again: {e.Message}"); }
            if (px == null || px.Length != width * height * 4)
            {
                if (_remake != null) Log.Warn($"picture '{name}' is no longer what it was; drawn transparent");
                px = new byte[width * height * 4];
            }
            return _pixels = px;
        }
    }

    /// <summary>Decodes PNG (or another format stb reads) bytes; null when they are not a picture.</summary>
    public static Texture? Decode(byte[] bytes, string name = "")
    {
        try
        {
            // the game's own pictures (RGBA PNG) take the quick reader; anything else the general one
            if (PngDecoder.TryDecode(bytes, out int w, out int h) is { } rgba) return new Texture(w, h, rgba) { name = name };
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data) { name = name };
        }
        catch (Exception e)
        {
            Log.Warn($"picture '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }

    public Color32 GetPixel32(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return default;
        int i = ((height - 1 - y) * width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = ((height - 1 - y) * width + x) * 4;
        Pixels[i] = c.r; Pixels[i + 1] = c.g; Pixels[i + 2] = c.b; Pixels[i + 3] = c.a;
    }

    // the part changed since the renderer last refreshed its copy: pixels, rows from the top
    private bool _changedAll = true;
    private int _cx0 = int.MaxValue, _cy0 = int.MaxValue, _cx1, _cy1;

    /// <summary>Every pixel may have changed: the renderer refreshes its whole copy.</summary>
    public void Apply()
    {
        Version++;
        _changedAll = true;
    }

    /// <summary>
    /// Only a rectangle changed (pixels, x from the left, y from the top row down, as
    /// <see cref="Pixels"/> stores them): the renderer refreshes just that part of its copy.
    /// </summary>
    public void Apply(int x, int yFromTop, int w, int h)
    {
        Version++;
        if (_changedAll) return;
        int x0 = Math.Clamp(x, 0, width), y0 = Math.Clamp(yFromTop, 0, height);
        int x1 = Math.Clamp(x + w, 0, width), y1 = Math.Clamp(yFromTop + h, 0, height);
        if (x1 <= x0 || y1 <= y0) return;
        _cx0 = Math.Min(_cx0, x0); _cy0 = Math.Min(_cy0, y0);
        _cx1 = Math.Max(_cx1, x1); _cy1 = Math.Max(_cy1, y1);
    }

    /// <summary>
    /// What changed since the renderer's copy was refreshed: all (true), or the rectangle given
    /// (rows from the top; empty when nothing changed). The renderer calls <see cref="Refreshed"/> after.
    /// </summary>
    public bool ChangedRegion(out int x, out int yFromTop, out int w, out int h)
    {
        if (_changedAll || _cx1 <= _cx0) { x = yFromTop = 0; w = _changedAll ? width : 0; h = _changedAll ? height : 0; return _changedAll; }
        x = _cx0; yFromTop = _cy0; w = _cx1 - _cx0; h = _cy1 - _cy0;
        return false;
    }

    /// <summary>The renderer's copy now matches the pixels.</summary>
    public void Refreshed()
    {
        GpuVersion = Version;
        _changedAll = false;
        _cx0 = _cy0 = int.MaxValue; _cx1 = _cy1 = 0;
    }
}

/// <summary>Something pictures are cut from, told which of its parts are wanted soon (see <see cref="Texture.Want"/>).</summary>
internal interface ICutSource
{
    void Want(int part);
}

/// <summary>A rectangle of a texture with a pivot, drawn at pixelsPerUnit pixels per world unit.</summary>
public sealed class Sprite
{
    public Texture texture { get; }
    /// <summary>Pixels of the texture, origin at its lower-left (y up).</summary>
    public Rect rect { get; }
    /// <summary>Fraction of the rectangle, (0,0) its lower-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; set; } = "";
    /// <summary>Border in pixels for sliced drawing: left, bottom, right, top.</summary>
    public (float left, float bottom, float right, float top) border { get; set; }

    private Sprite(Texture t, Rect r, Vector2 pivot, float ppu) { texture = t; rect = r; this.pivot = pivot; pixelsPerUnit = ppu; }

    /// <summary>A sprite of the part of <paramref name="rect"/> inside the texture; null when nothing is inside.</summary>
    public static Sprite? Create(Texture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (texture == null) return null;
        if (float.IsNaN(rect.x) || float.IsNaN(rect.y) || float.IsNaN(rect.width) || float.IsNaN(rect.height)) return null;
        float x0 = MathF.Max(0, rect.x), y0 = MathF.Max(0, rect.y);
        float x1 = MathF.Min(texture.width, rect.x + rect.width), y1 = MathF.Min(texture.height, rect.y + rect.height);
        if (x1 - x0 < 1 || y1 - y0 < 1) return null;
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        return new Sprite(texture, new Rect(x0, y0, x1 - x0, y1 - y0), pivot, pixelsPerUnit) { name = texture.name };
    }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
