using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// What every picture-editor panel shares: the drag over the picture (hooked once, on the first
/// start or set-up), a picture file dropped on the desktop window while the panel is shown, the
/// frame's touch fed in over the panel's current touch area, and reading the picture to edit: at
/// once when it was read before or is small, else on a worker thread with the busy mark shown while
/// the screen goes on. A picture file that exists but no longer reads is shown as none, with the
/// player told; its path stays, so a new pick replaces it. A dropped file that is not a whole
/// picture, and a pick that could not be copied into the save folder, are told in the screen's
/// message popup. Hiding the panel drops the hooks, lets go of any drag under way and forgets a read
/// still running.
/// </summary>
public abstract class PictureEditPanel : Component
{
    /// <summary>The drag over the picture.</summary>
    public readonly EditorTouch touch;
    /// <summary>Shown while the picture is read (from the layout).</summary>
    public BusyMark? busy;
    /// <summary>The screen's message popup (from the layout), which also tells failed saves.</summary>
    public LogObject? messagePopup;

    /// <summary>Told when a picture file that is still there cannot be read any more.</summary>
    public const string UnreadableText = "사진 파일을 읽지 못했어요. 다른 사진을 골라 주세요.";

    protected static GameManager? Hub => GameManager.instance;
    private bool _subscribed;
    private PictureLoad? _loading;
    private Action<Texture?>? _onLoaded;

    protected PictureEditPanel(float dragFactor) { touch = new EditorTouch(dragFactor); }

    /// <summary>The invisible surface that takes drags in the view now open.</summary>
    protected abstract Image? CurrentTouchArea { get; }

    /// <summary>One step of the drag: "begin", "move" or "end", with the offset from where it began.</summary>
    protected abstract void OnTouch(string type, int id, float x, float y, float dx, float dy);

    /// <summary>A picture file dropped on the window.</summary>
    protected abstract void OnDropped(string path);

    /// <summary>A picture is being read for the view.</summary>
    public bool IsLoading => _loading != null;

    protected override void Start() => Subscribe();

    protected void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        touch.begin0 += OnTouch;
        touch.move0 += OnTouch;
        touch.end0 += OnTouch;
    }

    protected override void OnEnable()
    {
        if (Hub?.gallery is DesktopImageGallery g)
        {
            g.FileDropped += OnDropped;
            g.DropRefused += Tell;
            g.StoreFailed += OnStoreFailed;
        }
    }

    protected override void OnDisable()
    {
        if (Hub?.gallery is DesktopImageGallery g)
        {
            g.FileDropped -= OnDropped;
            g.DropRefused -= Tell;
            g.StoreFailed -= OnStoreFailed;
        }
        touch.Cancel();
        CancelLoad();
    }

    private static void OnStoreFailed(Exception e) => SaveFaults.PhotoNotStored(SaveFaults.ReasonOf(e));

    /// <summary>A message in the screen's popup.</summary>
    protected void Tell(string message)
    {
        if (messagePopup) messagePopup!.SetTextOnly(message);
    }

    /// <summary>
    /// Reads the picture at <paramref name="path"/> at the hub's photo edge and hands it to
    /// <paramref name="show"/> (none when it does not read): in this call when it is ready, else on
    /// the frame the worker is done. A later read, a view change or hiding the panel drops it.
    /// </summary>
    protected void LoadPicture(string path, Action<Texture?> show)
    {
        CancelLoad();
        var hub = Hub;
        if (hub == null) { show(null); return; }
        int edge = PictureEditKit.MaxEdge(hub);
        var load = hub.gallery is FileImageGallery g
            ? g.LoadImageAsync(path, edge)
            : PictureLoad.Finished(path, hub.gallery.LoadImageAtPath(path, edge, true, false, false), null);
        if (load.IsDone) { Loaded(load, show); return; }
        _loading = load;
        _onLoaded = show;
        if (busy) busy!.Show(true);
    }

    /// <summary>Forgets a read still running (its picture is no longer wanted).</summary>
    protected void CancelLoad()
    {
        _loading = null;
        _onLoaded = null;
        if (busy) busy!.Show(false);
    }

    private void Loaded(PictureLoad load, Action<Texture?> show)
    {
        if (load.Texture == null && File.Exists(load.Path)) Tell(UnreadableText);
        show(load.Texture);
    }

    protected override void Update()
    {
        if (_loading is { IsDone: true } done)
        {
            var show = _onLoaded!;
            CancelLoad();
            Loaded(done, show);
        }
        else if (busy && _loading == null) busy!.Show(Hub?.gallery is DesktopImageGallery { IsTaking: true });
        if (Input.touchCount == 0) return;
        var t = Input.GetTouch(0);
        touch.Feed(Input.touchCount, t, EditorTouch.IsOverControl(t.position, CurrentTouchArea));
    }
}
