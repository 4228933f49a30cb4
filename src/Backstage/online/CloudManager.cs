using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;

namespace Backstage.Online;

/// <summary>
/// The game's one connection to the shared tree database: a component of the title scene, the
/// first one registered as <see cref="instance"/> and kept across every scene load (a later copy
/// removes its own object). At creation it takes the database root and signs the player in
/// anonymously; a failed sign-in is tried again one minute later, then two, four, ... up to an hour.
///
/// What the screens call:
/// <list type="bullet">
/// <item><see cref="IsSignedIn"/> / <see cref="cloudUer"/>: signed in (the title waits for it).</item>
/// <item><see cref="SaveRankNAME"/>, <see cref="SaveRankData"/>, <see cref="RemoveRankData"/>: the
/// player's entry of the running week; nothing happens (and nothing is raised) while signed out,
/// except that a removal is remembered and sent once signed in.</item>
/// <item><see cref="isRankUpdate"/> (a ranking download runs), <see cref="isEndRank"/> (a week
/// closed, its popup pending), <see cref="isRankSave"/> (a points upload is pending).</item>
/// <item><see cref="HandOver"/>: what a completion wants done on the main thread.</item>
/// <item><see cref="RestoreRankPoints"/>: the title's read-back of the week points after its version wipe.</item>
/// </list>
///
/// Threads: every completion runs on a thread of the database service. It only stores its result
/// (the user, a flag, a follow-up request) or appends a result to the hand-over queue; the queue is
/// taken under one lock every frame and applied on the main thread, in the order queued. Each
/// queued result carries the hub (and its reset count) and the ranking week it was asked for; one
/// arriving for another hub (after a data wipe) or after the week has turned is dropped.
/// Writes and removals are sent one after another in the order they were asked for, so a removal
/// never overtakes a later write. A completion that never comes is reported as faulted after
/// <see cref="DbCompletion.Timeout"/>.
/// </summary>
public class CloudManager : Component
{
    /// <summary>The live connection: the first one created.</summary>
    public static CloudManager? instance;

    /// <summary>The anonymous user; null until the sign-in succeeds.</summary>
    public volatile AuthUser? cloudUer;
    /// <summary>A ranking week has just been closed; its week-end popup is still to be shown.</summary>
    public volatile bool isEndRank;
    /// <summary>A ranking download is running.</summary>
    public volatile bool isRankUpdate;
    /// <summary>A points upload is pending; while set the own-points sync leaves the points alone.</summary>
    public volatile bool isRankSave;
    /// <summary>The database root.</summary>
    public DbReference? databaseReference;
    /// <summary>The result of the most recent completed read (each completion works on its own).</summary>
    public volatile DbSnapshot? snapshot;

    /// <summary>A queued result without a ranking week of its own (applied whatever the week).</summary>
    public const int AnyWeek = int.MinValue;

    private IAnonymousAuth? _auth;
    private OnlineBackend? _backend;

    // sign-in and its retries
    private volatile bool _signInRunning;
    private volatile bool _signInEnded;
    private readonly RetryBackoff _signInRetry = new();
    private DateTime _nextSignIn = DateTime.MinValue;

    // the hand-over queue: one lock, held only to append or to take
    private readonly object _handOverGate = new();
    private List<Queued> _queued = new();
    private List<Queued> _taken = new();

    // writes and removals, one after another in the order asked (main thread only)
    private Task _sends = Task.CompletedTask;

    // removals not yet gone through, kept outside the save files
    private PendingRemovals? _pending;
    // week key -> number of the latest removal sent for it; only the latest one's outcome counts
    private readonly Dictionary<string, int> _removalsInFlight = new(StringComparer.Ordinal);
    private int _removalCount;
    private readonly RetryBackoff _removalRetry = new();
    private DateTime _nextRemoval = DateTime.MinValue;

