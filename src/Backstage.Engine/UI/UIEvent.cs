namespace Backstage.Engine;

/// <summary>
/// A list of listeners that a widget calls (a button's click, a slider's change). Widgets hand
/// out their events through <see cref="Owned{TEvent}"/>, so a copied widget (a row made from a
/// template) gets its own list, starting with the template's listeners, instead of sharing it.
/// </summary>
public abstract class UIEventBase
{
    internal object? _owner;
    public abstract int GetListenerCount();
    public abstract void RemoveAllListeners();

    /// <summary>The event of <paramref name="owner"/>: a copy when the stored one belongs to another widget.</summary>
    internal static TEvent Owned<TEvent>(ref TEvent ev, object owner) where TEvent : UIEventBase, new()
    {
        if (ReferenceEquals(ev._owner, owner)) return ev;
        if (ev._owner == null) { ev._owner = owner; return ev; }
        var copy = new TEvent { _owner = owner };
        copy.CopyListenersFrom(ev);
        ev = copy;
        return ev;
    }

    protected abstract void CopyListenersFrom(UIEventBase other);
}

public class UIEvent : UIEventBase
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action call) { if (call != null) _listeners.Add(call); }
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public override void RemoveAllListeners() => _listeners.Clear();
    public override int GetListenerCount() => _listeners.Count;

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
            try { l(); } catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
    }

    protected override void CopyListenersFrom(UIEventBase other) => _listeners.AddRange(((UIEvent)other)._listeners);
}

public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> call) { if (call != null) _listeners.Add(call); }
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public override void RemoveAllListeners() => _listeners.Clear();
    public override int GetListenerCount() => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
            try { l(value); } catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
    }

    protected override void CopyListenersFrom(UIEventBase other) => _listeners.AddRange(((UIEvent<T>)other)._listeners);
}
