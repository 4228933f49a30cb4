using System.Text.Json;
using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// The house colours by name, read from <c>ui/palette.json</c>: the same file the art generator
/// draws the interface skin, icons and tiles with, so a label, a tinted panel and the pictures
/// around them agree. Screens take their colours from here rather than writing numbers.
/// </summary>
public static class Palette
{
    public const string ResourcePath = "ui/palette";

    /// <summary>Outlines and body text (a deep plum).</summary>
    public static Color Ink => Get("ink");
    /// <summary>Captions and secondary text.</summary>
    public static Color SoftInk => Get("softInk");
    /// <summary>What shadows and darker rims lean toward.</summary>
    public static Color Shade => Get("shade");
    public static Color Pink => Get("pink");
    /// <summary>The accent: levels, power, fans, arrows.</summary>
    public static Color Rose => Get("rose");
    /// <summary>The pale pink behind photos.</summary>
    public static Color Blush => Get("blush");
    public static Color Peach => Get("peach");
    public static Color Coral => Get("coral");
    public static Color Sun => Get("sun");
    public static Color Lemon => Get("lemon");
    public static Color Mint => Get("mint");
    public static Color Leaf => Get("leaf");
    public static Color Teal => Get("teal");
    public static Color Sky => Get("sky");
    public static Color Blue => Get("blue");
    public static Color Lilac => Get("lilac");
    public static Color Violet => Get("violet");
    /// <summary>Warm off-white of panels and photo frames.</summary>
    public static Color Cream => Get("cream");
    public static Color Paper => Get("paper");
    public static Color Grey => Get("grey");
    /// <summary>Hints and muted text.</summary>
    public static Color Slate => Get("slate");
    public static Color Brown => Get("brown");

    /// <summary>Shown for a name the palette does not hold, so a missing colour is seen, not silently white.</summary>
    public static readonly Color Missing = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The named colour ("ink", "rose", ...), or <see cref="Missing"/> (logged once) when the palette lacks it.</summary>
    public static Color Get(string name)
    {
        var table = Table();
        if (table.Colors.TryGetValue(name, out var c)) return c;
        lock (table.Reported)
            if (table.Reported.Add(name)) Log.Warn("palette: no colour named '" + name + "' in " + ResourcePath + ".json");
        return Missing;
    }

    /// <summary>The same colour at another opacity.</summary>
    public static Color WithAlpha(this Color c, float a) => new(c.r, c.g, c.b, a);

    /// <summary>Every name the palette file holds.</summary>
    public static IReadOnlyCollection<string> Names => Table().Colors.Keys;

    private sealed class ColorTable
    {
        public readonly Dictionary<string, Color> Colors = new(StringComparer.Ordinal);
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    // cached with the other resources, so a new resources root reads its own palette
    private static ColorTable Table() => Resources.LoadCustom("palette:" + ResourcePath, Read)!;

    private static ColorTable Read()
    {
        var table = new ColorTable();
        string? file = Resources.FilePath(ResourcePath, "json");
        if (file == null)
        {
            Log.Warn("palette: " + ResourcePath + ".json is missing");
            return table;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String && Color.TryParseHtml(p.Value.GetString(), out var c)) table.Colors[p.Name] = c;
                else Log.Warn("palette: '" + p.Name + "' is not a colour (#RRGGBB)");
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warn("palette: " + ResourcePath + ".json could not be read: " + e.Message);
        }
        return table;
    }
}
