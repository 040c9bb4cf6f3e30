using System.Collections.Concurrent;
using System.Reflection;

namespace Corsa.Engine;

/// <summary>Which hooks a behaviour class overrides, so that the frame calls only those.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask Of(Type t) => cache.GetOrAdd(t, static type =>
    {
        var m = HookMask.None;
        if (Overrides(type, "Update")) m |= HookMask.Update;
        if (Overrides(type, "FixedUpdate")) m |= HookMask.FixedUpdate;
        if (Overrides(type, "LateUpdate")) m |= HookMask.LateUpdate;
        if (Overrides(type, "OnTriggerEnter")) m |= HookMask.Trigger;
        return m;
    });

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
