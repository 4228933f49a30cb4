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
        public int keyStart, keyCount, sequence, slot;
    }

    // the last order each camera drew in, with the keys it was sorted by: a frame whose keys are
    // the same (nothing moved in the hierarchy, no layer or order changed) draws in that order
    // again without sorting
    private sealed class LastOrder
    {
        public int[] keys = new int[3 * 1024];
        public int keyCount = -1;
        public readonly List<IWorldDrawable> drawables = new();
        public int[] order = new int[1024];
    }
    private static readonly Dictionary<Camera, LastOrder> LastByCamera = new(ReferenceEqualityComparer.Instance);
    private static readonly LastOrder LastForAll = new();
    internal static void Reset()
    {
        LastByCamera.Clear();
        LastForAll.keyCount = -1;
        LastForAll.drawables.Clear();
    }

    // the hierarchy numbers are kept on the objects, stamped with the pass that gave them
    private static int _pass, _indexedStructure = -1, _indexedActive = -1;
    private static readonly List<Item> Items = new();
    private static readonly List<SortingGroup> GroupChain = new();
    private static int[] _keys = new int[3 * 1024];
    private static int _keyCount;
    private static readonly Comparison<Item> Compare = CompareItems;

    /// <summary>Numbers every active object in hierarchy order. Call once per frame before <see cref="Collect"/>.</summary>
    public static void IndexHierarchy()
    {
        // the numbers stand until an object is made, moved, reordered, shown, hidden or destroyed
        if (_indexedStructure == Transform.s_structureEpoch && _indexedActive == GameObject.s_activeEpoch && _pass > 0) return;
        _indexedStructure = Transform.s_structureEpoch;
        _indexedActive = GameObject.s_activeEpoch;
        _pass++;
        int n = 0;
        var active = SceneManager.ActiveRoots;
        for (int i = 0; i < active.Count; i++) Visit(active[i], ref n);
        var kept = SceneManager.PersistentRoots;
        for (int i = 0; i < kept.Count; i++) Visit(kept[i], ref n);
    }

    private static void Visit(GameObject go, ref int n)
    {
        if (go._destroyed || !go.activeSelf) return;
        go._hierarchyPass = _pass;
        go._hierarchyIndex = n++;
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
            var groups = go.transform.SortingGroups;
            for (int k = 0; k < groups.Length; k++)
            {
                var g = groups[k];
                if (!g._destroyed && g.isActiveAndEnabled && IsFirstOnItsObject(g)) GroupChain.Add(g);
            }
            for (int k = GroupChain.Count - 1; k >= 0; k--)
            {
                var g = GroupChain[k];
                PushKey(g.SortingLayerIndex, g.sortingOrder, HierarchyIndex(g.gameObject));
            }
            if (d is SpriteRenderer sr) PushKey(sr.sortingLayerID, sr.sortingOrder, HierarchyIndex(go));
            else PushKey(d.SortingLayerIndex, d.SortingOrderValue, HierarchyIndex(go));
            Items.Add(new Item { drawable = d, keyStart = start, keyCount = _keyCount - start, sequence = i, slot = Items.Count });
        }
        var last = LastOrderOf(camera);
        if (SameAsLast(last))
        {
            for (int i = 0; i < Items.Count; i++) result.Add(Items[last.order[i]].drawable);
            return;
        }
        Remember(last);
        Items.Sort(Compare);
        if (last.order.Length < Items.Count) last.order = new int[Math.Max(Items.Count, last.order.Length * 2)];
        for (int i = 0; i < Items.Count; i++)
        {
            result.Add(Items[i].drawable);
            last.order[i] = Items[i].slot;
        }
    }

    private static LastOrder LastOrderOf(Camera? camera)
    {
        if (camera is null) return LastForAll;
        if (!LastByCamera.TryGetValue(camera, out var last))
        {
            if (LastByCamera.Count > 16) LastByCamera.Clear();   // cameras come and go with scenes
            LastByCamera[camera] = last = new LastOrder();
        }
        return last;
    }

    private static bool SameAsLast(LastOrder last)
    {
        if (last.keyCount != _keyCount || last.drawables.Count != Items.Count) return false;
        if (!_keys.AsSpan(0, _keyCount).SequenceEqual(last.keys.AsSpan(0, _keyCount))) return false;
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            if (!ReferenceEquals(it.drawable, last.drawables[i])) return false;
        }
        return true;
    }

    private static void Remember(LastOrder last)
    {
        if (last.keys.Length < _keyCount) last.keys = new int[Math.Max(_keyCount, last.keys.Length * 2)];
        Array.Copy(_keys, last.keys, _keyCount);
        last.keyCount = _keyCount;
        last.drawables.Clear();
        for (int i = 0; i < Items.Count; i++) last.drawables.Add(Items[i].drawable);
    }

    // an object counts only its first group, as a lookup by component type does
    private static bool IsFirstOnItsObject(SortingGroup g)
    {
        var comps = g.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is SortingGroup other && !other._destroyed) return ReferenceEquals(other, g);
        return false;
    }

    private static int HierarchyIndex(GameObject go) => go._hierarchyPass == _pass ? go._hierarchyIndex : int.MaxValue;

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
