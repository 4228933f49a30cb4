namespace Backstage.Engine;

/// <summary>Where in a frame a system's step runs (see <see cref="GameLoop.AddSystem"/>).</summary>
public enum FrameStage
{
    /// <summary>After input is read, before any Start or Update (the UI's touch routing, hand-overs from other threads).</summary>
    BeforeUpdate,
    /// <summary>After every LateUpdate, before the frame is drawn (animation poses).</summary>
    AfterLateUpdate,
}

/// <summary>
/// The frame loop: Start, Update, routines, delayed calls, LateUpdate, then destruction and
/// scene switches at the end of the frame. Hosts (headless or windowed) call <see cref="Step"/>.
/// </summary>
public static class GameLoop
{
    private static readonly List<Component> All = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<(EngineObject obj, float due)> TimedDestroy = new();
    private static int _orderSeed;
    private static readonly List<Component> Snapshot = new();

    /// <summary>Hooks the host adds (drawing, input polling) without the core knowing them; a reset drops them.</summary>
    public static event Action? BeforeUpdate;
    public static event Action? AfterLateUpdate;

    private sealed class SystemHook
    {
        public required string Name;
        public Type? Owner;
        public FrameStage Stage;
        public Action<float>? Step;
        public Action? Reset;
    }

    private static readonly List<SystemHook> Systems = new();

    // the engine's own systems are hooked before anything can step or reset the loop
    static GameLoop() => EngineSystems.Hook();

    /// <summary>
    /// Hooks a system that lives beside the objects (the UI's event routing, animators, cameras,
    /// the draw lists, a queue handing work from other threads to the main one) into the loop, so
    /// the loop itself names none of them.
    /// <para><paramref name="step"/> runs once a frame at <paramref name="stage"/> with the frame's
    /// scaled delta time, before the host's own hook of that stage. <paramref name="reset"/> runs on
    /// <see cref="ResetAll"/> and puts the system's static state back to a fresh start. Either may be null.</para>
    /// <para>Steps of a stage and resets run in the order the systems were hooked, and that order is
    /// written down: each assembly hooks its systems from one table (the engine's in
    /// <see cref="EngineSystems"/>, the loop's own parts first; the game's when its assembly loads),
    /// so no static constructor decides it. Adding again under the same name replaces the earlier
    /// hook in its place. Hooks outlive <see cref="ResetAll"/>. Main thread only.</para>
    /// </summary>
    public static void AddSystem(string name, FrameStage stage, Action<float>? step, Action? reset) => Add(name, null, stage, step, reset);

    /// <summary>Hooks the system of a type whose static state <paramref name="reset"/> puts back (see <see cref="ResetOwners"/>).</summary>
    public static void AddSystem(Type owner, FrameStage stage, Action<float>? step, Action? reset) => Add(owner.Name, owner, stage, step, reset);

    /// <summary>A type with static state and no per-frame work: only its reset is hooked in.</summary>
    public static void AddReset(Type owner, Action reset) => AddSystem(owner, FrameStage.BeforeUpdate, null, reset);

    private static void Add(string name, Type? owner, FrameStage stage, Action<float>? step, Action? reset)
    {
        var hook = new SystemHook { Name = name, Owner = owner, Stage = stage, Step = step, Reset = reset };
        int i = Systems.FindIndex(h => h.Name == name);
        if (i >= 0) Systems[i] = hook;
        else Systems.Add(hook);
    }

    /// <summary>True when a system of that name is hooked in.</summary>
    public static bool HasSystem(string name) => Systems.Exists(h => h.Name == name);

    /// <summary>The types whose static state <see cref="ResetAll"/> puts back, in the order it does.</summary>
    public static IReadOnlyList<Type> ResetOwners => Systems.Where(h => h.Owner != null && h.Reset != null).Select(h => h.Owner!).ToArray();

    private static void StepSystems(FrameStage stage, float dt)
    {
        // a system's step may hook in another (an animator made by the event routing's click)
        for (int i = 0; i < Systems.Count; i++)
        {
            var h = Systems[i];
            if (h.Stage != stage || h.Step == null) continue;
            try { h.Step(dt); } catch (Exception e) { Log.Error($"{h.Name} step failed: {e}"); }
        }
    }

    internal static IEnumerable<Component> AllComponents() => All.ToArray();

    internal static void Register(Component c)
    {
        c._order = ++_orderSeed;
        All.Add(c);
    }

