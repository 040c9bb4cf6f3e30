using System.Collections.Concurrent;
using System.Reflection;

namespace Corsa.Engine.Core;

/// <summary>Which hooks a behaviour class overrides, so that the frame calls only those, and its execution order.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, HookMask> cache = new();
    static readonly ConcurrentDictionary<Type, int> orders = new();

    /// <summary>The class's <see cref="ExecutionOrderAttribute"/>, 0 without one.</summary>
    public static int OrderOf(Type t) => orders.GetOrAdd(t, static type =>
        type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    public static HookMask Of(Type t) => cache.GetOrAdd(t, static type =>
    {
        var m = HookMask.None;
        if (Overrides(type, "Update", Type.EmptyTypes)) m |= HookMask.Update;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) m |= HookMask.FixedUpdate;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) m |= HookMask.LateUpdate;
        if (Overrides(type, "OnTriggerEnter", [typeof(Collider)])) m |= HookMask.Trigger;
        return m;
    });

    // By signature: a game class may well have its own Update(float) beside the hook.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.GameClasses)]
    static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
