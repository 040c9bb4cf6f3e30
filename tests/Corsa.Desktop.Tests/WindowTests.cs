/*
 * Opens the game in a real window, runs a scene for a set number of frames and judges the result
 * by what can be seen from outside: pixels in a screenshot, log entries, input that arrived, bytes
 * allocated. Most tests go the same way: ask for a display, open a platform and a host on it,
 * register a scene, start it, run frames, then take a shot and search it by colour. The last two
 * start the built program as a process of its own instead. Screenshot rows count from the top
 * while the camera's screen points count from the bottom, so positions are flipped before they are
 * compared.
 */
using System.Diagnostics;
using System.Numerics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Testing;
using Xunit.Abstractions;

namespace Corsa.Desktop.Tests;

/// <summary>The game in a real window (Xvfb in CI): what the screenshots show, and a real click.</summary>
[Collection("Window")]
public sealed class WindowTests(Display display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case writes its pictures
    /// into a folder of its own and equal file names never meet.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("corsa-window-").FullName;

    /// <summary>
    /// Runs after each test case, passed or failed. The delete is recursive because some tests make
    /// subfolders here for the program's data and home.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Has to come before a platform is opened. Without a display it fails the test in CI and skips
    /// it elsewhere, which is why tests here call it rather than skip on their own.
    /// </summary>
    void RequireDisplay() => display.Require();

    /// <summary>
    /// The tests by colour take ranges, so that a shaded or slightly blended pixel still counts.
    /// They don't exclude one another in every case: (175, 220, 50) passes as both yellow and
    /// green.
    /// </summary>
    static bool IsRed((byte r, byte g, byte b) c) => c.r > 150 && c.g < 90 && c.b < 90;
    static bool IsBlue((byte r, byte g, byte b) c) => c.b > 150 && c.r < 90 && c.g < 120;
    static bool IsYellow((byte r, byte g, byte b) c) => c.r > 170 && c.g > 140 && c.b < 90;
    static bool IsMagenta((byte r, byte g, byte b) c) => c.r > 150 && c.b > 150 && c.g < 100;
    /// <summary>
    /// Compares the channels with each other instead of with fixed levels, so a dark green such as
    /// (20, 70, 20) counts as well as a bright one.
    /// </summary>
    static bool IsGreen((byte r, byte g, byte b) c) => c.g > c.r + 40 && c.g > c.b + 40;
    static bool IsWhite((byte r, byte g, byte b) c) => c.r > 230 && c.g > 230 && c.b > 230;

    [SkippableFact]
    public void TheSandboxShowsItsSkyGroundObjectsAndLabels()
    {
        RequireDisplay();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.On(platform);
        Sandbox.Register(host.Scenes);
        host.Start(Sandbox.Name);
        // Ninety frames bring the sandbox past its fade-in; a shot taken sooner could show the
        // colours below still darkened.
        host.Run(90);
        Assert.Equal(540, platform.ScreenWidth);
        Assert.Equal(960, platform.ScreenHeight);
        Assert.False(platform.UsingFallbackFont, "the shipped font is found next to the program");
        var png = Png.Shot(platform, dir, "sandbox.png");
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Every fourth pixel both ways is enough: 135 x 240 samples of a 540 x 960 picture. Each
        // colour is packed into one int, (255, 128, 0) becoming 0xFF8000, so that the set counts
        // distinct colours.
        var distinct = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4) { var c = png[x, y]; distinct.Add(c.r << 16 | c.g << 8 | c.b); }
        Assert.True(distinct.Count > 50, $"a real picture, not a blank one ({distinct.Count} colours)");

        // The sky is the camera's background colour, exactly.
        var sky = SceneRenderer.ToRl(Sandbox.Sky);
        // Column 10, row 200 from the top, a place where only sky is expected. Each channel may be
        // off by two levels, which leaves room for rounding but not for a tint.
        var corner = png[10, 200];
        Assert.True(Math.Abs(corner.r - sky.R) <= 2 && Math.Abs(corner.g - sky.G) <= 2 && Math.Abs(corner.b - sky.B) <= 2, $"sky at the top, got {corner}");
        Assert.True(IsGreen(png[20, 940]), $"ground at the bottom, got {png[20, 940]}");

        // Find gives the number of matching pixels and their mean position. The counts are checked
        // before the positions, since a centre means little when hardly a pixel matched.
        var red = png.Find(IsRed);
        var blue = png.Find(IsBlue);
        Assert.True(red.count > 1500, $"red cube seen ({red.count} px)");
        Assert.True(blue.count > 1500, $"blue cube seen ({blue.count} px)");
        // The world is left-handed: the cube at x = -2 is on the left, the one at x = +2 on the right.
        Assert.True(red.centre.X < 270 && blue.centre.X > 270, $"red at {red.centre}, blue at {blue.centre}");
        // The search ends at row 800 because the button's caption further down is yellow too and
        // could otherwise stand in for a missing cube.
        Assert.True(png.Find(IsYellow, 0, 800).count > 500, "yellow cube seen");
        Assert.True(png.Find(IsMagenta).count > 1500, "magenta sphere seen");

        // The label at the top is white text; the button's caption near the bottom is yellow text.
        var label = png.Find(IsWhite, 0, 200);
        Assert.True(label.count > 300, $"label text painted ({label.count} px)");
        // The window's middle is column 270, so the label's centre may lie up to 70 pixels to
        // either side.
        Assert.InRange(label.centre.X, 200, 340);
        var caption = png.Find(IsYellow, 780, 920);
        Assert.True(caption.count > 200, $"button caption painted ({caption.count} px)");

        // How fast the sandbox draws here (software GL under Xvfb): reported, never asserted.
        var sw = Stopwatch.StartNew();
        // Rate is frames over elapsed seconds: 300 frames in 5 seconds would be reported as 60.0.
        host.Run(300);
        output.WriteLine($"sandbox 540x960: {300 / sw.Elapsed.TotalSeconds:0.0} frames per second over 300 frames, {platform.DrawnObjects} objects drawn, {platform.PaintedElements} UI elements");
    }

    /// <summary>
    /// One upright and one wide window, so that a mistake in the aspect ratio can't hide behind a
    /// single shape.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 800, 500 } };

    /// <summary>
    /// Goes round in a circle: a wanted screen place is turned into a world point by the camera, a
    /// sphere is put there, and the pixels drawn must lie where the camera says that point falls.
    /// The renderer's matrices and the camera's own conversion must therefore agree.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void MarkersLandOnThePixelsTheCameraNames(int width, int height)
    {
        RequireDisplay();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = width, Height = height, Audio = false });
        using var host = TestHosts.On(platform);
        // Screen fractions the markers are placed under, and the colour each shows.
        var spots = new (float fx, float fy, Corsa.Engine.Core.Color colour, Func<(byte r, byte g, byte b), bool> test)[]
        {
            (0.25f, 0.75f, Corsa.Engine.Core.Color.red, c => c.r > 200 && c.g < 60 && c.b < 60),
            (0.8f, 0.3f, Corsa.Engine.Core.Color.green, c => c.g > 200 && c.r < 60 && c.b < 60),
            (0.5f, 0.5f, Corsa.Engine.Core.Color.blue, c => c.b > 200 && c.r < 60 && c.g < 60),
            (0.15f, 0.12f, Corsa.Engine.Core.Color.white, c => c.r > 200 && c.g > 200 && c.b > 200),
        };
        // Filled in by the scene's builder below, which runs when the host starts the scene.
        // Neither the camera nor the markers may be used before that.
        Camera cam = null!;
        var markers = new List<GameObject>();
        host.Scenes.Register("Markers", s =>
        {
            var go = s.Create("Main Camera");
            go.tag = "MainCamera";
            go.transform.position = new Vector3(1, 3, -6);
            go.transform.rotation = Mathf.Euler(12, 20, 0);
            cam = go.AddComponent<Camera>();
            cam.fieldOfView = 55;
            cam.backgroundColor = Corsa.Engine.Core.Color.black;
            foreach (var spot in spots)
            {
                var m = s.Create("Marker");
                m.transform.localScale = new Vector3(0.25f, 0.25f, 0.25f);
                var r = m.AddComponent<MeshRenderer>();
                r.mesh = Mesh.Sphere();
                // Unlit keeps each marker in its plain colour whatever the light; the narrow
                // colour tests above rely on that.
                r.sharedMaterial = new Material("marker", spot.colour, ShaderKind.Unlit);
                markers.Add(m);
            }
        });
        host.Start("Markers");
        host.RunFrame();
        // Needs the camera from the started scene, so the markers are moved only now. The third
        // number is the depth, 12 units ahead. In the 540 x 960 window the first spot asks for
        // screen point (135, 720), counted from the bottom.
        for (int i = 0; i < spots.Length; i++)
            markers[i].transform.position = cam.ScreenToWorldPoint(new Vector3(spots[i].fx * width, spots[i].fy * height, 12));
        // The markers were moved after the last frame, so new frames must be drawn before the
        // shot.
        host.Run(2);
        var png = Png.Shot(platform, dir, $"markers-{width}x{height}.png");
        for (int i = 0; i < spots.Length; i++)
        {
            var expected = cam.WorldToScreenPoint(markers[i].transform.position);
            var (count, centre) = png.Find(spots[i].test);
            Assert.True(count > 20, $"marker {i} visible ({count} px)");
            // The image's rows run top down; screen points count from the bottom.
            var seen = new Vector2(centre.X + 0.5f, height - (centre.Y + 0.5f));
            // A marker's centre found at (134.5, 239.5) in a 960-row image becomes (135, 720):
            // half a pixel is added to get from a pixel's index to its middle, then the row is
            // flipped. Three pixels of tolerance cover the rough edge of a small sphere.
            Assert.True(Vector2.Distance(seen, new Vector2(expected.X, expected.Y)) < 3f,
                $"marker {i} drawn at {seen}, the camera says {expected}");
        }
    }

    /// <summary>
    /// A curvature of 0 is the control: the drop is then 0 and the marker must appear just where
    /// the camera puts its unbent position. With 2 it must appear lower by the amount worked out
    /// below.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void TheCurvatureGlobalBendsTheWorldDownAheadOfTheCamera(float curvature)
    {
        RequireDisplay();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.On(platform);
        Camera cam = null!;
        GameObject marker = null!;
        host.Scenes.Register("Bend", s =>
        {
            var go = s.Create("Main Camera");
            go.transform.position = new Vector3(0, 1, -10);
            cam = go.AddComponent<Camera>();
            cam.backgroundColor = Corsa.Engine.Core.Color.black;
            marker = s.Create("Marker");
            marker.transform.position = new Vector3(0.5f, 1, 30);
            marker.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
            var r = marker.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Sphere();
            // Glowing in its own red, the sphere also shows red on the side away from the light.
            // Otherwise part of the disc could drop out of the colour test and pull the measured
            // centre to one side.
            r.sharedMaterial = new Material("marker", Corsa.Engine.Core.Color.red, ShaderKind.CurvedLit) { emission = Corsa.Engine.Core.Color.red };
        });
        // Set before the start, so that the scene is drawn with this curvature from its first
        // frame.
        host.Shaders.SetGlobalFloat("_Curvature", curvature);
        host.Start("Bend");
        host.Run(2);
        var png = Png.Shot(platform, dir, $"bend-{curvature}.png");
        var (count, centre) = png.Find(c => c.r > 200 && c.g < 80 && c.b < 80);
        Assert.True(count > 20, $"marker visible ({count} px)");
        // The drop grows with the square of the distance ahead. The marker at z = 30 is 40 units
        // from the camera at z = -10, so with curvature 2 it sinks by 2 x 1600 = 3200 times
        // BendScale.
        float ahead = marker.transform.position.Z - cam.transform.position.Z;
        float drop = curvature * WorldShader.BendScale * ahead * ahead;
        // The object's own position stays unbent, since only the drawing bends it. The drop is
        // taken off here by hand before the camera is asked.
        var expected = cam.WorldToScreenPoint(marker.transform.position - new Vector3(0, drop, 0));
        var seen = new Vector2(centre.X + 0.5f, 960 - (centre.Y + 0.5f));
        Assert.True(Vector2.Distance(seen, new Vector2(expected.X, expected.Y)) < 3f, $"marker at {seen}, expected {expected} for a drop of {drop}");
    }

    /// <summary>A flat red square turned on a black screen, so its edges cut pixels across.</summary>
    static void RegisterSlantedSquare(GameHost host) => host.Scenes.Register("Edge", s =>
    {
        var go = s.Create("Main Camera");
        go.transform.position = new Vector3(0, 0, -10);
        go.AddComponent<Camera>().backgroundColor = Corsa.Engine.Core.Color.black;
        var square = s.Create("Square");
        square.transform.rotation = Mathf.Euler(0f, 0f, 20f);
        square.transform.localScale = new Vector3(4f, 4f, 0.1f);
        var r = square.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube();
        // One flat, unlit red leaves no shades inside the square, so a pixel of middling red can
        // only come from an edge.
        r.sharedMaterial = new Material("flat", Corsa.Engine.Core.Color.red, ShaderKind.Unlit);
    });

    /// <summary>The square's all-red pixels and the part-red ones its edges cross.</summary>
    static (int full, int partial) RedPixels(Png png)
    {
        int full = 0, partial = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var c = png[x, y];
                // Full red is above 240 and part red is 31 to 219; the levels between and the
                // near-black ones count as neither. With four samples averaged, an edge pixel
                // comes out near 64, 128 or 191, well inside the middle range.
                if (c.r > 240) full++;
                else if (c.r > 30 && c.r < 220) partial++;
            }
        return (full, partial);
    }

    // Xvfb's GL is a software rasteriser, so the automatic choice there is none.
    [SkippableTheory]
    [InlineData(AntialiasMode.Auto, false, "off (software renderer ")]
    [InlineData(AntialiasMode.On, true, "4x (turned on)")]
    [InlineData(AntialiasMode.Off, false, "off (turned off)")]
    public void EdgesAreSmoothedWhenMultisamplingIsChosen(AntialiasMode mode, bool smooth, string choice)
    {
        RequireDisplay();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false, Antialiasing = mode });
        using var host = TestHosts.On(platform);
        RegisterSlantedSquare(host);
        host.Start("Edge");
        host.Run(2);
        // Only the beginning is compared, because in the automatic case the text goes on with
        // details of the renderer.
        Assert.StartsWith(choice, platform.Antialiasing);
        Assert.Equal(smooth, platform.Multisampled);
        var (full, partial) = RedPixels(Png.Shot(platform, dir, $"edge-{mode}.png"));
        // Checked first, since an empty black picture has no part-red pixels and would pass as
        // hard edges.
        Assert.True(full > 10_000, $"the square is drawn ({full} px)");
        // Multisampling leaves the pixels the edges cross part red; without it every pixel is all or nothing.
        if (smooth) Assert.True(partial > 200, $"smoothed edges ({partial} part-red pixels)");
        else Assert.True(partial < 20, $"hard edges ({partial} part-red pixels)");
    }

    /// <summary>The multisampled frame is made again at the window's new size: every frame after a resize, and
    /// after going to the whole monitor and back, shows the square with smooth edges at the window's size.</summary>
    [SkippableFact]
    public void MultisampledFramesKeepDrawingThroughAResizeAndFullScreen()
    {
        RequireDisplay();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false, Antialiasing = AntialiasMode.On });
        using var host = TestHosts.On(platform);
        RegisterSlantedSquare(host);
        host.Start("Edge");
        host.Run(2);
        // Remembered so that the resize below changes the size and leaves the window where it
        // stands.
        var (x, y) = platform.WindowPosition;

        // Takes a shot after each single frame instead of one at the end, so a lone blank or
        // wrongly sized frame just after the change is caught. The picture must have the size the
        // platform reports at that moment.
        void EveryFrameDrawn(string step, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Run(1);
                var png = Png.Shot(platform, dir, $"{step}-{i}.png");
                Assert.Equal((platform.ScreenWidth, platform.ScreenHeight), (png.Width, png.Height));
                var (full, partial) = RedPixels(png);
                Assert.True(full > 10_000 && partial > 100, $"{step}, frame {i} at {png.Width}x{png.Height}: {full} red and {partial} part-red pixels");
            }
        }

        platform.PlaceWindow(x, y, 1280, 720);
        // A new size arrives some frames after it is asked for, so frames are run until the
        // platform reports it; the checks that follow would otherwise still see the old size.
        Assert.True(host.RunUntil(() => (platform.ScreenWidth, platform.ScreenHeight) == (1280, 720)), "the window takes its new size");
        EveryFrameDrawn("resized", 6);

        platform.SetFullscreen(true);
        // Waits for the flag and the size together, as the flag alone doesn't show that the window
        // has grown. This needs a monitor that isn't itself 1280 x 720, or the wait would never be
        // met.
        Assert.True(host.RunUntil(() => platform.IsFullscreen && (platform.ScreenWidth, platform.ScreenHeight) != (1280, 720)),
            $"the window covers the monitor ({platform.ScreenWidth} x {platform.ScreenHeight})");
        EveryFrameDrawn("fullscreen", 6);

        platform.SetFullscreen(false);
        // Leaving full screen must restore the size set by PlaceWindow, not the 540 x 960 the
        // window was opened with.
        Assert.True(host.RunUntil(() => !platform.IsFullscreen && (platform.ScreenWidth, platform.ScreenHeight) == (1280, 720)),
            $"the window is back ({platform.ScreenWidth} x {platform.ScreenHeight})");
        EveryFrameDrawn("back", 6);
        // Smooth edges in the last shots are not the whole story: the platform must also still
        // report itself as multisampled after three changes of size.
        Assert.True(platform.Multisampled, platform.Antialiasing);
    }

    /// <summary>A window wider than the renderer's largest multisampled framebuffer, opened so or stretched so
    /// (across monitors, say): the window goes without, says so once in the log, and keeps drawing.</summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutRoomForAMultisampledFrameTheWindowGoesWithoutAndSaysSoOnce(bool openedTooWide)
    {
        RequireDisplay();
        const int TooWide = 20000;
        using var platform = new DesktopPlatform(new DesktopOptions { Width = openedTooWide ? TooWide : 540, Height = openedTooWide ? 200 : 960, Audio = false, Antialiasing = AntialiasMode.On });
        using var host = TestHosts.On(platform);
        RegisterSlantedSquare(host);
        host.Start("Edge");
        host.Run(2);
        // The stretched window has to begin multisampled, or the loss of it further down would
        // prove nothing.
        if (!openedTooWide)
        {
            Assert.True(platform.Multisampled, platform.Antialiasing);
            var (x, y) = platform.WindowPosition;
            platform.PlaceWindow(x, y, TooWide, 200);
            Assert.True(host.RunUntil(() => platform.ScreenWidth == TooWide), $"the window is {platform.ScreenWidth} wide");
        }
        host.Run(3);
        Assert.False(platform.Multisampled);
        // The reason after the colon is left open; only the fixed beginning is compared.
        Assert.StartsWith("off (the multisampled framebuffer could not be made: ", platform.Antialiasing);
        // The whole list is compared in order, so a message repeated on later frames fails the
        // test. A window opened too wide logs one line; a stretched one logs two, first the 4x
        // choice and then the loss of it.
        var said = host.Log.Entries.Where(e => e.Message.StartsWith("Anti-aliasing: ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        var expected = openedTooWide ? new[] { $"Anti-aliasing: {platform.Antialiasing}" } : new[] { "Anti-aliasing: 4x (turned on)", $"Anti-aliasing: {platform.Antialiasing}" };
        Assert.Equal(expected, said);
        var png = Png.Shot(platform, dir, "too-wide.png");
        Assert.Equal((TooWide, 200), (png.Width, png.Height));
        var (full, partial) = RedPixels(png);
        // The window is only 200 rows high, so far fewer red pixels are asked for than in the
        // other edge tests. Hardly any part-red ones shows that the drawing really went on without
        // multisampling.
        Assert.True(full > 2000 && partial < 20, $"the square drawn with hard edges ({full} red, {partial} part-red pixels)");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheBentGroundFadesIntoTheSkyWithoutAHardHorizon(int width, int height)
    {
        RequireDisplay();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = width, Height = height, Audio = false });
        using var host = TestHosts.On(platform);
        var sky = Corsa.Engine.Core.Color.Hex("#8FD3FF");
        host.Scenes.Register("Horizon", s =>
        {
            // A level's camera over a wide green field that the curved world bends away.
            var go = s.Create("Main Camera");
            go.transform.position = Level.CameraStart;
            go.transform.rotation = Mathf.Euler(Level.CameraPitch, 0f, 0f);
            var cam = go.AddComponent<Camera>();
            cam.fieldOfView = 60f;
            cam.backgroundColor = sky;
            cam.skyTopColor = Corsa.Engine.Core.Color.Hex("#3050A0");
            var field = s.Create("Field");
            field.transform.position = new Vector3(0f, -0.05f, 290f);
            field.transform.localScale = new Vector3(400f, 0.02f, 600f);
            var r = field.AddComponent<MeshRenderer>();
            r.mesh = Corsa.Game.Assets.Meshes.FarSlab;
            r.sharedMaterial = new Material("field", Corsa.Engine.Core.Color.Hex("#2E8B2E"));
        });
        host.Shaders.SetGlobalFloat("_Curvature", 2f);
        host.Shaders.SetGlobalFloat("_Trimming", 0.1f);
        host.Start("Horizon");
        host.Run(2);
        var png = Png.Shot(platform, dir, $"horizon-{width}x{height}.png");

        // Down the middle column: the sky's top colour at the top, the green field at the bottom, and on the way
        // no jump between neighbouring rows that would show as a line where the ground meets the sky.
        int x = width / 2;
        // Two rows in from the first and the last row, so the samples don't sit on the very border
        // of the picture.
        var top = png[x, 2];
        var bottom = png[x, height - 3];
        Assert.True(top.b > top.g && top.r < 90, $"the top of the sky, got {top}");
        Assert.True(IsGreen(bottom), $"the field at the bottom, got {bottom}");
        int worst = 0, at = 0;
        // Starts at row 1 because each row is compared with the one above it. A step is the
        // largest change in a single channel: from (140, 200, 240) to (135, 190, 238) it is 10.
        for (int y = 1; y < height; y++)
        {
            var a = png[x, y - 1];
            var b = png[x, y];
            int step = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
            // Only a strictly larger step replaces the worst, so among equal ones the topmost row
            // is reported.
            if (step > worst) (worst, at) = (step, y);
        }
        Assert.True(worst <= 12, $"the colour jumps by {worst} between rows {at - 1} and {at}: a hard horizon");
    }

    [SkippableFact]
    public void ClickingTheButtonWithTheMouseChangesTheLabel()
    {
        RequireDisplay();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.On(platform);
        Sandbox.Register(host.Scenes);
        host.Start(Sandbox.Name);
        host.Run(5);
        var label = host.ActiveScene!.Find("Canvas/Label")!.GetComponent<Text>()!;
        var face = host.ActiveScene!.Find("Canvas/Button")!.GetComponent<Image>()!;
        Rect rect = default;
        // The button's place is taken from the draw list, where the layout has already been worked
        // out. If its image isn't in the list, the rectangle keeps its default width of 0 and the
        // next check fails. A centre 100 up from the bottom is pointed at as y = 860 in the
        // window.
        foreach (var item in host.Ui.BuildDrawList()) if (item.graphic == face) rect = item.screenRect;
        Assert.True(rect.width > 0, "the button is laid out");
        var window = Xdotool.CorsaWindow();
        // Window coordinates run top down.
        Xdotool.Run($"mousemove --window {window} {(int)rect.center.X} {(int)(960 - rect.center.Y)}");
        host.Run(3);
        // Hovering alone must change nothing, otherwise the press below wouldn't be what changed
        // the text.
        Assert.Equal(Sandbox.LabelText, label.text);
        // A press on the button clicks it.
        Xdotool.Run("mousedown 1");
        // The mouse button is still held during these frames, so the new text shows that the click
        // comes with the press and not with the release.
        host.Run(3);
        Assert.Equal(Sandbox.ClickedText, label.text);
        Xdotool.Run("mouseup 1");
        host.Run(3);
        // Letting the mouse go has to end the touch as well; one left behind would look like a
        // finger still down.
        Assert.Equal(0, host.Input.touchCount);
    }

    [SkippableFact]
    public void F11TogglesTheWholeMonitorEscapeGoesToTheGameAndTypingArrives()
    {
        RequireDisplay();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.On(platform);
        Sandbox.Register(host.Scenes);
        host.Start(Sandbox.Name);
        host.Run(3);
        var window = Xdotool.CorsaWindow();
        // Keys go to the window under the pointer when no window manager runs.
        Xdotool.Run($"mousemove --window {window} 50 50");
        Xdotool.Run($"windowfocus --sync {window}");

        // The window takes its new size when X has resized it, some frames after the key.
        Xdotool.Run("key F11");
        // Both the flag and a changed size are awaited, which takes for granted that the monitor
        // isn't 540 x 960 itself.
        Assert.True(host.RunUntil(() => platform.IsFullscreen && (platform.ScreenWidth, platform.ScreenHeight) != (540, 960)),
            $"F11 covers the monitor (fullscreen {platform.IsFullscreen}, {platform.ScreenWidth} x {platform.ScreenHeight})");
        // Deliberately the other key combination: F11 and Alt+Enter must switch the same state, so
        // either can undo the other.
        Xdotool.Run("key alt+Return");
        Assert.True(host.RunUntil(() => !platform.IsFullscreen && (platform.ScreenWidth, platform.ScreenHeight) == (540, 960)),
            $"Alt+Enter brings the window back (fullscreen {platform.IsFullscreen}, {platform.ScreenWidth} x {platform.ScreenHeight})");

        // F3: the frame figures in the top left corner, white on a dark box; again: gone.
        static int WhiteTopLeft(Png png)
        {
            int n = 0;
            for (int y = 0; y < 60; y++) for (int x = 0; x < 110; x++) if (IsWhite(png[x, y])) n++;
            return n;
        }
        // Whatever is already white in that corner is counted first, so that only the increase is
        // credited to the figures.
        int before = WhiteTopLeft(Png.Shot(platform, dir, "no-overlay.png"));
        Xdotool.Run("key F3");
        Assert.True(host.RunUntil(() => platform.OverlayVisible), "F3 shows the frame figures");
        host.Run(40); // the figures are averages over half a second
        int shown = WhiteTopLeft(Png.Shot(platform, dir, "overlay.png"));
        Assert.True(shown > before + 300, $"figures painted top left ({before} -> {shown} white px)");
        Xdotool.Run("key F3");
        Assert.True(host.RunUntil(() => !platform.OverlayVisible), "F3 again hides them");

        Xdotool.Run("key Escape");
        // GetKeyDown tells only of a press in the current frame, so it is asked as the frames go
        // by instead of once afterwards.
        Assert.True(host.RunUntil(() => host.Input.GetKeyDown(KeyCode.Escape)), "the game hears Escape, even pressed and let go within one frame");
        Assert.False(platform.CloseRequested, "Escape never closes the window");

        Xdotool.Run("type --delay 30 Ciao!");
        // Read frame by frame until five characters came (however many frames that takes), and a little longer.
        var typed = new System.Text.StringBuilder();
        // Gives up after 600 frames. The frame that brings the fifth character counts as the first
        // of ten, so nine more are run; a doubled or late character would land in the text and
        // fail the comparison.
        for (int i = 0, after = 0; i < 600 && after < 10; i++)
        {
            host.RunFrame();
            typed.Append(host.Input.inputString);
            if (typed.Length >= 5) after++;
        }
        Assert.Equal("Ciao!", typed.ToString());
    }

    [SkippableFact]
    public void WithoutTheFontFileTextStillShowsInTheBuiltInFont()
    {
        RequireDisplay();
        // The path lies in this test's fresh folder, where no such file has been written.
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false, FontPath = Path.Combine(dir, "missing.ttf") });
        using var host = TestHosts.On(platform);
        Sandbox.Register(host.Scenes);
        host.Start(Sandbox.Name);
        host.Run(90); // past the fade-in
        Assert.True(platform.UsingFallbackFont);
        // Text is painted in frame after frame, yet the missing file may be mentioned in the log
        // just once.
        Assert.Single(host.Log.Entries, e => e.Message.Contains("missing.ttf"));
        Assert.True(Png.Shot(platform, dir, "fallback.png").Find(IsWhite, 0, 200).count > 100, "label painted in the built-in font");
    }

    [SkippableFact]
    public void SteadyFramesInTheWindowAllocateNothing()
    {
        RequireDisplay();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.On(platform);
        Sandbox.Register(host.Scenes);
        host.Start(Sandbox.Name);
        platform.OverlayVisible = true; // the F3 figures are put together without allocating too
        host.Run(120); // the fade-in is over, every mesh is uploaded
        // The counter covers this thread alone, so allocations on other threads are not measured.
        // The difference is taken over all 120 frames together, which means a single object in any
        // one of them fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [SkippableFact]
    public void TheExecutableOpensTheSandboxAndWritesItsScreenshot()
    {
        RequireDisplay();
        var exe = Path.Combine(AppContext.BaseDirectory, "corsa.dll");
        var file = Path.Combine(dir, "exe.png");
        // Redirecting the output and setting the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--scene", Sandbox.Name, "--frames", "90", "--screenshot", file, "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could leave the program stuck on a full pipe, with both
        // sides waiting.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game ends after its frames");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout} {stderr.Result}");
        var png = Png.Read(file);
        // No size is passed on the command line, so this also pins the size the program opens with
        // by default.
        Assert.Equal((540, 960), (png.Width, png.Height));
        var sky = SceneRenderer.ToRl(Sandbox.Sky);
        var corner = png[10, 200];
        Assert.True(Math.Abs(corner.r - sky.R) <= 2 && Math.Abs(corner.b - sky.B) <= 2, $"sky at the top, got {corner}");
        Assert.True(png.Find(IsRed).count > 1500 && png.Find(IsBlue).count > 1500, "the cubes are drawn");
    }

    /// <summary>
    /// The sandbox's tune reaches the sound device. The device here is ALSA's file sink over its null device,
    /// set up in the game's own home folder; zero bytes are stripped on the way, so anything left is sound.
    /// </summary>
    [SkippableFact]
    public void TheExecutablePlaysTheSandboxTuneThroughTheSoundDevice()
    {
        RequireDisplay();
        // Concerns the ALSA library alone; the display has been asked for above. Either of the two
        // usual places will do.
        Skip.If(!File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/usr/lib/libasound.so.2"), "no ALSA library to route sound into a file");
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        var captured = Path.Combine(dir, "sound.raw");
        // The leading bar makes ALSA pipe the samples into a command. There, head keeps at most
        // 200000 of the bytes left, and cat swallows the rest so that the pipe stays open for the
        // program. In this string single braces are literal and only the doubled ones are filled
        // in.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
            pcm.!default {
                type file
                slave.pcm "null"
                file "|tr -d '\\000' | head -c 200000 > {{captured}}; cat > /dev/null"
                format "raw"
            }
            """);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "corsa.dll"), "--scene", Sandbox.Name, "--frames", "30", "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        // ALSA looks for .asoundrc in the home folder, so this is what puts the file sink in place
        // of the machine's own device for this process.
        psi.Environment["HOME"] = home;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game ends after its frames");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout} {stderr.Result}");
        // The game can end normally without a sound device, so the exit code isn't enough; the
        // notice must be absent from both outputs.
        Assert.DoesNotContain(GameHost.NoSoundDevice, stdout + stderr.Result);
        // Existence is tested first because asking the length of a missing file throws. The
        // message makes the same test and reports 0 in that case.
        Assert.True(File.Exists(captured) && new FileInfo(captured).Length > 10_000,
            $"sound reached the device ({(File.Exists(captured) ? new FileInfo(captured).Length : 0)} non-zero bytes)");
    }

}
