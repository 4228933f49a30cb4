using System.Globalization;
using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// The small pieces every screen builder lays out with: the screen's camera, design-screen points,
/// a plain image, a label, and the null-safe show / at / set-text calls the controllers use on
/// references a layout may leave empty. A builder imports it with <c>using static</c>.
/// </summary>
public static class ScreenKit
{
    /// <summary>
    /// The screen's main camera: orthographic over the whole 720 x 1280 design screen, centred on
    /// the world origin, clearing to <paramref name="background"/>.
    /// </summary>
    public static Camera MainCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = Screen.DesignHeight / 200f;
        cam.backgroundColor = background;
        go.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>A design-screen point (from the lower-left corner, y up) as a position in the canvas, whose origin is the centre.</summary>
    public static Vector2 P(float x, float y) => new(x - Screen.DesignWidth / 2f, y - Screen.DesignHeight / 2f);

    /// <summary>A design-screen point given from the top-left corner (y down), as a position in the canvas.</summary>
    public static Vector2 FromTop(float x, float yFromTop) => new(x - Screen.DesignWidth / 2f, Screen.DesignHeight / 2f - yFromTop);

    /// <summary>A plain image centred at <paramref name="pos"/>; it takes touches only when <paramref name="touch"/> is set.</summary>
    public static Image Img(string name, Transform parent, Vector2 pos, Vector2 size, Color? color = null, Sprite? sprite = null, bool touch = false)
    {
        var img = UiFactory.Image(name, parent, pos, size, color, sprite);
        img.raycastTarget = touch;
        return img;
    }

    /// <summary>
    /// A wrapping label in the house's ink (or <paramref name="color"/>). The alignment is always
    /// given: a caption beside an icon reads from the left, a button's or a title's text is centred.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, Vector2 pos, Vector2 size, int fontSize, TextAnchor align,
        Color? color = null, bool bold = false)
    {
        var t = UiFactory.Text(name, parent, text, pos, size, fontSize, color ?? Palette.Ink, align, bold);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    // ---- null-safe calls on what a layout may leave empty (a missing object or text is skipped)

    public static void Show(this GameObject? go, bool on) { if (go) go!.SetActive(on); }

    public static void Show(this Component? c, bool on) { if (c) c!.gameObject.SetActive(on); }

    /// <summary>The i-th entry, or null when the list is missing or too short.</summary>
    public static T? At<T>(this T?[]? list, int i) where T : class => list != null && i >= 0 && i < list.Length ? list[i] : null;

    /// <summary>The i-th number, or 0 when the list is missing or too short (a crop an old save never wrote).</summary>
    public static float At(this List<float>? list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : 0f;

    public static void SetText(this Text? t, string s) { if (t) t!.text = s; }

    public static void SetText(this Text? t, int v) => t.SetText(v.ToString(CultureInfo.InvariantCulture));
}
