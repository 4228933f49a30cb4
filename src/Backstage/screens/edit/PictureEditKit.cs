using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>What a picture-editor panel is doing.</summary>
public enum EDIT_STAGE
{
    EDIT_NONE = -1,
    /// <summary>The picture-load view: touches do nothing.</summary>
    EDIT_IDLE = 0,
    /// <summary>Framing the big picture (the profile card's).</summary>
    EDIT_PORTRAIT = 1,
    /// <summary>Framing the small square crop (the small cards').</summary>
    EDIT_SUB_PROFILE = 2,
    /// <summary>The idol editor's name view.</summary>
    EDIT_CHANGENAME = 3,
}

/// <summary>
/// One finger's drag over a picture turned into "begin", "move" and "end" events, with the offset
/// from where the finger came down times the panel's drag factor. Only finger 0 counts. A drag is
/// followed only when it began off the controls (a press on a slider or a button is theirs, and
/// sliding from there over the picture moves nothing); a drag that was taken ends wherever the
/// finger lifts, over a button too, so the picture is never left half-dragged.
/// </summary>
public sealed class EditorTouch
{
    public float dragFactor = 1f;
    public event listener? begin0;
    public event listener? move0;
    public event listener? end0;

    /// <summary>Where the tracked finger came down (design-screen pixels).</summary>
    public Vector2 delta;
    /// <summary>A drag is being followed.</summary>
    public bool IsTracking { get; private set; }

    public EditorTouch(float dragFactor) { this.dragFactor = dragFactor; }

    /// <summary>One frame's touch. <paramref name="overControl"/>: the touch lies over a control (not the picture's touch area).</summary>
    public void Feed(int touchCount, Touch touch, bool overControl)
    {
        if (touchCount == 0) return;
        if (touch.fingerId != 0) return;
        var p = touch.position;
        switch (touch.phase)
        {
            case TouchPhase.Began:
                IsTracking = !overControl;
                if (!IsTracking) return;
                delta = p;
                begin0?.Invoke("begin", 0, p.x, p.y, 0, 0);
                break;
            case TouchPhase.Moved:
                if (!IsTracking) return;
                var d = (p - delta) * dragFactor;
                move0?.Invoke("move", 0, p.x, p.y, d.x, d.y);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!IsTracking) return;
                IsTracking = false;
                var e = (p - delta) * dragFactor;
                end0?.Invoke("end", 0, p.x, p.y, e.x, e.y);
                break;
        }
    }

    /// <summary>Forgets a drag (the view changed under it).</summary>
    public void Cancel() => IsTracking = false;

    /// <summary>Whether a screen point lies over something other than <paramref name="touchArea"/> that takes touches (a control, a popup).</summary>
    public static bool IsOverControl(Vector2 screen, Component? touchArea)
    {
        var top = EventSystem.RaycastTop(screen);
        if (top == null) return false;
        return touchArea == null || top != touchArea.gameObject;
    }
}

/// <summary>A square crop and the frame that shows it, as the crop rule leaves them.</summary>
public readonly record struct SquareCrop(Rect crop, Vector2 framePos, float frameScale);

/// <summary>
/// The sums the three picture editors share: how big a picture is shown in a view, where the
/// crop frame over it cuts the texture, and where the overlay beside a big picture goes.
/// </summary>
public static class PictureEditKit
{
    /// <summary>The longest edge a photo is loaded with when the hub's own setting is unusable.</summary>
    public const int FallbackEdge = 1024;

    /// <summary>The hub's longest photo edge, or <see cref="FallbackEdge"/> when it is not positive.</summary>
    public static int MaxEdge(GameManager? hub) => hub != null && hub._maxSize_b > 0 ? hub._maxSize_b : FallbackEdge;

    /// <summary>Puts a usable longest photo edge on the hub when its setting is not positive (every photo load divides by it).</summary>
    public static void GuardMaxEdge(GameManager? hub)
    {
        if (hub == null || hub._maxSize_b > 0) return;
        Log.Warn($"the longest photo edge is {hub._maxSize_b}; using {FallbackEdge}");
        hub._maxSize_b = FallbackEdge;
    }

    /// <summary>
    /// The size a texture is shown at to fit a box, keeping its aspect, and how many texture pixels
    /// one shown unit is (its height scale).
    /// </summary>
    public static (Vector2 shown, float heightScale) FitShown(int texWidth, int texHeight, Vector2 box)
    {
        if (texWidth <= 0 || texHeight <= 0 || box.x <= 0 || box.y <= 0) return (Vector2.zero, 1f);
        float k = MathF.Min(box.x / texWidth, box.y / texHeight);
        return (new Vector2(texWidth * k, texHeight * k), 1f / k);
    }

