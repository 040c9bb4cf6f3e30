/*
 * Runs the field copy generator on small sources compiled in memory. Generate compiles a snippet,
 * runs the generator over it and returns the extended compilation with the generator's
 * diagnostics. The accepted snippet is emitted and loaded once, and its classes go through
 * FieldCopyTests.AssertCopiesAgree, which compares the generated copy with the one written as IL.
 * The refused snippets are judged by the diagnostic ids they give.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Corsa.Generators;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Corsa.Engine.Tests.Core;

/// <summary>The field copy generator on behaviour classes the game does not have (yet): kinds of fields a class may
/// declare, and the classes and fields it must refuse with a reason.</summary>
public class FieldCopyGeneratorTests
{
    const string Usings = "using System; using System.Collections.Generic; using Corsa.Engine.Core;\n";

    /// <summary>Every kind of field the generator has to reach, over a chain of two generated classes.</summary>
    const string EdgeCases = Usings + """
        namespace Snippet;

        public class Base : Behaviour
        {
            protected float guarded;
            private protected int near;
            protected internal GameObject? target;
        }

        public sealed partial class Edge : Base
        {
            int @class;
            internal int @event;
            public event Action? Changed;
            public int Auto { get; set; }
            public int Fixed { get; } = 4;
            public int Init { get; init; }
            public float Backed { get => field; set => field = value * 2; }
            [KeepOnReuse] List<int>? cache;
            [field: KeepOnReuse] public event Action? Heard;
            [field: KeepOnReuse] public int Count { get; set; }
            readonly int once;
            List<GameObject>? parts;
            Transform[]? bones;
            internal Inner inner;
            internal struct Inner { public int a; public GameObject? o; }
            static int shared;
            const int Three = 3;
        }

        public sealed partial class Edge { Component? other; }

        public static class Holder { public sealed class Nested : Behaviour { Dictionary<string, int>? table; int[]? marks; } }
        """;

    /// <summary>
    /// Lazy, so the cases of the theory share one compiled and loaded assembly. A generator or
    /// compiler error inside shows up as a failure of the cases that ask for it.
    /// </summary>
    static readonly Lazy<Assembly> Loaded = new(() =>
    {
        var (output, diagnostics) = Generate(EdgeCases, "Snippet");
        Assert.Empty(diagnostics);
        using var dll = new MemoryStream();
        var emitted = output.Emit(dll);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        var assembly = Assembly.Load(dll.ToArray());
        // Generated copies are registered when their module is initialised. The tests reach the
        // classes by reflection and uninitialised instances, which need not trigger that, so it is
        // run by hand.
        RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        return assembly;
    });

    public static TheoryData<string> EdgeClasses => ["Snippet.Base", "Snippet.Edge", "Snippet.Holder+Nested"];

    [Theory]
    [MemberData(nameof(EdgeClasses))]
    public void EveryKindOfFieldIsCopiedAsTheWrittenCopyDoes(string name)
    {
        var type = Loaded.Value.GetType(name, throwOnError: true)!;
        // Checked first because AssertCopiesAgree calls the generated copy without a null check; a
        // class the generator skipped fails here plainly.
        Assert.NotNull(FieldCopier.Generated(type, out _));
        FieldCopyTests.AssertCopiesAgree(type);
    }

    /// <summary>
    /// Pairs a class with the one diagnostic id it must give, or null if it must be accepted. A
    /// private nested type is refused both as the field's own type and as the element of a list.
    /// </summary>
    public static TheoryData<string, string?> Refusals => new()
    {
        { "public sealed class A : Behaviour { Secret s; struct Secret { public int x; } }", "CORSA003" },
        { "public sealed class A : Behaviour { List<Secret>? s; sealed class Secret { } }", "CORSA003" },
        { "public static class H { sealed class Hidden : Behaviour { int x; } }", "CORSA001" },
        { "public class G<T> : Behaviour { T? value; }", "CORSA002" },
        // What the copy never touches may be of any type.
        { "public sealed class A : Behaviour { [KeepOnReuse] Secret? s; readonly Secret t = new(); sealed class Secret { } }", null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ClassesAndFieldsItCannotReachStopTheBuildSayingWhy(string source, string? expected)
    {
        var (output, diagnostics) = Generate(Usings + "namespace Refused;\n" + source, "Refused");
        // Compares the whole sequence, so a second diagnostic or an unexpected one fails as well
        // as a missing one.
        Assert.Equal(expected is null ? [] : [expected], diagnostics.Select(d => d.Id));
        Assert.All(diagnostics, d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
        // An accepted source must also compile together with the code generated for it.
        if (expected is null) Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    static (Compilation output, IReadOnlyList<Diagnostic> diagnostics) Generate(string source, string assemblyName)
    {
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // The runtime lists the assemblies it may load in this value. Keeping those in the folder
        // of the core library leaves the framework itself; the engine is then added for Behaviour
        // and its attributes.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetDirectoryName(p) == framework)
            .Append(typeof(Behaviour).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        // Used for the snippet and for the driver, because a compilation rejects syntax trees
        // parsed with different language versions.
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var input = CSharpCompilation.Create(assemblyName, [CSharpSyntaxTree.ParseText(source, parse)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The snippet must compile by itself before the generator runs, so a mistake in a test
        // source is not taken for a refusal.
        var errors = input.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        CSharpGeneratorDriver.Create([new FieldCopyGenerator().AsSourceGenerator()], parseOptions: parse)
            .RunGeneratorsAndUpdateCompilation(input, out var output, out var diagnostics);
        return (output, diagnostics);
    }
}
