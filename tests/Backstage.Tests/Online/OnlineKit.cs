using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;

namespace Backstage.Tests.Online;

/// <summary>
/// A database and sign-in whose completions the test controls: every call waits in <see cref="Ops"/>
/// until the test releases it, and then completes on a thread of its own (never the test's), as
/// the real service does. With <see cref="Auto"/> every call completes at once on the thread pool.
/// The tree is plain nodes, changed when a write is released.
/// </summary>
internal sealed class FakeDatabase : IRealtimeDatabase, IAnonymousAuth
{
    public sealed class Op
    {
        public string Kind = "";
        public DbPath Path;
        public string? Value;
        internal Action<DbStatus>? Finish;
        public bool Done;
        public override string ToString() => Kind + " " + Path + (Value != null ? " = " + Value : "");
    }

    private readonly object _gate = new();
    private readonly List<Op> _ops = new();
    private volatile AuthUser? _user;
    public DbNode? Tree;
    public bool Auto;
    public string UserId = "me";
    /// <summary>Every call (released or not), in the order made.</summary>
    public readonly List<string> Log = new();

    public FakeDatabase() => RootReference = new DbReference(this, DbPath.Root);

    public string Endpoint => "fake";
    public DbReference RootReference { get; }
    public AuthUser? CurrentUser => _user;
    public OnlineBackend Backend => new(this, this);

    public Op[] Ops { get { lock (_gate) return _ops.Where(o => !o.Done).ToArray(); } }
    public Op[] Waiting(string kind) => Ops.Where(o => o.Kind == kind).ToArray();

    public Task<AuthUser> SignInAnonymouslyAsync()
    {
        var tcs = new TaskCompletionSource<AuthUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        Add("signin", DbPath.Root, null, status =>
        {
            if (status == DbStatus.Completed) { _user = new AuthUser(UserId); tcs.SetResult(_user); }
            else if (status == DbStatus.Cancelled) tcs.SetCanceled();
            else tcs.SetException(new IOException("sign-in failed"));
        });
        return tcs.Task;
    }

    public Task<DbSnapshot> GetValueAsync(DbPath path)
    {
        var tcs = new TaskCompletionSource<DbSnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
        Add("read", path, null, status =>
        {
            if (status == DbStatus.Completed)
            {
                DbNode? tree;
                lock (_gate) tree = Tree;
                tcs.SetResult(new DbSnapshot(path.LastKey, tree?.At(path)));
            }
            else if (status == DbStatus.Cancelled) tcs.SetCanceled();
            else tcs.SetException(new IOException("read failed"));
        });
        return tcs.Task;
    }

    public Task SetValueAsync(DbPath path, string value) => Change("write", path, value, DbNode.Leaf(value));
    public Task RemoveValueAsync(DbPath path) => Change("remove", path, null, null);

