/*
 * Checks the committed layout and animation JSON as data, without running the engine. Nodes turns
 * a layout's flat node list into a map from full path to node, and the tests look up clip tracks,
 * parts and resources against it. ArtAssets reads the files, so a missing one fails the test that
 * asks for it. The theories take their cases from a fixed table of actions and from the
 * controllers named in the two layouts, so a controller added to either layout is checked as well.
 */
using System.Text.Json;

namespace Backstage.Tests.Art;

/// <summary>
/// The figure layout file and the animator controllers: every clip the actions can select exists
/// under its family name, keys only nodes of the figure's tree, and never leaves a pose behind
/// when the next clip starts.
/// </summary>
public class FigureAnimationTests
{
    /// <summary>
    /// These names are compared as exact strings with the layout's "part" and "partOrder" values,
    /// so the spelling has to match the data, odd or not.
    /// </summary>
    static readonly string[] LookParts = { "bodyObj", "bpdyObj_front", "hairObj_M", "hairObj_W", "hairTailObj", "outfitObj", "faceObj", "eyeObj", "eyeBowObj", "mouthObj" };
    static readonly HashSet<string> Props = new() { "pos.x", "pos.y", "rot", "scale.x", "scale.y", "alpha", "tint", "sprite", "active" };

    /// <summary>Figure field, clip-variant count the action draws from (rest: one variant per stage slot), clip family.</summary>
    public static TheoryData<string, int, string> FigureActions() => new()
    {
        { "_moveAni", 1, "" }, { "_idleAni", 5, "" }, { "_singAni", 4, "sing0_" }, { "_danceAni", 4, "dance0_" },
        { "_hardAni", 3, "hard0_" }, { "_poseAni", 4, "pose0_" }, { "_chatAni", 4, "chat0_" }, { "_restAni", 5, "rest0_" },
        { "_waitSit", 4, "_waitSit0_" }, { "_teachAni", 2, "_teach0_" }, { "_diceAni", 3, "_diceMove0_" },
    };

    /// <summary>
    /// Keys each node by its path from the root, so a node "hand" whose parent is "body/arm" is
    /// stored as "body/arm/hand". A root has an empty parent and is stored under its bare name.
    /// </summary>
    static Dictionary<string, JsonElement> Nodes(string layoutPath, out JsonElement layout)
    {
        layout = ArtAssets.Json(layoutPath, ".json");
        var nodes = new Dictionary<string, JsonElement>();
        foreach (var n in layout.GetProperty("nodes").EnumerateArray())
        {
            string parent = n.GetProperty("parent").GetString()!;
            // Only nodes already read are in the map, so this check enforces that parents are
            // listed first as well as that they exist.
            Assert.True(parent == "" || nodes.ContainsKey(parent), $"{layoutPath}: parent '{parent}' comes before its child");
            string path = parent == "" ? n.GetProperty("name").GetString()! : parent + "/" + n.GetProperty("name").GetString();
            Assert.False(nodes.ContainsKey(path), $"{layoutPath}: two nodes at {path}");
            nodes[path] = n;
        }
        return nodes;
    }

    /// <summary>
    /// Most lookups compare this with a part name, and a node without the property gives null,
    /// which matches none of them.
    /// </summary>
    static string? Part(JsonElement n) => n.TryGetProperty("part", out var p) ? p.GetString() : null;

    static void AssertSpriteExists(string sprite)
    {
        // A sprite is either a whole picture or "sheet#cell". For "a/b#c" the sheet is "a/b" and
        // it must hold a cell named "c"; without a hash the path must be a PNG.
        int hash = sprite.IndexOf('#');
        if (hash < 0) { Assert.True(ArtAssets.Exists(sprite), sprite); return; }
        var cells = ArtAssets.Cells(sprite[..hash]);
        Assert.Contains(cells, c => c.Name == sprite[(hash + 1)..]);
    }

