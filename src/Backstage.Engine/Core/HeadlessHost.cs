namespace Backstage.Engine;

/// <summary>
/// Runs the engine without a window: for tests and tools. Frames step at a fixed delta; taps and
/// keys are injected through <see cref="Input"/>. Disposing it ends every object and scene and
/// removes the data folder it made for itself (a folder it was given stays).
/// <para>A strict host (the default: tests) fails its run: disposing it throws when an error was
/// logged while it ran (a handler, update or routine that threw), unless <see cref="ExpectError"/>
/// says the run means to cause it. The game's own headless runs pass <c>strict: false</c>.</para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;
    public string DataDir { get; }
    private readonly bool _ownDir;
    private readonly ErrorWatch? _watch;

    public HeadlessHost(string? assetsRoot = null, string? dataDir = null, int seed = 12345, bool strict = true)
    {
        GameLoop.ResetAll();
        _watch = strict ? new ErrorWatch() : null;
        Resources.Root = assetsRoot ?? FindAssets();
        _ownDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "backstage-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        EngineSettings.DataDir = DataDir;
        Rand.Seed(seed);
    }

    /// <summary>The assets folder next to the running program, or the repository's.</summary>
    public static string FindAssets()
    {
        string local = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(local)) return local;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Backstage.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "assets");
    }

    /// <summary>Loads a scene now (it is built at the end of a frame, so one frame runs).</summary>
    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step(1);
    }

    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) GameLoop.Step(dt);
    }

    /// <summary>Runs frames until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float dt = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            GameLoop.Step(dt);
        }
        return condition();
    }

    /// <summary>Presses and releases finger 0 at a design-screen point (two frames).</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.FeedPointer(screenPoint, true);
        Step(1);
        Input.FeedPointer(screenPoint, false);
        Step(1);
    }

    /// <summary>Turns the wheel over a design-screen point (notches, y up: away from the player), one frame.</summary>
    public void Scroll(Vector2 screenPoint, Vector2 notches)
    {
        Input.FeedPointer(screenPoint, false);
        Input.FeedScroll(notches);
        Step(1);
    }

    /// <summary>Drags finger 0 from one point to another over a number of frames, then lifts it.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.FeedPointer(from, true);
        Step(1);
        for (int i = 1; i <= frames; i++)
        {
            Input.FeedPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step(1);
        }
        Input.FeedPointer(to, false);
        Step(1);
    }

    /// <summary>A key down for one frame, then up.</summary>
    public void PressKey(KeyCode key)
    {
        Input.FeedKey(key, true);
        Step(1);
        Input.FeedKey(key, false);
        Step(1);
    }

    public void TypeText(string text)
    {
        Input.FeedText(text);
        Step(1);
    }

    /// <summary>An error this run means to cause (a strict host): an ERROR line containing the text does not fail it, and one must come.</summary>
    public void ExpectError(string text) => (_watch ?? throw new InvalidOperationException("only a strict host watches the log")).Expect(text);

    public void Dispose()
    {
        GameLoop.ResetAll();
        if (_ownDir) DeleteFolder(DataDir);
        _watch?.Check();
    }

    /// <summary>Removes a scratch folder and everything in it; one already gone or still held is left be.</summary>
    public static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Settings the host fills from its command line.</summary>
public static class EngineSettings
{
    /// <summary>The folder of saves and the log.</summary>
    public static string DataDir { get; set; } = DefaultDataDir();
    /// <summary>Set when the game cannot go on (a resource it needs is broken); the windowed host shows it and quits.</summary>
    public static string? FatalError { get; set; }

    /// <summary>True when a window and a graphics device exist.</summary>
    public static bool HasWindow { get; set; }

    /// <summary>The game's own per-user folder. Only named here, never created: whoever uses it creates it and says so when it cannot.</summary>
    public static string DefaultDataDir()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Backstage");
    }
}
