namespace Backstage.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so
/// code can keep a reference and ask <c>obj == null</c> after it was destroyed.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyPending;

    public abstract string name { get; set; }

    /// <summary>True once the object has really been destroyed (at the end of the frame).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => !(o is null || o._destroyed);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after a delay.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0f) { GameLoop.ScheduleDestroy(obj, delay); return; }
        GameLoop.QueueDestroy(obj);
    }

    /// <summary>Destroys at once (tests and editors; game code uses <see cref="Destroy"/>).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        GameLoop.DestroyNow(obj);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Transform? parent = null)
    {
        // placed inside the build, so the copy's Awake and OnEnable already see where it stands
        using (ObjectBuilder.Defer())
        {
            var go = Cloner.Clone(original, parent, false);
            go.transform.position = position;
            return go;
        }
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(original.gameObject, parent, false);
        if (original is Transform) return (T)(Component)go.transform;
        int index = original.gameObject.IndexOfComponent(original);
        return (T)go.ComponentAt(index);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var c in GameLoop.AllComponents())
            if (c is T t && !c._destroyed && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var c in GameLoop.AllComponents())
            if (c is T t && !c._destroyed && (includeInactive || c.gameObject.activeInHierarchy)) list.Add(t);
        return list.ToArray();
    }
}
