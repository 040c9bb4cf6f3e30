using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>
/// Keeps every native library the window and the sound device bring in loaded until the process ends.
/// <para>
/// Closing the window unloads the whole GL stack the window library opened for it (the GL dispatcher, Mesa's
/// GLX and DRI driver, the X extension libraries), and closing the sound device unloads its PulseAudio or ALSA
/// libraries. Threads that once called into them keep pointers there: per-thread destructors run when the thread
/// ends, callbacks and handlers installed in libraries that stay (Xlib's error hooks, a later window's cached GL
/// entry points). A thread-pool worker that opened a window, or the sound device's own thread, then jumps into
/// unmapped code long after the window is gone and the process dies of a segfault, at a random later moment.
/// Once a library is resident here, those pointers stay valid, and a second window reuses what the first one
/// loaded instead of loading it afresh.
/// </para>
/// Linux only (elsewhere, and where the C library cannot be reached, a no-op).
/// </summary>
internal static partial class ResidentLibraries
{
    const int RTLD_LAZY = 0x1;
    const int RTLD_NOLOAD = 0x4;
    const int RTLD_NODELETE = 0x1000;

    static readonly object gate = new();
    static readonly HashSet<string> kept = new(StringComparer.Ordinal);

    /// <summary>Libraries made resident so far (for tests and diagnostics).</summary>
    public static int Count { get { lock (gate) return kept.Count; } }

    /// <summary>True when the library at this path has been made resident.</summary>
    public static bool IsKept(string path) { lock (gate) return kept.Contains(path); }

    /// <summary>Marks every shared library now mapped into the process as never to be unloaded. Cheap to repeat:
    /// only libraries not seen before are touched.</summary>
    public static void KeepLoaded()
    {
        if (!OperatingSystem.IsLinux()) return;
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        lock (gate)
        {
            foreach (var line in lines)
            {
                var path = MappedLibrary(line);
                if (path == null || kept.Contains(path)) continue;
                try
                {
                    // NOLOAD: only a library already loaded is found (nothing new is loaded, no constructor runs);
                    // NODELETE: it stays mapped whatever closes it later. The handle is deliberately never closed.
                    if (dlopen(path, RTLD_LAZY | RTLD_NOLOAD | RTLD_NODELETE) != IntPtr.Zero) kept.Add(path);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
            }
        }
    }

    /// <summary>The shared library a /proc/self/maps line maps, or null (anonymous memory, the executable, data files).</summary>
    internal static string? MappedLibrary(string mapsLine)
    {
        // address perms offset dev inode path
        int slash = mapsLine.IndexOf('/');
        if (slash < 0) return null;
        var path = mapsLine[slash..].TrimEnd();
        if (path.EndsWith(" (deleted)", StringComparison.Ordinal)) return null;
        var name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal) ? path : null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string path, int flags);
}
