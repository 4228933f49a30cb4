using System.Diagnostics;
using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.LookAt;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Stage;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Backstage.Bench;

/// <summary>
/// The weekly ranking download through the embedded database: 10,000 players with entries in 10
/// weeks (2,000 group names this week) are read whole and summed off the main thread while the
/// busiest work stage keeps playing (a business event at full rating, drawn each frame); then the
/// result is applied on the main thread (the list rebuilt, the ranking and base files saved).
/// Reports the time off the main thread, the main-thread cost of applying the result, and the
/// frames drawn while the download ran, each as a ratio to one ordinary frame of that stage
/// measured in the same run. Goal: the main-thread part under 0.5 of a frame; no frame held up
/// while the download runs. Needs a display (xvfb-run -a).
/// </summary>
public sealed class RankingBench : IBenchMode
{
    public const int Players = 10_000, Weeks = 10, Names = 2_000;

    public string Name => "ranking";

    public void Run(string[] args) => ComparisonWindow.RunWindow(Name, () => new BenchGame());

    private sealed class Panel : IPlayTitle
    {
        public StageManager? Stage;
        public StageManager? p_StageManager => Stage;
        public void SetReportTitle(string title) { }
    }

    /// <summary>The whole ranking: every player's entries of the last <see cref="Weeks"/> weeks.</summary>
    internal static DbNode BuildTree(int week, string? me)
    {
        var rnd = new Random(7);
        var inv = CultureInfo.InvariantCulture;
        var players = new List<KeyValuePair<string, DbNode>>(Players + 1);
        for (int p = 0; p < Players; p++)
        {
            var weeks = new KeyValuePair<string, DbNode>[Weeks];
            for (int k = 0; k < Weeks; k++)
            {
                string name = "그룹" + rnd.Next(Names).ToString(inv);
                var entry = DbNode.Branch(new KeyValuePair<string, DbNode>[]
                {
                    new("groupName", DbNode.Leaf(name)),
                    new("rankPt", DbNode.Leaf(rnd.Next(0, 50_000).ToString(inv))),
                })!;
                weeks[k] = new(new BaseData { rankWeek = week - k }.GetRankWeek_DB(), entry);
            }
            players.Add(new("player" + p.ToString("D5", inv) + "x" + rnd.Next().ToString("x8", inv), DbNode.Branch(weeks)!));
        }
        if (me != null)
            players.Add(new(me, DbNode.Branch(new KeyValuePair<string, DbNode>[]
            {
                new(new BaseData { rankWeek = week }.GetRankWeek_DB(), DbNode.Branch(new KeyValuePair<string, DbNode>[] { new("groupName", DbNode.Leaf("테스트")), new("rankPt", DbNode.Leaf("120")) })!),
            })!));
        return DbNode.Branch(new KeyValuePair<string, DbNode>[] { new("rank_kor", DbNode.Branch(players)!) })!;
    }

    private sealed class BenchGame : ComparisonWindow
    {
        private State_Business _director = null!;
        private RankManager _rm = null!;
        private CloudManager _cloud = null!;
        private GameManager _hub = null!;
        private EmbeddedDatabase _db = null!;
        private int _frame;

        protected override void BuildScene()
        {
            _hub = StageTestScene.SampleHub(WORK_TPYE.WORK_BUSINESS, 0, (int)SCHEDULE_ID.ID_BUS_LOCAL);
            var tile = _hub.GetPosToEvent_cur()!;
            tile.rewardPoint = tile.rewardMax = 95f;
            var stage = ActorPrefabs.BuildStage(null);
            stage._stageCam!.fieldOfView = 28f;
            _director = new GameObject("Director").AddComponent<State_Business>();
            _director.SetupData(new Panel { Stage = stage });
            _director.SetGuest(false);

            // the ranking of this week and nine before, in the embedded database of the data folder
            _hub.SetDayToWeekCur();
            _hub.basedata!.endRankTime_OAdate = RankManager.WeekEnd(_hub, _hub.basedata.rankWeek);
            _hub.basedata.updateRankTime_OAdate = _hub.GetTimeCur() + 1;
            var auth = new EmbeddedAuth(SaveFolder.Path);
            _db = new EmbeddedDatabase(SaveFolder.Path, auth);
            string me = auth.SignInAnonymouslyAsync().Result.UserId;
            _db.ReplaceTree(BuildTree(_hub.basedata.rankWeek, me)).Wait();
            OnlineServices.Default = new OnlineBackend(auth, _db);
            _cloud = new GameObject("CloudManager").AddComponent<CloudManager>();
            _rm = new GameObject("Rank").AddComponent<RankManager>();
            for (int i = 0; i < 30; i++) GameLoop.Step(1f / 60f);
            if (!_cloud.IsSignedIn) throw new InvalidOperationException("the embedded sign-in did not complete");
        }

