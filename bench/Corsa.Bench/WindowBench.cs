using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Hosting;
using Raylib_cs;
using EMaterial = Corsa.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Corsa.Bench;

/// <summary>
/// The window benchmark: a level is played by the autopilot until the run is under way, then stopped, and its draw
/// list is drawn over and over, uncapped, by the game's renderer and by a bare Raylib loop of the same meshes and
/// materials (one DrawMesh each, in the level's order, with a plain lit shader), in alternating blocks so that
/// both see the same machine. Each frame is cleared and presented the same way on both sides.
/// </summary>
public static unsafe class WindowBench
{
    const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string PlainFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), normalize(vec3(-0.3, 1.0, -0.5))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * d), colDiffuse.a);
        }
        """;

    struct Item
    {
        public Raylib_cs.Mesh mesh;
        public int material;
        public Matrix4x4 model;
    }

    public sealed record Result(int Width, int Height, int Objects, double CorsaMs, double BareMs, double CorsaCpuMs, double BareCpuMs)
    {
        public double Ratio => CorsaMs / BareMs;
        public double CpuRatio => CorsaCpuMs / BareCpuMs;
    }

    public static int Run(string[] args)
    {
        string scene = Arg(args, "--scene") ?? "Level1";
        int rounds = int.Parse(Arg(args, "--rounds") ?? "6", CultureInfo.InvariantCulture);
        int block = int.Parse(Arg(args, "--block") ?? "150", CultureInfo.InvariantCulture);
        string? shots = Arg(args, "--shots");
        // Both sides draw into the same window and its anti-aliasing: chosen from the renderer as the game's
        // window chooses it, or forced on (--antialias) or off (--no-antialias) for both.
        var antialias = args.Contains("--no-antialias") ? AntialiasMode.Off : args.Contains("--antialias") ? AntialiasMode.On : AntialiasMode.Auto;
        var results = new List<Result>();
        // One size per process with --size WxH: a process that has closed a window does not always open another.
        var sizes = Arg(args, "--size") is { } one && one.Split('x') is [var sw, var sh]
            ? new[] { (int.Parse(sw, CultureInfo.InvariantCulture), int.Parse(sh, CultureInfo.InvariantCulture)) }
            : new[] { (540, 960), (1280, 720) };
        string chosen = "";
        foreach (var (w, h) in sizes)
            results.Add(Measure(scene, w, h, rounds, block, shots, antialias, out chosen));
        Console.WriteLine();
        Console.WriteLine($"{scene}, uncapped, anti-aliasing {chosen}, median frame over {rounds} alternating blocks of {block} frames per side");
        Console.WriteLine("| size | objects | Corsa frame | bare frame | ratio | Corsa CPU/frame | bare CPU/frame | CPU ratio |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "| {0}x{1} | {2} | {3:0.000} ms | {4:0.000} ms | {5:0.00}x | {6:0.00} ms | {7:0.00} ms | {8:0.00}x |",
                r.Width, r.Height, r.Objects, r.CorsaMs, r.BareMs, r.Ratio, r.CorsaCpuMs, r.BareCpuMs, r.CpuRatio));
        return 0;
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static Result Measure(string sceneName, int width, int height, int rounds, int block, string? shots, AntialiasMode antialias, out string chosen)
    {
        var desktop = new DesktopPlatform(new DesktopOptions { Width = width, Height = height, TargetFps = 0, Audio = false, Antialiasing = antialias });
        chosen = desktop.Antialiasing;
        var multisampling = desktop.Multisampling;
        var platform = new DrivenPlatform(desktop) { Injecting = true };
        var host = new GameHost(platform, new HostOptions { LogToConsole = false, BackgroundSave = false });
        try
        {
            host.App.LaunchBrowser = false;
            SceneCatalog.RegisterAll(host.Scenes);
            host.Start(sceneName);
            var pilot = new Autopilot.Autopilot();
            pilot.Reset();
            // Played until the track ahead is full of rows and coins, at the game's own pace.
            double played = 0;
            while (played < 6.0)
            {
                pilot.BeforeFrame(host, platform.Injected);
                host.RunFrame();
                played += host.Time.deltaTime;
            }
            // The last frame is presented; from here on the scene stands still.
            multisampling.Resolve();
            Raylib.EndDrawing();

            var cam = SceneRenderer.ViewCamera(host)!;
            using var renderer = new SceneRenderer();
            using var bare = new BareLoop(host, cam, width, height);
            var clear = SceneRenderer.ToRl(cam.backgroundColor);

            string? shot = null;
            void Present()
            {
                multisampling.Resolve();
                if (shot != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, shot);
                    Raylib.UnloadImage(image);
                    shot = null;
                }
                Raylib.EndDrawing();
            }
            void CorsaFrame()
            {
                Raylib.BeginDrawing();
                multisampling.Begin();
                Raylib.ClearBackground(clear);
                renderer.Draw(host, cam, width, height);
                Present();
            }
            void BareFrame()
            {
                Raylib.BeginDrawing();
                multisampling.Begin();
                Raylib.ClearBackground(clear);
                bare.Draw();
                Present();
            }

            // Warm up both: uploads, shader compiles, the code compiled.
            for (int i = 0; i < 60; i++) { CorsaFrame(); BareFrame(); }
            if (shots != null)
            {
                Directory.CreateDirectory(shots);
                shot = Path.Combine(shots, $"corsa-{width}x{height}.png");
                CorsaFrame();
                shot = Path.Combine(shots, $"bare-{width}x{height}.png");
                BareFrame();
            }

            var corsaTimes = new List<double>();
            var bareTimes = new List<double>();
            TimeSpan corsaCpu = default, bareCpu = default;
            for (int r = 0; r < rounds; r++)
            {
                corsaCpu += Block(CorsaFrame, block, corsaTimes);
                bareCpu += Block(BareFrame, block, bareTimes);
            }
            int n = rounds * block;
            var result = new Result(width, height, bare.Count, Median(corsaTimes), Median(bareTimes),
                corsaCpu.TotalMilliseconds / n, bareCpu.TotalMilliseconds / n);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}x{1}: {2} objects, {3} draw calls; Corsa {4:0.000} ms, bare {5:0.000} ms, ratio {6:0.00}",
                width, height, bare.Count, renderer.DrawCalls, result.CorsaMs, result.BareMs, result.Ratio));
            return result;
        }
        finally
        {
            host.Dispose();
            platform.Dispose();
        }
    }

    /// <summary>Runs one block; each frame's time is from one present to the next. The CPU time of all threads comes back.</summary>
    static TimeSpan Block(Action frame, int frames, List<double> times)
    {
        var process = Process.GetCurrentProcess();
        frame();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        process.Refresh();
        return process.TotalProcessorTime - cpu0;
    }

    static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    /// <summary>What a plain Raylib program would do with the same scene: every visible mesh, one DrawMesh each.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly List<Item> items = new();
        readonly List<Raylib_cs.Material> materials = new();
        readonly Dictionary<Corsa.Engine.Rendering.Mesh, Raylib_cs.Mesh> meshes = new(ReferenceEqualityComparer.Instance);
        readonly Shader shader;
        readonly Matrix4x4 view, projection;
        readonly Camera3D placeholder = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);

        public int Count => items.Count;

        public BareLoop(GameHost host, Camera cam, int width, int height)
        {
            shader = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
            view = ViewMath.View(cam.transform.position, cam.transform.rotation);
            projection = ViewMath.Projection(cam.fieldOfView, width / (float)height, cam.nearClipPlane, cam.farClipPlane);
            var byMaterial = new Dictionary<EMaterial, int>(ReferenceEqualityComparer.Instance);
            foreach (var scene in new[] { host.ActiveScene!, host.Persistent })
            {
                var list = scene.Index<MeshRenderer>();
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    if (!r.isVisible || r.mesh!.vertices.Length == 0) continue;
                    var m = r.sharedMaterial!;
                    if (!byMaterial.TryGetValue(m, out int mi))
                    {
                        var mat = Raylib.LoadMaterialDefault();
                        mat.Shader = shader;
                        mat.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(m.color);
                        mi = materials.Count;
                        materials.Add(mat);
                        byMaterial[m] = mi;
                    }
                    if (!meshes.TryGetValue(r.mesh, out var gpu)) meshes[r.mesh] = gpu = Upload(r.mesh);
                    var t = r.transform;
                    items.Add(new Item { mesh = gpu, material = mi, model = Matrix4x4.Transpose(ViewMath.Model(t.position, t.rotation, t.lossyScale)) });
                }
            }
        }

        static Raylib_cs.Mesh Upload(Corsa.Engine.Rendering.Mesh m)
        {
            var gpu = new Raylib_cs.Mesh(m.vertices.Length, m.triangles.Length / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocIndices();
            m.vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
            if (m.normals.Length == m.vertices.Length) m.normals.AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
            var idx = gpu.IndicesAs<ushort>();
            for (int t = 0; t < m.triangles.Length / 3; t++)
            {
                idx[3 * t] = (ushort)m.triangles[3 * t];
                idx[3 * t + 1] = (ushort)m.triangles[3 * t + 2];
                idx[3 * t + 2] = (ushort)m.triangles[3 * t + 1];
            }
            Raylib.UploadMesh(ref gpu, false);
            return gpu;
        }

        public void Draw()
        {
            Raylib.BeginMode3D(placeholder);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                Raylib.DrawMesh(it.mesh, materials[it.material], it.model);
            }
            Raylib.EndMode3D();
        }

        public void Dispose()
        {
            foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
            foreach (var m in materials) Raylib.MemFree(m.Maps);
            Raylib.UnloadShader(shader);
        }
    }

    /// <summary>What both bare programs draw: a level's worth of cubes and spheres with a plain shader, in a window
    /// opened as the game opens its own.</summary>
    sealed class BareScene
    {
        readonly Shader shader;
        readonly Raylib_cs.Material material;
        readonly Raylib_cs.Mesh cube, sphere;
        readonly Camera3D camera = new(new Vector3(0, 6, -8), new Vector3(0, 0, 20), Vector3.UnitY, 60, CameraProjection.Perspective);

        /// <param name="antialias">Ask for 4x multisampling, as the game's window does unless told not to.</param>
        public BareScene(bool antialias = false)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (antialias ? ConfigFlags.Msaa4xHint : 0));
            Raylib.InitWindow(540, 960, "Corsa");
            // As the game does: what the window loaded stays loaded after it closes.
            ResidentLibraries.KeepLoaded();
            shader = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            cube = Raylib.GenMeshCube(1, 1, 1);
            sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        }

        public void DrawFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(120, 180, 240, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < 171; i++)
                Raylib.DrawMesh(i % 7 == 0 ? sphere : cube, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(i % 5 - 2, 0, i * 0.6f)));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Unload()
        {
            Raylib.UnloadMesh(cube);
            Raylib.UnloadMesh(sphere);
            Raylib.UnloadShader(shader);
        }
    }

    /// <summary>A bare program's launch: open the window (multisampled with --antialias), upload a level's worth of
    /// meshes, draw one frame, close.</summary>
    public static int BareFirstFrame(string[] args)
    {
        var bare = new BareScene(args.Contains("--antialias"));
        bare.DrawFrame();
        bare.Unload();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A bare program left running: the same meshes drawn at 60 frames a second for a while, then its memory.</summary>
    public static int BareSoak(string[] args)
    {
        double seconds = double.Parse(Arg(args, "--seconds") ?? "30", CultureInfo.InvariantCulture);
        var bare = new BareScene();
        Raylib.SetTargetFPS(60);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) bare.DrawFrame();
        var p = Process.GetCurrentProcess();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare loop after {0:0} s: memory {1:0.0} MB, peak {2:0.0} MB", seconds, p.WorkingSet64 / 1048576.0, p.PeakWorkingSet64 / 1048576.0));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The native executable the game's Release build makes (null when none was made).</summary>
    static string? NativeGame()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Corsa.slnx")))
            {
                var exe = Path.Combine(d.FullName, "src", "Corsa", "bin", "Release", "net10.0", "native", "corsa");
                return File.Exists(exe) ? exe : null;
            }
        return null;
    }

    /// <summary>Launch to first frame and exit, the game against the bare program, alternating; medians and the ratio.
    /// The game is the native executable players run, and also the same game on the .NET runtime (corsa.dll).
    /// Neither window is multisampled, or with --antialias both are.</summary>
    public static int Launch(string[] args)
    {
        int runs = int.Parse(Arg(args, "--runs") ?? "10", CultureInfo.InvariantCulture);
        bool antialias = args.Contains("--antialias");
        var dir = AppContext.BaseDirectory;
        var native = NativeGame();
        var data = Directory.CreateTempSubdirectory("corsa-launch-").FullName;
        var game = new List<double>();
        var runtime = new List<double>();
        var bare = new List<double>();
        string aa = antialias ? "--antialias" : "--no-antialias";
        for (int i = 0; i < runs + 1; i++)
        {
            double n = native != null ? Time(native, "--frames", "1", "--data-dir", data, aa) : 0;
            double g = Time(Path.Combine(dir, "corsa.dll"), "--frames", "1", "--data-dir", data, aa);
            double b = antialias
                ? Time(Path.Combine(dir, "Corsa.Bench.dll"), "--bare-first-frame", "--antialias")
                : Time(Path.Combine(dir, "Corsa.Bench.dll"), "--bare-first-frame");
            if (i == 0) continue; // the disk cache warmed
            game.Add(n);
            runtime.Add(g);
            bare.Add(b);
        }
        Directory.Delete(data, true);
        double nm = Median(game), gm = Median(runtime), bm = Median(bare);
        string how = antialias ? ", multisampled" : ", no multisampling";
        if (native != null)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "launch to first frame and exit{4}, median of {0}: corsa --frames 1 (native) {1:0.000} s, bare {2:0.000} s, ratio {3:0.00} (load {5:0.0})",
                runs, nm, bm, nm / bm, how, LoadAverage()));
        else
            Console.WriteLine("no native executable (src/Corsa/bin/Release/net10.0/native/corsa): build the game in Release with a C compiler");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "launch to first frame and exit{4}, median of {0}: corsa.dll --frames 1 (.NET runtime) {1:0.000} s, bare {2:0.000} s, ratio {3:0.00} (load {5:0.0})",
            runs, gm, bm, gm / bm, how, LoadAverage()));
        return 0;
    }

    /// <summary>Memory after a while of play: the game ("Level1" with the autopilot, the native executable when there is
    /// one) and the bare loop each left running in a window for --seconds (30), one after the other; the resident
    /// memory each holds then.</summary>
    public static int Memory(string[] args)
    {
        double seconds = double.Parse(Arg(args, "--seconds") ?? "30", CultureInfo.InvariantCulture);
        var native = NativeGame();
        var data = Directory.CreateTempSubdirectory("corsa-memory-").FullName;
        try
        {
            double game = Resident(native ?? Path.Combine(AppContext.BaseDirectory, "corsa.dll"), seconds, ["--scene", "Level1", "--autopilot", "--data-dir", data]);
            double bare = Resident(Path.Combine(AppContext.BaseDirectory, "Corsa.Bench.dll"), seconds, ["--bare-soak", "--seconds", "100000"]);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "memory after {0:0} s: corsa{1} {2:0.0} MB, bare loop {3:0.0} MB (load {4:0.0})",
                seconds, native != null ? " (native)" : " (.NET runtime)", game, bare, LoadAverage()));
        }
        finally { Directory.Delete(data, true); }
        return 0;
    }

    /// <summary>Memory over a long play: the game (the native executable when there is one) left running a scene
    /// with the autopilot in a window (--scene, "Level1" by default) for --minutes (60), its resident memory printed
    /// every minute, then the least and the most after the first minute.</summary>
    public static int MemorySoak(string[] args)
    {
        int minutes = int.Parse(Arg(args, "--minutes") ?? "60", CultureInfo.InvariantCulture);
        string scene = Arg(args, "--scene") ?? "Level1";
        var native = NativeGame();
        var data = Directory.CreateTempSubdirectory("corsa-soak-").FullName;
        using var p = StartDiscarding(native ?? Path.Combine(AppContext.BaseDirectory, "corsa.dll"), ["--scene", scene, "--autopilot", "--data-dir", data]);
        double least = double.MaxValue, most = 0;
        try
        {
            for (int m = 1; m <= minutes; m++)
            {
                Thread.Sleep(TimeSpan.FromMinutes(1));
                if (p.HasExited) throw new InvalidOperationException($"the game exited {p.ExitCode} after {m - 1} minutes");
                double mb = ResidentOf(p);
                if (m > 1) { least = Math.Min(least, mb); most = Math.Max(most, mb); }
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "minute {0}: {1:0.0} MB", m, mb));
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            Directory.Delete(data, true);
        }
        if (minutes > 1)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}{1} over {2} minutes: {3:0.0} to {4:0.0} MB after the first minute (load {5:0.0})",
                scene, native != null ? " (native)" : " (.NET runtime)", minutes, least, most, LoadAverage()));
        return 0;
    }

    static double ResidentOf(Process p)
    {
        var rss = File.ReadAllLines($"/proc/{p.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return double.Parse(rss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    // The resident memory (VmRSS) of a program after it ran for a while; then it is stopped.
    static double Resident(string exe, double seconds, string[] args)
    {
        using var p = StartDiscarding(exe, args);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        if (p.HasExited) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited {p.ExitCode} before it was measured");
        double mb = ResidentOf(p);
        p.Kill();
        p.WaitForExit();
        return mb;
    }

    // The one-minute load average (0 where it cannot be read): launch times are only comparable at a similar load.
    static double LoadAverage()
    {
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
    }

    // A .dll is run on the .NET runtime, anything else is run itself; its output is redirected.
    static ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        bool assembly = program.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(assembly ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (assembly)
        {
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(program);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    // A program left running, its output read and thrown away so that it never blocks on a full pipe.
    static Process StartDiscarding(string program, IEnumerable<string> args)
    {
        var p = Process.Start(StartInfo(program, args))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static double Time(string dll, params string[] args)
    {
        var psi = StartInfo(dll, args);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited {p.ExitCode}");
        return sw.Elapsed.TotalSeconds;
    }
}
