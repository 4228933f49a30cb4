using System.Text.Json;
using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>How a shown video ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>A video that can be shown now.</summary>
public sealed class AdContent
{
    public AdContent(string placement) => Placement = placement;
    public string Placement { get; }
    public bool IsShowable => true;
}

/// <summary>
/// The rewarded-video advert service as the game uses it: initialise once with the game id and the
/// test flag, ask whether a placement is ready, take its content, and show it with a callback that
/// runs once, on the main thread, on a later frame, with failed, skipped or finished.
/// </summary>
public interface IRewardedVideo
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);
    AdContent? GetContent(string placement);
    void Show(AdContent content, Action<ShowResult> onFinish);
}

/// <summary>What the stand-in does: play a video, fail to show one, or have none.</summary>
public enum AdvertMode { Play, Fail, NoVideo }

/// <summary>
/// The stand-in's settings: <c>adverts.json</c> in the data folder, e.g.
/// <c>{ "mode": "play" | "fail" | "novideo", "seconds": 5 }</c>. Tests set them directly.
/// </summary>
public sealed class AdvertSettings
{
    public const string FileName = "adverts.json";
    public AdvertMode Mode { get; init; } = AdvertMode.Play;
    /// <summary>How long the stand-in video runs before it can be closed with its reward.</summary>
    public float Seconds { get; init; } = 5f;

    public static AdvertSettings Load(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return new AdvertSettings();
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var mode = AdvertMode.Play;
            if (root.TryGetProperty("mode", out var m) && m.ValueKind == JsonValueKind.String)
                mode = m.GetString()?.ToLowerInvariant() switch { "fail" => AdvertMode.Fail, "novideo" => AdvertMode.NoVideo, _ => AdvertMode.Play };
            float seconds = root.TryGetProperty("seconds", out var s) && s.TryGetSingle(out float v) ? Math.Clamp(v, 0f, 60f) : 5f;
            return new AdvertSettings { Mode = mode, Seconds = seconds };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn("advert settings could not be read (" + e.Message + "); videos play as usual");
            return new AdvertSettings();
        }
    }
}

/// <summary>
/// No advert network is reachable from a desktop build, so this stands in for one: a modal
/// overlay above every canvas that takes every tap and key, counts down, and then offers its
/// reward; closing it early skips the video. Each outcome is delivered once, on a later frame,
/// never from inside <see cref="Show"/>. The overlay lives across scene loads, so a callback still
/// comes when the scene that asked was left meanwhile.
/// </summary>
public sealed class AdvertStandIn : IRewardedVideo
{
    public const string Placement = "rewardedVideo";

    private static IRewardedVideo? _current;
    /// <summary>The service of the run (tests put their own, with settings, in place).</summary>
    public static IRewardedVideo Current
    {
        get => _current ??= new AdvertStandIn(null);
        set => _current = value;
    }

    internal static void Reset() => _current = null;

    private readonly AdvertSettings? _fixed;
    private AdvertOverlay? _showing;

    public AdvertStandIn(AdvertSettings? settings) => _fixed = settings;

    private AdvertSettings Settings => _fixed ?? AdvertSettings.Load(EngineSettings.DataDir);

    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsShowing => _showing;

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        TestMode = testMode;
        Log.Info("adverts: initialised for " + gameId + (testMode ? " (test)" : ""));
    }

    public bool IsReady(string placement) =>
        IsInitialized && placement == Placement && !IsShowing && Settings.Mode != AdvertMode.NoVideo;

    public AdContent? GetContent(string placement) => IsReady(placement) ? new AdContent(placement) : null;

    public void Show(AdContent content, Action<ShowResult> onFinish)
    {
        if (IsShowing) return;
        var settings = Settings;
        var go = new GameObject("AdvertOverlay");
        EngineObject.DontDestroyOnLoad(go);
        var overlay = go.AddComponent<AdvertOverlay>();
        overlay.Begin(settings.Mode == AdvertMode.Fail ? 0f : settings.Seconds, TestMode, settings.Mode == AdvertMode.Fail, result =>
        {
            _showing = null;
            onFinish(result);
        });
        _showing = overlay;
    }
}

