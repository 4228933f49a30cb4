/*
 * Builds small scenes of named sprites and checks the sequence in which DrawOrder hands them out.
 * Sprite and Figure create the renderers and the sorting groups, and Order indexes the hierarchy,
 * collects the drawables and returns their names, first drawn first. The rule under test compares
 * sorting layer, then order, then place in the hierarchy, with a sorting group standing in for all
 * the parts below it.
 */
using Backstage.Engine;

namespace Backstage.Tests.Render;

[Collection("Engine")]
public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Layers are static, so they are defined once, before the first test of the class. Their
    /// sequence here is their drawing sequence, and Default comes before all four.
    /// </summary>
    static DrawOrderTests() => SortingLayers.Define("TestBack", "ACTOR1", "ACTOR2", "TestFront");

    private static SpriteRenderer Sprite(string name, Transform? parent = null, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Carries a group but no renderer, so its own name never appears in a result.
    /// </summary>
    private static GameObject Figure(string name, string layer, int order)
    {
        var go = new GameObject(name);
        var g = go.AddComponent<SortingGroup>();
        g.sortingLayerName = layer;
        g.sortingOrder = order;
        return go;
    }

    /// <summary>
    /// Indexing has to come before collecting: ties are settled by place in the hierarchy, and the
    /// tests change the tree between calls. Without a camera no culling mask applies.
    /// </summary>
    private static string[] Order(Camera? cam = null)
    {
        DrawOrder.IndexHierarchy();
        var list = new List<IWorldDrawable>();
        DrawOrder.Collect(cam, list);
        return list.Select(d => d.gameObject.name).ToArray();
    }

    [Fact]
    public void Layer_then_order_then_hierarchy_depth_first()
    {
        var root1 = new GameObject("root1");
        Sprite("front", layer: "TestFront", order: -100);
        // The inner call runs first, so "mid" hangs under root1 and "deep" under "mid". Both are
        // walked before the later roots, although "front" was created earlier.
        Sprite("deep", parent: Sprite("mid", parent: root1.transform).transform);
        Sprite("back5", layer: "TestBack", order: 5);
        Sprite("back2", layer: "TestBack", order: 2);
        Sprite("later");
        Sprite("unknownLayer", layer: "NoSuchLayer", order: 1); // counts as Default
        // "front" comes last despite its order of -100, because the layer is compared before the
        // order.
        Assert.Equal(new[] { "mid", "deep", "later", "unknownLayer", "back2", "back5", "front" }, Order());
    }

    [Fact]
    public void Sibling_index_change_reorders_equal_sprites()
    {
        var parent = new GameObject("p");
        var a = Sprite("a", parent.transform);
        Sprite("b", parent.transform);
        Assert.Equal(new[] { "a", "b" }, Order());
        // Layer and order stay equal, so the sibling index alone decides the new sequence.
        a.transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "a" }, Order());
    }

    [Fact]
    public void A_sorting_group_keeps_a_figure_together_with_its_own_order_inside()
    {
        // two figures on the same layer: each part's order would interleave them without groups
        var f1 = Figure("f1", "ACTOR1", 0);
        Sprite("f1.body", f1.transform, "ACTOR1", 0);
        Sprite("f1.hair", f1.transform, "ACTOR1", 9);
        Sprite("f1.arm", f1.transform, "ACTOR1", 3);
        var f2 = Figure("f2", "ACTOR1", 0);
        Sprite("f2.body", f2.transform, "ACTOR1", 0);
        Sprite("f2.hair", f2.transform, "ACTOR1", 9);
        // a lone sprite ordered between the figures' group orders
        var f0 = Figure("f0", "ACTOR1", -1);
        // The body's layer and its order of 50 count only against its own part, which lies on a
        // lower layer and so comes first. Towards other figures both stand at the group's ACTOR1
        // and -1.
        Sprite("f0.part", Sprite("f0.body", f0.transform, "TestFront", 50).transform, "TestBack", 0);
        Sprite("loose", order: 0, layer: "ACTOR1");
        Sprite("front", layer: "ACTOR2", order: -5);

        Assert.Equal(new[]
        {
            "f0.part", "f0.body",           // group order -1 first; inside it the parts' own layers
            "f1.body", "f1.arm", "f1.hair", // equal groups by hierarchy, parts by their own order
            "f2.body", "f2.hair",
            "loose",                        // same layer and order as the groups, later in the hierarchy
            "front",
        }, Order());

        // a renderer reports its group's layer and order to others
        var hair = f1.transform.Find("f1.hair")!.GetComponent<SpriteRenderer>()!;
        // The hair's own order is 9, but the 0 of its group is what others are compared with.
        Assert.Equal(SortingLayers.IndexOf("ACTOR1"), hair.SortingLayerIndex);
        Assert.Equal(0, hair.SortingOrderValue);

        // moving the second figure in front by its group order moves all of its parts
        f2.GetComponent<SortingGroup>()!.sortingOrder = -2;
        // -2 is below f0's -1, so f2 moves to the front of the list, with body and hair still in
        // their own order.
        Assert.Equal(new[] { "f2.body", "f2.hair", "f0.part", "f0.body", "f1.body", "f1.arm", "f1.hair", "loose", "front" }, Order());
    }

    [Fact]
    public void Nested_groups_sort_within_their_parent_group()
    {
        var crowd = Figure("crowd", "Default", 0);
        var a = Figure("a", "Default", 5);
        a.transform.SetParent(crowd.transform, false);
        Sprite("a.top", a.transform, order: 100);
        var b = Figure("b", "Default", 1);
        b.transform.SetParent(crowd.transform, false);
        Sprite("b.top", b.transform, order: 100);
        Sprite("b.low", b.transform, order: -100);
        Sprite("outside", order: 1);
        // Only the crowd's order of 0 is compared with "outside" at 1, so even parts at 100 come
        // before it. Inside the crowd, b at 1 precedes a at 5, and b's parts then sort among
        // themselves.
        Assert.Equal(new[] { "b.low", "b.top", "a.top", "outside" }, Order());
    }

    [Fact]
    public void Hidden_disabled_and_culled_renderers_are_left_out()
    {
        var hidden = Sprite("hidden");
        var off = Sprite("off");
        Sprite("shown");
        var ui = Sprite("ui");
        ui.gameObject.layer = 5;
        hidden.gameObject.SetActive(false);
        off.enabled = false;
        Assert.Equal(new[] { "shown", "ui" }, Order());

        var cam = new GameObject("cam").AddComponent<Camera>();
        // Clears bit 5 alone, so the camera leaves out the object on layer 5 and keeps the rest.
        cam.cullingMask = ~(1 << 5);
        Assert.Equal(new[] { "shown" }, Order(cam));

        off.enabled = true;
        EngineObject.Destroy(ui.gameObject);
        // Destroy takes effect during the step, so the order is read only afterwards.
        _host.Step();
        // Read without a camera, so "ui" is absent because it was destroyed and not because of the
        // mask. "off" returns to its place ahead of "shown".
        Assert.Equal(new[] { "off", "shown" }, Order());
    }
}
