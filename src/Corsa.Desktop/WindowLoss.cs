using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>
/// A window destroyed from outside (a window manager's kill, <c>xdotool windowclose</c>) or an X connection
/// that breaks would otherwise end the process through Xlib's default handlers, with exit code 1 and no
/// save. Here an X error marks the window as lost, and the game ends as a close ends it; a broken connection,
/// after which no X call can be made, runs <see cref="ConnectionLost"/> (the session saves there) and exits.
/// </summary>
internal static unsafe partial class WindowLoss
{
    static bool installed;

    /// <summary>An X error came: the window is gone or unusable.</summary>
    public static volatile bool Lost;

    /// <summary>The X error that marked the window lost (its code), for the log.</summary>
    public static int ErrorCode { get; private set; }

    /// <summary>Runs when the X connection breaks; the process exits with the code it returns.</summary>
    public static Func<int>? ConnectionLost;

    /// <summary>Installs the handlers (once) for a window just opened, which is not lost.</summary>
    public static void Install()
    {
        Lost = false;
        ErrorCode = 0;
        if (installed || !OperatingSystem.IsLinux() || !NativeEnvironment.Has("DISPLAY")) return;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; unsigned char error_code...
        if (!Lost) ErrorCode = ((byte*)errorEvent)[IntPtr.Size * 4];
        Lost = true;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnIOError(IntPtr display)
    {
        Lost = true;
        int code = 0;
        try { code = ConnectionLost?.Invoke() ?? 0; }
        catch (Exception e) { Console.Error.WriteLine($"corsa: {e.Message}"); }
        // Xlib ends the process when this returns; this way it ends with the game's own code.
        Environment.Exit(code);
        return 0;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