    /// <summary>
    /// The crop of a square frame over a shown picture. The frame (side <paramref name="frameSide"/>
    /// times <paramref name="scale"/>, centred at <paramref name="framePos"/> from the picture's
    /// centre, in shown units) is shrunk to fit when it is larger than the picture and kept inside
    /// it; the crop is that square in texture pixels (shown units times the height scale). The frame
    /// as the rule leaves it is handed back, so the frame on screen is the crop that is saved.
    /// </summary>
    public static SquareCrop Crop(Vector2 shown, float heightScale, float frameSide, float scale, Vector2 framePos)
    {
        if (!(shown.x > 0) || !(shown.y > 0) || !(frameSide > 0) || !(heightScale > 0) || !float.IsFinite(scale) || !(scale > 0))
            return new SquareCrop(new Rect(0, 0, 0, 0), Vector2.zero, scale > 0 && float.IsFinite(scale) ? scale : 1f);
        float px = float.IsFinite(framePos.x) ? framePos.x : 0f, py = float.IsFinite(framePos.y) ? framePos.y : 0f;
        float side = frameSide * scale;
        float fit = MathF.Min(shown.x, shown.y);
        if (side > fit) { side = fit; scale = fit / frameSide; }
        float left = Math.Clamp(px - side / 2f + shown.x / 2f, 0f, shown.x - side);
        float bottom = Math.Clamp(py - side / 2f + shown.y / 2f, 0f, shown.y - side);
        var pos = new Vector2(left + side / 2f - shown.x / 2f, bottom + side / 2f - shown.y / 2f);
        // the crop is kept to whole texture pixels, still square and inside the texture
        float texW = MathF.Round(shown.x * heightScale), texH = MathF.Round(shown.y * heightScale);
        float w = MathF.Max(1f, MathF.Min(MathF.Floor(side * heightScale + 1e-3f), MathF.Min(texW, texH)));
        float cx = Math.Clamp(MathF.Round(left * heightScale), 0f, MathF.Max(0f, texW - w));
        float cy = Math.Clamp(MathF.Round(bottom * heightScale), 0f, MathF.Max(0f, texH - w));
        var crop = new Rect(cx, cy, w, w);
        return new SquareCrop(crop, pos, scale);
    }

    /// <summary>
    /// Where the overlay beside a big picture goes, from the picture's right edge: at most 480 and
    /// at least its own width less 480; a rare idol's overlay 344 further right, at most 200.
    /// </summary>
    public static float OverlayX(float rightEdge, bool rare, float overlayWidth)
    {
        if (rare)
        {
            float r = rightEdge + 344f;
            return r > 200f ? 200f : r;
        }
        float x = rightEdge;
        if (x > 480f) x = 480f;
        if (x < overlayWidth - 480f) x = overlayWidth - 480f;
        return x;
    }

    /// <summary>The right edge of a scaled picture in its parent.</summary>
    public static float RightEdge(Image picture)
    {
        var t = picture.transform;
        return t.localPosition.x + picture.rectTransform.rect.width * t.localScale.x * 0.5f;
    }

    /// <summary>Moves an overlay to x, keeping its y and z.</summary>
    public static void MoveX(GameObject? overlay, float x)
    {
        if (!overlay) return;
        var p = overlay!.transform.localPosition;
        overlay.transform.localPosition = new Vector3(x, p.y, p.z);
    }

    public static float Width(GameObject? go) => go && go!.transform is RectTransform rt ? rt.rect.width : 0f;

    /// <summary>Puts a whole texture on an image with its centre as pivot, at a size; none empties it.</summary>
    public static void ShowWhole(Image? picture, Texture? tex, Vector2 size)
    {
        if (!picture) return;
        picture!.sprite = PortraitCrop.Whole(tex);
        picture.rectTransform.sizeDelta = tex == null ? Vector2.zero : size;
        picture.enabled = tex != null;
    }

    /// <summary>Local scale (s, s, 1) and a local position of a transform.</summary>
    public static void Place(Transform? t, float scale, Vector3 pos)
    {
        if (t == null) return;
        t.localScale = new Vector3(scale, scale, 1);
        t.localPosition = pos;
    }

    /// <summary>Makes a list when there is none and grows it with <paramref name="fill"/> to at least <paramref name="count"/> items.</summary>
    public static void Ensure<T>(ref List<T>? list, int count, T fill)
    {
        list ??= new List<T>();
        while (list.Count < count) list.Add(fill);
    }

    public static void Show(Component? c, bool on) { if (c) c!.gameObject.SetActive(on); }
}