    /// <summary>Retry timing of failed ranking downloads (kept here, so it outlives the scenes).</summary>
    public readonly RetryBackoff downloadRetry = new();
    /// <summary>Before this time (device clock, UTC) no new hourly download is started after a failure.</summary>
    public DateTime nextDownloadTry = DateTime.MinValue;
    /// <summary>Ranking downloads started and not yet ended (main thread); <see cref="isRankUpdate"/> clears when none runs.</summary>
    public int downloadsRunning;
    private bool _wasSignedIn;

    private readonly record struct Queued(string What, GameManager? Hub, int Generation, int Week, Action<GameManager?> Apply);

    /// <summary>The hub and week a request belongs to, taken on the main thread when it is made.</summary>
    public readonly record struct Tag(GameManager? Hub, int Generation, int Week)
    {
        /// <summary>The live hub and its running week.</summary>
        public static Tag Current()
        {
            var hub = GameManager.instance;
            return new Tag(hub, hub?.dataGeneration ?? 0, hub?.basedata?.rankWeek ?? AnyWeek);
        }

        /// <summary>The live hub, whatever the week.</summary>
        public static Tag CurrentAnyWeek() => Current() with { Week = AnyWeek };

        /// <summary>No hub at all: applied whatever happened meanwhile.</summary>
        public static readonly Tag None = new(null, 0, AnyWeek);
    }

    // the hand-over runs at the start of every frame, before any screen's step; a fresh engine
    // (the next test) starts with no connection registered
    internal static void StepLive() { if (instance) instance!.Step(); }
    internal static void Reset() => instance = null;

    public bool IsSignedIn => cloudUer != null;
    public IRealtimeDatabase? Database => _backend?.Database;

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        Connect(OnlineServices.Default);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Takes the backend's root and starts the anonymous sign-in.</summary>
    public void Connect(OnlineBackend backend)
    {
        _backend = backend;
        _auth = backend.Auth;
        _pending = new PendingRemovals(SaveFolder.Path);
        databaseReference = backend.Database.RootReference;
        StartSignIn();
    }

    /// <summary>
    /// Signs in now, whatever the retry wait, when signed out and no sign-in is running (the title's
    /// start tapped while the server could not be reached): a server that has come back is used on
    /// the player's next tap instead of after a back-off of up to an hour.
    /// </summary>
    public void SignInNow() => StartSignIn();

    private void StartSignIn()
    {
        if (_auth == null || _signInRunning || cloudUer != null) return;
        _signInRunning = true;
        _signInEnded = false;
        Task<AuthUser> signIn;
        try { signIn = _auth.SignInAnonymouslyAsync(); }
        catch (Exception e) { signIn = Task.FromException<AuthUser>(e); }
        signIn.Then((status, user) =>
        {
            if (status == DbStatus.Completed && user != null)
            {
                cloudUer = user;
                Log.Info("[CL]익명연결");
            }
            // in this order: the frame that sees the attempt over must also see that it ended
            _signInEnded = true;
            _signInRunning = false;
        });
    }

    // ---- the per-frame step ----

    /// <summary>One frame: sign-in retry, removals still to send, then the queued results in order.</summary>
    public void Step()
    {
        var now = GameClock.Current.UtcNow;
        if (cloudUer == null && !_signInRunning && _auth != null)
        {
            if (_signInEnded)
            {
                // the last attempt failed: wait, then try again
                _signInEnded = false;
                _nextSignIn = now + _signInRetry.NextDelay();
                Log.Warn("[CL]익명연결 실패; next try at " + _nextSignIn.ToString("HH:mm:ss"));
            }
            else if (now >= _nextSignIn) StartSignIn();
        }
        else if (cloudUer != null && !_wasSignedIn)
        {
            // just signed in: what waited for the sign-in may go at once
            _wasSignedIn = true;
            _signInRetry.Reset();
            downloadRetry.Reset();
            nextDownloadTry = DateTime.MinValue;
        }

        if (cloudUer is { } user && now >= _nextRemoval) SendPendingRemovals(user);

        ApplyHandOver();
    }

