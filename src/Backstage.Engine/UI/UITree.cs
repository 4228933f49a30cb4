namespace Backstage.Engine;

/// <summary>A hit of a touch on a UI graphic.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    public Vector2 screenPosition;
    public readonly bool isValid => gameObject is not null;
}

/// <summary>Walks canvas trees in drawing order: to draw them, and to find what a touch hits.</summary>
internal static class UITree
{
    private static Texture? _white;
    public static Texture WhiteTexture
    {
        get
        {
            if (_white == null)
            {
                _white = new Texture(1, 1) { name = "ui-white" };
                _white.SetPixel32(0, 0, new Color32(255, 255, 255, 255));
            }
            return _white;
        }
    }

    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>The local transform of one element relative to its parent.</summary>
    public static Affine2 Local(Transform t)
    {
        var p = t.localPosition; var s = t.localScale;
        return Affine2.TRS(p.x, p.y, t.localRotationZ, s.x, s.y);
    }

    /// <summary>An element's local space to its root canvas's drawing space.</summary>
    public static Affine2 SpaceMatrix(Transform t, Canvas root)
    {
        if (root.renderMode == RenderMode.WorldSpace) return t.localToWorld;
        root.FitScreen();
        return root.transform.localToWorld.Inverse() * t.localToWorld;
    }

    // ---------------- drawing ----------------
    private static readonly UIDraw Draw_ = new();

    public static void Draw(Canvas canvas, RenderContext ctx)
    {
        if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) return;
        Draw_.Context = ctx;
        Draw_.Circle = null;
        DrawNode(canvas.transform, canvas.RootMatrix, 1f, ctx);
        Draw_.Circle = null;
    }

    /// <summary>
    /// What an object of a canvas shows with: false when it or its group hides it (inactive, destroyed,
    /// faded out); else the alpha its canvas groups leave and the mask it carries, its own layout done.
    /// The drawing and the text check read a canvas by this one rule.
    /// </summary>
    internal static bool Enter(GameObject go, ref float alpha, out Mask? mask)
    {
        mask = null;
        if (!go.activeSelf || go._destroyed) return false;
        foreach (var c in go._components)
        {
            if (c._destroyed || !c._enabled) continue;
            if (c is CanvasGroup g) alpha *= Mathf.Clamp01(g.alpha);
            else if (c is Mask mk) mask = mk;
            else if (c is ILayoutSelf l) l.SetLayout();
        }
        return alpha > 0.001f;
    }

    private static void DrawNode(Transform t, Affine2 m, float alpha, RenderContext ctx)
    {
        var go = t.gameObject;
        if (!UITree.Enter(go, ref alpha, out var mask)) return;
        var prevCircle = Draw_.Circle; var prevCircleM = Draw_.CircleMatrix;
        foreach (var c in go._components)
        {
            if (c is not Graphic gr || gr._destroyed || !gr._enabled) continue;
            if (mask != null && !mask.showMaskGraphic && mask.graphic == gr) continue;
            Draw_.Matrix = m; Draw_.Alpha = alpha;
            try { gr.OnDraw(Draw_); } catch (Exception e) { Log.Error($"{gr} failed to draw: {e.Message}"); }
        }
        bool clipped = false;
        if (mask != null && t is RectTransform rt)
        {
            ctx.PushClip(rt.rect, m);
            clipped = true;
            if (mask is CircleMask cm) { Draw_.Circle = cm; Draw_.CircleMatrix = m; }
        }
        for (int i = 0; i < t._children.Count; i++)
        {
            var child = t._children[i];
            DrawNode(child, m * Local(child), alpha, ctx);
        }
        if (clipped) ctx.PopClip();
        Draw_.Circle = prevCircle; Draw_.CircleMatrix = prevCircleM;
    }

    /// <summary>
    /// Lays out every text the screen canvases show and makes its glyphs, as its first drawing
    /// would (a host that builds its first scene ahead of the window does it there, so the first
    /// frame finds them made). Only the engine's own thread of the moment may touch the objects.
    /// </summary>
    public static void PrepareTexts()
    {
        foreach (var d in DrawRegistry.Overlay)
            if (d is Canvas c && c.isActiveAndEnabled && c.isRootCanvas) PrepareNode(c.transform, 1f);
    }

    private static void PrepareNode(Transform t, float alpha)
    {
        if (!Enter(t.gameObject, ref alpha, out _)) return;
        foreach (var c in t.gameObject._components)
            if (c is Text text && !text._destroyed && text._enabled) _ = text.inkRect;
        for (int i = 0; i < t._children.Count; i++) PrepareNode(t._children[i], alpha);
    }

    // ---------------- hits ----------------
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<RaycastResult> Tmp = new();

    /// <summary>Every graphic under a design-screen point that catches touches, topmost first.</summary>
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        Canvases.Clear();
        foreach (var d in DrawRegistry.Overlay) if (d is Canvas c && c.isActiveAndEnabled && c.isRootCanvas) Canvases.Add(c);
        foreach (var d in DrawRegistry.World) if (d is Canvas c && c.isActiveAndEnabled && c.isRootCanvas) Canvases.Add(c);
        // topmost first; among equals the one drawn later (registered later) first
        var order = Canvases.Select((c, i) => (c, i)).OrderByDescending(x => x.c.HitOrderKey).ThenByDescending(x => x.i).Select(x => x.c).ToArray();
        foreach (var c in order)
        {
            if (!c.ScreenToSpace(screen, out var p)) continue;
            Tmp.Clear();
            HitNode(c.transform, c.RootMatrix, p, c, screen);
            for (int i = Tmp.Count - 1; i >= 0; i--) results.Add(Tmp[i]);
        }
    }

    private static void HitNode(Transform t, Affine2 m, Vector2 p, Canvas canvas, Vector2 screen)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go._destroyed) return;
        Mask? mask = null;
        foreach (var c in go._components)
        {
            if (c._destroyed || !c._enabled) continue;
            if (c is CanvasGroup g && !g.blocksRaycasts) return;
            if (c is Mask mk) mask = mk;
            else if (c is ILayoutSelf l) l.SetLayout();
        }
        var local = m.Inverse().Apply(p.x, p.y);
        foreach (var c in go._components)
        {
            if (c is not Graphic gr || gr._destroyed || !gr._enabled || !gr.raycastTarget) continue;
            if (gr.Raycast(local)) Tmp.Add(new RaycastResult { gameObject = go, graphic = gr, canvas = canvas, screenPosition = screen });
        }
        if (mask != null && !mask.Contains(local)) return;
        for (int i = 0; i < t._children.Count; i++)
        {
            var child = t._children[i];
            HitNode(child, m * Local(child), p, canvas, screen);
        }
    }
}

