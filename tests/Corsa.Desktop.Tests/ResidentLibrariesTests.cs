/*
 * Compares the shared libraries in the process's memory map while a window is open with those left
 * after its disposal, and fails naming those that have gone. Both readings go through
 * ResidentLibraries.MappedLibrary, which the theory checks on sample map lines without needing a
 * display.
 */
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;

namespace Corsa.Desktop.Tests;

/// <summary>Closing a window must leave its native libraries mapped: threads that drew in it (a test's pool thread,
/// the sound thread) still point into them and would crash the process later, when they end.</summary>
[Collection("Window")]
public sealed class ResidentLibrariesTests(Display display)
{
    /// <summary>
    /// A library has a line for each mapped segment, so the set folds them into one path; OfType
    /// drops the nulls given for other lines.
    /// </summary>
    static HashSet<string> Mapped() =>
        File.ReadAllLines("/proc/self/maps").Select(ResidentLibraries.MappedLibrary).OfType<string>().ToHashSet();

    [SkippableFact]
    public void EveryLibraryTheWindowLoadedStaysMappedAfterItCloses()
    {
        display.Require();
        Skip.IfNot(OperatingSystem.IsLinux(), "libraries are unloaded this way on Linux");
        HashSet<string> open;
        using (var platform = new DesktopPlatform(new DesktopOptions { Width = 320, Height = 480, Audio = false }))
        {
            using var host = TestHosts.On(platform);
            Sandbox.Register(host.Scenes);
            host.Start(Sandbox.Name);
            host.Run(5);
            // Must be read before the using block ends and disposes the window.
            open = Mapped();
        }
        // Guards the comparison below, which would pass on an empty set.
        Assert.Contains(open, p => Path.GetFileName(p).StartsWith("libGL", StringComparison.Ordinal));
        var gone = open.Except(Mapped()).ToList();
        Assert.True(gone.Count == 0, "unloaded when the window closed: " + string.Join(", ", gone));
    }

    /// <summary>
    /// A library path marked "(deleted)" gives null, as do a font, the heap and a mapping without a
    /// path.
    /// </summary>
    [Theory]
    [InlineData("7f10 r-xp 00000000 08:01 123 /usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0.0.0", "/usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0.0.0")]
    [InlineData("7f10 r-xp 00000000 08:01 123 /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so")]
    [InlineData("7f10 r--p 00000000 08:01 123 /usr/share/fonts/a font.ttf", null)]
    [InlineData("7f10 r--s 00000000 08:01 123 /usr/lib/libold.so.1 (deleted)", null)]
    [InlineData("7f10 rw-p 00000000 00:00 0 [heap]", null)]
    [InlineData("7f10 rw-p 00000000 00:00 0", null)]
    public void OnlySharedLibrariesAreReadFromTheMemoryMap(string line, string? library) =>
        Assert.Equal(library, ResidentLibraries.MappedLibrary(line));
}
