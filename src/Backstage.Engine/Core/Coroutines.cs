/*
 * Runs routines written as iterators, and calls delayed by name or by delegate. Start takes a
 * routine's first step at once; after that GameLoop.Step calls Coroutines.Tick and then
 * DelayedCalls.Tick once a frame, between Update and LateUpdate. Advance steps a routine until it
 * yields something to wait on, and StillWaiting decides in later frames whether that wait is over.
 * Stopping or cancelling only sets a flag, and the entry leaves its static list at the end of a
 * Tick, so user code may stop things while the list is being walked.
 */
using System.Collections;

namespace Backstage.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Checked once per frame after Update; the routine resumes when it returns false.</summary>
    internal abstract bool KeepWaiting();
}

/// <summary>
/// Waits a number of seconds of game time. One instance may be kept and yielded again, by one
/// routine or by several at once: each yield counts from its own moment.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    internal readonly float _seconds;
    public WaitForSeconds(float seconds) { _seconds = seconds; }
    // the routine that yields it keeps the end time; asked on its own it has nothing to wait for
    internal override bool KeepWaiting() => false;
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    internal readonly float _seconds;
    public WaitForSecondsRealtime(float seconds) { _seconds = seconds; }
    internal override bool KeepWaiting() => false;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    internal override bool KeepWaiting() => !_condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    internal override bool KeepWaiting() => _condition();
}

public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting() => false;
}

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component owner;
    /// <summary>
    /// Nested iterators, innermost on top; only the top one is stepped, and its caller goes on once
    /// it is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Kept apart from the stack, which empties as iterators end, so StopCoroutine can match the
    /// iterator that was passed in.
    /// </summary>
    internal readonly IEnumerator root;
    internal YieldInstruction? waitingOn;
    /// <summary>When a timed wait ends (game or real time, as <see cref="waitRealtime"/> says).</summary>
    internal float waitUntil;
    internal bool waitRealtime;
    internal bool finished;
    internal int lastFrame = -1;
    internal Coroutine(Component owner, IEnumerator routine) { this.owner = owner; root = routine; stack.Push(routine); }
    internal override bool KeepWaiting() => !finished;
    public bool IsRunning => !finished;
}

internal static class Coroutines
{
    private static readonly List<Coroutine> Running = new();

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner._destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"coroutine not started: {owner} is inactive");
            co.finished = true;
            return co;
        }
        // Listed before the first step, so a StopAllCoroutines inside that step finds it.
        Running.Add(co);
        Advance(co);
        return co;
    }

    internal static void Stop(Coroutine co) => co.finished = true;

    internal static void Stop(Component owner, IEnumerator routine)
    {
        // The cast forces a reference comparison; EngineObject's own == treats a destroyed owner
        // as null.
        foreach (var co in Running) if (co.owner == (object)owner && co.root == routine) co.finished = true;
    }

    internal static void StopAll(Component owner)
    {
        foreach (var co in Running) if (ReferenceEquals(co.owner, owner)) co.finished = true;
    }

    internal static void StopAllOn(GameObject go)
    {
        foreach (var co in Running) if (ReferenceEquals(co.owner.gameObject, go)) co.finished = true;
    }

    /// <summary>One step for every routine whose wait is over (after Update).</summary>
    internal static void Tick()
    {
        // Count is read again on each pass because a step may start routines; those are appended
        // with lastFrame already set to this frame, so the walk skips them.
        for (int i = 0; i < Running.Count; i++)
        {
            var co = Running[i];
            if (co.finished) continue;
            // Hiding or destroying the object ends its routines; merely disabling the component
            // does not.
            if (co.owner._destroyed || !co.owner.gameObject.activeInHierarchy) { co.finished = true; continue; }
            if (co.lastFrame == Time.frameCount) continue; // already stepped this frame
            if (co.waitingOn != null && StillWaiting(co)) continue;
            co.waitingOn = null;
            Advance(co);
        }
        Running.RemoveAll(c => c.finished);
    }

    /// <summary>
    /// Timed waits compare the clock with the routine's own end time, less a small tolerance for
    /// float rounding: with waitUntil at 2, a clock of 1.999995 already counts as over.
    /// </summary>
    private static bool StillWaiting(Coroutine co) => co.waitingOn switch
    {
        WaitForSeconds or WaitForSecondsRealtime => (co.waitRealtime ? Time.unscaledTime : Time.time) < co.waitUntil - 1e-5f,
        var w => w!.KeepWaiting(),
    };

    /// <summary>
    /// Steps the innermost iterator until it has to wait. A nested iterator takes its first step in
    /// the same call, and when it ends its caller continues there too, so nesting costs no extra
    /// frame.
    /// </summary>
    private static void Advance(Coroutine co)
    {
        co.lastFrame = Time.frameCount;
        while (co.stack.Count > 0 && !co.finished)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"coroutine of {co.owner} failed: {e}");
                co.finished = true;
                return;
            }
            if (!more) { co.stack.Pop(); continue; }
            object? y = top.Current;
            switch (y)
            {
                case null: return; // next frame
                case IEnumerator nested: co.stack.Push(nested); continue;
                case WaitForSeconds w: co.waitUntil = Time.time + w._seconds; co.waitRealtime = false; co.waitingOn = w; return;
                case WaitForSecondsRealtime wr: co.waitUntil = Time.unscaledTime + wr._seconds; co.waitRealtime = true; co.waitingOn = wr; return;
                case YieldInstruction yi:
                    // A condition already met lets the routine go on at once; WaitForEndOfFrame
                    // and a finished Coroutine still give up the frame.
                    if (!yi.KeepWaiting() && yi is not WaitForEndOfFrame && yi is not Coroutine) continue;
                    co.waitingOn = yi; return;
                default: return;
            }
        }
        co.finished = true;
    }

    internal static void Reset() => Running.Clear();
    internal static int Count => Running.Count;
}

