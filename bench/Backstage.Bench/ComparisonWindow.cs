using Backstage.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;

namespace Backstage.Bench;

/// <summary>
/// A small window for side-by-side frame measurements: our renderer and a bare SpriteBatch drawing
/// into a design-sized target, a way to wait for the GPU, and the garbage count over steady frames.
/// </summary>
internal abstract class ComparisonWindow : Game
{
    private readonly GraphicsDeviceManager _gdm;
    protected FrameRenderer _renderer = null!;
    protected SpriteBatch _batch = null!;
    protected RenderTarget2D _bareTarget = null!;
    /// <summary>What bare MonoGame draws for the frame compared.</summary>
    protected readonly BareDraws _bare = new();
    private RenderTarget2D _tiny = null!;
    private readonly XColor[] _one = new XColor[1];

    protected ComparisonWindow()
    {
        _gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 360, PreferredBackBufferHeight = 640,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Runs a measurement window in a fresh engine; false (with a line) when there is no display.</summary>
    public static bool RunWindow(string mode, Func<ComparisonWindow> make)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{mode}: needs a display; run under xvfb-run -a");
            return false;
        }
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(strict: false);
        using var game = make();
        game.Run();
        return true;
    }

    protected override void LoadContent()
    {
        _renderer = new FrameRenderer(GraphicsDevice);
        _batch = new SpriteBatch(GraphicsDevice);
        _bareTarget = new RenderTarget2D(GraphicsDevice, Screen.DesignWidth, Screen.DesignHeight);
        _tiny = new RenderTarget2D(GraphicsDevice, 1, 1);
        BuildScene();
    }

    /// <summary>Lays out what both sides draw.</summary>
    protected abstract void BuildScene();

    /// <summary>Loads one of the game's scenes on a company's save folder (the game's scenes registered first).</summary>
    protected static void LoadGameScene(string scene, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        EngineSettings.DataDir = dataDir;
        Backstage.Screens.SceneRegistry.RegisterAll();
        Backstage.LookAt.LookAtScenes.RegisterAll();
        SceneManager.LoadScene(scene);
    }

    /// <summary>One frame of the game's side: a step of the loop and its drawing into the renderer's target.</summary>
    protected virtual void EngineFrame()
    {
        GameLoop.Step(1f / 60f);
        _renderer.Render();
    }

    /// <summary>One frame of either side, the GPU finished: its wall time in milliseconds.</summary>
    protected double Frame(bool engine)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (engine)
        {
            EngineFrame();
            Finish(_renderer.Target);
        }
        else
        {
            _bare.Draw(GraphicsDevice, _batch, _bareTarget);
            Finish(_bareTarget);
        }
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Waits for the GPU: copies one pixel of the frame into a 1 x 1 target and reads it back.</summary>
    protected void Finish(RenderTarget2D frame)
    {
        GraphicsDevice.SetRenderTarget(_tiny);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(frame, new XRect(0, 0, 1, 1), new XRect(0, 0, 1, 1), XColor.White);
        _batch.End();
        GraphicsDevice.SetRenderTarget(null);
        _tiny.GetData(_one);
    }

    /// <summary>Collections and bytes allocated per frame over 1,000 steady frames (after 100 to settle).</summary>
    protected static (int collections, double bytesPerFrame) MeasureGarbage(Action frame)
    {
        for (int i = 0; i < 100; i++) frame();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gens = (GC.CollectionCount(0) - g0) + (GC.CollectionCount(1) - g1) + (GC.CollectionCount(2) - g2);
        return (gens, allocated / 1000.0);
    }
}
