namespace Backstage.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    /// <summary>Design-screen pixels, origin lower-left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
}

public enum KeyCode
{
    None, Escape, Return, KeypadEnter, Backspace, Delete, Tab, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    /// <summary>The Korean/English toggle key of Korean keyboards.</summary>
    HangulToggle,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// Input as the game sees it. The mouse (or a touch) is finger 0. The windowed host hands over the
/// window's button presses, releases and moves in the order they came
/// (<see cref="FeedPointerButton"/>, <see cref="FeedPointerMove"/>): each frame takes them up to
/// the next press or release, so a press and release that came between two frames still make a
/// whole tap (Began on one frame, Ended on the next). Tests and a host without window events set
/// the state as it is now (<see cref="FeedPointer"/>). The wheel is counted in notches
/// (<see cref="FeedScroll"/>, read as <see cref="mouseScrollDelta"/>). Keys come from
/// <see cref="FeedKey"/> and <see cref="FeedKeyPress"/>, text from <see cref="FeedText"/>. Escape is the back key: it acts on the frame it goes down, and a
/// press still held when a new scene starts is ignored until it is released.
/// </summary>
public static class Input
{
    private static bool _rawDown, _prevDown;
    private static Vector2 _rawPos, _pos, _prevPos;
    private static readonly HashSet<KeyCode> RawKeys = new();
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly HashSet<KeyCode> Suppressed = new();
    private static readonly List<KeyCode> QueuedPresses = new();
    private static readonly System.Text.StringBuilder RawText = new();
    private static string _frameText = "";
    private static Touch _touch;
    private static bool _hasTouch;
    private static readonly List<string> RawDrops = new();
    private static string[] _frameDrops = Array.Empty<string>();
    // the window's pointer events not taken by a frame yet; Down is null for a move
    private readonly record struct PointerEvent(Vector2 Position, bool? Down);
    private static readonly Queue<PointerEvent> PointerEvents = new();
    private static Vector2 _rawScroll, _scroll;

    // ---- fed by the host or a test ----
    public static void FeedPointer(Vector2 screenPosition, bool down) { _rawPos = screenPosition; _rawDown = down; }
    /// <summary>The window's button went down or up at a point (an event, kept in order; any thread).</summary>
    public static void FeedPointerButton(Vector2 screenPosition, bool down) { lock (PointerEvents) PointerEvents.Enqueue(new PointerEvent(screenPosition, down)); }
    /// <summary>The pointer moved over the window (an event, kept in order with the buttons; any thread).</summary>
    public static void FeedPointerMove(Vector2 screenPosition) { lock (PointerEvents) PointerEvents.Enqueue(new PointerEvent(screenPosition, null)); }
    /// <summary>
    /// The wheel turned, in notches (fractions from a precise touchpad): y up is away from the
    /// player (towards the top of a list), x is to the right. Adds up until the next frame.
    /// </summary>
    public static void FeedScroll(Vector2 notches) { lock (PointerEvents) _rawScroll += notches; }
    public static void FeedKey(KeyCode key, bool down) { if (down) RawKeys.Add(key); else RawKeys.Remove(key); }
    /// <summary>A key that goes down and up within one frame (a quick press from the host's event queue).</summary>
    public static void FeedKeyPress(KeyCode key) => QueuedPresses.Add(key);
    /// <summary>Committed text typed this frame (from the window's text input, so an input method works).</summary>
    public static void FeedText(string text) => RawText.Append(text);
    /// <summary>Files dropped onto the window (their paths, as the window gave them).</summary>
    public static void FeedDroppedFiles(IEnumerable<string> paths) { lock (RawDrops) RawDrops.AddRange(paths); }

