using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Corsa.Generators;

/// <summary>
/// Writes, for every behaviour class of the project, the method that puts a reused pooled copy's own fields back to
/// its template's, and registers them all with the engine when the assembly loads. A class gets the fields it
/// declares itself (its base classes get theirs), instance fields that are not readonly and not marked
/// <c>[KeepOnReuse]</c>: an engine object re-pointed through the copy's map, a list or a one-dimensional array
/// refilled in place, anything else assigned. Fields the generated class cannot name are reached through
/// <c>UnsafeAccessor</c>, which needs no reflection and no code made at run time.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class FieldCopyGenerator : IIncrementalGenerator
{
    const string BehaviourName = "Corsa.Engine.Core.Behaviour";
    const string EngineObjectName = "Corsa.Engine.Core.EngineObject";
    const string KeepOnReuseName = "Corsa.Engine.Core.KeepOnReuseAttribute";

    static readonly DiagnosticDescriptor UnnamedClass = new(
        "CORSA001", "Behaviour class cannot be reached by its field copy",
        "The behaviour class '{0}' is not visible to the rest of its assembly ({1}), so its pooled copies' field copy cannot be generated; make it internal",
        "Corsa.Pooling", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor GenericClass = new(
        "CORSA002", "Generic behaviour class",
        "The behaviour class '{0}' is generic; pooled copies' field copies are generated for closed classes only, so derive a non-generic class from it or make it non-generic",
        "Corsa.Pooling", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor UnnamedField = new(
        "CORSA003", "Behaviour field cannot be copied",
        "The field '{0}' of the behaviour class '{1}' has the type '{2}', which the rest of its assembly cannot name ({3}), so its pooled copies cannot take it back; make the type internal, or mark the field [KeepOnReuse] or readonly",
        "Corsa.Pooling", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, ct) => Describe(ctx, ct))
            .Where(static c => c is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "");
        context.RegisterSourceOutput(classes.Combine(assembly), static (spc, input) => Emit(spc, input.Left!, input.Right));
    }

    enum Kind { Assign, EngineObject, List, Array }

    sealed record FieldModel(string Name, string Type, Kind Kind, string Element, bool Direct);

    sealed record Problem(DiagnosticDescriptor Descriptor, LocationInfo? Where, Equatable<string> Args);

    /// <summary>A place in a source file, kept as plain values so the pipeline can compare runs.</summary>
    sealed record LocationInfo(string Path, TextSpan Span, LinePositionSpan Lines)
    {
        public Location ToLocation() => Location.Create(Path, Span, Lines);

        public static LocationInfo? Of(ISymbol symbol)
        {
            var l = symbol.Locations.FirstOrDefault(x => x.IsInSource);
            return l is null ? null : new LocationInfo(l.SourceTree!.FilePath, l.SourceSpan, l.GetLineSpan().Span);
        }
    }

    sealed record ClassModel(string Key, string Type, Equatable<FieldModel> Fields, Equatable<Problem> Problems);

    static ClassModel? Describe(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) is not INamedTypeSymbol type) return null;
        if (!DerivesFrom(type.BaseType, BehaviourName)) return null;
        var compilation = ctx.SemanticModel.Compilation;
        var assembly = compilation.Assembly;
        // A partial class is described once, from the declaration that names its base.
        var first = type.DeclaringSyntaxReferences.Select(r => r.GetSyntax(ct)).OfType<ClassDeclarationSyntax>().FirstOrDefault(d => d.BaseList is not null);
        if (first != ctx.Node) return null;

        var name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var problems = new List<Problem>();
        var fields = new List<FieldModel>();
        if (type.IsGenericType)
        {
            problems.Add(new Problem(GenericClass, LocationInfo.Of(type), new(ImmutableArray.Create(type.ToDisplayString()))));
            return new ClassModel(type.ToDisplayString(), name, new(fields.ToImmutableArray()), new(problems.ToImmutableArray()));
        }
        if (Unnamed(type, compilation) is { } hidden)
            problems.Add(new Problem(UnnamedClass, LocationInfo.Of(type), new(ImmutableArray.Create(type.ToDisplayString(), hidden))));

        foreach (var member in type.GetMembers())
        {
            // The field's name in the assembly, its type, where to point at it, and whether code may name it.
            string fieldName;
            ITypeSymbol ft;
            ISymbol shown;
            bool direct;
            switch (member)
            {
                case IFieldSymbol f when !f.IsStatic && !f.IsConst && !f.IsReadOnly:
                    if (f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == KeepOnReuseName)) continue;
                    (fieldName, ft, shown) = (f.Name, f.Type, f.AssociatedSymbol ?? f);
                    // Fields the compiler declared (an auto-property's) and fields the rest of the assembly may not
                    // touch are reached through an accessor.
                    direct = f.CanBeReferencedByName && !f.IsImplicitlyDeclared && compilation.IsSymbolAccessibleWithin(f, assembly);
                    break;
                case IEventSymbol e when !e.IsStatic && IsFieldLike(e, ct):
                    // A field-like event keeps its handlers in a field of its own name, which the members do not list.
                    if (KeptEventField(e, compilation, ct)) continue;
                    (fieldName, ft, shown, direct) = (e.Name, e.Type, e, false);
                    break;
                default:
                    continue;
            }
            if (Unnamed(ft, compilation) is { } why)
            {
                var where = LocationInfo.Of(shown) ?? LocationInfo.Of(type);
                problems.Add(new Problem(UnnamedField, where, new(ImmutableArray.Create(shown.Name, type.ToDisplayString(), ft.ToDisplayString(), why))));
                continue;
            }
            var kind = Kind.Assign;
            var element = "";
            if (DerivesFrom(ft, EngineObjectName)) kind = Kind.EngineObject;
            else if (ft is IArrayTypeSymbol { Rank: 1 } array)
            {
                kind = Kind.Array;
                element = array.ElementType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            }
            else if (ft is INamedTypeSymbol { IsGenericType: true } named
                     && named.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>")
            {
                kind = Kind.List;
                element = named.TypeArguments[0].ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            }
            fields.Add(new FieldModel(fieldName, ft.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), kind, element, direct));
        }
        return new ClassModel(type.ToDisplayString(), name, new(fields.ToImmutableArray()), new(problems.ToImmutableArray()));
    }

    /// <summary>An event declared like a field (no accessors of its own): the compiler gives it a field.</summary>
    static bool IsFieldLike(IEventSymbol e, CancellationToken ct) =>
        !e.IsAbstract && !e.IsExtern && e.DeclaringSyntaxReferences.Any(r => r.GetSyntax(ct) is VariableDeclaratorSyntax);

    /// <summary>An event's field marked <c>[field: KeepOnReuse]</c> (the attribute is not the event's own).</summary>
    static bool KeptEventField(IEventSymbol e, Compilation compilation, CancellationToken ct)
    {
        foreach (var r in e.DeclaringSyntaxReferences)
        {
            if (r.GetSyntax(ct).Parent?.Parent is not EventFieldDeclarationSyntax declaration) continue;
            var model = compilation.GetSemanticModel(declaration.SyntaxTree);
            foreach (var list in declaration.AttributeLists)
            {
                if (list.Target?.Identifier.ValueText != "field") continue;
                foreach (var attribute in list.Attributes)
                    if (model.GetSymbolInfo(attribute, ct).Symbol?.ContainingType?.ToDisplayString() == KeepOnReuseName) return true;
            }
        }
        return false;
    }

    static bool DerivesFrom(ITypeSymbol? type, string baseName)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.OriginalDefinition.ToDisplayString() == baseName) return true;
        return false;
    }

    /// <summary>Why code at the top of the assembly cannot name <paramref name="type"/>, or null when it can.</summary>
    static string? Unnamed(ITypeSymbol type, Compilation compilation)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                return Unnamed(array.ElementType, compilation);
            case IPointerTypeSymbol or IFunctionPointerTypeSymbol:
                return "a pointer";
            case ITypeParameterSymbol:
                return "a type parameter";
            case INamedTypeSymbol named:
                for (var t = named.OriginalDefinition; t is not null; t = t.ContainingType)
                    if (!compilation.IsSymbolAccessibleWithin(t, compilation.Assembly))
                        return $"'{t.ToDisplayString()}' is {t.DeclaredAccessibility.ToString().ToLowerInvariant()}";
                foreach (var arg in named.TypeArguments)
                    if (Unnamed(arg, compilation) is { } why) return why;
                return null;
            default:
                return null;
        }
    }

    static void Emit(SourceProductionContext spc, ImmutableArray<ClassModel?> found, string assembly)
    {
        var classes = found.Select(c => c!).OrderBy(c => c.Key, StringComparer.Ordinal).ToList();
        if (classes.Count == 0) return;
        var failed = false;
        foreach (var c in classes)
            foreach (var p in c.Problems.Items)
            {
                spc.ReportDiagnostic(Diagnostic.Create(p.Descriptor, p.Where?.ToLocation(), p.Args.Items.Cast<object>().ToArray()));
                failed = true;
            }
        if (failed) return;

        const string core = "global::Corsa.Engine.Core.";
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("namespace Corsa.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>The field copies of this assembly's behaviour classes, for their reused pooled copies.</summary>");
        sb.AppendLine($"    internal static class FieldCopies_{Identifier(assembly)}");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        for (int i = 0; i < classes.Count; i++)
        {
            var copy = classes[i].Fields.Items.IsEmpty ? "null" : $"Copy{i}";
            sb.AppendLine($"            {core}GeneratedFieldCopies.Register(typeof({classes[i].Type}), {copy});");
        }
        sb.AppendLine("        }");
        for (int i = 0; i < classes.Count; i++)
        {
            var c = classes[i];
            if (c.Fields.Items.IsEmpty) continue;
            sb.AppendLine();
            sb.AppendLine($"        static void Copy{i}({core}Behaviour source, {core}Behaviour copy, {core}CloneMap map)");
            sb.AppendLine("        {");
            sb.AppendLine($"            var s = ({c.Type})source;");
            sb.AppendLine($"            var d = ({c.Type})copy;");
            for (int j = 0; j < c.Fields.Items.Length; j++)
            {
                var f = c.Fields.Items[j];
                var from = f.Direct ? $"s.{Escape(f.Name)}" : $"F{i}_{j}(s)";
                var to = f.Direct ? $"d.{Escape(f.Name)}" : $"F{i}_{j}(d)";
                var value = f.Kind switch
                {
                    Kind.EngineObject => $"map.Remap({from})",
                    Kind.List => $"{core}GeneratedFieldCopies.Refill<{f.Element}>({to}, {from}, map)",
                    Kind.Array => $"{core}GeneratedFieldCopies.RefillArray<{f.Element}>({to}, {from}, map)",
                    _ => from,
                };
                sb.AppendLine($"            {to} = {value};");
            }
            sb.AppendLine("        }");
            for (int j = 0; j < c.Fields.Items.Length; j++)
            {
                var f = c.Fields.Items[j];
                if (f.Direct) continue;
                sb.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{f.Name}\")]");
                sb.AppendLine($"        static extern ref {f.Type} F{i}_{j}({c.Type} owner);");
            }
        }
        sb.AppendLine("    }");
        sb.AppendLine("}");
        spc.AddSource("FieldCopies.g.cs", SourceText.From(sb.ToString(), Encoding.UTF8));
    }

    static string Escape(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    static string Identifier(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text) sb.Append(char.IsLetterOrDigit(ch) ? ch : '_');
        return sb.ToString();
    }

    /// <summary>An array compared by its items, so that the pipeline sees an unchanged class as unchanged.</summary>
    readonly struct Equatable<T>(ImmutableArray<T> items) : IEquatable<Equatable<T>>
    {
        public ImmutableArray<T> Items => items.IsDefault ? ImmutableArray<T>.Empty : items;

        public bool Equals(Equatable<T> other) => Items.SequenceEqual(other.Items);

        public override bool Equals(object? obj) => obj is Equatable<T> e && Equals(e);

        public override int GetHashCode()
        {
            var h = 17;
            foreach (var item in Items) h = h * 31 + (item?.GetHashCode() ?? 0);
            return h;
        }
    }
}
