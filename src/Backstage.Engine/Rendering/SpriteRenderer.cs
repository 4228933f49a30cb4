namespace Backstage.Engine;

/// <summary>
/// Draws a sprite at its object's transform, tinted, optionally mirrored, in a named sorting
/// layer and order. Under a <see cref="SortingGroup"/> it sorts with the group's layer and order
/// among the other renderers, and by its own values among the group's parts.
/// </summary>
public class SpriteRenderer : Component, IWorldDrawable, IAnimatableGraphic
{
    private Sprite? _sprite;
    private Color _color = Color.white;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }
    /// <summary>Tint (straight alpha); the animator fades it through its alpha.</summary>
    public Color color { get => _color; set => _color = value; }
    public bool flipX;
    public bool flipY;
    public string sortingLayerName = "Default";
    public int sortingOrder;

    /// <summary>The renderer's own layer index, whatever group it is in.</summary>
    public int sortingLayerID => SortingLayers.IndexOf(sortingLayerName);

    /// <summary>The layer it sorts by among other renderers: its outermost group's, else its own.</summary>
    public int SortingLayerIndex
    {
        get
        {
            var g = SortingGroup.OutermostOf(gameObject);
            return g != null ? g.SortingLayerIndex : sortingLayerID;
        }
    }

    public int SortingOrderValue
    {
        get
        {
            var g = SortingGroup.OutermostOf(gameObject);
            return g != null ? g.sortingOrder : sortingOrder;
        }
    }

    protected internal override void OnEnable() => DrawRegistry.Add(this);
    protected internal override void OnDisable() => DrawRegistry.Remove(this);

    public void Draw(RenderContext ctx)
    {
        var sp = _sprite;
        if (sp == null || _color.a <= 0f) return;
        ctx.DrawSprite(sp, transform.localToWorld, _color, flipX, flipY);
    }
}

/// <summary>
/// Makes every renderer under its object sort as one figure: all of them take the group's layer
/// and order (and the group object's place in the hierarchy) when sorted against other renderers,
/// and keep their own layer and order inside the group.
/// </summary>
public class SortingGroup : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);

    /// <summary>The outermost enabled group on the object or its ancestors, or null.</summary>
    public static SortingGroup? OutermostOf(GameObject go)
    {
        // the groups are kept on the transform (innermost first) until a parent or component changes
        var groups = go.transform.SortingGroups;
        for (int i = groups.Length - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (g._enabled && !g._destroyed && IsFirstOnItsObject(g)) return g;
        }
        return null;
    }

    // an object asks only its first group, as a lookup by component type does
    private static bool IsFirstOnItsObject(SortingGroup g)
    {
        foreach (var c in g.gameObject._components)
            if (c is SortingGroup other && !other._destroyed) return ReferenceEquals(other, g);
        return false;
    }
}