    internal static void OnComponentAdded(Component c)
    {
        if (ObjectBuilder.Deferring) { ObjectBuilder.Enqueue(c); return; }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    /// <summary>Awake, then OnEnable when enabled.</summary>
    internal static void Wake(Component c)
    {
        if (c._awoken || c._destroyed) return;
        c._awoken = true;
        try { c.Awake(); } catch (Exception e) { Log.Error($"{c}.Awake failed: {e}"); }
        if (c._destroyed || !c.gameObject.activeInHierarchy) return;
        if (c._enabled) CallEnable(c);
    }

    internal static void CallEnable(Component c)
    {
        if (c._onEnableCalled) return;
        c._onEnableCalled = true;
        try { c.OnEnable(); } catch (Exception e) { Log.Error($"{c}.OnEnable failed: {e}"); }
    }

    internal static void CallDisable(Component c)
    {
        if (!c._onEnableCalled) return;
        c._onEnableCalled = false;
        try { c.OnDisable(); } catch (Exception e) { Log.Error($"{c}.OnDisable failed: {e}"); }
    }

    /// <summary>A subtree became active in the hierarchy: wake what never woke, enable the rest.</summary>
    internal static void ActivateTree(GameObject go)
    {
        // a component enabled earlier in this walk may have hidden this object or an ancestor
        if (!go.activeInHierarchy) return;
        foreach (var c in go._components.ToArray())
        {
            if (c._destroyed) continue;
            if (ObjectBuilder.Deferring && !c._awoken) { ObjectBuilder.Enqueue(c); continue; }
            if (!c._awoken) Wake(c);
            else if (c._enabled) CallEnable(c);
            if (!go.activeInHierarchy) return;
        }
        foreach (var child in go.transform._children.ToArray()) ActivateTree(child.gameObject);
    }

    /// <summary>A subtree left the hierarchy: OnDisable, and its routines stop.</summary>
    internal static void DeactivateTree(GameObject go)
    {
        // a component disabled earlier in this walk may have shown this object again
        if (go.activeInHierarchy) return;
        Coroutines.StopAllOn(go);
        foreach (var c in go._components.ToArray())
        {
            if (!c._destroyed) CallDisable(c);
            if (go.activeInHierarchy) return;
        }
        foreach (var child in go.transform._children.ToArray())
            if (child.gameObject.activeSelf) DeactivateTree(child.gameObject);
    }

    internal static void QueueDestroy(EngineObject obj)
    {
        if (obj._destroyPending) return;
        obj._destroyPending = true;
        DestroyQueue.Add(obj);
    }

    internal static void ScheduleDestroy(EngineObject obj, float delay) => TimedDestroy.Add((obj, Time.time + delay));

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        if (obj is GameObject go) DestroyObject(go);
        else if (obj is Transform t) DestroyObject(t.gameObject);
        else if (obj is Component c) DestroyComponent(c);
    }

    private static void DestroyObject(GameObject go)
    {
        if (go._destroyed) return;
        bool wasActive = go.activeInHierarchy;
        foreach (var child in go.transform._children.ToArray()) DestroyObject(child.gameObject);
        Coroutines.StopAllOn(go);
        foreach (var c in go._components.ToArray())
        {
            if (wasActive) CallDisable(c);
            if (c._awoken)
                try { c.OnDestroy(); } catch (Exception e) { Log.Error($"{c}.OnDestroy failed: {e}"); }
            c._destroyed = true;
        }
        // children made under it while it ended (in an OnDisable or OnDestroy) end with it
        foreach (var child in go.transform._children.ToArray()) DestroyObject(child.gameObject);
        var parent = go.transform._parent;
        if (parent != null) parent._children.Remove(go.transform);
        else go._scene?.roots.Remove(go);
        Transform.s_structureEpoch++;
        go.transform._destroyed = true;
        go._destroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Transform) return;
        if (c.gameObject.activeInHierarchy) CallDisable(c);
        Coroutines.StopAll(c);
        if (c._awoken)
            try { c.OnDestroy(); } catch (Exception e) { Log.Error($"{c}.OnDestroy failed: {e}"); }
        c._destroyed = true;
        c.gameObject._components.Remove(c);
        Transform.s_structureEpoch++;
    }

    internal static void FlushDestroyed() => All.RemoveAll(c => c._destroyed);

    /// <summary>Runs one frame of dt seconds.</summary>
    public static void Step(float dt)
    {
        Time.Advance(dt);
        Input.BeginFrame();
        StepSystems(FrameStage.BeforeUpdate, Time.deltaTime);
        BeforeUpdate?.Invoke();

        Snapshot.Clear();
        Snapshot.AddRange(All);
        // Start runs before the first Update of every component that is live at the frame's start
        foreach (var c in Snapshot)
        {
            if (c._started || c._destroyed || c is Transform || !c._awoken || !c.isActiveAndEnabled) continue;
            c._started = true;
            try { c.Start(); } catch (Exception e) { Log.Error($"{c}.Start failed: {e}"); }
        }
        foreach (var c in Snapshot)
        {
            if (!c._started || c._destroyed || !c.isActiveAndEnabled) continue;
            try { c.Update(); } catch (Exception e) { Log.Error($"{c}.Update failed: {e}"); }
        }
        Coroutines.Tick();
        DelayedCalls.Tick();
        foreach (var c in Snapshot)
        {
            if (!c._started || c._destroyed || !c.isActiveAndEnabled) continue;
            try { c.LateUpdate(); } catch (Exception e) { Log.Error($"{c}.LateUpdate failed: {e}"); }
        }
        StepSystems(FrameStage.AfterLateUpdate, Time.deltaTime);
        AfterLateUpdate?.Invoke();
        EndOfFrame();
    }

    private static void EndOfFrame()
    {
        for (int i = TimedDestroy.Count - 1; i >= 0; i--)
            if (Time.time + 1e-5f >= TimedDestroy[i].due) { QueueDestroy(TimedDestroy[i].obj); TimedDestroy.RemoveAt(i); }
        DestroyQueued();
        SceneManager.EndOfFrame();
        // what a scene's build asked to destroy (a second copy of a kept object removing itself
        // in Awake) ends with this frame too, before it ever starts or updates
        DestroyQueued();
        FlushDestroyed();
    }

    private static void DestroyQueued()
    {
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>
    /// Ends every object, routine and scene and puts every hooked system back to its fresh state
    /// (a fresh engine; used between tests, so no test has to clear a global by hand). The resets
    /// run in the order hooked: the scenes first, so every object has ended before a system forgets it.
    /// </summary>
    public static void ResetAll()
    {
        foreach (var h in Systems.ToArray())
        {
            try { h.Reset?.Invoke(); } catch (Exception e) { Log.Error($"{h.Name} reset failed: {e}"); }
        }
    }

    /// <summary>The loop's own lists and the host's hooks.</summary>
    internal static void ResetOwn()
    {
        DestroyQueue.Clear();
        TimedDestroy.Clear();
        All.Clear();
        Snapshot.Clear();
        BeforeUpdate = null;
        AfterLateUpdate = null;
    }
}
