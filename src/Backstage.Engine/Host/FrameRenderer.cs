using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;
using RenderTarget2D = Microsoft.Xna.Framework.Graphics.RenderTarget2D;
using SurfaceFormat = Microsoft.Xna.Framework.Graphics.SurfaceFormat;
using DepthFormat = Microsoft.Xna.Framework.Graphics.DepthFormat;
using RenderTargetUsage = Microsoft.Xna.Framework.Graphics.RenderTargetUsage;
using BlendState = Microsoft.Xna.Framework.Graphics.BlendState;

namespace Backstage.Engine;

/// <summary>
/// Draws one frame of the engine into the 720 x 1280 design render target: every enabled camera
/// by ascending depth (its viewport cleared with its background colour when asked, then the world
/// drawables it sees in sorting order), then the screen overlays by ascending order.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Camera> _cameras = new();
    private readonly List<IWorldDrawable> _world = new();
    private readonly List<IOverlayDrawable> _overlays = new();
    private readonly HashSet<object> _failed = new(ReferenceEqualityComparer.Instance);

    public RenderTarget2D Target { get; }
    public MonoGameRenderContext Context { get; }

    public FrameRenderer(GraphicsDevice device)
    {
        _device = device;
        Target = new RenderTarget2D(device, Screen.DesignWidth, Screen.DesignHeight, false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        Context = new MonoGameRenderContext(device, Screen.DesignHeight);
    }

    /// <summary>
    /// Whether a frame is drawn only where it differs from the last one (see
    /// <see cref="MonoGameRenderContext.StartRecording"/>): a screen that stands still, or where a
    /// few figures walk, keeps the rest of its picture instead of having the rasteriser fill every
    /// pixel again. The window sets it; off, every frame is drawn whole.
    /// </summary>
    public bool PartialRedraw { get; set; }

    /// <summary>Renders the frame into <see cref="Target"/> and leaves the back buffer bound again.</summary>
    public void Render() => Render(dry: false);

    /// <summary>
    /// Goes through a frame without drawing it: every drawable is walked as in <see cref="Render"/>
    /// (layouts placed, glyphs made), the target keeps its last picture and the device is not touched.
    /// </summary>
    public void Walk() => Render(dry: true);

    private void Render(bool dry)
    {
        Context.Discard = dry;
        try { RenderFrame(dry); }
        finally { Context.Discard = false; }
    }

    private void RenderFrame(bool dry)
    {
        bool partial = PartialRedraw && !dry;
        if (!dry)
        {
            Context.BeginFrame();
            if (partial) Context.StartRecording();
            else
            {
                _device.SetRenderTarget(Target);
                Context.RedrawAll();
            }
        }
        else Context.RedrawAll();
        Context.ResetCounters();
        DrawOrder.IndexHierarchy();

        _cameras.Clear();
        foreach (var c in Camera.AllCameras) if (c.isActiveAndEnabled) _cameras.Add(c);
        // few cameras: a stable insertion sort by depth
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i]; int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        var full = new XRect(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        // the target starts black, unless the first camera clears all of it anyway (a clear sets
        // every pixel, whatever was there)
        if (!dry && !(_cameras.Count > 0 && _cameras[0].clearWithBackground && ClipOf(_cameras[0], full) == full)) Context.Clear(XColor.Black);
        foreach (var cam in _cameras)
        {
            var clip = ClipOf(cam, full);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            if (cam.clearWithBackground && !dry) ClearRect(clip, full, cam.backgroundColor);
            DrawOrder.Collect(cam, _world);
            Context.View = cam.WorldToScreenMatrix;
            Context.CurrentCamera = cam;
            Context.Begin(clip);
            for (int i = 0; i < _world.Count; i++)
            {
                var d = _world[i];
                try { d.Draw(Context); }
                catch (Exception e) { Failed(d, e); Context.ResetClips(); }
            }
            Context.End();
        }

        _overlays.Clear();
        foreach (var o in DrawRegistry.Overlay) if (o.isActiveAndEnabled) _overlays.Add(o);
        for (int i = 1; i < _overlays.Count; i++)
        {
            var o = _overlays[i]; int j = i - 1;
            while (j >= 0 && _overlays[j].OverlaySortingOrder > o.OverlaySortingOrder) { _overlays[j + 1] = _overlays[j]; j--; }
            _overlays[j + 1] = o;
        }
        if (_overlays.Count > 0)
        {
            Context.View = Affine2.Identity;
            Context.CurrentCamera = null;
            Context.Begin(full);
            for (int i = 0; i < _overlays.Count; i++)
            {
                var o = _overlays[i];
                try { o.Draw(Context); }
                catch (Exception e) { Failed(o, e); Context.ResetClips(); }
            }
            Context.End();
        }
        if (partial)
        {
            _device.SetRenderTarget(Target);
            Context.FinishRecording(Screen.DesignWidth, Screen.DesignHeight);
        }
        if (!dry) _device.SetRenderTarget(null);
    }

    // the part of the target a camera draws into
    private static XRect ClipOf(Camera cam, XRect full)
    {
        var pr = cam.pixelRect;
        return ClipMath.Intersect(ClipMath.ToTargetRect(pr.xMin, pr.yMin, pr.xMax, pr.yMax, Screen.DesignHeight), full);
    }

    private void ClearRect(XRect clip, XRect full, Color bg)
    {
        var c = new XColor(Math.Clamp(bg.r, 0f, 1f), Math.Clamp(bg.g, 0f, 1f), Math.Clamp(bg.b, 0f, 1f), Math.Clamp(bg.a, 0f, 1f));
        if (clip == full) { Context.Clear(c); return; }
        Context.View = Affine2.Identity;
        Context.Begin(clip, BlendState.Opaque);
        Context.FillRect(new Rect(0, 0, Screen.DesignWidth, Screen.DesignHeight), Affine2.Identity, bg.a > 0 ? bg : new Color(bg.r, bg.g, bg.b, 1f));
        Context.End();
    }

    private void Failed(object drawable, Exception e)
    {
        // one line per drawable, not one a frame
        if (_failed.Add(drawable)) Log.Error($"{drawable} failed to draw: {e}");
    }

    /// <summary>Reads the design render target back as RGBA8 rows from the top, opaque.</summary>
    public byte[] ReadPixels()
    {
        var data = new byte[Screen.DesignWidth * Screen.DesignHeight * 4];
        Target.GetData(data);
        for (int i = 3; i < data.Length; i += 4) data[i] = 255;
        return data;
    }

    public void Dispose()
    {
        Context.Dispose();
        Target.Dispose();
    }
}
