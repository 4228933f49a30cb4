using Backstage.Engine;

namespace Backstage.Stage;

public static partial class WidgetPrefabs
{
    /// <summary>A house button with its label (skin, bold label, click sound) in the next slot of a column, as wide as the column.</summary>
    public static Button LabelledButton(UiStack column, string name, string label, float height, Action? onClick, bool blue = false, int fontSize = 26)
        => column.Add(SkinButton(name, column.Parent, label, default, default, onClick, blue, fontSize), height);

    /// <summary>A house button with its label in the next slot of a row, as tall as the row.</summary>
    public static Button LabelledButton(UiRow row, string name, string label, float width, Action? onClick, bool blue = false, int fontSize = 26)
        => row.Add(SkinButton(name, row.Parent, label, default, default, onClick, blue, fontSize), width);

    /// <summary>
    /// Makes a view (its picture laid out by the caller) a list that scrolls one way: a mask, the
    /// scrolling, and a content anchored to the start edge carrying a grid of <paramref name="lines"/>
    /// rows (a horizontal strip, filled column by column) or columns (a vertical list). Hands back
    /// the content, under which the rows are made.
    /// </summary>
    public static RectTransform ScrollGrid(Image view, bool horizontal, Vector2 cell, Vector2 spacing, RectOffset padding, int lines = 1)
    {
        view.gameObject.AddComponent<Mask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        var content = UiFactory.Node("Content", view.transform, Vector2.zero, Vector2.zero);
        if (horizontal) { content.anchorMin = new Vector2(0, 0); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 0.5f); }
        else { content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f); }
        content.sizeDelta = Vector2.zero;
        content.anchoredPosition = Vector2.zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = spacing;
        grid.padding = padding;
        grid.constraint = horizontal ? GridLayoutGroup.Constraint.FixedRowCount : GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = lines;
        if (horizontal) grid.startAxis = GridLayoutGroup.Axis.Vertical;
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        return content;
    }
}
