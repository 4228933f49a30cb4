using Backstage.Engine;
using Backstage.GameState;

namespace Backstage;

public static class Program
{
    /// <summary>The exit code when the data folder cannot be made.</summary>
    public const int DataFolderExitCode = 3;

    /// <summary>Why the data folder cannot be used (it cannot be created, or it is a file), or null when it is there.</summary>
    public static string? DataFolderProblem(string dir)
    {
        try
        {
            Directory.CreateDirectory(Path.GetFullPath(dir));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {dir} could not be created ({e.Message}). Choose another with --data-dir.";
        }
    }

    /// <summary>The usage text of the game's command line, with the scenes it can start in.</summary>
    public static string Usage()
    {
        var lookAt = LookAt.LookAtScenes.Names;
        var game = SceneManager.RegisteredNames.Where(n => !lookAt.Contains(n));
        return HostOptions.Usage("Backstage", game, lookAt);
    }

    public static int Main(string[] args)
    {
        NativeHeap.Settle();
        var options = HostOptions.Parse(args);
        Screens.SceneRegistry.RegisterAll();
        LookAt.LookAtScenes.RegisterAll();
        if (options.Help)
        {
            Console.Out.Write(Usage());
            return 0;
        }
        if (options.Error != null)
        {
            Console.Error.WriteLine("Backstage: " + options.Error + "\n");
            Console.Error.Write(Usage());
            return HostOptions.UsageExitCode;
        }
        if (!SceneManager.IsRegistered(options.StartScene))
        {
            var lookAt = LookAt.LookAtScenes.Names;
            Console.Error.WriteLine($"Backstage has no scene named '{options.StartScene}'.");
            Console.Error.WriteLine("Game scenes: " + string.Join(", ", SceneManager.RegisteredNames.Where(n => !lookAt.Contains(n))));
            Console.Error.WriteLine("Look-at scenes: " + string.Join(", ", lookAt));
            return DesktopHost.UnknownSceneExitCode;
        }
        if (options.TourDir != null) return RunTour(options);
        string dir = options.DataDir ?? EngineSettings.DefaultDataDir();
        if (DataFolderProblem(dir) is string problem)
        {
            Console.Error.WriteLine("Backstage cannot start: " + problem);
            return DataFolderExitCode;
        }
        EngineSettings.DataDir = Path.GetFullPath(dir);
        Log.OpenFile(EngineSettings.DataDir);
        if (options.Seed is int seed) Rand.Seed(seed);
        // --online URL: the ranking server to use instead of the embedded database
        Platform.OnlineSettings.CommandLineServer = options.OnlineServer;
        Platform.OnlineServices.ServerBackend = Platform.HttpBackend.Open;
        Resources.Root = HeadlessHost.FindAssets();
        string? report = Environment.GetEnvironmentVariable(ReportStartupVariable);
        if (report == "load") return ReportColdLoad();
        bool title = options.StartScene == SceneNames.Title;
        if (title) Screens.TitleScene.WarmUp();
        // the title is built while the window opens
        var host = new DesktopHost(options) { BuildsAhead = title };
        if (report == "1") ReportStartup(host);
        int code = host.Run();
        // the offline ranking tree and the sign-in may still be writing into the save folder on their
        // threads: let them finish before the process ends, so the last ranking write is not lost
        Platform.OnlineServices.Close();
        return code;
    }

    /// <summary>
    /// The start-up bench's switch: 1, the game prints its start-up times and quits after its first
    /// frame; load, it only loads the save folder into a hub, as the title does, prints how long
    /// that took and quits (no window).
    /// </summary>
    public const string ReportStartupVariable = "BACKSTAGE_REPORT_STARTUP";

