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
}