    [Fact]
    public void Layout_holds_each_look_part_once_in_a_stacking_order_with_resources_that_exist()
    {
        var nodes = Nodes("actor/figure_layout", out var layout);
        foreach (var part in LookParts)
            Assert.Single(nodes.Values, n => Part(n) == part);
        var order = layout.GetProperty("partOrder").EnumerateArray().Select(e => e.GetString()!).ToList();
        // Sorting both sides ignores the stacking order here but still catches a missing, extra or
        // repeated part.
        Assert.Equal(LookParts.OrderBy(p => p), order.OrderBy(p => p));
        // the stacking order of the renderers follows partOrder, back to front
        var orders = order.Select(p => nodes.Values.First(n => Part(n) == p).GetProperty("order").GetInt32()).ToList();
        // The list was built in partOrder sequence, so being equal to its sorted copy means the
        // renderer orders never fall from back to front.
        Assert.Equal(orders.OrderBy(o => o), orders);
        // Equal neighbours pass the sorted check, so this one rules out ties, which would leave
        // the stacking of two parts undecided.
        Assert.Equal(orders.Count, orders.Distinct().Count());
        foreach (var n in nodes.Values)
        {
            if (n.TryGetProperty("sprite", out var sp)) AssertSpriteExists(sp.GetString()!);
            if (n.TryGetProperty("controller", out var ct)) Assert.True(ArtAssets.Exists(ct.GetString()!, ".anim.json"), ct.GetString());
        }
        // eyes and mouths are drawn in colour: the layout keeps them untinted
        Assert.Equal("#FFFFFFFF", layout.GetProperty("eyeColor").GetString());
        Assert.Equal("#FFFFFFFF", layout.GetProperty("mouthColor").GetString());
        Assert.True(ArtAssets.Cells(layout.GetProperty("faceFrames").GetString()!).Count >= 6);
    }

    [Theory]
    [MemberData(nameof(FigureActions))]
    public void Every_action_controller_has_its_clips_under_their_family_names(string field, int count, string family)
    {
        // If the field is missing, path stays a default element of kind Undefined, and the next
        // assertion reports it before GetString is called.
        ArtAssets.Json("actor/figure_layout", ".json").GetProperty("controllers").TryGetProperty(field, out var path);
        Assert.Equal(JsonValueKind.String, path.ValueKind);
        var clips = ArtAssets.Json(path.GetString()!, ".anim.json").GetProperty("clips").EnumerateArray().ToList();
        // More clips than the action draws from are allowed; fewer would let it pick a variant
        // that does not exist.
        Assert.True(clips.Count >= count, $"{field}: {clips.Count} clips, needs {count}");
        // Position and name must agree: for "sing0_" with 4 variants, clips 0 to 3 are named
        // sing0_0 to sing0_3. An empty family has only its count checked.
        if (family != "")
            for (int i = 0; i < count; i++) Assert.Equal(family + i, clips[i].GetProperty("name").GetString());
    }

    public static TheoryData<string, string> Controllers()
    {
        var d = new TheoryData<string, string>();
        // Each controller is paired with the layout that names it, because its track paths make
        // sense only in that layout's tree.
        var fig = ArtAssets.Json("actor/figure_layout", ".json").GetProperty("controllers");
        foreach (var p in fig.EnumerateObject()) d.Add("actor/figure_layout", p.Value.GetString()!);
        var guest = ArtAssets.Json("actor/guest_layout", ".json").GetProperty("controllers");
        foreach (var p in guest.EnumerateObject()) d.Add("actor/guest_layout", p.Value.GetString()!);
        return d;
    }

