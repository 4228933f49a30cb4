using System.Text.Json;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// The house colours by name, read from the repository's <c>assets/ui/palette.json</c>, the file
/// the game's widget builders read too. The art is drawn from the palette of the source tree
/// whatever folder it is written to, so a run into a scratch folder draws the same pictures.
/// </summary>
public static class Palette
{
    private static readonly Lazy<Dictionary<string, SKColor>> Colors = new(Read);

    public static string FilePath => Path.Combine(Program.FindAssetsRoot(), "ui", "palette.json");

    /// <summary>The named colour; a name the palette lacks is a mistake in the generator and stops the run.</summary>
    public static SKColor Get(string name) =>
        Colors.Value.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no colour '{name}' in {FilePath}");

    public static IReadOnlyCollection<string> Names => Colors.Value.Keys;

    private static Dictionary<string, SKColor> Read()
    {
        var d = new Dictionary<string, SKColor>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string? v = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            if (v == null || !SKColor.TryParse(v, out var c)) throw new FormatException($"palette colour '{p.Name}' is not #RRGGBB: {p.Value}");
            d[p.Name] = c;
        }
        return d;
    }
}
