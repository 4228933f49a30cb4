using Backstage.Engine;
using Backstage.GameState;
using Backstage.LookAt;
using Backstage.Stage;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XRect = Microsoft.Xna.Framework.Rectangle;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Backstage.Bench;

/// <summary>
/// The busiest work stage: a business event at full rating (5 idols singing, 26 guests, all 15
/// comment bubbles), its figures animating, a stage event every half second as the play panel
/// runs it. Frame cost against bare MonoGame drawing the same sprites (same pictures, places,
/// turns, sizes and mirroring, captured from the stage once it is set) and the same bubble texts
/// through FontStashSharp, alternating rounds in one process; and garbage collections over 1,000
/// steady stage frames. Needs a display (xvfb-run -a).
/// </summary>
public sealed class StageBench : IBenchMode
{
    public string Name => "stage";

    public void Run(string[] args)
    {
        ComparisonWindow.RunWindow(Name, () => new BenchGame());
    }

    private sealed class Panel : IPlayTitle
    {
        public StageManager? Stage;
        public StageManager? p_StageManager => Stage;
        public void SetReportTitle(string title) { }
    }

    private sealed class BenchGame : ComparisonWindow
    {
        private State_Business _director = null!;
        private int _frame;
        private int _sprites, _texts;

        protected override void BuildScene()
        {
            var hub = StageTestScene.SampleHub(WORK_TPYE.WORK_BUSINESS, 0, (int)SCHEDULE_ID.ID_BUS_LOCAL);
            var tile = hub.GetPosToEvent_cur()!;
            tile.rewardPoint = tile.rewardMax = 95f;
            var stage = ActorPrefabs.BuildStage(null);
            stage._stageCam!.fieldOfView = 28f;
            _director = new GameObject("Director").AddComponent<State_Business>();
            _director.SetupData(new Panel { Stage = stage });
            // every guest and every bubble shows
            Rand.Source = new FixedRandom(0.1f);
            _director.SetGuest(false);
            for (int i = 0; i < 30; i++) GameLoop.Step(1f / 60f);
            Capture(stage._stageCam!);
        }

        /// <summary>The same draws for bare MonoGame: every drawn sprite and bubble picture, every bubble text.</summary>
        private void Capture(Camera cam)
        {
            DrawOrder.IndexHierarchy();
            var list = new List<IWorldDrawable>();
            DrawOrder.Collect(cam, list);
            var w2s = cam.WorldToScreenMatrix;
            var fonts = new FontSystem();
            fonts.AddFont(File.ReadAllBytes(Path.Combine(Resources.Root, "fonts", "NanumGothicBold.ttf")));
            foreach (var d in list)
            {
                if (d is SpriteRenderer sr && sr.sprite != null) Add(sr.sprite, w2s * sr.transform.localToWorld, sr.color);
                else if (d is Canvas c)
                {
                    foreach (var img in c.GetComponentsInChildren<Image>())
                        if (img.sprite != null) Add(img.sprite, w2s * img.transform.localToWorld * Affine2.TRS(0, 0, 0, 100f, 100f), img.color);
                    foreach (var t in c.GetComponentsInChildren<Text>())
                    {
                        _bare.AddText(t, w2s * t.transform.localToWorld, fonts);
                        _texts++;
                    }
                }
            }
            _sprites = _bare.Sprites;
        }

        private void Add(Sprite sp, Affine2 m, Color tint) => _bare.AddSprite(_renderer.Context.GpuTexture(sp.texture), sp, m, tint);

        /// <summary>One engine frame: the stage steps (a stage event every half second) and draws.</summary>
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