    /// <summary>Appends a result for the main thread (any thread may call it).</summary>
    public void HandOver(Tag tag, string what, Action<GameManager?> apply)
    {
        lock (_handOverGate) _queued.Add(new Queued(what, tag.Hub, tag.Generation, tag.Week, apply));
    }

    /// <summary>Applies every queued result on the main thread, in the order queued.</summary>
    public void ApplyHandOver()
    {
        lock (_handOverGate)
        {
            if (_queued.Count == 0) return;
            (_queued, _taken) = (_taken, _queued);
        }
        foreach (var q in _taken)
        {
            // by reference: a hub removed by the data wipe compares equal to null, and its results must still be dropped
            if (q.Hub is not null)
            {
                var hub = GameManager.instance;
                if (!ReferenceEquals(hub, q.Hub) || hub!.dataGeneration != q.Generation)
                {
                    Log.Info("online result dropped (" + q.What + "): it belongs to data that is gone");
                    continue;
                }
                if (q.Week != AnyWeek && hub.basedata?.rankWeek != q.Week)
                {
                    Log.Info("online result dropped (" + q.What + "): the week has turned");
                    continue;
                }
            }
            try { q.Apply(q.Hub); }
            catch (Exception e) { Log.Error("online result " + q.What + " failed: " + e); }
        }
        _taken.Clear();
    }

    /// <summary>How many results wait for the next frame.</summary>
    public int QueuedCount { get { lock (_handOverGate) return _queued.Count; } }

    // ---- the player's entry of the running week ----

    /// <summary>rank_kor / user id / week key: the player's entry of one week.</summary>
    public DbReference? EntryRef(string weekKey)
    {
        var user = cloudUer;
        if (user == null || databaseReference == null) return null;
        return databaseReference.Child("rank_kor").Child(user.UserId).Child(weekKey);
    }

    /// <summary>Uploads the group name for the running week (signed in only).</summary>
    public void SaveRankNAME(string? name)
    {
        var user = cloudUer;
        var week = GameManager.instance?.basedata?.GetRankWeek_DB();
        if (user == null || databaseReference == null || week == null) return;
        SendPendingRemovals(user);
        var node = EntryRef(week)!.Child("groupName");
        string text = name ?? "";
        Send(() => node.SetValueAsync(text), status =>
        {
            if (status == DbStatus.Completed) Log.Info("[CL]그룹이름저장완료");
        });
    }

