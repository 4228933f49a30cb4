using System.Runtime.InteropServices;

namespace Backstage.Engine;

/// <summary>
/// The few window questions MonoGame does not answer, asked of the SDL library it already loaded
/// (is the window minimised or hidden), and the window's own mouse events, which MonoGame only
/// offers as a state polled once a frame. Where the library or its function cannot be found the
/// answers are "no" and no events come, so the game simply goes on drawing and polls the mouse.
/// </summary>
internal static class SdlWindow
{
    private const uint Hidden = 0x8, Minimised = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFn(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatchFn(IntPtr userdata, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatchCallFn(IntPtr filter, IntPtr userdata);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersionFn(IntPtr version);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHintFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    private static bool _loaded;
    private static GetWindowFlagsFn? _getFlags;
    private static WindowFn? _hide, _show;
    private static EventWatchCallFn? _addWatch, _delWatch;
    private static GetVersionFn? _getVersion;
    private static SetHintFn? _setHint;

    private static readonly string[] Names =
    {
        "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "libSDL2.so",
    };

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var candidates = new List<string>(Names);
        string rid = Path.Combine(AppContext.BaseDirectory, "runtimes");
        if (Directory.Exists(rid))
            foreach (var dir in Directory.GetDirectories(rid))
                foreach (var n in Names) candidates.Add(Path.Combine(dir, "native", n));
        foreach (var name in candidates)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var flags)) continue;
            _getFlags = Marshal.GetDelegateForFunctionPointer<GetWindowFlagsFn>(flags);
            if (NativeLibrary.TryGetExport(lib, "SDL_HideWindow", out var hide)) _hide = Marshal.GetDelegateForFunctionPointer<WindowFn>(hide);
            if (NativeLibrary.TryGetExport(lib, "SDL_ShowWindow", out var show)) _show = Marshal.GetDelegateForFunctionPointer<WindowFn>(show);
            if (NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) && NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del))
            {
                _addWatch = Marshal.GetDelegateForFunctionPointer<EventWatchCallFn>(add);
                _delWatch = Marshal.GetDelegateForFunctionPointer<EventWatchCallFn>(del);
            }
            if (NativeLibrary.TryGetExport(lib, "SDL_GetVersion", out var ver)) _getVersion = Marshal.GetDelegateForFunctionPointer<GetVersionFn>(ver);
            if (NativeLibrary.TryGetExport(lib, "SDL_SetHint", out var hint)) _setHint = Marshal.GetDelegateForFunctionPointer<SetHintFn>(hint);
            return;
        }
    }

    /// <summary>True when the window cannot be seen: minimised, or hidden.</summary>
    public static bool IsOutOfSight(IntPtr window)
    {
        Load();
        if (_getFlags == null || window == IntPtr.Zero) return false;
        return (_getFlags(window) & (Hidden | Minimised)) != 0;
    }

    public static void SetShown(IntPtr window, bool shown)
    {
        Load();
        if (window == IntPtr.Zero) return;
        (shown ? _show : _hide)?.Invoke(window);
    }

    // ---- the window's mouse events ----

    /// <summary>What the window's mouse did, in window pixels (y down), as SDL delivered it.</summary>
    public interface IMouseSink
    {
        void Moved(int x, int y);
        void LeftButton(int x, int y, bool down);
        /// <summary>Notches: y up is away from the player, x is to the right.</summary>
        void Wheel(float x, float y);
    }

    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const byte LeftButtonIndex = 1;
    private const uint WheelFlipped = 1;

    private static IMouseSink? _sink;
    // kept alive while SDL holds the pointer to it
    private static EventWatchFn? _watch;
    private static bool _preciseWheel, _readFailed;

    /// <summary>
    /// Hands the window's mouse events to <paramref name="sink"/> as SDL queues them (on the thread
    /// that pumps the window's events), so none is lost between two frames. False when this SDL
    /// cannot: the caller polls instead.
    /// </summary>
    public static bool WatchMouse(IMouseSink sink)
    {
        Load();
        if (_addWatch == null || _delWatch == null) return false;
        StopWatchingMouse();
        _preciseWheel = VersionAtLeast(2, 0, 18);
        // where the system would keep the click that brings the window forward (macOS), it reaches the game
        _setHint?.Invoke("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        _sink = sink;
        _watch = OnEvent;
        _addWatch(Marshal.GetFunctionPointerForDelegate(_watch), IntPtr.Zero);
        return true;
    }

    public static void StopWatchingMouse()
    {
        if (_watch != null && _delWatch != null) _delWatch(Marshal.GetFunctionPointerForDelegate(_watch), IntPtr.Zero);
        _watch = null;
        _sink = null;
    }

    private static bool VersionAtLeast(int major, int minor, int patch)
    {
        if (_getVersion == null) return false;
        var buf = Marshal.AllocHGlobal(3);
        try
        {
            _getVersion(buf);
            int v = Marshal.ReadByte(buf, 0) * 10000 + Marshal.ReadByte(buf, 1) * 100 + Marshal.ReadByte(buf, 2);
            return v >= major * 10000 + minor * 100 + patch;
        }
        finally { Marshal.FreeHGlobal(buf); }
    }

    // the fields read, at their places in SDL 2's event records: motion and button events have
    // x, y at 20 and 24 (a button event its button at 16); a wheel event has whole notches x, y
    // at 16 and 20, the direction at 24 and, from 2.0.18, the precise notches at 28 and 32
    private static int OnEvent(IntPtr userdata, IntPtr e)
    {
        var sink = _sink;
        if (sink == null || e == IntPtr.Zero) return 1;
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case MouseMotion:
                    sink.Moved(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    break;
                case MouseButtonDown:
                case MouseButtonUp:
                    if (Marshal.ReadByte(e, 16) == LeftButtonIndex)
                        sink.LeftButton(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), type == MouseButtonDown);
                    break;
                case MouseWheel:
                {
                    float x, y;
                    if (_preciseWheel)
                    {
                        x = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28));
                        y = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 32));
                    }
                    else { x = Marshal.ReadInt32(e, 16); y = Marshal.ReadInt32(e, 20); }
                    if ((uint)Marshal.ReadInt32(e, 24) == WheelFlipped) { x = -x; y = -y; }
                    if (float.IsFinite(x) && float.IsFinite(y) && (x != 0 || y != 0)) sink.Wheel(x, y);
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            if (!_readFailed) Log.Error("a mouse event could not be read: " + ex.Message);
            _readFailed = true;
        }
        return 1;
    }
}
