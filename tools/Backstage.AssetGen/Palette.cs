using System.Text.Json;
using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// Every colour the art is drawn with, by name. The house colours come from the repository's
/// <c>assets/ui/palette.json</c>, the file the game's widget builders read too; the colours of one
/// picture family alone (a stage's wall, a symbol's rim, a tile's ground: <c>family.picture.part</c>)
/// come from <c>art-palette.json</c> beside this generator. The art is drawn from the palettes of
/// the source tree whatever folder it is written to, so a run into a scratch folder draws the same
/// pictures. A picture never writes a colour of its own: it names one here.
/// </summary>
public static class Palette
{
    private static readonly Lazy<Dictionary<string, SKColor>> Colors = new(Read);

    public static string FilePath => Path.Combine(Program.FindAssetsRoot(), "ui", "palette.json");

    public static string ArtFilePath => Path.Combine(Path.GetDirectoryName(Program.FindAssetsRoot())!, "tools", "Backstage.AssetGen", "art-palette.json");

    /// <summary>The named colour; a name the palettes lack is a mistake in the generator and stops the run.</summary>
    public static SKColor Get(string name) =>
        Colors.Value.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no colour '{name}' in {FilePath} or {ArtFilePath}");

    /// <summary>The names of the house palette (the art families' own colours aside).</summary>
    public static IReadOnlyCollection<string> Names => Read(FilePath).Keys;

    private static Dictionary<string, SKColor> Read()
    {
        var d = Read(FilePath);
        foreach (var (name, c) in Read(ArtFilePath))
            if (!d.TryAdd(name, c)) throw new FormatException($"colour '{name}' is named in both {FilePath} and {ArtFilePath}");
        return d;
    }

    private static Dictionary<string, SKColor> Read(string file)
    {
        var d = new Dictionary<string, SKColor>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string? v = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            if (v == null || !SKColor.TryParse(v, out var c)) throw new FormatException($"palette colour '{p.Name}' in {file} is not #RRGGBB: {p.Value}");
            d[p.Name] = c;
        }
        return d;
    }
}
