using System.Text.Json;
using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// A figure's object tree as the art describes it (actor/figure_layout.json for the idols,
/// actor/guest_layout.json for the audience): nodes in creation order, each with its parent
/// path, local position and rotation, and for drawn nodes the part it plays, its starting
/// sprite, tint rule, fixed colour, stacking order, own controller and whether it starts shown.
/// </summary>
public sealed class FigureLayout
{
    public sealed class Node
    {
        public string name = "";
        public string parent = "";
        public float x, y, rot;
        public string? part;
        public string? sprite;
        public string? tint;
        public Color? color;
        public int? order;
        public string? controller;
        public bool active = true;
        public string Path => parent.Length == 0 ? name : parent + "/" + name;
    }

    public const string IdolPath = "actor/figure_layout";
    public const string GuestPath = "actor/guest_layout";

    public Node[] nodes = Array.Empty<Node>();
    public string[] partOrder = Array.Empty<string>();
    public string? faceFrames;
    public Color eyeColor = Color.white, mouthColor = Color.white;
    /// <summary>Action controllers by the figure field that holds them.</summary>
    public Dictionary<string, string> controllers = new();

    /// <summary>The layout at a resource path (a .json file), cached; an empty layout when it is missing or unreadable.</summary>
    public static FigureLayout Load(string path) =>
        Resources.LoadCustom("layout:" + path, () => Read(path)) ?? new FigureLayout();

    private static FigureLayout Read(string path)
    {
        var layout = new FigureLayout();
        string? file = Resources.FilePath(path, "json");
        if (file == null) { Log.Error($"figure layout {path} is missing"); return layout; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var r = doc.RootElement;
            var list = new List<Node>();
            foreach (var n in r.GetProperty("nodes").EnumerateArray())
            {
                var node = new Node
                {
                    name = Str(n, "name") ?? "",
                    parent = Str(n, "parent") ?? "",
                    x = Num(n, "x"),
                    y = Num(n, "y"),
                    rot = Num(n, "rot"),
                    part = Str(n, "part"),
                    sprite = Str(n, "sprite"),
                    tint = Str(n, "tint"),
                    controller = Str(n, "controller"),
                    order = n.TryGetProperty("order", out var o) && o.ValueKind == JsonValueKind.Number ? o.GetInt32() : null,
                    active = !(n.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False),
                };
                if (Str(n, "color") is string c && TryColor(c, out var col)) node.color = col;
                list.Add(node);
            }
            layout.nodes = list.ToArray();
            if (r.TryGetProperty("partOrder", out var po))
                layout.partOrder = po.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
            layout.faceFrames = Str(r, "faceFrames");
            if (Str(r, "eyeColor") is string ec && TryColor(ec, out var eyeC)) layout.eyeColor = eyeC;
            if (Str(r, "mouthColor") is string mc && TryColor(mc, out var mouthC)) layout.mouthColor = mouthC;
            if (r.TryGetProperty("controllers", out var cs))
                foreach (var p in cs.EnumerateObject()) layout.controllers[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Error($"figure layout {path} could not be read: {e.Message}");
        }
        return layout;
    }

    /// <summary>Called for each node as it is made: the node, its object, and its sprite renderer when the node is drawn.</summary>
    public delegate void NodeMade(Node node, GameObject go, SpriteRenderer? drawn);

    /// <summary>
    /// Makes the figure's object tree under <paramref name="root"/>: one object per node, in
    /// creation order, at its place under its parent; a drawn node gets a sprite renderer with its
    /// stacking order, starting sprite and fixed colour (on <paramref name="sortingLayer"/> when
    /// given), a node with its own controller an animator playing it. <paramref name="onNode"/> is
    /// told of each node as it is made; nodes that start hidden are hidden once the tree is made.
    /// </summary>
    public void Instantiate(Transform root, string? sortingLayer = null, NodeMade? onNode = null)
    {
        var byPath = new Dictionary<string, Transform> { [""] = root };
        var hidden = new List<GameObject>();
        foreach (var n in nodes)
        {
            var go = new GameObject(n.name);
            go.transform.SetParent(byPath.TryGetValue(n.parent, out var p) ? p : root, false);
            go.transform.localPosition = new Vector3(n.x, n.y, 0);
            go.transform.localRotationZ = n.rot;
            byPath[n.Path] = go.transform;
            SpriteRenderer? sr = null;
            if (n.order is int order)
            {
                sr = go.AddComponent<SpriteRenderer>();
                if (sortingLayer != null) sr.sortingLayerName = sortingLayer;
                sr.sortingOrder = order;
                sr.sprite = n.sprite != null ? Resources.LoadSpriteRef(n.sprite) : null;
                sr.color = n.color ?? Color.white;
            }
            if (n.controller != null)
            {
                var anim = go.AddComponent<Animator>();
                anim.runtimeAnimatorController = AnimatorController.Load(n.controller);
            }
            onNode?.Invoke(n, go, sr);
            if (!n.active) hidden.Add(go);
        }
        foreach (var go in hidden) go.SetActive(false);
    }

    public AnimatorController? Controller(string field) =>
        controllers.TryGetValue(field, out var p) && p.Length > 0 ? AnimatorController.Load(p) : null;

    private static string? Str(JsonElement e, string k) =>
        e.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Num(JsonElement e, string k) =>
        e.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the art writes the leading '#').</summary>
    public static bool TryColor(string s, out Color c)
    {
        c = Color.white;
        return s.StartsWith('#') && Color.TryParseHtml(s, out c);
    }
}
