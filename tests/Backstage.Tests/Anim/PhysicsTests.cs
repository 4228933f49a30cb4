/*
 * Checks which colliders a point or a ray finds, and in what order, when their transforms, sorting
 * and hierarchy vary. The tests build objects in a fresh HeadlessHost and query Physics2D straight
 * away, stepping the host only where the end of a frame matters. Point queries are raycasts with a
 * zero direction, ranked by what is drawn on top, while rays with a direction are ranked by
 * distance. FakeDrawn supplies a layer and an order without drawing anything, so ranking can be
 * tested without real renderers.
 */
using Backstage.Engine;

namespace Backstage.Tests.Anim;

/// <summary>A drawn object's sorting, as a renderer reports it.</summary>
public sealed class FakeDrawn : Component, IWorldDrawable
{
    public int layerIndex, order;
    public int SortingLayerIndex => layerIndex;
    public int SortingOrderValue => order;
    public void Draw(RenderContext ctx) { }
}

[Collection("Engine")]
public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position, rotation and scale given are local, so under a parent the world placement also
    /// depends on the parent's transform.
    /// </summary>
    private static GameObject Place(string name, float x, float y, float rot, float sx, float sy, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        go.transform.localRotationZ = rot;
        go.transform.localScale = new Vector3(sx, sy, 1);
        return go;
    }

    /// <summary>shape, rotation, scale x, scale y, world point, hit. Every shape sits at (10, 0).</summary>
    [Theory]
    // box 2 x 1 with its centre shifted 1 to the right
    [InlineData("box", 0f, 1f, 1f, 11.9f, 0.4f, true)]
    [InlineData("box", 0f, 1f, 1f, 9.9f, 0f, false)]
    [InlineData("box", 90f, 1f, 1f, 10f, 1.9f, true)]    // turned: the shift and the long side point up
    [InlineData("box", 90f, 1f, 1f, 11f, 0f, false)]
    [InlineData("box", 0f, -1f, 1f, 9f, 0f, true)]      // mirrored: the shift points left
    [InlineData("box", 0f, -1f, 1f, 11f, 0f, false)]
    [InlineData("box", 0f, 2f, 3f, 13.9f, 1.4f, true)]  // scaled: offset and size grow
    [InlineData("box", 0f, 0f, 1f, 10f, 0f, false)]     // squashed flat: covers nothing
    // circle of radius 0.5, no shift
    [InlineData("circle", 0f, 2f, 1f, 10.9f, 0f, true)]
    [InlineData("circle", 0f, 2f, 1f, 10f, 0.6f, false)]
    [InlineData("circle", 90f, 2f, 1f, 10f, 0.9f, true)]
    // right triangle (0,0) (1,0) (0,1)
    [InlineData("polygon", 0f, 1f, 1f, 10.2f, 0.2f, true)]
    [InlineData("polygon", 0f, 1f, 1f, 10.6f, 0.6f, false)]
    [InlineData("polygon", 0f, -1f, 1f, 9.8f, 0.2f, true)]
    [InlineData("polygon", 0f, -1f, 1f, 10.2f, 0.2f, false)]
    [InlineData("polygon", 180f, 1f, 1f, 9.8f, -0.2f, true)]
    public void Shapes_follow_their_transform(string shape, float rot, float sx, float sy, float px, float py, bool hit)
    {
        var go = Place("shape", 10, 0, rot, sx, sy);
        // The circle keeps its default radius. Scaled by (2, 1) it is tested as an ellipse
        // reaching 1 sideways and 0.5 up: a point 0.9 to the right hits, one 0.6 above misses, and
        // after a quarter turn 0.9 above hits.
        Collider2D c = shape switch
        {
            "box" => Configure(go.AddComponent<BoxCollider2D>(), b => { b.size = new Vector2(2, 1); b.offset = new Vector2(1, 0); }),
            "circle" => go.AddComponent<CircleCollider2D>(),
            _ => Configure(go.AddComponent<PolygonCollider2D>(), p => p.points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) }),
        };
        var point = new Vector2(px, py);
        Assert.Equal(hit, c.OverlapPoint(point));
        // The same point goes through the collider's own test and the world query, so the two must
        // agree. With no direction the hit reports the queried point itself.
        var found = Physics2D.Raycast(point, Vector2.zero);
        Assert.Equal(hit, (bool)found);
        if (hit) Assert.Equal((c.transform, point), (found.transform!, found.point));
    }

    private static T Configure<T>(T c, Action<T> set) { set(c); return c; }

    [Fact]
    public void A_parent_scale_and_mirror_carry_to_the_child_collider()
    {
        // The parent doubles and mirrors: local x 3 becomes -6, and the unit box grows to 2 by 2,
        // covering x -7 to -5 and y -1 to 1. The first query lies just inside a corner, and the
        // second is where the tile would be if the mirroring were lost.
        var board = Place("board", 0, 0, 0, -2, 2);
        var tile = Place("tile", 3, 0, 0, 1, 1, board.transform); // at world x -6
        tile.AddComponent<BoxCollider2D>();
        Assert.Same(tile.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(-6.9f, 0.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6f, 0f)));
    }

    [Fact]
    public void Point_ray_lists_the_topmost_first()
    {
        // all overlap at the origin; listed from the bottom up
        var root = new GameObject("root");
        // A layer of -1 adds no FakeDrawn, so such an object has no sorting values and can rank
        // only by its z and its place in the hierarchy.
        GameObject Add(string name, float z, int layer = -1, int order = 0)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(0, 0, z);
            go.AddComponent<CircleCollider2D>().radius = 1;
            if (layer >= 0) { var d = go.AddComponent<FakeDrawn>(); d.layerIndex = layer; d.order = order; }
            return go;
        }
        var plainFar = Add("plainFar", 5);
        var plainNearEarly = Add("plainNearEarly", 0);
        var plainNearLate = Add("plainNearLate", 0);
        // The drawn objects sit at z 9, behind every plain one, yet are expected first: having
        // sorting values outranks being nearer.
        var orderLow = Add("orderLow", 9, layer: 0, order: 1);
        var orderHigh = Add("orderHigh", 9, layer: 0, order: 4);
        // The layer is compared before the order, so -5 in layer 2 beats 4 in layer 0.
        var frontLayer = Add("frontLayer", 9, layer: 2, order: -5);
        var lateChild = Add("lateChild", 0);
        // Hierarchy order is now plainNearEarly, lateChild, plainNearLate. All three share z 0,
        // and the later one counts as on top, so the expected list has them reversed.
        lateChild.transform.SetParent(plainNearEarly.transform, false); // still before plainNearLate in hierarchy order
        lateChild.transform.localPosition = new Vector3(0, 0, 0);
        // This one and "off" have the highest layer and the nearest z, so either would head the
        // list if inactive objects or disabled colliders were still counted.
        var hidden = Add("hidden", -9, layer: 3);
        hidden.SetActive(false);
        var off = Add("off", -9, layer: 3);
        off.GetComponent<CircleCollider2D>()!.enabled = false;

        var names = Physics2D.RaycastAll(Vector2.zero).Select(h => h.collider!.name).ToArray();
        Assert.Equal(new[] { "frontLayer", "orderHigh", "orderLow", "plainNearLate", "lateChild", "plainNearEarly", "plainFar" }, names);
        Assert.Equal("frontLayer", Physics2D.OverlapPoint(Vector2.zero)!.name);

        // destroyed colliders are gone at the end of the frame
        EngineObject.Destroy(frontLayer);
        // Destruction takes effect when the frame ends, so the query needs this step before the
        // next object down can come first.
        _host.Step();
        Assert.Equal("orderHigh", Physics2D.Raycast(Vector2.zero, Vector2.zero).collider!.name);
    }

    [Theory]
    [InlineData(1f, 0f, float.PositiveInfinity, "near", 7.5f)]
    [InlineData(1f, 0f, 5f, null, 0f)]                       // too short to reach
    [InlineData(-1f, 0f, float.PositiveInfinity, null, 0f)]  // pointing away
    [InlineData(-0.6f, -0.8f, 100f, "ring", 4.5f)]
    public void A_ray_with_a_direction_meets_the_nearest_outline(float dx, float dy, float distance, string? first, float at)
    {
        Place("near", 9, 0, 0, 3, 1).AddComponent<BoxCollider2D>();   // spans x 7.5 .. 10.5
        Place("far", 20, 0, 45, 1, 1).AddComponent<PolygonCollider2D>();
        // The centre is 5 from the origin, since 3 and 4 are the legs of a right triangle, so a
        // ray straight at it meets the outline at 5 - 0.5 = 4.5.
        Place("ring", -3, -4, 0, 1, 1).AddComponent<CircleCollider2D>().radius = 0.5f;
        var hit = Physics2D.Raycast(Vector2.zero, new Vector2(dx, dy), distance);
        // A miss has a null collider, which matches the null name in the cases that should find
        // nothing.
        Assert.Equal(first, hit.collider?.name);
        if (first == null) return;
        Assert.Equal(at, hit.distance, 3);
        // The direction has length 1, so the x of the hit is the distance times dx: 4.5 * -0.6 =
        // -2.7 for the ring.
        Assert.Equal(at * dx, hit.point.x, 3);
        if (first == "near")
        {
            var all = Physics2D.RaycastAll(Vector2.zero, new Vector2(dx, dy)).Select(h => h.collider!.name).ToArray();
            Assert.Equal(new[] { "near", "far" }, all);
        }
    }

    [Fact]
    public void Parts_of_a_grouped_figure_rank_with_their_figure_as_they_are_drawn()
    {
        // two figures in groups; the back one's arm has the higher order of its own
        GameObject Figure(string name, int groupOrder)
        {
            // The figure itself has no collider; it only carries the group whose order ranks its
            // parts against other figures.
            var fig = new GameObject(name);
            fig.AddComponent<SortingGroup>().sortingOrder = groupOrder;
            return fig;
        }
        GameObject Part(GameObject fig, string name, int order)
        {
            var go = new GameObject(name);
            go.transform.SetParent(fig.transform, false);
            go.AddComponent<CircleCollider2D>().radius = 1;
            go.AddComponent<FakeDrawn>().order = order;
            return go;
        }
        var front = Figure("front", 2);
        var back = Figure("back", 1);
        Part(front, "frontBody", 0);
        Part(front, "frontHead", 3);
        Part(back, "backArm", 10);
        var loose = new GameObject("loose");               // no group: its own order 0 lies under both figures
        loose.AddComponent<CircleCollider2D>().radius = 1;
        loose.AddComponent<FakeDrawn>().order = 0;
        // Group order decides first, so both front parts (group 2) precede backArm (group 1) in
        // spite of its own order 10. Own order counts only inside a group, which puts frontHead
        // (3) before frontBody (0).
        var names = Physics2D.RaycastAll(Vector2.zero).Select(h => h.collider!.name).ToArray();
        Assert.Equal(new[] { "frontHead", "frontBody", "backArm", "loose" }, names);
    }
}