        protected override void Draw(GameTime gameTime)
        {
            for (int i = 0; i < 60; i++) { Frame(false); Frame(true); }
            double b = 0, e = 0;
            const int rounds = 5, perRound = 60;
            for (int r = 0; r < rounds; r++)
            {
                for (int i = 0; i < perRound; i++) b += Frame(false);
                for (int i = 0; i < perRound; i++) e += Frame(true);
            }
            b /= rounds * perRound;
            e /= rounds * perRound;

            var (gens, perFrame) = MeasureGarbage(EngineFrame);

            // bytes each frame allocates (a collection comes only after megabytes, so counting
            // collections hides kilobytes a frame), split into the frames with a stage event
            var quiet = new List<long>();
            var events = new List<long>();
            for (int i = 0; i < 1200; i++)
            {
                bool stageEvent = (_frame + 1) % 30 == 0;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                EngineFrame();
                long used = GC.GetAllocatedBytesForCurrentThread() - a0;
                (stageEvent ? events : quiet).Add(used);
            }
            var all = quiet.Concat(events).OrderBy(x => x).ToList();
            double median = all[all.Count / 2];
            double overEvents = all.Average();   // averaged over the run of frames the stage events fall in
            double perEvent = events.Count > 0 ? events.Average() : 0;

            // batches: draw calls the device makes for one engine frame, and for bare MonoGame
            // drawing the same pictures each from a texture of its own
            var before = GraphicsDevice.Metrics;
            EngineFrame();
            long batches = GraphicsDevice.Metrics.DrawCount - before.DrawCount;
            long sprites = _renderer.Context.DrawCalls;
            before = GraphicsDevice.Metrics;
            Frame(false);
            long bareBatches = GraphicsDevice.Metrics.DrawCount - before.DrawCount - 1;   // less the wait's one
            var (seasoned, pages) = SeasonedBatches();

            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "stage: business event at full rating, {0} sprites and {1} bubble texts drawn by the stage camera", _sprites, _texts));
            Console.WriteLine(string.Format(inv, "  frame with GPU finish: bare {0:0.000} ms, engine {1:0.000} ms, ratio {2:0.00}x", b, e, e / b));
            Console.WriteLine(string.Format(inv, "  GC over 1000 stage frames (a stage event every 30): {0} collections, {1:0} bytes allocated per frame", gens, perFrame));
            Console.WriteLine(string.Format(inv, "  bytes per frame over 1200 frames: median {0:0} (goal 0: {1}), average {2:0} (goal < 1024: {3}), a stage event's frame {4:0} on average",
                median, median == 0 ? "met" : "missed", overEvents, overEvents < 1024 ? "met" : "missed", perEvent));
            long goal = sprites / 4;
            Console.WriteLine(string.Format(inv, "  batches per frame: {0} for {1} quads drawn by the engine (goal <= a quarter of the quads, {2}: {3}); bare MonoGame, a texture per picture: {4}",
                batches, sprites, goal, batches <= goal ? "met" : "missed", bareBatches));
            Console.WriteLine(string.Format(inv, "  batches per frame after every figure part and stage piece was drawn once (a long session, {0} shared pages): {1} (goal {2}: {3})",
                pages, seasoned, goal, seasoned <= goal ? "met" : "missed"));
            Exit();
        }

        /// <summary>
        /// Batches of one stage frame from a fresh renderer that first drew every picture of the
        /// shared pages' groups once, in file order (as a session that went through the shop, the
        /// room and every stage would have), so the pages hold them all, not only this stage's.
        /// </summary>
        private (long batches, int pages) SeasonedBatches()
        {
            using var seasoned = new FrameRenderer(GraphicsDevice);
            var ctx = seasoned.Context;
            GraphicsDevice.SetRenderTarget(seasoned.Target);
            ctx.View = Affine2.Identity;
            ctx.Begin(new XRect(0, 0, Screen.DesignWidth, Screen.DesignHeight));
            foreach (var file in Directory.EnumerateFiles(Resources.Root, "*.png", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                string path = Path.GetRelativePath(Resources.Root, file).Replace(Path.DirectorySeparatorChar, '/')[..^4];
                var t = Resources.LoadTexture(path);
                if (t?.AtlasGroup == null) continue;
                ctx.DrawTexture(t, new Rect(0, 0, t.width, t.height), new Rect(0, 0, 1, 1), Affine2.Identity, Color.white);
            }
            ctx.End();
            GraphicsDevice.SetRenderTarget(null);
            GameLoop.Step(1f / 60f);
            seasoned.Render();
            var before = GraphicsDevice.Metrics;
            GameLoop.Step(1f / 60f);
            seasoned.Render();
            return (GraphicsDevice.Metrics.DrawCount - before.DrawCount, ctx.AtlasPageCount);
        }
    }

    /// <summary>Every draw the same value: every chance in the audience passes.</summary>
    private sealed class FixedRandom : IRandomSource
    {
        private readonly float _v;
        public FixedRandom(float v) => _v = v;
        public double NextDouble() => _v;
        public float NextFloatInclusive() => _v;
    }
}
