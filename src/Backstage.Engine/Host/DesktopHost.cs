using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using GraphicsAdapter = Microsoft.Xna.Framework.Graphics.GraphicsAdapter;
using SpriteBatch = Microsoft.Xna.Framework.Graphics.SpriteBatch;
using SpriteSortMode = Microsoft.Xna.Framework.Graphics.SpriteSortMode;
using BlendState = Microsoft.Xna.Framework.Graphics.BlendState;
using SamplerState = Microsoft.Xna.Framework.Graphics.SamplerState;

namespace Backstage.Engine;

/// <summary>
/// The windowed host (MonoGame DesktopGL). It hands the window's mouse events (presses, releases,
/// moves and the wheel, in order, whether or not the window has the focus: a press that brings
/// the window forward counts) and the keys to <see cref="Input"/>, and each frame steps the engine, renders the design screen into a 720 x 1280 target and
/// shows it scaled to fit the window, letterboxed. With a screenshot path it steps a fixed
/// 1/60 s per frame, writes the design screen as PNG after the requested frames and exits.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostOptions _options;

    /// <summary>Exit code when no window or graphics device could be made.</summary>
    public const int NoDisplayExitCode = 3;
    /// <summary>Exit code when the game found a resource it cannot run without broken (see the log).</summary>
    public const int FatalExitCode = 4;
    /// <summary>Exit code when --scene names no registered scene.</summary>
    public const int UnknownSceneExitCode = 2;

    /// <summary>Called after every frame has been drawn (frame number from 1). Tools and the bench use it.</summary>
    public Action<int>? FrameDrawn { get; set; }

    /// <summary>
    /// Writes the frame just drawn to a PNG file (the design screen, 720 x 1280); only from inside
    /// <see cref="FrameDrawn"/>. False when it could not be written or no frame is drawn yet.
    /// </summary>
    public bool SaveFrame(string path) => _saveFrame?.Invoke(path) == 0;
    private Func<string, int>? _saveFrame;

    /// <summary>
    /// In an unattended run (a screenshot or a tour), whether frame N (from 1) is to be drawn: the
    /// frames nobody keeps are walked as if drawn (layouts, glyphs) but never reach the graphics
    /// device, so a tour of sixty pictures does not draw thousands and each picture is the one
    /// every frame drawn would give. Null: every frame of a tour is drawn, and a
    /// screenshot draws only the frame it writes. A windowed game draws every frame.
    /// </summary>
    public Func<int, bool>? DrawsFrame { get; set; }

    /// <summary>Stop after <see cref="HostOptions.Frames"/> frames even without a screenshot.</summary>
    public bool QuitAfterFrames { get; set; }

    public DesktopHost(HostOptions options) { _options = options; }

    private volatile bool _quitRequested;
    private bool? _hideRequested;

    /// <summary>Asks the window to close at its next frame (tools and the bench; any thread).</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Hides or shows the window at its next frame, as minimising it would (the bench measures the game out of sight).</summary>
    public void RequestShown(bool shown) => _hideRequested = shown;

    /// <summary>
    /// A player's window builds its start scene on a thread of its own while the window and its
    /// graphics device open: they hold the main thread for about a tenth of a second and touch
    /// nothing of the engine, and the scene's build (the hub's load, the layout, waking every
    /// object) need not wait for them. The window's content loading waits for the build, so the
    /// first frame is drawn as soon as the device is up. Unattended runs (a screenshot, a tour)
    /// build in the frame loop as always.
    /// </summary>
    public bool BuildsAhead { get; set; }

    private Task? _builtAhead;

    private void StartBuildAhead()
    {
        if (!BuildsAhead || _options.ScreenshotPath != null || _options.TourDir != null) return;
        string scene = _options.StartScene;
        _builtAhead = Task.Factory.StartNew(() =>
        {
            SceneManager.LoadSceneNow(scene);
            // its texts laid out and their glyphs made, before the first frame draws them
            UITree.PrepareTexts();
        }, CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Waits for the start scene built ahead; true when there was one (a failure of the build is thrown here, as the frame loop would have).</summary>
    private bool JoinBuildAhead()
    {
        var build = _builtAhead;
        if (build == null) return false;
        _builtAhead = null;
        build.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Runs until the window closes (or the screenshot is written); the process exit code.</summary>
    public int Run()
    {
        try { return RunWindow(); }
        finally
        {
            // a window that never opened still lets the build ahead end before the process does
            try { _builtAhead?.Wait(); } catch (AggregateException) { }
        }
    }

    private int RunWindow()
    {
        if (!SceneManager.IsRegistered(_options.StartScene))
        {
            Console.Error.WriteLine($"Backstage has no scene named '{_options.StartScene}'. The scenes are: {string.Join(", ", SceneManager.RegisteredNames)}.");
            return UnknownSceneExitCode;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Backstage needs a display to open its window (DISPLAY is not set); for a picture without a screen, run under xvfb-run.");
            return NoDisplayExitCode;
        }
        StartBuildAhead();
        HostGame game;
        try { game = new HostGame(this, _options); }
        catch (Exception e)
        {
            Console.Error.WriteLine("Backstage could not open its window: " + e.Message);
            return NoDisplayExitCode;
        }
        using (game)
        {
            try { game.Run(); }
            catch (Exception e) when (!game.Started)
            {
                Console.Error.WriteLine("Backstage could not start its graphics device: " + e.Message);
                return NoDisplayExitCode;
            }
        }
        EngineSettings.HasWindow = false;
        return game.ExitCode;
    }

    private sealed class HostGame : Game, SdlWindow.IMouseSink
    {
        private readonly DesktopHost _host;
        private readonly HostOptions _options;
        private readonly GraphicsDeviceManager _gdm;
        private readonly bool _screenshot;
        private FrameRenderer? _renderer;
        private SpriteBatch? _present;
        private int _frames;
        private Letterbox _letterbox;
        // keys that went down since the engine's last frame: a press and release inside one frame still counts
        private readonly HashSet<KeyCode> _downThisFrame = new();
        // true while SDL hands over the mouse's events; otherwise the mouse is polled once a frame
        private bool _mouseEvents;
        private int _polledWheel, _polledSideWheel;

        private static readonly TimeSpan FrameTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        // behind other windows the game still draws (it can be seen), a little slower; minimised
        // or hidden it draws nothing and steps its frames in batches ten times a second, so
        // routines, timers and hand-overs from other threads still run
        private static readonly TimeSpan BehindSleep = TimeSpan.FromMilliseconds(20);
        private static readonly TimeSpan OutOfSightSleep = TimeSpan.FromMilliseconds(100);
        private bool _outOfSight;

        public int ExitCode { get; private set; }
        public bool Started { get; private set; }

        public HostGame(DesktopHost host, HostOptions options)
        {
            _host = host;
            _options = options;
            // a screenshot or a tour runs unattended: fixed frames of 1/60 s as fast as it can, no input
            _screenshot = options.ScreenshotPath != null || options.TourDir != null;
            // fit the window to the monitor: 90 % of its height, at the design screen's shape
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            int h = Math.Max(320, (int)(mode.Height * 0.9f));
            int w = h * Screen.DesignWidth / Screen.DesignHeight;
            if (w > mode.Width * 0.95f) { w = (int)(mode.Width * 0.95f); h = w * Screen.DesignHeight / Screen.DesignWidth; }
            _gdm = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = w,
                PreferredBackBufferHeight = h,
                SynchronizeWithVerticalRetrace = !_screenshot,
            };
            // play is held to the display's refresh by vertical sync and, where that does nothing (a
            // virtual display, a driver that ignores it), to 60 frames a second by the loop, which
            // sleeps out the rest of each frame (from the second frame: the first is drawn as soon
            // as the scene is built, see Draw); the screenshot steps a fixed 1/60 s per frame as
            // fast as it can
            IsFixedTimeStep = false;
            TargetElapsedTime = FrameTime;
            // an unattended run never waits for the focus (another window may hold it)
            InactiveSleepTime = _screenshot ? TimeSpan.Zero : BehindSleep;
            IsMouseVisible = true;
            Window.AllowUserResizing = true;
            Window.Title = "Backstage";
            Window.TextInput += OnTextInput;
            Window.KeyDown += OnKeyDown;
            Window.KeyUp += OnKeyUp;
            Window.ClientSizeChanged += OnResized;
            Window.FileDrop += OnFileDrop;
        }

        private void OnFileDrop(object? sender, FileDropEventArgs e)
        {
            if (_screenshot || e.Files == null || e.Files.Length == 0) return;
            Input.FeedDroppedFiles(e.Files);
        }

        private bool _resizing;

        /// <summary>The back buffer follows the window's size, so the letterbox stays sharp.</summary>
        private void OnResized(object? sender, EventArgs e)
        {
            if (_resizing) return;
            var b = Window.ClientBounds;
            if (b.Width <= 0 || b.Height <= 0) return;
            if (_gdm.PreferredBackBufferWidth == b.Width && _gdm.PreferredBackBufferHeight == b.Height) return;
            _resizing = true;
            try
            {
                _gdm.PreferredBackBufferWidth = b.Width;
                _gdm.PreferredBackBufferHeight = b.Height;
                _gdm.ApplyChanges();
            }
            finally { _resizing = false; }
        }

        // set on the frame a scene is built, and (once that frame was shown) the memory the
        // loading left behind is given back: see SettleAfterLoad
        private bool _sceneLoaded, _settlePending;
        private void OnSceneLoaded(Scene scene) => _sceneLoaded = true;

        /// <summary>
        /// A scene's loading leaves large buffers behind (decoded sheets its cells were cut from,
        /// file bytes, the previous scene's pictures), which a frame's small garbage never
        /// collects; they stay in the process beside the pictures the next frames put on the GPU
        /// (with a software rasteriser those are in the process too). So once a newly built scene
        /// has shown its first frame, one full collection, compacting the large-object heap,
        /// returns them before the next frame fills the pages. It is the aggressive kind: the
        /// heap's emptied regions go back to the system at once (a plain one keeps them committed
        /// for later, 15 MB on the title, the size of the loading's garbage).
        /// </summary>
        private static void SettleAfterLoad()
        {
            Resources.LetGoOfSheets();
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        protected override void LoadContent()
        {
            bool builtAhead = _host.JoinBuildAhead();
            SceneManager.sceneLoaded += OnSceneLoaded;
            // a player's window draws only what changed; an unattended run draws its few frames whole
            _renderer = new FrameRenderer(GraphicsDevice) { PartialRedraw = !_screenshot };
            _present = new SpriteBatch(GraphicsDevice);
            EngineSettings.HasWindow = true;
            Started = true;
            _host._saveFrame = path => WriteScreenshot(_renderer!, path);
            UpdateLetterbox();
            _mouseEvents = !_screenshot && SdlWindow.WatchMouse(this);
            if (!_screenshot && !_mouseEvents) Log.Info("the window's mouse events cannot be watched: the mouse is polled once a frame");
            // a scene built ahead settles after its first frame like one built in the loop
            if (builtAhead) _sceneLoaded = true;
            else SceneManager.LoadScene(_options.StartScene);
        }

        // the log tells when the window takes and loses the focus: a click on a window without it still counts
        protected override void OnActivated(object sender, EventArgs args)
        {
            base.OnActivated(sender, args);
            if (!_screenshot) Log.Info("window has the focus");
        }

        protected override void OnDeactivated(object sender, EventArgs args)
        {
            base.OnDeactivated(sender, args);
            if (!_screenshot) Log.Info("window lost the focus");
        }

        // window pixels to design pixels, y up; outside the letterbox a point sticks to the edge
        void SdlWindow.IMouseSink.Moved(int x, int y) => Input.FeedPointerMove(_letterbox.WindowToDesign(x, y));
        void SdlWindow.IMouseSink.LeftButton(int x, int y, bool down) => Input.FeedPointerButton(_letterbox.WindowToDesign(x, y), down);
        void SdlWindow.IMouseSink.Wheel(float x, float y) => Input.FeedScroll(new Vector2(x, y));

        private void UpdateLetterbox()
        {
            var pp = GraphicsDevice.PresentationParameters;
            _letterbox = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        }

        protected override void Update(GameTime gameTime)
        {
            if (_host._quitRequested) { Exit(); return; }
            if (_settlePending) { _settlePending = false; SettleAfterLoad(); }
            if (_host._hideRequested is bool shown) { _host._hideRequested = null; SdlWindow.SetShown(Window.Handle, shown); }
            // the window opens hidden and counts as hidden until the display has mapped it, a frame
            // or so later: the first frame is drawn anyway, so it is on screen the moment the window is
            bool outOfSight = !_screenshot && _frames > 0 && SdlWindow.IsOutOfSight(Window.Handle);
            if (outOfSight != _outOfSight)
            {
                _outOfSight = outOfSight;
                InactiveSleepTime = outOfSight ? OutOfSightSleep : BehindSleep;
                Log.Info(outOfSight ? "window out of sight: drawing stops" : "window shown again: drawing goes on");
            }
            if (outOfSight) SuppressDraw();
            UpdateLetterbox();
            FeedPointer();
            float dt = _screenshot ? 1f / 60f : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, 0.1f);
            GameLoop.Step(dt);
            _downThisFrame.Clear();
            base.Update(gameTime);
        }

        /// <summary>Without the window's events: the mouse as it is now (a press and release between two frames is not seen).</summary>
        private void FeedPointer()
        {
            if (_screenshot || _mouseEvents) return;
            var ms = Mouse.GetState();
            // the polled button is the whole desktop's: only a press over the active window is the game's
            Input.FeedPointer(_letterbox.WindowToDesign(ms.X, ms.Y), ms.LeftButton == ButtonState.Pressed && IsActive);
            int wheel = ms.ScrollWheelValue - _polledWheel, side = ms.HorizontalScrollWheelValue - _polledSideWheel;
            _polledWheel = ms.ScrollWheelValue; _polledSideWheel = ms.HorizontalScrollWheelValue;
            // MonoGame counts 120 a notch
            if ((wheel != 0 || side != 0) && IsActive) Input.FeedScroll(new Vector2(side / 120f, wheel / 120f));
        }

        private void OnKeyDown(object? sender, InputKeyEventArgs e)
        {
            var code = KeyMap.From(e.Key);
            if (code == KeyCode.None || _screenshot) return;
            _downThisFrame.Add(code);
            Input.FeedKey(code, true);
        }

        private void OnKeyUp(object? sender, InputKeyEventArgs e)
        {
            var code = KeyMap.From(e.Key);
            if (code == KeyCode.None || _screenshot) return;
            Input.FeedKey(code, false);
            if (_downThisFrame.Remove(code)) Input.FeedKeyPress(code);
        }

        private void OnTextInput(object? sender, TextInputEventArgs e)
        {
            // Backspace and Enter reach the game as keys; only printable text is typed
            if (_screenshot || char.IsControl(e.Character)) return;
            Input.FeedText(e.Character.ToString());
        }

        // false while an unattended run steps a frame that nobody keeps (nothing to show either)
        private bool _drawn = true;

        private bool DrawsFrame(int frame)
        {
            if (!_screenshot) return true;
            if (_host.DrawsFrame != null) return _host.DrawsFrame(frame);
            return _options.ScreenshotPath == null || frame >= _options.Frames;
        }

        protected override void Draw(GameTime gameTime)
        {
            var renderer = _renderer!;
            _drawn = DrawsFrame(_frames + 1);
            if (!_drawn) renderer.Walk();
            else
            {
                renderer.Render();
                GraphicsDevice.Clear(XColor.Black);
                _present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
                _present.Draw(renderer.Target, new XRect(_letterbox.x, _letterbox.y, _letterbox.width, _letterbox.height), XColor.White);
                _present.End();
            }
            base.Draw(gameTime);
            if (_frames == 0 && !_screenshot) IsFixedTimeStep = true;
            // a player's window only: an unattended run draws few of its frames and keeps no window open
            if (_sceneLoaded && _drawn && !_screenshot) { _sceneLoaded = false; _settlePending = true; }
            _frames++;
            _host.FrameDrawn?.Invoke(_frames);
            if (EngineSettings.FatalError is string fatal)
            {
                // a resource the game cannot run without is broken: say so and stop rather than run on
                Console.Error.WriteLine("Backstage cannot start: " + fatal);
                ExitCode = FatalExitCode;
                Exit();
                return;
            }
            if (Application.isQuitRequested)
            {
                Exit();
                return;
            }
            if (_options.ScreenshotPath != null && _frames >= _options.Frames)
            {
                ExitCode = WriteScreenshot(renderer, _options.ScreenshotPath!);
                Exit();
            }
            else if ((_host.QuitAfterFrames && _frames >= _options.Frames) || _host._quitRequested) Exit();
        }

        protected override void EndDraw()
        {
            if (_drawn) base.EndDraw();
        }

        private static int WriteScreenshot(FrameRenderer renderer, string path)
        {
            try
            {
                string full = Path.GetFullPath(path);
                string? dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                PngWriter.Write(full, Screen.DesignWidth, Screen.DesignHeight, renderer.ReadPixels());
                Log.Info($"screenshot written: {full}");
                return 0;
            }
            catch (Exception e)
            {
                Log.Error($"screenshot could not be written to {path}: {e.Message}");
                return 1;
            }
        }

        protected override void UnloadContent()
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            if (_mouseEvents) { SdlWindow.StopWatchingMouse(); _mouseEvents = false; }
            _renderer?.Dispose();
            _present?.Dispose();
            base.UnloadContent();
        }
    }
}
