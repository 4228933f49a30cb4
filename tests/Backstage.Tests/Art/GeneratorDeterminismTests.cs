/*
 * Runs the guest art generator into two fresh temporary folders and requires the same relative
 * file names and the same bytes in both.
 */
using Backstage.AssetGen;

namespace Backstage.Tests.Art;

/// <summary>The art generator writes the same bytes every run (the committed art can be regenerated exactly).</summary>
public class GeneratorDeterminismTests
{
    [Fact]
    public void Two_runs_of_the_guest_family_write_identical_files()
    {
        string a = Directory.CreateTempSubdirectory("artgen-a").FullName, b = Directory.CreateTempSubdirectory("artgen-b").FullName;
        try
        {
            new GuestsGenerator().Generate(a);
            new GuestsGenerator().Generate(b);
            // Paths are made relative to compare across the two roots, and sorted ordinally
            // because directory listing order is not guaranteed.
            var files = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
            // Names one expected file, so two runs that both wrote nothing cannot pass as
            // identical.
            Assert.Contains(Path.Combine("actor", "g_hair.png"), files);
            Assert.Equal(files, Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).OrderBy(f => f, StringComparer.Ordinal));
            foreach (var f in files) Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f);
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }
}
