namespace Backstage.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen canvas covers the design screen (720 x 1280, canvas units are
/// design pixels, y up, origin lower-left) and is drawn over every camera in ascending
/// <see cref="sortingOrder"/>. A world canvas (speech bubbles over figures) sits in the world:
/// its rectangle's units are scaled into world units by its transform, and cameras draw it by
/// sorting layer and order like a sprite. Elements are drawn depth-first in sibling order, so a
/// later sibling is drawn over an earlier one and is hit first.
/// A canvas under another canvas is simply part of the outer tree.
/// </summary>
public sealed class Canvas : Component, IOverlayDrawable, IWorldDrawable
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public string sortingLayerName = "Default";

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            bool registered = _registered;
            Unregister();
            _renderMode = value;
            // made at run time, a canvas wakes as a screen canvas before its mode is set: a world
            // canvas gets back the rectangle it had before that fit
            if (value == RenderMode.WorldSpace && _beforeFit is { } b && transform is RectTransform rt && IsFitted(rt)) b.Restore(rt);
            _beforeFit = null;
            if (registered) Register();
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no ancestor carries a canvas: this canvas draws its tree itself.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    private bool _registered;
    private RectState? _beforeFit;

    /// <summary>A rectangle's layout, kept so a fit made on wake can be taken back.</summary>
    private sealed record RectState(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition, Vector3 localScale, float localRotationZ)
    {
        public static RectState Of(RectTransform rt) => new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition, rt.localScale, rt.localRotationZ);
        public void Restore(RectTransform rt)
        {
            rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
            rt.sizeDelta = sizeDelta; rt.anchoredPosition = anchoredPosition;
            rt.localScale = localScale; rt.localRotationZ = localRotationZ;
        }
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform rt)
        {
            Log.Warn($"canvas '{name}' has no RectTransform; make its object with ui: true");
            return;
        }
        if (_renderMode == RenderMode.ScreenSpaceOverlay && !IsFitted(rt)) _beforeFit = RectState.Of(rt);
        FitScreen();
    }

    private static bool IsFitted(RectTransform rt)
        => rt.anchorMin == Vector2.zero && rt.anchorMax == Vector2.zero && rt.pivot == Vector2.zero
           && rt.sizeDelta == new Vector2(Screen.DesignWidth, Screen.DesignHeight) && rt.anchoredPosition == Vector2.zero
           && rt.localScale == Vector3.one && rt.localRotationZ == 0;

    // every shown canvas is registered; only a root canvas draws and takes touches, so a canvas
    // moved under another one (or out of it) is drawn once, by whichever tree it is in now
    protected internal override void OnEnable()
    {
        Register();
    }

    protected internal override void OnDisable() => Unregister();

    private void Register()
    {
        if (_renderMode == RenderMode.ScreenSpaceOverlay) DrawRegistry.Add((IOverlayDrawable)this);
        else DrawRegistry.Add((IWorldDrawable)this);
        _registered = true;
    }

    private void Unregister()
    {
        DrawRegistry.Remove((IOverlayDrawable)this);
        DrawRegistry.Remove((IWorldDrawable)this);
        _registered = false;
    }

    /// <summary>A screen canvas always spans the design screen, whatever its parent.</summary>
    internal void FitScreen()
    {
        if (_renderMode != RenderMode.ScreenSpaceOverlay || transform is not RectTransform rt) return;
        var size = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        if (rt.anchorMin != Vector2.zero) rt.anchorMin = Vector2.zero;
        if (rt.anchorMax != Vector2.zero) rt.anchorMax = Vector2.zero;
        if (rt.pivot != Vector2.zero) rt.pivot = Vector2.zero;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.anchoredPosition != Vector2.zero) rt.anchoredPosition = Vector2.zero;
        if (rt.localScale != Vector3.one) rt.localScale = Vector3.one;
        if (rt.localRotationZ != 0) rt.localRotationZ = 0;
    }

    /// <summary>The matrix from this canvas's local space to the space it is drawn in (design pixels, or world units).</summary>
    internal Affine2 RootMatrix
    {
        get
        {
            if (_renderMode == RenderMode.ScreenSpaceOverlay) { FitScreen(); return Affine2.Identity; }
            return transform.localToWorld;
        }
    }

    // ---- drawing ----
    int IOverlayDrawable.OverlaySortingOrder => sortingOrder;
    int IWorldDrawable.SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
    int IWorldDrawable.SortingOrderValue => sortingOrder;

    public void Draw(RenderContext ctx) => UITree.Draw(this, ctx);

    /// <summary>
    /// A design-screen point in this canvas's drawing space: itself for a screen canvas; through
    /// the topmost camera that draws this canvas for a world canvas. False when no camera shows it.
    /// </summary>
    internal bool ScreenToSpace(Vector2 screen, out Vector2 space)
    {
        space = screen;
        if (_renderMode == RenderMode.ScreenSpaceOverlay) return true;
        Camera? best = null;
        foreach (var c in Camera.AllCameras)
        {
            if (!c.isActiveAndEnabled || !c.Draws(gameObject) || !c.pixelRect.Contains(screen)) continue;
            if (best == null || c.depth >= best.depth) best = c;
        }
        if (best == null) return false;
        var w = best.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0));
        space = new Vector2(w.x, w.y);
        return true;
    }

    /// <summary>Larger is drawn later (on top): screen canvases over world canvases, then by layer and order.</summary>
    internal float HitOrderKey
    {
        get
        {
            if (_renderMode == RenderMode.ScreenSpaceOverlay) return 1_000_000f + sortingOrder;
            return SortingLayers.IndexOf(sortingLayerName) * 100_000f + sortingOrder;
        }
    }
}

/// <summary>
/// Fades and locks a subtree: its alpha multiplies every graphic under it; when not
/// <see cref="interactable"/> the widgets under it take no input; when it does not
/// <see cref="blocksRaycasts"/> touches pass through its subtree to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
