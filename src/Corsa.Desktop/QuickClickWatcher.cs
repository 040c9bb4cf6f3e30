using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>
/// Catches the clicks the window library loses. It reads the mouse as a state once a frame, so a press and
/// release that both arrive between two frames (a touchpad tap, a fast click) leave no trace in it. On X11 this
/// listens, on a connection of its own, to the input extension's raw button releases (the only ones a second
/// client still hears while the window holds the pointer): a left release over the game's window whose press
/// the library never reported was such a quick click. Elsewhere, or without X11, it sees nothing.
/// </summary>
internal sealed unsafe partial class QuickClickWatcher : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    IntPtr display;
    ulong window;
    int xiOpcode;
    // Presses the library reported whose release has not come through here yet.
    int pressesSeen;
    readonly byte* ev = (byte*)NativeMemory.AllocZeroed(192);

    QuickClickWatcher(IntPtr display, ulong window, int xiOpcode)
    {
        this.display = display; this.window = window; this.xiOpcode = xiOpcode;
    }

    // Xlib's own handler ends the process on any error, and a window may vanish between two requests (another
    // program's, while we look for ours): errors of our own requests are ignored, the request just fails.
    [UnmanagedCallersOnly]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    readonly struct QuietErrors : IDisposable
    {
        readonly IntPtr previous;
        public QuietErrors(int _) => previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);
        public void Dispose() => XSetErrorHandler(previous);
    }

    // One connection for the whole process, opened with the first window and kept: a game has one window,
    // tests open many, and opening and closing connections with the input extension each time is needless.
    static IntPtr shared;
    static int sharedOpcode;
    static bool sharedFailed;

    static bool OpenShared()
    {
        if (shared != IntPtr.Zero) return true;
        if (sharedFailed) return false;
        sharedFailed = true;
        var d = XOpenDisplay(null);
        if (d == IntPtr.Zero) return false;
        using var quiet = new QuietErrors(0);
        int major = 2, minor = 2;
        if (XQueryExtension(d, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
        {
            XCloseDisplay(d);
            return false;
        }
        byte* bits = stackalloc byte[4];
        bits[XI_RawButtonRelease >> 3] = (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
        XSync(d, 0);
        shared = d;
        sharedOpcode = opcode;
        sharedFailed = false;
        return true;
    }

    /// <summary>A watcher on this process's window (found by its process id), or null where there is none to watch.</summary>
    public static QuickClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !NativeEnvironment.Has("DISPLAY")) return null;
        try
        {
            if (!OpenShared()) return null;
            using var quiet = new QuietErrors(0);
            var w = FindOwnWindow(shared, XDefaultRootWindow(shared), Environment.ProcessId, depth: 2);
            if (w == 0) return null;
            var watcher = new QuickClickWatcher(shared, w, sharedOpcode);
            // Releases from before this window (an earlier one's) are not its clicks.
            watcher.TakeQuickClick(out _);
            watcher.pressesSeen = 0;
            return watcher;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The library saw the button go down (a click it will also see lift).</summary>
    public void PressSeen() => pressesSeen = 1;

    /// <summary>True when a left click came and went unseen since the last call; where it lifted, in window pixels (y down).</summary>
    // Compiled optimised at once: its profiling stage between the quick first build and the optimised one allocated on
    // some frames (the native calls in its loops), well after a run had settled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TakeQuickClick(out Vector2 at)
    {
        at = default;
        bool quick = false;
        if (display == IntPtr.Zero) return false;
        using var quiet = new QuietErrors(0);
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            // A generic event's cookie: type, serial, send_event, display, extension, evtype, cookie, data.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != xiOpcode || *(int*)(ev + 36) != XI_RawButtonRelease) continue;
            int button = 0;
            if (XGetEventData(display, ev) != 0)
            {
                // The raw event: ..., time at 40, deviceid 48, sourceid 52, detail (the button) at 56.
                var data = *(byte**)(ev + 48);
                if (data != null) button = *(int*)(data + 56);
                XFreeEventData(display, ev);
            }
            if (button != LeftButton) continue;
            if (pressesSeen > 0)
            {
                pressesSeen--;
                continue;
            }
            // A release anywhere on the screen: only one over the game's window is a click on it.
            if (XQueryPointer(display, window, out _, out _, out _, out _, out var wx, out var wy, out _) != 0
                && XGetWindowAttributesSize(window, out var width, out var height) && wx >= 0 && wy >= 0 && wx < width && wy < height)
            {
                quick = true;
                at = new Vector2(wx, wy);
            }
        }
        return quick;
    }

    bool XGetWindowAttributesSize(ulong w, out int width, out int height)
    {
        width = height = 0;
        if (XGetGeometry(display, w, out _, out _, out _, out var gw, out var gh, out _, out _) == 0) return false;
        width = (int)gw;
        height = (int)gh;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    static ulong FindOwnWindow(IntPtr d, ulong parent, int pid, int depth)
    {
        if (XQueryTree(d, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            var atom = XInternAtom(d, "_NET_WM_PID", 1);
            for (uint i = 0; i < count; i++)
            {
                var w = ((ulong*)children)[i];
                if (atom != 0 && PidOf(d, w, atom) == pid) return w;
            }
            if (depth > 1)
                for (uint i = 0; i < count; i++)
                {
                    var found = FindOwnWindow(d, ((ulong*)children)[i], pid, depth - 1);
                    if (found != 0) return found;
                }
            return 0;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    static long PidOf(IntPtr d, ulong w, ulong atom)
    {
        const ulong XA_CARDINAL = 6;
        if (XGetWindowProperty(d, w, atom, 0, 1, 0, XA_CARDINAL, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try { return format == 32 && items == 1 && data != IntPtr.Zero ? *(long*)data : -1; }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }

    bool disposed;

    /// <summary>Stops watching; the shared connection stays for the next window.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        display = IntPtr.Zero;
        NativeMemory.Free(ev);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport("libX11.so.6")] private static partial ulong XDefaultRootWindow(IntPtr d);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(IntPtr d, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr d, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr d, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial int XQueryPointer(IntPtr d, ulong w, out ulong root, out ulong child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [LibraryImport("libX11.so.6")] private static partial int XGetGeometry(IntPtr d, ulong w, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr d, ulong w, XIEventMask* masks, int count);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr d, int discard);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr d);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr d, byte* ev);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr d);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr d, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr d, ulong w, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
