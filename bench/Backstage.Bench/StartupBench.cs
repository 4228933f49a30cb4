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
/// Start-up: from process start to the first frame drawn, the game's host opening its title
/// scene against a bare MonoGame window, each in fresh processes of this program, alternating.
/// Needs a display (xvfb-run -a).
/// </summary>
public sealed class StartupBench : IBenchMode
{
    public string Name => "startup";
    private const int Runs = 11;

    public void Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--child") { Child(args[1]); return; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: needs a display; run under xvfb-run -a");
            return;
        }
        var bare = new List<double>();
        var sprite = new List<double>();
        var engine = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            bare.Add(Spawn("bare"));
            sprite.Add(Spawn("bare-sprite"));
            engine.Add(Spawn("engine"));
        }
        double mb = Median(bare), ms = Median(sprite), me = Median(engine);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "startup: process start to first frame, median of {0}: bare MonoGame window {1:0} ms, game (title scene, hub loading its saves and tables) {2:0} ms, ratio {3:0.00}x",
            Runs, mb, me, me / mb));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  against a bare window that draws one picture through SpriteBatch into a 720 x 1280 target: {0:0} ms, ratio {1:0.00}x",
            ms, me / ms));
    }

    private static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    /// <summary>Runs this program as a child and reads the milliseconds it prints at its first frame.</summary>
    private static double Spawn(string kind)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // started through the dotnet host when this program runs as a dll
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in new[] { "startup", "--child", kind }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var l in output.Split('\n'))
            if (l.StartsWith("first-frame-ms ", StringComparison.Ordinal))
                return double.Parse(l[15..].Trim(), CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"child '{kind}' printed no first frame:\n{output}\n{p.StandardError.ReadToEnd()}");
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void Report() => Console.WriteLine("first-frame-ms " + SinceProcessStart().ToString("0.0", CultureInfo.InvariantCulture));

    private static void Child(string kind)
    {
        if (kind == "bare" || kind == "bare-sprite")
        {
            using var g = new BareGame(kind == "bare-sprite");
            g.Run();
            return;
        }
        // the game's own start-up, as its executable does it
        Log.EchoToConsole = false;
        string data = Path.Combine(Path.GetTempPath(), "backstage-bench-" + Environment.ProcessId);
        EngineSettings.DataDir = data;
        Directory.CreateDirectory(data);
        Log.OpenFile(data);
        Resources.Root = HeadlessHost.FindAssets();
        Backstage.Screens.SceneRegistry.RegisterAll();
        var host = new DesktopHost(new HostOptions { Frames = 1 }) { QuitAfterFrames = true };
        host.FrameDrawn = n => { if (n == 1) Report(); };
        host.Run();
        Log.CloseFile();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private sealed class BareGame : Game
    {
        private readonly GraphicsDeviceManager _gdm;
        private readonly bool _sprite;
        public BareGame(bool sprite)
        {
            _sprite = sprite;
            _gdm = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 709, PreferredBackBufferHeight = 1260 };
            Window.AllowUserResizing = true;
        }

        protected override void Draw(GameTime gameTime)
        {
            if (_sprite)
            {
                // what the game's first frame needs at least: a target, a batch and a texture
                using var target = new RenderTarget2D(GraphicsDevice, 720, 1280);
                using var tex = new Texture2D(GraphicsDevice, 8, 8);
                tex.SetData(Enumerable.Repeat(XColor.Pink, 64).ToArray());
                using var batch = new SpriteBatch(GraphicsDevice);
                GraphicsDevice.SetRenderTarget(target);
                GraphicsDevice.Clear(XColor.CornflowerBlue);
                batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
                batch.Draw(tex, new Microsoft.Xna.Framework.Rectangle(0, 0, 720, 1280), XColor.White);
                batch.End();
                GraphicsDevice.SetRenderTarget(null);
                batch.Begin();
                batch.Draw(target, new Microsoft.Xna.Framework.Rectangle(0, 0, 709, 1260), XColor.White);
                batch.End();
            }
            else GraphicsDevice.Clear(XColor.CornflowerBlue);
            base.Draw(gameTime);
            Report();
            Exit();
        }
    }
}
