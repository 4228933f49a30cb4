namespace Backstage.Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    public string name { get; }
    internal readonly List<GameObject> roots = new();
    public bool isLoaded { get; internal set; }
    internal Scene(string name) { this.name = name; }
    public GameObject[] GetRootGameObjects() => roots.Where(r => !r._destroyed).ToArray();
    public override string ToString() => $"Scene({name})";
}

/// <summary>Progress of a background scene load. Progress holds at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal readonly string sceneName;
    internal float _progress;
    public float progress => isDone ? 1f : _progress;
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    internal AsyncOperation(string name) { sceneName = name; }
    internal override bool KeepWaiting() => !isDone;
}

/// <summary>
/// Scenes are built in code: every scene name maps to a builder that lays out its objects and
/// sets their fields. Loading replaces the active scene at the end of the frame; objects kept
/// with DontDestroyOnLoad survive.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static Scene _active = new("(none)") { isLoaded = true };
    private static readonly Scene Persistent = new("DontDestroyOnLoad") { isLoaded = true };
    private static string? _pendingLoad;
    private static AsyncOperation? _pendingAsync;

    /// <summary>Called after a scene has been built and its objects woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    /// <summary>Every registered scene's name, in the order first registered.</summary>
    public static IReadOnlyCollection<string> RegisteredNames => Builders.Keys;

    /// <summary>The builder registered under a name, or null (lets a registry wrap what others registered).</summary>
    public static Action<Scene>? GetBuilder(string name) => Builders.TryGetValue(name, out var b) ? b : null;

    public static Scene GetActiveScene() => _active;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name)) { Log.Error($"scene '{name}' is not registered"); return; }
        _pendingLoad = name;
    }

    /// <summary>
    /// Replaces the active scene now instead of at the end of the frame: a host builds its first
    /// scene so before its first frame. Nothing else may use the engine meanwhile (it may run on
    /// another thread while the main one opens the window).
    /// </summary>
    public static void LoadSceneNow(string name)
    {
        if (!Builders.ContainsKey(name)) { Log.Error($"scene '{name}' is not registered"); return; }
        _pendingLoad = null;
        Switch(name);
    }

    /// <summary>Loads a scene over several frames; it activates once progress reached 0.9 and activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!Builders.ContainsKey(name)) { Log.Error($"scene '{name}' is not registered"); op.isDone = true; return op; }
        _pendingAsync = op;
        return op;
    }

    internal static void AddRoot(GameObject go)
    {
        var scene = _active;
        go._scene = scene;
        scene.roots.Add(go);
        Transform.s_structureEpoch++;
    }

    internal static void RemoveRoot(GameObject go)
    {
        go._scene?.roots.Remove(go);
        Transform.s_structureEpoch++;
    }

    internal static int RootIndex(GameObject go) => go._scene?.roots.IndexOf(go) ?? -1;

    internal static void SetRootIndex(GameObject go, int index)
    {
        var roots = go._scene?.roots;
        if (roots == null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        Transform.s_structureEpoch++;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root._scene == Persistent) return;
        root._scene?.roots.Remove(root);
        root._scene = Persistent;
        Persistent.roots.Add(root);
        Transform.s_structureEpoch++;
    }

    /// <summary>Root objects of the persistent scene, then of the active scene.</summary>
    internal static IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Persistent.roots.ToArray()) if (!r._destroyed) yield return r;
        foreach (var r in _active.roots.ToArray()) if (!r._destroyed) yield return r;
    }

    internal static IReadOnlyList<GameObject> PersistentRoots => Persistent.roots;
    internal static IReadOnlyList<GameObject> ActiveRoots => _active.roots;

    /// <summary>Advances a background load by one frame; switches scenes at the end of the frame.</summary>
    internal static void EndOfFrame()
    {
        if (_pendingAsync != null)
        {
            var op = _pendingAsync;
            if (op._progress < 0.9f) op._progress = MathF.Min(0.9f, op._progress + 0.3f);
            else if (op.allowSceneActivation)
            {
                _pendingAsync = null;
                Switch(op.sceneName);
                op.isDone = true;
                return;
            }
        }
        if (_pendingLoad != null)
        {
            string name = _pendingLoad;
            _pendingLoad = null;
            Switch(name);
        }
    }

    private static void Switch(string name)
    {
        var old = _active;
        // objects made while the old scene ends (in an OnDestroy) land in it and end with it too
        for (int pass = 0; old.roots.Count > 0; pass++)
        {
            if (pass == 8)
            {
                Log.Warn($"scene '{old.name}': objects kept being made while it ended; {old.roots.Count} left behind");
                break;
            }
            foreach (var root in old.roots.ToArray()) GameLoop.DestroyNow(root);
        }
        old.roots.Clear();
        old.isLoaded = false;
        GameLoop.FlushDestroyed();
        var scene = new Scene(name);
        _active = scene;
        Transform.s_structureEpoch++;
        Input.OnSceneLoaded();
        Time.timeSinceLevelLoad = 0;
        using (ObjectBuilder.Defer())
        {
            try { Builders[name](scene); }
            catch (Exception e) { Log.Error($"scene '{name}' failed to build: {e}"); }
        }
        scene.isLoaded = true;
        Log.Info($"scene loaded: {name}");
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>Forgets every scene and object (a fresh engine for the next test).</summary>
    internal static void ResetAll()
    {
        foreach (var r in Persistent.roots.ToArray()) GameLoop.DestroyNow(r);
        foreach (var r in _active.roots.ToArray()) GameLoop.DestroyNow(r);
        Persistent.roots.Clear();
        _active = new Scene("(none)") { isLoaded = true };
        Transform.s_structureEpoch++;
        _pendingLoad = null;
        _pendingAsync = null;
        sceneLoaded = null;
    }

    internal static void ClearBuilders() => Builders.Clear();
}

/// <summary>
/// While a build scope is open, components added to objects are not woken yet: their Awake and
/// OnEnable run when the outermost scope closes, after the builder has set their fields, as a
/// scene layout would have them.
/// </summary>
public static class ObjectBuilder
{
    private static int _depth;
    private static readonly List<Component> Pending = new();

    internal static bool Deferring => _depth > 0;
    internal static void Enqueue(Component c) => Pending.Add(c);

    public static IDisposable Defer() { _depth++; return new Scope(); }

    private sealed class Scope : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--_depth > 0) return;
            // wake this build's components in order. The batch is taken out first: a component
            // woken here may add more (woken at once) or build a template in its own scope, which
            // wakes that template's objects when it closes, not the rest of this batch.
            var batch = Pending.ToArray();
            Pending.Clear();
            foreach (var c in batch)
            {
                if (c._destroyed || c._awoken) continue;
                if (!c.gameObject.activeInHierarchy) continue; // woken when first activated
                GameLoop.Wake(c);
            }
        }
    }

    /// <summary>Drops any open scope and what it held (a fresh engine for the next test).</summary>
    internal static void Reset() { _depth = 0; Pending.Clear(); }
}