/// <summary>The stand-in video: a dark screen over everything with a countdown and a close button.</summary>
public sealed class AdvertOverlay : Component
{
    private float _left;
    private bool _fail;
    private ShowResult? _result;
    private Action<ShowResult>? _done;
    private Text? _count;
    private Text? _closeLabel;
    private bool _delivered;

    public float SecondsLeft => _left;
    public Button? closeButton;

    public void Begin(float seconds, bool test, bool fail, Action<ShowResult> done)
    {
        _left = seconds;
        _fail = fail;
        _done = done;
        Input.keysSwallowed = true;
        var canvas = UiFactory.Canvas("AdvertCanvas", 10_000);
        canvas.transform.SetParent(transform, false);
        var dim = UiFactory.Image("Screen", canvas.transform, Vector2.zero, new Vector2(Screen.DesignWidth, Screen.DesignHeight), new Color(0.08f, 0.06f, 0.12f, 0.96f));
        dim.raycastTarget = true;
        var card = UiFactory.Image("Video", dim.transform, new Vector2(0, 80), new Vector2(600, 380), new Color(0.2f, 0.16f, 0.3f, 1f), Resources.LoadSprite("ui/panel_dark"));
        UiFactory.Text("Title", card.transform, "광고 영상", new Vector2(0, 120), new Vector2(540, 60), 36, Color.white, TextAnchor.MiddleCenter, true);
        _count = UiFactory.Text("Count", card.transform, "", new Vector2(0, 10), new Vector2(540, 90), 64, new Color(1f, 0.83f, 0.36f, 1f), TextAnchor.MiddleCenter, true);
        UiFactory.Text("Note", card.transform, "영상이 끝나면 보상을 받을 수 있어요.", new Vector2(0, -110), new Vector2(540, 40), 24, new Color(0.85f, 0.82f, 0.92f, 1f), TextAnchor.MiddleCenter);
        if (test) UiFactory.Text("Test", dim.transform, "TEST", new Vector2(0, 360), new Vector2(300, 70), 48, new Color(1f, 0.44f, 0.57f, 1f), TextAnchor.MiddleCenter, true);
        closeButton = UiFactory.Button("Close", dim.transform, "건너뛰기", new Vector2(0, -260), new Vector2(300, 84), Close, Color.white, Resources.LoadSprite("ui/button2_normal"), 30);
        _closeLabel = UiFactory.LabelOf(closeButton);
        Refresh();
    }

    protected override void Update()
    {
        if (_result is { } r)
        {
            Deliver(r);
            return;
        }
        if (_fail)
        {
            // the video could not be shown: say so on the next frame
            _result = ShowResult.Failed;
            return;
        }
        if (_left > 0)
        {
            _left = MathF.Max(0, _left - Time.deltaTime);
            Refresh();
        }
    }

    private void Refresh()
    {
        if (_count != null) _count.text = _left > 0 ? MathF.Ceiling(_left).ToString(System.Globalization.CultureInfo.InvariantCulture) : "완료!";
        if (_closeLabel != null) _closeLabel.text = _left > 0 ? "건너뛰기" : "보상 받기";
    }

    /// <summary>Closing before the end skips the video; after it, the video has finished.</summary>
    public void Close()
    {
        if (_result != null) return;
        _result = _left > 0 ? ShowResult.Skipped : ShowResult.Finished;
    }

    private void Deliver(ShowResult r)
    {
        if (_delivered) return;
        _delivered = true;
        Input.keysSwallowed = false;
        Destroy(gameObject);
        _done?.Invoke(r);
    }

    protected override void OnDestroy()
    {
        if (!_delivered) Input.keysSwallowed = false;
    }
}
