namespace Backstage.Engine;

/// <summary>Something an animation clip can re-skin or fade: a sprite renderer or a UI image.</summary>
public interface IAnimatableGraphic
{
    Sprite? sprite { get; set; }
    Color color { get; set; }
}

/// <summary>
/// Drawn by every camera whose culling mask includes its object's layer, sorted by sorting layer,
/// then sorting order, then hierarchy order (sprite renderers, world-space canvases).
/// </summary>
public interface IWorldDrawable
{
    GameObject gameObject { get; }
    bool isActiveAndEnabled { get; }
    /// <summary>Index of the sorting layer (see <see cref="SortingLayers"/>), after any sorting group.</summary>
    int SortingLayerIndex { get; }
    int SortingOrderValue { get; }
    void Draw(RenderContext ctx);
}

/// <summary>Drawn over every camera, in ascending sorting order (screen-space canvases).</summary>
public interface IOverlayDrawable
{
    GameObject gameObject { get; }
    bool isActiveAndEnabled { get; }
    int OverlaySortingOrder { get; }
    void Draw(RenderContext ctx);
}

/// <summary>The registry the renderer walks each frame. Drawables add themselves on enable.</summary>
public static class DrawRegistry
{
    public static readonly List<IWorldDrawable> World = new();
    public static readonly List<IOverlayDrawable> Overlay = new();
    // membership beside the lists, so building a scene of many renderers is not quadratic
    private static readonly HashSet<IWorldDrawable> WorldSet = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<IOverlayDrawable> OverlaySet = new(ReferenceEqualityComparer.Instance);
    public static void Add(IWorldDrawable d) { if (WorldSet.Add(d)) World.Add(d); }
    public static void Remove(IWorldDrawable d) { if (WorldSet.Remove(d)) RemoveFrom(World, d); }
    public static void Add(IOverlayDrawable d) { if (OverlaySet.Add(d)) Overlay.Add(d); }
    public static void Remove(IOverlayDrawable d) { if (OverlaySet.Remove(d)) RemoveFrom(Overlay, d); }
    internal static void Reset() { World.Clear(); Overlay.Clear(); WorldSet.Clear(); OverlaySet.Clear(); }

    // a scene's renderers go in the order they came, so the search starts from the newest
    private static void RemoveFrom<T>(List<T> list, T d) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], d)) { list.RemoveAt(i); return; }
    }
}

/// <summary>Named sorting layers in drawing order ("Default" is always the first).</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default" };
    public static void Define(params string[] names)
    {
        foreach (var n in names) if (!Names.Contains(n)) Names.Add(n);
    }
    /// <summary>The layer's drawing index; an unknown name counts as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int i = Names.IndexOf(name);
        return i < 0 ? 0 : i;
    }
    public static IReadOnlyList<string> All => Names;
}

/// <summary>
/// What drawables draw through. Coordinates given to it are in the current space: world units
/// while a camera draws (the camera's view maps them to the screen), canvas units (design-screen
/// pixels, y up, origin lower-left) for overlays. The windowed host implements it over MonoGame;
/// there is none headless.
/// </summary>
public abstract class RenderContext
{
    /// <summary>Maps the current space to design-screen pixels (y up).</summary>
    public Affine2 View { get; set; } = Affine2.Identity;

    /// <summary>The camera now drawing (null for overlays).</summary>
    public Camera? CurrentCamera { get; set; }

    /// <summary>
    /// Maps a local space (under <see cref="View"/>) to the pixels of the design render target as
    /// MonoGame counts them (origin top-left, y down): for drawables that draw natively (text).
    /// </summary>
    public Affine2 LocalToTargetPixels(Affine2 localToWorld) => new Affine2(1, 0, 0, -1, 0, Screen.height) * View * localToWorld;

    /// <summary>
    /// Draws a rectangle of a texture. <paramref name="src"/> is in texture pixels (y up);
    /// <paramref name="dst"/> is in the local space of <paramref name="localToWorld"/>.
    /// </summary>
    public abstract void DrawTexture(Texture texture, Rect src, Rect dst, Affine2 localToWorld, Color tint, bool flipX = false, bool flipY = false);

    /// <summary>Draws a sprite with its pivot at the local origin, sized in world units (pixels / ppu).</summary>
    public void DrawSprite(Sprite sprite, Affine2 localToWorld, Color tint, bool flipX = false, bool flipY = false)
    {
        var size = sprite.worldSize;
        var dst = new Rect(-sprite.pivot.x * size.x, -sprite.pivot.y * size.y, size.x, size.y);
        if (flipX) dst = new Rect(-(dst.x + dst.width), dst.y, dst.width, dst.height);
        if (flipY) dst = new Rect(dst.x, -(dst.y + dst.height), dst.width, dst.height);
        DrawTexture(sprite.texture, sprite.rect, dst, localToWorld, tint, flipX, flipY);
    }

    /// <summary>A flat colour rectangle.</summary>
    public abstract void FillRect(Rect dst, Affine2 localToWorld, Color color);

    /// <summary>Restricts drawing to a rectangle of the current space (intersected with the current clip).</summary>
    public abstract void PushClip(Rect rect, Affine2 localToWorld);
    public abstract void PopClip();

    /// <summary>The MonoGame objects, for drawables that need them (text): a SpriteBatch already begun.</summary>
    public abstract object NativeBatch { get; }
    public abstract object NativeDevice { get; }

    /// <summary>Ends the current batch so the next draws start fresh (the host restarts it).</summary>
    public abstract void Flush();
}
