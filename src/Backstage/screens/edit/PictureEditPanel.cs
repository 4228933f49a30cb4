using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;

namespace Backstage.Screens;

/// <summary>
/// What every picture-editor panel shares: the drag over the picture (hooked once, on the first
/// start or set-up), a picture file dropped on the desktop window while the panel is shown, and
/// the frame's touch fed in over the panel's current touch area. Hiding the panel drops the drop
/// hook and lets go of any drag under way.
/// </summary>
public abstract class PictureEditPanel : Component
{
    /// <summary>The drag over the picture.</summary>
    public readonly EditorTouch touch;

    protected static GameManager? Hub => GameManager.instance;
    private bool _subscribed;

    protected PictureEditPanel(float dragFactor) { touch = new EditorTouch(dragFactor); }

    /// <summary>The invisible surface that takes drags in the view now open.</summary>
    protected abstract Image? CurrentTouchArea { get; }

    /// <summary>One step of the drag: "begin", "move" or "end", with the offset from where it began.</summary>
    protected abstract void OnTouch(string type, int id, float x, float y, float dx, float dy);

    /// <summary>A picture file dropped on the window.</summary>
    protected abstract void OnDropped(string path);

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
        if (Hub?.gallery is DesktopImageGallery g) g.FileDropped += OnDropped;
    }

    protected override void OnDisable()
    {
        if (Hub?.gallery is DesktopImageGallery g) g.FileDropped -= OnDropped;
        touch.Cancel();
    }

    protected override void Update()
    {
        if (Input.touchCount == 0) return;
        var t = Input.GetTouch(0);
        touch.Feed(Input.touchCount, t, EditorTouch.IsOverControl(t.position, CurrentTouchArea));
    }
}
