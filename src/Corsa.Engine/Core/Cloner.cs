using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Corsa.Engine.Core;

/// <summary>Original-to-copy map of one <see cref="Cloner.Copy(GameObject)"/>: references inside the copied tree are re-pointed with it.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, else the original itself.</summary>
    public T Remap<T>(T original) where T : class
    {
        if (original is EngineObject e && map.TryGetValue(e, out var copy)) return (T)(object)copy;
        return original;
    }

    public bool Contains(EngineObject original) => map.ContainsKey(original);

    internal object? RemapObject(object? original) =>
        original is EngineObject e && map.TryGetValue(e, out var copy) ? copy : original;
}

/// <summary>Deep copy of an object tree with its components (templates and scene objects alike).</summary>
public static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFields = new();

    /// <summary>Copies <paramref name="original"/> with its children into a detached tree.</summary>
    public static GameObject Copy(GameObject original) => Copy(original, out _, null, new List<(Component, Component)>());

    /// <summary>A copy that also tells which object and component of the original each of its parts was made from.</summary>
    internal static GameObject Copy(GameObject original, out CloneMap map, List<(GameObject, GameObject)>? nodes, List<(Component src, Component dst)> pairs)
    {
        map = new CloneMap();
        var root = CopyObject(original, null, map, pairs, nodes);
        foreach (var (src, dst) in pairs) RepointFields(dst, map);
        foreach (var (src, dst) in pairs) dst.OnCloned(src, map);
        return root;
    }

    static GameObject CopyObject(GameObject src, Transform? parent, CloneMap map, List<(Component, Component)> pairs, List<(GameObject, GameObject)>? nodes)
    {
        Transform t = src.transform is RectTransform srcRect ? RectTransform.CopyOf(srcRect) : new Transform();
        var dst = new GameObject(src.name, t) { tag = src.tag };
        if (!src.activeSelf) dst.SetActive(false);
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        map.map[src] = dst;
        map.map[src.transform] = t;
        nodes?.Add((src, dst));
        if (parent != null)
        {
            t.parentField = parent;
            parent.children.Add(t);
            dst.ActivationChanged();
        }
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.destroyed) continue;
            var copy = c.CloneShallow();
            copy.ResetAfterClone();
            copy.Attach(dst);
            dst.components.Add(copy);
            map.map[c] = copy;
            pairs.Add((c, copy));
        }
        dst.ComponentsChanged();
        foreach (var child in src.transform.children)
            if (!child.destroyed) CopyObject(child.gameObject, t, map, pairs, nodes);
        return dst;
    }

    /// <summary>Fields that hold engine objects point into the copy when their target was copied. Lists and
    /// arrays are the copy's own (a row that adds to its list must not grow the template's), with their
    /// engine objects re-pointed the same way.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptList)]
    static void RepointFields(Component dst, CloneMap map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var value = f.GetValue(dst);
            switch (value)
            {
                case null: break;
                case EngineObject e:
                    if (map.map.TryGetValue(e, out var copy)) f.SetValue(dst, copy);
                    break;
                case Array arr when f.FieldType.IsArray:
                {
                    var fresh = (Array)arr.Clone();
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < fresh.Length; i++)
                            if (fresh.GetValue(i) is EngineObject ei && map.map.TryGetValue(ei, out var ci)) fresh.SetValue(ci, i);
                    f.SetValue(dst, fresh);
                    break;
                }
                case IList list when IsList(list.GetType()):
                {
                    var fresh = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                    foreach (var item in list)
                        fresh.Add(item is EngineObject ei && map.map.TryGetValue(ei, out var ci) ? ci : item);
                    f.SetValue(dst, fresh);
                    break;
                }
            }
        }
    }

    // A list's copy is made by its own type's constructor, which the native build keeps for every list type the game makes.
    const string KeptList = "List<T>'s constructors are kept for every instantiation the program makes (the executable's trimming roots), and a field's list is one the program made.";

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.GameClasses)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.GameClasses)]
    static FieldInfo[] FieldsOf(Type type) => referenceFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (typeof(EngineObject).IsAssignableFrom(ft) || ft == typeof(object) || ft.IsArray || IsList(ft))
                    list.Add(f);
            }
        }
        return list.ToArray();
    });
}
