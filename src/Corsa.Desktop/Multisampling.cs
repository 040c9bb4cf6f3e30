using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// The window's anti-aliasing. The window itself is opened with one sample a pixel; when smooth edges are wanted
/// each frame is drawn into an offscreen framebuffer of <see cref="Samples"/> samples a pixel (colour and depth
/// renderbuffers the window's size) and resolved into the window before it is presented. That lets the choice
/// be made after the window is open, from the renderer it got: with <see cref="AntialiasMode.Auto"/>, a hardware
/// renderer gets it (it costs next to nothing there) and a software rasteriser does not (it costs it several times
/// the CPU of a frame, launch time and the buffers' memory).
/// <code>
/// var ms = Multisampling.Choose(mode);   // right after the window opens
/// Raylib.BeginDrawing(); ms.Begin(); ...draw...; ms.Resolve(); Raylib.EndDrawing();
/// </code>
/// </summary>
internal sealed class Multisampling : IDisposable
{
    public const int Samples = 4;

    // Names of software rasterisers as GL_RENDERER gives them (any case): Mesa's llvmpipe, softpipe and the old
    // swrast ("Software Rasterizer"), its X11 and offscreen software drivers, Google's SwiftShader, Vulkan's
    // lavapipe under zink, Windows' GDI renderer and its Direct3D WARP device ("Microsoft Basic Render Driver"),
    // and Apple's.
    static readonly string[] SoftwareNames =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "software renderer", "mesa x11", "mesa offscreen",
        "swiftshader", "lavapipe", "gdi generic", "basic render driver",
    ];

    uint fbo, colour, depth;
    int width, height;
    // Frames are drawn into the framebuffer and it has not been resolved yet.
    bool bound;
    // The next resolve checks that it worked (the first after the buffers were made).
    bool checkResolve;

    Multisampling(bool wanted, string choice)
    {
        Wanted = wanted;
        Choice = choice;
    }

    /// <summary>Multisampling is asked for and not given up.</summary>
    public bool Wanted { get; private set; }

    /// <summary>What was chosen and why, for the log and the figures: "off (software renderer llvmpipe)".</summary>
    public string Choice { get; private set; }

    /// <summary>"4x" or "off", for the F3 read-out.</summary>
    public string Short => Wanted ? "4x" : "off";

    /// <summary>Something happened after the choice that the log should say (multisampling given up); taken once.</summary>
    public string? TakeNews()
    {
        var n = news;
        news = null;
        return n;
    }

    string? news;

    /// <summary>The window's renderer name names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Decides for the window just opened (its GL context current), and makes the framebuffer when it
    /// is wanted; without the GL calls it needs, or when they fail, there is none.</summary>
    public static Multisampling Choose(AntialiasMode mode)
    {
        if (mode == AntialiasMode.Off) return new Multisampling(false, "off (turned off)");
        if (!GlCalls.Available) return new Multisampling(false, "off (no multisampled framebuffers without GLX)");
        var renderer = GlCalls.GetString(GlCalls.RendererName);
        string name = ShortName(renderer);
        Multisampling ms;
        if (mode == AntialiasMode.On) ms = new Multisampling(true, $"{Samples}x (turned on)");
        else if (IsSoftware(renderer)) return new Multisampling(false, $"off (software renderer {name})");
        else ms = new Multisampling(true, $"{Samples}x (hardware renderer {name})");
        ms.Make(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return ms;
    }

    // "llvmpipe (LLVM 19.1.1, 256 bits)" is "llvmpipe".
    static string ShortName(string renderer)
    {
        int cut = renderer.IndexOf(" (", StringComparison.Ordinal);
        var s = (cut > 0 ? renderer[..cut] : renderer).Trim();
        return s.Length == 0 ? "unnamed" : s;
    }

    /// <summary>Call right after BeginDrawing: the frame is drawn into the multisampled framebuffer, made again
    /// first when the window's size changed (a resize, full screen).</summary>
    public void Begin()
    {
        if (!Wanted) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // A minimised window has no pixels to draw: that frame goes straight to it.
        if (w <= 0 || h <= 0) return;
        if (w != width || h != height)
        {
            Make(w, h);
            if (!Wanted) return;
        }
        GlCalls.BindFramebuffer(GlCalls.Framebuffer, fbo);
        bound = true;
    }

    /// <summary>Call before EndDrawing (or reading the screen): what was drawn is resolved into the window, which
    /// is bound again. Once per frame; later calls do nothing.</summary>
    public void Resolve()
    {
        if (!bound) return;
        bound = false;
        Rlgl.DrawRenderBatchActive();
        if (checkResolve) GlCalls.ClearErrors();
        GlCalls.BindFramebuffer(GlCalls.ReadFramebuffer, fbo);
        GlCalls.BindFramebuffer(GlCalls.DrawFramebuffer, 0);
        GlCalls.BlitFramebuffer(width, height, GlCalls.ColorBufferBit);
        GlCalls.BindFramebuffer(GlCalls.Framebuffer, 0);
        if (checkResolve)
        {
            checkResolve = false;
            uint error = GlCalls.GetError();
            if (error != 0) GiveUp($"the multisampled frame could not be resolved into the window: GL error 0x{error:X4}");
        }
    }

    void Make(int w, int h)
    {
        Release();
        if (w <= 0 || h <= 0) return;
        GlCalls.ClearErrors();
        int samples = Math.Min(Samples, GlCalls.GetInteger(GlCalls.MaxSamples));
        if (samples < 2)
        {
            GiveUp($"the multisampled framebuffer could not be made: the renderer offers {samples} samples a pixel");
            return;
        }
        fbo = GlCalls.GenFramebuffer();
        colour = GlCalls.GenRenderbuffer();
        depth = GlCalls.GenRenderbuffer();
        GlCalls.BindFramebuffer(GlCalls.Framebuffer, fbo);
        GlCalls.AttachMultisampled(colour, samples, GlCalls.Rgba8, w, h, GlCalls.ColorAttachment0);
        GlCalls.AttachMultisampled(depth, samples, GlCalls.DepthComponent24, w, h, GlCalls.DepthAttachment);
        uint status = GlCalls.CheckFramebufferStatus(GlCalls.Framebuffer);
        uint error = GlCalls.GetError();
        GlCalls.BindFramebuffer(GlCalls.Framebuffer, 0);
        if (status != GlCalls.FramebufferComplete || error != 0)
        {
            GiveUp($"the multisampled framebuffer could not be made: {(error != 0 ? $"GL error 0x{error:X4}" : $"framebuffer status 0x{status:X4}")}");
            return;
        }
        GlCalls.Enable(GlCalls.Multisample);
        width = w;
        height = h;
        checkResolve = true;
    }

    void GiveUp(string why)
    {
        Release();
        Wanted = false;
        Choice = $"off ({why})";
        news = $"Anti-aliasing: {Choice}";
    }

    void Release()
    {
        if (fbo != 0) GlCalls.DeleteFramebuffer(fbo);
        if (colour != 0) GlCalls.DeleteRenderbuffer(colour);
        if (depth != 0) GlCalls.DeleteRenderbuffer(depth);
        fbo = colour = depth = 0;
        width = height = 0;
        bound = false;
    }

    public void Dispose() => Release();
}
