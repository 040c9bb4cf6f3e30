using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Corsa.Engine.Core;

/// <summary>
/// Copies of pooled templates (<see cref="GameObject.pooled"/>) that a scene made and destroyed, kept for the
/// next <c>Instantiate</c> of the same template. A reused copy is put back to what the template is: every
/// object's local placement and active flag, every component's settings (references into the template
/// re-pointed to the copy, as a fresh copy has them), parts destroyed on their own come back, and its behaviours
/// wake and start again. A copy whose tree was changed otherwise (a component added or removed, a part moved to
/// another parent or another object hung under it) is not reused. A reference kept to a destroyed copy may
/// see it alive again once it is reused, so only templates whose copies nobody keeps are pooled.
/// </summary>
internal sealed class TemplatePool
{
    readonly Dictionary<GameObject, Stack<PoolEntry>> free = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of <paramref name="template"/>, reused when one is free, not yet in the scene.</summary>
    public GameObject Take(GameObject template)
    {
        if (free.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var entry = stack.Pop();
            entry.Revive();
            return entry.root;
        }
        return PoolEntry.Make(template).root;
    }

    /// <summary>Makes copies of <paramref name="template"/> ahead of need until <paramref name="count"/> are free.</summary>
    public void Stock(GameObject template, int count)
    {
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<PoolEntry>(Math.Max(16, count));
            free[template] = stack;
        }
        while (stack.Count < count)
        {
            var entry = PoolEntry.Make(template);
            entry.PrepareStocked();
            stack.Push(entry);
        }
        // The first reuse of a class's copy would compile its field copy: made now.
        if (stack.Count > 0) stack.Peek().PrepareReuse();
    }

    /// <summary>A pooled copy that was just destroyed: kept for reuse unless its tree changed.</summary>
    public void Retire(PoolEntry entry)
    {
        if (entry.broken) return;
        if (!free.TryGetValue(entry.template, out var stack))
        {
            stack = new Stack<PoolEntry>(16);
            free[entry.template] = stack;
        }
        stack.Push(entry);
    }

    public void Clear() => free.Clear();
}

/// <summary>One pooled copy: its root, and which part of the template each of its parts was made from.</summary>
internal sealed class PoolEntry
{
    public readonly GameObject template;
    public readonly GameObject root;
    public readonly CloneMap map;
    readonly (GameObject src, GameObject dst)[] nodes;
    readonly (Component src, Component dst)[] parts;
    /// <summary>The tree changed after it was made, or a part cannot be put back: it is never reused.</summary>
    public bool broken;

    PoolEntry(GameObject template, GameObject root, CloneMap map, List<(GameObject, GameObject)> nodes, List<(Component, Component)> parts)
    {
        this.template = template;
        this.root = root;
        this.map = map;
        this.nodes = nodes.ToArray();
        this.parts = parts.ToArray();
        foreach (var (src, _) in this.parts) if (!src.CanRevive) broken = true;
    }

    public static PoolEntry Make(GameObject template)
    {
        var nodes = new List<(GameObject, GameObject)>();
        var parts = new List<(Component, Component)>();
        var root = Cloner.Copy(template, out var map, nodes, parts);
        var entry = new PoolEntry(template, root, map, nodes, parts);
        foreach (var (_, dst) in entry.nodes) dst.poolEntry = entry;
        return entry;
    }

    /// <summary>Made ahead of use: its parts make now what their first use would.</summary>
    public void PrepareStocked()
    {
        foreach (var (_, dst) in parts) dst.PrepareStocked();
    }

    /// <summary>The field copies that putting this copy back will use, compiled ahead.</summary>
    public void PrepareReuse()
    {
        foreach (var (src, _) in parts) if (src is Behaviour) FieldCopier.Prepare(src.GetType());
    }

