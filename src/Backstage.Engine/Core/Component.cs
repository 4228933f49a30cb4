using System.Collections;
using System.Reflection;

namespace Backstage.Engine;

/// <summary>
/// A piece of behaviour on a game object. The engine calls Awake when it is created (or first
/// activated), OnEnable/OnDisable as it is shown and hidden, Start before its first Update,
/// Update and LateUpdate every frame while it is active and enabled, and OnDestroy at the end.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _onEnableCalled;
    internal int _order;

    public GameObject gameObject => _gameObject;
    public virtual Transform transform => _gameObject.transform;
    public override string name { get => _gameObject.name; set => _gameObject.name = value; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || !_awoken || !_gameObject.activeInHierarchy) return;
            if (value) GameLoop.CallEnable(this);
            else GameLoop.CallDisable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    // ---- component look-ups on the same object ----
    // a component made with new (a rule test's hub) belongs to no object and finds nothing beside it
    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => _gameObject?.GetComponents<T>() ?? [];
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    // ---- coroutines ----
    /// <summary>Runs a routine: its first step runs now, later steps on later frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    /// <summary>Starts a routine method found by name (no parameters).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = FindMethod(methodName);
        if (m?.Invoke(this, null) is IEnumerator e) return StartCoroutine(e);
        Log.Warn($"coroutine '{methodName}' not found on {GetType().Name}");
        return null;
    }

    public void StopCoroutine(Coroutine? routine) { if (routine != null) Coroutines.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => Coroutines.Stop(this, routine);
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // ---- delayed calls ----
    /// <summary>Calls a method of this component by name after a delay in seconds.</summary>
    public void Invoke(string methodName, float delay) => DelayedCalls.Add(this, methodName, null, delay, -1f);
    public void Invoke(Action action, float delay) => DelayedCalls.Add(this, null, action, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => DelayedCalls.Add(this, methodName, null, delay, repeatRate);
    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => DelayedCalls.IsInvoking(this, methodName);
    public bool IsInvoking() => DelayedCalls.IsInvoking(this, null);

    internal MethodInfo? FindMethod(string methodName)
    {
        for (Type? t = GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name}({(_gameObject is null ? "?" : _gameObject.name)})";
}