    /// <summary>Uploads the own week points as a whole number (signed in only); success clears <see cref="isRankSave"/>.</summary>
    public void SaveRankData()
    {
        var user = cloudUer;
        var b = GameManager.instance?.basedata;
        if (user == null || databaseReference == null || b == null) return;
        SendPendingRemovals(user);
        var node = EntryRef(b.GetRankWeek_DB())!.Child("rankPt");
        string text = RankPoints.Format(b.rankPointMe);
        if (!RankPoints.FitsUpload(b.rankPointMe))
            Log.Warn("[CL]랭킹포인트 " + b.rankPointMe.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is beyond what the ranking holds; uploaded as " + text);
        Send(() => node.SetValueAsync(text), status =>
        {
            if (status != DbStatus.Completed) return;
            Log.Info("[CL]랭킹포인트저장");
            isRankSave = false;
        });
    }

    /// <summary>
    /// Removes the player's entry of the running week. The removal is remembered outside the save
    /// files until it has gone through, so one asked for while signed out (or that fails) is sent
    /// later and the own-points sync of that week waits for it.
    /// </summary>
    public void RemoveRankData()
    {
        var week = GameManager.instance?.basedata?.GetRankWeek_DB();
        if (week == null || databaseReference == null || _pending == null) return;
        RemovalsAsked++;
        _pending.Add(week);
        _removalsInFlight.Remove(week); // sent again, behind every write asked for so far
        if (cloudUer is { } user) SendPendingRemovals(user);
    }

    /// <summary>
    /// How many removals of the player's entry have been asked for in this run (main thread). A read of
    /// the own points sent before a removal may be answered after it has gone through, still holding the
    /// removed points: the sync compares this count to drop such an answer.
    /// </summary>
    public int RemovalsAsked { get; private set; }

    /// <summary>Whether a removal of that week's entry has not gone through yet.</summary>
    public bool HasPendingRemoval(string weekKey) => _pending?.Contains(weekKey) ?? false;

    private void SendPendingRemovals(AuthUser user)
    {
        if (_pending == null || databaseReference == null) return;
        foreach (string week in _pending.Weeks)
        {
            if (_removalsInFlight.ContainsKey(week)) continue;
            int number = ++_removalCount;
            _removalsInFlight[week] = number;
            var node = databaseReference.Child("rank_kor").Child(user.UserId).Child(week);
            Send(async () =>
            {
                // read once, then remove the same node whatever the read gave
                try { await DbCompletion.Guard(node.GetValueAsync()).ConfigureAwait(false); }
                catch (Exception) { }
                await node.RemoveValueAsync().ConfigureAwait(false);
            }, status => HandOver(Tag.None, "removal " + week, _ =>
            {
                if (!_removalsInFlight.TryGetValue(week, out int latest) || latest != number) return; // sent again meanwhile: that one decides
                _removalsInFlight.Remove(week);
                if (status == DbStatus.Completed)
                {
                    _pending!.Remove(week);
                    _removalRetry.Reset();
                }
                else _nextRemoval = GameClock.Current.UtcNow + _removalRetry.NextDelay();
            }));
        }
    }

    /// <summary>Sends one write or removal after every one asked for before it has ended.</summary>
    private void Send(Func<Task> op, Action<DbStatus> then)
    {
        var run = _sends.ContinueWith(_ => DbCompletion.Guard(op()), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        _sends = run;
        run.Then(then);
    }

    /// <summary>Waits until every write and removal asked for so far has ended (tests and benches).</summary>
    internal Task SendsDone => _sends.ContinueWith(_ => { }, TaskScheduler.Default);

    // ---- reads for the screens ----

    /// <summary>
    /// The title's read-back of the week points after its version wipe: reads the player's points of
    /// the running week; <paramref name="onRead"/> runs on the service thread with the outcome and the
    /// text; a finite number is then written to the own points on the main thread and saved.
    /// </summary>
    public void RestoreRankPoints(Action<DbStatus, string?>? onRead = null)
    {
        var week = GameManager.instance?.basedata?.GetRankWeek_DB();
        var node = week == null ? null : EntryRef(week)?.Child("rankPt");
        if (node == null) return;
        var tag = Tag.Current();
        node.GetValueAsync().Then((status, snap) =>
        {
            if (status == DbStatus.Completed) snapshot = snap;
            string? text = snap?.Value;
            onRead?.Invoke(status, text);
            if (status != DbStatus.Completed || !RankPoints.TryParse(text, out double v)) return;
            HandOver(tag, "points restore", hub =>
            {
                if (hub?.basedata == null) return;
                hub.basedata.rankPointMe = RankPoints.Shown(v);
                hub.SaveBaseData();
            });
        });
    }
}

/// <summary>Waiting times after failures: one minute, then twice as long each time, up to an hour.</summary>
public sealed class RetryBackoff
{
    public static readonly TimeSpan First = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan Longest = TimeSpan.FromHours(1);
    private TimeSpan _next = First;

    /// <summary>The wait after one more failure.</summary>
    public TimeSpan NextDelay()
    {
        var d = _next;
        _next = _next + _next > Longest ? Longest : _next + _next;
        return d;
    }

    public void Reset() => _next = First;
}
