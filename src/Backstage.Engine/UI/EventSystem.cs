namespace Backstage.Engine;

/// <summary>A touch as the UI widgets see it (finger 0: the mouse or the first touch).</summary>
public sealed class PointerEventData
{
    public int pointerId;
    /// <summary>Design-screen pixels, y up.</summary>
    public Vector2 position;
    public Vector2 delta;
    /// <summary>A wheel turn, in notches: y up is away from the player, x is to the right.</summary>
    public Vector2 scrollDelta;
    public Vector2 pressPosition;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>The object that took the press (a pointer-down or click handler), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that takes drags, or null.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>False once the press has turned into a drag of another object: the release will not click.</summary>
    public bool eligibleForClick;
    /// <summary>Set by a handler to keep the event from going on to objects further up.</summary>
    public bool used;
    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Told of a wheel turn over it; a handler that takes the turn calls Use, otherwise it goes on to the objects around it.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>Told when it loses the focus (another press elsewhere, or code).</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Routes finger 0 to the UI each frame, before any Update: the topmost raycast target under
/// the touch (over every canvas, respecting masks and canvas groups) gets the press, the owner
/// of the object above it that handles each event gets it. A button clicks on release over
/// the same button; a press that becomes a drag of something else (a list being scrolled)
/// does not click. A wheel turn goes to the handler under the pointer that takes it (the nearest
/// list that scrolls that way); with Shift held the wheel turns sideways. Canvases hook it in
/// when they are shown.
/// </summary>
public static class EventSystem
{
    /// <summary>Design pixels a touch must travel before it counts as a drag.</summary>
    public static float dragThreshold = 10f;

    private static PointerEventData? _data;
    private static readonly List<RaycastResult> Hits = new();
    private static int _overFrame = -1;
    private static bool _over;
    private static Vector2 _overPos;
    private static GameObject? _selected;

    /// <summary>The object with the focus (an input field being typed in), or null.</summary>
    public static GameObject? currentSelectedGameObject => _selected is { } s && s ? s : null;

    public static void SetSelectedGameObject(GameObject? go)
    {
        var old = currentSelectedGameObject;
        if (old == go) return;
        _selected = go;
        if (old != null)
            foreach (var h in old.GetComponents<IDeselectHandler>())
                if (h is Component c && c.isActiveAndEnabled) h.OnDeselect();
    }

    /// <summary>True when the pointer is over a UI element that catches touches (a button, a panel, a slider).</summary>
    public static bool IsPointerOverUI()
    {
        if (_overFrame == Time.frameCount && _overPos == Input.mousePosition) return _over;
        _overFrame = Time.frameCount;
        _overPos = Input.mousePosition;
        Raycast(Input.mousePosition, Hits);
        _over = Hits.Count > 0;
        return _over;
    }

    /// <summary>Every UI graphic that catches touches under a design-screen point, topmost first.</summary>
    public static void Raycast(Vector2 screen, List<RaycastResult> results) => UITree.RaycastAll(screen, results);

    /// <summary>The topmost UI object under a design-screen point, or null.</summary>
    public static GameObject? RaycastTop(Vector2 screen)
    {
        var list = new List<RaycastResult>();
        UITree.RaycastAll(screen, list);
        return list.Count > 0 ? list[0].gameObject : null;
    }

    /// <summary>The object at or above <paramref name="go"/> with an enabled component handling T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject._components)
                if (c is T && !c._destroyed && c.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private static void Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go == null || !go.activeInHierarchy) return;
        foreach (var c in go._components.ToArray())
        {
            if (c is not T h || c._destroyed || !c.isActiveAndEnabled) continue;
            try { call(h, data); } catch (Exception e) { Log.Error($"{c} failed on a touch: {e}"); }
        }
    }

    internal static void Process()
    {
        _overFrame = -1;
        if (Input.mouseScrollDelta != Vector2.zero) Scroll(Input.mousePosition, Input.mouseScrollDelta);
        if (Input.touchCount == 0) { _data = null; return; }
        var touch = Input.GetTouch(0);
        if (touch.fingerId != 0) return;
        switch (touch.phase)
        {
            case TouchPhase.Began: Press(touch.position); break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary: Move(touch.position, touch.deltaPosition); break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled: Release(touch.position, touch.phase == TouchPhase.Ended); break;
        }
    }

