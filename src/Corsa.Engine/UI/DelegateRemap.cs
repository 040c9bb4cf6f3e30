using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corsa.Engine.UI;

/// <summary>
/// Re-points a copied handler: a handler bound to a component of the copied tree is bound to that
/// component's copy; a lambda whose captured variables point into the copied tree gets its own copy
/// of the captures with those references re-pointed. Everything else is kept as it is.
/// </summary>
internal static class DelegateRemap
{
    static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static readonly ConcurrentDictionary<Type, FieldInfo[]> closureFields = new();

    public static T Remap<T>(T handler, CloneMap map) where T : Delegate
    {
        var list = handler.GetInvocationList();
        if (list.Length == 1) return (T)RemapOne(handler, map);
        Delegate? combined = null;
        foreach (var d in list) combined = Delegate.Combine(combined, RemapOne(d, map));
        return (T)combined!;
    }

    static Delegate RemapOne(Delegate d, CloneMap map)
    {
        var target = d.Target;
        object? fresh = target switch
        {
            null => null,
            EngineObject e => map.map.TryGetValue(e, out var copy) ? copy : null,
            _ when IsClosure(target.GetType()) => RemapClosure(target, map),
            _ => null,
        };
        return fresh == null ? d : Delegate.CreateDelegate(d.GetType(), fresh, d.Method);
    }

    static bool IsClosure(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    /// <summary>A copy of the closure with re-pointed captures, or null when nothing in it points into the copy.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.GameClasses)]
    static object? RemapClosure(object closure, CloneMap map)
    {
        object? copy = null;
        foreach (var f in closureFields.GetOrAdd(closure.GetType(),
                     static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)))
        {
            var value = f.GetValue(closure);
            object? replacement = value switch
            {
                EngineObject e => map.map.TryGetValue(e, out var c) ? c : null,
                not null when IsClosure(value.GetType()) => RemapClosure(value, map),
                _ => null,
            };
            if (replacement == null) continue;
            copy ??= memberwiseClone.Invoke(closure, null);
            f.SetValue(copy, replacement);
        }
        return copy;
    }
}
