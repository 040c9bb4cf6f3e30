using Corsa.Engine.Hosting;

namespace Corsa.Engine.UI;

/// <summary>The handler list both kinds of UI event share: handlers run in the order they were added.</summary>
public abstract class UiEventBase<THandler> where THandler : Delegate
{
    readonly List<THandler> handlers = new();
    // Handlers added or removed while the event runs take effect from the next call.
    THandler[]? snapshot;

    public void AddListener(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
        snapshot = null;
    }

    public void RemoveListener(THandler handler) { if (handlers.Remove(handler)) snapshot = null; }
    public void RemoveAllListeners() { handlers.Clear(); snapshot = null; }
    public int Count => handlers.Count;

    /// <summary>The handlers as they stand at the start of a call.</summary>
    protected THandler[] Handlers => snapshot ??= handlers.ToArray();

    internal void CopyFrom(UiEventBase<THandler> source, CloneMap map)
    {
        foreach (var h in source.handlers) handlers.Add(DelegateRemap.Remap(h, map));
        snapshot = null;
    }
}

/// <summary>A list of handlers without arguments; they run in the order they were added.</summary>
public class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        var list = Handlers;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    /// <summary>Runs every handler; one that throws is reported for <paramref name="owner"/> and the others still run.</summary>
    internal void InvokeReporting(Component owner, GameHost host)
    {
        var list = Handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) when (e is not ComponentException) { host.ReportComponentError(owner, e); }
        }
    }
}

/// <summary>A list of handlers that receive one value; they run in the order they were added.</summary>
public class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var list = Handlers;
        for (int i = 0; i < list.Length; i++) list[i](value);
    }

    internal void InvokeReporting(T value, Component owner, GameHost? host)
    {
        var list = Handlers;
        for (int i = 0; i < list.Length; i++)
        {
            if (host == null) { list[i](value); continue; }
            try { list[i](value); }
            catch (Exception e) when (e is not ComponentException) { host.ReportComponentError(owner, e); }
        }
    }
}
