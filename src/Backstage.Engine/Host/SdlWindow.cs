using System.Runtime.InteropServices;

namespace Backstage.Engine;

/// <summary>
/// The few window questions MonoGame does not answer, asked of the SDL library it already loaded
/// (is the window minimised or hidden). Where the library or its function cannot be found the
/// answers are "no", so the game simply goes on drawing.
/// </summary>
internal static class SdlWindow
{
    private const uint Hidden = 0x8, Minimised = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFn(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowFn(IntPtr window);

    private static bool _loaded;
    private static GetWindowFlagsFn? _getFlags;
    private static WindowFn? _hide, _show;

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
}
