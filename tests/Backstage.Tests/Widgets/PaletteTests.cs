/*
 * Checks that the game's colours and the art generator's come from the same palette, and what the
 * game shows when a colour can't be had. The first test walks the game's colour properties by
 * reflection and compares each with the generator's entry of the same name; the second points the
 * world at a temporary folder and writes its own palette there.
 */
using System.Reflection;
using Backstage.Engine;
using GamePalette = Backstage.Stage.Palette;
using ArtPalette = Backstage.AssetGen.Palette;

namespace Backstage.Tests.Widgets;

/// <summary>The game's builders and the art generator colour with one palette file.</summary>
[Collection("Engine")]
public sealed class PaletteTests
{
    [Fact]
    public void Every_named_colour_of_the_game_is_in_the_file_and_matches_what_the_art_is_drawn_with()
    {
        using var w = new GameWorld();
        var named = typeof(GamePalette).GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.PropertyType == typeof(Color)).ToList();
        // Guards the loop below: if reflection found no properties, it would check nothing and
        // still pass.
        Assert.Contains(named, p => p.Name == "Ink");
        foreach (var p in named)
        {
            var c = (Color)p.GetValue(null)!;
            Assert.True(c != GamePalette.Missing, p.Name + " has no colour in the palette file");
            // Property names start with a capital and palette keys with a small letter, so Ink is
            // looked up as ink.
            string key = char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
            var art = ArtPalette.Get(key);
            // Both sides are compared as #RRGGBBAA text, which takes the game's float colour down
            // to the same eight bits per channel as the art.
            Assert.Equal(((Color32)c).ToString(), $"#{art.Red:X2}{art.Green:X2}{art.Blue:X2}{art.Alpha:X2}");
        }
        // Comparing the sorted names also catches an entry that only one side knows, which the
        // loop over properties would miss.
        Assert.Equal(ArtPalette.Names.OrderBy(n => n, StringComparer.Ordinal), GamePalette.Names.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_file_or_name_gives_the_visible_stand_in_not_white()
    {
        string dir = Directory.CreateTempSubdirectory("palette").FullName;
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its folder.
            using var w = new GameWorld(assetsRoot: dir);
            Assert.Equal(GamePalette.Missing, GamePalette.Ink);
            Directory.CreateDirectory(Path.Combine(dir, "ui"));
            File.WriteAllText(Path.Combine(dir, "ui", "palette.json"), "{\"ink\":\"#102030\",\"rose\":\"not a colour\"}");
            // Ink was already asked for while the folder was empty; clearing the cache makes the
            // next read look at the new file.
            Resources.ClearCache();
            Assert.Equal("#102030FF", ((Color32)GamePalette.Ink).ToString());
            Assert.Equal(GamePalette.Missing, GamePalette.Rose);
            Assert.Equal(GamePalette.Missing, GamePalette.Get("nosuch"));
            Assert.Contains(Log.RecentLines, l => l.Contains("nosuch"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