    private Task Change(string kind, DbPath path, string? value, DbNode? node)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Add(kind, path, value, status =>
        {
            if (status == DbStatus.Completed)
            {
                lock (_gate) Tree = DbNode.With(Tree, path, 0, node);
                tcs.SetResult();
            }
            else if (status == DbStatus.Cancelled) tcs.SetCanceled();
            else tcs.SetException(new IOException(kind + " failed"));
        });
        return tcs.Task;
    }

    private void Add(string kind, DbPath path, string? value, Action<DbStatus> finish)
    {
        var op = new Op { Kind = kind, Path = path, Value = value, Finish = finish };
        lock (_gate)
        {
            _ops.Add(op);
            Log.Add(op.ToString());
        }
        if (Auto) Release(op);
    }

    /// <summary>Completes one call on a thread of its own and waits until it has.</summary>
    public void Release(Op op, DbStatus status = DbStatus.Completed)
    {
        lock (_gate)
        {
            if (op.Done) return;
            op.Done = true;
        }
        var t = new Thread(() => op.Finish!(status)) { IsBackground = true };
        t.Start();
        if (!Auto) t.Join();
    }

    /// <summary>Releases calls (with their follow-ups) until none waits.</summary>
    public void ReleaseAll(DbStatus status = DbStatus.Completed, int rounds = 20)
    {
        for (int i = 0; i < rounds; i++)
        {
            var ops = Ops;
            if (ops.Length == 0)
            {
                Thread.Sleep(20);
                if (Ops.Length == 0) return;
                continue;
            }
            foreach (var op in ops) Release(op, status);
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits until a call of that kind waits (follow-ups start on service threads).</summary>
    public Op WaitFor(string kind, int timeoutMs = 5000)
    {
        Op? found = null;
        if (!SpinWait.SpinUntil(() => (found = Waiting(kind).FirstOrDefault()) != null, timeoutMs))
            throw new TimeoutException("no " + kind + " call came; calls: " + string.Join(", ", Log));
        return found!;
    }

    public void Put(string path, string value)
    {
        lock (_gate) Tree = DbNode.With(Tree, DbPath.Parse(path), 0, DbNode.Leaf(value));
    }

    public string? ValueAt(string path)
    {
        lock (_gate) return Tree?.At(DbPath.Parse(path))?.Value;
    }

    public bool Has(string path)
    {
        lock (_gate) return Tree?.At(DbPath.Parse(path)) != null;
    }
}

/// <summary>
/// A hub, a connection on a fake database and a ranking engine, without a scene: fresh save folder,
/// fixed clock. The clock starts inside ranking week 313 unless told otherwise.
/// </summary>
internal sealed class OnlineWorld : GameWorld
{
    public readonly FakeDatabase Db = new();
    public CloudManager Cloud = null!;

    /// <summary>Game-clock start of ranking week 313 (device UTC is 9 hours behind).</summary>
    public static readonly DateTime Week313Utc = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(313 * 7);

    public OnlineWorld(DateTime? utcNow = null, bool signIn = true, bool connect = true)
        : base(utcNow ?? Week313Utc.AddDays(2).AddHours(3.5))
    {
        var hub = MemoryHub();
        hub.InitBaseData();
        OnlineServices.Default = Db.Backend;
        if (connect) Connect(signIn);
    }

    public void Connect(bool signIn = true)
    {
        Cloud = new GameObject("cloud").AddComponent<CloudManager>();
        if (signIn) SignIn();
    }

    public void SignIn()
    {
        Db.Release(Db.WaitFor("signin"));
        Assert.True(SpinWait.SpinUntil(() => Cloud.IsSignedIn, 5000));
    }

    /// <summary>Lets the results of released calls reach the queue, then runs frames.</summary>
    public void Settle(int frames = 3)
    {
        // until every continuation that can run has run (held calls keep theirs waiting: give up after a second)
        var until = DateTime.UtcNow.AddSeconds(1);
        while (DbCompletion.Outstanding > Db.Ops.Length && DateTime.UtcNow < until)
        {
            Thread.Sleep(2);
            Host.Step();
        }
        for (int i = 0; i < frames; i++)
        {
            Thread.Sleep(5);
            Host.Step();
        }
    }

    /// <summary>Steps frames, giving completions on other threads time to land, until the condition holds.</summary>
    public bool StepUntilLanded(Func<bool> condition) => Host.StepUntil(() => { Thread.Sleep(5); return condition(); }, 600);

    /// <summary>Waits until the hand-over queue holds something (completions run on other threads).</summary>
    public void WaitQueued(int count = 1) =>
        Assert.True(SpinWait.SpinUntil(() => Cloud.QueuedCount >= count, 5000), "nothing was queued");

    public GroupObject AddGroup(int id, string name, bool select = true)
    {
        var g = new GroupObject { idGroup = id, groupName = name };
        Hub.groupList.Add(g);
        if (select) Hub.basedata!.selGroup_Index = id;
        return g;
    }

    public string Week => Hub.basedata!.GetRankWeek_DB();

    public override void Dispose()
    {
        // calls still held end now, so their continuations do not linger into the next test
        Db.Auto = true;
        foreach (var op in Db.Ops) Db.Release(op, DbStatus.Cancelled);
        SpinWait.SpinUntil(() => DbCompletion.Outstanding == 0, 2000);
        base.Dispose();
    }
}
