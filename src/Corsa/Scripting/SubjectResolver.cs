/*
 * Turns a parsed subject into a live value. Resolve picks the source by the subject's type; a
 * chain goes to ResolveChain, which gets a root object or class from ResolveRoot and then feeds
 * each step's result into the next through ComponentOf or MemberOf. Lookups by path and tag try
 * the active scene before the persistent one. What cannot be found ends in a ScriptFailure, while
 * a chain whose last value is null simply returns null. The class cache is static, so all
 * resolvers share it under its own lock.
 */
using System.Reflection;
using Corsa.Engine.Hosting;

namespace Corsa.Scripting;

/// <summary>Finds what a SUBJECT or TARGET names in the running host, by reading only: objects by name, path
/// or tag, buttons by label, members and components along a chain, static members of game classes, the store.</summary>
public sealed class SubjectResolver(GameHost host)
{
    readonly GameHost host = host;
    /// <summary>
    /// Keyed by the name as asked for, so "player" and "Player" get separate entries even when both
    /// lead to one class.
    /// </summary>
    static readonly Dictionary<string, Type?> classCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Null is a legitimate answer here, so a subject of an unknown kind throws instead. A store
    /// query other than Int or String falls through to HasKey.
    /// </summary>
    public object? Resolve(Subject subject) => subject switch
    {
        SceneSubject => host.Scenes.activeSceneName,
        StoreSubject s => s.Query switch
        {
            StoreQuery.Int => host.Store.GetInt(s.Key),
            StoreQuery.String => host.Store.GetString(s.Key),
            _ => host.Store.HasKey(s.Key),
        },
        CountSubject c => CountTag(c.Tag),
        ChainSubject c => ResolveChain(c),
        _ => throw new ScriptFailure($"'{subject.Text}' cannot be read"),
    };

    public Reading Read(Subject subject) => Reading.Of(Resolve(subject));

    /// <summary>
    /// Adds up both scenes; before a scene is active only the persistent one counts.
    /// </summary>
    int CountTag(string tag)
    {
        int n = 0;
        if (host.ActiveScene != null) n += host.ActiveScene.CountWithTag(tag);
        return n + host.Persistent.CountWithTag(tag);
    }

    object? ResolveChain(ChainSubject c)
    {
        object? value = ResolveRoot(c);
        string sofar = c.Root.Text;
        foreach (var step in c.Steps)
        {
            // Checked before each step, so null fails only when something is still to be read from
            // it. A destroyed engine object is still a non-null reference, hence the separate
            // IsAlive test.
            if (value is null || value is EngineObject eo && !eo.IsAlive())
                throw new ScriptFailure($"'{c.Text}': '{sofar}' is null, so '{step}' cannot be read");
            value = step.IsComponent ? ComponentOf(c, sofar, value, step.Name) : MemberOf(c, sofar, value, step.Name);
            // Extended only after the step succeeded, so a failure at the next step quotes the
            // part that could be read.
            sofar += step.ToString();
        }
        // A destroyed object at the end of the chain is handed out as plain null, so callers need
        // no liveness test of their own.
        if (value is EngineObject e && !e.IsAlive()) return null;
        return value;
    }

    /// <summary>
    /// Never returns null: each kind of root is found or throws. A static root yields the Type
    /// itself, which MemberOf takes as the sign to read static members; a button label yields the
    /// button's GameObject, so the steps after it start from the object.
    /// </summary>
    object ResolveRoot(ChainSubject c) => c.Root switch
    {
        ObjectRoot o => FindByPath(o.Path) ?? throw new ScriptFailure($"'{c.Text}': no active object '{o.Text}'"),
        TagRoot t => FindWithTag(t.Tag) ?? throw new ScriptFailure($"'{c.Text}': no active object tagged '{t.Tag}'"),
        ButtonLabelRoot b => FindButtonByLabel(b.Label)?.gameObject ?? throw new ScriptFailure($"'{c.Text}': no active button labelled \"{b.Label}\""),
        StaticRoot s => FindClass(s.ClassName) ?? throw new ScriptFailure($"'{c.Text}': no game class '{s.ClassName}'"),
        _ => throw new ScriptFailure($"'{c.Text}' cannot be read"),
    };

    // ---- objects ----

    IEnumerable<Scene> Scenes()
    {
        // The order decides which object wins when both scenes hold a match.
        if (host.ActiveScene != null) yield return host.ActiveScene;
        yield return host.Persistent;
    }

    GameObject? FindWithTag(string tag)
    {
        foreach (var s in Scenes()) if (s.FindWithTag(tag) is { } go) return go;
        return null;
    }

    /// <summary>The first active object whose name is the last part and whose parents carry the parts before it.</summary>
    GameObject? FindByPath(IReadOnlyList<string> path)
    {
        foreach (var s in Scenes())
            foreach (var go in s.Objects)
                if (!go.IsDestroyed && go.activeInHierarchy && Matches(go, path)) return go;
        return null;
    }

