using Backstage.Engine;
using Backstage.GameState;
using Backstage.LookAt;
using Backstage.Play;
using FontStashSharp;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Backstage.Bench;

/// <summary>
/// The play screen as a player sees it, in two states: the board on screen with the main idol
/// walking (a new walk of seven steps whenever one ends, the first tile taken at every fork),
/// and the busiest stage running (a business event at full rating, the stage clock going, the
/// stage events refreshing guests, bubbles and moods). Each state's frame cost against bare
/// MonoGame drawing the same sprites (pictures, places, turns, sizes, mirroring, captured once
/// the state is set) and the same texts through FontStashSharp, alternating rounds in one
/// process; and garbage collections over 1,000 steady frames of each. Needs a display (xvfb-run -a).
/// </summary>
public sealed class PlayBench : IBenchMode
{
    public string Name => "play";

    public void Run(string[] args) => ComparisonWindow.RunWindow(Name, () => new BenchGame());

    private sealed class BenchGame : ComparisonWindow
    {
        private FontSystem _fonts = null!;
        private UImgr_play _mgr = null!;
        private bool _stage;

        protected override void BuildScene()
        {
            var scene = SceneManager.GetActiveScene();
            var hubGo = new GameObject("GameManager");
            var hub = hubGo.AddComponent<GameManager>();
            PlayLookScene.Seed(hub);
            _mgr = PlayScene.Build(scene);
            for (int i = 0; i < 3; i++) GameLoop.Step(1f / 60f);
            var board = _mgr.p_Schedule!;
            board._tileMgr!.CreateTile(GAME_DESIGN.DESIGN_WORK);
            _mgr.ClickOpenSchedule();
            // the walk goes on for ever: the board panel is not told of its ends
            board._tileMgr._root = null;
            _fonts = new FontSystem();
            _fonts.AddFont(File.ReadAllBytes(Path.Combine(Resources.Root, "fonts", "NanumGothicBold.ttf")));
            Walk();
            for (int i = 0; i < 30; i++) EngineStep();
            Capture();
        }

        private TileManager Tiles => _mgr.p_Schedule!._tileMgr!;

        /// <summary>Keeps the idol walking, or the stage running short of its end.</summary>
        private void Walk()
        {
            var w = Tiles.walker;
            if (w.phase == BoardWalker.Phase.Waiting) Tiles.PickTile(w.offered[0]);
            else if (!w.IsRunning) Tiles.MoveIdol(7);
        }

        private void EngineStep()
        {
            if (_stage)
            {
                var rp = _mgr.p_report!;
                if (rp.curTime > rp.checkTime - 0.5f) rp.curTime = 0.5f;
            }
            else Walk();
            GameLoop.Step(1f / 60f);
        }

        protected override void EngineFrame()
        {
            EngineStep();
            _renderer.Render();
        }

        private void StartStage()
        {
            var hub = GameManager.instance!;
            var ev = hub.GetPosToEvent_cur()!;
            ev.stype = SCHEDULE_TPYE.TPYE_WORK;
            ev.tileType = Tile_TYPES.TILE_BUSINESS;
            ev.worktype = WORK_TPYE.WORK_BUSINESS;
            ev.lvWORK = 0;
            ev.scheduleID = hub.GetScheduleID(WORK_TPYE.WORK_BUSINESS, 0);
            // a group at the top work level: the cap is 100 and the crowd is full (26 guests, 15 bubbles)
            ev.rewardMax = 100f;
            ev.rewardTotal = 100f;
            ev.rewardRate = 99f;
            ev.rewardPoint = 95f;
            _mgr.ClickOpenReort();
            _stage = true;
            for (int i = 0; i < 90; i++) EngineStep();
            _bare.Clear();
            Capture();
        }

        /// <summary>The same draws for bare MonoGame: every sprite each camera draws, every picture and text of the canvases.</summary>
        private void Capture() => _bare.CaptureFrame(_renderer.Context.GpuTexture, _fonts);

        private void Measure(string what)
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
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "play, {0}: {1} sprites and {2} texts", what, _bare.Sprites, _bare.Texts));
            Console.WriteLine(string.Format(inv, "  frame with GPU finish: bare {0:0.000} ms, engine {1:0.000} ms, ratio {2:0.00}x (goal <= 1.3x)", b, e, e / b));
            Console.WriteLine(string.Format(inv, "  GC over 1000 steady frames: {0} collections (goal 0), {1:0} bytes allocated per frame", gens, perFrame));
        }

        protected override void Draw(GameTime gameTime)
        {
            Measure("board with the main idol walking");
            StartStage();
            Measure("busiest stage running (business event at full rating)");
            Exit();
        }
    }
}
