namespace Backstage.Engine;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Places the shown children of its object in a grid of equal cells, row by row from the upper
/// left: cell size, spacing, padding, and a fixed column (or row) count or as many columns as
/// fit. Screens read the metrics to size a list's content to its rows.
/// </summary>
public class GridLayoutGroup : Component, ILayoutSelf
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public RectOffset padding = new();
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = Vector2.zero;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public RectTransform rectTransform => (RectTransform)transform;

    private readonly List<RectTransform> _kids = new();

    private void CollectChildren()
    {
        _kids.Clear();
        foreach (var c in transform._children)
            // a row destroyed this frame (a list being rebuilt) is already out of the grid
            if (c is RectTransform rt && c.gameObject.activeSelf && !c._destroyed && !c._destroyPending && !c.gameObject._destroyPending) _kids.Add(rt);
    }

    /// <summary>Columns used for a number of cells at the current size.</summary>
    public int ColumnsFor(int count) => Shape(Math.Max(count, 1)).cols;

    public int RowsFor(int count) => count <= 0 ? 0 : Shape(count).rows;

    /// <summary>
    /// The columns and rows a number of cells takes, as they are placed: filled row by row, the
    /// columns come from the constraint or the width; filled column by column, the rows come from
    /// the constraint or the height. The sizes code reads and the placement share this.
    /// </summary>
    private (int cols, int rows) Shape(int n)
    {
        int k = Math.Max(1, constraintCount);
        if (startAxis == Axis.Vertical)
        {
            int rows = constraint == Constraint.FixedRowCount ? k
                     : constraint == Constraint.FixedColumnCount ? (n + k - 1) / k
                     : Math.Clamp((int)MathF.Floor((rectTransform.rect.height - padding.vertical + spacing.y + 0.001f) / MathF.Max(1e-3f, cellSize.y + spacing.y)), 1, n);
            return ((n + rows - 1) / rows, rows);
        }
        int cols;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: cols = k; break;
            case Constraint.FixedRowCount: cols = (n + k - 1) / k; break;
            default:
                float w = rectTransform.rect.width - padding.horizontal + spacing.x;
                cols = cellSize.x + spacing.x > 0 ? (int)MathF.Floor((w + 0.001f) / (cellSize.x + spacing.x)) : n;
                cols = Math.Clamp(cols, 1, n);
                break;
        }
        return (cols, (n + cols - 1) / cols);
    }

    /// <summary>The size the grid needs for a number of cells: padding, cells and the spacing between them.</summary>
    public Vector2 RequiredSize(int count)
    {
        var (cols, rows) = count <= 0 ? (0, 0) : Shape(count);
        cols = Math.Min(cols, count); rows = Math.Min(rows, count);
        return new Vector2(
            padding.horizontal + cols * cellSize.x + Math.Max(0, cols - 1) * spacing.x,
            padding.vertical + rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y);
    }

    /// <summary>Shown children now (those destroyed this frame no longer count).</summary>
    public int activeChildCount { get { CollectChildren(); return _kids.Count; } }
    public float preferredHeight => RequiredSize(activeChildCount).y;
    public float preferredWidth => RequiredSize(activeChildCount).x;

    /// <summary>Positions the children now (it also happens before every draw and hit test).</summary>
    public void SetLayout()
    {
        CollectChildren();
        int n = _kids.Count;
        if (n == 0) return;
        var (cols, rows) = Shape(n);
        var r = rectTransform.rect;
        var need = new Vector2(cols * cellSize.x + (cols - 1) * spacing.x, rows * cellSize.y + (rows - 1) * spacing.y);
        float ax = (int)childAlignment % 3 * 0.5f, ay = (int)childAlignment / 3 * 0.5f;
        float startX = padding.left + (r.width - padding.horizontal - need.x) * ax;
        float startY = padding.top + (r.height - padding.vertical - need.y) * ay;
        bool flipX = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool flipY = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (flipX) col = cols - 1 - col;
            if (flipY) row = rows - 1 - row;
            var kid = _kids[i];
            float x = startX + col * (cellSize.x + spacing.x);
            float y = startY + row * (cellSize.y + spacing.y);
            var anchor = new Vector2(0, 1);
            if (kid.anchorMin != anchor) kid.anchorMin = anchor;
            if (kid.anchorMax != anchor) kid.anchorMax = anchor;
            if (kid.sizeDelta != cellSize) kid.sizeDelta = cellSize;
            var pos = new Vector2(x + cellSize.x * kid.pivot.x, -(y + cellSize.y * (1 - kid.pivot.y)));
            if (kid.anchoredPosition != pos) kid.anchoredPosition = pos;
        }
    }

    protected internal override void LateUpdate() => SetLayout();
}
