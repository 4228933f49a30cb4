namespace Backstage.Engine;

/// <summary>
/// A view over a larger content: the player drags the content, the viewport clips it (give the
/// viewport a <see cref="Mask"/>). <see cref="normalizedPosition"/> is (0, 0) with the content's
/// lower-left corner in view and (1, 1) with its upper-right corner in view; it can be set and
/// read, and linked scroll bars follow it (setting a linked bar's value scrolls the view).
/// Clamped content stops at its edges; elastic content can be pulled past them and springs back.
/// The wheel moves it <see cref="scrollSensitivity"/> pixels a notch (a touchpad's fraction of a
/// notch by as much less), held within the edges whatever the movement type; a vertical list
/// takes the wheel's turn, a horizontal one its sideways turn.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Viewport pixels the content moves for one notch of the wheel.</summary>
    public float scrollSensitivity = 80f;
    private Scrollbar? _horizontalScrollbar, _verticalScrollbar;
    private UIEvent<Vector2> _onValueChanged = new();
    public ScrollRect() { _onValueChanged._owner = this; }

    public UIEvent<Vector2> onValueChanged { get => UIEventBase.Owned(ref _onValueChanged, this); set => _onValueChanged = value ?? new UIEvent<Vector2>(); }
    public Vector2 velocity;

    private bool _dragging;
    private Vector2 _pointerStart, _contentStart;
    // where the content stood at the last frame of a drag, to measure how fast the finger moves it
    private Vector2 _dragLastFrame;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _syncingBars;

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set { Unlink(_horizontalScrollbar); _horizontalScrollbar = value; Link(value); }
    }
    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set { Unlink(_verticalScrollbar); _verticalScrollbar = value; Link(value); }
    }

    private void Link(Scrollbar? bar) { if (bar != null) bar.onValueChanged.AddListener(OnBarChanged); }
    private void Unlink(Scrollbar? bar) { if (bar != null) bar.onValueChanged.RemoveListener(OnBarChanged); }

    private void OnBarChanged(float _)
    {
        if (_syncingBars) return;
        var p = normalizedPosition;
        if (_horizontalScrollbar != null) p.x = _horizontalScrollbar.value;
        if (_verticalScrollbar != null) p.y = _verticalScrollbar.value;
        SetNormalized(p, false);
    }

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (content == null) return default;
        var m = viewRect.localToWorld.Inverse() * content.localToWorld;
        var r = content.rect;
        var a = m.Apply(r.xMin, r.yMin); var b = m.Apply(r.xMax, r.yMax);
        return new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
    }

    /// <summary>Viewport units per content-parent unit, so moves in the view map onto the content's position.</summary>
    private Vector2 ParentScale()
    {
        if (content?.parent == null) return Vector2.one;
        var m = viewRect.localToWorld.Inverse() * content.parent.localToWorld;
        return new Vector2(m.a == 0 ? 1 : m.a, m.d == 0 ? 1 : m.d);
    }

    public Vector2 normalizedPosition
    {
        get
        {
            var view = viewRect.rect; var c = ContentBounds();
            return new Vector2(Axis(view.xMin, view.width, c.xMin, c.width), Axis(view.yMin, view.height, c.yMin, c.height));
        }
        set => SetNormalized(value, true);
    }

    public float horizontalNormalizedPosition { get => normalizedPosition.x; set => SetNormalized(new Vector2(value, normalizedPosition.y), true); }
    public float verticalNormalizedPosition { get => normalizedPosition.y; set => SetNormalized(new Vector2(normalizedPosition.x, value), true); }

    private static float Axis(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float room = contentSize - viewSize;
        if (room <= 0.0001f) return viewMin > contentMin + 0.0001f ? 1f : 0f;
        return (viewMin - contentMin) / room;
    }

    private void SetNormalized(Vector2 p, bool fromCode)
    {
        if (content == null) return;
        var view = viewRect.rect; var c = ContentBounds();
        var scale = ParentScale();
        var pos = content.anchoredPosition;
        float roomX = c.width - view.width, roomY = c.height - view.height;
        if (roomX > 0) { float want = view.xMin - Mathf.Clamp01(p.x) * roomX; pos.x += (want - c.xMin) / scale.x; }
        if (roomY > 0) { float want = view.yMin - Mathf.Clamp01(p.y) * roomY; pos.y += (want - c.yMin) / scale.y; }
        if (pos != content.anchoredPosition) content.anchoredPosition = pos;
        velocity = Vector2.zero;
        Sync();
    }

    /// <summary>How far the content lies past the view's edges (zero when within).</summary>
    private Vector2 Overshoot(Vector2 delta = default)
    {
        var view = viewRect.rect; var c = ContentBounds();
        c.x += delta.x; c.y += delta.y;
        // only a way the list scrolls is held to the view: the other way the content stays where it was put
        return new Vector2(horizontal ? AxisOver(view.xMin, view.xMax, c.xMin, c.xMax) : 0f,
                           vertical ? AxisOver(view.yMin, view.yMax, c.yMin, c.yMax) : 0f);
    }

    private static float AxisOver(float vMin, float vMax, float cMin, float cMax)
    {
        // content smaller than the view only has to stay inside it
        if (cMax - cMin < vMax - vMin) return cMin < vMin ? vMin - cMin : cMax > vMax ? vMax - cMax : 0;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _dragLastFrame = _contentStart;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local)) return;
        var d = local - _pointerStart;
        var scale = ParentScale();
        var pos = _contentStart + new Vector2(d.x / scale.x, d.y / scale.y);
        if (!horizontal) pos.x = content.anchoredPosition.x;
        if (!vertical) pos.y = content.anchoredPosition.y;
        content.anchoredPosition = pos;
        var over = Overshoot();
        if (movementType == MovementType.Clamped) pos += new Vector2(over.x / scale.x, over.y / scale.y);
        else if (movementType == MovementType.Elastic)
        {
            // pulled past an edge the content follows less and less
            var view = viewRect.rect;
            if (over.x != 0) pos.x += (over.x - Rubber(over.x, view.width)) / scale.x;
            if (over.y != 0) pos.y += (over.y - Rubber(over.y, view.height)) / scale.y;
        }
        content.anchoredPosition = pos;
    }

    private static float Rubber(float over, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled) return;
        var notches = eventData.scrollDelta;
        float nx = horizontal ? notches.x : 0f, ny = vertical ? notches.y : 0f;
        // not a way this list scrolls: a list around it may take the turn
        if (nx == 0 && ny == 0) return;
        eventData.Use();
        if (_dragging) return;
        var view = viewRect.rect; var c = ContentBounds();
        // a list that fits its view does not move on that axis
        if (c.width <= view.width + 0.0001f) nx = 0;
        if (c.height <= view.height + 0.0001f) ny = 0;
        if (nx == 0 && ny == 0) return;
        var scale = ParentScale();
        // away from the player shows what lies above: the content goes down (to the right: it goes left)
        content.anchoredPosition -= new Vector2(nx * scrollSensitivity / scale.x, ny * scrollSensitivity / scale.y);
        velocity = Vector2.zero;
        if (movementType != MovementType.Unrestricted)
        {
            var over = Overshoot();
            if (over != Vector2.zero) content.anchoredPosition += new Vector2(over.x / scale.x, over.y / scale.y);
        }
        Sync();
    }

    protected internal override void OnDisable() { _dragging = false; velocity = Vector2.zero; }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        if (_dragging && dt > 0)
        {
            // measured every frame of the drag, also those the finger rests in, so a list held
            // still before it is let go does not glide on
            var now = content.anchoredPosition;
            velocity = Vector2.Lerp(velocity, (now - _dragLastFrame) / dt, 0.5f);
            _dragLastFrame = now;
        }
        if (!_dragging && dt > 0)
        {
            var pos = content.anchoredPosition;
            var over = Overshoot();
            var scale = ParentScale();
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? over.x : over.y;
                float v = axis == 0 ? velocity.x : velocity.y;
                float s = axis == 0 ? scale.x : scale.y;
                if (movementType == MovementType.Elastic && o != 0)
                {
                    // spring back: most of the way within about `elasticity` seconds
                    float k = 1f - MathF.Exp(-dt / MathF.Max(0.005f, elasticity * 0.5f));
                    float step = o * k;
                    if (MathF.Abs(o) < 0.5f) step = o;
                    if (axis == 0) pos.x += step / s; else pos.y += step / s;
                    v = 0;
                }
                else if (inertia && v != 0)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (axis == 0) pos.x += v * dt; else pos.y += v * dt;
                }
                else v = 0;
                if (axis == 0) velocity.x = v; else velocity.y = v;
            }
            if (!horizontal) velocity.x = 0;
            if (!vertical) velocity.y = 0;
            if (pos != content.anchoredPosition) content.anchoredPosition = pos;
            if (movementType == MovementType.Clamped)
            {
                var o2 = Overshoot();
                if (o2 != Vector2.zero) content.anchoredPosition += new Vector2(o2.x / scale.x, o2.y / scale.y);
            }
        }
        Sync();
    }

    /// <summary>Brings the linked bars in line with the view and reports a moved view.</summary>
    private void Sync()
    {
        var p = normalizedPosition;
        var view = viewRect.rect; var c = ContentBounds();
        _syncingBars = true;
        try
        {
            if (_horizontalScrollbar != null)
            {
                _horizontalScrollbar.size = c.width > 0 ? Mathf.Clamp01(view.width / c.width) : 1;
                _horizontalScrollbar.SetValueWithoutNotify(p.x);
            }
            if (_verticalScrollbar != null)
            {
                _verticalScrollbar.size = c.height > 0 ? Mathf.Clamp01(view.height / c.height) : 1;
                _verticalScrollbar.SetValueWithoutNotify(p.y);
            }
        }
        finally { _syncingBars = false; }
        if (p != _lastPosition)
        {
            bool first = float.IsNaN(_lastPosition.x);
            _lastPosition = p;
            if (!first) onValueChanged.Invoke(p);
        }
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.zero;
}
