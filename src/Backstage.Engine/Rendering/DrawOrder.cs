namespace Backstage.Engine;

/// <summary>
/// Decides the order in which a camera draws the world: by sorting layer, then sorting order,
/// then hierarchy order (depth-first, siblings in order; the active scene's roots, then the
/// objects kept across loads). A sorting group sorts as one unit at its own object's place,
/// with its layer and order; inside it, its parts sort by their own values. Nested groups nest.
/// Everything is reused from frame to frame, so sorting allocates nothing once warmed up.
/// </summary>
public static class DrawOrder
{
    private struct Item
    {
        public IWorldDrawable drawable;
        public int keyStart, keyCount, sequence;
    }

    private static readonly Dictionary<GameObject, int> Hierarchy = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Item> Items = new();
    private static readonly List<SortingGroup> GroupChain = new();
    private static int[] _keys = new int[3 * 1024];
    private static int _keyCount;
    private static readonly Comparison<Item> Compare = CompareItems;

    /// <summary>Numbers every active object in hierarchy order. Call once per frame before <see cref="Collect"/>.</summary>
    public static void IndexHierarchy()
    {
        Hierarchy.Clear();
        int n = 0;
        var active = SceneManager.ActiveRoots;
        for (int i = 0; i < active.Count; i++) Visit(active[i], ref n);
        var kept = SceneManager.PersistentRoots;
        for (int i = 0; i < kept.Count; i++) Visit(kept[i], ref n);
    }

    private static void Visit(GameObject go, ref int n)
    {
        if (go._destroyed || !go.activeSelf) return;
        Hierarchy[go] = n++;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, ref n);
    }

    /// <summary>The drawables the camera draws (all of them for null), in drawing order, into <paramref name="result"/>.</summary>
    public static void Collect(Camera? camera, List<IWorldDrawable> result)
    {
        result.Clear();
        Items.Clear();
        _keyCount = 0;
        var world = DrawRegistry.World;
        for (int i = 0; i < world.Count; i++)
        {
            var d = world[i];
            if (!d.isActiveAndEnabled) continue;
            var go = d.gameObject;
            if (camera != null && !camera.Draws(go)) continue;
            int start = _keyCount;
            // the groups above it, outermost first, then the drawable itself
            GroupChain.Clear();
            for (Transform? t = go.transform; t != null; t = t._parent)
            {
                var g = t.gameObject.GetComponent<SortingGroup>();
                if (g != null && g.isActiveAndEnabled) GroupChain.Add(g);
            }
            for (int k = GroupChain.Count - 1; k >= 0; k--)
            {
                var g = GroupChain[k];
                PushKey(g.SortingLayerIndex, g.sortingOrder, HierarchyIndex(g.gameObject));
            }
            if (d is SpriteRenderer sr) PushKey(sr.sortingLayerID, sr.sortingOrder, HierarchyIndex(go));
            else PushKey(d.SortingLayerIndex, d.SortingOrderValue, HierarchyIndex(go));
            Items.Add(new Item { drawable = d, keyStart = start, keyCount = _keyCount - start, sequence = i });
        }
        Items.Sort(Compare);
        for (int i = 0; i < Items.Count; i++) result.Add(Items[i].drawable);
    }

    private static int HierarchyIndex(GameObject go) => Hierarchy.TryGetValue(go, out int h) ? h : int.MaxValue;

    private static void PushKey(int layer, int order, int hierarchy)
    {
        if (_keyCount + 3 > _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        _keys[_keyCount++] = layer;
        _keys[_keyCount++] = order;
        _keys[_keyCount++] = hierarchy;
    }

    private static int CompareItems(Item x, Item y)
    {
        int n = Math.Min(x.keyCount, y.keyCount);
        var keys = _keys;
        for (int i = 0; i < n; i++)
        {
            int c = keys[x.keyStart + i].CompareTo(keys[y.keyStart + i]);
            if (c != 0) return c;
        }
        if (x.keyCount != y.keyCount) return x.keyCount.CompareTo(y.keyCount);
        return x.sequence.CompareTo(y.sequence);
    }
}
