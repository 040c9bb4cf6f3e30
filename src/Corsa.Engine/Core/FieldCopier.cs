using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Corsa.Engine.Core;

/// <summary>
/// Copies a behaviour's own settings from its template without allocating: for each settable field, the copy's
/// field takes the template's (an engine object re-pointed, a list or array refilled in place with its items
/// re-pointed). The build writes, for every behaviour class of the game's projects, the copy of the fields that
/// class declares (Corsa.Generators), and each assembly registers its copies as it loads; a class's copy runs
/// those of the class and of its bases up to <see cref="Behaviour"/>. Nothing is compiled while the game runs, so
/// this works in a native build too. A class built without them (a test's own behaviour) gets one method written
/// as IL for its whole chain, where the runtime can compile code, and fails naming the class where it cannot.
/// (The expression compiler is not used for that: it would bring megabytes of its own into the process.)
/// </summary>
internal static class FieldCopier
{
    /// <summary>Each class's copy of the fields it declares, null when it declares none to copy.</summary>
    static readonly ConcurrentDictionary<Type, Action<Behaviour, Behaviour, CloneMap>?> declared = new();
    static readonly ConcurrentDictionary<Type, Action<Behaviour, Behaviour, CloneMap>> copiers = new();

    public static void Copy(Behaviour src, Behaviour dst, CloneMap map) => copiers.GetOrAdd(src.GetType(), Build)(src, dst, map);

    public static void Prepare(Type type) => copiers.GetOrAdd(type, Build);

    public static void Register(Type type, Action<Behaviour, Behaviour, CloneMap>? copy)
    {
        if (!type.IsSubclassOf(typeof(Behaviour))) throw new ArgumentException($"{type.FullName} is not a behaviour class", nameof(type));
        declared[type] = copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The IL is written only for behaviour classes built "
        + "without their generated field copies, which only tests declare; every class of the game's projects has one, "
        + "so a trimmed game never comes here.")]
    static Action<Behaviour, Behaviour, CloneMap> Build(Type type)
    {
        var generated = Generated(type, out var missing);
        if (generated is not null) return generated;
        if (RuntimeFeature.IsDynamicCodeSupported) return WriteIL(type);
        throw new NotSupportedException($"The behaviour class {missing!.FullName} has no generated field copy (its project "
            + "was built without Corsa.Generators), and this build cannot compile one as it runs, so its pooled copies cannot be reused.");
    }

    /// <summary>The class's copy made of the generated ones of its chain; null, with the first class of the chain
    /// that has none, when one is missing.</summary>
    internal static Action<Behaviour, Behaviour, CloneMap>? Generated(Type type, out Type? missing)
    {
        var chain = new List<Action<Behaviour, Behaviour, CloneMap>>();
        for (var k = type; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            if (!declared.TryGetValue(k, out var copy))
            {
                missing = k;
                return null;
            }
            if (copy is not null) chain.Add(copy);
        }
        missing = null;
        if (chain.Count == 1) return chain[0];
        var steps = chain.ToArray();
        return (src, dst, map) =>
        {
            foreach (var step in steps) step(src, dst, map);
        };
    }

    /// <summary>One method for the class's whole chain, written as IL.</summary>
    [RequiresDynamicCode("Compiles a method as the game runs.")]
    [RequiresUnreferencedCode("Reads the fields of the class and of its bases by reflection.")]
    internal static Action<Behaviour, Behaviour, CloneMap> WriteIL(Type type)
    {
        var remapObject = typeof(CloneMap).GetMethod(nameof(CloneMap.RemapObject), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var refill = typeof(GeneratedFieldCopies).GetMethod(nameof(GeneratedFieldCopies.Refill))!;
        var refillArray = typeof(GeneratedFieldCopies).GetMethod(nameof(GeneratedFieldCopies.RefillArray))!;
        var method = new DynamicMethod("CopyFields_" + type.Name, typeof(void), [typeof(Behaviour), typeof(Behaviour), typeof(CloneMap)],
            typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var ts = il.DeclareLocal(type);
        var td = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, ts);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, td);
        for (var k = type; k != null && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(KeepOnReuseAttribute))) continue;
                var ft = f.FieldType;
                il.Emit(OpCodes.Ldloc, td);
                if (typeof(EngineObject).IsAssignableFrom(ft))
                {
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Ldloc, ts);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Call, remapObject);
                    il.Emit(OpCodes.Castclass, ft);
                }
                else if ((ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) || (ft.IsArray && ft.GetArrayRank() == 1))
                {
                    var element = ft.IsArray ? ft.GetElementType()! : ft.GetGenericArguments()[0];
                    il.Emit(OpCodes.Ldloc, td);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldloc, ts);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, (ft.IsArray ? refillArray : refill).MakeGenericMethod(element));
                }
                else
                {
                    il.Emit(OpCodes.Ldloc, ts);
                    il.Emit(OpCodes.Ldfld, f);
                }
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Behaviour, Behaviour, CloneMap>>();
    }
}

/// <summary>
/// What the field copies that the build writes for each behaviour class call (see <see cref="FieldCopier"/>):
/// the assembly's registration as it loads, and the refilling of lists and arrays. Not for code written by hand.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class GeneratedFieldCopies
{
    /// <summary>The copy of the fields that <paramref name="type"/> declares, null when it declares none to copy.</summary>
    public static void Register(Type type, Action<Behaviour, Behaviour, CloneMap>? copy) => FieldCopier.Register(type, copy);

    /// <summary>The copy's own list again holding the template's items (re-pointed).</summary>
    public static List<T>? Refill<T>(List<T>? own, List<T>? template, CloneMap map)
    {
        if (template is null) return null;
        own ??= new List<T>(template.Count);
        own.Clear();
        for (int i = 0; i < template.Count; i++) own.Add(Remap(template[i], map));
        return own;
    }

    /// <summary>The copy's own array, or a new one when its length differs, holding the template's items (re-pointed).</summary>
    public static T[]? RefillArray<T>(T[]? own, T[]? template, CloneMap map)
    {
        if (template is null) return null;
        if (own is null || own.Length != template.Length) own = new T[template.Length];
        for (int i = 0; i < template.Length; i++) own[i] = Remap(template[i], map);
        return own;
    }

    static T Remap<T>(T item, CloneMap map) => item is EngineObject e ? (T)map.RemapObject(e)! : item;
}
