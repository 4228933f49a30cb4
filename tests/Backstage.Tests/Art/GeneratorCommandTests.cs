/*
 * Checks the art generator at two points: the family names given on its command line and the
 * colour names in its source. One test runs its Main in process against a scratch folder; the
 * other reads the palette JSON and the C# sources beside it as text and compares the two sets of
 * names.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Backstage.AssetGen;
using ArtGen = Backstage.AssetGen.Program;

namespace Backstage.Tests.Art;

/// <summary>The art generator's command line and its palettes.</summary>
public class GeneratorCommandTests
{
    [Theory]
    [InlineData("stagez")]
    [InlineData("guests", "Guests")]   // names are exact: a near miss is still no family
    public void A_family_name_that_names_no_generator_fails_and_draws_nothing(params string[] names)
    {
        string dir = Directory.CreateTempSubdirectory("artgen-none").FullName;
        try
        {
            Assert.Equal(ArtGen.UnknownFamilyExitCode, ArtGen.Main(new[] { "--out", dir }.Concat(names).ToArray()));
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_colour_of_the_art_palette_is_drawn_with_and_the_pictures_name_no_colour_it_lacks()
    {
        string tool = Path.GetDirectoryName(Palette.ArtFilePath)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Palette.ArtFilePath));
        var named = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        // The sources are looked for in the palette's own folder and not below it. The pattern
        // finds literal names only, so a name built at run time would leave its palette entry
        // looking unused.
        var used = Directory.GetFiles(tool, "*.cs")
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "Palette\\.Get\\(\"([^\"]+)\"\\)").Select(m => m.Groups[1].Value))
            .Where(n => n.Contains('.'))   // the house colours are plain names
            .ToHashSet(StringComparer.Ordinal);
        Assert.Empty(named.Except(used).Order(StringComparer.Ordinal));
        Assert.Empty(used.Except(named).Order(StringComparer.Ordinal));
        Assert.All(named, n => Palette.Get(n));
    }
}
