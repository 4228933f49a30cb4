/*
 * Turns pointer positions into a number and that number into handle anchors, for a slider over a
 * range and for a bar whose handle also has a length. In both classes a pointer is measured in the
 * track's local space, made a fraction of the track and flipped for reversed directions. The
 * result then goes through the private Set, which limits it, stores it, moves the visuals and only
 * then notifies. OnBeginDrag of the bar has to run before its OnDrag, which relies on the grab
 * offset stored there.
 */
namespace Backstage.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked with a handle. Any
/// change of the value, by the player or by code, reports it through <see cref="onValueChanged"/>
/// (screens load values into sliders and rely on that); <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    private float _minValue, _maxValue = 1f, _value;
    private bool _wholeNumbers;
    private UIEvent<float> _onValueChanged = new();
    /// <summary>
    /// A field initializer cannot refer to the instance, so the event gets its owner here.
    /// </summary>
    public Slider() { _onValueChanged._owner = this; }

    public UIEvent<float> onValueChanged { get => UIEventBase.Owned(ref _onValueChanged, this); set => _onValueChanged = value ?? new UIEvent<float>(); }

    /// <summary>
    /// Moving a bound limits the stored value again and reports it if that changes it: with value 0
    /// in 0..1, setting minValue to 5 gives 1 (the bounds are crossed for the moment), and setting
    /// maxValue to 10 then gives 5, so listeners hear two changes.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float value { get => Clamp(_value); set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range gives 0 instead of a division by zero. Crossed bounds still work: from 10
        // to 0, value 4 is (4 - 10) / (0 - 10) = 0.6.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : (value - _minValue) / (_maxValue - _minValue);
        set => this.value = _minValue + (_maxValue - _minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Sorted, because the bounds may be crossed while they are set one after the other.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float nv = Clamp(v);
        bool changed = _value != nv;
        _value = nv;
        // Needed even for an unchanged value, since a new range moves the handle: 5 sits at 0.5 in
        // 0..10 but at 0.25 in 0..20.
        UpdateVisuals();
        // Comes last, so a listener reads the new value; one that sets the same value again causes
        // no further event.
        if (changed && notify) onValueChanged.Invoke(nv);
    }

    private bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            // The fill grows from the end where the value is lowest: 0.3 spans 0 to 0.3, or 0.7 to
            // 1 when reversed.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            if (fillRect.anchorMin != min) fillRect.anchorMin = min;
            if (fillRect.anchorMax != max) fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            float p = Reversed ? 1 - n : n;
            // Both anchors meet at one point along the axis and stretch across the other.
            Set(ref min, axis, p); Set(ref max, axis, p);
            if (handleRect.anchorMin != min) handleRect.anchorMin = min;
            if (handleRect.anchorMax != max) handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.x = x; else v.y = x; }

    protected internal override void Start() => UpdateVisuals();

    /// <summary>
    /// Anchors are fractions of the parent's rectangle, so the pointer is measured in the handle's
    /// parent, or else the fill's.
    /// </summary>
    private RectTransform Track => (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? (RectTransform)transform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // A press alone already moves the value to the pointer, without waiting for a drag.
        if (IsInteractable()) FollowPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData.position);
    }

    private void FollowPointer(Vector2 screen)
    {
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
        var r = track.rect;
        // With xMin -50 and width 200, a pointer at local x 0 gives 50 / 200 = 0.25, or 0.75 once
        // reversed. A track without length counts as 0 before the flip.
        float n = Horizontal ? (r.width > 0 ? (local.x - r.xMin) / r.width : 0) : (r.height > 0 ? (local.y - r.yMin) / r.height : 0);
        if (Reversed) n = 1 - n;
        normalizedValue = Mathf.Clamp01(n);
    }
}

/// <summary>
/// A bar with a handle: <see cref="value"/> (0..1) is where the handle sits, <see cref="size"/>
/// (0..1) how much of the bar it covers, so a bar with value 0 works as a gauge of its size.
/// </summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    private float _value, _size = 0.2f;
    private UIEvent<float> _onValueChanged = new();
    public Scrollbar() { _onValueChanged._owner = this; }

    public UIEvent<float> onValueChanged { get => UIEventBase.Owned(ref _onValueChanged, this); set => _onValueChanged = value ?? new UIEvent<float>(); }

    public float value { get => _value; set => Set(value, true); }
    /// <summary>
    /// Resizing moves the handle's edges but leaves the value alone and raises no event.
    /// </summary>
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        bool changed = _value != v;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void UpdateVisuals()
    {
        if (handleRect == null) return;
        // The handle travels only the part it does not cover, so it stays within the bar: value
        // 0.25 at size 0.2 starts at 0.2, or at 0.6 when reversed. At size 1 it fills the bar
        // whatever the value.
        float start = _value * (1 - _size);
        if (Reversed) start = 1 - _size - start;
        Vector2 min = Vector2.zero, max = Vector2.one;
        if (Horizontal) { min.x = start; max.x = start + _size; } else { min.y = start; max.y = start + _size; }
        if (handleRect.anchorMin != min) handleRect.anchorMin = min;
        if (handleRect.anchorMax != max) handleRect.anchorMax = max;
    }

    protected internal override void Start() => UpdateVisuals();

    /// <summary>
    /// Distance along the axis from the handle's centre to the point where it was pressed, kept for
    /// the whole drag so the handle does not jump under the pointer.
    /// </summary>
    private float _grabOffset;
    private RectTransform Track => (handleRect?.parent as RectTransform) ?? (RectTransform)transform;

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = 0;
        // Tests the place of the press, as the pointer may have moved on by now. A press outside
        // the handle leaves the offset 0, and the drag then centres the handle on the pointer.
        if (handleRect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.pressPosition, out var l) && handleRect.rect.Contains(l))
            _grabOffset = Horizontal ? l.x - handleRect.rect.center.x : l.y - handleRect.rect.center.y;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, out var local)) return;
        var r = track.rect;
        float len = Horizontal ? r.width : r.height;
        float free = len * (1 - _size);
        // A handle as long as the bar has nowhere to go; the value stays and the division below is
        // avoided.
        if (free <= 0) return;
        // Where the handle's near edge would be: on a bar 200 long at size 0.2, a pointer 120
        // along with grab offset 10 gives 120 - 10 - 20 = 90, and 90 of the free 160 is 0.5625.
        float p = (Horizontal ? local.x - r.xMin : local.y - r.yMin) - _grabOffset - len * _size / 2;
        float v = Mathf.Clamp01(p / free);
        value = Reversed ? 1 - v : v;
    }
}
