/*
 * Holds a scene object's name, active flag and component list, and ties it to the transform that
 * carries its parent and children. Objects made by the public constructors start as scene roots.
 * AddComponent and SetActive change the object's own state first and then hand over to GameLoop,
 * which runs Awake, OnEnable and OnDisable. Look-ups walk the component lists and the transform
 * tree, passing over destroyed components. Two static counters tell caches that something changed:
 * s_activeEpoch for visibility, Transform.s_structureEpoch for names and components.
 */
namespace Backstage.Engine;

/// <summary>A named object in a scene: a transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    internal readonly List<Component> _components = new();
    internal Scene? _scene;

    public override string name { get => _name; set { _name = value ?? ""; Transform.s_structureEpoch++; } }
    public Transform transform { get; }
    /// <summary>Render layer bit index (0..31) that cameras select by their culling mask.</summary>
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";
    /// <summary>
    /// Only the root's _scene is consulted, so a child follows its root.
    /// </summary>
    public Scene? scene => transform.root.gameObject._scene;

    public GameObject() : this("GameObject") { }

    /// <param name="ui">true gives the object a <see cref="RectTransform"/> for the UI.</param>
    public GameObject(string name, bool ui = false)
    {
        _name = name ?? "";
        transform = ui ? new RectTransform() : new Transform();
        transform._gameObject = this;
        SceneManager.AddRoot(this);
    }

    /// <summary>Makes an object with the given components (added in order).</summary>
    public GameObject(string name, params Type[] components) : this(name, components.Any(t => t == typeof(RectTransform)))
    {
        // Transform types are skipped because the chained constructor already made the transform,
        // as a RectTransform if the list names one.
        foreach (var t in components)
            if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    /// <summary>
    /// Wraps a transform made elsewhere and, unlike the public constructors, does not add the
    /// object to the scene's roots.
    /// </summary>
    internal GameObject(string name, Transform t)
    {
        _name = name;
        transform = t;
        t._gameObject = this;
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => !_destroyed && ActiveChain;

    /// <summary>The object's place in drawing order, from the renderer's last numbering pass.</summary>
    internal int _hierarchyIndex, _hierarchyPass;

    /// <summary>Bumped when any object is shown, hidden or moved to another parent.</summary>
    internal static int s_activeEpoch;
    /// <summary>
    /// Starts at -1, which differs from the counter's initial 0, so the first read works the value
    /// out.
    /// </summary>
    private int _chainEpoch = -1;
    private bool _chain;

    // this object and every ancestor active by themselves: kept until something is shown, hidden or moved
    private bool ActiveChain
    {
        // Climbs only until it meets an inactive object or one already computed for this epoch.
        // After a change moves the epoch from 7 to 8, the first child read refreshes its
        // ancestors, and its siblings then reuse their parent's answer.
        get
        {
            if (_chainEpoch == s_activeEpoch) return _chain;
            var p = transform._parent;
            _chain = _activeSelf && (p == null || p.gameObject.ActiveChain);
            _chainEpoch = s_activeEpoch;
            return _chain;
        }
    }

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        _activeSelf = value;
        // Must come before the tree walks below, which ask activeInHierarchy and would otherwise
        // read the old cached answer.
        s_activeEpoch++;
        // Under a hidden parent only the flag changes; the callbacks wait until the parent is
        // shown.
        if (!parentActive) return;
        if (value) GameLoop.ActivateTree(this);
        else GameLoop.DeactivateTree(this);
    }

    /// <summary>
    /// Sets the flag without running any callbacks; the epoch still moves so that cached chains are
    /// worked out again.
    /// </summary>
    internal void SetActiveRaw(bool value) { _activeSelf = value; s_activeEpoch++; }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        // The owner is set before OnComponentAdded because Awake may run inside that call and use
        // gameObject. On an inactive object, or while ObjectBuilder is deferring, Awake comes
        // later.
        c._gameObject = this;
        _components.Add(c);
        Transform.s_structureEpoch++;
        GameLoop.Register(c);
        GameLoop.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Registers the component but does not wake it, so Awake and OnEnable are left to a later
    /// step.
    /// </summary>
    internal void AttachClonedComponent(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        Transform.s_structureEpoch++;
        GameLoop.Register(c);
    }

    /// <summary>
    /// Instantiate uses this position to pick the matching component on the copy, which relies on
    /// both lists having the same order.
    /// </summary>
    internal int IndexOfComponent(Component c) => _components.IndexOf(c);
    internal Component ComponentAt(int i) => _components[i];
    internal IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        // The transform is kept outside _components, so it is tested first; asking for Component
        // itself returns the transform.
        if (transform is T tt) return tt;
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first, this object before its children, and skips inactive branches unless
    /// told otherwise.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var mine = GetComponent<T>();
        if (mine != null) return mine;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Adds parents before children: with children b and c under a, and d under b, the order is a,
    /// b, d, c.
    /// </summary>
    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go._components) if (c is T t && !c._destroyed) list.Add(t);
        for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root, whether or not the objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>An active object by name anywhere in the loaded scenes, or a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/a/b/c" becomes "a" and "b/c": the first part must name a root, the rest is looked
            // up below it. "/a" therefore matches roots only, while "a" searches whole trees.
            string[] parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in SceneManager.AllRoots())
                if (root.name == parts[0] && root.activeInHierarchy)
                {
                    var t = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                    // Roots may share a name, so a failed path moves on to the next one.
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var root in SceneManager.AllRoots())
        {
            var f = FindIn(root, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // The object's own flag is enough here, because the descent from the root has already
        // passed every ancestor.
        if (!go._activeSelf || go._destroyed) return null;
        if (go.name == name) return go;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var f = FindIn(go.transform.GetChild(i).gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public override string ToString() => $"GameObject({name})";
}
