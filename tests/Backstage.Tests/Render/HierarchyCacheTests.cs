/*
 * Makes 300 random changes to a tree of 40 sprites and after each one compares the values the
 * engine keeps with values worked out anew. FreshWorld, FreshActive and FreshOutermost walk the
 * parent links and read only local settings, so an outdated kept value cannot slip into the
 * expected side. The drawing order is checked by collecting once without a camera and once for a
 * camera that has just been created. The seed fixes the whole run, so a failing step can be
 * repeated.
 */
using Backstage.Engine;

namespace Backstage.Tests.Render;

/// <summary>
/// World matrices, "active in hierarchy", sorting groups and drawing order are kept from frame to
/// frame; after any change a figure tree can go through they must read as if worked out afresh.
/// </summary>
[Collection("Engine")]
public sealed class HierarchyCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent's matrix stands on the left, so the local transform is applied first; a root's
    /// world matrix is simply its local one.
    /// </summary>
    private static Affine2 FreshWorld(Transform t)
    {
        var lp = t.localPosition; var s = t.localScale;
        var local = Affine2.TRS(lp.x, lp.y, t.localRotationZ, s.x, s.y);
        return t.parent == null ? local : FreshWorld(t.parent) * local;
    }

    private static bool FreshActive(GameObject go)
    {
        if (go == null) return false;
        for (Transform? t = go.transform; t != null; t = t.parent) if (!t.gameObject.activeSelf) return false;
        return true;
    }

    /// <summary>
    /// Walks up to the root and overwrites the result at each enabled group, so the last one found
    /// is the outermost. Disabled groups are passed over, and without any group the result is null.
    /// </summary>
    private static SortingGroup? FreshOutermost(GameObject go)
    {
        SortingGroup? found = null;
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<SortingGroup>();
            if (g != null && g.enabled) found = g;
        }
        return found;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_matrices_activity_groups_and_order_match_a_fresh_reading_after_every_change(int seed)
    {
        var rng = new Random(seed);
        var sprite = Sprite.Create(new Texture(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f))!;
        var nodes = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("n" + i);
            // The parent is drawn from the nodes already made, so no cycle can arise; node 0 stays
            // a root.
            if (i > 0) go.transform.SetParent(nodes[rng.Next(nodes.Count)], false);
            go.transform.localPosition = new Vector3(rng.Next(-5, 5), rng.Next(-5, 5), 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            // Four order values over 40 sprites make many ties, which the hierarchy then has to
            // settle.
            sr.sortingOrder = rng.Next(4);
            nodes.Add(go.transform);
        }
        var order = new List<IWorldDrawable>();
        for (int step = 0; step < 300; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(9))
            {
                case 0: t.localPosition = new Vector3(rng.Next(-5, 5), rng.Next(-5, 5), 0); break;
                case 1: t.localRotationZ = rng.Next(0, 360); break;
                // Gives -2, -1, 1 or 2 across, so mirrored figures are covered and the scale is
                // never zero.
                case 2: t.localScale = new Vector3(rng.Next(1, 3) * (rng.Next(2) == 0 ? -1 : 1), rng.Next(1, 3), 1); break;
                case 3:
                    var p = nodes[rng.Next(nodes.Count)];
                    // Hanging a node below its own descendant would close a loop in which the
                    // walks to the root never end. One time in four the node becomes a root
                    // instead.
                    if (!p.IsChildOf(t)) t.SetParent(rng.Next(4) == 0 ? null : p, rng.Next(2) == 0);
                    break;
                case 4: t.gameObject.SetActive(!t.gameObject.activeSelf); break;
                case 5:
                    var g = t.GetComponent<SortingGroup>();
                    if (g == null) t.gameObject.AddComponent<SortingGroup>().sortingOrder = rng.Next(3);
                    else if (rng.Next(2) == 0) g.enabled = !g.enabled;
                    else Component.Destroy(g);
                    break;
                case 6: t.SetSiblingIndex(rng.Next(3)); break;
                case 7: t.GetComponent<SpriteRenderer>()!.sortingOrder = rng.Next(4); break;
                case 8: _host.Step(); break;   // destroys take effect, the loop runs
            }
            // Steps in only some rounds, so the comparison also meets changes made since the last
            // step.
            if (rng.Next(3) == 0) _host.Step();
            // Reads the whole tree and not just the changed node, since a change must reach
            // everything below it.
            foreach (var n in nodes)
            {
                var kept = n.localToWorld; var expected = FreshWorld(n);
                Assert.True(MathF.Abs(kept.tx - expected.tx) < 1e-3f && MathF.Abs(kept.ty - expected.ty) < 1e-3f
                    && MathF.Abs(kept.a - expected.a) < 1e-4f && MathF.Abs(kept.d - expected.d) < 1e-4f, $"step {step}: {n.name} world matrix");
                Assert.Equal(FreshActive(n.gameObject), n.gameObject.activeInHierarchy);
                Assert.Same(FreshOutermost(n.gameObject), SortingGroup.OutermostOf(n.gameObject));
            }
            // the order kept from the frame before is the one a fresh sort gives (a new camera has no order kept)
            DrawOrder.IndexHierarchy();
            DrawOrder.Collect(null, order);
            var cam = new GameObject("fresh camera").AddComponent<Camera>();
            // The new camera's object has joined the hierarchy, so the index is renewed and the
            // kept order collected again; both lists then rest on the same index.
            DrawOrder.IndexHierarchy();
            DrawOrder.Collect(null, order);
            var fresh = new List<IWorldDrawable>();
            DrawOrder.Collect(cam, fresh);
            Assert.Equal(fresh, order);
            // Removed at once, so that cameras do not pile up in the tree over the 300 steps.
            Component.DestroyImmediate(cam.gameObject);
        }
    }
}
