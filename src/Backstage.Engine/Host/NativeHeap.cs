using System.Runtime.InteropServices;

namespace Backstage.Engine;

/// <summary>
/// The C library's heap, as the window's native side uses it: the software renderer keeps every
/// texture there, and its rasteriser threads each allocate. By default glibc gives each thread
/// an arena of its own and, once a large block was freed, serves blocks up to that size from the
/// arenas instead of mapping them, so a texture made for one frame (a picture's first-frame
/// copy, a page left behind when it grows) stays resident as a hole in an arena. Here large
/// blocks are always mapped, and given back the moment they are freed. (The number of arenas
/// cannot be set from here: glibc fixes it when the runtime's first threads allocate.)
/// </summary>
public static partial class NativeHeap
{
    // mallopt parameters (malloc.h)
    private const int MmapThreshold = -3;

    /// <summary>Blocks from this size on are mapped on their own (glibc's starting threshold, kept from moving up).</summary>
    public const int MappedFrom = 128 * 1024;

    /// <summary>Sets the heap up; on a C library without these settings nothing changes. Call it before the window opens.</summary>
    public static void Settle()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(MmapThreshold, MappedFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library (musl): its own heap rules stand
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
