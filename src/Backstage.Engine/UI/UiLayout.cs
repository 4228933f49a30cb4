namespace Backstage.Engine;

/// <summary>
/// A vertical stack for scene builders: each element takes the next slot below the one before,
/// spaced evenly, so a panel is laid out by the heights of its parts instead of by absolute
/// offsets. Positions are in the parent's rectangle with its centre as the origin (y up), as
/// <see cref="UiFactory"/> places things; an element put in a slot is centred on the column and
/// sized to the slot.
/// <code>
/// var col = UiStack.Inside(panel, padding: 32, spacing: 20);
/// col.Add(UiFactory.Text("Title", panel, "회사 정보", default, default, 34), 60);
/// var row = col.Row(90);
/// row.Add(UiFactory.Button("Ok", panel, "확인", default, default, OnOk), row.Even(2));
/// row.Add(UiFactory.Button("Back", panel, "닫기", default, default, OnBack), row.Even(2));
/// </code>
/// The game's builders have a house-style labelled button for a column or a row
/// (<c>WidgetPrefabs.LabelledButton</c>).
/// </summary>
public sealed class UiStack
{
    /// <summary>Where the elements go.</summary>
    public Transform Parent { get; }
    /// <summary>Centre of the column, left to right, from the parent's centre.</summary>
    public float X { get; }
    public float Width { get; }
    /// <summary>Space left between two slots.</summary>
    public float Spacing { get; set; }
    /// <summary>Top edge of the column, from the parent's centre.</summary>
    public float Top { get; }
    /// <summary>Top edge of the next slot.</summary>
    public float Cursor { get; private set; }
    private bool _first = true;

    public UiStack(Transform parent, float top, float width, float spacing = 16f, float x = 0f)
    {
        Parent = parent; Top = top; Cursor = top; Width = width; Spacing = spacing; X = x;
    }

    /// <summary>A column filling a UI parent (less a padding on every side), starting at its top.</summary>
    public static UiStack Inside(RectTransform parent, float padding = 24f, float spacing = 16f)
    {
        var r = parent.rect;
        return new UiStack(parent, r.height / 2f - padding, r.width - 2f * padding, spacing);
    }

    /// <summary>Height used so far, from the top edge to the bottom of the last slot.</summary>
    public float Used => Top - Cursor;

    /// <summary>Takes the next slot of a height: its centre and size.</summary>
    public (Vector2 centre, Vector2 size) Next(float height, float? width = null)
    {
        if (!_first) Cursor -= Spacing;
        _first = false;
        var centre = new Vector2(X, Cursor - height / 2f);
        Cursor -= height;
        return (centre, new Vector2(width ?? Width, height));
    }

    /// <summary>Puts an element in the next slot (full width unless given) and hands it back.</summary>
    public T Add<T>(T element, float height, float? width = null) where T : Component
    {
        var (c, s) = Next(height, width);
        Place((RectTransform)element.transform, Parent, c, s);
        return element;
    }

    /// <summary>An empty node in the next slot, to hold a group of its own.</summary>
    public RectTransform Slot(string name, float height)
    {
        var (c, s) = Next(height);
        return UiFactory.Node(name, Parent, c, s);
    }

    /// <summary>Extra space before the next slot (on top of the spacing).</summary>
    public void Gap(float height) => Cursor -= height;

    /// <summary>The next slot as a row of elements side by side.</summary>
    public UiRow Row(float height, float spacing = 12f)
    {
        var (c, s) = Next(height);
        return new UiRow(Parent, c, s.x, s.y, spacing);
    }

    /// <summary>Centres an element on a point of a parent with a size, anchored to the parent's centre.</summary>
    internal static void Place(RectTransform rt, Transform parent, Vector2 centre, Vector2 size)
    {
        if (rt.parent != parent) rt.SetParent(parent, false);
        var mid = new Vector2(0.5f, 0.5f);
        rt.anchorMin = mid; rt.anchorMax = mid; rt.pivot = mid;
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
    }
}

/// <summary>
/// A row for scene builders: elements side by side from the left edge, spaced evenly, each as
/// tall as the row. <see cref="Even"/> gives the width that splits the row into equal parts;
/// <see cref="AddRest"/> lets the last element take what is left.
/// </summary>
public sealed class UiRow
{
    public Transform Parent { get; }
    /// <summary>Centre of the row, from the parent's centre.</summary>
    public Vector2 Centre { get; }
    public float Width { get; }
    public float Height { get; }
    public float Spacing { get; set; }
    /// <summary>Left edge of the next slot, from the parent's centre.</summary>
    public float Cursor { get; private set; }
    private bool _first = true;

    public UiRow(Transform parent, Vector2 centre, float width, float height, float spacing = 12f)
    {
        Parent = parent; Centre = centre; Width = width; Height = height; Spacing = spacing;
        Cursor = centre.x - width / 2f;
    }

    /// <summary>The width of each of <paramref name="count"/> equal parts of the whole row.</summary>
    public float Even(int count) => count <= 1 ? Width : (Width - Spacing * (count - 1)) / count;

    /// <summary>Width still free to the right of the last slot (after the spacing before the next).</summary>
    public float Remaining => Math.Max(0f, Centre.x + Width / 2f - Cursor - (_first ? 0f : Spacing));

    /// <summary>Takes the next slot of a width: its centre and size.</summary>
    public (Vector2 centre, Vector2 size) Next(float width)
    {
        if (!_first) Cursor += Spacing;
        _first = false;
        var centre = new Vector2(Cursor + width / 2f, Centre.y);
        Cursor += width;
        return (centre, new Vector2(width, Height));
    }

    /// <summary>Puts an element in the next slot and hands it back.</summary>
    public T Add<T>(T element, float width) where T : Component
    {
        var (c, s) = Next(width);
        UiStack.Place((RectTransform)element.transform, Parent, c, s);
        return element;
    }

    /// <summary>Puts an element in what is left of the row.</summary>
    public T AddRest<T>(T element) where T : Component => Add(element, Remaining);
}