/// <summary>Components that place their children (layout groups); run before the tree is drawn or hit.</summary>
internal interface ILayoutSelf
{
    void SetLayout();
}

/// <summary>
/// Clips the children of its object to its rectangle, for drawing and for touches. The mask's own
/// graphic is drawn unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public class Mask : Component
{
    public bool showMaskGraphic = true;
    public Graphic? graphic => GetComponent<Graphic>();
    public RectTransform rectTransform => (RectTransform)transform;
    /// <summary>True when a point of the mask's local space lets its children be seen and touched.</summary>
    public virtual bool Contains(Vector2 local) => rectTransform.rect.Contains(local);
}

/// <summary>
/// A round mask (portraits): children are seen and touched only inside the ellipse inscribed in
/// its rectangle. Images under it are drawn through a cached copy of their picture with the
/// outside made transparent, so it works with any renderer.
/// </summary>
public sealed class CircleMask : Mask
{
    public override bool Contains(Vector2 local)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return false;
        float nx = (local.x - r.center.x) / (r.width * 0.5f), ny = (local.y - r.center.y) / (r.height * 0.5f);
        return nx * nx + ny * ny <= 1f;
    }

    /// <summary>A picture's placement under the mask, to the precision the copy is made at.</summary>
    private readonly record struct CopyKey(Texture Tex, Rect Src, Rect Dst, int A, int B, int C, int D, int Tx, int Ty, Rect Mask);

    // a value key, so drawing a round portrait every frame makes no garbage
    private readonly Dictionary<CopyKey, (int version, Texture copy)> _cache = new();
    private const int MaxEdge = 512;

    /// <summary>
    /// A copy of a texture rectangle drawn into a graphic's rectangle, transparent outside the
    /// circle (soft edge of one pixel); made once per picture, placement and size.
    /// </summary>
    internal Texture? MaskedCopy(Texture tex, Rect src, Rect dst, Affine2 graphicToSpace, Affine2 maskToSpace)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return null;
        var toMask = maskToSpace.Inverse() * graphicToSpace;
        // resolution: the size the rectangle takes in mask units (about design pixels)
        var ax = toMask.ApplyVector(dst.width, 0); var ay = toMask.ApplyVector(0, dst.height);
        int w = Math.Clamp((int)MathF.Ceiling(ax.magnitude), 1, MaxEdge);
        int h = Math.Clamp((int)MathF.Ceiling(ay.magnitude), 1, MaxEdge);
        var key = new CopyKey(tex, src, dst, Q(toMask.a, 1000f), Q(toMask.b, 1000f), Q(toMask.c, 1000f), Q(toMask.d, 1000f),
            Q(toMask.tx, 10f), Q(toMask.ty, 10f), r);
        if (_cache.TryGetValue(key, out var hit) && hit.version == tex.Version) return hit.copy;
        if (_cache.Count > 64) _cache.Clear();

        var copy = new Texture(w, h) { name = tex.name + "(round)" };
        float cx = r.center.x, cy = r.center.y, rx = r.width * 0.5f, ry = r.height * 0.5f;
        float edge = MathF.Max(1f, MathF.Min(rx, ry));
        for (int y = 0; y < h; y++)
        {
            float fy = (y + 0.5f) / h;
            int sy = Math.Clamp((int)(src.y + fy * src.height), 0, tex.height - 1);
            for (int x = 0; x < w; x++)
            {
                float fx = (x + 0.5f) / w;
                var mp = toMask.Apply(dst.x + fx * dst.width, dst.y + fy * dst.height);
                float nx = (mp.x - cx) / rx, ny = (mp.y - cy) / ry;
                float cover = Mathf.Clamp01((1f - MathF.Sqrt(nx * nx + ny * ny)) * edge + 0.5f);
                if (cover <= 0f) continue;
                int sx = Math.Clamp((int)(src.x + fx * src.width), 0, tex.width - 1);
                var c = tex.GetPixel32(sx, sy);
                c.a = (byte)(c.a * cover);
                copy.SetPixel32(x, y, c);
            }
        }
        copy.Apply();
        _cache[key] = (tex.Version, copy);
        return copy;
    }

    private static int Q(float v, float steps) => (int)MathF.Round(v * steps);
}
