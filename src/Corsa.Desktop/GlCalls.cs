using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>
/// The GL calls the window library does not expose (or not with their arguments): the renderer's name, and
/// framebuffers with multisampled renderbuffers and their resolve (glBlitFramebuffer). They are looked up through
/// GLX, since the GL library exports only old entry points by name; without GLX (another system, no GL library)
/// <see cref="Available"/> is false and none of them is called.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000;
    public const uint MaxSamples = 0x8D57, Multisample = 0x809D;
    public const uint RendererName = 0x1F01;
    const int Nearest = 0x2600;

    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Find("glBlitFramebuffer\0"u8);
    static readonly delegate* unmanaged<uint, byte*> getString = (delegate* unmanaged<uint, byte*>)Find("glGetString\0"u8);
    static readonly delegate* unmanaged<uint, int*, void> getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv\0"u8);
    static readonly delegate* unmanaged<uint> getError = (delegate* unmanaged<uint>)Find("glGetError\0"u8);
    static readonly delegate* unmanaged<uint, void> enable = (delegate* unmanaged<uint, void>)Find("glEnable\0"u8);
    static readonly delegate* unmanaged<int, uint*, void> genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers\0"u8);
    static readonly delegate* unmanaged<int, uint*, void> deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers\0"u8);
    static readonly delegate* unmanaged<uint, uint, void> bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer\0"u8);
    static readonly delegate* unmanaged<uint, uint> checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus\0"u8);
    static readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer\0"u8);
    static readonly delegate* unmanaged<int, uint*, void> genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers\0"u8);
    static readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers\0"u8);
    static readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer\0"u8);
    static readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample\0"u8);

    public static bool Available =>
        blit != null && getString != null && getIntegerv != null && getError != null && enable != null
        && genFramebuffers != null && deleteFramebuffers != null && bindFramebuffer != null && checkFramebufferStatus != null
        && framebufferRenderbuffer != null && genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
        && renderbufferStorageMultisample != null;

    /// <summary>Copies the bound read framebuffer's <paramref name="width"/> x <paramref name="height"/> pixels onto
    /// the bound draw framebuffer, resolving samples (nearest filter).</summary>
    public static void BlitFramebuffer(int width, int height, uint mask) => blit(0, 0, width, height, 0, 0, width, height, mask, Nearest);

    /// <summary>A GL string (<see cref="RendererName"/>...) of the current context, or "" when it has none.</summary>
    public static string GetString(uint name)
    {
        byte* s = getString(name);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    public static int GetInteger(uint name)
    {
        int value = 0;
        getIntegerv(name, &value);
        return value;
    }

    /// <summary>The oldest error flag, cleared (0: none).</summary>
    public static uint GetError() => getError();

    /// <summary>Clears every error flag that is set.</summary>
    public static void ClearErrors()
    {
        for (int i = 0; i < 16 && getError() != 0; i++) { }
    }

    public static void Enable(uint capability) => enable(capability);
    public static uint GenFramebuffer() { uint id = 0; genFramebuffers(1, &id); return id; }
    public static void DeleteFramebuffer(uint id) => deleteFramebuffers(1, &id);
    public static void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);
    public static uint CheckFramebufferStatus(uint target) => checkFramebufferStatus(target);
    public static uint GenRenderbuffer() { uint id = 0; genRenderbuffers(1, &id); return id; }
    public static void DeleteRenderbuffer(uint id) => deleteRenderbuffers(1, &id);

    /// <summary>Makes <paramref name="id"/> a multisampled renderbuffer of <paramref name="format"/> and attaches it to
    /// the bound framebuffer at <paramref name="attachment"/>.</summary>
    public static void AttachMultisampled(uint id, int samples, uint format, int width, int height, uint attachment)
    {
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern nint GetProcAddress(byte* name);

    static nint Find(ReadOnlySpan<byte> name)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            fixed (byte* p = name) return GetProcAddress(p);
        }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }
}