    /// <summary>The behaviours of the copy: their routines and calls end with it.</summary>
    public void StopWork(Scene scene)
    {
        foreach (var (_, dst) in parts)
        {
            if (dst is not Behaviour b) continue;
            scene.Routines.StopAll(b);
            scene.Delayed.Cancel(b, null);
        }
    }

    /// <summary>Leaves the scene for good as far as anyone can tell: the next <c>Instantiate</c> registers it afresh.</summary>
    public void Detach()
    {
        foreach (var (_, dst) in nodes) dst.scene = null;
    }

    public void Revive()
    {
        foreach (var (src, dst) in nodes)
        {
            dst.life = Life.Created;
            dst.name = src.name;
            dst.tag = src.tag;
            dst.SetActiveQuiet(src.activeSelf);
            var st = src.transform;
            var dt = dst.transform;
            dt.life = Life.Created;
            dt.localPosition = st.localPosition;
            dt.localRotation = st.localRotation;
            dt.localScale = st.localScale;
            // Parts destroyed on their own (a coin taken from its group) hang under their parent again, in the
            // template's order, as in a fresh copy.
            dt.children.Clear();
            var kids = st.children;
            for (int i = 0; i < kids.Count; i++)
            {
                var kid = (Transform)map.RemapObject(kids[i])!;
                kid.parentField = dt;
                dt.children.Add(kid);
            }
        }
        // The tree is whole again: every object's activeInHierarchy from its flag and its parents'.
        root.ActivationChanged(all: true);
        foreach (var (src, dst) in parts)
        {
            dst.life = Life.Created;
            dst.ReviveFrom(src, map);
        }
    }

    /// <summary>The part of a pooled copy that <paramref name="go"/> belongs to changed shape: that copy is not reused.</summary>
    public static void Spoil(GameObject go)
    {
        var e = go.poolEntry;
        if (e is not null) e.broken = true;
    }
}

/// <summary>Copies a behaviour's own settings from its template without allocating (compiled once per class, as IL
/// written here: the expression compiler would bring megabytes of its own into the process for a few field copies).</summary>
internal static class FieldCopier
{
    static readonly ConcurrentDictionary<Type, Action<Component, Component, CloneMap>> copiers = new();

    public static void Copy(Component src, Component dst, CloneMap map) => copiers.GetOrAdd(src.GetType(), Build)(src, dst, map);

    public static void Prepare(Type type) => copiers.GetOrAdd(type, Build);

    static readonly MethodInfo remapObject = typeof(CloneMap).GetMethod(nameof(CloneMap.RemapObject), BindingFlags.Instance | BindingFlags.NonPublic)!;
    static readonly MethodInfo refill = typeof(FieldCopier).GetMethod(nameof(Refill), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo refillArray = typeof(FieldCopier).GetMethod(nameof(RefillArray), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>One method per class, written as IL: for each settable field, the copy's field takes the template's
    /// (an engine object re-pointed, a list or array refilled in place with its items re-pointed).</summary>
    static Action<Component, Component, CloneMap> Build(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, typeof(void), [typeof(Component), typeof(Component), typeof(CloneMap)],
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
        for (var k = type; k != null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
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
        return method.CreateDelegate<Action<Component, Component, CloneMap>>();
    }

    static T Remap<T>(T item, CloneMap map) => item is EngineObject e ? (T)map.RemapObject(e)! : item;

    /// <summary>The copy's own list again holding the template's items (re-pointed).</summary>
    static List<T>? Refill<T>(List<T>? own, List<T>? template, CloneMap map)
    {
        if (template is null) return null;
        own ??= new List<T>(template.Count);
        own.Clear();
        for (int i = 0; i < template.Count; i++) own.Add(Remap(template[i], map));
        return own;
    }

    static T[]? RefillArray<T>(T[]? own, T[]? template, CloneMap map)
    {
        if (template is null) return null;
        if (own is null || own.Length != template.Length) own = new T[template.Length];
        for (int i = 0; i < template.Length; i++) own[i] = Remap(template[i], map);
        return own;
    }
}