    /// <summary>
    /// Clips key nodes of the tree with known properties, in time order within the clip; never the
    /// root (its position walks and its scale faces the figure), never the eye or mouth (the blink
    /// and talking timers own them); and all clips of a figure key the same channels, so a clip
    /// never inherits an arm or a tilt from the one before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void Clips_key_only_the_tree_and_always_the_same_channels(string layoutPath, string controller)
    {
        var nodes = Nodes(layoutPath, out _);
        var clips = ArtAssets.Json(controller, ".anim.json").GetProperty("clips").EnumerateArray().ToList();
        Assert.NotEmpty(clips);
        // Stays null until the first clip has been read; that clip's channels then become the
        // standard for the rest.
        HashSet<string>? channels = null;
        foreach (var clip in clips)
        {
            float len = clip.GetProperty("length").GetSingle();
            Assert.True(len > 0);
            // A channel is a path and a property joined by a bar. Add returns false on a repeat,
            // which is how two tracks driving the same value are caught.
            var mine = new HashSet<string>();
            foreach (var tr in clip.GetProperty("tracks").EnumerateArray())
            {
                string path = tr.GetProperty("path").GetString()!, prop = tr.GetProperty("prop").GetString()!;
                Assert.NotEqual("", path);
                Assert.True(nodes.ContainsKey(path), $"{controller}: no node {path}");
                Assert.DoesNotContain(Part(nodes[path]), new[] { "eyeObj", "mouthObj" });
                Assert.Contains(prop, Props);
                Assert.True(mine.Add(path + "|" + prop), $"{controller}: {path} {prop} keyed twice");
                // Starting below zero lets a first key at time 0 pass. Keys may share a time, but
                // none may go back.
                float last = -1;
                foreach (var k in tr.GetProperty("keys").EnumerateArray())
                {
                    float t = k.GetProperty("t").GetSingle();
                    // The small margin allows for float rounding when a key sits right at the
                    // clip's end.
                    Assert.InRange(t, 0, len + 1e-4f);
                    Assert.True(t >= last, $"{controller}: keys out of order on {path} {prop}");
                    last = t;
                }
            }
            channels ??= mine;
            // Equality is needed in both directions. If one clip keyed an arm's "rot" and the next
            // did not, the arm would keep its last angle through the second clip.
            Assert.True(channels.SetEquals(mine), $"{controller}: clip {clip.GetProperty("name").GetString()} keys other channels");
        }
    }

    [Fact]
    public void Guest_layout_has_the_three_renderers_and_three_reactions()
    {
        var nodes = Nodes("actor/guest_layout", out var layout);
        foreach (var part in new[] { "_hair", "_hair2", "_outfit" }) Assert.Single(nodes.Values, n => Part(n) == part);
        var ctl = layout.GetProperty("controllers");
        // The counts are minimums, and clip names are not checked for the guest.
        foreach (var (field, count) in new[] { ("_idleAni", 2), ("_badAni", 3), ("_goodAni", 5) })
            Assert.True(ArtAssets.Json(ctl.GetProperty(field).GetString()!, ".anim.json").GetProperty("clips").GetArrayLength() >= count, field);
    }

    [Theory]
    [InlineData("stage/ani_rating_pop")]
    [InlineData("stage/ani_effect_happy")]
    [InlineData("stage/ani_effect_sad")]
    public void Stage_pops_play_once_and_end_hidden(string controller)
    {
        // Only the first clip of each controller is examined.
        var clip = ArtAssets.Json(controller, ".anim.json").GetProperty("clips")[0];
        Assert.False(clip.GetProperty("loop").GetBoolean());
        // Single also demands that exactly one track in the clip keys alpha; none or two would
        // throw.
        var alpha = clip.GetProperty("tracks").EnumerateArray().Single(t => t.GetProperty("prop").GetString() == "alpha");
        var keys = alpha.GetProperty("keys").EnumerateArray().ToList();
        // The last alpha key must be zero and fall at the clip's length, so the fade lasts to the
        // end and a clip that does not loop stops on an invisible pose.
        Assert.Equal(0f, keys[^1].GetProperty("v").GetSingle());
        Assert.Equal(clip.GetProperty("length").GetSingle(), keys[^1].GetProperty("t").GetSingle(), 3);
    }
}
