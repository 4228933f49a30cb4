namespace Backstage.Engine;

/// <summary>One collider a ray or a point met. False (no collider) when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public readonly Collider2D? collider;
    /// <summary>Where the ray met the shape (the ray's origin when it started inside).</summary>
    public readonly Vector2 point;
    /// <summary>World distance from the origin along the ray.</summary>
    public readonly float distance;

    internal RaycastHit2D(Collider2D collider, Vector2 point, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
    }

    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}

/// <summary>
/// Queries over the enabled colliders of active objects. Among colliders hit at the same distance
/// the topmost comes first, as the player sees it: by the sorting layer and order of the renderer
/// on the collider's object (an object without one counts as the first layer at order 0), under the
/// sorting groups above it as the renderer sorts them, then the nearest z, then the later in
/// hierarchy order (drawn last).
/// </summary>
public static class Physics2D
{
    private static readonly List<Collider2D> Colliders = new();
    private static readonly List<Collider2D> Found = new();

    internal static void Reset() { Colliders.Clear(); Found.Clear(); }
    internal static void Register(Collider2D c) { if (!Colliders.Contains(c)) Colliders.Add(c); }
    internal static void Unregister(Collider2D c) => Colliders.Remove(c);

    /// <summary>The topmost collider containing the world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        var hits = RaycastAll(point, Vector2.zero);
        return hits.Length > 0 ? hits[0].collider : null;
    }

    /// <summary>Every collider containing the world point, topmost first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point)
        => RaycastAll(point, Vector2.zero).Select(h => h.collider!).ToArray();

    /// <summary>
    /// The first collider a ray meets (nearest, then topmost). A zero direction is a point ray:
    /// it hits what contains the origin.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        var hits = RaycastAll(origin, direction, distance);
        return hits.Length > 0 ? hits[0] : default;
    }

    /// <summary>
    /// Every collider the ray meets, nearest first and, at equal distance, topmost first. With
    /// no direction it is a point ray at <paramref name="origin"/>.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction = default, float distance = float.PositiveInfinity)
    {
        Vector2 dir = direction.normalized;
        bool pointRay = dir == Vector2.zero;
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        var hits = new List<RaycastHit2D>();
        Found.Clear();
        Found.AddRange(Colliders);
        foreach (var c in Found)
        {
            if (c._destroyed || !c.isActiveAndEnabled) continue;
            if (pointRay)
            {
                if (c.OverlapPoint(origin)) hits.Add(new RaycastHit2D(c, origin, 0f));
            }
            else if (c.CastRay(origin, dir, distance, out float d))
                hits.Add(new RaycastHit2D(c, origin + dir * d, d));
        }
        Found.Clear();
        if (hits.Count < 2) return hits.ToArray();
        var ranked = hits.Select((h, i) => (hit: h, key: new SortKey(h.collider!), index: i)).ToList();
        ranked.Sort((x, y) =>
        {
            int c = x.hit.distance.CompareTo(y.hit.distance);
            if (c == 0) c = Topmost(x.key, y.key);
            return c != 0 ? c : x.index.CompareTo(y.index);
        });
        return ranked.Select(r => r.hit).ToArray();
    }

    /// <summary>How high a collider's object sits in the drawing, read once per query.</summary>
    private sealed class SortKey
    {
        /// <summary>
        /// As the renderer sorts: one step for each sorting group above the object, outermost
        /// first (all parts of a figure sort as the figure), then the object's own renderer.
        /// </summary>
        public readonly (int layer, int order, int[] path)[] steps;
        public readonly float z;

        public SortKey(Collider2D c)
        {
            var go = c.gameObject;
            int groups = 0;
            for (Transform? t = go.transform; t != null; t = t._parent)
                if (t.gameObject.GetComponent<SortingGroup>() is { } g && g.isActiveAndEnabled) groups++;
            steps = new (int, int, int[])[groups + 1];
            int i = groups;
            var drawn = go.GetComponent<IWorldDrawable>();
            steps[i] = (drawn?.SortingLayerIndex ?? 0, drawn?.SortingOrderValue ?? 0, HierarchyPath(go));
            for (Transform? t = go.transform; t != null; t = t._parent)
                if (t.gameObject.GetComponent<SortingGroup>() is { } g && g.isActiveAndEnabled)
                    steps[--i] = (g.SortingLayerIndex, g.sortingOrder, HierarchyPath(t.gameObject));
            z = c.transform.position.z;
        }
    }

    /// <summary>Negative when a is above b.</summary>
    private static int Topmost(SortKey a, SortKey b)
    {
        int n = Math.Min(a.steps.Length, b.steps.Length);
        for (int i = 0; i < n; i++)
        {
            var x = a.steps[i]; var y = b.steps[i];
            if (x.layer != y.layer) return y.layer.CompareTo(x.layer);
            if (x.order != y.order) return y.order.CompareTo(x.order);
            // the nearer z decides between the objects themselves, not between their groups
            bool own = i == a.steps.Length - 1 && i == b.steps.Length - 1;
            if (own && a.z != b.z) return a.z.CompareTo(b.z);
            int p = LaterFirst(x.path, y.path);
            if (p != 0) return p;
        }
        return b.steps.Length.CompareTo(a.steps.Length);
    }

    /// <summary>Later in the hierarchy is drawn later, so it lies on top: negative when a is later.</summary>
    private static int LaterFirst(int[] a, int[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return b[i].CompareTo(a[i]);
        return b.Length.CompareTo(a.Length);
    }

    /// <summary>
    /// The object's place in hierarchy order: its root's place (the active scene's roots, then the
    /// objects kept across loads), then the sibling index at each level down.
    /// </summary>
    private static int[] HierarchyPath(GameObject go)
    {
        var steps = new List<int>();
        Transform t = go.transform;
        while (t._parent != null)
        {
            steps.Add(t._parent._children.IndexOf(t));
            t = t._parent;
        }
        var root = t.gameObject;
        int ri = IndexIn(SceneManager.ActiveRoots, root);
        if (ri < 0)
        {
            int pi = IndexIn(SceneManager.PersistentRoots, root);
            ri = pi < 0 ? int.MaxValue : SceneManager.ActiveRoots.Count + pi;
        }
        steps.Add(ri);
        steps.Reverse();
        return steps.ToArray();
    }

    private static int IndexIn(IReadOnlyList<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], go)) return i;
        return -1;
    }
}
