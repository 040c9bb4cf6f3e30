using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>
/// The GL call that resolves a multisampled framebuffer into a plain one (glBlitFramebuffer), which the window
/// library does not expose with its arguments; looked up through GLX, since the GL library exports only old
/// entry points by name.
/// </summary>
internal static unsafe class GlBlit
{
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blit = Find();

    public static bool Available => blit != null;

    /// <summary>Copies the bound read framebuffer's <paramref name="width"/> x <paramref name="height"/> pixels onto
    /// the bound draw framebuffer, resolving samples (nearest filter).</summary>
    public static void Framebuffer(int width, int height, uint mask)
    {
        if (blit != null) blit(0, 0, width, height, 0, 0, width, height, mask, GlNearest);
    }

    const int GlNearest = 0x2600;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern nint GetProcAddress(byte* name);

    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            fixed (byte* name = "glBlitFramebuffer\0"u8)
                return (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GetProcAddress(name);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }
}
