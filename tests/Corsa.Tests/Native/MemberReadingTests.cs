using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Corsa.Cli;
using Corsa.Engine.Hosting;
using Corsa.Hosting;
using Corsa.Scripting;
using Corsa.Testing;
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Native;

/// <summary>Whatever a script can read, the native executable reads as the assemblies do. In process, a scene is
/// played to a frame and every member a script can name is walked from every active object, its components and every
/// game class's statics (each class's members once, five steps deep: the engine's, the game's, the framework's,
/// the window's), writing a script of one expectation per member with the value read. The assemblies run that script
/// and drop the lines they fail (a value that moves with time, a folder's path); the native executable must then
/// pass all the rest. A member the native build left out fails there with "has no member"; one it formats or
/// reads otherwise fails with the value it read.</summary>
[Collection("Game")]
public sealed partial class MemberReadingTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-members-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableTheory]
    [InlineData("Menu", 30, false)]
    [InlineData("Level1", 30, false)]
    [InlineData("Level5", 600, true)]
    [InlineData("Torneo", 30, false)]
    [InlineData("Sandbox", 30, false)]
    public void EveryMemberAScriptReachesReadsTheSame(string scene, int frames, bool autopilot)
    {
        var native = CorsaProcess.NativeOrSkip();
        string[] run = autopilot
            ? ["--headless", "--scene", scene, "--script", "members.txt", "--autopilot"]
            : ["--headless", "--scene", scene, "--script", "members.txt"];
        var lines = Explore(run, frames);
        Assert.True(lines.Count > 500, $"only {lines.Count} members found in {scene}");

        // The assemblies' own run drops what moves between runs.
        var kept = new List<string>(lines);
        for (int tries = 0; ; tries++)
        {
            var a = Run(null, kept, run);
            if (a.Code == 0) break;
            var line = FailedLine(a.Err);
            Assert.True(a.Code == 1 && line > 1 && tries < 60, $"the assemblies: {a.Code} {a.Err}");
            kept.RemoveAt(line - 1);
        }
        Assert.True(kept.Count > lines.Count * 9 / 10, $"the assemblies read only {kept.Count} of {lines.Count} members as the walk did");
        var n = Run(native, kept, run);
        Assert.True(n.Code == 0, $"the native executable: {n.Code} {n.Err}");
    }

    (int Code, string Out, string Err) Run(string? native, List<string> lines, string[] run)
    {
        File.WriteAllLines(Path.Combine(dir, "members.txt"), lines);
        var data = Path.Combine(dir, "data");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        return native == null
            ? CorsaProcess.RunIn(dir, ["--data-dir", data, .. run])
            : CorsaProcess.RunNative(native, dir, null, ["--data-dir", data, .. run]);
    }

    static int FailedLine(string err)
    {
        var m = LineOf().Match(err);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
    }

    [GeneratedRegex(@"members\.txt:(\d+):")]
    private static partial Regex LineOf();

    /// <summary>The script: the frames to the walk's frame, then one expectation per member.</summary>
    List<string> Explore(string[] run, int frames)
    {
        GameStatics.Reset();
        List<string>? lines = null;
        File.WriteAllText(Path.Combine(dir, "members.txt"), $"frames {frames}\n");
        var data = Path.Combine(dir, "data");
        CorsaApp.Run(["--data-dir", data, .. run.Select(a => a == "members.txt" ? Path.Combine(dir, a) : a)], TextWriter.Null, TextWriter.Null, scenes =>
        {
            SceneCatalog.RegisterAll(scenes);
            // A script's expectation after "frames N - 1" reads what the end of frame N left.
            scenes.Host.FrameEnded += h => { if (h.Time.frameCount == frames) lines ??= Walk(h); };
        });
        Directory.Delete(data, true);
        Assert.NotNull(lines);
        return [$"frames {frames - 1}", .. lines];
    }

    static readonly string BuildFolder = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/'))))!;

    static List<string> Walk(GameHost host)
    {
        var expanded = new HashSet<Type>();
        var lines = new List<string>();
        var resolver = new SubjectResolver(host);

        void Read(string chain, object? value, int depth)
        {
            string text;
            try
            {
                var subject = ScriptParser.ParseSubject(chain);
                text = Reading.Format(resolver.Resolve(subject));
                // A value that changes as it is read (a random number), or names where the build lies, is read but not compared.
                lines.Add(text != Reading.Format(resolver.Resolve(subject)) || text.Contains(BuildFolder, StringComparison.Ordinal)
                    || text.Length > 200 || text.IndexOfAny(['"', '\\', '\n']) >= 0
                    ? $"expect {chain} == {chain}"
                    : $"expect {chain} == \"{text}\"");
            }
            catch (Exception) { return; } // what a script cannot read (a null on the way, a getter that throws)
            Expand(chain, value, depth);
        }

        void Expand(string chain, object? value, int depth)
        {
            if (value == null || depth >= 5) return;
            bool isStatic = value is Type;
            var type = isStatic ? (Type)value : value.GetType();
            // Every object's components, each class's members once.
            if (value is GameObject go)
                foreach (var c in go.Components)
                    if (!expanded.Contains(c.GetType())) Read($"{chain}:{c.GetType().Name}", c, depth + 1);
            if (!isStatic && !expanded.Add(type)) return;
            var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
            foreach (var m in type.GetMembers(flags))
            {
                if (m is not (FieldInfo or PropertyInfo) || m is PropertyInfo { GetMethod: null } || m is PropertyInfo p && p.GetIndexParameters().Length > 0) continue;
                object? v;
                try { v = m is FieldInfo f ? f.GetValue(isStatic ? null : value) : ((PropertyInfo)m).GetValue(isStatic ? null : value); }
                catch (Exception) { continue; } // a getter that throws, a span that cannot be boxed
                Read($"{chain}.{m.Name}", v, depth + 1);
            }
        }

        foreach (var scene in new[] { host.ActiveScene, host.Persistent })
            foreach (var go in scene?.Objects ?? [])
            {
                if (!go.activeInHierarchy || go.Path.IndexOfAny([' ', '"', '#', '@', '.', ':']) >= 0) continue;
                // The object a script finds by this path: the first active one that has it.
                try { if (!ReferenceEquals(resolver.Resolve(ScriptParser.ParseSubject(go.Path)), go)) continue; }
                catch (ScriptFailure) { continue; }
                Expand(go.Path, go, 0);
            }
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.GetName().Name is not ("Corsa.Game" or "Corsa.Engine" or "Corsa.Desktop" or "corsa")) continue;
            foreach (var t in asm.GetTypes())
                if (t.IsPublic && !t.IsGenericTypeDefinition && SubjectResolver.FindClass(t.Name) == t) Expand("@" + t.Name, t, 0);
        }
        return lines;
    }
}