    /// <summary>What the JIT still compiled at run time (all threads): what the precompiled code did not cover.</summary>
    private static void ReportJit()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.Out.WriteLine("jit-methods " + System.Runtime.JitInfo.GetCompiledMethodCount().ToString(inv));
        Console.Out.WriteLine("jit-ms " + System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("0.0", inv));
        // of which on the thread that reports (the main one): what its own path waited for
        Console.Out.WriteLine("jit-main-methods " + System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true).ToString(inv));
        Console.Out.WriteLine("jit-main-ms " + System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds.ToString("0.0", inv));
    }

    private static int ReportColdLoad()
    {
        using var host = new HeadlessHost(Resources.Root, EngineSettings.DataDir, strict: false);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // what the load reads started on workers, then the hub's load step, as at start-up
        GameState.GameManager.LoadAhead();
        var hub = new GameObject("GameManager").AddComponent<GameState.GameManager>();
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Console.Out.WriteLine("cold-load-ms " + took.TotalMilliseconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        ReportJit();
        return hub.startupError == null ? 0 : 1;
    }

    private static void ReportStartup(DesktopHost host)
    {
        host.FrameDrawn = frame =>
        {
            if (frame != 1) return;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.Out.WriteLine("first-frame-ms " + ms.ToString("0.0", inv));
            if (GameState.GameManager.LastLoadTime is TimeSpan load)
                Console.Out.WriteLine("load-ms " + load.TotalMilliseconds.ToString("0.00", inv));
            if (GameState.SaveFile.ReadAheadTime is TimeSpan ahead)
                Console.Out.WriteLine("read-ahead-ms " + ahead.TotalMilliseconds.ToString("0.00", inv));
            ReportJit();
            // the collections before the first frame stop every thread, the main one too
            Console.Out.WriteLine("gc-count " + GC.CollectionCount(0).ToString(inv));
            Console.Out.WriteLine("gc-pause-ms " + GC.GetTotalPauseDuration().TotalMilliseconds.ToString("0.0", inv));
            host.RequestQuit();
        };
    }

    /// <summary>
    /// --tour DIR: a picture of every scene and popup, made on a scratch save folder of the tour's
    /// own (whatever --data-dir says, the player's saves are never touched). 0 when every step ran.
    /// </summary>
    private static int RunTour(HostOptions options)
    {
        string out_ = options.TourDir!;
        if (DataFolderProblem(out_) is string problem)
        {
            Console.Error.WriteLine("Backstage cannot make the tour: " + problem.Replace("data folder", "tour folder").Replace(" with --data-dir", " with --tour"));
            return DataFolderExitCode;
        }
        if (LookAt.TourNames.Parse(options.TourNames) is not LookAt.TourNames names)
        {
            Console.Error.WriteLine($"Backstage: --tour-names takes sample, long-hangul or long-latin, not '{options.TourNames}'");
            return HostOptions.UsageExitCode;
        }
        var tour = new LookAt.GameTour(out_, names);
        try
        {
            EngineSettings.DataDir = tour.DataDir;
            // the log stays beside the pictures (the scratch folder goes when the tour ends)
            Log.OpenFile(Path.GetFullPath(out_), "tour.log");
            Rand.Seed(options.Seed ?? 27);
            Platform.OnlineSettings.CommandLineServer = null;
            Resources.Root = HeadlessHost.FindAssets();
            options.StartScene = LookAt.GameTour.StartScene;
            options.ScreenshotPath = null;
            var host = new DesktopHost(options);
            host.DrawsFrame = _ => tour.SavesNextFrame;
            host.FrameDrawn = _ =>
            {
                if (!tour.OnFrame(host.SaveFrame)) host.RequestQuit();
            };
            int code = host.Run();
            foreach (var p in tour.Problems) Console.Error.WriteLine("tour: " + p);
            Console.Out.WriteLine($"tour: {tour.Written.Count} pictures in {Path.GetFullPath(out_)}");
            if (code != 0) return code;
            return tour.Problems.Count == 0 && tour.Finished ? 0 : 1;
        }
        finally
        {
            Log.CloseFile();
            tour.CleanUp();
        }
    }
}
