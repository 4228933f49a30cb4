using System.Globalization;
using System.Text.Json;
using Backstage.Engine;
using Backstage.Stage;

namespace Backstage.LookAt;

/// <summary>
/// The art contact sheets: scenes that only look at the committed art, so anyone can render
/// them with --screenshot and see every figure part, backdrop and board together.
/// They are not reached from the game's own screens.
/// </summary>
public static class ContactScenes
{
    internal static void Register()
    {
        LookAtScenes.Add(ArtContactScene.SceneName, ArtContactScene.Build);
        LookAtScenes.Add(MapContactScene.SceneName, MapContactScene.Build);
        LookAtScenes.Add(MapContactScene.SceneName2, MapContactScene.Build2);
    }

    /// <summary>
    /// A camera whose view is the design screen itself: one world unit is 100 design pixels and
    /// world (0, 0) is the screen's lower-left corner, so a sheet can be laid out in pixels / 100.
    /// </summary>
    internal static Camera ScreenCamera(Color background)
    {
        var cam = ScreenKit.MainCamera(background);
        cam.transform.position = new Vector3(Screen.width / 200f, Screen.height / 200f, -10);
        return cam;
    }

    private static Sprite? _white;

    /// <summary>A one-unit white square, for backing panels (tinted and scaled by its object).</summary>
    internal static Sprite? WhiteSquare()
    {
        if (_white != null) return _white;
        var tex = new Texture(4, 4) { name = "contact_white" };
        for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = 255;
        _white = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
        return _white;
    }

    /// <summary>A flat coloured rectangle centred at a world point.</summary>
    internal static SpriteRenderer Panel(string name, Transform? parent, Vector2 centre, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(centre.x, centre.y, 0);
        go.transform.localScale = new Vector3(size.x, size.y, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = WhiteSquare();
        r.color = color;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A text label on a screen canvas, centred at a design-screen point.</summary>
    internal static Text Label(Canvas canvas, string text, Vector2 screenCentre, Vector2 size, int fontSize, Color color)
    {
        var pos = new Vector2(screenCentre.x - Screen.width / 2f, screenCentre.y - Screen.height / 2f);
        return UiFactory.Text("Label", canvas.transform, text, pos, size, fontSize, color, TextAnchor.MiddleCenter);
    }

    internal static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// An object tree described by a layout file (actor/figure_layout.json, actor/guest_layout.json):
/// nodes in creation order, each with a name, the path of its parent from the root, a local
/// position and rotation, and, when it draws, a stacking order, a look part name, a starting
/// sprite, a fixed colour or the "face" (skin) tint, and whether it starts shown.
/// </summary>
internal sealed class ContactLayout
{
    internal sealed record Node(string Name, string Parent, float X, float Y, float Rot, string? Part, string? Sprite,
        string? Tint, string? Color, int? Order, bool Active)
    {
        public string Path => Parent.Length == 0 ? Name : Parent + "/" + Name;
    }

    public readonly List<Node> Nodes = new();
    public readonly string ResourcePath;

    private ContactLayout(string resourcePath) { ResourcePath = resourcePath; }

    /// <summary>The layout of a resource path (without ".json"), cached; null (logged) when missing or unreadable.</summary>
    public static ContactLayout? Load(string resourcePath) =>
        Resources.LoadCustom("contact-layout:" + resourcePath, () => Read(resourcePath));

    private static ContactLayout? Read(string resourcePath)
    {
        string? file = Resources.FilePath(resourcePath, "json");
        if (file == null)
        {
            Log.Error($"contact sheet: layout {resourcePath}.json is missing");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var layout = new ContactLayout(resourcePath);
            foreach (var n in doc.RootElement.GetProperty("nodes").EnumerateArray())
            {
                string? Str(string key) => n.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                float Num(string key) => n.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
                int? order = n.TryGetProperty("order", out var o) && o.ValueKind == JsonValueKind.Number ? o.GetInt32() : null;
                bool active = !(n.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False);
                layout.Nodes.Add(new Node(Str("name") ?? "", Str("parent") ?? "", Num("x"), Num("y"), Num("rot"),
                    Str("part"), Str("sprite"), Str("tint"), Str("color"), order, active));
            }
            return layout;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            Log.Error($"contact sheet: layout {resourcePath}.json could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>What one look part shows: a sprite reference and its tint; a null reference hides the part.</summary>
    public readonly record struct PartLook(string? Sprite, Color Tint);

    /// <summary>
    /// Builds the tree under a new root object. A node whose part the look names takes that
    /// sprite and tint (no sprite: the node is hidden); other drawing nodes keep the layout's
    /// sprite and colour, tinted with the skin colour when the layout says "face". Nodes the
    /// layout starts hidden stay hidden unless <paramref name="show"/> names their part.
    /// </summary>
    public GameObject Build(string rootName, Transform? parent, IReadOnlyDictionary<string, PartLook> look, Color skin,
        ICollection<string>? show = null)
    {
        var root = new GameObject(rootName);
        if (parent != null) root.transform.SetParent(parent, false);
        var byPath = new Dictionary<string, GameObject> { [""] = root };
        foreach (var n in Nodes)
        {
            var go = new GameObject(n.Name);
            if (!byPath.TryGetValue(n.Parent, out var p))
            {
                Log.Error($"contact sheet: {ResourcePath} node '{n.Path}' names a parent that comes later or does not exist");
                p = root;
            }
            go.transform.SetParent(p.transform, false);
            go.transform.localPosition = new Vector3(n.X, n.Y, 0);
            if (n.Rot != 0) go.transform.localRotationZ = n.Rot;
            byPath[n.Path] = go;
            if (n.Order is not int order) continue;

            var r = go.AddComponent<SpriteRenderer>();
            r.sortingOrder = order;
            string? sprite = n.Sprite;
            var tint = Color.white;
            if (n.Color != null && !Color.TryParseHtml(n.Color, out tint))
                Log.Warn($"contact sheet: {ResourcePath} node '{n.Path}' has an unreadable colour {n.Color}");
            if (n.Tint == "face") tint = skin;
            bool shown = n.Active || (n.Part != null && show != null && show.Contains(n.Part));
            if (n.Part != null && look.TryGetValue(n.Part, out var part))
            {
                sprite = part.Sprite;
                // eyes and mouth keep the layout's own colour: they are drawn in colour
                if (n.Color == null) tint = part.Tint;
                if (sprite == null) shown = false;
            }
            if (sprite != null)
            {
                r.sprite = Resources.LoadSpriteRef(sprite);
                if (r.sprite == null) Log.Warn($"contact sheet: {rootName} part '{n.Part ?? n.Path}' names {sprite}, which does not exist");
            }
            r.color = tint;
            if (!shown) go.SetActive(false);
        }
        return root;
    }
}
