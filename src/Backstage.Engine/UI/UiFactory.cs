namespace Backstage.Engine;

/// <summary>
/// Short-hands for scene builders: a canvas, a panel, a text, a button with a label, a slider, a
/// scroll list. Positions are anchored positions in the parent (canvas units, y up); sizes are
/// the rectangle's size. Everything made here can be changed afterwards like any component.
/// </summary>
public static class UiFactory
{
    /// <summary>A UI object under a parent, centred on its parent's centre.</summary>
    public static RectTransform Node(string name, Transform? parent, Vector2 position = default, Vector2? size = null)
    {
        var go = new GameObject(name, ui: true);
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    /// <summary>Sets a rectangle to fill its parent, with an inset on every side.</summary>
    public static RectTransform Fill(RectTransform rt, float inset = 0)
    {
        rt.anchorMin = Vector2.zero; rt.anchorMax = Vector2.one; rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, inset); rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>Anchors a rectangle to a point of its parent (0..1 each way), with its pivot there too.</summary>
    public static RectTransform Anchor(RectTransform rt, Vector2 anchor)
    {
        var pos = rt.anchoredPosition; var size = rt.sizeDelta;
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = anchor;
        rt.sizeDelta = size; rt.anchoredPosition = pos;
        return rt;
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, ui: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.FitScreen();
        return c;
    }

    /// <summary>A world canvas (speech bubbles): <paramref name="size"/> canvas units shown at <paramref name="unitsPerWorldUnit"/> per world unit.</summary>
    public static Canvas WorldCanvas(string name, Transform? parent, Vector2 size, float unitsPerWorldUnit = 100f, string sortingLayer = "Default", int order = 0)
    {
        var rt = Node(name, parent, Vector2.zero, size);
        var c = rt.gameObject.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        c.sortingLayerName = sortingLayer; c.sortingOrder = order;
        rt.localScale = new Vector3(1f / unitsPerWorldUnit, 1f / unitsPerWorldUnit, 1);
        return c;
    }

    /// <summary>An image; with no sprite it is a flat colour rectangle. A sprite with a border is drawn sliced.</summary>
    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var rt = Node(name, parent, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color ?? Engine.Color.white;
        img.sprite = sprite;
        if (img.hasBorder) img.type = Engine.Image.Type.Sliced;
        return img;
    }

    /// <summary>A panel filling its parent (or a part of it).</summary>
    public static Image Panel(string name, Transform parent, Color color, Sprite? sprite = null, float inset = 0)
    {
        var img = Image(name, parent, Vector2.zero, Vector2.zero, color, sprite);
        Fill(img.rectTransform, inset);
        return img;
    }

    public static Text Text(string name, Transform parent, string text, Vector2 position, Vector2 size, int fontSize = 24,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Node(name, parent, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color ?? Engine.Color.black; t.alignment = alignment;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>A button: an image that takes the press, with a label filling it.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 position, Vector2 size, Action? onClick = null,
        Color? color = null, Sprite? sprite = null, int fontSize = 26, Color? labelColor = null)
    {
        var img = Image(name, parent, position, size, color ?? new Color(0.3f, 0.55f, 0.95f, 1f), sprite);
        var btn = img.gameObject.AddComponent<Button>();
        btn.targetGraphic = img;
        var t = Text("Text", img.transform, label, Vector2.zero, Vector2.zero, fontSize, labelColor ?? Engine.Color.white, TextAnchor.MiddleCenter);
        Fill(t.rectTransform, 4);
        if (onClick != null) btn.onClick.AddListener(onClick);
        return btn;
    }

    /// <summary>The label text of a button made here (its first text).</summary>
    public static Text? LabelOf(Button b) => b.GetComponentInChildren<Text>(true);
}