    private static void Scroll(Vector2 pos, Vector2 notches)
    {
        UITree.RaycastAll(pos, Hits);
        if (Hits.Count == 0) return;
        // Shift turns the wheel sideways: away from the player scrolls to the left
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)) notches = new Vector2(notches.x - notches.y, 0);
        var d = new PointerEventData { position = pos, pressPosition = pos, scrollDelta = notches, pointerCurrentRaycast = Hits[0] };
        for (Transform? t = Hits[0].gameObject?.transform; t != null && !d.used; t = t.parent)
            Execute<IScrollHandler>(t.gameObject, d, (h, e) => { if (!e.used) h.OnScroll(e); });
    }

    private static void Press(Vector2 pos)
    {
        UITree.RaycastAll(pos, Hits);
        var top = Hits.Count > 0 ? Hits[0] : default;
        var hit = top.gameObject;
        var d = _data = new PointerEventData
        {
            position = pos, pressPosition = pos, eligibleForClick = true,
            pointerCurrentRaycast = top, pointerPressRaycast = top,
        };
        // a press elsewhere takes the focus away from the field being typed in
        var sel = currentSelectedGameObject;
        if (sel != null && (hit == null || !hit.transform.IsChildOf(sel.transform))) SetSelectedGameObject(null);
        if (hit == null) return;

        var down = GetEventHandler<IPointerDownHandler>(hit);
        Execute<IPointerDownHandler>(down, d, (h, e) => h.OnPointerDown(e));
        d.pointerPress = down ?? GetEventHandler<IPointerClickHandler>(hit);
        d.pointerDrag = GetEventHandler<IDragHandler>(hit) ?? GetEventHandler<IBeginDragHandler>(hit);
        Execute<IInitializePotentialDragHandler>(d.pointerDrag, d, (h, e) => h.OnInitializePotentialDrag(e));
    }

    private static void Move(Vector2 pos, Vector2 delta)
    {
        var d = _data;
        if (d == null) return;
        d.position = pos; d.delta = delta;
        if (d.pointerDrag != null && !d.pointerDrag) d.pointerDrag = null;
        if (d.pointerDrag == null) return;
        if (!d.dragging && (pos - d.pressPosition).magnitude >= dragThreshold)
        {
            d.dragging = true;
            Execute<IBeginDragHandler>(d.pointerDrag, d, (h, e) => h.OnBeginDrag(e));
            // the drag belongs to another object (a list under a button): the press is let go
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                Execute<IPointerUpHandler>(d.pointerPress, d, (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.dragging && delta.sqrMagnitude > 0) Execute<IDragHandler>(d.pointerDrag, d, (h, e) => h.OnDrag(e));
    }

    private static void Release(Vector2 pos, bool ended)
    {
        var d = _data;
        _data = null;
        if (d == null) return;
        d.position = pos;
        UITree.RaycastAll(pos, Hits);
        d.pointerCurrentRaycast = Hits.Count > 0 ? Hits[0] : default;
        var press = d.pointerPress != null && d.pointerPress ? d.pointerPress : null;
        if (press != null) Execute<IPointerUpHandler>(press, d, (h, e) => h.OnPointerUp(e));
        if (ended && press != null && d.eligibleForClick)
        {
            var over = GetEventHandler<IPointerClickHandler>(d.pointerCurrentRaycast.gameObject);
            if (over == press) Execute<IPointerClickHandler>(press, d, (h, e) => h.OnPointerClick(e));
        }
        if (d.dragging && d.pointerDrag != null && d.pointerDrag)
            Execute<IEndDragHandler>(d.pointerDrag, d, (h, e) => h.OnEndDrag(e));
    }

    /// <summary>Forgets a press in progress (a scene change, a test).</summary>
    public static void Reset() { _data = null; _selected = null; _overFrame = -1; }
}

/// <summary>Points between the design screen and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>A design-screen point in a rectangle's local space; false when its canvas cannot see the point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        local = Vector2.zero;
        var canvas = UITree.RootCanvasOf(rect);
        if (canvas == null || !canvas.ScreenToSpace(screen, out var p)) return false;
        local = UITree.SpaceMatrix(rect, canvas).Inverse().Apply(p.x, p.y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen)
        => ScreenPointToLocalPointInRectangle(rect, screen, out var l) && rect.rect.Contains(l);

    /// <summary>Where a rectangle's local point lies on the design screen (screen canvases).</summary>
    public static Vector2 LocalPointToScreen(RectTransform rect, Vector2 local)
    {
        var canvas = UITree.RootCanvasOf(rect);
        if (canvas == null) return local;
        var p = UITree.SpaceMatrix(rect, canvas).Apply(local.x, local.y);
        if (canvas.renderMode == RenderMode.WorldSpace && Camera.main is Camera cam)
        {
            var s = cam.WorldToScreenPoint(new Vector3(p.x, p.y, 0));
            return new Vector2(s.x, s.y);
        }
        return p;
    }
}