/// <summary>Calls delayed by name or by delegate; cancelled when their component is destroyed.</summary>
internal static class DelayedCalls
{
    private sealed class Call
    {
        public Component owner = null!;
        public string? method;
        public Action? action;
        public float due;
        public float repeat;
        public bool cancelled;
    }

    private static readonly List<Call> Calls = new();

    internal static void Add(Component owner, string? method, Action? action, float delay, float repeat)
    {
        // A negative delay counts as zero, and a zero delay added during Update runs in the same
        // frame, because Tick comes later in it.
        Calls.Add(new Call { owner = owner, method = method, action = action, due = Time.time + MathF.Max(0, delay), repeat = repeat });
    }

    /// <summary>
    /// A null method matches all of the owner's calls; a name does not match delegate calls, whose
    /// method is null.
    /// </summary>
    internal static void Cancel(Component owner, string? method)
    {
        foreach (var c in Calls)
            if (ReferenceEquals(c.owner, owner) && (method == null || c.method == method)) c.cancelled = true;
    }

    internal static bool IsInvoking(Component owner, string? method)
    {
        foreach (var c in Calls)
            if (!c.cancelled && ReferenceEquals(c.owner, owner) && (method == null || c.method == method)) return true;
        return false;
    }

    internal static void Tick()
    {
        // The count is fixed up front, so a call added by a running call waits for the next frame,
        // even with no delay.
        int n = Calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Calls[i];
            if (c.cancelled) continue;
            if (c.owner._destroyed) { c.cancelled = true; continue; }
            if (Time.time + 1e-5f < c.due) continue;
            // Settled before the call runs, so the method can cancel its own repeats. The next due
            // time builds on the last one, not on the clock: due at 1 with repeat 0.5, a run at
            // 1.8 sets 1.5, so it runs again next frame.
            if (c.repeat > 0) c.due += c.repeat; else c.cancelled = true;
            try
            {
                if (c.action != null) c.action();
                else if (c.method != null)
                {
                    var m = c.owner.FindMethod(c.method);
                    if (m == null) Log.Warn($"Invoke: no method '{c.method}' on {c.owner.GetType().Name}");
                    else m.Invoke(c.owner, null);
                }
            }
            catch (Exception e) { Log.Error($"delayed call {c.method} of {c.owner} failed: {e.InnerException ?? e}"); }
        }
        Calls.RemoveAll(c => c.cancelled);
    }

    internal static void Reset() => Calls.Clear();
}