    /// <summary>
    /// Compares from the last part upwards. For Root/Canvas/Play the path [Canvas, Play] matches,
    /// since parents above the first part are not looked at; [Menu, Play] fails at the parent.
    /// Names must agree in case.
    /// </summary>
    static bool Matches(GameObject go, IReadOnlyList<string> path)
    {
        var t = go.transform;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            // The transform runs out when the path has more parts than the object has ancestors.
            if (t == null || t.gameObject.name != path[i]) return false;
            t = t.parent!;
        }
        return true;
    }

    /// <summary>True when one of the shown texts on the button's object or below it reads <paramref name="label"/>
    /// (the driver's label rule, <see cref="UiReach.HasLabel"/>).</summary>
    public static bool HasLabel(Button b, string label) => UiReach.HasLabel(b.gameObject, label);

    /// <summary>The button with this label: among those that can be pressed now, the one a tap at its centre
    /// would reach; else any shown one with that label (so that a failure can say why it cannot be pressed).</summary>
    public Button? FindButtonByLabel(string label) => UiReach.FindButton(host, label);

    // ---- members and components ----

    static object ComponentOf(ChainSubject c, string sofar, object value, string name)
    {
        var go = value switch
        {
            GameObject g => g,
            Component comp => comp.gameObject,
            _ => throw new ScriptFailure($"'{c.Text}': '{sofar}' is a {value.GetType().Name}, not an object, so it has no component '{name}'"),
        };
        foreach (var comp in go.Components)
        {
            if (comp.IsDestroyed) continue;
            // Climbing the base types lets a script name a base class and get the derived
            // component. Components are tried in order, so an earlier one matching through its
            // base wins over a later one of exactly that type.
            for (var t = comp.GetType(); t != null && t != typeof(EngineObject); t = t.BaseType)
                if (string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) return comp;
        }
        throw new ScriptFailure($"'{c.Text}': '{sofar}' has no component '{name}'");
    }

    static object? MemberOf(ChainSubject c, string sofar, object value, string name)
    {
        bool isStatic = value is Type;
        var type = isStatic ? (Type)value : value.GetType();
        // Without FlattenHierarchy, reflection leaves out public static members inherited from a
        // base class.
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        var member = FindMember(type, name, flags);
        if (member == null)
            throw new ScriptFailure($"'{c.Text}': {(isStatic ? "class" : "")}{(isStatic ? " " : "")}{type.Name} ('{sofar}') has no {(isStatic ? "static " : "")}member '{name}'");
        try
        {
            // FindMember returns only fields and properties, so the last arm is there to complete
            // the switch.
            return member switch
            {
                FieldInfo f => f.GetValue(isStatic ? null : value),
                PropertyInfo p => p.GetValue(isStatic ? null : value),
                _ => null,
            };
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a getter throws; the inner exception carries the message that
            // tells the script's writer something.
            throw new ScriptFailure($"'{c.Text}': reading '{name}' of '{sofar}' failed: {e.InnerException?.Message ?? e.Message}");
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.GameClasses)]
    static MemberInfo? FindMember(Type type, string name, BindingFlags flags)
    {
        // Holds the first match that differs in case, used only if the whole list has no exact
        // one: asked for "speed", a type with both Speed and speed gives speed, whichever comes
        // first.
        MemberInfo? loose = null;
        foreach (var m in type.GetMembers(flags))
        {
            if (m is not (FieldInfo or PropertyInfo)) continue;
            // An indexer needs arguments a chain step cannot give, and a property without a getter
            // has nothing to read.
            if (m is PropertyInfo p && (p.GetIndexParameters().Length > 0 || p.GetMethod == null)) continue;
            if (m.Name == name) return m;
            if (loose == null && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) loose = m;
        }
        return loose;
    }

    // ---- game classes ----

    /// <summary>A class of the game (or of a test that plays it) by name; exact spelling first, then any case.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptWhole.GameClasses)]
    public static Type? FindClass(string name)
    {
        // Held through the whole search, because a plain Dictionary must not be read while another
        // thread writes to it.
        lock (classCache)
        {
            if (classCache.TryGetValue(name, out var cached)) return cached;
            Type? exact = null, loose = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                var an = asm.GetName().Name ?? "";
                if (!an.StartsWith("Corsa", StringComparison.Ordinal) || asm.IsDynamic) continue;
                Type[] types;
                // When some types of an assembly fail to load, the exception still lists the
                // others, with null in place of the failed ones.
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (!t.IsPublic && !t.IsNestedPublic) continue;
                    // The first exact match stands unless Corsa.Game has one, which replaces it.
                    // The break leaves only this assembly's loop; later assemblies are still
                    // searched, but ??= keeps them from displacing it.
                    if (t.Name == name) { exact ??= t; if (an == "Corsa.Game") { exact = t; break; } }
                    else if (loose == null && string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) loose = t;
                }
            }
            var found = exact ?? loose;
            // A miss is not stored, so a class whose assembly loads later can still be found.
            if (found != null) classCache[name] = found;
            return found;
        }
    }
}
