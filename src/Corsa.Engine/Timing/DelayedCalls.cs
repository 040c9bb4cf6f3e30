using System.Collections.Concurrent;
using System.Reflection;

namespace Corsa.Engine.Timing;

/// <summary>Calls of a component's own operation by name after a delay in game time.</summary>
public sealed class DelayedCalls
{
    struct Pending
    {
        public Behaviour owner;
        public string name;
        public Action<Behaviour> call;
        public double due;
        public bool cancelled;
    }

    // Per behaviour class, its operations without parameters by name, each as a call on an instance. Made when the
    // first behaviour of the class wakes (see Prepare), so an Invoke in a frame looks up a table and allocates nothing.
    static readonly ConcurrentDictionary<Type, Dictionary<string, Action<Behaviour>>> operations = new();

    readonly Scene scene;
    readonly List<Pending> pending = new(8);
    // Calls made while a batch runs are appended after the batch's end: never run inside their maker.
    bool running;

    internal DelayedCalls(Scene scene) => this.scene = scene;

    public int Count => pending.Count;

    internal void Add(Behaviour owner, string name, float delay)
    {
        if (!OperationsOf(owner.GetType()).TryGetValue(name, out var call))
        {
            scene.host.Log.Error($"Invoke: '{owner.GetType().Name}' on '{owner.gameObject.name}' has no operation named '{name}'");
            return;
        }
        pending.Add(new Pending { owner = owner, name = name, call = call, due = scene.host.Time.GameNow + Math.Max(0f, delay) });
    }

    /// <summary>Makes the table of <paramref name="type"/>'s operations ahead of its first <see cref="Behaviour.Invoke"/>.</summary>
    internal static void Prepare(Type type) => OperationsOf(type);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.GameClasses)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.GameClasses)]
    static Dictionary<string, Action<Behaviour>> OperationsOf(Type type) => operations.GetOrAdd(type, static type =>
    {
        // The class's own operation hides one of the same name further up, as the search by name found it.
        var table = new Dictionary<string, Action<Behaviour>>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!m.IsGenericMethodDefinition && m.GetParameters().Length == 0 && !table.ContainsKey(m.Name))
                    table.Add(m.Name, CallOf(m));
        return table;
    });

    /// <summary>A call of <paramref name="m"/> on a behaviour: a typed delegate where the operation returns nothing,
    /// else through reflection with its result dropped.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = KeptWhole.OverClasses)]
    static Action<Behaviour> CallOf(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.DeclaringType is not { } owner || owner.ContainsGenericParameters)
            return b =>
            {
                try { m.Invoke(b, null); }
                catch (TargetInvocationException e) when (e.InnerException != null) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException); }
            };
        return (Action<Behaviour>)typeof(DelayedCalls).GetMethod(nameof(Typed), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(owner).Invoke(null, [m])!;
    }

    static Action<Behaviour> Typed<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending);
        for (int i = 0; i < span.Length; i++)
            if (span[i].owner == owner && (name == null || span[i].name == name)) span[i].cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        foreach (var p in pending) if (!p.cancelled && p.owner == owner && p.name == name) return true;
        return false;
    }

    /// <summary>Runs the calls that came due by <paramref name="now"/>; calls added meanwhile wait for the next batch.</summary>
    internal void RunDue(double now)
    {
        if (running || pending.Count == 0) return;
        running = true;
        bool any = false;
        try
        {
            int n = pending.Count;
            for (int i = 0; i < n; i++)
            {
                var p = pending[i];
                if (p.cancelled) { any = true; continue; }
                if (p.owner.destroyed) { MarkCancelled(i); any = true; continue; }
                if (!GameTime.Reached(now, p.due)) continue;
                MarkCancelled(i);
                any = true;
                try { p.call(p.owner); }
                catch (Exception e) { scene.host.ReportComponentError(p.owner, e); }
            }
        }
        finally
        {
            // Also when a test turns a failed call into an exception: the queue must keep working.
            if (any) pending.RemoveAll(static p => p.cancelled);
            running = false;
        }
    }

    void MarkCancelled(int i)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending);
        span[i].cancelled = true;
    }

    internal void Clear() => pending.Clear();
}
