using System.Diagnostics;
using System.Globalization;
using Backstage.Engine;
using FontStashSharp;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Backstage.Bench;

/// <summary>
/// Each of the game's scenes on a copy of a 200-idol company (the play screen with its busiest
/// stage running, on its sample group): the processor time of one frame (the scene's step and
/// its drawing, all threads, the software rasteriser's included, waiting for the GPU) against
/// bare MonoGame drawing the same sprites and texts (captured from the scene once it settled,
/// <see cref="BareDraws"/>), alternating rounds in one window. Each scene runs in a process of
/// its own. Needs a display (xvfb-run -a). Arguments: [scene ...] (every scene).
/// </summary>
public sealed class ScenesBench : IBenchMode
{
    public string Name => "scenes";
    private const double Goal = 1.1;

    private static readonly (string name, string scene)[] Scenes =
    {
        ("title", "OpenSC"), ("home", "MainNew"), ("group", "GroupSC"), ("idol", "IdolSC"), ("shop", "ShopSC"),
        ("room", "ChangeActor"), ("group editor", "GroupEditNew"), ("idol editor", "IdolEditNew"),
        ("play, stage running", "PlayLook/Business"),
    };

    public void Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--child") { ComparisonWindow.RunWindow(Name, () => new SceneWindow(args[1], args[2])); return; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("scenes: needs a display; run under xvfb-run -a");
            return;
        }
        var only = args.ToHashSet(StringComparer.Ordinal);
        string work = Path.Combine(Path.GetTempPath(), "backstage-scenes-" + Environment.ProcessId);
        string company = Path.Combine(work, "company");
        try
        {
            int idols = StartupBench.SeedInChild(company);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "scenes: processor time per frame (all threads, GPU finished), {0}-idol company, against bare MonoGame drawing the same sprites and texts, median of alternating rounds", idols));
            foreach (var (name, scene) in Scenes.Where(s => only.Count == 0 || only.Contains(s.scene)))
            {
                string copy = Path.Combine(work, "run");
                StartupCompany.CopyTo(company, copy);
                var v = Child(scene, copy);
                Directory.Delete(copy, true);
                double ratio = v["engine-cpu-ms"] / v["bare-cpu-ms"];
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  {0}: {1:0} sprites, {2:0} texts; bare {3:0.000} ms, game {4:0.000} ms, ratio {5:0.00}x (goal <= {6:0.0}x: {7}); wall with GPU finish {8:0.000} / {9:0.000} ms; the game's step (no drawing) {10:0.000} ms; quads the game drew {11:0}",
                    name, v["sprites"], v["texts"], v["bare-cpu-ms"], v["engine-cpu-ms"], ratio, Goal, ratio <= Goal ? "met" : "missed",
                    v["bare-ms"], v["engine-ms"], v["step-ms"], v["quads"]));
            }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static Dictionary<string, double> Child(string scene, string dataDir)
    {
        var (output, error, _) = BenchProcess.Run(BenchProcess.Self("scenes", "--child", scene, dataDir));
        var values = BenchProcess.Figures(output);
        if (!values.ContainsKey("engine-cpu-ms")) throw new InvalidOperationException($"scene {scene} printed no measurement:\n{output}\n{error}");
        return values;
    }

    /// <summary>One scene of the game, loaded on the company's folder, against its captured draws.</summary>
    private sealed class SceneWindow : ComparisonWindow
    {
        private readonly string _scene, _dataDir;

        public SceneWindow(string scene, string dataDir) { _scene = scene; _dataDir = dataDir; }

        protected override void BuildScene()
        {
            LoadGameScene(_scene, _dataDir);
            // settle: the scene is built, its first popups and animations have run, its pictures are on their pages
            for (int i = 0; i < 180; i++) EngineFrame();
            _fonts.AddFont(File.ReadAllBytes(Path.Combine(Resources.Root, "fonts", "NanumGothic.ttf")));
            Capture();
        }

        private readonly FontSystem _fonts = new();

        /// <summary>
        /// What the scene draws now, for bare MonoGame to draw. The scene goes on running while it is
        /// measured (a stage's work ends, its reward popup opens over the board), so this is taken
        /// again before each round: bare MonoGame draws what the game draws in that round.
        /// </summary>
        private void Capture()
        {
            _bare.Clear();
            _bare.CaptureFrame(_renderer.Context.GpuTexture, _fonts);
        }

        private long _stepTicks;

        protected override void EngineFrame()
        {
            long t0 = Stopwatch.GetTimestamp();
            GameLoop.Step(1f / 60f);
            _stepTicks += Stopwatch.GetTimestamp() - t0;
            _renderer.Render();
        }

        /// <summary>Processor and wall milliseconds per frame over a run of frames of one side.</summary>
        private (double cpu, double wall) Run(bool engine, int frames)
        {
            var p = Process.GetCurrentProcess();
            var cpu0 = p.TotalProcessorTime;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) Frame(engine);
            double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
            p.Refresh();
            return ((p.TotalProcessorTime - cpu0).TotalMilliseconds / frames, wall);
        }

        protected override void Draw(GameTime gameTime)
        {
            for (int i = 0; i < 30; i++) { Frame(false); Frame(true); }
            var bare = new List<(double cpu, double wall)>();
            var engine = new List<(double cpu, double wall)>();
            _stepTicks = 0;
            for (int r = 0; r < 9; r++)
            {
                Capture();
                bare.Add(Run(false, 60));
                engine.Add(Run(true, 60));
            }
            double stepMs = _stepTicks * 1000.0 / Stopwatch.Frequency / (9 * 60);
            double Med(List<(double cpu, double wall)> v, bool cpu) => StartupBench.Median(v.Select(x => cpu ? x.cpu : x.wall).ToList());
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine("sprites " + _bare.Sprites.ToString(inv));
            Console.WriteLine("quads " + _renderer.Context.DrawCalls.ToString(inv));
            Console.WriteLine("texts " + _bare.Texts.ToString(inv));
            Console.WriteLine("bare-cpu-ms " + Med(bare, true).ToString("0.0000", inv));
            Console.WriteLine("engine-cpu-ms " + Med(engine, true).ToString("0.0000", inv));
            Console.WriteLine("step-ms " + stepMs.ToString("0.0000", inv));
            Console.WriteLine("bare-ms " + Med(bare, false).ToString("0.0000", inv));
            Console.WriteLine("engine-ms " + Med(engine, false).ToString("0.0000", inv));
            Exit();
        }
    }
}
