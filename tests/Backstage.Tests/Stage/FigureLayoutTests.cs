/*
 * Builds a small tree from a FigureLayout and checks the resulting objects, the callback made for
 * each node and how visibility passes down. Nodes are handled in array order and name their parent
 * by its path below the root, so a parent has to come before its children.
 */
using Backstage.Engine;
using Backstage.Stage;

namespace Backstage.Tests.Stage;

/// <summary>The one builder of figure trees that idols and guests are both made with.</summary>
[Collection("Engine")]
public sealed class FigureLayoutTests
{
    [Fact]
    public void A_layout_becomes_its_tree_each_node_told_once_and_a_hidden_node_hides_what_it_holds()
    {
        using var w = new GameWorld();
        var layout = new FigureLayout
        {
            nodes = new[]
            {
                new FigureLayout.Node { name = "body" },
                new FigureLayout.Node { name = "arm", parent = "body", x = 0.5f, y = 1.2f, rot = -10, order = 2, color = new Color(1, 0, 0, 1), active = false },
                new FigureLayout.Node { name = "hand", parent = "body/arm", y = -0.8f, order = 3 },
                new FigureLayout.Node { name = "lost", parent = "no/such" },   // an unknown parent falls back to the root
            },
        };
        var root = new GameObject("Figure").transform;
        var told = new List<(string name, bool drawn)>();
        // The callback gets the renderer as null for a node that is not drawn; recording that
        // shows both the order and which nodes draw.
        layout.Instantiate(root, ActorPrefabs.GuestLayer, (n, go, sr) =>
        {
            Assert.Equal(n.name, go.name);
            told.Add((n.name, sr != null));
        });

        // Only arm and hand give an order, and only they receive a renderer; body and lost remain
        // plain holders.
        Assert.Equal(new[] { ("body", false), ("arm", true), ("hand", true), ("lost", false) }, told);
        var arm = root.Find("body/arm")!;
        var hand = root.Find("body/arm/hand")!;
        Assert.Same(root, root.Find("lost")!.parent);
        Assert.Equal(new Vector3(0.5f, 1.2f, 0), arm.localPosition);
        Assert.Equal(-10f, arm.localRotationZ);
        Assert.False(arm.gameObject.activeSelf);
        Assert.True(hand.gameObject.activeSelf);           // hidden with the arm, not on its own
        Assert.False(hand.gameObject.activeInHierarchy);
        var sr = arm.GetComponent<SpriteRenderer>()!;
        Assert.Equal((ActorPrefabs.GuestLayer, 2, new Color(1, 0, 0, 1)), (sr.sortingLayerName, sr.sortingOrder, sr.color));
        // The hand sets no colour, so it gets white and does not inherit the arm's red.
        Assert.Equal(Color.white, hand.GetComponent<SpriteRenderer>()!.color);
        Assert.Null(root.Find("body")!.GetComponent<SpriteRenderer>());
    }
}
