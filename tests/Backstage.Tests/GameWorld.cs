using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Screens;

namespace Backstage.Tests;

/// <summary>
/// The one world every game test runs in: a fresh headless engine (the engine reset has cleared
/// every global, the hub included), a scratch save folder of its own that is removed afterwards,
/// a game clock that stands still, and the engine random seeded (or scripted). Tests that share
/// the engine's statics run one at a time: put the class in <c>[Collection("Engine")]</c>.
///
/// A screen or flow test has this shape:
/// <code>
/// [Fact]
/// public void Saving_the_company_name_writes_the_base_file()
/// {
///     using var w = new GameWorld();                 // or new GameWorld(utcNow: ..., random: ...)
///     w.LoadScene(SceneNames.Title);                 // builds the scene; the hub wakes and loads the folder
///     var ui = GameWorld.Find&lt;UI_OPEN&gt;()!;         // the controller, a typed reference
///     w.Tap(ui.someButton!);                         // presses the real button (a field of your controller) where it is on screen
///     Assert.True(w.StepUntil(() =&gt; w.Hub.basedata!.firstSave));
///     Assert.True(w.Saved("zrbase.dat"));            // then the records and the files on disk
/// }
/// </code>
/// Rule tests that need no scene take <see cref="MemoryHub"/>; widget and save tests that need the
/// hub as the game makes it take <see cref="StartHub"/>.
/// <para>The world fails its test at its end when an error was logged while it ran: the engine
/// catches what a button's handler, an update or a routine throws and the game goes on, but the
/// test does not. A test that means to cause an error says so with <see cref="ExpectError"/>.</para>
/// </summary>
public class GameWorld : IDisposable
{
    /// <summary>The game clock's moment unless a test gives its own (a Monday, 16:08 in Seoul).</summary>
    public static readonly DateTime DefaultNow = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    public const int DefaultSeed = 12345;

    public HeadlessHost Host { get; private set; }
    /// <summary>The scratch save folder (the engine's data folder for this test).</summary>
    public string Dir { get; }
    public FixedGameClock Clock { get; }

    private GameManager? _hub;
    private readonly string? _assetsRoot;
    private readonly int _seed;
    private readonly IRandomSource? _random;
    private readonly ErrorWatch _errors = new();
    /// <summary>The hub this world made, else the registered one (a scene's own).</summary>
    public GameManager Hub => _hub ?? GameManager.instance ?? throw new InvalidOperationException("no hub: call StartHub, MemoryHub or load a scene that makes one");

    /// <param name="utcNow">Where the game clock stands.</param>
    /// <param name="random">A scripted random source; otherwise the engine random seeded with <paramref name="seed"/>.</param>
    /// <param name="assetsRoot">Another resources root (a test's damaged copy); the repository's by default.</param>
    public GameWorld(DateTime? utcNow = null, IRandomSource? random = null, int seed = DefaultSeed, string? assetsRoot = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "backstage-test-" + Guid.NewGuid().ToString("N"));
        _assetsRoot = assetsRoot; _seed = seed; _random = random;
        Clock = new FixedGameClock(utcNow ?? DefaultNow);
        Host = Start();
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(_assetsRoot, Dir, _seed, strict: false);
        GameClock.Current = Clock;
        if (_random != null) Rand.Source = _random;
        return host;
    }

    /// <summary>
    /// Quits and starts the game again on the same save folder: every object, the hub and the
    /// engine's globals end, and a fresh engine starts with this world's clock and random. What
    /// the next start finds is only what was saved.
    /// </summary>
    public void Restart()
    {
        Host.Dispose();
        _hub = null;
        Host = Start();
    }

    /// <summary>The hub as the game makes it: a component on its own object, which wakes, registers itself and loads (or creates) the company from the save folder.</summary>
    public GameManager StartHub(bool audio = false)
    {
        var go = new GameObject("GameManager");
        if (audio) go.AddComponent<AudioSource>();
        _hub = go.AddComponent<GameManager>();
        return _hub;
    }

    /// <summary>A hub without a scene or files: empty records, a fresh company, an empty table service, the first frame's level weights.</summary>
    public GameManager MemoryHub()
    {
        _hub = new GameManager
        {
            basedata = new BaseData(),
            eventMgr = new EventManager(),
            lvWeight = new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f },
        };
        GameManager.instance = _hub;
        return _hub;
    }

    /// <summary>Loads a scene by its name (every game and look-at scene registered) and runs the frame that builds it.</summary>
    public void LoadScene(string name)
    {
        SceneRegistry.RegisterAll();
        Backstage.LookAt.LookAtScenes.RegisterAll();
        Host.LoadScene(name);
    }

    /// <summary>The first live component of a type in the loaded scenes, or null.</summary>
    public static T? Find<T>() where T : Component => Component.FindObjectOfType<T>();

    /// <summary>Taps the centre of a UI element where it is on the design screen (press one frame, release the next).</summary>
    public void Tap(Component target) => Host.Tap(ScreenCentre(target));

    /// <summary>
    /// The shown button of that name: the name its builder gave it, beside its label in the
    /// builder. Fails naming the button when none is shown.
    /// </summary>
    public static Button Button(string name) =>
        Component.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.name == name && b.gameObject.activeInHierarchy)
        ?? throw new InvalidOperationException("no shown button " + name);

    /// <summary>Taps the shown button of that name at its centre on the screen.</summary>
    public void TapButton(string name) => Tap(Button(name));

    /// <summary>The centre of a UI element on the design screen.</summary>
    public static Vector2 ScreenCentre(Component c) => ((RectTransform)c.transform).worldRect.center;

    public void Step(int frames = 1) => Host.Step(frames);
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    public string PathOf(string file) => Path.Combine(Dir, file);
    public bool Saved(string file) => File.Exists(PathOf(file));

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
    public static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    /// <summary>An error this test means to cause: an ERROR line containing the text does not fail the world, and one must come before its end.</summary>
    public void ExpectError(string text) => _errors.Expect(text);

    public virtual void Dispose()
    {
        Host.Dispose();
        HeadlessHost.DeleteFolder(Dir);
        GC.SuppressFinalize(this);
        _errors.Check();
    }
}
