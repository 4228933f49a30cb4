using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec = Microsoft.Xna.Framework.Vector2;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;
using SpriteBatch = Microsoft.Xna.Framework.Graphics.SpriteBatch;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using SpriteEffects = Microsoft.Xna.Framework.Graphics.SpriteEffects;
using SpriteSortMode = Microsoft.Xna.Framework.Graphics.SpriteSortMode;
using BlendState = Microsoft.Xna.Framework.Graphics.BlendState;
using SamplerState = Microsoft.Xna.Framework.Graphics.SamplerState;
using DepthStencilState = Microsoft.Xna.Framework.Graphics.DepthStencilState;
using RasterizerState = Microsoft.Xna.Framework.Graphics.RasterizerState;
using CullMode = Microsoft.Xna.Framework.Graphics.CullMode;

namespace Backstage.Engine;

/// <summary>
/// The render context over a MonoGame SpriteBatch drawing into the design render target.
/// Engine space is y up; here, and only here, it turns into MonoGame's y down. Pictures are
/// straight alpha, so the batch blends non-premultiplied; clips are scissor rectangles.
/// Pictures of an atlas group are drawn from shared pages (<see cref="AtlasPages"/>), and flat
/// fills from a white pixel of the page drawn last, so runs of them make one batch.
/// </summary>
public sealed class MonoGameRenderContext : RenderContext, IDisposable
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly AtlasPages _pages;
    private AtlasPages.Page? _lastPage;
    // own copies of grouped pictures, for callers that ask for one (the bench's bare drawing)
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, OwnCopy> _ownCopies = new();
    private sealed class OwnCopy { public Texture2D? Gpu; public int Version = -1; }
    private readonly int _targetHeight;
    private readonly List<XRect> _clips = new();
    private XRect _baseClip;
    private BlendState _blend = BlendState.NonPremultiplied;
    private bool _begun;

    /// <param name="atlasPageSize">Largest side of the shared pages (0: 4096).</param>
    public MonoGameRenderContext(GraphicsDevice device, int targetHeight = Screen.DesignHeight, int atlasPageSize = 0)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XColor.White });
        _targetHeight = targetHeight;
        // pages grow as pictures come, up to 4096 (every desktop GL device takes that side)
        _pages = new AtlasPages(device, atlasPageSize > 0 ? atlasPageSize : 4096);
        _pages.BeforeMove = () =>
        {
            // pictures move on their pages: what this frame recorded is placed when it is drawn, but
            // what the target shows from before may read the old places: the frame is drawn whole
            _redrawAll = true;
            if (_begun && !Discard) { EndBatch(); BeginBatch(); }
        };
        _pages.Sent = page => _uploaded.Add(page);
    }

    /// <summary>Shared pages made so far (for the bench).</summary>
    public int AtlasPageCount => _pages.PageCount;

    /// <summary>Pixels of the shared pages made so far (for the bench and tests).</summary>
    public long AtlasPagePixels => _pages.PagePixels;

    /// <summary>Times the shared pages were laid out again to make room (for the bench and tests).</summary>
    public int AtlasRepacks => _pages.Repacks;

    public override object NativeBatch => _batch;
    public override object NativeDevice => _device;

    /// <summary>
    /// While set, the context goes through the motions of a frame (clips, texts laid out and their
    /// glyphs made) without touching the graphics device: a frame nobody keeps leaves the game as
    /// a drawn one would.
    /// </summary>
    internal bool Discard { get; set; }

    /// <summary>Sprites drawn this frame (for the bench).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts drawing clipped to a rectangle of the target (MonoGame pixels, y down).</summary>
    public void Begin(XRect clip, BlendState? blend = null)
    {
        _clips.Clear();
        _baseClip = clip;
        _blend = blend ?? BlendState.NonPremultiplied;
        if (Discard) { _begun = true; return; }
        _scissor = clip;
        if (!_recording) _device.ScissorRectangle = clip;
        BeginBatch();
    }

    /// <summary>Ends drawing (the batch is flushed).</summary>
    public void End()
    {
        if (_begun && !Discard) EndBatch();
        _begun = false;
        _clips.Clear();
    }

    private void BeginBatch()
    {
        if (_recording) _cmds.Add(new Cmd { Kind = CmdKind.Begin, Scissor = _scissor, Blend = _blend });
        else _batch.Begin(SpriteSortMode.Deferred, _blend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
        _begun = true;
    }

    private void EndBatch()
    {
        if (_recording) _cmds.Add(new Cmd { Kind = CmdKind.End });
        else { FillFirstCopies(); _batch.End(); }
    }

    public override void Flush()
    {
        if (Discard) return;
        if (_begun) EndBatch();
        BeginBatch();
    }

    /// <summary>
    /// A GPU copy of the whole texture alone, made or refreshed when its pixels changed (a
    /// picture of an atlas group is drawn from its page; this is a copy of its own beside it).
    /// </summary>
    public Texture2D GpuTexture(Texture t)
    {
        if (t.AtlasGroup != null || t.GpuHandle is AtlasPages.Slot)
        {
            var own = _ownCopies.GetOrCreateValue(t);
            if (own.Gpu == null || own.Gpu.IsDisposed || own.Gpu.GraphicsDevice != _device)
            {
                own.Gpu = new Texture2D(_device, t.width, t.height);
                own.Version = -1;
            }
            if (own.Version != t.Version) { own.Gpu.SetData(t.Pixels); own.Version = t.Version; }
            return own.Gpu;
        }
        return OwnTexture(t);
    }

    private Texture2D OwnTexture(Texture t)
    {
        var gpu = t.GpuHandle as Texture2D;
        if (gpu != null && t.GpuVersion == t.Version && !gpu.IsDisposed && gpu.GraphicsDevice == _device) return gpu;
        bool whole = t.ChangedRegion(out int x, out int y, out int w, out int h);
        if (gpu == null || gpu.IsDisposed || gpu.GraphicsDevice != _device || gpu.Width != t.width || gpu.Height != t.height)
        {
            gpu = new Texture2D(_device, t.width, t.height);
            t.GpuHandle = gpu;
            whole = true;
        }
        _uploadedOwn.Add(gpu);
        if (whole) gpu.SetData(t.Pixels);
        else if (w > 0 && h > 0)
        {
            // only the rows and columns that changed (a text's new glyphs on a shared page)
            int rowBytes = w * 4, count = rowBytes * h;
            if (_upload.Length < count) _upload = new byte[Math.Max(count, _upload.Length * 2)];
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(t.Pixels, ((y + row) * t.width + x) * 4, _upload, row * rowBytes, rowBytes);
            gpu.SetData(0, new XRect(x, y, w, h), _upload, 0, count);
            _ownUploaded += count;
        }
        if (whole) _ownUploaded += t.Pixels.Length;
        t.Refreshed();
        // the GPU copy holds it now; a picture that goes on a shared page next frame keeps its pixels
        // until then, and one drawn in a recorded frame until the frame is recorded (what of it
        // is opaque is looked at as each of its parts is drawn)
        if (t.AtlasGroup == null)
        {
            if (_recording) _releaseAfterFrame.Add(t);
            else t.ReleasePixels();
        }
        return gpu;
    }

    private byte[] _upload = new byte[64 * 1024];
    private readonly List<Texture> _releaseAfterFrame = new();

    private long _ownUploaded;

    /// <summary>Picture bytes sent to the graphics device since the context was made (for the bench).</summary>
    public long UploadedBytes => _ownUploaded + _pages.UploadedBytes;

    public override void DrawTexture(Texture texture, Rect src, Rect dst, Affine2 localToWorld, Color tint, bool flipX = false, bool flipY = false)
    {
        if (!_begun || tint.a <= 0f) return;
        // the source rectangle in MonoGame's image rows (top down)
        int sx = (int)MathF.Round(src.x), sw = (int)MathF.Round(src.width), sh = (int)MathF.Round(src.height);
        int sy = texture.height - (int)MathF.Round(src.y) - sh;
        if (sw <= 0 || sh <= 0 || Discard) return;
        // wholly outside the clip (a list's rows scrolled away): nothing of it would show, so it
        // is neither drawn nor given a place on the pages
        if (OutsideClip(dst, localToWorld)) return;
        if (texture.AtlasGroup != null)
        {
            if (_pages.IsPlaced(texture) && _pages.TryGet(texture, out var page, out int ox, out int oy))
            {
                _lastPage = page;
                _quadPicture = texture; _quadOffsetX = ox; _quadOffsetY = oy;
                _quadSource = texture; _quadSourceRect = new XRect(sx, sy, sw, sh);
                DrawQuad(page.Gpu, new XRect(ox + sx, oy + sy, sw, sh), dst, localToWorld, tint, flipX, flipY);
                _quadPicture = null; _quadSource = null;
                return;
            }
            // first seen: drawn from a copy of its own now, put on its group's page when the next frame starts
            if (_pages.Fits(texture.width, texture.height) && _pendingSet.Add(texture)) _pending.Add(texture);
        }
        _lastPage = null;
        _quadSource = texture; _quadSourceRect = new XRect(sx, sy, sw, sh);
        // looked at while its pixels are here: as its own GPU copy is made, which reads them anyway
        if (_recording && tint.a >= 1f) _ = Opaque(texture, _quadSourceRect, read: texture.AtlasGroup == null && (texture.GpuHandle == null || texture.GpuVersion != texture.Version));
        DrawQuad(texture.AtlasGroup != null ? FirstCopy(texture) : OwnTexture(texture), _quadSourceRect, dst, localToWorld, tint, flipX, flipY);
        _quadSource = null;
    }

    // grouped pictures first drawn since the last batch went out, from copies of their own not filled yet
    private readonly List<Texture> _unfilled = new();

    /// <summary>
    /// The copy of its own a grouped picture is drawn from on the frame it first shows. When its
    /// pixels are still to be made (a figure sheet's cell) the copy is filled just before the batch
    /// that draws it goes out (<see cref="FillFirstCopies"/>), so the cells a frame shows first are
    /// wanted together and each sheet's are decoded in one pass.
    /// </summary>
    private Texture2D FirstCopy(Texture t)
    {
        if (t.HasPixels || t.GpuHandle is Texture2D) return OwnTexture(t);
        t.Want();
        var gpu = new Texture2D(_device, t.width, t.height);
        t.GpuHandle = gpu;
        t.Refreshed();
        _uploadedOwn.Add(gpu);
        _unfilled.Add(t);
        return gpu;
    }

    private void FillFirstCopies()
    {
        if (_unfilled.Count == 0) return;
        Texture.MakePixels(_unfilled);
        foreach (var t in _unfilled)
            if (t.GpuHandle is Texture2D gpu && !gpu.IsDisposed) { gpu.SetData(t.Pixels); _ownUploaded += t.Pixels.Length; }
        _unfilled.Clear();
    }

    /// <summary>The screen box around a rectangle's four corners drawn with the matrix given.</summary>
    private (float minX, float minY, float maxX, float maxY) ScreenBounds(Rect rect, Affine2 localToWorld) =>
        Box(View * localToWorld, rect);

    /// <summary>The box around a rectangle's four corners under a matrix.</summary>
    private static (float minX, float minY, float maxX, float maxY) Box(Affine2 m, Rect rect)
    {
        var p0 = m.Apply(rect.xMin, rect.yMin);
        var p1 = m.Apply(rect.xMax, rect.yMin);
        var p2 = m.Apply(rect.xMin, rect.yMax);
        var p3 = m.Apply(rect.xMax, rect.yMax);
        return (MathF.Min(MathF.Min(p0.x, p1.x), MathF.Min(p2.x, p3.x)), MathF.Min(MathF.Min(p0.y, p1.y), MathF.Min(p2.y, p3.y)),
            MathF.Max(MathF.Max(p0.x, p1.x), MathF.Max(p2.x, p3.x)), MathF.Max(MathF.Max(p0.y, p1.y), MathF.Max(p2.y, p3.y)));
    }

    /// <summary>Whether a rectangle drawn with the matrix given lies wholly outside the clip now in force.</summary>
    private bool OutsideClip(Rect dst, Affine2 localToWorld)
    {
        var (minX, minY, maxX, maxY) = ScreenBounds(dst, localToWorld);
        if (!(minX <= maxX && minY <= maxY)) return false;   // not a number: left to the batch as before
        var r = ClipMath.ToTargetRect(minX, minY, maxX, maxY, _targetHeight);
        var clip = _clips.Count > 0 ? _clips[^1] : _baseClip;
        // a pixel of margin: filtering reaches one pixel beyond the edges
        return r.Right + 1 <= clip.Left || r.Left - 1 >= clip.Right || r.Bottom + 1 <= clip.Top || r.Top - 1 >= clip.Bottom;
    }

    public override void FillRect(Rect dst, Affine2 localToWorld, Color color)
    {
        if (!_begun || color.a <= 0f || Discard) return;
        if (OutsideClip(dst, localToWorld)) return;
        // between pictures of a page, its own white pixel keeps them in one batch
        var p = _lastPage;
        if (p != null && !p.Gpu.IsDisposed)
        {
            _quadPage = p;
            _quadFill = true;
            DrawQuad(p.Gpu, new XRect(p.WhiteX, p.WhiteY, 1, 1), dst, localToWorld, color, false, false);
            _quadPage = null;
        }
        else
        {
            _quadFill = true;
            DrawQuad(_white, new XRect(0, 0, 1, 1), dst, localToWorld, color, false, false);
        }
        _quadFill = false;
    }

    private void DrawQuad(Texture2D tex, XRect src, Rect dst, Affine2 localToWorld, Color tint, bool flipX, bool flipY)
    {
        var m = View * localToWorld;
        // where the rectangle's edges go on the target, y down
        var ux = m.ApplyVector(dst.width, 0);
        var uy = m.ApplyVector(0, dst.height);
        float xx = ux.x, xy = -ux.y;         // the picture's x axis on the target
        float upx = uy.x, upy = -uy.y;       // the local up direction on the target
        float lenX = MathF.Sqrt(xx * xx + xy * xy), lenUp = MathF.Sqrt(upx * upx + upy * upy);
        if (lenX < 1e-6f || lenUp < 1e-6f) return;
        float rot = MathF.Atan2(xy, xx);
        float cos = xx / lenX, sin = xy / lenX;
        // the batch lays the picture's rows along (-sin, cos); local up must run the other way unless mirrored
        bool mirrored = (-upx * -sin + -upy * cos) < 0f;
        Vector2 corner = mirrored ? m.Apply(dst.x, dst.y) : m.Apply(dst.x, dst.y + dst.height);
        var effects = SpriteEffects.None;
        if (mirrored ^ flipY) effects |= SpriteEffects.FlipVertically;
        if (flipX) effects |= SpriteEffects.FlipHorizontally;
        var c = new XColor(Math.Clamp(tint.r, 0f, 1f), Math.Clamp(tint.g, 0f, 1f), Math.Clamp(tint.b, 0f, 1f), Math.Clamp(tint.a, 0f, 1f));
        var pos = new XVec(corner.x, _targetHeight - corner.y);
        var scale = new XVec(lenX / src.Width, lenUp / src.Height);
        if (_recording) Record(tex, src, pos, c, rot, scale, effects, dst, m);
        else _batch.Draw(tex, pos, src, c, rot, XVec.Zero, scale, effects, 0f);
        DrawCalls++;
    }

    // ---- drawing only what changed -------------------------------------------------------------

    private enum CmdKind : byte { Clear, Begin, Quad, End }

    /// <summary>One thing a frame asks of the device: a clear, a batch begun (clip, blend), a quad, a batch ended.</summary>
    private struct Cmd
    {
        public CmdKind Kind;
        public Texture2D? Tex;
        // a picture on a shared page, or a page's white pixel: the page's place and texture are
        // taken when the frame is drawn (pictures may move on their pages within the frame)
        public Texture? Picture;
        public AtlasPages.Page? Page;
        public XRect Src, Scissor, Bounds;
        // the part of the target the quad covers with opaque pixels (empty: none known), which
        // nothing drawn before it shows through
        public XRect Cover;
        public XVec Pos, Scale;
        public XColor Color;
        public float Rot;
        public SpriteEffects Fx;
        public BlendState? Blend;

        public readonly bool SameAs(in Cmd o) => Kind == o.Kind && ReferenceEquals(Tex, o.Tex) && Src == o.Src && Scissor == o.Scissor
            && Pos == o.Pos && Scale == o.Scale && Color == o.Color && Rot == o.Rot && Fx == o.Fx && ReferenceEquals(Blend, o.Blend);
    }

    private bool _recording;
    private List<Cmd> _cmds = new(), _prev = new();
    private readonly HashSet<Texture2D> _uploadedOwn = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AtlasPages.Page> _uploaded = new(ReferenceEqualityComparer.Instance);
    private bool _redrawAll = true;
    private XRect _scissor;
    private Texture? _quadPicture;
    private AtlasPages.Page? _quadPage;
    // the picture and its source rectangle (own rows, top down) of the quad being drawn, or a flat fill
    private Texture? _quadSource;
    private XRect _quadSourceRect;
    private bool _quadFill;
    private int _quadOffsetX, _quadOffsetY;

    /// <summary>Pixels of the target drawn again by the last frame (for the bench and tests).</summary>
    public long RedrawnPixels { get; private set; }

    /// <summary>Pixels the last frame's quads covered where it was drawn again, every layer counted (for the bench).</summary>
    public long RedrawnQuadPixels { get; private set; }

    /// <summary>Quads the last frame drew again, counted once for each part of the target drawn again (for the bench).</summary>
    public int RedrawnQuads { get; private set; }

    /// <summary>
    /// Starts a frame that is drawn only where it differs from the frame before: what the frame
    /// asks of the device is recorded, and <see cref="FinishRecording"/> compares it with the last
    /// frame's and draws again only the parts of the target where something changed (a quad moved,
    /// turned, changed colour or picture, came or went, or its picture's pixels changed), clipped
    /// to them; the rest of the target keeps what it shows. The target must keep its contents.
    /// </summary>
    public void StartRecording()
    {
        _recording = true;
        _cmds.Clear();
    }

    /// <summary>The next recorded frame is drawn whole (the target was drawn by something else meanwhile).</summary>
    public void RedrawAll() => _redrawAll = true;

    /// <summary>Clears the whole target (recorded while recording).</summary>
    public void Clear(XColor color)
    {
        if (_recording) _cmds.Add(new Cmd { Kind = CmdKind.Clear, Color = color, Bounds = new XRect(0, 0, int.MaxValue / 2, int.MaxValue / 2) });
        else _device.Clear(color);
    }

    private void Record(Texture2D tex, XRect src, XVec pos, XColor c, float rot, XVec scale, SpriteEffects fx, Rect dst, Affine2 m)
    {
        var box = Box(m, dst);
        var b = ClipMath.ToTargetRect(box.minX, box.minY, box.maxX, box.maxY, _targetHeight);
        // a pixel round it: the rasteriser's coverage of an edge pixel
        b = ClipMath.Intersect(new XRect(b.X - 1, b.Y - 1, b.Width + 2, b.Height + 2), _scissor);
        var cmd = new Cmd { Kind = CmdKind.Quad, Tex = tex, Src = src, Pos = pos, Color = c, Rot = rot, Scale = scale, Fx = fx, Bounds = b, Page = _quadPage };
        cmd.Cover = CoverOf(b, c, rot, scale, box);
        if (_quadPicture != null)
        {
            cmd.Picture = _quadPicture;
            cmd.Src = new XRect(src.X - _quadOffsetX, src.Y - _quadOffsetY, src.Width, src.Height);
        }
        _cmds.Add(cmd);
    }

    /// <summary>
    /// The part of the target a quad being recorded covers with opaque pixels: a flat fill, or a
    /// picture whose source pixels are all opaque, drawn unturned, untinted in alpha, with a blend
    /// that then gives the picture's own colour. Kept in from the quad's edges by what the filter
    /// reaches beyond them (half a source pixel, and a pixel more), and within the clip.
    /// Only quads of at least a cell are looked at: smaller ones hide too little to be worth it.
    /// </summary>
    private XRect CoverOf(XRect bounds, XColor c, float rot, XVec scale, (float minX, float minY, float maxX, float maxY) box)
    {
        if (c.A != 255 || bounds.Width < Cell || bounds.Height < Cell) return default;
        if (rot != 0f || !(ReferenceEquals(_blend, BlendState.NonPremultiplied) || ReferenceEquals(_blend, BlendState.AlphaBlend) || ReferenceEquals(_blend, BlendState.Opaque))) return default;
        if (!_quadFill && (_quadSource == null || !Opaque(_quadSource, _quadSourceRect, read: false))) return default;
        var (minX, minY, maxX, maxY) = box;
        float mx = _quadFill ? 1f : 0.5f * scale.X + 1f, my = _quadFill ? 1f : 0.5f * scale.Y + 1f;
        int x0 = (int)MathF.Ceiling(minX + mx), x1 = (int)MathF.Floor(maxX - mx);
        int top = (int)MathF.Ceiling(_targetHeight - maxY + my), bottom = (int)MathF.Floor(_targetHeight - minY - my);
        if (x1 <= x0 || bottom <= top) return default;
        return ClipMath.Intersect(new XRect(x0, top, x1 - x0, bottom - top), _scissor);
    }

    // what is known of which source rectangles of a picture are wholly opaque, per version of its pixels
    private sealed class Opacity { public int Version; public readonly List<(XRect src, bool opaque)> Known = new(); }
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, Opacity> _opacity = new();

    /// <summary>
    /// Whether every pixel of a source rectangle of a picture is opaque, looked at once per
    /// version of its pixels while they are on the CPU, or when <paramref name="read"/> (they are
    /// read anyway); never made again only for this: unknown is not opaque.
    /// </summary>
    private bool Opaque(Texture t, XRect src, bool read)
    {
        var o = _opacity.GetOrCreateValue(t);
        if (o.Version != t.Version) { o.Known.Clear(); o.Version = t.Version; }
        foreach (var (r, opaque) in o.Known) if (r == src) return opaque;
        // a handful of rectangles per picture at most (a sliced panel's nine); a picture drawn in
        // many small parts (a page of glyphs) is not looked at further
        if ((!read && !t.HasPixels) || o.Known.Count >= 16) return false;
        var px = t.Pixels;
        bool all = src.X >= 0 && src.Y >= 0 && src.Right <= t.width && src.Bottom <= t.height;
        for (int y = src.Y; y < src.Bottom && all; y++)
            for (int i = (y * t.width + src.X) * 4 + 3, end = i + src.Width * 4; i < end; i += 4)
                if (px[i] != 255) { all = false; break; }
        o.Known.Add((src, all));
        return all;
    }

    /// <summary>Whether a box of the target lies within what a quad after <paramref name="index"/> covers opaquely (among the covers given, by index).</summary>
    private static bool Hidden(XRect box, int index, List<(int index, XRect cover)> covers)
    {
        if (box.Width <= 0 || box.Height <= 0) return true;
        foreach (var (i, c) in covers)
            if (i > index && box.Left >= c.Left && box.Right <= c.Right && box.Top >= c.Top && box.Bottom <= c.Bottom) return true;
        return false;
    }

    private readonly List<(int index, XRect cover)> _covers = new(), _steadyCovers = new();

    // the dirty parts of the target, on a grid of cells
    private const int Cell = 40;
    private bool[] _dirty = Array.Empty<bool>();
    private readonly List<XRect> _rects = new();

    /// <summary>
    /// Ends a recorded frame: draws into the bound target the parts that changed since the last
    /// recorded frame (all of it when there is none), each part with every recorded batch and quad
    /// clipped to it.
    /// </summary>
    public void FinishRecording(int width, int height)
    {
        _recording = false;
        FillFirstCopies();
        // pictures on pages: their page and place as they are now that the frame is recorded
        var cmds = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_cmds);
        for (int i = 0; i < cmds.Length; i++)
        {
            ref var c = ref cmds[i];
            if (c.Picture != null && _pages.TryGet(c.Picture, out var page, out int ox, out int oy))
            {
                c.Tex = page.Gpu; c.Page = page;
                c.Src = new XRect(c.Src.X + ox, c.Src.Y + oy, c.Src.Width, c.Src.Height);
            }
            else if (c.Page != null) c.Tex = c.Page.Gpu;
        }
        // what the frame covers opaquely, and of that what it covers as the last frame did: a
        // change under a cover that stayed as it was changes nothing that shows
        _covers.Clear();
        _steadyCovers.Clear();
        var prev = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_prev);
        for (int i = 0; i < cmds.Length; i++)
        {
            if (cmds[i].Kind != CmdKind.Quad || cmds[i].Cover.Width <= 0 || cmds[i].Tex is not { IsDisposed: false }) continue;
            _covers.Add((i, cmds[i].Cover));
            if (i < prev.Length && cmds[i].SameAs(prev[i]) && cmds[i].Cover == prev[i].Cover && !Uploaded(cmds[i])) _steadyCovers.Add((i, cmds[i].Cover));
        }
        int cols = (width + Cell - 1) / Cell, rows = (height + Cell - 1) / Cell;
        if (_dirty.Length != cols * rows) { _dirty = new bool[cols * rows]; _redrawAll = true; }
        Array.Clear(_dirty);
        _rects.Clear();
        if (_redrawAll) _rects.Add(new XRect(0, 0, width, height));
        else
        {
            bool all = false;
            int n = Math.Max(cmds.Length, prev.Length);
            for (int i = 0; i < n && !all; i++)
            {
                bool hasCur = i < cmds.Length, hasPrev = i < prev.Length;
                if (hasCur && hasPrev && cmds[i].SameAs(prev[i]) && !Uploaded(cmds[i])) continue;
                if ((hasCur && cmds[i].Kind != CmdKind.Quad) || (hasPrev && prev[i].Kind != CmdKind.Quad)) { all = true; break; }
                if (hasCur) MarkShown(cmds[i].Bounds, i, 0, cols, rows);
                if (hasPrev) MarkShown(prev[i].Bounds, i, 0, cols, rows);
            }
            if (all) _rects.Add(new XRect(0, 0, width, height));
            else CollectRects(cols, rows, width, height);
        }
        foreach (var t in _releaseAfterFrame) t.ReleasePixels();
        _releaseAfterFrame.Clear();
        RedrawnPixels = 0; RedrawnQuadPixels = 0; RedrawnQuads = 0;
        foreach (var r in _rects) { Replay(r); RedrawnPixels += (long)r.Width * r.Height; }
        _redrawAll = false;
        _uploadedOwn.Clear();
        _uploaded.Clear();
        (_prev, _cmds) = (_cmds, _prev);
    }

    private bool Uploaded(in Cmd c) => c.Tex != null && (_uploadedOwn.Contains(c.Tex) || (c.Page != null && _uploaded.Contains(c.Page)));

    /// <summary>
    /// Marks the part of a changed quad's box that shows: what lies under a steady cover drawn
    /// after it (from the <paramref name="from"/>th on) is left out.
    /// </summary>
    private void MarkShown(XRect b, int index, int from, int cols, int rows)
    {
        if (b.Width <= 0 || b.Height <= 0) return;
        for (int k = from; k < _steadyCovers.Count; k++)
        {
            var (at, c) = _steadyCovers[k];
            if (at <= index || !c.Intersects(b)) continue;
            // the box's strips above, below, left and right of the cover
            int top = Math.Max(b.Top, c.Top), bottom = Math.Min(b.Bottom, c.Bottom);
            MarkShown(new XRect(b.X, b.Y, b.Width, top - b.Top), index, k + 1, cols, rows);
            MarkShown(new XRect(b.X, bottom, b.Width, b.Bottom - bottom), index, k + 1, cols, rows);
            MarkShown(new XRect(b.X, top, Math.Max(0, c.Left - b.Left), bottom - top), index, k + 1, cols, rows);
            MarkShown(new XRect(c.Right, top, Math.Max(0, b.Right - c.Right), bottom - top), index, k + 1, cols, rows);
            return;
        }
        Mark(b, cols, rows);
    }

    private void Mark(XRect b, int cols, int rows)
    {
        if (b.Width <= 0 || b.Height <= 0) return;
        int x0 = Math.Clamp(b.Left / Cell, 0, cols - 1), x1 = Math.Clamp((b.Right - 1) / Cell, 0, cols - 1);
        int y0 = Math.Clamp(b.Top / Cell, 0, rows - 1), y1 = Math.Clamp((b.Bottom - 1) / Cell, 0, rows - 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) _dirty[y * cols + x] = true;
    }

    /// <summary>Runs of dirty cells along each row, joined with the run above when it spans the same columns.</summary>
    private void CollectRects(int cols, int rows, int width, int height)
    {
        for (int y = 0; y < rows; y++)
        {
            int x = 0;
            while (x < cols)
            {
                if (!_dirty[y * cols + x]) { x++; continue; }
                int start = x;
                while (x < cols && _dirty[y * cols + x]) x++;
                var r = new XRect(start * Cell, y * Cell, Math.Min(width, x * Cell) - start * Cell, Math.Min(height, (y + 1) * Cell) - y * Cell);
                int above = _rects.FindIndex(o => o.X == r.X && o.Width == r.Width && o.Bottom == r.Top);
                if (above >= 0) _rects[above] = new XRect(r.X, _rects[above].Y, r.Width, r.Bottom - _rects[above].Y);
                else _rects.Add(r);
            }
        }
        // many small parts: one drawing of the box round them costs less than many
        if (_rects.Count > MaxParts)
        {
            var u = _rects[0];
            foreach (var r in _rects) u = XRect.Union(u, r);
            _rects.Clear();
            _rects.Add(u);
        }
    }

    private const int MaxParts = 12;

    /// <summary>Draws every recorded batch and quad again, clipped to one part of the target.</summary>
    private void Replay(XRect part)
    {
        bool begun = false;
        XRect clip = default;
        var cmds = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_cmds);
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case CmdKind.Clear:
                    if (begun) { _batch.End(); begun = false; }
                    _device.ScissorRectangle = part;
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
                    _batch.Draw(_white, part, c.Color);
                    _batch.End();
                    break;
                case CmdKind.Begin:
                    if (begun) _batch.End();
                    clip = ClipMath.Intersect(c.Scissor, part);
                    begun = clip.Width > 0 && clip.Height > 0;
                    if (begun)
                    {
                        _device.ScissorRectangle = clip;
                        _batch.Begin(SpriteSortMode.Deferred, c.Blend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
                    }
                    break;
                case CmdKind.Quad:
                    if (begun && c.Tex != null && !c.Tex.IsDisposed && c.Bounds.Intersects(clip))
                    {
                        // wholly under an opaque quad drawn later, it would not show
                        var drawn = ClipMath.Intersect(c.Bounds, clip);
                        if (Hidden(drawn, i, _covers)) break;
                        _batch.Draw(c.Tex, c.Pos, c.Src, c.Color, c.Rot, XVec.Zero, c.Scale, c.Fx, 0f);
                        RedrawnQuadPixels += (long)drawn.Width * drawn.Height;
                        RedrawnQuads++;
                    }
                    break;
                case CmdKind.End:
                    if (begun) _batch.End();
                    begun = false;
                    break;
            }
        }
        if (begun) _batch.End();
    }

    public override void PushClip(Rect rect, Affine2 localToWorld)
    {
        var (minX, minY, maxX, maxY) = ScreenBounds(rect, localToWorld);
        var r = ClipMath.ToTargetRect(minX, minY, maxX, maxY, _targetHeight);
        var current = _clips.Count > 0 ? _clips[^1] : _baseClip;
        r = ClipMath.Intersect(r, current);
        _clips.Add(r);
        ApplyClip(r);
    }

    public override void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip(_clips.Count > 0 ? _clips[^1] : _baseClip);
    }

    private void ApplyClip(XRect r)
    {
        if (Discard) return;
        if (_begun) EndBatch();
        _scissor = r;
        if (!_recording) _device.ScissorRectangle = r;
        BeginBatch();
    }

    /// <summary>Drops clips left pushed (a drawable that failed halfway).</summary>
    internal void ResetClips()
    {
        if (_clips.Count == 0) return;
        _clips.Clear();
        ApplyClip(_baseClip);
    }

    internal void ResetCounters() => DrawCalls = 0;

    // grouped pictures drawn from copies of their own, waiting for a place on their pages
    private readonly List<Texture> _pending = new();
    private readonly HashSet<Texture> _pendingSet = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Starts a frame: the grouped pictures that first showed last frame go on their pages now,
    /// tallest first, before anything of this frame is drawn. Placing a picture while the frame's
    /// drawing reads the page would make the device finish that drawing first (and a page that
    /// grows is made again and refilled), which at start-up cost more than the whole first frame's
    /// own copies; so on the frame it first shows, a picture is drawn from a copy of its own.
    /// </summary>
    public void BeginFrame()
    {
        if (Discard || _begun || _pending.Count == 0) return;
        _pending.Sort((a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width));
        foreach (var t in _pending)
        {
            if (t.AtlasGroup == null || _pages.IsPlaced(t)) continue;
            var own = t.GpuHandle as Texture2D;
            if (_pages.TryGet(t, out _, out _, out _)) own?.Dispose();
        }
        _pending.Clear();
        _pendingSet.Clear();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _pages.Dispose();
    }
}

/// <summary>Scissor rectangle arithmetic in target pixels.</summary>
internal static class ClipMath
{
    /// <summary>A y-up rectangle of design pixels as a y-down target rectangle, widened to whole pixels.</summary>
    public static XRect ToTargetRect(float minX, float minY, float maxX, float maxY, int targetHeight)
    {
        int x0 = (int)MathF.Floor(minX), x1 = (int)MathF.Ceiling(maxX);
        int top = (int)MathF.Floor(targetHeight - maxY), bottom = (int)MathF.Ceiling(targetHeight - minY);
        return new XRect(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    public static XRect Intersect(XRect a, XRect b)
    {
        int x0 = Math.Max(a.Left, b.Left), y0 = Math.Max(a.Top, b.Top);
        int x1 = Math.Min(a.Right, b.Right), y1 = Math.Min(a.Bottom, b.Bottom);
        return new XRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