        protected override void EngineFrame()
        {
            if (++_frame % 30 == 0)
            {
                _director.SetStage();
                _director.SetGuest(false);
            }
            GameLoop.Step(1f / 60f);
            _renderer.Render();
        }

        private double Frame()
        {
            long t0 = Stopwatch.GetTimestamp();
            EngineFrame();
            Finish(_renderer.Target);
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        /// <summary>One download while frames run: the time until its result is queued, the frames drawn meanwhile, the apply.</summary>
        private (double offMain, List<double> during, List<double> steps) Download()
        {
            _hub.rankingList.Clear();
            long t0 = Stopwatch.GetTimestamp();
            _rm.GetDatabaseProc(_hub.basedata!.GetRankWeek_DB());
            var during = new List<double>();
            // the frames go on while the completion reads and sums on the pool
            while (_cloud.QueuedCount < 2) during.Add(FrameWithoutHandOver());
            double offMain = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // the result lands in one frame's hand-over step, its two file saves in the next two
            var steps = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                long a0 = Stopwatch.GetTimestamp();
                _cloud.ApplyHandOver();
                steps.Add(Stopwatch.GetElapsedTime(a0).TotalMilliseconds);
            }
            if (_hub.rankingList.Count == 0 || _cloud.isRankUpdate || _cloud.QueuedCount > 0) throw new InvalidOperationException("the download did not land");
            _cloud.SendsDone.Wait();
            return (offMain, during, steps);
        }

        /// <summary>A frame whose hand-over step finds the queue as it is (the apply is timed apart).</summary>
        private double FrameWithoutHandOver()
        {
            var saved = CloudManager.instance;
            CloudManager.instance = null;
            try { return Frame(); }
            finally { CloudManager.instance = saved; }
        }

        protected override void Draw(GameTime gameTime)
        {
            for (int i = 0; i < 120; i++) Frame();
            var ordinary = new List<double>();
            for (int i = 0; i < 300; i++) ordinary.Add(FrameWithoutHandOver());

            Download(); // warm-up
            var offs = new List<double>();
            var worstStep = new List<double>();
            var totals = new List<double>();
            var during = new List<double>();
            for (int r = 0; r < 5; r++)
            {
                var (off, d, steps) = Download();
                offs.Add(off);
                worstStep.Add(steps.Max());
                totals.Add(steps.Sum());
                during.AddRange(d);
                for (int i = 0; i < 60; i++) ordinary.Add(FrameWithoutHandOver());
            }

            double frame = Median(ordinary);
            double p99 = Percentile(ordinary, 0.99);
            var inv = CultureInfo.InvariantCulture;
            long fileBytes = new FileInfo(Path.Combine(SaveFolder.Path, EmbeddedDatabase.FileName)).Length;
            Console.WriteLine(string.Format(inv, "ranking: {0} players x {1} weeks, {2} group names this week, embedded tree file {3:0.0} MB",
                Players, Weeks, _hub.rankingList.Count, fileBytes / 1e6));
            Console.WriteLine(string.Format(inv, "  ordinary frame of the busiest stage (GPU finish): median {0:0.000} ms, 99th percentile {1:0.000} ms", frame, p99));
            Console.WriteLine(string.Format(inv, "  download and sums off the main thread: median {0:0.0} ms = {1:0.00} frames", Median(offs), Median(offs) / frame));
            Console.WriteLine(string.Format(inv, "  main-thread apply, per frame (list rebuilt; then the ranking file; then the base file): median of the costliest frame {0:0.000} ms = {1:0.00} of a frame (goal < 0.5), worst {2:0.000} ms = {3:0.00}",
                Median(worstStep), Median(worstStep) / frame, worstStep.Max(), worstStep.Max() / frame));
            Console.WriteLine(string.Format(inv, "  main-thread apply, all three frames together: median {0:0.000} ms = {1:0.00} of a frame",
                Median(totals), Median(totals) / frame));
            Console.WriteLine(string.Format(inv, "  frames while downloads ran: {0}, median {1:0.000} ms ({2:0.00}x ordinary), 99th percentile {3:0.000} ms ({4:0.00}x ordinary's), longest {5:0.000} ms",
                during.Count, Median(during), Median(during) / frame, Percentile(during, 0.99), Percentile(during, 0.99) / p99, during.Count == 0 ? 0 : during.Max()));
            Exit();
        }

        private static double Median(List<double> v) => Percentile(v, 0.5);

        private static double Percentile(List<double> v, double q)
        {
            if (v.Count == 0) return 0;
            var s = v.OrderBy(x => x).ToList();
            return s[Math.Min(s.Count - 1, (int)(q * (s.Count - 1) + 0.5))];
        }
    }
}
