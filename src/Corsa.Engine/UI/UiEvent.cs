using Corsa.Engine.Hosting;

namespace Corsa.Engine;

/// <summary>A list of handlers without arguments; they run in the order they were added.</summary>
public class UiEvent
{
    readonly List<Action> handlers = new();
    // Handlers added or removed while the event runs take effect from the next call.
    Action[]? snapshot;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
        snapshot = null;
    }

    public void RemoveListener(Action handler) { if (handlers.Remove(handler)) snapshot = null; }
    public void RemoveAllListeners() { handlers.Clear(); snapshot = null; }
    public int Count => handlers.Count;

    public void Invoke()
    {
        var list = snapshot ??= handlers.ToArray();
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    /// <summary>Runs every handler; one that throws is reported for <paramref name="owner"/> and the others still run.</summary>
    internal void InvokeReporting(Component owner, GameHost host)
    {
        var list = snapshot ??= handlers.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) when (e is not ComponentException) { host.ReportComponentError(owner, e); }
        }
    }

    internal void CopyFrom(UiEvent source, CloneMap map)
    {
        foreach (var h in source.handlers) handlers.Add(DelegateRemap.Remap(h, map));
        snapshot = null;
    }
}

/// <summary>A list of handlers that receive one value; they run in the order they were added.</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> handlers = new();
    Action<T>[]? snapshot;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
        snapshot = null;
    }

    public void RemoveListener(Action<T> handler) { if (handlers.Remove(handler)) snapshot = null; }
    public void RemoveAllListeners() { handlers.Clear(); snapshot = null; }
    public int Count => handlers.Count;

    public void Invoke(T value)
    {
        var list = snapshot ??= handlers.ToArray();
        for (int i = 0; i < list.Length; i++) list[i](value);
    }

    internal void InvokeReporting(T value, Component owner, GameHost? host)
    {
        var list = snapshot ??= handlers.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            if (host == null) { list[i](value); continue; }
            try { list[i](value); }
            catch (Exception e) when (e is not ComponentException) { host.ReportComponentError(owner, e); }
        }
    }

    internal void CopyFrom(UiEvent<T> source, CloneMap map)
    {
        foreach (var h in source.handlers) handlers.Add(DelegateRemap.Remap(h, map));
        snapshot = null;
    }
}
