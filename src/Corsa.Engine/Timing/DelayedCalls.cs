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
        public MethodInfo method;
        public double due;
        public bool cancelled;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    readonly Scene scene;
    readonly List<Pending> pending = new(8);
    // Calls made while a batch runs are appended after the batch's end: never run inside their maker.
    bool running;

    internal DelayedCalls(Scene scene) => this.scene = scene;

    public int Count => pending.Count;

    internal void Add(Behaviour owner, string name, float delay)
    {
        var method = Find(owner.GetType(), name);
        if (method == null)
        {
            scene.host.Log.Error($"Invoke: '{owner.GetType().Name}' on '{owner.gameObject.name}' has no operation named '{name}'");
            return;
        }
        pending.Add(new Pending { owner = owner, name = name, method = method, due = scene.host.Time.GameNow + Math.Max(0f, delay) });
    }

    static MethodInfo? Find(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });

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
                try { p.method.Invoke(p.owner, null); }
                catch (TargetInvocationException e) { scene.host.ReportComponentError(p.owner, e.InnerException ?? e); }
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
