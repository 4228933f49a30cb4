using System.Globalization;
using Backstage.Engine;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Backstage.Bench;

/// <summary>
/// Where a scene's idle frame goes when the window draws only what changed: over 600 frames of
/// the scene left alone (after it settled), the share of the target drawn again each frame, the
/// frames drawn whole, and the pixels the quads covered where the frame was drawn again (every
/// layer counted: what the software rasteriser fills). Runs on a copy of a 200-idol company, each
/// scene in a process of its own. Needs a display (xvfb-run -a). Arguments: [scene ...] (title and home).
/// </summary>
public sealed class RedrawBench : IBenchMode
{
    public string Name => "redraw";
    private const int Frames = 600;

    public void Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--child") { ComparisonWindow.RunWindow(Name, () => new RedrawWindow(args[1], args[2])); return; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("redraw: needs a display; run under xvfb-run -a");
            return;
        }
        var scenes = args.Length > 0 ? args : new[] { "OpenSC", "MainNew" };
        string work = Path.Combine(Path.GetTempPath(), "backstage-redraw-" + Environment.ProcessId);
        string company = Path.Combine(work, "company");
        try
        {
            int idols = StartupBench.SeedInChild(company);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "redraw: {0} frames of each scene left alone, drawn where they changed as the window draws them, {1}-idol company", Frames, idols));
            foreach (var scene in scenes)
            {
                string copy = Path.Combine(work, "run");
                StartupCompany.CopyTo(company, copy);
                var (output, error, _) = BenchProcess.Run(BenchProcess.Self("redraw", "--child", scene, copy));
                Directory.Delete(copy, true);
                var v = BenchProcess.Figures(output);
                if (!v.ContainsKey("redrawn")) throw new InvalidOperationException($"scene {scene} printed no measurement:\n{output}\n{error}");
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  {0}: target drawn again {1:0.0} % a frame ({2:0} of {3} frames whole); quads drawn again {4:0} a frame, covering {5:0.00} screens a frame ({6:0.0} layers where drawn); quads in the frame {7:0}",
                    scene, v["redrawn"] * 100, v["whole"], Frames, v["quads-again"], v["quad-screens"], v["quad-screens"] / Math.Max(1e-9, v["redrawn"]), v["quads"]));
            }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private sealed class RedrawWindow : ComparisonWindow
    {
        private readonly string _scene, _dataDir;
        public RedrawWindow(string scene, string dataDir) { _scene = scene; _dataDir = dataDir; }

        protected override void BuildScene()
        {
            LoadGameScene(_scene, _dataDir);
            _renderer.PartialRedraw = true;
            for (int i = 0; i < 180; i++) EngineFrame();
        }

        protected override void Draw(GameTime gameTime)
        {
            var ctx = _renderer.Context;
            double screen = (double)Screen.DesignWidth * Screen.DesignHeight;
            double redrawn = 0, quadPixels = 0, quadsAgain = 0, quads = 0;
            int whole = 0;
            for (int i = 0; i < Frames; i++)
            {
                EngineFrame();
                redrawn += ctx.RedrawnPixels / screen;
                if (ctx.RedrawnPixels >= (long)screen) whole++;
                quadPixels += ctx.RedrawnQuadPixels / screen;
                quadsAgain += ctx.RedrawnQuads;
                quads += ctx.DrawCalls;
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine("redrawn " + (redrawn / Frames).ToString("0.00000", inv));
            Console.WriteLine("whole " + whole.ToString(inv));
            Console.WriteLine("quad-screens " + (quadPixels / Frames).ToString("0.00000", inv));
            Console.WriteLine("quads-again " + (quadsAgain / Frames).ToString("0.0", inv));
            Console.WriteLine("quads " + (quads / Frames).ToString("0.0", inv));
            Exit();
        }
    }
}
