using System.Diagnostics;
using System.Globalization;
using Backstage.Engine;
using Game = Microsoft.Xna.Framework.Game;
using GameTime = Microsoft.Xna.Framework.GameTime;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using XColor = Microsoft.Xna.Framework.Color;
using Microsoft.Xna.Framework.Graphics;

namespace Backstage.Bench;

/// <summary>
/// Idle: the processor time the game spends with its title screen open and nobody touching it,
/// against a bare MonoGame window that only clears itself, each in a fresh process of this
/// program. The figure is processor seconds per wall second (1.0 = one core kept busy) over a
/// window of steady frames after a settling time. Needs a display (xvfb-run -a); under a virtual
/// display there is no vertical sync, so the frame loop's own pacing is what is measured.
/// </summary>
public sealed class IdleBench : IBenchMode
{
    public string Name => "idle";
    private const double SettleSeconds = 2, MeasureSeconds = 5;
    private const int Runs = 3;

    public void Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--child") { Child(args[1]); return; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("idle: needs a display; run under xvfb-run -a");
            return;
        }
        var bare = new List<(double cores, double fps)>();
        var game = new List<(double cores, double fps)>();
        var hidden = new List<(double cores, double fps)>();
        var target = new List<(double cores, double fps)>();
        for (int i = 0; i < Runs; i++)
        {
            bare.Add(Spawn("bare"));
            target.Add(Spawn("bare-target"));
            game.Add(Spawn("game"));
            hidden.Add(Spawn("hidden"));
        }
        var b = Median(bare); var g = Median(game); var h = Median(hidden); var t = Median(target);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "idle: processor use over {0:0} s of an untouched window, median of {1}: bare MonoGame window {2:0.000} cores at {3:0} frames/s, game title screen {4:0.000} cores at {5:0} frames/s",
            MeasureSeconds, Runs, b.cores, b.fps, g.cores, g.fps));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  ratio {0:0.00}x the bare window's processor time (frames held to {1:0} per second)", g.cores / Math.Max(1e-6, b.cores), g.fps));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  against a bare window that also draws a picture into a 720 x 1280 target and scales it to the window each frame: {0:0.000} cores, ratio {1:0.00}x (goal: about 1x: the game adds little to drawing its screen)",
            t.cores, g.cores / Math.Max(1e-6, t.cores)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  out of sight (window hidden): {0:0.000} cores at {1:0} frames/s drawn, ratio {2:0.00}x the bare window", h.cores, h.fps, h.cores / Math.Max(1e-6, b.cores)));
    }

    private static (double cores, double fps) Median(List<(double cores, double fps)> v)
    {
        var c = v.Select(x => x.cores).OrderBy(x => x).ToList();
        var f = v.Select(x => x.fps).OrderBy(x => x).ToList();
        return (c[c.Count / 2], f[f.Count / 2]);
    }

    private static (double cores, double fps) Spawn(string kind)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(IdleBench).Assembly.Location);
        foreach (var a in new[] { "idle", "--child", kind }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var l in output.Split('\n'))
            if (l.StartsWith("idle-cores ", StringComparison.Ordinal))
            {
                var parts = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
            }
        throw new InvalidOperationException($"child '{kind}' printed no measurement:\n{output}\n{p.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// Counts the frames drawn and, on a thread of its own, notes the processor time after the
    /// settling time and again at the end, prints the use and asks the window to stop (a window
    /// out of sight draws no frames, so the frames cannot be the clock).
    /// </summary>
    private sealed class Meter
    {
        private int _frames;
        public void Frame() => Interlocked.Increment(ref _frames);

        public void Start(Action quit, Action? settled = null)
        {
            new Thread(() =>
            {
                Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                settled?.Invoke();
                Thread.Sleep(500);
                var wall = Stopwatch.StartNew();
                var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                int frames0 = Volatile.Read(ref _frames);
                Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
                double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
                double span = wall.Elapsed.TotalSeconds;
                int frames = Volatile.Read(ref _frames) - frames0;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "idle-cores {0:0.0000} {1:0.0}", cpu / span, frames / span));
                quit();
            }) { IsBackground = true }.Start();
        }
    }

    private static void Child(string kind)
    {
        var meter = new Meter();
        if (kind is "bare" or "bare-target")
        {
            using var g = new BareWindow(meter, kind == "bare-target");
            meter.Start(() => g.Quit = true);
            g.Run();
            return;
        }
        // the game's own start-up, as its executable does it, left on its title screen
        Log.EchoToConsole = false;
        string data = Path.Combine(Path.GetTempPath(), "backstage-bench-idle-" + Environment.ProcessId);
        EngineSettings.DataDir = data;
        Directory.CreateDirectory(data);
        Log.OpenFile(data);
        Resources.Root = HeadlessHost.FindAssets();
        Backstage.Screens.SceneRegistry.RegisterAll();
        var host = new DesktopHost(new HostOptions());
        host.FrameDrawn = _ => meter.Frame();
        meter.Start(host.RequestQuit, kind == "hidden" ? () => host.RequestShown(false) : null);
        host.Run();
        Log.CloseFile();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>A MonoGame window with MonoGame's own defaults that clears itself every frame.</summary>
    private sealed class BareWindow : Game
    {
        private readonly Meter _meter;
        private readonly bool _target;
        private RenderTarget2D? _design;
        private Texture2D? _picture;
        private SpriteBatch? _batch;
        public volatile bool Quit;
        public BareWindow(Meter meter, bool target)
        {
            _meter = meter;
            _target = target;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 709, PreferredBackBufferHeight = 1260 };
        }

        protected override void LoadContent()
        {
            _design = new RenderTarget2D(GraphicsDevice, 720, 1280);
            _picture = new Texture2D(GraphicsDevice, 8, 8);
            _picture.SetData(Enumerable.Repeat(XColor.Pink, 64).ToArray());
            _batch = new SpriteBatch(GraphicsDevice);
        }

        protected override void Draw(GameTime gameTime)
        {
            if (_target)
            {
                // what any letterboxed game draws at least: its screen into a target, then the target scaled to the window
                GraphicsDevice.SetRenderTarget(_design);
                GraphicsDevice.Clear(XColor.CornflowerBlue);
                _batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
                _batch.Draw(_picture, new Microsoft.Xna.Framework.Rectangle(0, 0, 720, 1280), XColor.White);
                _batch.End();
                GraphicsDevice.SetRenderTarget(null);
                GraphicsDevice.Clear(XColor.Black);
                _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
                _batch.Draw(_design, new Microsoft.Xna.Framework.Rectangle(0, 0, 709, 1260), XColor.White);
                _batch.End();
            }
            else GraphicsDevice.Clear(XColor.CornflowerBlue);
            base.Draw(gameTime);
            _meter.Frame();
        }

        protected override void Update(GameTime gameTime)
        {
            if (Quit) Exit();
            base.Update(gameTime);
        }
    }
}
