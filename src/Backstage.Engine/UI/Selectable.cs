namespace Backstage.Engine;

/// <summary>
/// Base of the widgets the player presses (buttons, toggles, sliders, input fields): whether it
/// takes input, and the tint of its target graphic while normal, pressed or disabled. A widget
/// under a canvas group that is not interactable takes no input either.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Tint the target graphic by state (off: the graphic keeps its own colour).</summary>
    public bool colorTint = true;

    protected bool isPointerDown;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) isPointerDown = false; ApplyTint(); }
    }

    /// <summary>Interactable, shown, and not under a locked canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        for (Transform? t = transform; t != null; t = t.parent)
            foreach (var c in t.gameObject._components)
                if (c is CanvasGroup g && !g._destroyed && g._enabled && !g.interactable) return false;
        return true;
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    /// <summary>
    /// A widget switched off (or removed) leaves its graphic in the graphic's own colour: the
    /// disabled tint is for a widget that is there but locked, not for one that is gone.
    /// </summary>
    protected internal override void OnDisable()
    {
        isPointerDown = false;
        if (targetGraphic != null) targetGraphic._stateTint = Color.white;
    }

    protected internal override void Update()
    {
        // canvas groups can lock a widget at any time; keep the tint true to the state
        ApplyTint();
    }

    /// <summary>The state tint, applied over the graphic's own colour (code may still change that colour).</summary>
    protected void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic._stateTint = !colorTint ? Color.white : !IsInteractable() ? disabledColor : isPointerDown ? pressedColor : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyTint();
    }
}

/// <summary>A button: its <see cref="onClick"/> listeners run when the player releases a press over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private UIEvent _onClick = new();
    public Button() { _onClick._owner = this; }

    public UIEvent onClick { get => UIEventBase.Owned(ref _onClick, this); set => _onClick = value ?? new UIEvent(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch: a press flips <see cref="isOn"/>, shows or hides its check graphic and reports the change.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    public Graphic? graphic;
    private UIEvent<bool> _onValueChanged = new();
    public Toggle() { _onValueChanged._owner = this; }

    public UIEvent<bool> onValueChanged { get => UIEventBase.Owned(ref _onValueChanged, this); set => _onValueChanged = value ?? new UIEvent<bool>(); }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheck(); return; }
        _isOn = value;
        ShowCheck();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowCheck() { if (graphic != null) graphic.gameObject.SetActive(_isOn); }

    protected internal override void Start() => ShowCheck();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}
