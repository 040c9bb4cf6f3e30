using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>
/// How the C library's allocator serves the window, the GL driver and the sound device, which allocate far more
/// than the game's own code does: a scene load uploads every mesh and the font atlas through blocks of megabytes
/// that are freed moments later.
/// <para>
/// Left alone, the allocator raises its threshold for serving a block from its own heap each time a large block
/// is freed, so that the next ones of that size stay in the heap when freed instead of going back to the system;
/// and it gives each thread that allocates (the rasteriser's threads among them) an arena of its own, each holding
/// its own freed memory. The process then keeps its loading peak for good. Here the threshold is fixed at 256 KB,
/// the heap's free top goes back above 128 KB, and after a scene has been drawn once the free pages inside the heap
/// are handed back too (<see cref="Trim"/>). It also asks for at most two arenas, but the allocator settles its limit
/// when its ninth arena is made, and by the time the window opens the runtime's threads have made more: some fifty
/// arenas stay, most of them a few kilobytes (fixing the limit from the start made no difference to the memory).
/// </para>
/// <para>
/// The threshold is not lower because opening the window allocates and frees a block of 144 KB well over a hundred
/// times: served from the system, each free is an unmapping, which stops every processor running one of the game's
/// threads to flush its address cache. While the game gets ready on a worker as the window opens, that made the
/// window take 10 to 15 ms longer to open; the memory after 30 s of play is the same (183 to 190 MB either way).
/// </para>
/// glibc on Linux only; elsewhere (or where an entry point is missing) every call does nothing.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameters (M_TRIM_THRESHOLD, M_MMAP_THRESHOLD, M_ARENA_MAX).
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;
    const int ArenaMax = -8;
    const int Threshold = 256 * 1024;
    const int TopKept = 128 * 1024;

    static bool configured;

    /// <summary>Sets the allocator's thresholds; before the window opens, so that the driver's blocks follow them.</summary>
    public static void Configure()
    {
        if (configured || !OperatingSystem.IsLinux()) return;
        configured = true;
        try
        {
            mallopt(MmapThreshold, Threshold);
            mallopt(TrimThreshold, TopKept);
            mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands the heap's free pages back to the system (a few milliseconds at most; for a frame after a load).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
