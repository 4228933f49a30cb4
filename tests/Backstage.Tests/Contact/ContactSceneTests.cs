/*
 * Loads the contact sheet scenes in a headless world and compares what their sprite renderers show
 * with other sources: sprite name ranges, the shop table, and the map pictures decoded again from
 * disk. Load steps the world and hands back the root objects together with the faults that
 * appeared in the log. Shown collects sprite names from the figures, and Names and Offered build
 * the sets they are held against. Expected reads a map file without using the scene's own reader,
 * so the two sides of that comparison are worked out separately. The ReadBoard test needs no
 * scene, only a tiny picture made in code.
 */
using System.Text.Json;
using Backstage.Engine;
using Backstage.LookAt;
using StbImageSharp;

namespace Backstage.Tests.Contact;

/// <summary>The art contact sheets build headless, show every part they promise and read every map as the board does.</summary>
[Collection("Engine")]
public sealed class ContactSceneTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first parent that holds Backstage.sln, so
    /// the result does not depend on the working directory or the build configuration.
    /// </summary>
    static string AssetsRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Backstage.sln"))) dir = dir.Parent;
        // Parent is null above the drive root, so a run outside the solution tree stops here and
        // not later at a missing picture.
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets");
    }

    /// <summary>Loads a scene, runs a few frames and returns its roots with the warnings and errors it logged.</summary>
    static (GameObject[] roots, List<string> faults) Load(GameWorld w, string scene)
    {
        // The log can already hold lines from before this load. They are remembered by their full
        // text, and lines found in this set are not counted against the scene.
        var before = Log.RecentLines.ToHashSet();
        w.LoadScene(scene);
        // The frames run before the log is read, so a fault raised while the scene is running
        // counts as well as one raised while it loads.
        w.Step(5);
        var faults = Log.RecentLines.Where(l => !before.Contains(l) && (l.Contains(" WARN ") || l.Contains(" ERROR "))).ToList();
        return (SceneManager.GetActiveScene().GetRootGameObjects(), faults);
    }

    /// <summary>
    /// Passing false leaves inactive objects out, so callers check the parts that are drawn and not
    /// the ones a figure keeps switched off.
    /// </summary>
    static IEnumerable<SpriteRenderer> Renderers(GameObject go) => go.GetComponentsInChildren<SpriteRenderer>(false);

    /// <summary>Sprite names shown (active, with a sprite) on a figure part's node, over a set of figures.</summary>
    static HashSet<string> Shown(IEnumerable<GameObject> figures, string nodePath) =>
        figures.Select(f => f.transform.Find(nodePath)).Where(t => t != null && t.gameObject.activeInHierarchy)
            .Select(t => t!.gameObject.GetComponent<SpriteRenderer>()?.sprite?.name).Where(n => n != null).Select(n => n!).ToHashSet();

    /// <summary>
    /// Numbers run from "from" upwards: Names("eyeSet1_", 32) gives eyeSet1_0 to eyeSet1_31.
    /// </summary>
    static HashSet<string> Names(string prefix, int count, int from = 0) => Enumerable.Range(from, count).Select(i => prefix + i).ToHashSet();

    /// <summary>
    /// Sprite names are compared as sets, so a missing picture and an unexpected one both fail,
    /// while several figures may share a picture. Adding a row to the shop table without a figure
    /// that wears it breaks this test.
    /// </summary>
    [Fact]
    public void The_figure_sheet_shows_every_eye_mouth_hair_and_outfit_of_both_sexes_with_a_staged_audience()
    {
        using var world = new GameWorld();
        var (roots, faults) = Load(world, ArtContactScene.SceneName);
        Assert.Empty(faults);

        var figures = roots.Single(r => r.name == "Figures");
        var all = Enumerable.Range(0, figures.transform.childCount).Select(i => figures.transform.GetChild(i).gameObject).ToList();
        var men = all.Where(f => f.name.StartsWith("Idol_M_")).ToList();
        var women = all.Where(f => f.name.StartsWith("Idol_W_")).ToList();
        Assert.Equal(32, men.Count);
        Assert.Equal(33, women.Count);
        // The two groups must add up to the whole, so a child whose name has neither prefix fails
        // here and cannot escape the checks below.
        Assert.Equal(all.Count, men.Count + women.Count);

        // men's eyes 0..31 from sheet 1; women's 0..31 from sheet 1 and 32 as cell 0 of sheet 2; brows follow
        Assert.Equal(Names("eyeSet1_", 32), Shown(men, "body/head/eye"));
        Assert.Equal(Names("eyebow1_", 32), Shown(men, "body/head/eyebrow"));
        Assert.Equal(Names("eyeSet1_w_", 32).Append("eyeSet2_w_0").ToHashSet(), Shown(women, "body/head/eye"));
        Assert.Equal(Names("eyebow1_w_", 32).Append("eyebow2_w_0").ToHashSet(), Shown(women, "body/head/eyebrow"));
        // Mouths are not split by sex: the 65 figures together have to cover mouth1_0 to
        // mouth1_59, which leaves room for five repeats.
        Assert.Equal(Names("mouth1_", 60), Shown(all, "body/head/mouth"));
        // every hair, tail and outfit the shop table offers (all in the first sheets: ids below 30)
        var shop = Art.ArtAssets.ShopPictures();
        // Builds the expected names from the shop rows of one type and sex; below, type 2 is used
        // for hair and type 1 for outfits. With tails set it takes subPicID in place of picID and
        // drops rows where that is negative. A woman's hair row with picID 4 and subPicID 2 gives
        // hair1_w_4 without the switch and hairtail1_2 with it.
        HashSet<string> Offered(int type, bool man, string prefix, bool tails = false) => shop
            .Where(p => p.type == type && p.isMan == man && (!tails || p.subPicID >= 0))
            .Select(p => prefix + (tails ? p.subPicID : p.picID)).ToHashSet();
        Assert.Equal(Offered(2, true, "hair1_m_"), Shown(men, "body/head/hair_m"));
        Assert.Equal(Offered(2, false, "hair1_w_"), Shown(women, "body/head/hair_w"));
        Assert.Equal(Offered(2, false, "hairtail1_", tails: true), Shown(women, "body/head/hair_tail"));
        Assert.Equal(Offered(1, true, "M_outfit"), Shown(men, "body/outfit"));
        Assert.Equal(Offered(1, false, "W_outfit"), Shown(women, "body/outfit"));
        // Men share one front picture whatever outfit they wear, while a woman's front picture
        // carries the number of an outfit on offer.
        Assert.Equal(new HashSet<string> { "front_M_outfit0" }, Shown(men, "body/body_front"));
        Assert.Equal(Offered(1, false, "front_W_outfit"), Shown(women, "body/body_front"));
        // a woman's tail is the one her hair comes with in the shop
        foreach (var w in women)
        {
            var hair = w.transform.Find("body/head/hair_w")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name;
            // Cutting the prefix leaves the shop's picture number: hair1_w_7 becomes 7, which is
            // then looked up among the women's hair rows.
            int id = int.Parse(hair["hair1_w_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            int tail = shop.First(p => p.type == 2 && !p.isMan && p.picID == id).subPicID;
            var tailNode = w.transform.Find("body/head/hair_tail")!.gameObject;
            // A negative subPicID stands for hair without a tail. The node itself must then be
            // switched off, which is why activeSelf is read and not the state inherited from its
            // parents.
            Assert.Equal(tail >= 0, tailNode.activeSelf);
            if (tail >= 0) Assert.Equal("hairtail1_" + tail, tailNode.GetComponent<SpriteRenderer>()!.sprite!.name);
        }
        // a man never shows women's hair or a tail, and the reverse
        Assert.Empty(Shown(men, "body/head/hair_w").Concat(Shown(men, "body/head/hair_tail")));
        Assert.Empty(Shown(women, "body/head/hair_m"));
        // every drawing part of every figure found its sprite
        Assert.All(all, f => Assert.All(Renderers(f), r => Assert.NotNull(r.sprite)));

        var stage = roots.Single(r => r.name == "Stage");
        var kids = Enumerable.Range(0, stage.transform.childCount).Select(i => stage.transform.GetChild(i).gameObject).ToList();
        Assert.Equal(ArtContactScene.Guests, kids.Count(k => k.name.StartsWith("Guest_")));
        Assert.Equal(ArtContactScene.StagedIdols, kids.Count(k => k.name.StartsWith("StageIdol_")));
        var guests = kids.Where(k => k.name.StartsWith("Guest_")).ToList();
        Assert.Equal(Names("g_hair_", 12), Shown(guests, "body/head/hair"));
        foreach (var guest in guests)
        {
            var parts = Renderers(guest).ToList();
            // Exactly three drawn parts are expected on a guest, so adding, removing or hiding one
            // means changing this count.
            Assert.Equal(3, parts.Count);
            Assert.All(parts, r => Assert.NotNull(r.sprite));
            // the head's skin and the hair over it are the same cell of the two guest sheets
            string hair = guest.transform.Find("body/head/hair")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name;
            string skin = guest.transform.Find("body/head/hair2")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name;
            // With the sheet prefix removed only the cell number is left: g_hair_5 and g_hair1_5
            // both become 5. Different numbers would put the hair on a head it was not drawn for.
            Assert.Equal(hair.Replace("g_hair_", ""), skin.Replace("g_hair1_", ""));
        }
        var backdrops = roots.Single(r => r.name == "Backdrops").GetComponentsInChildren<SpriteRenderer>().Append(
            stage.transform.Find("Backdrop")!.gameObject.GetComponent<SpriteRenderer>()!).Select(r => r.sprite?.name ?? "").ToHashSet();
        // Keeps what follows the first slash of a backdrop path. A path without a slash stays
        // whole, because IndexOf gives -1 and the cut then starts at 0.
        Assert.Equal(ArtContactScene.Backdrops.Select(b => b[(b.IndexOf('/') + 1)..]).ToHashSet(), backdrops);
    }

    /// <summary>The map pictures read straight from their files: tile (x, y) is pixel (w - 1 - x, y) counted from the bottom row.</summary>
    static Dictionary<(int x, int y), MapContactScene.TileKind> Expected(string root, int index)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "tile", "markers.json")));
        // The order of these keys matters: the index found here plus one is cast to TileKind
        // further down. Each colour is read as hexadecimal after its # is removed, so #00FF00
        // becomes 0x00FF00.
        var markers = new[] { "start", "end", "forced", "plain" }.Select(k => Convert.ToUInt32(doc.RootElement.GetProperty(k).GetString()!.TrimStart('#'), 16)).ToArray();
        using var s = File.OpenRead(Path.Combine(root, "tile", $"tile_{index}.png"));
        var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        var tiles = new Dictionary<(int, int), MapContactScene.TileKind>();
        for (int row = 0; row < img.Height; row++)
            for (int px = 0; px < img.Width; px++)
            {
                // Four channels were asked for when decoding, so a pixel takes four bytes whatever
                // the file itself stores.
                int o = (row * img.Width + px) * 4;
                // Only full opacity counts; a pixel with a marker's colour and alpha 254 makes no
                // tile.
                if (img.Data[o + 3] != 255) continue;
                uint rgb = (uint)(img.Data[o] << 16 | img.Data[o + 1] << 8 | img.Data[o + 2]);
                int m = Array.IndexOf(markers, rgb);
                // Columns are mirrored, and rows are turned over because the decoder delivers the
                // top row first. In a 3 x 2 picture the pixel at px 0 of row 1 becomes tile (2,
                // 0).
                if (m >= 0) tiles[(img.Width - 1 - px, img.Height - 1 - row)] = (MapContactScene.TileKind)(m + 1);
            }
        return tiles;
    }

    [Theory]
    [InlineData(MapContactScene.SceneName, 0, 15)]
    [InlineData(MapContactScene.SceneName2, 15, 10)]
    public void Every_map_is_drawn_as_its_board_with_each_marked_pixel_one_tile_on_the_grid(string scene, int first, int count)
    {
        string root = AssetsRoot();
        using var w = new GameWorld();
        var (roots, faults) = Load(w, scene);
        Assert.Empty(faults);
        var boards = roots.Where(r => r.name.StartsWith("tile_")).ToList();
        // The names are compared in sequence, so the boards must also stand in number order among
        // the scene's roots: 0 to 14 in the first scene and 15 to 24 in the second.
        Assert.Equal(Enumerable.Range(first, count).Select(i => "tile_" + i), boards.Select(b => b.name));

        foreach (var board in boards)
        {
            var expected = Expected(root, int.Parse(board.name["tile_".Length..], System.Globalization.CultureInfo.InvariantCulture));
            var placed = new Dictionary<(int, int), MapContactScene.TileKind>();
            for (int i = 0; i < board.transform.childCount; i++)
            {
                var t = board.transform.GetChild(i);
                if (t.gameObject.name != "Tile") continue;
                var p = t.localPosition;
                // Rounding gives the nearest cell even for a tile that is off the grid, so the two
                // checks that follow compare the position with that cell's exact point to four
                // decimals.
                int x = (int)MathF.Round(p.x / MapContactScene.GridStep.x), y = (int)MathF.Round(p.y / MapContactScene.GridStep.y);
                Assert.Equal(MapContactScene.GridStep.x * x, p.x, 4);
                Assert.Equal(MapContactScene.GridStep.y * y, p.y, 4);
                var r = t.gameObject.GetComponent<SpriteRenderer>()!;
                // Tiles with a larger x or y are drawn further back, and y weighs double: tile (3,
                // 2) gets 150 - 3 - 4 = 143.
                Assert.Equal(150 - x - 2 * y, r.sortingOrder);
                // Forced and plain tiles share one picture and differ only by tint, so the arm
                // with the colour condition has to come before the bare one.
                var kind = r.sprite!.name switch
                {
                    "start" => MapContactScene.TileKind.Start,
                    "end" => MapContactScene.TileKind.End,
                    "plain" when r.color != Color.white => MapContactScene.TileKind.Forced,
                    "plain" => MapContactScene.TileKind.Plain,
                    var other => throw new Xunit.Sdk.XunitException($"{board.name}: unexpected tile picture {other}"),
                };
                Assert.True(placed.TryAdd((x, y), kind), $"{board.name}: two tiles at ({x}, {y})");
            }
            // Both sides are sorted by x and then y, because the order in which tiles were added
            // says nothing about the board.
            Assert.Equal(expected.OrderBy(k => k.Key), placed.OrderBy(k => k.Key));
        }
    }

    [Fact]
    public void A_board_is_read_mirrored_and_only_opaque_exact_markers_make_tiles()
    {
        // Index 0 is the background and makes no tile; indexes 1 to 4 are start, end, forced and
        // plain, in the order of TileKind.
        var markers = new Color32[]
        {
            new(10, 10, 10, 255), new(0, 255, 0, 255), new(255, 0, 0, 255), new(255, 255, 0, 255), new(255, 255, 255, 255),
        };
        // 3 x 2 picture, y = 0 the bottom row
        var map = new Texture(3, 2);
        map.SetPixel32(0, 0, markers[1]);                   // START at tile (2, 0)
        map.SetPixel32(1, 0, markers[0]);                   // background
        map.SetPixel32(2, 0, new Color32(255, 255, 255, 0)); // plain's colour, transparent: nothing
        map.SetPixel32(0, 1, markers[4]);                   // plain at tile (2, 1)
        map.SetPixel32(1, 1, new Color32(255, 255, 254, 255)); // no marker
        map.SetPixel32(2, 1, markers[3]);                   // forced at tile (0, 1)
        var tiles = MapContactScene.ReadBoard(map, markers);
        // The order of the list is part of the check: x rises first, and y rises within one x.
        Assert.Equal(new[]
        {
            new MapContactScene.BoardTile(0, 1, MapContactScene.TileKind.Forced),
            new MapContactScene.BoardTile(2, 0, MapContactScene.TileKind.Start),
            new MapContactScene.BoardTile(2, 1, MapContactScene.TileKind.Plain),
        }, tiles);
    }
}