    internal static void BeginFrame()
    {
        _prevPos = _pos;
        TakePointerEvents();
        _pos = _rawPos;
        bool down = _rawDown;
        if (down && !_prevDown) { _touch = new Touch { fingerId = 0, phase = TouchPhase.Began, position = _pos }; _hasTouch = true; }
        else if (down && _prevDown)
        {
            var d = _pos - _prevPos;
            _touch = new Touch { fingerId = 0, phase = d.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary, position = _pos, deltaPosition = d };
            _hasTouch = true;
        }
        else if (!down && _prevDown) { _touch = new Touch { fingerId = 0, phase = TouchPhase.Ended, position = _pos, deltaPosition = _pos - _prevPos }; _hasTouch = true; }
        else _hasTouch = false;
        mouseButtonDown = down && !_prevDown;
        mouseButtonUp = !down && _prevDown;
        mouseButton = down;
        _prevDown = down;

        Down.Clear(); Up.Clear();
        foreach (var k in RawKeys) if (!Held.Contains(k)) Down.Add(k);
        foreach (var k in Held) if (!RawKeys.Contains(k)) Up.Add(k);
        Held.Clear();
        foreach (var k in RawKeys) Held.Add(k);
        foreach (var k in QueuedPresses) { Down.Add(k); Up.Add(k); }
        QueuedPresses.Clear();
        // a key held over a scene load stays quiet until it is released
        Suppressed.RemoveWhere(k => !Held.Contains(k));
        foreach (var k in Suppressed) Down.Remove(k);

        _frameText = RawText.ToString();
        RawText.Clear();
        lock (RawDrops)
        {
            _frameDrops = RawDrops.Count == 0 ? Array.Empty<string>() : RawDrops.ToArray();
            RawDrops.Clear();
        }
        if (keysSwallowed)
        {
            Down.Clear(); Up.Clear();
            _frameText = "";
        }
    }

    /// <summary>
    /// Takes the window's pointer events up to and including the first that changes the button
    /// from the last frame's state: a later press or release waits for the next frame, so no
    /// frame loses one and each sees the point where it happened.
    /// </summary>
    private static void TakePointerEvents()
    {
        lock (PointerEvents)
        {
            _scroll = _rawScroll;
            _rawScroll = Vector2.zero;
            while (PointerEvents.Count > 0)
            {
                var e = PointerEvents.Dequeue();
                _rawPos = e.Position;
                if (e.Down is bool down)
                {
                    _rawDown = down;
                    if (down != _prevDown) break;
                }
            }
        }
    }

    /// <summary>
    /// While set (a modal overlay is up, such as an advert), no key reaches the game: nothing is
    /// down, held or up and no text is typed. The pointer still moves; the overlay's own canvas
    /// keeps taps from what is under it.
    /// </summary>
    public static bool keysSwallowed;

    internal static void OnSceneLoaded()
    {
        foreach (var k in RawKeys) Suppressed.Add(k);
        foreach (var k in Down) Suppressed.Add(k);
    }

    internal static void Reset()
    {
        _rawDown = _prevDown = false; _hasTouch = false;
        _rawPos = _pos = _prevPos = Vector2.zero;
        RawKeys.Clear(); Held.Clear(); Down.Clear(); Up.Clear(); Suppressed.Clear(); QueuedPresses.Clear();
        RawText.Clear(); _frameText = "";
        lock (RawDrops) RawDrops.Clear();
        _frameDrops = Array.Empty<string>();
        lock (PointerEvents) { PointerEvents.Clear(); _rawScroll = Vector2.zero; }
        _scroll = Vector2.zero;
        mouseButton = mouseButtonDown = mouseButtonUp = false;
        keysSwallowed = false;
    }

    // ---- read by the game ----
    public static int touchCount => _hasTouch ? 1 : 0;
    public static Touch GetTouch(int index) => _touch;
    public static Vector2 mousePosition => _pos;
    /// <summary>The wheel's turn this frame in notches (y up: away from the player; x: to the right).</summary>
    public static Vector2 mouseScrollDelta => _scroll;
    private static bool mouseButton, mouseButtonDown, mouseButtonUp;
    public static bool GetMouseButton(int button) => button == 0 && mouseButton;
    public static bool GetMouseButtonDown(int button) => button == 0 && mouseButtonDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && mouseButtonUp;
    public static bool GetKey(KeyCode key) => !keysSwallowed && Held.Contains(key) && !Suppressed.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);
    public static bool anyKeyDown => Down.Count > 0 || mouseButtonDown;
    /// <summary>Text committed this frame.</summary>
    public static string inputString => _frameText;
    /// <summary>Paths of the files dropped onto the window since the last frame (empty on most frames).</summary>
    public static IReadOnlyList<string> droppedFiles => _frameDrops;
}

/// <summary>The design screen: 720 x 1280 pixels, whatever the window's size.</summary>
public static class Screen
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;
    public static int width => DesignWidth;
    public static int height => DesignHeight;
}
